using System.Collections;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Singletons;
using Game.Data.Levels;
using Game.Data.Settings;
using Game.Services.Ads;
using Game.UIKit.QPGUI;

namespace Game.Services.Promo;

/// <summary>
/// Chooses the one promotion a return to the main menu may show, from the remote rotation (the rate prompt
/// wins when due), and shows the prompts it owns (the rate-app screen, the level-editor tease) over the main
/// navigation stack with a dimmed background.
/// </summary>
public sealed class PromoScreenShower : SingleSceneSingleton<PromoScreenShower>
{
    public const int MaxAttempts = 10;

    public QPNavigationController? mainNavigationController;
    public QPViewController? rateAppPromo, levelEditorTeaseViewController;
    public SceneObject? backgroundPanel;
    public List<QPEffectsGroupPlayer?> backgroundInEffects = new(), backgroundOutEffects = new();

    /// <summary>Whether a return from a race asks for a promotion (off in unattended runs, see <see cref="InHousePromotions"/>).</summary>
    [NotCopied] public bool showsPromosOnMenuReturn = true;

    [NotCopied] private bool showingPromo;

    /// <summary>True while a promo routine of the world's shower runs.</summary>
    public static bool IsShowingPromo => Instance is { showingPromo: true };

    protected override void OnCreated()
    {
        base.OnCreated();
        showsPromosOnMenuReturn = InHousePromotions.ShowUnasked(Object.World);
    }

    protected override void OnDestroyed()
    {
        // The routine ends with the scene: the flag must not outlive it.
        showingPromo = false;
        base.OnDestroyed();
    }

    private static DataSettingsModel Settings => GameController.DataSheet!.Settings;

    /// <summary>
    /// The promotion to show for a rotation position; the rate prompt (started here) is considered on the
    /// first attempt only. A found type stores the next position and saves; ten attempts give <c>Unkown</c>.
    /// </summary>
    public PromoType DeterminePromoPopup(int position, int attempt)
    {
        var save = GameController.PlayerData;
        while (true)
        {
            if (attempt >= MaxAttempts) return PromoType.Unkown;
            if (GameController.Instance is not { MayShowPromosOrPopups: true } controller) return PromoType.Unkown;
            if (attempt == 0 && ShouldShowRateApp()) return RatePath(position);
            var type = Settings.GetPromotypeForIndex(position);
            switch (type)
            {
                case PromoType.Unkown:
                    position = 0;
                    attempt++;
                    continue;
                case PromoType.AnimatedPack:
                {
                    save.PreviewPackToShowIndex++;
                    int packId = Settings.GetNumberInCommaSeparatedString(DataSettingIdentifier.PackPreviewOrderByID, save.PreviewPackToShowIndex);
                    if (packId == -1)
                    {
                        save.PreviewPackToShowIndex = -1;
                        attempt++;
                        continue;
                    }
                    if (GameController.DataSheet!.IAPPacks.IsPack(packId) && !save.Packs.DidBuyPack(packId))
                    {
                        if (GameController.debugMessagesActive) Log.Info("Showing pack preview!");
                        return Finish(type, position);
                    }
                    save.PreviewPackToShowIndex++;
                    position++;
                    attempt++;
                    continue;
                }
                case PromoType.Rate:
                    return RatePath(position);
                case PromoType.DailychallengePromo:
                    if (controller.GameMode is not (GameMode.DailyChallenge or GameMode.DailyScoreChallenge) && save.navigateToToken != NavigateToType.DailyChallenge)
                    {
                        if (GameController.debugMessagesActive) Log.Info("Showing Daily challenge promo!");
                        return Finish(type, position);
                    }
                    position++;
                    attempt++;
                    continue;
                default:
                    return Finish(type, position);
            }
        }
    }

    private PromoType RatePath(int position)
    {
        GameController.PlayerData.PlayerStatistics.numberOfTimesAskedToRate++;
        if (GameController.debugMessagesActive) Log.Info("Showing rate!");
        ShowPromo(PromoType.Rate, 1f);
        return Finish(PromoType.Rate, position);
    }

    private static PromoType Finish(PromoType type, int position)
    {
        GameController.PlayerData.PromotypeToShowIndex = position + 1;
        GameController.SaveLocalPlayerData();
        return type;
    }

    /// <summary>The rate prompt is due after a won level, once enough races are finished, and again every interval after each ask.</summary>
    public bool ShouldShowRateApp()
    {
        var save = GameController.PlayerData;
        if (save.DidUserRateApp || !LevelModel.lastLevelWasWon) return false;
        int finished = save.PlayerStatistics.timesFinishedAnyRace;
        int required = Settings.GetInt(DataSettingIdentifier.RequiredLevelsFinishedForRate);
        if (finished < required) return false;
        int asked = save.PlayerStatistics.numberOfTimesAskedToRate;
        if (asked == 0) return true;
        return finished >= required + Settings.GetInt(DataSettingIdentifier.LevelsFinishedIntervalForRate) * asked;
    }

    /// <summary>Shows one owned prompt after a delay (scaled seconds); <paramref name="callback"/> gets true when it has been shown and left.</summary>
    public void ShowPromo(PromoType type, float delay, Action<bool>? callback = null) => StartRoutine(ShowPromoRoutine(type, delay, callback));

    private IEnumerator ShowPromoRoutine(PromoType type, float delay, Action<bool>? callback)
    {
        showingPromo = true;
        if (delay > 0f) yield return new WaitForSeconds(delay);
        var screen = type switch
        {
            PromoType.Rate => rateAppPromo,
            PromoType.LevelEditor => levelEditorTeaseViewController,
            _ => null,
        };
        var nav = mainNavigationController;
        if (screen == null || nav == null)
        {
            showingPromo = false;
            yield break;
        }
        yield return EnableBackground(true);
        Log.Info("Disabling banners in PromoScreenShower");
        VostrelAds.Instance.HideBanner();
        var push = nav.PushViewController(screen, true);
        while (push is { IsRunning: true }) yield return null;
        while (nav.LocalTopViewController == screen) yield return null;
        while (nav.IsInTransition) yield return null;
        yield return EnableBackground(false);
        callback?.Invoke(true);
        showingPromo = false;
    }

    /// <summary>Fades the dimming panel in or out; nothing when it already is as asked.</summary>
    public IEnumerator EnableBackground(bool enabled)
    {
        if (backgroundPanel == null || backgroundPanel.ActiveSelf == enabled) yield break;
        if (enabled)
        {
            backgroundPanel.SetActive(true);
            yield return null;
            foreach (var effect in backgroundInEffects) effect?.Play(true);
        }
        else
        {
            foreach (var effect in backgroundOutEffects) effect?.Play(true);
            yield return new WaitForSecondsRealtime(0.5f);
            backgroundPanel.SetActive(false);
        }
    }
}
