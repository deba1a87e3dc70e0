/*
 * Turns JSON texts of economy data into objects that can be looked up by id or name.
 * CindralGameDataHelper holds currencies, items, bundles and the shop, and PackagesHelper holds
 * store packages; their update methods parse through CacheJson, then empty their lists and refill
 * them from the records. The lists stay the same objects across updates while their elements are
 * replaced, so an element kept from before an update goes stale. Type words are stored as received
 * and turned into a GameDataType when read. Image paths come from the SDK through SdkImage, which
 * requests an image that has no path yet.
 */
using Game.Sdk.Json;
using Game.Sdk.Records;

namespace Game.Sdk.Caches;

/// <summary>Reads a cache's JSON text: the JSON null gives nothing, anything else must parse (the helper logs and raises).</summary>
internal static class CacheJson
{
    /// <summary>
    /// The trim makes a null with spaces or line ends around it count as the JSON null, while the
    /// exact compare sends "NULL" on to the helper. A null reference goes to the helper too, so the
    /// update methods here test for it before calling.
    /// </summary>
    public static T? Parse<T>(string? text) where T : class =>
        text != null && text.AsSpan().Trim().SequenceEqual("null") ? null : JsonHelper.getObjectFromJson<T>(text);
}

/// <summary>The local image of a game-data record, or a request for it (the image arrives through the image callbacks).</summary>
internal static class SdkImage
{
    public static bool Has(string? url) => !string.IsNullOrEmpty(url);

    /// <summary>
    /// Call Has first: the url is passed on unchecked, and the "!" marks have no effect at run
    /// time. The id and imageType travel with the request to say which record the image belongs to.
    /// </summary>
    public static string? Path(string? url, int id, string imageType)
    {
        var sdk = Cindral.Instance;
        var path = sdk.GetImagePath(url!);
        if (path != null) return path;
        // Null means "requested, ask again later". No note is kept of requests already sent, so a
        // caller that polls sends one more request for each call made before the path exists.
        sdk.RequestImage(url!, id, imageType);
        return null;
    }
}

/// <summary>The platform's economy as its servers define it: currencies, items and gachas, bundles and the shop.</summary>
public sealed class CindralGameDataHelper : IGameDataCache
{
    /// <summary>
    /// UNKNOWN is 0, so a field left at its default reads as UNKNOWN. NONE is a word the data can
    /// carry and is not the same as an unrecognised one.
    /// </summary>
    public enum GameDataType { UNKNOWN = 0, CURRENCY = 1, ITEM = 2, GACHA = 3, UNIQUEITEM = 4, BUNDLE = 5, PACKAGE = 6, NONE = 7 }

    /// <summary>
    /// The reference is fixed but the contents are not: an update clears and refills this same
    /// list, so code looping over it must not trigger an update inside the loop.
    /// </summary>
    public readonly List<Currency> Currencies = new();
    public readonly List<Item> Items = new();
    public readonly List<Bundle> Bundles = new();
    /// <summary>
    /// Null until the first update that yields a record. Later updates put a new Shop here, unlike
    /// the lists, so read it afresh instead of keeping a reference.
    /// </summary>
    public Shop? Shop;

    /// <summary>The enumerator of a type word, compared exactly; any other text is UNKNOWN. A null text is no type word.</summary>
    public static GameDataType GetGameDataType(string? type) => type switch
    {
        null => throw new ArgumentNullException(nameof(type), "a null text is no game-data type word"),
        "ITEM" => GameDataType.ITEM,
        "GACHA" => GameDataType.GACHA,
        "BUNDLE" => GameDataType.BUNDLE,
        "PACKAGE" => GameDataType.PACKAGE,
        "CURRENCY" => GameDataType.CURRENCY,
        "UNIQUEITEM" => GameDataType.UNIQUEITEM,
        "NONE" => GameDataType.NONE,
        _ => GameDataType.UNKNOWN,
    };

