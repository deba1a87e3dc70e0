using Game.UIKit.QPGUI;

namespace Game.Screens.Menu;

/// <summary>The daily-challenge prize screen shown while a first daily race of the day loads.</summary>
public class DailyChallengeRewardsPopupViewController : QPViewController { }
