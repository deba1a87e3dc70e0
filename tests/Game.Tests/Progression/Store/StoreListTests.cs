/*
 * Opens the store from the Shop button and compares its whole product list, entry by entry and in
 * order, with the expected categories, packs and amounts.
 */
using Game.Core.Identifiers;
using Game.Progression.Store;

namespace Game.Tests.Progression.Store;

public class StoreListTests
{
    [Fact]
    public void TheShopButtonOpensTheStoreListingEachCategoryOfTheSheetInOrder()
    {
        using var f = new StoreFixture();
        f.OpenStore();
        var products = StoreFixture.List.productsData;
        // A product without a pack gets -1, because 0 is the id of a real pack.
        var order = products.Select(p => (p.category, p.pack?.id ?? -1, p.value)).ToList();
        var expected = new List<(StoreItemType, int, int)>
        {
            (StoreItemType.OfferWall, -1, 0),
            (StoreItemType.Diamonds, -1, 60), (StoreItemType.Diamonds, -1, 150), (StoreItemType.Diamonds, -1, 250), (StoreItemType.Diamonds, -1, 400), (StoreItemType.Diamonds, -1, 1000),
            (StoreItemType.Pack, 0, 0), (StoreItemType.Pack, 3, 0), (StoreItemType.Pack, 4, 0), (StoreItemType.Pack, 22, 0),
            (StoreItemType.Gold, -1, 1000), (StoreItemType.Gold, -1, 3000), (StoreItemType.Gold, -1, 10000),
        };
        Assert.Equal(expected, order);
        Assert.Equal(0, StoreFixture.List.LastSnappedIndex);

        // Opened at the offer wall, which has no tab, the store shows no tab as the selected one (each keeps its veil).
        var tabs = StoreFixture.Store.storeTabBar!.selectionList.Where(t => t.selectedImage != null).ToList();
        // The count comes first because Assert.All passes on an empty list, which would hide a tab
        // bar that lost its images.
        Assert.Equal(3, tabs.Count);
        Assert.All(tabs, t => Assert.True(t.selectedImage!.ActiveSelf));
    }
}