    /// <summary>Rebuilds every list and the shop from one game-data record; a null or JSON-null text keeps the old data.</summary>
    public void UpdateCindralGameData(string? data)
    {
        if (data == null) return;
        // Parsing comes before the first Clear, so a text that fails to parse raises while the old
        // data is still whole.
        var record = CacheJson.Parse<CindralGameData>(data);
        if (record == null) return;
        // From here the record replaces everything. A section missing from the record leaves its
        // list empty; it does not keep the old entries.
        Currencies.Clear();
        if (record.currencies != null)
            foreach (var c in record.currencies) Currencies.Add(new Currency(c.id, c.name, c.type, c.imageUrl, c.displayName, c.displayDescription, c.limit));
        Items.Clear();
        if (record.items != null)
            foreach (var i in record.items) Items.Add(new Item(i));
        Bundles.Clear();
        if (record.bundles != null)
            foreach (var b in record.bundles) Bundles.Add(new Bundle(b.id, b.name, b.prices, b.items, b.imageUrl, b.displayName, b.displayDescription, b.properties));
        // A record without a shop section still gives a Shop, with no tabs, so a null Shop means
        // that no data has been loaded.
        Shop = new Shop(record.shop);
    }

    /// <summary>
    /// A scan from the start that returns the first match, or null when nothing has the id. With
    /// duplicate ids the earlier record wins.
    /// </summary>
    public Currency? GetCurrency(int currencyId) => Currencies.Find(c => c.Id == currencyId);
    /// <summary>
    /// Names are compared exactly, case included. A null name is not rejected: it matches the first
    /// currency that has no name.
    /// </summary>
    public Currency? GetCurrency(string? name) => Currencies.Find(c => c.Name == name);
    public Item? GetItem(int itemId) => Items.Find(i => i.Id == itemId);
    public Item? GetItem(string? name) => Items.Find(i => i.Name == name);
    public Bundle? GetBundle(int bundleId) => Bundles.Find(b => b.Id == bundleId);
    public Bundle? GetBundle(string? name) => Bundles.Find(b => b.Name == name);
    /// <summary>
    /// The item is found first and tested afterwards. If items 7 (not a gacha) and 7 (a gacha) were
    /// both listed in that order, the result would be null, because the search stops at the first
    /// 7.
    /// </summary>
    public Item? GetGacha(int gachaId) => GetItem(gachaId) is { IsGacha: true } item ? item : null;
    public Item? GetGacha(string? name) => GetItem(name) is { IsGacha: true } item ? item : null;
    /// <summary>
    /// A new list that the caller may sort or trim, but its elements are the cached items
    /// themselves.
    /// </summary>
    public List<Item> GetAllGachas() => Items.FindAll(i => i.IsGacha);

    /// <summary>The item's definition as the native side's record, for the unique-item requests.</summary>
    CindralItemData? IGameDataCache.GetItem(int id) => GetItem(id)?.ToRecord();
}

/// <summary>
/// A currency definition whose fields are public and can be written; the properties read them
/// directly, so a change to a field shows at once and lasts until the next update builds new
/// objects.
/// </summary>
public class Currency
{
    public int id;
    public string? name;
    public int type;
    public string? imageUrl;
    public string? displayName;
    public string? displayDescription;
    public int limit;

    public Currency(int id, string? name, int type, string? imageUrl, string? displayName, string? displayDescription, int limit)
    {
        this.id = id;
        this.name = name;
        this.type = type;
        this.imageUrl = imageUrl;
        this.displayName = displayName;
        this.displayDescription = displayDescription;
        this.limit = limit;
    }

    public int Id => id;
    public string? Name => name;
    public int Type => type;
    public string? DisplayName => displayName;
    public string? DisplayDescription => displayDescription;
    public int Limit => limit;

    public bool HasImage() => SdkImage.Has(imageUrl);
    public string? GetImagePath() => SdkImage.Path(imageUrl, id, "currency");
}

public partial class Item
{
    /// <summary>
    /// Built on the first read of Entities and kept from then on, so that read fixes the result for
    /// the life of the item.
    /// </summary>
    private List<GachaEntity>? entities;

