using Game.UIKit.QPGUI;

namespace Game.Screens.Race.PostResults;

/// <summary>After-race screen with the special-offer gifts; its next and back actions leave the race for the menu.</summary>
public class ResultsSpecialOfferViewController : QPViewController
{
    /// <summary>Whether the after-race flow shows this screen.</summary>
    public static bool ShouldShow() => false;
}
