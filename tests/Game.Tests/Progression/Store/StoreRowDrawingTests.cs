/*
 * Checks what the store's rows put on screen: prices, labels, icons, item counts and the place of
 * a pack's name. The tests open the store through StoreFixture, scroll a row into view, and read
 * the texts, sprites and active state of the live cell. Layout is judged by comparing the world
 * rectangles of two objects. The offer wall test goes further, playing a rewarded video and
 * comparing the diamonds before and after it.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Identifiers;
using Game.Progression.Rewards;
using Game.Progression.Store;
using Game.Sdk.Desktop;
using Game.Services.Ads;

namespace Game.Tests.Progression.Store;

public class StoreRowDrawingTests
{
    /// <summary>
    /// Looks the panel up anew on each read, so a wait can poll it; null means that no video is
    /// open.
    /// </summary>
    private static DeviceAdPanel? AdPanel => global::Game.Sdk.Cindral.Instance.DesktopNative!.AdPanel;

    /// <summary>
    /// Takes corner 0 as the lower left and corner 2 as the upper right, which holds for a
    /// rectangle that is not rotated or mirrored.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject obj)
    {
        var corners = new Vector3[4];
        obj.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that just touch do not overlap: spans 0 to 10 and
    /// 10 to 20 fail at 10 &lt; 10.
    /// </summary>
    private static bool Overlap(SceneObject a, SceneObject b)
    {
        var (amin, amax) = Bounds(a);
        var (bmin, bmax) = Bounds(b);
        return amin.X < bmax.X && bmin.X < amax.X && amin.Y < bmax.Y && bmin.Y < amax.Y;
    }

    [Fact]
    public void EveryRowShowsItsPriceAndPacksTheirItemCount()
    {
        using var s = new StoreFixture();
        s.OpenStore();
        var list = StoreFixture.List;
        // The "or" patterns bind before the &&, so the cell type test applies to all three
        // categories. Packs drawn with the pack cell are left out.
        foreach (var product in list.productsData.Where(p => p.category is StoreItemType.Diamonds or StoreItemType.Gold or StoreItemType.Pack && p.storeCellType != CellType.Pack).ToList())
        {
            var row = s.RowOf(p => p == product);
            var button = row.purchaseButtonNormal;
            Assert.True(button.buttonObject!.ActiveInHierarchy);
            if (product.category == StoreItemType.Gold)
            {
                Assert.Equal(product.diamondCost.ToString(), button.currentPrice!.Value);
                Assert.True(row.imagePurchaseWith!.Object.ActiveInHierarchy);
                Assert.False(button.secondText!.Object.ActiveSelf);
            }
            else
            {
                // A product paid with money: the label and the store's price under it.
                Assert.Equal("BUY", button.currentPrice!.Value);
                // The decimal point fits the English the fixture runs in; in German the price has
                // a comma.
                Assert.Matches(@"^\d+\.\d\d USD$", button.secondText!.Value);
                Assert.True(button.secondText.Object.ActiveInHierarchy);
            }
            if (product.pack is { } pack)
                Assert.Equal(GameController.DataSheet!.IAPPacks.GetPackContentCount(pack.id) + "×", row.textAmountBannerValue!.Value);
        }
    }

    [Fact]
    public void APackRowsNameStandsClearOfItsContents()
    {
        using var s = new StoreFixture();
        s.OpenStore();
        var list = StoreFixture.List;
        int index = list.productsData.FindIndex(p => p.storeCellType == CellType.Pack);
        Assert.True(index >= 0, "no pack row");
        list.SnapToCell(index, true);
        s.Host.Step(3);
        var cell = list.scrollList!.ActiveCellViews.Values.OfType<StorePackViewCell>().First();
        var title = cell.productTitleText!.Object;
        Assert.False(string.IsNullOrEmpty(cell.productTitleText.Value));
        // Inactive items are not drawn, so their rectangles must not count as covering the name.
        var items = cell.packContents!.displayInstances.Where(i => i.ActiveInHierarchy).ToList();
        Assert.NotEmpty(items);
        Assert.All(items, item => Assert.False(Overlap(title, item), item.Name + " covers the pack's name"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheOfferWallRowIsNamedAndItsButtonPaysTheVideoReward(bool watch)
    {
        using var s = new StoreFixture();
        s.OpenStore();
        // The video has to be loaded before the row is pressed, or there would be nothing to play.
        Assert.True(s.Host.StepUntil(() => VostrelAds.Instance.rewardAdAvailable.value, 600), "no rewarded video was loaded");
        var row = s.RowOf(p => p.category == StoreItemType.OfferWall);
        Assert.Equal("Free diamonds", row.textProductTitle!.Value);
        Assert.Equal("FREE", row.PriceText);
        Assert.True(row.imagePurchaseWith!.Object.ActiveInHierarchy);
        Assert.NotNull(row.imagePurchaseWith.Sprite);
        Assert.NotNull(row.imageProductType!.Sprite);

        int diamonds = StoreFixture.Save.Currencies.Diamonds;
        // The expected reward is read from the data sheet, so the test follows a change of its
        // amount.
        int reward = GameController.DataSheet!.Rewards.GetById(RewardManager.AdRowMainMenu)!.rewardData.diamondAmount;
        row.OnPurchaseClicked();
        Assert.True(s.Host.StepUntil(() => AdPanel != null, 60), "no video played");
        // Half a second beyond the video's length lets it run out and earn the reward; closing the
        // panel early must earn nothing.
        if (watch) s.Host.StepSeconds(DeviceAdPanel.RewardVideoSeconds + 0.5f);
        else AdPanel!.Close();
        s.Host.Step(5);
        Assert.Equal(diamonds + (watch ? reward : 0), StoreFixture.Save.Currencies.Diamonds);
        Assert.False(row.IsPurchasing);
    }
}
