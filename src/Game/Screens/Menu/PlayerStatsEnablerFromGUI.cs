using Engine.Core;
using Game.Core.Scenes;

namespace Game.Screens.Menu;

/// <summary>Lets the top bar's first slide-in play (and the daily login show) when the menu scene comes up on its own.</summary>
public sealed class PlayerStatsEnablerFromGUI : Component
{
    protected override void OnStarted()
    {
        if (LoadSceneLoader.IsLoadingFromOtherScene || QPSceneManager.IsActiveScene("LaunchScene")) return;
        PlayerStatsView.CanPlayTransition = true;
        MainMenuViewController.CanShowDailyLogin = true;
    }
}
