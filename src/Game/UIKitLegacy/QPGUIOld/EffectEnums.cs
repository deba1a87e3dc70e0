namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>What plays an effects group or a play tween.</summary>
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
}

/// <summary>What playing does with an inactive target.</summary>
public enum EnableCondition
{
    DoNothing = 0,
    EnableThenPlay = 1,
    IgnoreDisabledState = 2,
    PlayAnyway = 3,
}

/// <summary>Whether the target is deactivated after a forward play.</summary>
public enum DisableCondition
{
    DoNotDisable = 0,
    DisableAfterForward = 1,
}

/// <summary>How tweens restart when played.</summary>
public enum ResetOnPlay
{
    ContinueFromCurrent = 0,
    RestartTween = 1,
    RestartIfNotPlaying = 2,
}

/// <summary>The direction a template or play tween plays in: as asked, inverted, or toggled.</summary>
public enum Direction
{
    Reverse = -1,
    Toggle = 0,
    Forward = 1,
}

/// <summary>What a tween playable does to its template's tweens.</summary>
public enum TweenAction
{
    None = 0,
    Play = 1,
    Stop = 2,
    ResetToBeginning = 3,
    SetStartToCurrentValue = 4,
    SetEndToCurrentValue = 5,
}
