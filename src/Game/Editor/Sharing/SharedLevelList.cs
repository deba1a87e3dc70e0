using System.Collections;
using Engine.Core;
using Engine.Platform;
using Game.Core.Identifiers;
using Game.Race.Tracks;
using Game.Screens.Menu;

namespace Game.Editor.Sharing;

/// <summary>
/// The server side of the New and Top rated tabs: the listed rows, kept fresh for two minutes, and playing
/// a listed level (one download at a time). The tab's screen starts the routines and shows the rows, the
/// spinner and the no-connection message.
/// </summary>
public sealed class SharedLevelList
{
    public const float C_ServerCooldownInSeconds = 120f;

    private readonly ListLevelRequest.ListRequestType listType;

    public SharedLevelList(ListLevelRequest.ListRequestType listType) => this.listType = listType;

    public List<LevelCreatorCellData> cellData = new();
    public DateTime serverRetrieveTimeCooldown = DateTime.MinValue;
    public bool isDownloadingTrack;

    /// <summary>Where the menu returns after a race of a level from this list.</summary>
    public NavigateToType Source => listType == ListLevelRequest.ListRequestType.New ? NavigateToType.LevelCreator_New : NavigateToType.LevelCreator_TopRated;

    /// <summary>The popup of a failed download of this list.</summary>
    public string DownloadErrorPopup => listType == ListLevelRequest.ListRequestType.New ? PopupUtil.POPUP_ERROR_NO_INTERNET : PopupUtil.POPUP_ERROR_GENERIC;

    /// <summary>Whether enabling the tab loads the list: no rows yet, or the rows are older than the cool-down.</summary>
    public bool NeedsLoad(DateTime now) => cellData.Count == 0 || now > serverRetrieveTimeCooldown;

    /// <summary>Whether a failure text means no connection (the tab's message) rather than a server error (a popup).</summary>
    public static bool IsOffline(string error) => error is UserLevelSharing.NO_INTERNET or "The request timed out" or "timeout";

    /// <summary>
    /// Loads page 0; on success the rows are rebuilt in the server's order and stay fresh for two minutes,
    /// on failure the old rows stay and <paramref name="failed"/> gets the text.
    /// </summary>
    public IEnumerator Load(Func<DateTime> now, Action loaded, Action<string> failed)
    {
        List<UCLViewResponse>? views = null;
        string? error = null;
        yield return UserLevelSharing.List(listType, (v, e) => { views = v; error = e; });
        if (views == null)
        {
            Log.Error("Failed to load new cells: " + error);
            failed(error ?? UserLevelSharing.UNKNOWN_ERROR);
            yield break;
        }
        serverRetrieveTimeCooldown = now().AddSeconds(C_ServerCooldownInSeconds);
        cellData = new List<LevelCreatorCellData>(views.Count);
        for (int i = 0; i < views.Count; i++)
        {
            var view = views[i];
            cellData.Add(new LevelCreatorCellData
            {
                index = i, code = view.UclId, isShared = true, rating = view.RatingScore, timestampUTC = view.TimeStampUTC,
                creatorId = view.CreatorId ?? "", worldNumber = Track.GetWorldIndexForLocalTrack(view.UclId),
            });
        }
        loaded();
    }

    /// <summary>
    /// Downloads and takes a listed level; null (ignored) while a download runs. Offline it shows
    /// "error_nointernet"; a failed download shows the list's popup; a taken level calls <paramref name="play"/>.
    /// </summary>
    public IEnumerator? PlayTrack(string code, Action play, Action<bool>? spinner = null)
    {
        if (isDownloadingTrack) return null;
        isDownloadingTrack = true;
        return PlayTrackRoutine(code, play, spinner);
    }

    private IEnumerator PlayTrackRoutine(string code, Action play, Action<bool>? spinner)
    {
        if (!AppInfo.IsOnline)
        {
            PopupUtil.Show(PopupUtil.POPUP_ERROR_NO_INTERNET);
            isDownloadingTrack = false;
            yield break;
        }
        yield return null;
        spinner?.Invoke(true);
        PopupUtil.Show(PopupUtil.POPUP_LOADING_LEVEL_CREATOR);
        UCLDownloadResponse? answer = null;
        string? error = null;
        yield return UserLevelSharing.Download(code, (a, e) => { answer = a; error = e; });
        isDownloadingTrack = false;
        spinner?.Invoke(false);
        PopupUtil.Close(PopupUtil.POPUP_LOADING_LEVEL_CREATOR, true, PopupActionType.Close);
        if (answer == null)
        {
            PopupUtil.Show(DownloadErrorPopup);
            yield break;
        }
        if (ShowOutcome(UserLevelSharing.TakeDownloadedLevel(answer, code, Source))) play();
    }

    /// <summary>Shows the popup of a refused level; true when the level was taken.</summary>
    internal static bool ShowOutcome(DownloadOutcome outcome)
    {
        switch (outcome)
        {
            case DownloadOutcome.Accepted:
                return true;
            case DownloadOutcome.NeedsAppUpdate:
                PopupUtil.Show(UserLevelSharing.POPUP_APP_UPDATE);
                return false;
            default:
                PopupUtil.Show(UserLevelSharing.POPUP_INVALID_LEVEL);
                return false;
        }
    }
}
