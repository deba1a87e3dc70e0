using System.Globalization;
using Game.Core;
using Game.Data.Sheet;

namespace Game.Data.Packs;

/// <summary>
/// The Packs sheet: its rows and the content lookups the other sheets use. The displayed packs are the
/// rows with display set that suit the player's first chosen sex, listed anew at every ask.
/// </summary>
public sealed class DataIAPPackModel
{
    public List<DataIAPPack> iapPacks = new();

    public DataIAPPackModel() { }

    public DataIAPPackModel(List<RawDataIAPPack> rows)
    {
        foreach (var row in rows) iapPacks.Add(new DataIAPPack(row));
    }

    public static string GetPackRewardString(int id) => "PACK_" + id.ToString(CultureInfo.InvariantCulture);

    public DataIAPPack? GetById(int id) => iapPacks.FindSafe(p => p.id == id);

    public bool TryGetById(int id, out DataIAPPack? pack)
    {
        pack = GetById(id);
        return pack != null;
    }

    public bool IsPack(int id) => GetById(id) != null;

    private List<DataIAPPack> FilteredData() => iapPacks.WhereSafeList(p => p.display && p.GetIsEnabledForPlayerGender());

    public bool TryGetPackWithContent(string id, out DataIAPPack? pack) => FilteredData().TryFindSafe(p => p.ContainsContent(id), out pack);

    public bool IsPartOfPack(string id) => FilteredData().AnySafe(p => p.ContainsContent(id));
}
