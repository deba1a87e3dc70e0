namespace Game.UIKit;

/// <summary>An effects group with in- and out-effects.</summary>
public class QPEffectsGroupInOut
{
    /// <summary>Raised with the direction each time the group is played (the loading visuals follow it).</summary>
    public event Action<bool>? Played;

    /// <summary>Plays the in-effects (true) or the out-effects (false) from the start.</summary>
    public virtual void Play(bool forward) => Played?.Invoke(forward);
}
