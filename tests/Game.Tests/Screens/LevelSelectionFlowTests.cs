/*
 * Drives the world map screen as a player would and checks where each action leads. A MenuFixture
 * boots the menu on a prepared save, OpenMap brings up the map, and a node is tapped by snapping
 * the camera to it, stepping a frame and clicking its screen position. Screens change over several
 * frames, so the tests step until the expected screen is on top with its transition finished, or
 * fail at a frame limit. Results are read from the navigation stack, the map's selection and the
 * player's save, which are reached through static members of the running game.
 */
using Engine.Core;
using Game.Core;
using Game.Data.Levels;
using Game.Data.Player;
using Game.Progression.Rewards;
using Game.Screens.Menu;
using Game.Screens.Menu.WorldMap;
using Game.Services.Promo;

namespace Game.Tests.Screens;

/// <summary>The level selection over the map: its level-editor node, star-gate popup, pack tease, store token and bottom bar.</summary>
public class LevelSelectionFlowTests
{
    /// <summary>
    /// Looked up on each use, because the main menu belongs to the fixture that is currently
    /// running.
    /// </summary>
    private static Game.UIKit.QPGUI.QPNavigationController Nav => MenuFixture.MainMenu!.NavigationController!;

    /// <summary>
    /// Being on top is not enough: the transition must have ended too, so the next input meets a
    /// settled screen. A null screen would match an empty stack, so the argument must already be
    /// resolved.
    /// </summary>
    private static bool IsTop(Game.UIKit.QPGUI.QPViewController? screen) => Nav.TopViewController == screen && !Nav.IsInTransition;

    [Fact]
    public void TheLevelEditorNodeIsLastOnTheMapAndOpensThePromotionWhileTheEditorIsLocked()
    {
        using var m = new MenuFixture(save => save.LevelEditorModel.isUnlocked = false);
        var map = MenuFixture.Map;
        var arena = map.GetWorldArenaNode();
        Assert.IsType<WorldArenaNode>(arena);
        // The editor's node takes the identifier after the last level. With 50 levels it would be
        // 51, so level numbers can still be used directly as node identifiers.
        Assert.Same(map.Nodes[^1], arena);
        // The levels keep their numbers: the editor's node comes after the last level.
        Assert.Equal(GameController.DataSheet!.Levels.levels.Count + 1, arena!.Identifier);
        Assert.Equal(NodeState.Locked, arena.GeometryObject!.GetNodeState());
        Assert.False(arena.AllowSelect);
        // The marker stands on the level at which the editor unlocks.
        int unlockLevel = GameController.DataSheet.Settings.GetInt(Game.Data.Settings.DataSettingIdentifier.LevelEditorUnlockLevel);
        Assert.Equal(map.GetWorldNode(unlockLevel)!.Transform.Position, map.levelEditorIndicator!.Transform.Position);

        m.OpenMap();
        Assert.True(map.levelEditorIndicator.ActiveInHierarchy);
        // The node has to be in view to be tapped. The step comes before NodeOnScreen so that the
        // point is worked out with the camera at its new place.
        WorldCamera.Instance!.SnapToLocation(WorldCamera.Instance.PositionFor(arena.Transform.Position));
        m.Host.Step();
        m.Click(MenuFixture.NodeOnScreen(arena));
        Assert.Same(arena, map.LastClickedNode);
        Assert.True(m.Host.StepUntil(() => IsTop(MainMenuViewControllerReferencer.LevelEditorPromoViewController), 600), "the editor's promotion did not show");
        Assert.True(PromoScreenShower.IsShowingPromo);
        // A tap on the locked node is recorded as the last click and opens the promotion, but it
        // must change neither the map's selection nor the flag in the save.
        Assert.NotSame(arena, map.SelectedNode);
        Assert.False(GameController.PlayerData.LevelEditorModel.isSelected);
    }

