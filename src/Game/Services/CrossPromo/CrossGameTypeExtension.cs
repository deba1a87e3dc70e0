using Engine.UI;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Identifiers;
using Game.Data.Settings;
using Game.Services.Promo;

namespace Game.Services.CrossPromo;

/// <summary>The constant data of the promoted titles: store links, display titles, icons and promo videos.</summary>
public static class CrossGameTypeExtension
{
    /// <summary>The publisher's fixed short link of the BrenvoltZorra title, opened unchanged.</summary>
    public const string BrenvoltZorraShortLink = "https://pellavine.example/go/brenvoltzorra";

    /// <summary>A promotional short link of another sister title (the cross-promotion button's second handler).</summary>
    public const string SisterPromoShortLink = "https://pellavine.example/go/tamsel";

    private static readonly Dictionary<CrossGameType, string> AndroidPackages = new()
    {
        [CrossGameType.Ostra] = "com.kelvanzorra.ostra",
        [CrossGameType.Original] = "com.kelvanzorra.original",
        [CrossGameType.Quorvane] = "com.pellavine.quorvane",
    };

    private static readonly Dictionary<CrossGameType, string> IosAppIds = new()
    {
        [CrossGameType.Ostra] = "1000000003",
        [CrossGameType.Original] = "1000000001",
        [CrossGameType.BrenvoltZorra] = "1000000002",
        [CrossGameType.Quorvane] = "1000000004",
        [CrossGameType.Tessival] = "1000000005",
    };

    private static readonly Dictionary<CrossGameType, string> Titles = new()
    {
        [CrossGameType.None] = "",
        [CrossGameType.Ostra] = "KELVAN ZORRA\nOSTRA",
        [CrossGameType.Original] = "KELVAN\nZORRA",
        [CrossGameType.BrenvoltZorra] = "BRENVOLT ZORRA",
        [CrossGameType.Quorvane] = "QUORVANE",
        [CrossGameType.Tessival] = "TESSIVAL",
    };

    private static readonly Dictionary<CrossGameType, string> Videos = new()
    {
        [CrossGameType.Ostra] = "promo_ostra",
        [CrossGameType.Original] = "promo_original",
        [CrossGameType.BrenvoltZorra] = "promo_brenvoltzorra",
        [CrossGameType.Quorvane] = "promo_quorvane",
    };

    /// <summary>The title's store page on the running platform; a title without one fails with a missing-member error.</summary>
    public static string GetGameLink(this CrossGameType type)
    {
        if (KZConstants.OPERATING_TYPE == OperatingType.IOS)
            return IosAppIds.TryGetValue(type, out var id) ? InHousePromotions.AppStoreLink(id) : throw Missing("Cross game promo link for CrossGameType {0} not found.", type);
        if (type == CrossGameType.BrenvoltZorra) return BrenvoltZorraShortLink;
        return AndroidPackages.TryGetValue(type, out var package) ? InHousePromotions.MarketLink(package) : throw Missing("Cross game promo link for CrossGameType {0} not found.", type);
    }

    public static string GetTitle(this CrossGameType type) =>
        Titles.TryGetValue(type, out var title) ? title : throw Missing("Cross game title for CrossGameType {0} not found.", type);

    /// <summary>The title's icon from the shared icon referencer; none for <c>None</c>.</summary>
    public static Sprite? GetIcon(this CrossGameType type)
    {
        if (type == CrossGameType.None) return null;
        var referencer = CrossPromoAdvertisementIconReferencer.Instance;
        return referencer?.IconFor(type) ?? throw Missing("Cross game promo icon for CrossGameType {0} not found.", type);
    }

    /// <summary>The resource path of the title's promo video ("PromoVideos/{0}").</summary>
    public static string GetVideoPath(this CrossGameType type) =>
        Videos.TryGetValue(type, out var name) ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "PromoVideos/{0}", name) : throw Missing("Video path for CrossGameType {0} not found.", type);

    /// <summary>Promotions show while the remote setting is on, the game controller exists, the player has bought nothing, and for a real title.</summary>
    public static bool ShouldShowPromo(this CrossGameType type) =>
        RemoteSettingsUtil.ShouldShowPromoBanner() && GameController.Instance != null && !GameController.PlayerData.purchasedAnyIAP && type != CrossGameType.None;

    private static MissingMemberException Missing(string format, CrossGameType type) =>
        new(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, type));
}
