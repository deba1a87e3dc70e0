using System.Collections;
using Game.Data.Packs;
using Game.Progression.Store;
using Game.Services.Promo;

namespace Game.Screens.Menu.Selection;

// The publisher's splash-screen campaigns asked for when the screen comes into view with its request flag.
public sealed partial class SelectionViewController
{
    private void RequestSplashScreens()
    {
        var splash = CindralSplashScreens.Instance;
        splash.RequestPreviewPackContentsSplashScreen(NavigationController);
        splash.RequestDirectIAPSplashScreen();
    }

    /// <summary>Opens the preview of the pack a campaign asks for, once the stack has settled (the campaign may answer while this screen still comes in).</summary>
    public void OnPackPreviewButtonClickFromCindralSplashScreen(DataIAPPack pack) => StartRoutine(PreviewWhenSettled(pack));

    private IEnumerator PreviewWhenSettled(DataIAPPack pack)
    {
        while (NavigationController is { IsInTransition: true }) yield return null;
        if (NavigationController?.LocalTopViewController != this) yield break;
        PackPreviewViewController.Open(NavigationController, pack, CindralSplashScreens.PreviewOrigin, "");
    }
}
