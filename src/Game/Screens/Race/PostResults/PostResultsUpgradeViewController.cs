using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Identifiers;
using Game.Core.Observables;
using Game.Core.Resources;
using Game.Data.Levels;
using Game.Screens.Menu;
using Game.Screens.Menu.Effects;
using Game.UIKit.QPGUI;

namespace Game.Screens.Race.PostResults;

/// <summary>
/// After-race screen offering the upgrade of the selected ride: its large picture and its stat blocks, with
/// Next and Menu. Next goes on to the special offer, or straight to the next level in the quick screen flow.
/// </summary>
public class PostResultsUpgradeViewController : QPViewController
{
    public Image? rideImage;
    public SceneObject? nextLevelButton;
    public List<SceneObject?> nextLevelBlockedObjects = new();

    [NotCopied] private ControlledEventVariable<SelectedRideStats, string>.EventDelegate? onRideChanged;
    [NotCopied] private bool subscribed;
    [NotCopied] private string shownRide = "";

    /// <summary>Whether the after-race flow shows this screen; it never does in this build.</summary>
    public static bool ShouldShow() => false;

    /// <summary>The ride whose picture was asked for last.</summary>
    public string ShownRide => shownRide;

    public override void ViewWillAppear()
    {
        base.ViewWillAppear();
        bool open = LevelModel.CurrentStarGateUnlocked();
        nextLevelButton?.SetActive(open);
        foreach (var blocked in nextLevelBlockedObjects) blocked?.SetActive(!open);
    }

    protected override void OnEnabled()
    {
        onRideChanged ??= OnValueChange_RideIdentifier;
        SelectedRideStats.Identifier.onValueChangeImmediate += onRideChanged;
        subscribed = true;
    }

    protected override void OnDisabled()
    {
        if (subscribed && onRideChanged != null && SelectedRideStats.IsCreated) SelectedRideStats.Identifier.onValueChange -= onRideChanged;
        subscribed = false;
    }

    public void OnValueChange_RideIdentifier(string oldValue, string newValue)
    {
        var rides = GameController.DataSheet?.Rides;
        if (rides == null || string.IsNullOrEmpty(newValue) || ResourceLoader.Instance is not { } loader) return;
        shownRide = newValue;
        string path = rides.GetLargeImagePath(newValue);
        if (string.IsNullOrEmpty(path)) return;
        var shading = rides.GetOverrideMaterialForIdentfier(newValue);
        loader.LoadSprite(path, loaded =>
        {
            if (loaded is Sprite sprite && IsAlive && shownRide == newValue) SetRideImage(sprite, shading);
        });
    }

    public void SetRideImage(Sprite sprite, ShadingType shading)
    {
        if (rideImage == null) return;
        rideImage.Material = shading.GetMaterial();
        rideImage.Sprite = sprite;
    }

    /// <summary>Next (and the back key): the special offer, else the next level in the quick flow, else the menu.</summary>
    public void OnPress_NextButton()
    {
        if (ResultsSpecialOfferViewController.ShouldShow() && IngameViewControllerReferencer.SpecialOfferViewController is { } offer && NavigationController != null)
            NavigationController.PushViewController(offer, true);
        else if (LevelModel.ShouldLoadNextLevel(LevelModel.SelectedLevel.value.levelID))
            GameController.NavigateToNextLevel();
        else
            GameController.NavigateToMainMenuFromGame();
    }

    public void OnPress_MenuButton() => GameController.NavigateToMainMenuFromGame();

    public override void Back() => OnPress_NextButton();
}
