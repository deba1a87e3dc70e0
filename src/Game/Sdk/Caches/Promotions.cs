using Game.Sdk.Records;
using static Game.Sdk.Caches.CindralGameDataHelper;

namespace Game.Sdk.Caches;

/// <summary>A time-limited offer on bundles or packages, as the native side reported it.</summary>
public sealed class Promotion
{
    private readonly int id, maxPurchase;
    private readonly string? name, label;
    private readonly long startDate, endDate;
    private readonly bool hasSplashscreen;

    public List<AffectedEntity> AffectedEntities = new();
    public List<ExtraEntity> ExtraEntities = new();
    public List<PriceOverride> PriceOverride = new();
    public List<GameAsset> GameAssets = new();

    public Promotion(int id, string? name, int amountPurchased, int maxPurchase, string? label, long startDate, long endDate,
        List<CindralPromotionAffectedEntity>? affectedEntities, List<CindralPromotionExtraEntity>? extraEntities, List<CindralPromotionPriceOverride>? priceOverrides,
        List<CindralPromotionGameAsset>? gameAssets, bool hasSplashscreen)
    {
        this.id = id;
        this.name = name;
        AmountPurchased = amountPurchased;
        this.maxPurchase = maxPurchase;
        this.label = label;
        this.startDate = startDate;
        this.endDate = endDate;
        this.hasSplashscreen = hasSplashscreen;
        if (affectedEntities != null) AffectedEntities.AddRange(affectedEntities.Select(e => new AffectedEntity(e.id, e.type)));
        if (extraEntities != null) ExtraEntities.AddRange(extraEntities.Select(e => new ExtraEntity(e.id, e.type, e.amount)));
        if (priceOverrides != null) PriceOverride.AddRange(priceOverrides.Select(p => new PriceOverride(p.id, p.type, p.amount)));
        if (gameAssets != null) GameAssets.AddRange(gameAssets.Select(a => new GameAsset(a.name, a.locale, a.position, a.type, a.value)));
    }

    public int Id => id;
    public string? Name => name;
    public int AmountPurchased { get; set; }
    public int MaxPurchase => maxPurchase;
    public string? Label => label;
    public long StartDate => startDate;
    public long EndDate => endDate;
    public bool HasSplashscreen => hasSplashscreen;

    /// <summary>Before its end (ms since 1970 UTC) and bought fewer times than its limit allows (0: no limit); the start date is not consulted.</summary>
    public bool IsValid() => TimeHelper.GetTimestamp() < endDate && (maxPurchase == 0 || AmountPurchased < maxPurchase);

    internal bool Affects(int entityId, GameDataType? type) =>
        AffectedEntities.Exists(e => e.Id == entityId && (type == null || e.IsOfType(type.Value)));
}

public sealed class AffectedEntity
{
    private readonly string? type;

    public AffectedEntity(int id, string? type)
    {
        Id = id;
        this.type = type;
    }

    public int Id { get; }
    public GameDataType Type => GetGameDataType(type);

    /// <summary>Whether the type word names that type; an entity without one matches none.</summary>
    internal bool IsOfType(GameDataType wanted) => type != null && GetGameDataType(type) == wanted;
}

/// <summary>What a promotion adds.</summary>
public sealed class ExtraEntity(int id, string? type, int amount) : GameDataEntity(id, type, amount);

/// <summary>A price a promotion sets.</summary>
public sealed class PriceOverride(int id, string? type, int amount) : GameDataEntity(id, type, amount);

public sealed record GameAsset(string? Name, string? Locale, string? Position, string? Type, string? Value);

/// <summary>
/// The SDK's copy of the active promotions, rebuilt from each report, and whether a bundle, package, shop
/// entry or tab has one. No lookup consults validity: an ended promotion counts until the next rebuild.
/// </summary>
public sealed class PromotionsHelper : IPromotionsCache
{
    private readonly CindralImplementationBase? owner;

    public readonly List<Promotion> Promotions = new();

    public PromotionsHelper() { }

    public PromotionsHelper(CindralImplementationBase owner) => this.owner = owner;

    private PackagesHelper Packages => (owner ?? Cindral.Instance).PackagesObject;

    public Promotion? GetBundlePromotion(int bundleId) => Promotions.Find(p => p.Affects(bundleId, GameDataType.BUNDLE));

    public Promotion? GetPackagePromotion(string? packageId) =>
        Packages.GetPackageByPackageId(packageId) is { } package ? Promotions.Find(p => p.Affects(package.Id, GameDataType.PACKAGE)) : null;

    public bool HasBundlePromotion(int bundleId) => Promotions.Exists(p => p.Affects(bundleId, null));

    public bool HasPackagePromotion(string? packageId) =>
        Packages.GetPackageByPackageId(packageId) is { } package && Promotions.Exists(p => p.Affects(package.Id, null));

    public bool HasPackagePromotion(int id) =>
        Packages.GetPackageById(id) is { } package && Promotions.Exists(p => p.Affects(package.Id, null));

    public bool HasActiveEntryPromotion(Entry entry) => entry.Type switch
    {
        GameDataType.BUNDLE => HasBundlePromotion(entry.Id),
        GameDataType.PACKAGE => HasPackagePromotion(entry.Id),
        _ => false,
    };

    public bool HasActiveTabPromotion(Tab tab) => tab.Entries.Exists(HasActiveEntryPromotion);

    /// <summary>Replaces the list from a JSON list of promotion records; an absent text, or one that parses to nothing, keeps it.</summary>
    public void UpdatePromotions(string? promotionsString)
    {
        if (promotionsString == null) return;
        var records = CacheJson.Parse<List<CindralPromotionData>>(promotionsString);
        if (records == null) return;
        Promotions.Clear();
        foreach (var p in records)
            Promotions.Add(new Promotion(p.id, p.name, p.amountPurchased, p.maxPurchase, p.label, p.startDate, p.endDate,
                p.affectedEntities, p.extraEntities, p.priceOverride, p.gameAssets, p.hasSplashscreen));
    }
}
