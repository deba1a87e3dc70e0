using System.Globalization;
using Game.Core.Identifiers;
using Game.Data.Packs;
using Game.Data.Store;

namespace Game.Progression.Store;

/// <summary>One row of the store list: a StoreItems row or a pack on offer.</summary>
public sealed class StoreProductData
{
    public StoreItemType category;
    public CellType storeCellType;
    public string title = "";
    public int value;
    public string description = "";
    public int diamondCost;
    public int goldCost;
    /// <summary>The label of a product paid with real money; empty for one with a currency price.</summary>
    public string moneyCost = "";
    public string iap = "";
    public string limitedOfferKey = "";
    public string discount = "";
    /// <summary>The picture's index in the store icons, as text.</summary>
    public string productImagePath = "";
    /// <summary>A pack's position among the active pack ids (the sort key inside packs).</summary>
    public int indexOverride;
    public DataIAPPack? pack;

    public StoreProductData() { }

    /// <summary>A StoreItems row; its picture is the row at <paramref name="imageIndex"/>.</summary>
    public StoreProductData(DataStoreItem row, int imageIndex)
    {
        category = row.category;
        storeCellType = row.storeCellType;
        title = row.value.ToString(CultureInfo.InvariantCulture);
        value = row.value;
        description = row.description;
        diamondCost = row.costDiamonds;
        goldCost = row.costGold;
        iap = row.iap;
        limitedOfferKey = row.limitedOfferKey;
        discount = row.discount;
        productImagePath = imageIndex.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The store's order: offer wall, diamonds (value up), packs (active-pack order), gold (value up).</summary>
public sealed class StoreProductDataComparer : IComparer<StoreProductData>
{
    public static readonly StoreProductDataComparer Instance = new();

    public enum CategoryOrder { OfferwWall = 0, Diamonds = 1, Pack = 3, Gold = 4 }

    public static bool IsKnown(StoreItemType type) => type is StoreItemType.OfferWall or StoreItemType.Diamonds or StoreItemType.Pack or StoreItemType.Gold;

    public static CategoryOrder GetCategoryOrderIndex(StoreItemType type) => type switch
    {
        StoreItemType.OfferWall => CategoryOrder.OfferwWall,
        StoreItemType.Diamonds => CategoryOrder.Diamonds,
        StoreItemType.Pack => CategoryOrder.Pack,
        StoreItemType.Gold => CategoryOrder.Gold,
        _ => throw new ArgumentException(string.Format("StoreProductData StoreItemType could not be converted to CategoryOrder: {0}", type)),
    };

    public int Compare(StoreProductData? x, StoreProductData? y)
    {
        if (x == null || y == null) return x == null ? (y == null ? 0 : -1) : 1;
        if (x.category == y.category)
        {
            return x.category switch
            {
                StoreItemType.OfferWall => 0,
                StoreItemType.Diamonds or StoreItemType.Gold => x.value.CompareTo(y.value),
                StoreItemType.Pack => x.indexOverride.CompareTo(y.indexOverride),
                _ => throw new ArgumentException(string.Format("Cannot sort unkown StoreItemType: {0}", x.category)),
            };
        }
        return GetCategoryOrderIndex(x.category).CompareTo(GetCategoryOrderIndex(y.category));
    }
}
