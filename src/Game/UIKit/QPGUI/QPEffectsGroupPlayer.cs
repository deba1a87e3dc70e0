using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Game.UIKit.QPGUI;

/// <summary>
/// A component that owns effects groups, drives them once per frame while its object is active and tells
/// them when its object is switched off. Set up once (<see cref="Init"/>) at its creation, its enabling, an
/// external call or its first operation, whichever comes first.
/// </summary>
public abstract class QPEffectsGroupPlayer : Component
{
    /// <summary>What the groups act on; the player's own object when empty at set-up.</summary>
    public SceneObject? TweenTarget;
    /// <summary>The player's finished notification: raised once for every run of a group that finishes.</summary>
    public readonly List<Action> onFinished = new();
    /// <summary>The target's transform, canvas group, image and text, resolved when the target is edited.</summary>
    public Transform? TweenTransform;
    public CanvasGroup? TweenCanvasGroup;
    public Image? TweenImage;
    public Text? TweenText;

    private readonly List<Action> raising = new();
    private bool isRaising;

    /// <summary>Same as <see cref="TweenTarget"/>.</summary>
    public SceneObject? tweenTarget
    {
        get => TweenTarget;
        set => TweenTarget = value;
    }

    /// <summary><see cref="Init"/> has run.</summary>
    public bool IsInitialized { get; private set; }

    public abstract bool IsPlaying { get; }
    public abstract void Play(bool forward);
    public abstract void ForceStopManual();
    public abstract void ResetToStart();
    public abstract void SkipToEnd();
    public abstract void SampleTweens(float factor, bool isFinished);

    /// <summary>One-time set-up: returns at once when already done.</summary>
    public void Init()
    {
        if (IsInitialized) return;
        TweenTarget ??= Object;
        InitSub();
        IsInitialized = true;
        PostInitSub();
    }

    /// <summary>Builds the player's groups.</summary>
    protected virtual void InitSub() { }

    /// <summary>Runs after the player counts as initialised.</summary>
    protected virtual void PostInitSub() { }

    protected override void OnCreated()
    {
        if (!IsInitialized) Init();
    }

    protected override void OnEnabled()
    {
        if (!IsInitialized) Init();
    }

    protected override void OnFrame()
    {
        if (!groupsRunning || !IsInitialized) return;
        UpdateGroups();
        groupsRunning = AnyGroupRunning;
    }

    // Set when one of the player's groups starts a run and cleared by a frame that finds none running: an idle
    // player's frame is this one test (a group that is not running does nothing in its frame).
    private bool groupsRunning;

    /// <summary>One of the player's groups started a run.</summary>
    internal void OnGroupStarted() => groupsRunning = true;

    /// <summary>Whether a run of one of the groups is under way; true where a player cannot tell.</summary>
    protected virtual bool AnyGroupRunning => true;

    protected override void OnDisabled()
    {
        if (IsInitialized) DisableGroups();
    }

    /// <summary>Advances the groups one frame.</summary>
    protected abstract void UpdateGroups();

    /// <summary>Tells the groups that the player's object was switched off.</summary>
    protected abstract void DisableGroups();

    /// <summary>Edit-time hook after a value changed: resolves the four target references from <see cref="TweenTarget"/>.</summary>
    public void OnValidate() => RefreshTweenTargetReferences();

    /// <summary>Edit-time hook when the component is added or reset.</summary>
    public void Reset() => RefreshTweenTargetReferences();

    private void RefreshTweenTargetReferences()
    {
        var target = TweenTarget;
        TweenTransform = target?.Transform;
        TweenCanvasGroup = target?.GetComponent<CanvasGroup>();
        TweenImage = target?.GetComponent<Image>();
        TweenText = target?.GetComponent<Text>();
    }

    /// <summary>Edit-time tool: fills an empty target with the own object. Outside the editor it throws.</summary>
    public void Editor_SetDefaultTweenTarget()
    {
        if (!KZConstants.IS_EDITOR) throw new InvalidOperationException("Editor_SetDefaultTweenTarget can only be called in editor");
        TweenTarget ??= Object;
        RefreshTweenTargetReferences();
    }

    /// <summary>Appends a callback to the finished notification.</summary>
    public void AddOnFinishedEvent(Action callback)
    {
        onFinished.Add(callback);
        // Room in the list a raise runs over, so that the first finish grows nothing.
        raising.EnsureCapacity(onFinished.Count);
    }

    /// <summary>Room for <paramref name="more"/> callbacks beyond those added, so that adding them later grows nothing.</summary>
    public void ReserveOnFinishedEvents(int more)
    {
        onFinished.EnsureCapacity(onFinished.Count + more);
        raising.EnsureCapacity(onFinished.Count + more);
    }

    /// <summary>Removes the last occurrence of a callback (nothing when it is not there).</summary>
    public void RemoveOnFinishedEvent(Action callback)
    {
        // A loop rather than the list's search, which makes the delegate type's equality comparer on its first use.
        for (int i = onFinished.Count - 1; i >= 0; i--)
        {
            if (onFinished[i] != callback) continue;
            onFinished.RemoveAt(i);
            return;
        }
    }

    /// <summary>Raises the finished notification; callbacks may add or remove callbacks while it runs.</summary>
    protected void RaiseOnFinished()
    {
        if (onFinished.Count == 0) return;
        var list = isRaising ? new List<Action>(onFinished) : raising;
        bool outer = !isRaising;
        if (outer)
        {
            raising.Clear();
            raising.AddRange(onFinished);
            isRaising = true;
        }
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                try { list[i](); }
                catch (Exception e) { Log.Exception(e, "QPEffectsGroupPlayer::onFinished "); }
            }
        }
        finally
        {
            if (outer)
            {
                isRaising = false;
                raising.Clear();
            }
        }
    }

    protected void OnEffectFinished() => RaiseOnFinished();
}
