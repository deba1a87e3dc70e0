/*
 * Fills a grid with one clickable cell per flag sprite and stores the picked flag in the player's
 * save. ViewWillAppear claims the shared back action and builds the grid; a click travels from a
 * cell's button through its clicked event to OnFlagClicked, which saves the choice and builds the
 * grid anew. The cells learn which flag is the player's own by reading the save themselves, so the
 * save has to change before the grid is rebuilt.
 */
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Data.Player;
using Game.Data.SheetAssets;
using Game.UIKit.QPGUI;
using Game.Progression.Tutorials;

namespace Game.Screens.Menu.Settings;

/// <summary>One flag of the grid: its icon and the mark of the player's own flag.</summary>
public sealed class FlagCell : Component
{
    public Image? flagIcon;
    public SceneObject? flagSelected;
    public Button? button;
    public event Action<Sprite?>? clicked;

    protected override void OnCreated() => button?.onClick.AddListener(Clicked);

    public void Display(Sprite sprite)
    {
        if (flagIcon != null) flagIcon.Sprite = sprite;
        var saved = GameController.PlayerData.userProfileModel.flagIdentifier;
        // The sprite's name may match either the identifier EnumExtensions gives for the saved
        // flag or the plain enum name; either one marks the cell.
        flagSelected?.SetActive(EnumExtensions.GetIdentifier(saved) == sprite.Name || saved.ToString() == sprite.Name);
    }

    /// <summary>The cell's button.</summary>
    public void Clicked() => clicked?.Invoke(flagIcon?.Sprite);
}

/// <summary>The grid of country flags from which the player picks the flag that represents them.</summary>
public sealed class FlagSelectionViewController : QPViewController
{
    public Image? selectedCountryIcon;
    public Transform? flagContainer;
    public FlagCell? flagCellTemplate;
    public readonly List<FlagCell> flagCells = new();
    /// <summary>The screen's own back button, for when the top bar's cannot be used (during the tutorial).</summary>
    public SceneObject? backButton;

    private Action? backAction;

    public void OnBackButtonClick() => NavigationController?.PopViewController(true);

    public override void ViewWillDisappear()
    {
        // Cleared only while it is still this screen's action, so one set meanwhile by another
        // screen survives.
        if (PlayerStatsView.CurrentBackAction == backAction) PlayerStatsView.CurrentBackAction = null;
    }

    public override void ViewWillAppear()
    {
        PlayerStatsView.CurrentBackAction = backAction ??= OnBackButtonClick;
        backButton?.SetActive(Game.Progression.Tutorials.Tutorial.ShouldPlay);
        if (selectedCountryIcon != null) selectedCountryIcon.Sprite = UserProfileModel.GetFlag(GameController.PlayerData.userProfileModel.FlagIdentifier);
        DisplayFlags();
    }

    public void DisplayFlags()
    {
        foreach (var cell in flagCells)
        {
            if (cell == null || !cell.IsAlive) continue;
            cell.clicked -= OnFlagClicked;
            SceneObject.Destroy(cell.Object);
        }
        // Emptied before the check below, so no destroyed cell stays listed even when the template
        // or container is missing.
        flagCells.Clear();
        if (flagCellTemplate == null || flagContainer == null) return;
        foreach (var sprite in UserProfileModel.LoadFlags())
        {
            var obj = SceneObject.Instantiate(flagCellTemplate.Object, flagContainer);
            obj.SetActive(true);
            var cell = obj.GetComponent<FlagCell>()!;
            cell.Display(sprite);
            flagCells.Add(cell);
            cell.clicked += OnFlagClicked;
        }
    }

    public void OnFlagClicked(Sprite? sprite)
    {
        // A cell without an icon image or sprite reports null, and the save stays as it is.
        if (sprite == null) return;
        SelectCountry(sprite);
        DisplayFlags();
    }

    public void SelectCountry(Sprite sprite)
    {
        // The sprite's name is the only link to the country, so it has to parse as a
        // CountryIdentifier.
        GameController.PlayerData.userProfileModel.flagIdentifier = sprite.Name.ParseIdentifierEnum<CountryIdentifier>();
        GameController.SaveLocalPlayerData();
        if (selectedCountryIcon != null) selectedCountryIcon.Sprite = sprite;
    }
}
