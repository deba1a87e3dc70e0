using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.UI;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>
/// Plays a set of effects against one target (tween templates, sounds, animations, particle systems and
/// custom playables), each after its own start delay, on a UI trigger or on request, and raises
/// <see cref="onFinished"/> when every effect is done.
/// </summary>
public class QPEffectsGroup : QPTriggerReceiver
{
    private sealed class State
    {
        public bool selectIsAlsoHover;
        // Target object -> template name -> the template copy made for that target, shared by all groups.
        public readonly ConditionalWeakTable<SceneObject, Dictionary<string, QPTweenFab>> tweenFabInstances = new();
    }

    /// <summary>In the calling world, a select counts as a hover enter; false outside any world.</summary>
    public static bool SelectIsAlsoHover
    {
        get => World.CurrentOrNull is { } world && world.Service<State>().selectIsAlsoHover;
        set { if (World.CurrentOrNull is { } world) world.Service<State>().selectIsAlsoHover = value; }
    }

    public string? groupName;
    public SceneObject? tweenTarget;
    public CustomEventTriggerType triggerCondition = CustomEventTriggerType.Manual;
    public bool alsoPlayReverse;
    public EnableCondition ifTargetDisabledOnPlay = EnableCondition.DoNothing;
    public ResetOnPlay onActivation = ResetOnPlay.RestartTween;
    public bool raiseOnFinishedOnDisable = true;
    public DisableCondition whenFinished = DisableCondition.DoNotDisable;
    public List<QPPlayableTweenObject> tweens = new();
    public List<QPPlayableAudioObject> audios = new();
    public List<QPPlayableAnimationObject> animations = new();
    public List<QPPlayableParticleSystemObject> particleSystems = new();
    public List<QPPlayableObject> customs = new();
    public UIEvent onFinished = new();

    private bool isPlaying, didTriggerFinished, isInitialized;
    [NotCopied] public Guid editorGuid = Guid.NewGuid();

    /// <summary>The group has activated its target in this run.</summary>
    public bool activated { get; set; }

    public bool IsPlaying => isPlaying;
    public bool IsInitialized => isInitialized;

    protected override void OnStarted()
    {
        Init();
        if (triggerCondition == CustomEventTriggerType.PlayOnStart) Play(true);
    }

    /// <summary>Prepares the tween playables once: each gets the copy of its template registered for the target, or makes it.</summary>
    public void Init()
    {
        if (isInitialized) return;
        tweenTarget ??= Object;
        var tweenFabInstances = Object.World.Service<State>().tweenFabInstances;
        if (!tweenFabInstances.TryGetValue(tweenTarget, out var registry))
        {
            registry = new Dictionary<string, QPTweenFab>();
            tweenFabInstances.Add(tweenTarget, registry);
        }
        foreach (var playable in tweens)
        {
            if (playable?.tweenFab == null) continue;
            string key = playable.tweenFab.Name;
            if (registry.TryGetValue(key, out var shared) && shared.IsAlive)
            {
                playable.InitTweenFab(this, shared);
                continue;
            }
            var made = playable.InitTweenFab(this, null);
            if (made != null) registry[key] = made;
        }
        isInitialized = true;
    }

    /// <summary>Resets every tween playable's template copy.</summary>
    public void ResetTweensManual()
    {
        if (!isInitialized) Init();
        foreach (var playable in tweens) playable?.TweenFabInstance?.ResetTween();
    }

    /// <summary>Plays every effect in the direction given (forward: true).</summary>
    public void Play(bool forward)
    {
        if (!isInitialized) Init();
        var target = tweenTarget!;
        if (!target.ActiveInHierarchy)
        {
            switch (ifTargetDisabledOnPlay)
            {
                case EnableCondition.EnableThenPlay:
                    target.SetActive(true);
                    break;
                case EnableCondition.PlayAnyway:
                    break;
                default:
                    onFinished.Invoke();
                    return;
            }
        }
        if (tweens.Count > 0) activated = false;
        else if (whenFinished == DisableCondition.DisableAfterForward) target.SetActive(false);

        isPlaying = true;
        didTriggerFinished = false;
        foreach (var p in tweens) p?.Play(forward);
        foreach (var p in audios) p?.Play(forward);
        foreach (var p in animations) p?.Play(forward);
        foreach (var p in particleSystems) p?.Play(forward);
        foreach (var p in customs) p?.Play(forward);
    }

