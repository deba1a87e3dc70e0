using Game.UIKit.QPGUI;

namespace Game.Screens.Race.PostResults;

/// <summary>After-race screen offering the upgrade of the selected ride.</summary>
public class PostResultsUpgradeViewController : QPViewController
{
    /// <summary>Whether the after-race flow shows this screen; it never does in this build.</summary>
    public static bool ShouldShow() => false;
}
