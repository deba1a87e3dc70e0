/*
 * Turns one granted thing into something a reward list can show. Each sealed subclass fixes its
 * kind in its constructor and holds the data its display needs. CreateInstance_ItemDisplay then
 * passes that data, with the kind's template from PackContentTemplateReferencer, to the shared
 * Create, which clones, fills and sizes the display. Nothing here grants a reward or changes the
 * player's save.
 */
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Data.Rewards;
using Game.Data.Selectables;
using Game.Progression.Store;
using Game.Screens.Menu.Displays;
using Game.Screens.Race.Powerups;

namespace Game.Progression.Rewards;

/// <summary>
/// The numbers double as bit positions in RewardItemFlags: Powerup is 3, so its flag is 1 &lt;&lt;
/// 3 = 8. Renumbering a kind means changing its flag as well.
/// </summary>
public enum RewardItemType { Ride = 0, Character = 1, Currency = 2, Powerup = 3 }

/// <summary>A display item built from a reward: one ride, character, currency amount or powerup amount.</summary>
public abstract class RewardItem
{
    /// <summary>
    /// Set by each subclass constructor; a new subclass that forgets it would pass as Ride, the
    /// zero value.
    /// </summary>
    public RewardItemType rewardType;

    /// <summary>Makes this item's display under the parent, as wide as the parent is high; null without the kind's template.</summary>
    public abstract SceneObject? CreateInstance_ItemDisplay(RectTransform parent);

    /// <summary>A copy of the template under the parent, given its data and the parent's height as its width.</summary>
    protected static SceneObject? Create<T>(ItemDisplay<T>? template, RectTransform parent, T data)
    {
        // A missing template is logged and yields null, so callers must be ready for an item
        // without a display.
        if (template == null)
        {
            Engine.Platform.Log.Error("RewardItem::CreateInstance_ItemDisplay no display template for " + typeof(T).Name);
            return null;
        }
        var instance = SceneObject.Instantiate(template.Object, parent);
        instance.SetActive(true);
        // The template is itself an ItemDisplay<T>, so the copy of its object is expected to carry
        // the same component.
        var display = instance.GetComponent<ItemDisplay<T>>()!;
        display.SetData(data);
        // The height is read once, at this call: a parent 120 high gives a preferred width of 120,
        // so the parent needs its size beforehand.
        display.SetPreferredWidth(parent.Rect.Height);
        return instance;
    }
}

public sealed class RewardItem_Currency : RewardItem
{
    public readonly CurrencyType currencyType;
    public readonly int amount;

    public RewardItem_Currency(CurrencyType currencyType, int amount)
    {
        rewardType = RewardItemType.Currency;
        this.currencyType = currencyType;
        this.amount = amount;
    }

    public override SceneObject? CreateInstance_ItemDisplay(RectTransform parent) =>
        Create(PackContentTemplateReferencer.CurrencyDisplayTemplate, parent, new KZCurrency(currencyType, amount));
}

public sealed class RewardItem_Powerup : RewardItem
{
    public readonly PowerupType powerupType;
    public readonly int amount;

    public RewardItem_Powerup(PowerupType powerupType, int amount)
    {
        rewardType = RewardItemType.Powerup;
        this.powerupType = powerupType;
        this.amount = amount;
    }

    /// <summary>
    /// Type and amount are wrapped in a fresh PowerupDisplayData on each call, since a display
    /// takes a single data value.
    /// </summary>
    public override SceneObject? CreateInstance_ItemDisplay(RectTransform parent) =>
        Create(PackContentTemplateReferencer.PowerupDisplay, parent, new PowerupDisplayData(powerupType, amount));
}

public sealed class RewardItem_Character : RewardItem
{
    public readonly DataCharacter dataCharacter;

    public RewardItem_Character(DataCharacter dataCharacter)
    {
        rewardType = RewardItemType.Character;
        this.dataCharacter = dataCharacter;
    }

    public override SceneObject? CreateInstance_ItemDisplay(RectTransform parent) =>
        Create(PackContentTemplateReferencer.CharacterDisplayTemplate, parent, dataCharacter);
}

public sealed class RewardItem_Ride : RewardItem
{
    public readonly DataRide dataRide;

    public RewardItem_Ride(DataRide dataRide)
    {
        rewardType = RewardItemType.Ride;
        this.dataRide = dataRide;
    }

    public override SceneObject? CreateInstance_ItemDisplay(RectTransform parent) =>
        Create(PackContentTemplateReferencer.RideDisplayTemplate, parent, dataRide);
}
