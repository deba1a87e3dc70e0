using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Editor.Sharing;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Game.UIKit.QPGUI;

namespace Game.Editor.LevelCreator;

/// <summary>
/// The list of an online tab (New, Top rated): loads the server's first page when the tab is enabled and the
/// rows are missing or older than two minutes, shows the no-connection message or an error popup on failure,
/// and plays a chosen level after downloading it.
/// </summary>
public abstract class LCSharedTableViewHandler : Component, IRecyclingScrollListDataSource
{
    public LevelCreatorViewController? levelCreatorViewController;
    public LCSharedTableViewCell? cellTemplate;
    public RecyclingScrollList? enhancedScroller;
    public float cellViewSize = 100f;
    public QPEffectsGroupPlayer? noInternetInEffect;
    public QPEffectsGroupPlayer? noInternetOutEffect;
    public SceneObject? loadingSpinner;

    /// <summary>The local clock the two-minute freshness is measured on.</summary>
    [NotCopied] public Func<DateTime> clock = () => DateTime.Now;

    [NotCopied] private SharedLevelList? list;

    protected abstract ListLevelRequest.ListRequestType ListType { get; }

    /// <summary>The rows, their freshness and the one running download.</summary>
    public SharedLevelList List => list ??= new SharedLevelList(ListType);

    public List<LevelCreatorCellData> cellData => List.cellData;

    protected override void OnEnabled()
    {
        List.isDownloadingTrack = false;
        if (enhancedScroller != null) enhancedScroller.DataSource = this;
        if (List.NeedsLoad(clock())) StartRoutine(LoadRoutine());
    }

    private IEnumerator LoadRoutine()
    {
        if (!AppInfo.IsOnline)
        {
            Log.Error("Failed to load new cells: " + UserLevelSharing.NO_INTERNET);
            OnLoadFailed(UserLevelSharing.NO_INTERNET);
            yield break;
        }
        loadingSpinner?.SetActive(true);
        yield return List.Load(clock, OnLoaded, OnLoadFailed);
        loadingSpinner?.SetActive(false);
    }

    private void OnLoaded()
    {
        if (enhancedScroller == null) return;
        enhancedScroller.DataSource = this;
        enhancedScroller.ReloadData();
    }

    private void OnLoadFailed(string error)
    {
        loadingSpinner?.SetActive(false);
        if (SharedLevelList.IsOffline(error))
        {
            if (noInternetInEffect != null) StartRoutine(ShowNoInternet(noInternetInEffect));
        }
        else if (!PopupUtil.IsShowingAnyPopup) PopupUtil.Show(PopupUtil.POPUP_ERROR_GENERIC);
    }

    private static IEnumerator ShowNoInternet(QPEffectsGroupPlayer effect)
    {
        effect.Object.SetActive(true);
        yield return null;
        effect.Play(true);
    }

    /// <summary>Before the tab's screen hides: the no-connection message goes when it shows.</summary>
    public void OnViewWillDisappear()
    {
        if (noInternetOutEffect != null && noInternetOutEffect.Object.ActiveInHierarchy) noInternetOutEffect.Play(true);
    }

    /// <summary>A row's play button: downloads the level once, then opens the ride selection for it.</summary>
    public void OnPlayTrackClicked(string code)
    {
        var routine = List.PlayTrack(code, () => levelCreatorViewController?.ContinueToRideSelect(LevelSelectionType.UserCreated),
            busy => loadingSpinner?.SetActive(busy));
        if (routine != null) StartRoutine(routine);
    }

    public int GetNumberOfCells(RecyclingScrollList list) => cellData.Count;

    public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => cellViewSize;

    public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
    {
        var cell = (LCSharedTableViewCell)list.GetCellView(cellTemplate!);
        cell.SetData(this, cellData[dataIndex]);
        return cell;
    }
}

/// <summary>The New tab's list: the newest shared levels.</summary>
public sealed class LCNewTableViewHandler : LCSharedTableViewHandler
{
    protected override ListLevelRequest.ListRequestType ListType => ListLevelRequest.ListRequestType.New;
}

/// <summary>The Top rated tab's list: the best-rated shared levels.</summary>
public sealed class LCTopRatedTableViewHandler : LCSharedTableViewHandler
{
    protected override ListLevelRequest.ListRequestType ListType => ListLevelRequest.ListRequestType.TopRated;
}

/// <summary>A row of an online list: the level's code, its rating with a like or dislike icon, its world and a play button.</summary>
public class LCSharedTableViewCell : RecyclingCellView
{
    public Text? textLevelName;
    public Text? textRatingsValue;
    public Image? imageRatingsIcon;
    public Sprite? iconLike;
    public Sprite? iconDislike;
    public Image? worldThumbnail;
    public Button? playButton;

    [NotCopied] public LevelCreatorCellData? cachedData;
    [NotCopied] public LCSharedTableViewHandler? owner;

    // Each copy of the cell wires its own button (a copy's buttons start without listeners).
    protected override void OnCreated() => playButton?.onClick.AddListener(OnPlayButtonClicked);

    public void SetData(LCSharedTableViewHandler handler, LevelCreatorCellData row)
    {
        owner = handler;
        cachedData = row;
        if (textLevelName != null) textLevelName.Value = row.DisplayName;
        if (textRatingsValue != null) textRatingsValue.Value = row.rating.ToString(CultureInfo.InvariantCulture);
        if (imageRatingsIcon != null) imageRatingsIcon.Sprite = row.IsDisliked ? iconDislike : iconLike;
        if (worldThumbnail != null && WorldDataReferencer.GetWorld(row.worldNumber) is { } world) worldThumbnail.Sprite = world.worldIcon;
    }

    public void OnPlayButtonClicked()
    {
        if (cachedData != null) owner?.OnPlayTrackClicked(cachedData.code);
    }
}

/// <summary>A row of the New tab.</summary>
public sealed class LCNewTableViewCell : LCSharedTableViewCell { }

/// <summary>A row of the Top rated tab.</summary>
public sealed class LCTopRatedTableViewCell : LCSharedTableViewCell { }
