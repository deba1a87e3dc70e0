namespace Engine.Physics;

/// <summary>How a force or torque changes a body's velocity.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over the step: depends on mass (or inertia) and the step length.</summary>
    Force = 0,
    /// <summary>A continuous acceleration over the step: independent of mass and inertia.</summary>
    Acceleration = 5,
    /// <summary>An instant impulse: depends on mass (or inertia), not on the step length.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity: independent of mass, inertia and the step length.</summary>
    VelocityChange = 2,
}
