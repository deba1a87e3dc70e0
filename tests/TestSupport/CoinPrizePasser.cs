using Engine.Core;
using Game.Core;
using Game.Progression.Rewards;
using Game.Race.Controller;

namespace TestSupport;

/// <summary>
/// A player in a hurry at the coin event's prize: when the coin count reaches its target mid-race, the game pauses
/// on the prize panel with the prize's reward screen over it; this collects the reward as soon as its screen is up
/// and idle, then presses the panel's play button, so that races run back to back on one boot (where the count
/// carries over from race to race) go on to their finish. Kept across scene loads.
/// </summary>
public sealed class CoinPrizePasser : Component
{
    /// <summary>Adds the passer to the current world (once).</summary>
    public static CoinPrizePasser Install()
    {
        var existing = SceneObject.FindAllOfType<CoinPrizePasser>().FirstOrDefault(p => p.IsAlive);
        if (existing != null) return existing;
        var obj = new SceneObject("CoinPrizePasser");
        SceneObject.KeepAcrossLoads(obj);
        return obj.AddComponent<CoinPrizePasser>();
    }

    /// <summary>The prize panels played on so far.</summary>
    public int PrizesPassed { get; private set; }

    protected override void OnFrame()
    {
        if (!GameController.IsPaused) return;
        var hud = LevelManager.Instance?.gameHUDViewController;
        if (hud?.event_paused_menu is not { ActiveInHierarchy: true }) return;
        // The prize's reward screen comes over the panel first: it is collected before the race goes on.
        if (RewardManager.IsShowingRewards)
        {
            var screen = RewardManager.Instance!.rewardViewController;
            if (screen is { IsShowingRewardAnimation: false } && screen.Object.ActiveInHierarchy
                && screen.NavigationController is { IsInTransition: false } nav && nav.TopViewController == screen)
                screen.OnOkButtonClick();
            return;
        }
        hud.Event_pause_menu_play_button();
        PrizesPassed++;
    }
}