    public Item(int id, string? name, int type, string? imageUrl, string? reportingName, string? displayName, string? displayDescription,
        bool isGacha, List<CindralGachaContent>? content, Dictionary<string, object?>? properties, int limit, bool isUnique)
    {
        this.id = id;
        this.name = name;
        this.type = type;
        this.imageUrl = imageUrl;
        this.reportingName = reportingName;
        this.displayName = displayName;
        this.displayDescription = displayDescription;
        this.isGacha = isGacha;
        this.content = content;
        // Replaced by an empty dictionary when absent, so readers of Properties need no null
        // check. The content list may stay null, and Entities handles that case.
        this.properties = properties ?? new();
        this.limit = limit;
        this.isUnique = isUnique;
    }

    public int Id => id;
    public string? Name => name;
    public int Type => type;
    public string? ImageUrl => imageUrl;
    public string? ReportingName => reportingName;
    public string? DisplayName => displayName;
    public string? DisplayDescription => displayDescription;
    public bool IsGacha => isGacha;
    public Dictionary<string, object?> Properties => properties;
    public int Limit => limit;

    public bool IsUnique
    {
        get => isUnique;
        // Changes this object alone: ToRecord will carry the new value, but the next game-data
        // update builds a fresh item from the server's record and the change is lost.
        set => isUnique = value;
    }

    /// <summary>The gacha's possible contents, one per content record in order (empty for other items).</summary>
    public List<GachaEntity> Entities => entities ??= content == null ? new() : content.Select(c => new GachaEntity(c)).ToList();

    public bool HasImage() => SdkImage.Has(imageUrl);
    public string? GetImagePath() => SdkImage.Path(imageUrl, id, "item");

    /// <summary>The definition as the native side's item record.</summary>
    public CindralItemData ToRecord() => new()
    {
        id = id, name = name, type = type, imageUrl = imageUrl, reportingName = reportingName, displayName = displayName,
        displayDescription = displayDescription, isGacha = isGacha, content = content, properties = properties, limit = limit, isUnique = isUnique,
    };
}

/// <summary>One possible content of a gacha.</summary>
public sealed class GachaEntity
{
    /// <summary>
    /// A snapshot of the content record's values, so later changes to the record do not show here.
    /// </summary>
    private readonly int id, amount, weight, position;
    private readonly string? type, imageUrl;

    public GachaEntity(CindralGachaContent c)
    {
        id = c.id;
        type = c.type;
        amount = c.amount;
        weight = c.weight;
        position = c.position;
        imageUrl = c.imageUrl;
    }

    public int Id => id;
    /// <summary>
    /// Converted on every read. A missing type word therefore does not stop the gacha from loading;
    /// it raises ArgumentNullException at the moment Type is read, while an unfamiliar word reads
    /// as UNKNOWN.
    /// </summary>
    public CindralGameDataHelper.GameDataType Type => CindralGameDataHelper.GetGameDataType(type);
    public int Amount => amount;
    public int Weight => weight;
    public int Position => position;
    public string? ImageUrl => imageUrl;
}

/// <summary>
/// An offer that pairs a list of prices with a list of contents, both in the order received and
/// both empty, not null, when the record lacks them.
/// </summary>
public sealed class Bundle
{
    private readonly string? imageURL, displayName, displayDescription;
    private readonly Dictionary<string, object?> properties;

    public Bundle(int id, string? name, List<CindralBundlePriceData>? prices, List<CindralBundleItemData>? items, string? imageURL,
        string? displayName, string? displayDescription, Dictionary<string, object?>? properties)
    {
        Id = id;
        Name = name;
        // The Prices and Entities initialisers run before the constructor body, so both lists
        // exist here and can be filled directly.
        if (prices != null) Prices.AddRange(prices.Select(p => new BundlePrice(p.currencyId, p.value)));
        if (items != null) Entities.AddRange(items.Select(i => new BundleEntity(i.id, i.type, i.amount)));
        this.imageURL = imageURL;
        this.displayName = displayName;
        this.displayDescription = displayDescription;
        this.properties = properties ?? new();
    }

