using System.Numerics;

namespace Game.Screens.Menu.Effects;

/// <summary>The device's gyroscope as the menu camera's tilt reads it.</summary>
public interface IGyroscope
{
    bool Enabled { get; set; }

    /// <summary>Rotation rate in radians per second, bias removed.</summary>
    Vector3 RotationRateUnbiased { get; }

    /// <summary>Seconds between readings.</summary>
    float UpdateInterval { get; set; }
}
