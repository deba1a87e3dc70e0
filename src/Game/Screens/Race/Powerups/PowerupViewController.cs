using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Singletons;
using Game.Core.Utilities;
using Game.Data.Levels;
using Game.Data.Player;
using Game.Progression;
using Game.Progression.Store;
using Game.Sdk;
using Game.Services.Ads;
using Game.Services.Analytics;
using Game.UIKit.QPGUI;
using Game.Progression.Tutorials;

namespace Game.Screens.Race.Powerups;

/// <summary>
/// The powerup choice before a race: one slot per powerup, the player's balances, the level's best time and
/// the start button, which starts the race. The HUD holds one for normal races and one for the daily modes.
/// </summary>
public sealed class PowerupViewController : QPViewController, IStartChainScreen
{
    public const float BannerHideAgainSeconds = 2f;

    [NotCopied] public Action? onPowerupSelectedCallback;
    public Text? textPlayerDiamondsValue, textPlayerGoldValue, textHighscore;
    public SceneObject? highscoreRootObj, inputblockingBlackOverlay;
    [NotCopied] public bool ignoreInput;
    [NotCopied] private bool leaving;

    private PlayerCurrencyModel.OnUserCurrencyUpdateHandler? onCurrency;

    public Action? OnClosedCallback
    {
        get => onPowerupSelectedCallback;
        set => onPowerupSelectedCallback = value;
    }

    /// <summary>The screen and its slots take presses: on top of an idle navigation controller and not left yet.</summary>
    public bool AcceptsInput => !ignoreInput && !leaving && NavigationController is { IsInTransition: false } nav && nav.TopViewController == this;

    protected override void OnEnabled()
    {
        onCurrency ??= (gold, diamonds) => WriteBalances(gold, diamonds);
        PlayerCurrencyModel.onUserCurrencyDataUpdated += onCurrency;
    }

    protected override void OnDisabled()
    {
        if (onCurrency != null) PlayerCurrencyModel.onUserCurrencyDataUpdated -= onCurrency;
    }

    public override void ViewWillAppear()
    {
        leaving = false;
        SetInputState(false);
        if (Tutorial.Step == 13) Tutorial.ShowStep("step_14", 14);
        VostrelAds.Instance.ShowBanner(CindralImplementationBase.BannerPosition.BOTTOM, CindralImplementationBase.BannerAdSize.SMART_BANNER);
        var currencies = GameController.PlayerData.Currencies;
        WriteBalances(currencies.Gold, currencies.Diamonds);
        bool finished = LevelModel.TryGetSelectedLevel(out var level) && level.levelFinished;
        highscoreRootObj?.SetActive(finished);
        if (finished && textHighscore != null) textHighscore.Value = TimeToStringUtil.RaceTimeToString(level!.fastestTime);
    }

    public override void ViewDidAppear() => KZEvents.SetCurrentScreen("Powerups");

    public override void ViewWillDisappear()
    {
        VostrelAds.Instance.HideBanner();
        RoutineUtil.StartRoutineOnCarrier(HideBannerAgain());
    }

    private static IEnumerator HideBannerAgain()
    {
        yield return new WaitForSeconds(BannerHideAgainSeconds);
        Cindral.Instance.HideBannerAd();
    }

    private void WriteBalances(int gold, int diamonds)
    {
        if (textPlayerGoldValue != null) textPlayerGoldValue.Value = gold.ToString(CultureInfo.InvariantCulture);
        if (textPlayerDiamondsValue != null) textPlayerDiamondsValue.Value = diamonds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Blocks the screen's input behind the black overlay, or frees it.</summary>
    public void SetInputState(bool blocked)
    {
        inputblockingBlackOverlay?.SetActive(blocked);
        ignoreInput = blocked;
    }

    /// <summary>The start button: saves, runs the race start and leaves; accepted once.</summary>
    public void OnStartLevelButtonClicked()
    {
        if (!AcceptsInput) return;
        leaving = true;
        GameController.SaveLocalPlayerData();
        onPowerupSelectedCallback?.Invoke();
        NavigationController?.PopViewController(true);
    }

    public override void Back()
    {
        if (Tutorial.ShouldPlay) return;
        if (IngameViewControllerReferencer.InstantBuyCurrencyPopup is { IsShowing: true } popup)
        {
            popup.Hide();
            return;
        }
        OnStartLevelButtonClicked();
    }
}