    [Fact]
    public void AnUnlockedEditorNodeIsJumpedToOpensTheLevelCreatorAndIsShownFirstNextTime()
    {
        using var m = new MenuFixture(save => save.LevelEditorModel.isUnlocked = true);
        var map = MenuFixture.Map;
        var arena = map.GetWorldArenaNode()!;
        Assert.Equal(NodeState.Unlocked, arena.GeometryObject!.GetNodeState());
        m.OpenMap();
        Assert.False(map.levelEditorIndicator!.ActiveSelf);
        WorldCamera.Instance!.SnapToLocation(WorldCamera.Instance.PositionFor(arena.Transform.Position));
        m.Host.Step();
        m.Click(MenuFixture.NodeOnScreen(arena));
        // The flag in the save is set by the tap itself, before the creator opens. It is what
        // makes the map choose the editor's node on the next visit.
        Assert.True(GameController.PlayerData.LevelEditorModel.isSelected);
        Assert.Same(arena, map.SelectedNode);
        var create = MainMenuViewControllerReferencer.CreateLevelViewController;
        Assert.True(m.Host.StepUntil(() => IsTop(create), 900), "the level creator did not open; top " + Nav.TopViewController?.Name);
        // By the time the creator is on top the avatar has arrived, so its position equals the
        // node's exactly.
        Assert.Equal(arena.Transform.Position, WorldAvatar.Instance!.Transform.Position);

        // Back on the map, the avatar starts on the editor's node; a tap on a level moves it back.
        Assert.Equal(arena.Identifier, map.LevelToSelect);
        // The editor's node is no real level, so the visual level stays on the last one:
        // identifier 51 gives level 50.
        Assert.Equal(arena.Identifier - 1, map.VisualLevel);
        Nav.PopViewController(true);
        Assert.True(m.Host.StepUntil(() => IsTop(MenuFixture.LevelSelection), 600));
        // The selection and the avatar are read a little after the map is back on top, leaving
        // time for its automatic selection to run.
        m.Host.StepSeconds(0.6f);
        Assert.Same(arena, map.SelectedNode);
        Assert.Equal(arena.Transform.Position, WorldAvatar.Instance.Transform.Position);
        var first = map.GetWorldNode(1)!;
        WorldCamera.Instance.SnapToLocation(WorldCamera.Instance.PositionFor(first.Transform.Position));
        m.Host.Step();
        m.Click(MenuFixture.NodeOnScreen(first));
        // Picking an ordinary level has to clear the flag, otherwise LevelToSelect would keep
        // returning the editor's node instead of 1.
        Assert.False(GameController.PlayerData.LevelEditorModel.isSelected);
        Assert.Equal(1, map.LevelToSelect);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBottomBarsEditorButtonCountsTheClickAndLeadsByTheLock(bool unlocked)
    {
        using var m = new MenuFixture(save => save.LevelEditorModel.isUnlocked = unlocked);
        m.OpenMap();
        // Counted after the map has opened, so button events from the way there are skipped.
        // Single then fails both when the click is not logged and when it is logged twice.
        int before = Engine.Platform.Analytics.Current!.Events.Count;
        m.ClickButton(MenuFixture.LevelSelection!, "BottomBar/ButtonLevelEditor");
        var click = Engine.Platform.Analytics.Current.Events.Skip(before).Single(e => e.Name == "KZ_clickedMainMenuButton");
        Assert.Equal("Level Editor", click["Button"]);
        // The cast gives both branches a common type, which the conditional needs because the two
        // controllers have different classes.
        var expected = unlocked ? MainMenuViewControllerReferencer.CreateLevelViewController : (Game.UIKit.QPGUI.QPViewController?)MainMenuViewControllerReferencer.LevelEditorPromoViewController;
        Assert.True(m.Host.StepUntil(() => IsTop(expected), 900), "top " + Nav.TopViewController?.Name);
    }

    [Fact]
    public void TapsAndAutomaticSelectionsWaitWhileARewardScreenShows()
    {
        using var m = new MenuFixture();
        // Level 3 is unlocked so that a lock cannot be the reason the selection is refused; only
        // the reward screen is left to block it.
        for (int id = 1; id <= 3; id++) LevelModel.GetRecord(id).Unlock();
        m.OpenMap();
        var map = MenuFixture.Map;
        var before = map.SelectedNode;
        RewardManager.Reward(RewardSource.IAP, new Game.Data.Rewards.DataReward { goldAmount = 100 }, "Test");
        Assert.True(m.Host.StepUntil(() => RewardManager.Instance!.RewardScreenIsShowing, 300), "no reward screen showed");
        // Select is called directly, without a tap, so the block is shown to sit in the selection
        // itself and to cover automatic selections. The avatar must not set off either.
        map.Select(map.GetWorldNode(3)!, false);
        Assert.Same(before, map.SelectedNode);
        Assert.False(WorldAvatar.Instance!.animating);
    }

    [Fact]
    public void TheStarGatePopupSaysHowManyStarsOpenTheTappedGate()
    {
        using var m = new MenuFixture();
        // Unlocking every level up to 13 takes the ordinary lock out of the way, leaving the
        // missing stars as what closes the gate. The nodes are refreshed because the records
        // change after the map was built.
        for (int id = 1; id <= 13; id++) LevelModel.GetRecord(id).Unlock();
        MenuFixture.Map.RefreshNodes();
        m.OpenMap();
        var node = MenuFixture.Map.GetWorldNode(13)!;
        Assert.True(node.StarLocked);
        WorldCamera.Instance!.SnapToLocation(WorldCamera.Instance.PositionFor(node.Transform.Position));
        m.Host.Step();
        m.Click(MenuFixture.NodeOnScreen(node));
        Assert.True(m.Host.StepUntil(() => PopupController.Instance!.ActiveIdentifier == PopupUtil.POPUP_LEVEL_STARLOCKED, 120));
        var popup = SceneObject.FindFirstOfType<PopupViewControllerStarGate>(includeInactive: true)!;
        int required = GameController.DataSheet!.Levels.GetLevelById(13)!.starRequirement;
        // The text is the gate's whole requirement from the sheet. If level 13 asks for 20 stars,
        // it reads 20.
        Assert.Equal(required.ToString(), popup.starsRemainingText!.Value);
        Assert.True(popup.starsRemainingText.Object.ActiveInHierarchy);
    }

    public static TheoryData<bool, int> Teases => new()
    {
        // female character -> the pack the tease offers (the sheet's 2302 for girls, 2301 for boys)
        { false, 1 },
        { true, 2 },
    };

    /// <summary>
    /// The tease is checked on two visits to the map: the first must show the pack and start the
    /// cooldown, the second must show nothing while that cooldown runs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Teases))]
    public void TheMapTeasesThePackOfTheCharactersSexOncePerCooldown(bool female, int pack)
    {
        using var m = new MenuFixture(save =>
        {
            save.CanShowPopups = true;
            // Only the female case sets a skin; the other relies on the character the prepared
            // save already has.
            if (female) save.CharacterSkinSelections.mainSelectedSkin = new PlayerSkinSelection("CH_Lifeguard_Skin01");
        });
        // No starter pack may be on offer here, so the pack that appears is the one chosen by the
        // character.
        Assert.False(GameController.DataSheet!.IAPPacks.TryGetStarterPack(out _));
        var popup = MainMenuViewControllerReferencer.IAPPackView!;
        m.OpenMap();
        Assert.True(m.Host.StepUntil(() => popup.IsShowing, 120), "no tease");
        Assert.Equal(pack, popup.PackId);
        var cooldowns = GameController.PlayerData.CooldownTimes;
        Assert.True(cooldowns.GetTimeLeftInSecondsOnCooldown(LevelSelectionViewController.WorldmapTeaseCooldown) > 0);

        // Shown again before the cooldown has run out: no second tease.
        popup.OnCloseRequest();
        m.Host.StepSeconds(0.5f);
        // Going back to the main menu and opening the map again repeats the entry that triggered
        // the tease. Staying on the map would not test the cooldown.
        MenuFixture.LevelSelection!.OnExternalBackButtonClick();
        Assert.True(m.Host.StepUntil(() => IsTop(MenuFixture.MainMenu), 600));
        m.OpenMap();
        m.Host.StepSeconds(1f);
        Assert.False(popup.IsShowing);
    }

    [Fact]
    public void AStoreTokenLeftForTheMapOpensTheStoreOverIt()
    {
        using var m = new MenuFixture();
        // The token has to be in the save before the map is pushed, as it is acted on when the map
        // comes up.
        GameController.PlayerData.navigateToToken = NavigateToType.Store;
        Nav.PushViewController(MenuFixture.LevelSelection, true);
        var store = MainMenuViewControllerReferencer.StoreViewController;
        Assert.True(m.Host.StepUntil(() => IsTop(store), 900), "the store did not open; top " + Nav.TopViewController?.Name);
        // The token is used up once it has been followed, so the next visit to the map does not
        // open the store again.
        Assert.Equal(NavigateToType.None, GameController.PlayerData.navigateToToken);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LackingDiamondsOnTheMapOffersTheRunningDiamondOfferElseTheDiamondPopup(bool offerRuns)
    {
        using var m = new MenuFixture(save =>
        {
            // Starting the tease cooldown in advance keeps the pack tease from appearing over the
            // popups under test.
            save.CooldownTimes.SetCooldownUtcNow(LevelSelectionViewController.WorldmapTeaseCooldown);
            // Here a cooldown means the opposite of a wait: the diamond offer counts as running
            // for as long as its key is on cooldown.
            if (offerRuns) save.CooldownTimes.SetCooldownUtcNow(LevelSelectionViewController.LimitedOfferDiamondsKey);
        });
        m.OpenMap();
        MenuFixture.LevelSelection!.OnGoToStoreDiamonds(500);
        m.Host.StepSeconds(0.5f);
        var offer = MainMenuViewControllerReferencer.IAPStoreView!;
        Assert.Equal(offerRuns, offer.IsShowing);
        if (offerRuns) Assert.Equal("com.kelvanzorra.bz.diamonds.250", offer.Product!.iap);
        // Exactly one of the two may show, so the expected values are each other's opposite.
        Assert.Equal(!offerRuns, MainMenuViewControllerReferencer.InstantCurrencyBuyPopup!.IsShowing);
    }

    [Fact]
    public void TheBottomBarAndThePackWidgetShowWithTheMapAndLeaveWithIt()
    {
        // The tease is held back by its cooldown, so nothing covers the bar and the widget while
        // they are checked.
        using var m = new MenuFixture(save => save.CooldownTimes.SetCooldownUtcNow(LevelSelectionViewController.WorldmapTeaseCooldown));
        for (int id = 1; id <= 2; id++) LevelModel.GetRecord(id).Unlock();
        m.OpenMap();
        var screen = MenuFixture.LevelSelection!;
        var bar = screen.Transform.Find("BottomBar")!.Object.GetComponent<Engine.UI.CanvasGroup>()!;
        m.Host.StepSeconds(0.5f);
        Assert.Equal(1f, bar.Alpha, 2);
        Assert.True(screen.packContentsDisplay!.isVisible.value);

        // A tapped level opens the ride selection: the bar fades out, the widget hides, the map stays up until the push.
        screen.OnPlayButtonClick();
        Assert.True(m.Host.StepUntil(() => IsTop(MainMenuViewControllerReferencer.SelectionViewController), 600));
        Assert.False(screen.packContentsDisplay.isVisible.value);
        // Checked only after the ride selection has finished its transition, since the map is
        // still up while the bar fades.
        Assert.False(GameController.Instance!.IsShowingWorldMap);
        Assert.Equal(0f, bar.Alpha, 2);
    }
}
