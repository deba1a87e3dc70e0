using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Game.Core;
using Game.Core.Singletons;

namespace Game.Race.Cameras;

/// <summary>The framing numbers of the ride's following camera.</summary>
public sealed class IngameCameraSettings
{
    /// <summary>Half-life in seconds of the motion smoothing.</summary>
    public float Smoothing = 1f;
    /// <summary>Camera distance at rest (x) and at full speed (y).</summary>
    public Vector2 distanceRange = new(6.5f, 10f);
    public float distanceAdjustment = 0.06f;
    /// <summary>Screen position of the world's +z axis at rest (x, y), and how far it moves against the motion (width, height).</summary>
    public Rect horizonScreenArea = new(0f, 0.9f, 0.2f, 0.15f);
    public float horizonAdjustment = 0.05f;
    public Rect playerScreenArea = new(-0.1f, -0.1f, 0.35f, 0.25f);
    public float playerAdjustment = 0.06f;
}

/// <summary>The race's camera tuning asset.</summary>
public sealed class InGame_Data
{
    public IngameCameraSettings cameraSettings = new();
}

/// <summary>Holds the two camera tuning sets; the remote setting picks the dynamic or the standard one.</summary>
public sealed class InGameDataReferencer : Component
{
    public const string REFERENCER_FILENAME = "Referencers/InGameDataReferencer";
    /// <summary>A world's live referencer.</summary>
    private sealed class Slot
    {
        public InGameDataReferencer? Live;
    }

    public InGame_Data inGame_Data = new();
    public InGame_Data inGame_Data_Standard = new();

    /// <summary>The running world's referencer, made from the shared resource when there is none; none outside a world.</summary>
    public static InGameDataReferencer? Instance
    {
        get
        {
            if (!World.HasCurrent) return null;
            var slot = World.CurrentService<Slot>();
            if (slot.Live is { IsAlive: true } live) return live;
            var template = Game.Core.Resources.KZResources.Load<SceneObject>(Game.Core.Resources.ResourceType.SHARED, REFERENCER_FILENAME);
            if (template != null) SceneObject.Instantiate(template);
            return slot.Live is { IsAlive: true } made ? made : null;
        }
    }

    /// <summary>The tuning set the remote setting picks; the default tuning (a fresh copy) without a referencer.</summary>
    public static InGame_Data InGame_Data
    {
        get
        {
            var referencer = Instance;
            if (referencer == null) return new InGame_Data();
            return DynamicCameraEnabled() ? referencer.inGame_Data : referencer.inGame_Data_Standard;
        }
    }

    private static bool DynamicCameraEnabled() =>
        GameController.DataSheet != null
        && Game.Data.Settings.RemoteSettingsUtil.TryGetBool(Game.Data.Settings.RemoteSettingsIdentifier.EnableDynamicInGameCamera, out bool enabled) && enabled;

    protected override void OnCreated()
    {
        var slot = Object.World.Service<Slot>();
        if (slot.Live is { IsAlive: true } live && live != this)
        {
            SceneObject.Destroy(Object);
            return;
        }
        slot.Live = this;
    }
}

/// <summary>A followed object's smoothed position, velocity and acceleration.</summary>
public sealed class Followable : UpdatableComponent
{
    public float Smoothing = 0.1f;
    [NotCopied] private Vector3 m_Position, m_Velocity, m_Acceleration;
    private bool started;

    public Vector3 Position => m_Position;
    public Vector3 Velocity => m_Velocity;
    public Vector3 Acceleration => m_Acceleration;

    protected override void OnStarted() => Begin();

    private void Begin()
    {
        if (started) return;
        started = true;
        m_Position = Transform.Position;
    }

