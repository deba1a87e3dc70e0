namespace Game.UIKit.QPGUI;

/// <summary>Which input event starts a group.</summary>
public enum CustomEventTriggerType
{
    Manual = 0,
    OnClick = 1,
    OnHoverEnter = 2,
    OnHoverExit = 3,
    OnPress = 4,
    OnRelease = 5,
    OnSelect = 6,
    OnDeselect = 7,
    OnDrag = 8,
    OnDrop = 9,
    PlayOnStart = 10,
    PlayOnEnable = 11,
}

/// <summary>What <c>Play</c> does when the tween target is inactive.</summary>
public enum EnableCondition
{
    DoNothing = 0,
    EnableThenPlay = 1,
    IgnoreDisabledState = 2,
    PlayAnyway = 3,
}

/// <summary>Whether a tween restarts when played.</summary>
public enum ResetOnPlay
{
    ContinueFromCurrent = 0,
    RestartTween = 1,
    RestartIfNotPlaying = 2,
}

/// <summary>Whether the tween target is deactivated once the group's tweens are done.</summary>
public enum DisableCondition
{
    DoNotDisable = 0,
    DisableAfterForward = 1,
}

/// <summary>The event that plays a group forward, and whether its ending event plays it backward.</summary>
[Serializable]
public sealed class EGTriggerSettings
{
    public CustomEventTriggerType triggerCondition = CustomEventTriggerType.Manual;
    public bool alsoPlayReverse;

    public EGTriggerSettings() { }

    public EGTriggerSettings(CustomEventTriggerType triggerCondition, bool alsoPlayReverse)
    {
        this.triggerCondition = triggerCondition;
        this.alsoPlayReverse = alsoPlayReverse;
    }
}

/// <summary>How a group reacts to an inactive target, to being switched off and to its end.</summary>
[Serializable]
public sealed class EGEffectSettings
{
    public EnableCondition ifTargetDisabledOnPlay = EnableCondition.DoNothing;
    public ResetOnPlay onActivation = ResetOnPlay.RestartTween;
    public bool raiseOnFinishedOnDisable = true;
    public DisableCondition whenFinished = DisableCondition.DoNotDisable;
    public bool resetToStartOnDisable;

    public EGEffectSettings() { }

    public EGEffectSettings(EnableCondition ifTargetDisabledOnPlay, ResetOnPlay onActivation, bool raiseOnFinishedOnDisable,
        DisableCondition whenFinished, bool resetToStartOnDisable)
    {
        this.ifTargetDisabledOnPlay = ifTargetDisabledOnPlay;
        this.onActivation = onActivation;
        this.raiseOnFinishedOnDisable = raiseOnFinishedOnDisable;
        this.whenFinished = whenFinished;
        this.resetToStartOnDisable = resetToStartOnDisable;
    }
}

/// <summary>A shareable trigger setting.</summary>
public sealed class QPEffectGroupTriggerSettings
{
    public EGTriggerSettings data = new();
}

/// <summary>A shareable effect setting.</summary>
public sealed class QPEffectGroupEffectSettings
{
    public EGEffectSettings data = new();
}
