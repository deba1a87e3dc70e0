using System.Globalization;
using Game.Sdk.Records;

namespace Game.Sdk.Caches;

/// <summary>A downloadable asset bundle the platform announced.</summary>
public sealed class AssetBundle
{
    private readonly string? name, type, url;
    private readonly long endDate;
    private readonly UInt128 hash;
    private readonly uint version;

    /// <summary>The hash is parsed from its hexadecimal text unless that is empty; the version is kept only above 0.</summary>
    public AssetBundle(string? name, string? type, long endDate, string? url, string? hash, int version)
    {
        this.name = name;
        this.type = type;
        this.endDate = endDate;
        this.url = url;
        if (!string.IsNullOrEmpty(hash)) this.hash = ParseHash(hash);
        if (version > 0) this.version = (uint)version;
    }

    public string? Name => name;
    public string? Type => type;
    public long EndDate => endDate;
    public string? Url => url;
    public UInt128 Hash => hash;
    public uint Version => version;

    /// <summary>Valid while the current time (ms since 1970 UTC) is strictly before the end date.</summary>
    public bool IsValid() => TimeHelper.GetTimestamp() < endDate;

    /// <summary>A 128-bit version hash from up to 32 hexadecimal digits; other text gives the zero hash.</summary>
    public static UInt128 ParseHash(string? text) =>
        text != null && text.Length <= 32 && UInt128.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value) ? value : UInt128.Zero;
}

/// <summary>The asset bundles the platform announced; every report appends, so an earlier bundle of a name stays ahead.</summary>
public sealed class AssetBundlesHelper : IAssetBundlesCache
{
    public readonly List<AssetBundle> AssetBundles = new();

    /// <summary>Appends the bundles of a JSON list; the JSON null adds nothing, other text that does not parse raises.</summary>
    public void UpdateAssetBundles(string? assetBundlesString)
    {
        var records = CacheJson.Parse<List<CindralAssetBundle>>(assetBundlesString);
        if (records == null) return;
        foreach (var r in records) AssetBundles.Add(new AssetBundle(r.name, r.type, r.endDate, r.url, r.hash, r.version));
    }

    public AssetBundle? GetAssetBundle(string? name) => AssetBundles.Find(b => b.Name == name);

    public List<AssetBundle> GetAssetBundlesOfType(string? type) => AssetBundles.FindAll(b => b.Type == type);

    public bool HasAssetBundle(string? name) => AssetBundles.Exists(b => b.Name == name && b.IsValid());
}