    public override void OnUpdate(float dt)
    {
        Begin();
        if (dt == 0f || GameController.IsPausedIn(Object.World)) return;
        float a = Smoothing > 0f ? MathF.Exp(-dt / Smoothing) : 0f;
        var now = Transform.Position;
        var v = Vector3.Lerp((now - m_Position) / dt, m_Velocity, a);
        var acc = Vector3.Lerp((v - m_Velocity) / dt, m_Acceleration, a);
        m_Position = now;
        m_Velocity = v;
        m_Acceleration = acc;
    }
}

/// <summary>
/// The ride's camera: places itself so that the followed ride and the horizon sit where the tuning says on
/// screen, shifting against the direction of motion and pulling back with speed. It looks along +z.
/// </summary>
public sealed class FollowingCamera : Component
{
    public Camera? cameraComponent;
    public Followable? Target;
    [NotCopied] public Vector3 smoothFollowVectorPass, smoothFollowVector;
    [NotCopied] public float smoothSpeedPass, smoothSpeed;
    [NotCopied] public float aspectRatio, verticalAngle, verticalSize, horizontalSize;
    [NotCopied] public IngameCameraSettings cameraSettings = new();

    protected override void OnCreated()
    {
        cameraComponent ??= GetComponent<Camera>();
        if (Target == null) Log.Error("Following Camera needs a target! Please set the Target (" + Name + ")");
        aspectRatio = Screen.Width / (float)Math.Max(1, Screen.Height);
        verticalAngle = (cameraComponent?.fieldOfView ?? 50f) * 0.5f * MathF.PI / 180f;
        verticalSize = MathF.Tan(verticalAngle);
        horizontalSize = verticalSize * aspectRatio;
        cameraSettings = InGameDataReferencer.InGame_Data.cameraSettings;
    }

    protected override void OnFrame()
    {
        if (Target == null || GameController.IsPausedIn(Object.World)) return;
        float dt = Time.DeltaTime;
        float k = MathF.Pow(2f, -dt / cameraSettings.Smoothing);
        var m = Target.Velocity + Target.Acceleration;
        smoothFollowVectorPass = Vector3.Lerp(m, smoothFollowVectorPass, k);
        smoothFollowVector = Vector3.Lerp(smoothFollowVectorPass, smoothFollowVector, k);
        smoothSpeedPass = MathX.LerpUnclamped(m.Length(), smoothSpeedPass, k);
        smoothSpeed = MathX.LerpUnclamped(smoothSpeedPass, smoothSpeed, k);
    }

    protected override void OnLateFrame()
    {
        if (Target == null || GameController.IsPausedIn(Object.World)) return;
        Place();
    }

    /// <summary>Puts the camera where the smoothed motion and the tuning say.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Place()
    {
        var s = cameraSettings;
        float n = smoothFollowVector.Length();
        var d = n > 1e-6f ? smoothFollowVector / n : Vector3.Zero;
        var hs = d * MathF.Tanh(n * s.horizonAdjustment);
        var ps = d * MathF.Tanh(n * s.playerAdjustment);
        var h = new Vector3(horizontalSize * (s.horizonScreenArea.X - hs.X * s.horizonScreenArea.Width),
            verticalSize * (s.horizonScreenArea.Y - hs.Y * s.horizonScreenArea.Height), 1f);
        var q = new Vector3(horizontalSize * (s.playerScreenArea.X - ps.X * s.playerScreenArea.Width),
            verticalSize * (s.playerScreenArea.Y - ps.Y * s.playerScreenArea.Height), 1f);
        const float toDeg = 180f / MathF.PI;
        var rotation = MathX.Euler(MathF.Atan(h.Y) * toDeg, -MathF.Atan(h.X / MathF.Sqrt(1f + h.Y * h.Y)) * toDeg, 0f);
        float blend = MathF.Tanh(smoothSpeed * s.distanceAdjustment);
        float distance = MathF.Exp(MathX.Lerp(MathF.Log(s.distanceRange.X), MathF.Log(s.distanceRange.Y), blend));
        Transform.Rotation = rotation;
        Transform.Position = Target!.Position - Vector3.Transform(q, rotation) * distance;
    }
}
