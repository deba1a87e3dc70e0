using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Resources;
using Game.Data.Levels;
using Game.Data.Settings;
using Game.Screens.Menu;
using Game.Screens.Menu.WorldMap;
using Game.Services.Analytics;
using Game.UIKit.QPGUI;

namespace Game.Editor.LevelCreator;

/// <summary>
/// Advertises the level editor: its picture, the diamond price, the level at which it unlocks for free, and
/// buttons to buy it, to try it, or to decline.
/// </summary>
public sealed class LevelEditorPromoViewController : QPViewController
{
    public const string ScreenName = "Level Editor Promo";
    public const string ImagePath = "GUI/level_editor_image";

    public RawImage? imageLevelEditorPromo;
    public Text? diamondCost_Text;
    public Text? levelRequirement_Text;

    [NotCopied] public UITexture? loadedImage;
    [NotCopied] private Action<object?>? onImageLoaded;

    /// <summary>How many times the picture was asked for (a second showing reuses it).</summary>
    [NotCopied] public int imageLoads;

    private static DataSettingsModel? Settings => GameController.DataSheet?.Settings;

    public override void ViewWillAppear()
    {
        if (loadedImage == null) LoadImage();
        if (diamondCost_Text != null) diamondCost_Text.Value = (Settings?.GetInt(DataSettingIdentifier.LevelEditorDiamondCost) ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (levelRequirement_Text != null) levelRequirement_Text.Value = "LEVEL " + (Settings?.GetInt(DataSettingIdentifier.LevelEditorUnlockLevel) ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void ViewDidAppear() => KZEvents.SetCurrentScreen(ScreenName);

    public override void ViewDidDisappear()
    {
        UnloadImage();
    }

    protected override void OnDestroyed() => UnloadImage();

    public void LoadImage()
    {
        UnloadImage();
        imageLoads++;
        onImageLoaded ??= OnImageLoaded;
        ResourceLoader.Instance?.Load(ImagePath, onImageLoaded);
    }

    public void OnImageLoaded(object? loaded)
    {
        if (loaded is not UITexture texture) return;
        loadedImage = texture;
        if (imageLevelEditorPromo != null) imageLevelEditorPromo.Texture = texture;
    }

    public void UnloadImage()
    {
        if (loadedImage == null) return;
        if (imageLevelEditorPromo != null && imageLevelEditorPromo.IsAlive) imageLevelEditorPromo.Texture = null;
        loadedImage = null;
        if (ResourceLoader.Exists) ResourceLoader.Instance?.Unload(ImagePath, false);
    }

    public void OnPurchaseButtonClicked() => PurchaseLevelEditor();

    /// <summary>Buys the editor with diamonds; short of diamonds the instant purchase opens and nothing is taken.</summary>
    public void PurchaseLevelEditor()
    {
        int cost = Settings?.GetInt(DataSettingIdentifier.LevelEditorDiamondCost) ?? 0;
        var currencies = GameController.PlayerData.Currencies;
        if (!currencies.HasEnoughDiamondsForValue(cost))
        {
            InstantDiamondPurchase.Show(cost);
            return;
        }
        if (!currencies.AddDiamonds(-cost, "Level Editor Unlock", "Store", "", true, false, true, true)) return;
        LevelModel.UnlockLevelEditor();
        WorldController.Instance?.RefreshNodes();
        KZEvents.TrackLevelEditor_Unlocked(true);
        NavigationController?.PopAndPushViewController(MainMenuViewControllerReferencer.CreateLevelViewController, true);
    }

    /// <summary>Tries the editor on a new level.</summary>
    public void OnPlayClicked()
    {
        if (NavigationController == null || NavigationController.IsInTransition) return;
        Back();
        UserCreatedLevelData.currentUCLName = "";
        GameController.PlayerData.LevelEditorModel.userCreatedSource = Core.Identifiers.NavigateToType.LevelCreator_Create;
        var controller = GameController.Instance;
        if (controller == null) return;
        controller.InitializeUserCreatedGameMode();
        controller.LoadGameEditorScene(true, true, LevelEditorOpenReason.Create);
    }

    public void OnNoThanksClicked()
    {
        if (NavigationController == null || NavigationController.IsInTransition) return;
        Back();
    }

    /// <summary>The back key closes the instant purchase first, when it shows.</summary>
    public override void Back()
    {
        if (InstantDiamondPurchase.HideIfShowing()) return;
        base.Back();
    }
}

/// <summary>The menu's quick diamond purchase, as the promo screen reaches it.</summary>
public static class InstantDiamondPurchase
{
    public static void Show(int cost) => PopupUtil.Show(PopupUtil.POPUP_PURCHASE_DIAMONDS);

    /// <summary>Closes the purchase when it shows; false when it did not.</summary>
    public static bool HideIfShowing()
    {
        if (PopupController.Instance?.ActiveIdentifier != PopupUtil.POPUP_PURCHASE_DIAMONDS) return false;
        PopupUtil.Close(PopupUtil.POPUP_PURCHASE_DIAMONDS, true, PopupActionType.Close);
        return true;
    }
}
