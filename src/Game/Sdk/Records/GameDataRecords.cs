/*
 * Defines the game's catalogue: currencies, items, bundles, shop tabs and packages.
 * CindralGameData is the root for the first four, and its entries refer to each other by id and
 * type, not by object reference. The currency and item classes are also bases for the player's own
 * records, which copy the catalogue fields; CopyItemFrom and CindralGachaContent.Clone do that for
 * items without sharing lists.
 */
namespace Game.Sdk.Records;

public sealed class CindralGameData
{
    public List<CindralCurrencyData>? currencies;
    public List<CindralItemData>? items;
    public List<CindralBundleData>? bundles;
    public List<CindralShopTabData>? shop;
}

/// <summary>
/// PlayerCurrencyData copies these fields one by one in its constructor, so a field added here must
/// be added there as well.
/// </summary>
public class CindralCurrencyData
{
    public int id;
    public string? name;
    public int initialValue;
    public int type;
    public string? imageUrl;
    public string? displayName;
    public string? displayDescription;
    public int limit;
}

public class CindralItemData
{
    public int id;
    public string? name;
    public int initialValue;
    public int type;
    public string? reportingName;
    public string? imageUrl;
    public string? displayName;
    public string? displayDescription;
    public bool isGacha;
    public List<CindralGachaContent>? content;
    public Dictionary<string, object?> properties = new();
    public int limit;
    public bool isUnique;
    public bool allowDuplicates;
    public bool shouldReroll;
    public CindralGachaContent? duplicateReward;

    /// <summary>
    /// Used by the constructors of PlayerItemData and UniquePlayerItemData, and through them by
    /// their Clone methods. A field added to this class but not here would be silently lost in
    /// those copies. The source must not be null.
    /// </summary>
    protected void CopyItemFrom(CindralItemData source)
    {
        id = source.id;
        name = source.name;
        initialValue = source.initialValue;
        type = source.type;
        reportingName = source.reportingName;
        imageUrl = source.imageUrl;
        displayName = source.displayName;
        displayDescription = source.displayDescription;
        isGacha = source.isGacha;
        // Clones each entry, so changing a weight in the copy leaves the source alone; a null list
        // stays null.
        content = source.content?.Select(c => c.Clone()).ToList();
        // The dictionary is new, but its values are the same objects as in the source. A null
        // dictionary becomes an empty one.
        properties = new Dictionary<string, object?>(source.properties ?? new());
        limit = source.limit;
        isUnique = source.isUnique;
        allowDuplicates = source.allowDuplicates;
        shouldReroll = source.shouldReroll;
        duplicateReward = source.duplicateReward?.Clone();
    }
}

public sealed class CindralGachaContent
{
    public int id;
    public string? type;
    public int amount;
    public int weight;
    public int position;
    public string? imageUrl;

    /// <summary>
    /// A memberwise copy is enough while the fields are only ints and strings; a list or other
    /// mutable object added here would be shared between copies.
    /// </summary>
    public CindralGachaContent Clone() => (CindralGachaContent)MemberwiseClone();
}

public sealed class CindralBundleData
{
    public int id;
    public string? name;
    public List<CindralBundlePriceData>? prices;
    public List<CindralBundleItemData>? items;
    public string? imageUrl;
    public string? displayName;
    public string? displayDescription;
    public Dictionary<string, object?> properties = new();
}

/// <summary>
/// One currency and its amount; a bundle holds a list of these, so its price can span several
/// currencies.
/// </summary>
public sealed class CindralBundlePriceData
{
    public int currencyId;
    public int value;
}

public sealed class CindralBundleItemData
{
    public int id;
    public string? type;
    public int amount;
}

public sealed class CindralShopTabData
{
    public string? name;
    public List<CindralShopImageEntry>? imageEntries;
    public List<CindralShopEntryData>? entries;
    public Dictionary<string, object?> properties = new();
}

public sealed class CindralShopEntryData
{
    public int id;
    public string? type;
    public string? label;
    public int position;
    public List<CindralShopImageEntry>? imageEntries;
    public Dictionary<string, object?> properties = new();
}

public sealed class CindralShopImageEntry
{
    public string? name;
    public string? imageUrl;
}

public sealed class PackageData
{
    public int id;
    public string? packageId;
    public List<PackageItemData>? items;
    public string? discountLabel;
    public Dictionary<string, object?> properties = new();
    public string? imageUrl;
    public string? displayName;
    public string? displayDescription;
}

public sealed class PackageItemData
{
    public int id;
    public string? type;
    public int amount;
}
