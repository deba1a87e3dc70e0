using Game.Core;
using Game.Data.Player;

namespace Game.Data.Selectables;

/// <summary>
/// Lookups shared by the rides and characters sheets. Lookups by id compare ordinally and see only the
/// available rows, which are listed once on first ask.
/// </summary>
public abstract class DataSelectableModel<T> where T : DataSelectable
{
    private List<T>? availableRows;

    /// <summary>Every row in sheet order.</summary>
    protected abstract List<T> AllRows { get; }

    protected List<T> Available => availableRows ??= AllRows.WhereSafeList(r => r.available);

    public T First => Available.Count > 0 ? Available[0] : throw new InvalidOperationException($"{GetType().Name} has no available row");

    protected T? GetByIdentifier(string? id) => Find(Available, id);

    private static T? Find(List<T> rows, string? id)
    {
        foreach (var r in rows)
            if (string.Equals(r.identifier, id, StringComparison.Ordinal)) return r;
        return null;
    }

    protected bool TryGet(string? id, out T? row)
    {
        row = GetByIdentifier(id);
        return row != null;
    }

    protected bool Is(string? id, bool includeNotAvailable) => Find(includeNotAvailable ? AllRows : Available, id) != null;

    public int GetDiamondCost(string id) => GetByIdentifier(id)?.diamondCost ?? 0;

    public string GetLargeImagePath(string id) => GetByIdentifier(id)?.GetLargeImagePath() ?? "";

    public string GetSmallImagePath(string id) => GetByIdentifier(id)?.GetSmallImagePath() ?? "";

    public ShadingType GetOverrideMaterialForIdentfier(string id) => GetByIdentifier(id)?.shadingType ?? ShadingType.Default;

    public bool IsCompatibleWithGhostShader(string id) => GetByIdentifier(id) is { incompatibleGhost: false };

    protected string GetLocalizedName(string id)
    {
        var row = GetByIdentifier(id);
        return row == null ? "" : Game.Core.Localization.QPLocalization.GetTranslation(row.GetTranslationKey());
    }

    /// <summary>The available rows owned from the start (unlock level 0), in sheet order.</summary>
    public List<T> GetUnlockedByDefault() => Available.WhereSafeList(r => r.goldUnlockLevel == 0);

    /// <summary>Whether the player level reaches the row's unlock level; false for an unknown id.</summary>
    protected bool IsUnlockedForPlayerLevel(int level, string id)
    {
        var row = GetByIdentifier(id);
        return row != null && level >= row.goldUnlockLevel;
    }

    /// <summary>Rows a ghost opponent may use: shown when not bought, drawable with the ghost material, not hidden (-1).</summary>
    protected static bool IsGhostEligible(T row) => row.available && !row.incompatibleGhost && row.showIfNotPurchased && row.goldUnlockLevel != -1;
}