    protected override void OnFrame()
    {
        if (!isPlaying) return;

        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        foreach (var p in tweens) p?.CountDown(scaled, unscaled);
        foreach (var p in audios) p?.CountDown(scaled, unscaled);
        foreach (var p in animations) p?.CountDown(scaled, unscaled);
        foreach (var p in particleSystems) p?.CountDown(scaled, unscaled);
        foreach (var p in customs) p?.CountDown(scaled, unscaled);

        if (didTriggerFinished || !AllFinished()) return;
        isPlaying = false;
        didTriggerFinished = true;
        onFinished.Invoke();
        // The target goes once the run is over, so that deactivating it (which resets its template copies) cannot hold the run up.
        if (whenFinished == DisableCondition.DisableAfterForward && TweensForward()) tweenTarget?.SetActive(false);
    }

    private bool TweensForward()
    {
        foreach (var p in tweens)
            if (p != null && p.playDirection != Direction.Forward) return false;
        return true;
    }

    private bool AllFinished() =>
        AllFinished(tweens) && AllFinished(audios) && AllFinished(animations) && AllFinished(particleSystems) && AllFinished(customs);

    private static bool AllFinished<T>(List<T> list) where T : QPPlayableObject
    {
        foreach (var p in list)
            if (p != null && !p.IsFinished()) return false;
        return true;
    }

    protected override void OnDisabled()
    {
        if (!raiseOnFinishedOnDisable) return;
        isPlaying = false;
        didTriggerFinished = true;
        onFinished.Invoke();
    }

    /// <summary>Refreshes the labels of all playables with their list index (for editing tools).</summary>
    public void UpdateNames()
    {
        for (int i = 0; i < tweens.Count; i++) tweens[i]?.UpdateName(i);
        for (int i = 0; i < audios.Count; i++) audios[i]?.UpdateName(i);
        for (int i = 0; i < animations.Count; i++) animations[i]?.UpdateName(i);
        for (int i = 0; i < particleSystems.Count; i++) particleSystems[i]?.UpdateName(i);
        for (int i = 0; i < customs.Count; i++) customs[i]?.UpdateName(i);
    }

    // ---- UI triggers -----------------------------------------------------------------------------

    protected override void Trigger(CustomEventTriggerType forwardOn, CustomEventTriggerType? reverseOn)
    {
        if (triggerCondition == forwardOn) Play(true);
        else if (alsoPlayReverse && reverseOn == triggerCondition) Play(false);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        if (triggerCondition == CustomEventTriggerType.OnSelect || (SelectIsAlsoHover && triggerCondition == CustomEventTriggerType.OnHoverEnter)) Play(true);
        else if (alsoPlayReverse && triggerCondition == CustomEventTriggerType.OnDeselect) Play(false);
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        if (triggerCondition == CustomEventTriggerType.OnDeselect) Play(true);
        else if (alsoPlayReverse && (triggerCondition == CustomEventTriggerType.OnSelect || (SelectIsAlsoHover && triggerCondition == CustomEventTriggerType.OnHoverEnter))) Play(false);
    }
}

/// <summary>A holder of old effects groups; its operations refuse to run.</summary>
public class QPEffectsGroupCollection : Component
{
    public List<QPEffectsGroup> effectGroups = new();

    public void PlayAllEffects(bool forward) => throw new InvalidOperationException("QPEffectsGroupCollection SHOULD BE REPLACED WITH TRIGGER");

    public void ResetAllEffects() => throw new InvalidOperationException("QPEffectsGroupCollection SHOULD BE REPLACED WITH TRIGGER");
}
