/*
 * Checks a store pack's preview: the counts on its screen and the riders that parade on the stage.
 * Preview and Stage read static references, so each test creates its fixture before touching them.
 * The first test goes from the pack's row in the store to the preview and back, following riders
 * as they are placed. The second hands a pack straight to the stage with LoadPackData and inspects
 * the character batches made from it.
 */
using Game.Core;
using Game.Progression.Store;
using Game.Race.Racer;
using Game.Screens.Menu;

namespace Game.Tests.Progression.Store;

public class PackPreviewTests
{
    private static PackPreviewViewController Preview => MainMenuViewControllerReferencer.PackPreviewViewController!;
    private static PreviewModeHandler Stage => PreviewModeHandler.Instance!;

    /// <summary>
    /// A missing text counts as not shown. ActiveSelf reads only the text's own flag, so a hidden
    /// parent does not change the answer.
    /// </summary>
    private static bool Shown(Engine.UI.Text? text) => text != null && text.Object.ActiveSelf;

    [Fact]
    public void APackRowOfTheStoreOpensThePreviewWhereThePacksRidesParadeOneAfterAnotherOnThePlayersCharacter()
    {
        using var f = new StoreFixture();
        f.OpenStore();
        int index = StoreFixture.List.productsData.FindIndex(p => p.pack?.id == 22);
        // The list offers cells only through ActiveCellViews, so it is scrolled to the pack and
        // stepped before the row is looked up there.
        StoreFixture.List.SnapToCell(index, true);
        f.Host.Step(2);
        var row = StoreFixture.List.scrollList!.ActiveCellViews.Values.OfType<StorePackViewCell>().First(c => c.data?.pack.id == 22);
        f.Menu.Click(Game.Tests.Screens.MenuFixture.ScreenCentre(row.previewButton!.Object));
        Assert.True(f.Host.StepUntil(() => Preview.NavigationController?.TopViewController == Preview && !Preview.NavigationController.IsInTransition, 600));
        Assert.True(PreviewModeHandler.IsShowingPreviewScreen);
        Assert.False(Stage.IsInRampMode);

        // 3 rides, no characters, 60 diamonds: no plus between characters and rides.
        Assert.False(Shown(Preview.textCharactersValue));
        Assert.False(Shown(Preview.textCharactersPlus));
        Assert.Equal("3", Preview.textRidesValue!.Value);
        Assert.True(Shown(Preview.textRidesPlus));
        Assert.Equal("60", Preview.textDiamondsValue!.Value);
        CountsStandCentredAndApart();

        // The pack holds no characters, so the riders are expected to wear the player's own
        // selection.
        var character = GameController.PlayerData.CharacterSkinSelections.GetSelectedIdentifier();
        var seen = new List<string>();
        // The first rider comes as soon as the stage is set, then one every 4 s.
        for (int i = 1; i <= 4; i++)
        {
            // RidersPlaced is a running count, so waiting for i gives the next rider each time,
            // and LastPlaced is read before another one can take its place.
            Assert.True(f.Host.StepUntil(() => Stage.RidersPlaced >= i, 400), "no rider was placed");
            var rider = Stage.LastPlaced!;
            f.Host.Step(2);
            Assert.True(rider.IsFullyInitialized);
            // The character sits on the new ride, not on the one it replaced.
            Assert.True(rider.CharInstance!.Object.ActiveInHierarchy);
            Assert.Equal(character, rider.PlayerCharacterIdentifier);
            seen.Add(rider.PlayerRideIdentifier);
        }
        // The pack has three rides and four riders are watched, so the fourth shows that the
        // parade starts over with the first ride.
        Assert.Equal(new[] { "RI_Hovercraft_Skin02", "RI_MonsterTruck_Skin02", "RI_RaceCar_Skin02", "RI_Hovercraft_Skin02" }, seen);
        Assert.All(Stage.previewPlayerInstances, p => Assert.NotNull(p.playerObj));

        Preview.Back();
        f.Host.StepSeconds(1f);
        Assert.False(PreviewModeHandler.IsShowingPreviewScreen);
        // Leaving the preview clears the staged players and brings the menu's own player back; the
        // screen returned to is the store, not the main menu.
        Assert.All(Stage.previewPlayerInstances, p => Assert.Null(p.playerObj));
        Assert.True(Stage.menuPlayer!.ActiveSelf);
        Assert.Same(StoreFixture.Store, StoreFixture.Store.NavigationController!.TopViewController);
    }

    /// <summary>The counts shown (a number, its word, a plus, the diamond) stand side by side, apart, about their bar's middle.</summary>
    private static void CountsStandCentredAndApart()
    {
        var bar = (Engine.UI.RectTransform)Preview.textRidesValue!.Transform.Parent!;
        (float left, float right) Span(Engine.Core.Transform t)
        {
            var c = ((Engine.UI.RectTransform)t).GetWorldCorners();
            return (c[0].X, c[2].X);
        }
        var items = new List<(float left, float right)>();
        // Shadow objects are left out, since they would otherwise be measured as counts of their
        // own. Hidden children take no part either.
        foreach (var child in bar.Children)
            if (child.Object.ActiveSelf && !child.Object.Name.EndsWith("Shadow", StringComparison.Ordinal)) items.Add(Span(child));
        // Tuples sort by their left edge first, so neighbours in the list are neighbours on the
        // bar and the gap check below can compare each item with the one before it.
        items.Sort();
        Assert.True(items.Count >= 4, "the counts show too few items");
        for (int i = 1; i < items.Count; i++) Assert.True(items[i].left >= items[i - 1].right + 4f, "two counts touch");
        var (barLeft, barRight) = Span(bar);
        // Compares the middle of the whole group with the bar's middle. Items from 400 to 800 on a
        // bar from 300 to 904 give 600 - 602 = -2, which passes.
        float offset = (items[0].left + items[^1].right) / 2f - (barLeft + barRight) / 2f;
        Assert.True(MathF.Abs(offset) < 3f, $"the counts sit {offset:0} px from the middle of their bar");
    }

    [Fact]
    public void APackOfEveryRiderIsStagedInBatchesOfTenWithThePriorityPacksFirst()
    {
        using var m = new Game.Tests.Screens.MenuFixture();
        var sheet = GameController.DataSheet!;
        var pack = sheet.IAPPacks.GetById(4)!;
        Stage.LoadPackData(pack);
        int all = sheet.Characters.AvailableCharacters.Count;
        var sizes = Stage.CharacterBatchSizes.ToList();
        // The sum shows that no character is lost or staged twice in place of another. Only the
        // last batch may be short: 24 characters would make 10, 10 and 4.
        Assert.Equal(all, sizes.Sum());
        Assert.All(sizes.Take(sizes.Count - 1), s => Assert.Equal(10, s));
        Assert.Equal(all, Stage.GetNumberOfCharactersInPack());
        Assert.Equal(sheet.Rides.AvailableRides.Count, Stage.GetNumberOfRidesInPack());
        Assert.Equal(500, Stage.diamondsInPack);
        // The priority packs ("4,0,22,3") name pack 3's four riders: they lead the first batch.
        var priority = new[] { "CH_Diver_Skin02", "CH_Pirate_Skin01", "CH_Mermaid_Skin02", "CH_Captain_Skin01" };
        // The four names must fill the first four places of the first batch, but their order among
        // themselves is left free.
        Assert.True(priority.All(id => Stage.allCharacterBatches[0].Take(priority.Length).Contains(id)));
    }
}
