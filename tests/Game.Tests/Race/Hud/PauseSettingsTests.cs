/*
 * Opens the settings from the pause screen of a running campaign race, changes the music volume
 * and returns to the race. Input goes through the host's mouse and keyboard, so the buttons, the
 * back key and the navigation stack are tested together. After each action the test waits for the
 * expected top screen and for transitions to end before it acts again.
 */
using Game.Core;
using Game.Race.Controller;
using Game.Screens.Race;
using Game.Tests.Race.Racing;
using Game.Tests.Screens;

namespace Game.Tests.Race.Hud;

/// <summary>The settings opened from the pause screen over a paused campaign race, and the way back.</summary>
public sealed class PauseSettingsTests : IDisposable
{
    private readonly RaceFixture race = new();

    public void Dispose() => race.Dispose();

    /// <summary>
    /// Looked up through the manager on each use, so it needs a started level.
    /// </summary>
    private static GameHUDViewController Hud => RaceFixture.Manager.gameHUDViewController!;

    /// <summary>
    /// Moves, presses and releases in separate frames, so that the UI sees each change by itself.
    /// The check for a visible object comes first, because a click on a hidden one would only show
    /// up later as a timeout.
    /// </summary>
    private void Click(Engine.Core.SceneObject obj)
    {
        var host = race.b.Host;
        Assert.True(obj.ActiveInHierarchy, obj.Name + " is hidden");
        host.Input.MoveMouse(MenuFixture.ScreenCentre(obj));
        host.Step();
        host.Input.MouseDown();
        host.Step();
        host.Input.MouseUp();
        host.Step();
    }

    [Theory]
    [InlineData("button")]
    [InlineData("back key")]
    public void TheSettingsOpenOverThePausedRaceAndLeadBackToThePauseScreen(string back)
    {
        race.StartLevel(1);
        var host = race.b.Host;
        var nav = Hud.NavigationController!;
        var pause = Hud.pauseViewController!;
        host.Input.Tap(Engine.Input.Key.Escape);
        Assert.True(host.StepUntil(() => pause.isShowing && nav.TopViewController == pause && !nav.IsInTransition, 300), "the race did not pause");
        // The wallet at the top shows the player's balances.
        var wallet = pause.Transform.Find("Wallet")!.Object.GetComponent<Game.Screens.Menu.PlayerCurrencyIndicator>()!;
        Assert.Equal(GameController.PlayerData.Currencies.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture), wallet.goldText!.Value);
        Assert.Equal(GameController.PlayerData.Currencies.Diamonds.ToString(System.Globalization.CultureInfo.InvariantCulture), wallet.diamondText!.Value);

        Click(pause.Transform.Find("Card/MenuNormal/SettingsButton")!.Object);
        var settings = pause.settingsViewController!;
        Assert.True(host.StepUntil(() => nav.TopViewController == settings && !nav.IsInTransition, 300), "the settings did not open");
        Assert.True(settings.backButton!.ActiveInHierarchy, "the settings over a race have no back button of their own");
        // The pause screen's object is switched off under the settings, yet the game must stay
        // paused: the pause may not hang on that object being active.
        Assert.False(pause.Object.ActiveSelf);
        Assert.True(GameController.IsPaused);
        Assert.Equal(GameState.Paused, RaceFixture.Manager.GameState);
        // A setting changed here is kept.
        settings.sliderMusic!.Value = 0.25f;
        Assert.Equal(0.25f, GameController.PlayerData.musicVolume, 3);

        // Both ways back must go a single step, to the pause screen. The same Escape key that
        // paused the race must not resume it from here.
        if (back == "button") Click(settings.backButton);
        else host.Input.Tap(Engine.Input.Key.Escape);
        Assert.True(host.StepUntil(() => nav.TopViewController == pause && pause.isShowing && !nav.IsInTransition, 300), "the pause screen did not come back");
        Assert.True(GameController.IsPaused, "leaving the settings started the race");
        Assert.True(pause.menuNormal!.ActiveSelf);

        Click(pause.Transform.Find("Card/MenuNormal/ContinueButton")!.Object);
        // The race counts as resumed when its state is Playing and the HUD is the top screen
        // again.
        Assert.True(host.StepUntil(() => RaceFixture.Manager.GameState == GameState.Playing && nav.TopViewController == Hud, 600), "the race did not go on");
    }
}