    public int Id { get; }
    public string? Name { get; }
    /// <summary>
    /// There is no setter, yet the list itself can be changed by a caller, and such a change would
    /// alter the cached bundle.
    /// </summary>
    public List<BundlePrice> Prices { get; } = new();
    public List<BundleEntity> Entities { get; } = new();
    public string? DisplayName => displayName;
    public string? DisplayDescription => displayDescription;
    public Dictionary<string, object?> Properties => properties;

    public bool HasImage() => SdkImage.Has(imageURL);
    public string? GetImagePath() => SdkImage.Path(imageURL, Id, "bundle");
}

/// <summary>
/// As a record it compares by value: two prices with the same currency id and value are equal, even
/// from different bundles.
/// </summary>
public sealed record BundlePrice(int CurrencyId, int Value);

/// <summary>
/// An amount of a game-data entity, as bundles, packages and promotions carry it: the id, the type as received
/// (its <see cref="Type"/> is the game-data type it names) and the amount.
/// </summary>
public abstract class GameDataEntity
{
    /// <summary>
    /// Kept as raw text so that building the entity cannot fail on a missing or new type word; the
    /// conversion waits until Type is read.
    /// </summary>
    private readonly string? type;

    protected GameDataEntity(int id, string? type, int amount)
    {
        Id = id;
        this.type = type;
        Amount = amount;
    }

    public int Id { get; }
    public CindralGameDataHelper.GameDataType Type => CindralGameDataHelper.GetGameDataType(type);
    public int Amount { get; }
}

/// <summary>One content of a bundle.</summary>
public sealed class BundleEntity(int id, string? type, int amount) : GameDataEntity(id, type, amount);

/// <summary>
/// The tabs in the order received. A null list gives a shop without tabs.
/// </summary>
public sealed class Shop
{
    public Shop(List<CindralShopTabData>? tabs)
    {
        if (tabs != null)
            foreach (var t in tabs) Tabs.Add(new Tab(t.name, t.entries, t.imageEntries, t.properties));
    }

    public List<Tab> Tabs { get; } = new();
}

/// <summary>
/// One page of the shop. Its entries and images are rebuilt as objects of their own, while the
/// properties dictionary is taken over as given, or replaced by an empty one when null.
/// </summary>
public sealed class Tab
{
    private readonly Dictionary<string, object?> properties;

    public Tab(string? name, List<CindralShopEntryData>? entries, List<CindralShopImageEntry>? imageEntries, Dictionary<string, object?>? properties)
    {
        Name = name;
        if (imageEntries != null) ImageEntries.AddRange(imageEntries.Select(i => new ImageEntry(i.name, i.imageUrl)));
        // Entries follow the order of the records. Their Position is only stored, so a display
        // that needs that order must sort: positions 2, 1 stay 2, 1 here.
        if (entries != null)
            foreach (var e in entries) Entries.Add(new Entry(e.id, e.type, e.label, e.position, e.imageEntries, e.properties));
        this.properties = properties ?? new();
    }

    public string? Name { get; }
    public List<Entry> Entries { get; } = new();
    public List<ImageEntry> ImageEntries { get; } = new();
    public Dictionary<string, object?> Properties => properties;
}

/// <summary>One slot of a shop tab.</summary>
public sealed class Entry
{
    private readonly string? type;
    private readonly Dictionary<string, object?> properties;

    public Entry(int id, string? type, string? label, int position, List<CindralShopImageEntry>? imageEntries, Dictionary<string, object?>? properties)
    {
        Id = id;
        this.type = type;
        Label = label;
        Position = position;
        if (imageEntries != null) ImageEntries.AddRange(imageEntries.Select(i => new ImageEntry(i.name, i.imageUrl)));
        this.properties = properties ?? new();
    }

    public int Id { get; }
    /// <summary>
    /// The same read-time conversion as for bundle contents: null raises, an unfamiliar word gives
    /// UNKNOWN.
    /// </summary>
    public CindralGameDataHelper.GameDataType Type => CindralGameDataHelper.GetGameDataType(type);
    public string? Label { get; }
    public int Position { get; }
    public List<ImageEntry> ImageEntries { get; } = new();
    public Dictionary<string, object?> Properties => properties;
}

