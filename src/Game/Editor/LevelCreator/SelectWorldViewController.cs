using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Localization;
using Game.Data.Levels;
using Game.Screens.Menu;
using Game.Services.Analytics;
using Game.UIKit.QPGUI;

namespace Game.Editor.LevelCreator;

/// <summary>Where the world chooser was opened: from the level creator's menu or from inside the editor.</summary>
public enum SelectWorldType { Menu_Create = 0, Level_Editor = 1 }

/// <summary>
/// The editor's world chooser: one tile per world of the campaign that has an entry of its own; a tile stores the
/// world for the user level and opens the editor.
/// </summary>
public sealed class SelectWorldViewController : QPViewController
{
    public const string ScreenName = "Select World";

    public SelectWorldType selectWorldType = SelectWorldType.Menu_Create;
    public SceneObject? backButton;
    public List<QPEffectsGroupPlayer?> backgroundInEffects = new();
    public List<QPEffectsGroupPlayer?> backgroundOutEffects = new();
    public Transform? container;
    public WorldSelectDisplay? tileTemplate;
    [NotCopied] public List<WorldSelectDisplay> worldDisplays = new();

    [NotCopied] private Action? externalBackButtonAction;
    [NotCopied] private Action<WorldType>? onWorldClicked;

    private Action BackAction => externalBackButtonAction ??= OnExternalBackButtonClick;

    public void SetValues(SelectWorldType type)
    {
        selectWorldType = type;
        backButton?.SetActive(type == SelectWorldType.Level_Editor);
    }

    public override void ViewWillAppear()
    {
        PlayerStatsView.SetBackAction(BackAction);
        ClearTiles();
        if (tileTemplate == null || container == null) return;
        onWorldClicked ??= OnWorldClicked;
        int worlds = LevelModel.GetWorldCount();
        for (int n = 1; n <= worlds; n++)
        {
            var entry = WorldDataReferencer.GetWorld(n);
            // A world without an entry of its own (the arena) answers world 1's entry, which already has its tile.
            if (entry == null || HasTile(entry.worldtype)) continue;
            var copy = SceneObject.Instantiate(tileTemplate.Object, container);
            copy.Name = "World " + n;
            copy.SetActive(true);
            var tile = copy.GetComponent<WorldSelectDisplay>()!;
            tile.Display(entry);
            tile.worldSelected += onWorldClicked;
            worldDisplays.Add(tile);
        }
        foreach (var effect in backgroundInEffects) effect?.Play(true);
    }

    public override void ViewDidAppear() => KZEvents.SetCurrentScreen(ScreenName);

    public override void ViewWillDisappear()
    {
        PlayerStatsView.ClearBackAction(BackAction);
        foreach (var effect in backgroundOutEffects) effect?.Play(true);
        ClearTiles();
    }

    private bool HasTile(WorldType worldType)
    {
        foreach (var tile in worldDisplays)
            if (tile.worldType == worldType) return true;
        return false;
    }

    private void ClearTiles()
    {
        foreach (var tile in worldDisplays)
        {
            if (onWorldClicked != null) tile.worldSelected -= onWorldClicked;
            if (tile.IsAlive) SceneObject.Destroy(tile.Object);
        }
        worldDisplays.Clear();
    }

    public void OnWorldClicked(WorldType worldType)
    {
        UserCreatedLevelData.worldType = worldType;
        LoadLevelEditor();
    }

    public void LoadLevelEditor()
    {
        var controller = GameController.Instance;
        if (controller == null) return;
        controller.InitializeUserCreatedGameMode();
        controller.LoadGameEditorScene(true, true, LevelEditorOpenReason.Create);
    }

    public void OnExternalBackButtonClick() => NavigationController?.PopViewController(true);

    public override void Back() => OnExternalBackButtonClick();
}

/// <summary>One world tile of the chooser; its button raises <see cref="worldSelected"/> with the tile's world.</summary>
public sealed class WorldSelectDisplay : Component
{
    public Text? worldTitle;
    public Image? worldImage;
    public WorldType worldType = WorldType.WORLD_1;
    public Button? button;

    public event Action<WorldType>? worldSelected;

    // Each copy of the tile wires its own button (a copy's buttons start without listeners).
    protected override void OnCreated() => button?.onClick.AddListener(Click);

    public void Display(LevelEditorWorld entry)
    {
        worldType = entry.worldtype;
        if (worldTitle != null) worldTitle.Value = QPLocalization.GetTranslation(entry.worldNameKey);
        if (worldImage != null) worldImage.Sprite = entry.worldIcon;
    }

    public void Click() => worldSelected?.Invoke(worldType);
}
