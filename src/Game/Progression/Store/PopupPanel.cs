using System.Collections;
using Engine.Core;
using Game.UIKit.QPGUI;

namespace Game.Progression.Store;

/// <summary>
/// A popup that is a panel rather than a screen: opening waits one frame, sets <see cref="IsShowing"/> and
/// plays the in-effects; hiding plays the out-effects and switches the object off once they have run.
/// </summary>
public abstract class PopupPanel : Component
{
    public List<QPEffectsGroupPlayer?> inEffects = new();
    public List<QPEffectsGroupPlayer?> outEffects = new();

    private Routine? closing;

    public bool IsShowing { get; protected set; }

    /// <summary>How many times the in-effects have played.</summary>
    public int TimesShown { get; private set; }

    /// <summary>Switches the object on and runs the show routine (nothing replays while showing).</summary>
    protected void Open(Func<IEnumerator?>? afterShown = null)
    {
        if (closing != null) { StopRoutine(closing); closing = null; }
        if (!Object.ActiveSelf) Object.SetActive(true);
        StartRoutine(ShowRoutine(afterShown));
    }

    private IEnumerator ShowRoutine(Func<IEnumerator?>? afterShown)
    {
        if (!IsShowing)
        {
            yield return null;
            IsShowing = true;
            TimesShown++;
            foreach (var e in inEffects) e?.Play(true);
        }
        var more = afterShown?.Invoke();
        if (more != null) yield return more;
    }

    /// <summary>Plays the out-effects and clears <see cref="IsShowing"/>; false when it was not showing.</summary>
    protected bool Close()
    {
        if (!IsShowing) return false;
        IsShowing = false;
        foreach (var e in outEffects) e?.Play(true);
        if (IsActiveAndEnabled) closing = StartRoutine(SwitchOffAfterEffects());
        return true;
    }

    private IEnumerator SwitchOffAfterEffects()
    {
        yield return null;
        while (outEffects.Exists(e => e != null && e.IsPlaying)) yield return null;
        closing = null;
        if (!IsShowing) Object.SetActive(false);
    }

    /// <summary>Not showing, and off at once: no effects, no callbacks.</summary>
    public virtual void DisableObject()
    {
        IsShowing = false;
        if (closing != null) { StopRoutine(closing); closing = null; }
        Object.SetActive(false);
    }
}
