/*
 * Converts raw store rows into typed items and keeps them in sheet order. The two lookups scan
 * that list with exact, case-sensitive comparison and return the first match, so row order decides
 * between rows sharing a product identifier or an offer key.
 */
using Game.Core;
using Game.Data.Sheet;

namespace Game.Data.Store;

/// <summary>One currency item of the store.</summary>
public sealed class DataStoreItem
{
    public int id;
    public StoreItemType category;
    public CellType storeCellType;
    public string name = "";
    public int value;
    public string description = "";
    public int costDiamonds;
    public int costGold;
    public string iap = "";
    public string limitedOfferIap = "";
    public string limitedOfferKey = "";
    public string discount = "";

    public DataStoreItem() { }

    public DataStoreItem(RawDataStoreItem raw)
    {
        id = raw.id;
        // The row id goes into the context text, for example "StoreItems 12", to tell which row
        // the cell belongs to.
        category = SheetCells.ParseEnum<StoreItemType>(raw.category, "StoreItems " + raw.id, "category");
        storeCellType = SheetCells.ParseEnum<CellType>(raw.storeCellType, "StoreItems " + raw.id, "storeCellType");
        // Null text cells become empty strings here and below, so the ordinal comparisons in the
        // model work on real strings.
        name = raw.name ?? "";
        value = raw.value;
        costDiamonds = raw.costDiamonds;
        costGold = raw.costGold;
        iap = raw.iap ?? "";
        limitedOfferIap = raw.limitedOfferIap ?? "";
        limitedOfferKey = raw.limitedOfferKey ?? "";
        discount = raw.discount ?? "";
    }
}

/// <summary>The StoreItems sheet, walked by the store screen.</summary>
public sealed class DataStoreItemModel
{
    public List<DataStoreItem> storeItems = new();

    public DataStoreItemModel() { }

    public DataStoreItemModel(List<RawDataStoreItem> rows)
    {
        // Keeps the sheet order, on which both the display walk and the first-match lookups
        // depend.
        foreach (var row in rows) storeItems.Add(new DataStoreItem(row));
    }

    /// <summary>The row of a product identifier; null when none.</summary>
    public DataStoreItem? GetStoreItemByIAP(string iap) => storeItems.Find(r => string.Equals(r.iap, iap, StringComparison.Ordinal));

    /// <summary>The product identifier of the row carrying a limited-offer key; empty when none.</summary>
    public string GetStoreIAPByLimitedOffeyKey(string limitedOfferKey) =>
        storeItems.Find(r => string.Equals(r.limitedOfferKey, limitedOfferKey, StringComparison.Ordinal))?.iap ?? "";
}
