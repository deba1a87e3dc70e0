using System.Collections;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Identifiers;
using Game.Core.Localization;

namespace Game.Progression.Store;

/// <summary>The store's product sprites, by sheet row id minus 1.</summary>
public sealed class StoreIcons
{
    public List<Sprite?> Sprites = new();

    /// <summary>The sprite at the index the text names; null for no number or an index outside the list.</summary>
    public Sprite? GetIconSpriteByImagePath(string path) =>
        int.TryParse(path, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int index) ? At(index) : null;

    public Sprite? At(int index) => index >= 0 && index < Sprites.Count ? Sprites[index] : null;
}

/// <summary>
/// The store's product list: the StoreItems rows and the packs on offer, sorted by category, fed to the
/// recycling scroll list; it can jump to the first product of a category.
/// </summary>
public sealed class StoreTableViewHandler : Component, IRecyclingScrollListDataSource
{
    public const float JumpSeconds = 0.5f;

    public StoreViewController? storeViewController;
    public RecyclingScrollList? scrollList;
    public float cellViewSize = 100f;
    public StoreIcons storeIcons = new();
    public StoreTableViewCell? cellTemplate;
    public StorePackViewCell? packCellTemplate;
    public StoreTableViewCell? allPackCellTemplate;

    public int autoScrollToType = -1;
    public readonly List<StoreProductData> productsData = new();

    /// <summary>The category last jumped to (-1 before any jump).</summary>
    public int LastSnappedIndex { get; private set; } = -1;

    public void SetAutoNavigateTo(int type) => autoScrollToType = type;

    protected override void OnEnabled() => StartRoutine(OnEnableDelayed());

    private IEnumerator OnEnableDelayed()
    {
        yield return null;
        ReloadData();
    }

    /// <summary>Rebuilds, sorts and redraws the list, then performs the pending jump instantly.</summary>
    public void ReloadData()
    {
        BuildProducts();
        if (scrollList != null)
        {
            scrollList.DataSource = this;
            scrollList.ReloadData(0f);
        }
        SnapToCellType(autoScrollToType, true);
    }

    /// <summary>Fills <see cref="productsData"/> from the sheet and the active packs, in the store's order.</summary>
    public void BuildProducts()
    {
        productsData.Clear();
        var sheet = GameController.DataSheet;
        if (sheet == null) return;
        var rows = sheet.StoreItems.storeItems;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            // A row without a known category would stop the whole sort: it is left out.
            if (!StoreProductDataComparer.IsKnown(row.category))
            {
                Log.Error("StoreTableViewHandler: StoreItems row " + row.id + " has no known category (" + (int)row.category + "); not listed");
                continue;
            }
            // Packs are sold from the Packs sheet; a StoreItems row of that category has nothing to grant.
            if (row.category == StoreItemType.Pack)
            {
                Log.Warning("StoreTableViewHandler: StoreItems row " + row.id + " is a pack; packs are listed from the Packs sheet");
                continue;
            }
            var product = new StoreProductData(row, row.id - 1);
            if (product.category == StoreItemType.Diamonds) product.description = product.moneyCost = QPLocalization.GetTranslation(ProductPriceButton.BUY_LOCALIZATION_KEY);
            // An offer-wall row has no amount of its own: it is named by its row.
            if (product.category == StoreItemType.OfferWall) product.title = Core.Localization.LabelKeys.KeyOf(row.name) is { } key ? Core.Localization.QPLocalization.GetTranslation(key) : row.name;
            productsData.Add(product);
        }
        var ids = sheet.IAPPacks.GetAllActivePacksIds();
        var player = GameController.PlayerData;
        for (int p = 0; p < ids.Count; p++)
        {
            if (!player.Packs.IsValidPack(ids[p]) || sheet.IAPPacks.GetById(ids[p]) is not { } pack) continue;
            productsData.Add(new StoreProductData
            {
                category = StoreItemType.Pack,
                storeCellType = CellType.Pack,
                title = QPLocalization.GetTranslation(pack.titleKey),
                moneyCost = QPLocalization.GetTranslation(ProductPriceButton.BUY_LOCALIZATION_KEY),
                iap = pack.iap,
                limitedOfferKey = pack.limitedOfferKey,
                pack = pack,
                indexOverride = p,
            });
        }
        // Stable, so that offer-wall rows keep the sheet's order.
        var sorted = productsData.OrderBy(x => x, StoreProductDataComparer.Instance).ToList();
        productsData.Clear();
        productsData.AddRange(sorted);
    }

    public int GetStartIndexForCategory(int category)
    {
        int at = productsData.FindIndex(p => (int)p.category == category);
        return at < 0 ? 0 : at;
    }

    public void SnapToCellType(StoreItemType type, bool instant) => SnapToCellType((int)type, instant);

    public void SnapToCellType(int type, bool instant)
    {
        LastSnappedIndex = GetStartIndexForCategory(type);
        SnapToCell(LastSnappedIndex, instant);
    }

    public void SnapToCell(int cellIndex, bool instant)
    {
        scrollList?.JumpToDataIndex(cellIndex, 0f, 0f, true, instant ? RecyclingScrollList.TweenType.Immediate : RecyclingScrollList.TweenType.Linear, instant ? 0f : JumpSeconds);
        autoScrollToType = -1;
    }

    public Sprite? GetIconSprite(string productImagePath)
    {
        int.TryParse(productImagePath, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int index);
        return storeIcons.At(index);
    }

    public int GetNumberOfCells(RecyclingScrollList list) => productsData.Count;

    public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => cellViewSize;

    public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
    {
        var product = productsData[dataIndex];
        if (product.pack is { } pack && !pack.UsesCustomImageForPackDisplay && packCellTemplate != null)
        {
            var cell = (StorePackViewCell)list.GetCellView(packCellTemplate);
            cell.data = new StorePackViewCellData(pack, this);
            return cell;
        }
        var template = product.pack != null && allPackCellTemplate != null ? allPackCellTemplate : cellTemplate!;
        var row = (StoreTableViewCell)list.GetCellView(template);
        row.SetData(this, product);
        return row;
    }
}