/// <summary>
/// Compared by value, so two entries with the same name and address are equal wherever they appear.
/// </summary>
public sealed record ImageEntry(string? Name, string? ImageUrl);

/// <summary>A store product with its contents.</summary>
public sealed class Package
{
    private readonly int id;
    private readonly string? packageId, discountLabel, displayName, displayDescription;
    /// <summary>
    /// Private, so outside code reaches the contents one at a time through GetItemById.
    /// </summary>
    private readonly List<PackageEntity> Entities = new();
    private readonly Dictionary<string, object?> properties;

    public Package(int id, string? packageId, string? discountLabel, string? imageUrl, string? displayName, string? displayDescription,
        List<PackageItemData> packageItems, Dictionary<string, object?>? properties)
    {
        // PackagesHelper tests the item list before it gets here and raises its own error, which
        // names the package; this check covers other callers.
        ArgumentNullException.ThrowIfNull(packageItems, "the package's items");
        this.id = id;
        this.packageId = packageId;
        this.discountLabel = discountLabel;
        ImageUrl = imageUrl;
        this.displayName = displayName;
        this.displayDescription = displayDescription;
        foreach (var i in packageItems) Entities.Add(new PackageEntity(i.id, i.type, i.amount));
        this.properties = properties ?? new();
    }

    public int Id => id;
    public string? PackageId => packageId;
    public string? DiscountLabel => discountLabel;
    public string? ImageUrl { get; }
    public string? DisplayName => displayName;
    public string? DisplayDescription => displayDescription;
    public Dictionary<string, object?> Properties => properties;

    /// <summary>
    /// Matches on the id alone. For contents (5, CURRENCY) and (5, ITEM) in that order, asking for
    /// 5 gives the currency, so check Type when it matters.
    /// </summary>
    public PackageEntity? GetItemById(int itemId) => Entities.Find(e => e.Id == itemId);

    /// <summary>
    /// Asked of the promotions object at each call, by the text packageId and not the numeric id,
    /// so the answer can change while the package stays the same.
    /// </summary>
    public bool HasActivePromotion() => Cindral.Instance.PromotionsObject.HasPackagePromotion(packageId);

    public bool HasImage() => SdkImage.Has(ImageUrl);
    public string? GetImagePath() => SdkImage.Path(ImageUrl, id, "item");
}

/// <summary>One content of a store package.</summary>
public sealed class PackageEntity(int id, string? type, int amount) : GameDataEntity(id, type, amount);

/// <summary>The platform's store packages.</summary>
public sealed class PackagesHelper : IPackagesCache
{
    public readonly List<Package> Packages = new();

    /// <summary>
    /// Replaces the list from a JSON list of package records; a null or JSON-null text keeps it. A record
    /// without its item list is refused with an error that ends the update (the packages before it stay).
    /// </summary>
    public void UpdatePackages(string? packagesString)
    {
        if (packagesString == null) return;
        // Parsed before the list is cleared, so a text that fails to parse leaves the old packages
        // in place.
        var records = CacheJson.Parse<List<PackageData>>(packagesString);
        if (records == null) return;
        Packages.Clear();
        foreach (var p in records)
        {
            // The old list is already empty at this point. If the second of three records has no
            // items, the list ends up with the first package alone.
            if (p.items == null) throw new CindralPackageException($"the package {p.id} (\"{p.packageId}\") has no item list");
            Packages.Add(new Package(p.id, p.packageId, p.discountLabel, p.imageUrl, p.displayName, p.displayDescription, p.items, p.properties));
        }
    }

    /// <summary>
    /// Looks up by the text id. GetPackageById uses the numeric one; the two are separate keys of
    /// the same package.
    /// </summary>
    public Package? GetPackageByPackageId(string? packageId) => Packages.Find(p => p.PackageId == packageId);
    public Package? GetPackageById(int id) => Packages.Find(p => p.Id == id);
}

/// <summary>A package record without the list of its contents.</summary>
public sealed class CindralPackageException : FormatException
{
    /// <summary>
    /// Derives from FormatException, so a handler for malformed data in general catches this too.
    /// </summary>
    public CindralPackageException(string message) : base(message) { }
}
