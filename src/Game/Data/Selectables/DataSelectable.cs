using Game.Core;
using Game.Core.Resources;

namespace Game.Data.Selectables;

public enum DataSelectableType { Ride = 0, Character = 1 }

/// <summary>The base row of rides and characters: what the lists, rewards, unlocks and ghosts need to know.</summary>
public class DataSelectable
{
    public int id;
    public string identifier = "";
    public string name = "";
    public int diamondCost;
    public int goldCost;
    public int goldUnlockLevel;
    public int amountofads;
    public bool available;
    public string iap = "";
    public bool excludeReward;
    public bool highlightEffect;
    public bool incompatibleGhost;
    public bool showIfNotPurchased;
    public bool superTurboEffect;
    public ShadingType shadingType;
    public BackgroundType backgroundType;

    public virtual string GetTranslationKey() => "";
    public virtual string GetLargeImagePath() => "";
    public virtual string GetSmallImagePath() => "";
    public virtual DataSelectableType GetDataSelectableType() => DataSelectableType.Character;

    /// <summary>The large image sprite from the edition folder, or null when there is none.</summary>
    public Engine.UI.Sprite? GetLargeImage() => Game.Core.Resources.KZResources.Load<Engine.UI.Sprite>(Game.Core.Resources.ResourceType.IP_SPECIFIC, GetLargeImagePath());

    /// <summary>The small image sprite from the edition folder, or null when there is none.</summary>
    public Engine.UI.Sprite? GetSmallImage() => Engine.Core.Resources.Load<Engine.UI.Sprite>(SmallImageResource());

    /// <summary>What besides the identifier names the row's images (a ride drawn with a character's icon); none by default.</summary>
    protected virtual string? ImageOverride => null;

    // The small image's resource path, made again only when the identifier or the override changes, so that a
    // display shown again (a ranking row) makes no path.
    private string? smallImageResource, smallImageIdentifier, smallImageOverride;

    private string SmallImageResource()
    {
        var imageOverride = ImageOverride;
        if (smallImageResource == null || !ReferenceEquals(smallImageIdentifier, identifier) || !ReferenceEquals(smallImageOverride, imageOverride))
        {
            smallImageIdentifier = identifier;
            smallImageOverride = imageOverride;
            smallImageResource = ResourceType.IP_SPECIFIC.GetDirectoryPath() + GetSmallImagePath();
        }
        return smallImageResource;
    }
}

/// <summary>A pack's entry in the selection lists.</summary>
public sealed class DataSelectablePack : DataSelectable
{
    public int cellPackIndex;

    public DataSelectablePack() { }

    public DataSelectablePack(int packId)
    {
        cellPackIndex = packId;
        identifier = "pack" + packId.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
