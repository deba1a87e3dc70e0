/*
 * Exercises the menu's top bar against a loaded save: the balance and level texts, the add and
 * back buttons, the slide in and out, and two relatives of the bar, the tab menu and the currency
 * indicator. The bar tests build the nested fixture, which joins the view to a navigation stack
 * and a store screen, then call the view's click and show methods directly. Frames pass only when
 * a test steps the host, so a check without a step before it demands an immediate effect.
 * GameController.PlayerData and the static members of PlayerStatsView are shared state, reached
 * through the running host.
 */
using System.Numerics;
using Content.Scenes;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Identifiers;
using Game.Progression.Store;
using Game.Screens.Menu;
using Game.Tests.Data;
using Game.UIKit;
using Game.UIKit.QPGUI;

namespace Game.Tests.Screens;

public class TopBarTests
{
    /// <summary>A menu canvas with the content's top bar, a navigation stack and a store screen.</summary>
    private sealed class Bar : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the host and its save exist by
        /// the time the constructor writes the tutorial flag.
        /// </summary>
        public readonly GameTestHost Data = new();
        public readonly PlayerStatsView View;
        public readonly QPNavigationController Nav;
        public readonly StoreViewController Store;

        /// <summary>
        /// Pass false for a player still in the tutorial. The flag is written before the view is
        /// built, so the view meets it from its first frame.
        /// </summary>
        public Bar(bool tutorialDone = true)
        {
            GameController.PlayerData.didPlayTutorial = tutorialDone;
            var canvas = UiBuilder.ScreenCanvas("MenuCanvas", 0);
            canvas.AddComponent<QPGraphicRaycaster>();
            var root = Screen(canvas, "MainMenu");
            // The helper returns the base type, so the store is cast back here. A failed cast
            // stops the set-up instead of leaving a null store for a later test to trip over.
            Store = Screen(canvas, "Store", store: true) as StoreViewController ?? throw new InvalidOperationException();
            var navObject = new SceneObject("Nav");
            navObject.Transform.SetParent(canvas.Transform, false);
            Nav = navObject.AddComponent<QPNavigationController>();
            Nav.rootViewController = root;
            PlayerStatsView view = null!;
            // The callback has to run before Deferred returns, because the next statement stores
            // its result. The null placeholder only satisfies the compiler.
            World.Current.Deferred(() => view = TopBarBuilder.Build(canvas)); // built as a scene builds it
            View = view;
            View.navController = Nav;
            View.storeViewController = Store;
            // Navigation and store are linked before these first frames, so whatever the view does
            // in them can already reach both.
            Data.Host.Step(2);
        }

        /// <summary>
        /// The store starts inactive, because the navigation is expected to bring it up. The root
        /// screen stays active as the one the stack starts from.
        /// </summary>
        private static QPViewController Screen(SceneObject canvas, string name, bool store = false)
        {
            var obj = UiBuilder.Child(canvas, name, Vector2.Zero, Vector2.One, Vector2.Zero);
            obj.AddComponent<CanvasGroup>();
            QPViewController screen = store ? obj.AddComponent<StoreViewController>() : obj.AddComponent<QPViewController>();
            if (store) obj.SetActive(false);
            return screen;
        }

