using System.Collections;
using Engine.Core;
using Engine.UI;
using Game.UIKit.QPGUI;

namespace Game.Progression.Upgrades;

/// <summary>The base of small panels that show what a ride's stats would become.</summary>
public class BoostView : Component
{
    /// <summary>One stat's change: "+" and the gain, or the new value alone when it does not rise.</summary>
    [Serializable]
    public sealed class StatUpgradeDescription
    {
        public Text? textValue;

        public void SetValues(float currentValue, float newValue)
        {
            if (textValue == null) return;
            textValue.Value = currentValue < newValue
                ? "+" + (newValue - currentValue).ToString(System.Globalization.CultureInfo.InvariantCulture)
                : newValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public List<QPEffectsGroupPlayer?> inEffects = new();
    public List<QPEffectsGroupPlayer?> outEffects = new();

    public bool IsShowing { get; protected set; }

    /// <summary>The opening routine: after one frame the view shows and its in-effects play.</summary>
    public virtual IEnumerator ShowRoutine()
    {
        if (IsShowing) yield break;
        yield return null;
        IsShowing = true;
        foreach (var effect in inEffects) effect?.Play(true);
    }

    public virtual void Hide()
    {
        if (!IsShowing) return;
        IsShowing = false;
        foreach (var effect in outEffects) effect?.Play(true);
    }

    /// <summary>Off at once, without effects.</summary>
    public void DisableObject()
    {
        IsShowing = false;
        Object.SetActive(false);
    }
}
