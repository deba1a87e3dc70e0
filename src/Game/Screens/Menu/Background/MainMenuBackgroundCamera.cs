using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Core.Identifiers;
using Game.Core.Observables;
using Game.Core.Singletons;
using Game.Race.Cameras.Background;
using Game.Screens.Menu.Effects;

namespace Game.Screens.Menu;

/// <summary>
/// The camera of the menu's background: off while the world map shows, and cross-fading between background
/// collections (their pictures and the showroom's lighting) when the shown ride or a pack preview asks for
/// another background type.
/// </summary>
public sealed class MainMenuBackgroundCamera : Component
{
    /// <summary>One background: its picture, the group that shows it, and the lighting it brings.</summary>
    [Serializable]
    public sealed class BackgroundCollection
    {
        public BackgroundType backgroundType;
        public RawImage? background;
        public CanvasGroup? canvasGroup;
        public Color GlobalColor = Color.White;
        public Texture? ProbeTexture;
        public Material? Skybox;
    }

    /// <summary>One step per frame.</summary>
    public const float FadeStep = 0.05f;

    public float parallaxStrength;
    public Camera? cameraComponent;
    public Camera? parallaxCameraToFollow;
    public LightProbes? lightProbes;
    public List<BackgroundCollection> backgrounds = new();

    [NotCopied] private BackgroundCollection? currentBackground;
    [NotCopied] private Routine? fadeRoutine;
    [NotCopied] private EventVariable<SelectedRideStats, string>.EventDelegate? onRideChanged;
    [NotCopied] private ControlledEventVariable<SelectedRideStats, string>? subscribedRide;

    /// <summary>The collection shown now (none before the first need).</summary>
    public BackgroundCollection? CurrentBackground => currentBackground;

    public bool IsFading => fadeRoutine is { IsRunning: true };

    protected override void OnCreated()
    {
        cameraComponent ??= Object.GetComponent<Camera>();
    }

    protected override void OnEnabled()
    {
        // The lighting this background set is the showroom's again.
        lightProbes?.UpdateProbes();
        onRideChanged ??= OnValueChanged_SelectedRideIdentifier;
        subscribedRide = SelectedRideStats.Identifier;
        subscribedRide.onValueChangeImmediate += onRideChanged;
    }

    protected override void OnDisabled()
    {
        if (subscribedRide != null && onRideChanged != null) subscribedRide.onValueChange -= onRideChanged;
        subscribedRide = null;
        // Off the showroom (the map, a race) the scenes keep their own lighting.
        Shader.SetGlobalColor(KelvanZorraHash.SHADER_GLOBAL_COLOR, Color.White);
    }

    private void OnValueChanged_SelectedRideIdentifier(string oldIdentifier, string newIdentifier) => SetBackgroundForRide(newIdentifier);

    protected override void OnLateFrame()
    {
        if (!Parallax.Active || cameraComponent == null || GameController.Instance is not { } controller) return;
        bool on = !controller.IsShowingWorldMap;
        if (cameraComponent.Enabled != on) cameraComponent.Enabled = on;
    }

    /// <summary>The background of a ride's type (<see cref="BackgroundType.Default"/> for a ride the sheet lacks).</summary>
    public void SetBackgroundForRide(string identifier)
    {
        var type = GameController.DataSheet?.Rides.GetBackgroundTypeForIdentifier(identifier) ?? BackgroundType.Default;
        FadeToBackground(type);
    }

    /// <summary>Cross-fades to the first collection of the type; a type without one, or the current one, changes nothing.</summary>
    public void FadeToBackground(BackgroundType backgroundType)
    {
        BackgroundCollection? target = null;
        foreach (var collection in backgrounds)
            if (collection.backgroundType == backgroundType)
            {
                target = collection;
                break;
            }
        if (target == null) return;
        if (currentBackground == null) SetCurrentBackgroundToActiveBackground();
        if (ReferenceEquals(target, currentBackground)) return;
        if (fadeRoutine != null) RoutineUtil.StopRoutineOnCarrier(fadeRoutine);
        fadeRoutine = RoutineUtil.StartRoutineOnCarrier(StartFadeBackground(target));
    }

    /// <summary>The first collection shown at full alpha becomes the current one (none: unset).</summary>
    public void SetCurrentBackgroundToActiveBackground()
    {
        currentBackground = null;
        foreach (var collection in backgrounds)
            if (collection.canvasGroup != null && collection.canvasGroup.Alpha == 1f)
            {
                currentBackground = collection;
                return;
            }
    }

    private IEnumerator StartFadeBackground(BackgroundCollection backgroundTarget)
    {
        var outgoing = currentBackground;
        currentBackground = backgroundTarget;
        IEnumerator? fadeOut = null, fadeIn = null, colour = null;
        if (!ReferenceEquals(outgoing?.canvasGroup, backgroundTarget.canvasGroup))
        {
            if (outgoing?.canvasGroup != null) fadeOut = FadeOutCanvasGroup(outgoing.canvasGroup);
            if (backgroundTarget.canvasGroup != null) fadeIn = FadeInCanvasGroup(backgroundTarget.canvasGroup);
        }
        var from = outgoing?.GlobalColor ?? Color.White;
        if (lightProbes != null && from != backgroundTarget.GlobalColor) colour = TransitionColor(lightProbes, from, backgroundTarget.GlobalColor);
        yield return null;
        while (true)
        {
            bool running = Advance(ref fadeOut) | Advance(ref fadeIn) | Advance(ref colour);
            if (!running) break;
            yield return null;
        }
        if (lightProbes != null)
        {
            if (backgroundTarget.ProbeTexture != null) lightProbes.ProbeTexture = backgroundTarget.ProbeTexture;
            if (lightProbes.Skybox != null) lightProbes.Skybox = backgroundTarget.Skybox;
            lightProbes.UpdateProbes();
        }
        fadeRoutine = null;
    }

    /// <summary>One step of a prepared fade; an absent or finished one counts as done.</summary>
    private static bool Advance(ref IEnumerator? step)
    {
        if (step == null) return false;
        if (step.MoveNext()) return true;
        step = null;
        return false;
    }

    public static IEnumerator FadeInCanvasGroup(CanvasGroup canvasGroup)
    {
        canvasGroup.Alpha = 0f;
        while (canvasGroup.Alpha < 1f)
        {
            canvasGroup.Alpha = Math.Min(1f, canvasGroup.Alpha + FadeStep);
            if (canvasGroup.Alpha >= 1f) break;
            yield return null;
        }
        canvasGroup.Alpha = 1f;
    }

    public static IEnumerator FadeOutCanvasGroup(CanvasGroup canvasGroup)
    {
        canvasGroup.Alpha = 1f;
        while (canvasGroup.Alpha > 0f)
        {
            canvasGroup.Alpha = Math.Max(0f, canvasGroup.Alpha - FadeStep);
            if (canvasGroup.Alpha <= 0f) break;
            yield return null;
        }
        canvasGroup.Alpha = 0f;
    }

    public static IEnumerator TransitionColor(LightProbes probes, Color start, Color target)
    {
        float t = 0f;
        while (t < 1f)
        {
            probes.GlobalColor = Color.Lerp(start, target, t);
            probes.UpdateProbes();
            t += FadeStep;
            yield return null;
        }
        probes.GlobalColor = target;
        probes.UpdateProbes();
    }
}