        public void Dispose() => Data.Dispose();
    }

    /// <summary>
    /// No frame is stepped between a change to the save and its check, so the view has to update
    /// its texts within the call that changes the save. Automatic saving is turned off for the
    /// currency changes, as only the values in memory matter here.
    /// </summary>
    [Fact]
    public void TheBalancesAndLevelFollowTheSave()
    {
        using var bar = new Bar();
        var save = GameController.PlayerData;
        Assert.Equal(save.Currencies.Gold.ToString(), bar.View.textGoldAmount!.Value);
        Assert.Equal(save.Currencies.Diamonds.ToString(), bar.View.textDiamondAmount!.Value);

        save.Currencies.AddGold(1234, "Test", "Top bar", saveAutomatically: false);
        save.Currencies.AddDiamonds(56, "Test", "Top bar", saveAutomatically: false);
        Assert.Equal(save.Currencies.Gold.ToString(), bar.View.textGoldAmount.Value);
        Assert.Equal(save.Currencies.Diamonds.ToString(), bar.View.textDiamondAmount.Value);

        save.Experience.AddExperience(40);
        Assert.Equal(save.Experience.PlayerLevel.ToString(), bar.View.textLevelNumber!.Value);
        // The fill is compared to four decimal places, since it is a fraction and not a whole
        // number.
        Assert.Equal(save.Experience.NextLevelProgress, bar.View.progressBarFiller!.FillAmount, 4);

        // An inactive bar must not follow the save. One more gold is enough to make the stale text
        // differ, and reactivating the bar has to read the balance again, with no further change
        // to prompt it.
        bar.View.Object.SetActive(false);
        save.Currencies.AddGold(1, "Test", "Top bar", saveAutomatically: false);
        Assert.NotEqual(save.Currencies.Gold.ToString(), bar.View.textGoldAmount.Value);
        bar.View.Object.SetActive(true);
        Assert.Equal(save.Currencies.Gold.ToString(), bar.View.textGoldAmount.Value);
    }

    /// <summary>
    /// The two buttons take different paths. With the store closed, a click pushes it and leaves
    /// the category in AutoNavigateTo for the store to use. With the store on top, a click goes
    /// straight to NavigatedTo, and the stack count stays at 1 because nothing is pushed again.
    /// </summary>
    [Fact]
    public void TheAddButtonsOpenTheStoreAtTheirCategoryOrScrollItWhenItIsUp()
    {
        using var bar = new Bar();
        bar.View.OnGoldAddButtonClick();
        // The push is animated, so the test waits for the transition to end, giving up after 300
        // frames.
        Assert.True(bar.Data.Host.StepUntil(() => !bar.Nav.IsInTransition, 300));
        Assert.Same(bar.Store, bar.Nav.LocalTopViewController);
        Assert.Equal(StoreItemType.Gold, bar.Store.AutoNavigateTo);

        bar.View.OnDiamondAddButtonClick();
        Assert.Equal(StoreItemType.Diamonds, bar.Store.NavigatedTo);
        Assert.Equal(1, bar.Nav.NavigationStackCount);
    }

    [Fact]
    public void DuringTheTutorialTheAddAndBackButtonsDoNothing()
    {
        using var bar = new Bar(tutorialDone: false);
        int backs = 0;
        // A back action is registered on purpose: without one, a count of zero would prove nothing
        // about the tutorial lock.
        PlayerStatsView.SetBackAction(() => backs++);
        bar.View.OnGoldAddButtonClick();
        bar.View.OnButtonBackClick();
        // Thirty frames leave time for a delayed reaction to show itself before the checks.
        bar.Data.Host.Step(30);
        Assert.Equal(0, backs);
        Assert.Null(bar.Store.AutoNavigateTo);
    }

    /// <summary>
    /// Clearing works only for the action that is currently held. Of the three clicks, the first
    /// finds no action, the second runs "second" because clearing "first" changed nothing, and the
    /// third comes after the real clear, so the list holds one entry.
    /// </summary>
    [Fact]
    public void TheBackActionBelongsToTheNewestScreenThatSetIt()
    {
        using var bar = new Bar();
        var ran = new List<string>();
        Action first = () => ran.Add("first"), second = () => ran.Add("second");
        bar.View.OnButtonBackClick(); // nobody holds the back action: nothing
        PlayerStatsView.SetBackAction(first);
        PlayerStatsView.SetBackAction(second);
        PlayerStatsView.ClearBackAction(first); // the older screen disappears: the newer action stays
        bar.View.OnButtonBackClick();
        PlayerStatsView.ClearBackAction(second);
        bar.View.OnButtonBackClick();
        Assert.Equal(new[] { "second" }, ran);
    }

    /// <summary>
    /// The bar rests at Y -48 when shown and at 60 when hidden. Reactivating it is not enough to
    /// slide it back: it waits until CanPlayTransition is set, then resets that flag itself, so one
    /// permission pays for one slide. Each wait of 0.6 seconds outlasts the slide.
    /// </summary>
    [Fact]
    public void TheBarSlidesOutAndItsSlideInWaitsForPermissionThenPlaysOnce()
    {
        using var bar = new Bar();
        var rect = bar.View.GetComponent<Engine.UI.RectTransform>()!;
        bar.View.HidePlayerStats();
        bar.Data.Host.StepSeconds(0.6f);
        Assert.Equal(60f, rect.AnchoredPosition.Y, 1);
        Assert.False(bar.View.ShouldShowStats);

        bar.View.Object.SetActive(false);
        bar.View.Object.SetActive(true);
        bar.Data.Host.StepSeconds(0.6f);
        Assert.Equal(60f, rect.AnchoredPosition.Y, 1); // no permission yet
        PlayerStatsView.CanPlayTransition = true;
        bar.Data.Host.StepSeconds(0.6f);
        Assert.False(PlayerStatsView.CanPlayTransition);
        Assert.Equal(-48f, rect.AnchoredPosition.Y, 1);

        // The second call finds the bar already shown and must leave that state as it is.
        bar.View.ShowPlayerStats();
        bar.View.ShowPlayerStats();
        Assert.True(bar.View.ShouldShowStats);
    }

    /// <summary>
    /// The state is read with no frame stepped after each call, so it has to switch at once and
    /// cannot wait for a fade to end.
    /// </summary>
    [Fact]
    public void TheBackButtonsShownStateIsItsRaycastBlocking()
    {
        using var bar = new Bar();
        bar.View.HideBackButton();
        Assert.False(bar.View.IsShowingBackButton());
        bar.View.ShowBackButton();
        Assert.True(bar.View.IsShowingBackButton());
    }

    /// <summary>
    /// With disableSelected, the chosen tab's image goes off and the previous one comes back:
    /// selecting 0 then 2 ends with only image 2 off. That row also raises two events, so a new
    /// menu does not count tab 0 as already selected. Repeating tab 1 raises a second event only
    /// with alwaysRaiseEvent.
    /// </summary>
    public static TheoryData<bool, bool, int[], int, bool[]> Selections => new()
    {
        // disableSelected, alwaysRaiseEvent, selections, events raised, images active after (tab 0..2)
        { true, false, new[] { 1 }, 1, new[] { true, false, true } },
        { true, false, new[] { 1, 1 }, 1, new[] { true, false, true } },
        { true, true, new[] { 1, 1 }, 2, new[] { true, false, true } },
        { true, false, new[] { 0, 2 }, 2, new[] { true, true, false } },
        { false, false, new[] { 2 }, 1, new[] { true, true, true } },
    };

    [Theory, MemberData(nameof(Selections))]
    public void TabBarSelection(bool disableSelected, bool alwaysRaise, int[] selections, int events, bool[] imagesActive)
    {
        using var data = new GameTestHost(loadData: true);
        var obj = new SceneObject("Tabs");
        var tabs = obj.AddComponent<TabBarMenuHandler>();
        tabs.disableSelected = disableSelected;
        tabs.alwaysRaiseEvent = alwaysRaise;
        // Bare objects serve as images, since only their active flag is checked. They start
        // active, which is why the row without disableSelected expects three times true.
        for (int i = 0; i < 3; i++) tabs.selectionList.Add(new TabBarMenuHandler.TabBarObject { selectedImage = new SceneObject("Image" + i) });
        var raised = new List<int>();
        tabs.onTabBarSelectionChanged += raised.Add;
        foreach (var index in selections) tabs.Select(index);
        Assert.Equal(events, raised.Count);
        Assert.Equal(selections[^1], tabs.CurrentSelectedIndex);
        Assert.Equal(imagesActive, tabs.selectionList.Select(t => t.selectedImage!.ActiveSelf));
    }

    [Fact]
    public void TheCurrencyIndicatorShowsTheSavedBalancesAndFollowsThem()
    {
        using var data = new GameTestHost(loadData: true);
        var obj = new SceneObject("Indicator");
        // The object is kept inactive until both text fields are assigned, so that its activation
        // finds them and can fill in the balances.
        obj.SetActive(false);
        var indicator = obj.AddComponent<PlayerCurrencyIndicator>();
        indicator.goldText = new SceneObject("Gold").AddComponent<Text>();
        indicator.diamondText = new SceneObject("Diamonds").AddComponent<Text>();
        obj.SetActive(true);
        var wallet = GameController.PlayerData.Currencies;
        Assert.Equal(wallet.Gold.ToString(), indicator.goldText.Value);
        wallet.AddDiamonds(7, "Test", "Indicator", saveAutomatically: false);
        Assert.Equal(wallet.Diamonds.ToString(), indicator.diamondText.Value);
    }
}
