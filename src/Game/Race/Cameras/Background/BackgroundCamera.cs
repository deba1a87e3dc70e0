using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Game.Core;
using Game.Core.Scenes;
using Game.Core.Singletons;
using Game.Race.Controller;

namespace Game.Race.Cameras.Background;

/// <summary>
/// The camera of the background layer: follows the main camera with parallax (a share of its movement per
/// axis), never sinks below the ground line (a soft floor), widens or narrows its view by <see cref="FOVModifier"/>,
/// and renders with the background's lighting set, handing back the foreground's right after.
/// </summary>
public sealed class BackgroundCamera : SingleSceneSingleton<BackgroundCamera>
{
    public const string MissingProbesMessage = "Need background, foreground and editor probes.";

    public float FOVModifier = 0.5f;
    public Vector3 MovementRatio = new(0.5f, 0.5f, 0.5f);
    public Vector3 Offset;
    public float VerticalLimit;
    public float LimitFalloff = 2f;
    public LightProbes? BackgroundProbes;
    public LightProbes? ForegroundProbes;
    public LightProbes? EditorBGProbes;
    public Camera? cameraComponent;
    [NotCopied] public Camera? cachedMainCamera;
    [NotCopied] public bool lowendBackground;
    [NotCopied] public Vector3 lastCachedCameraPosition;
    [NotCopied] private bool hooked;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (Instance != this) return;
        cameraComponent ??= GetComponent<Camera>();
        if (BackgroundProbes == null || ForegroundProbes == null || EditorBGProbes == null)
        {
            Log.Error(MissingProbesMessage);
            Enabled = false;
            return;
        }
        lowendBackground = GameController.IsLowEndDevice;
    }

    protected override void OnEnabled()
    {
        cachedMainCamera = Camera.Main;
        if (cameraComponent == null || hooked) return;
        cameraComponent.BeforeRender += OnBeforeRender;
        cameraComponent.AfterRender += OnAfterRender;
        hooked = true;
    }

    protected override void OnDisabled()
    {
        if (cameraComponent == null || !hooked) return;
        cameraComponent.BeforeRender -= OnBeforeRender;
        cameraComponent.AfterRender -= OnAfterRender;
        hooked = false;
    }

    /// <summary>The background's field of view for the main camera's: <see cref="FOVModifier"/> 0.5 keeps it.</summary>
    public static float FieldOfView(float mainFieldOfView, float modifier)
    {
        float f = mainFieldOfView / 180f, m = modifier;
        float denominator = f * m + (1f - f) * (1f - m);
        return denominator > 0f ? 180f * f * m / denominator : mainFieldOfView;
    }

    /// <summary>The soft floor: close to the limit far below it, close to <paramref name="height"/> far above it.</summary>
    public static float SoftFloor(float height, float limit, float falloff) =>
        limit + MathF.Log(1f + MathF.Pow(falloff, height - limit)) / MathF.Log(falloff);

    protected override void OnLateFrame()
    {
        if (cameraComponent != null) cameraComponent.Enabled = !LoadSceneLoader.IsLoading;
        if (!Enabled || lowendBackground) return;
        if (cachedMainCamera == null || !cachedMainCamera.IsAlive) cachedMainCamera = Camera.Main;
        var main = cachedMainCamera;
        if (main == null || main == cameraComponent) return;
        var position = main.Transform.Position;
        if (position == lastCachedCameraPosition) return;
        if (cameraComponent != null) cameraComponent.fieldOfView = FieldOfView(main.fieldOfView, FOVModifier);
        var p = position - Offset;
        Transform.LocalPosition = new Vector3(p.X * MovementRatio.X, SoftFloor(p.Y * MovementRatio.Y, VerticalLimit, LimitFalloff), p.Z * MovementRatio.Z);
        Transform.LocalRotation = main.Transform.Rotation;
        lastCachedCameraPosition = position;
    }

    // The lighting sets are swapped only around real drawing: headless the foreground's set stays on, as it is
    // after every drawn frame.
    private void OnBeforeRender(Camera camera)
    {
        if (!Enabled || cachedMainCamera == null || !Graphics.HasWindow) return;
        ForegroundProbes!.Enabled = false;
        var manager = LevelManager.Instance;
        if (manager is { IsLevelEditor: true, IsLevelEditorTesting: false }) EditorBGProbes!.Enabled = true;
        else BackgroundProbes!.Enabled = true;
    }

    private void OnAfterRender(Camera camera)
    {
        if (!Graphics.HasWindow) return;
        if (EditorBGProbes == null || BackgroundProbes == null || ForegroundProbes == null) return;
        EditorBGProbes.Enabled = false;
        BackgroundProbes.Enabled = false;
        ForegroundProbes.Enabled = true;
    }
}
