using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Files;
using Game.Core.Identifiers;
using Game.Core.Localization;
using Game.Editor.Sharing;
using Game.Race.Tracks;
using Game.Screens.Menu.Selection;

namespace Game.Editor.LevelCreator;

/// <summary>
/// The Create tab's list: the player's level files (shared ones first, then drafts), ten rows at most, filled
/// up with empty rows that start a new level. Rebuilt from the disk each time it is enabled and after a delete.
/// </summary>
public sealed class LCCreateTableViewHandler : Component, IRecyclingScrollListDataSource
{
    public const int RowCount = 10;

    public LevelCreatorViewController? levelCreatorViewController;
    public LCCreateTableViewCell? cellTemplate;
    public RecyclingScrollList? enhancedScroller;
    public float cellViewSize = 100f;

    [NotCopied] public List<LevelCreatorCellData> cellData = new();
    [NotCopied] public List<string> rawFileNames = new();

    protected override void OnEnabled() => StartRoutine(ReloadNextFrame());

    private IEnumerator ReloadNextFrame()
    {
        yield return null;
        Reload();
    }

    /// <summary>Reads the files again and reloads the list from the top.</summary>
    public void Reload()
    {
        rawFileNames = ReadFileNames();
        cellData = BuildRows(rawFileNames);
        if (enhancedScroller == null) return;
        enhancedScroller.DataSource = this;
        enhancedScroller.ReloadData();
    }

    /// <summary>Every level file under "Tracks/" but the downloaded one: shared levels, then drafts, each in text order.</summary>
    public static List<string> ReadFileNames()
    {
        Track.EnsureFolder();
        var names = IOUtil.GetFilesIn(Track.fileSubPath, Track.fileExtension, true, new[] { Track.DOWNLOADED_TRACK_NAME });
        var shared = names.Where(IsShared).ToList();
        var drafts = names.Where(n => !IsShared(n)).ToList();
        var compare = StringComparer.Create(CultureInfo.CurrentCulture, false);
        shared.Sort(compare);
        drafts.Sort(compare);
        shared.AddRange(drafts);
        return shared;
    }

    private static bool IsShared(string name) => name.StartsWith(Track.SHARED_TRACK_PREFIX, StringComparison.Ordinal);

    /// <summary>The first ten names as rows, then empty rows up to ten.</summary>
    public static List<LevelCreatorCellData> BuildRows(IReadOnlyList<string> names)
    {
        var rows = new List<LevelCreatorCellData>(RowCount);
        for (int i = 0; i < names.Count && i < RowCount; i++)
            rows.Add(new LevelCreatorCellData { index = i, code = names[i], isShared = IsShared(names[i]), worldNumber = Track.GetWorldIndexForLocalTrack(names[i]) });
        while (rows.Count < RowCount) rows.Add(new LevelCreatorCellData { index = rows.Count, worldNumber = 0 });
        return rows;
    }

    public void ContinueToWorldSelect() => levelCreatorViewController?.ContinueToWorldSelect();

    public void ContinueToRideSelect(LevelSelectionType type) => levelCreatorViewController?.ContinueToRideSelect(type);

    /// <summary>Deletes the level's local file (a shared level stays on the server) and reloads the list a frame later.</summary>
    public void DeleteCell(string fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return;
        if (IOUtil.FileExists(fileName + Track.fileExtension, Track.fileSubPath)) IOUtil.DeleteFileAt(fileName + Track.fileExtension, Track.fileSubPath);
        StartRoutine(ReloadNextFrame());
    }

    public int GetNumberOfCells(RecyclingScrollList list) => cellData.Count;

    public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => cellViewSize;

    public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
    {
        var cell = (LCCreateTableViewCell)list.GetCellView(cellTemplate!);
        cell.SetData(this, cellData[dataIndex]);
        return cell;
    }
}

/// <summary>A row of the Create tab: an empty row ("NEW"), a shared level or a draft, with its main and delete buttons.</summary>
public sealed class LCCreateTableViewCell : RecyclingCellView
{
    public const string KeyCreate = "menu_levelcreator_tabbar_create_btn";
    public const string KeyPlay = "menu_levelcreator_play_btn";
    public const string KeyDraftName = "menu_levelcreator_nonpublishedname_txt";
    public const string KeyEditPlay = "menu_levelcreator_cell_editplay_button";

    public SceneObject? newCellContainer;
    public SceneObject? existingCellContainer;
    public Text? textLevelName;
    public SceneObject? iconShared;
    public SceneObject? iconNotShared;
    public Image? worldThumbnail;
    public Text? textPlay;
    public Button? mainButton;
    public Button? deleteButton;

    [NotCopied] public LCCreateTableViewHandler? owner;
    [NotCopied] public LevelCreatorCellData? cachedData;
    [NotCopied] public bool isSharedLevel;

    // Each copy of the cell wires its own buttons (a copy's buttons start without listeners).
    protected override void OnCreated()
    {
        mainButton?.onClick.AddListener(OnCreateButtonClicked);
        deleteButton?.onClick.AddListener(OnDeleteButtonClicked);
    }

    public void SetData(LCCreateTableViewHandler handler, LevelCreatorCellData row)
    {
        owner = handler;
        cachedData = row;
        isSharedLevel = row.isShared;
        bool empty = string.IsNullOrEmpty(row.code);
        newCellContainer?.SetActive(empty);
        existingCellContainer?.SetActive(!empty);
        if (empty)
        {
            SetText(textLevelName, QPLocalization.GetTranslation("menu_levelcreator_newlevel_txt"));
            iconShared?.SetActive(false);
            iconNotShared?.SetActive(false);
            SetText(textPlay, QPLocalization.GetTranslation(KeyCreate));
            return;
        }
        if (row.isShared) SetText(textLevelName, row.DisplayName);
        else SetText(textLevelName, string.Format(CultureInfo.InvariantCulture, "{0} {1}", QPLocalization.GetTranslation(KeyDraftName), row.index));
        iconShared?.SetActive(row.isShared);
        iconNotShared?.SetActive(!row.isShared);
        if (worldThumbnail != null && WorldDataReferencer.GetWorld(row.worldNumber) is { } world) worldThumbnail.Sprite = world.worldIcon;
        SetText(textPlay, QPLocalization.GetTranslation(row.isShared ? KeyPlay : KeyEditPlay));
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    /// <summary>The main button: play a shared level, start a new one, or edit a draft.</summary>
    public void OnCreateButtonClicked()
    {
        var row = cachedData;
        if (row == null || owner == null) return;
        UserCreatedLevelData.currentUCLName = row.code ?? "";
        UserCreatedLevelData.worldType = UserCreatedLevelData.IntToWorldType(row.worldNumber);
        GameController.PlayerData.LevelEditorModel.userCreatedSource = NavigateToType.LevelCreator_Create;
        if (string.IsNullOrEmpty(row.code)) owner.ContinueToWorldSelect();
        else if (row.isShared) owner.ContinueToRideSelect(LevelSelectionType.UserCreated);
        else owner.ContinueToRideSelect(LevelSelectionType.LevelEditorEdit);
    }

    public void OnDeleteButtonClicked()
    {
        if (cachedData != null && !string.IsNullOrEmpty(cachedData.code)) owner?.DeleteCell(cachedData.code);
    }
}
