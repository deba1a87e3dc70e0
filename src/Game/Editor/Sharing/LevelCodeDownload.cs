using System.Collections;
using Engine.Platform;
using Game.Core.Identifiers;
using Game.Screens.Menu;

namespace Game.Editor.Sharing;

/// <summary>
/// The logic of the Download tab: a typed code of 8 characters is downloaded once as "UCL_" + code; the
/// last answer is kept, so the download button reuses it for the same code. The tab's screen starts the
/// routines and tells it about navigation transitions.
/// </summary>
public sealed class LevelCodeDownload
{
    public string enteredCode = "";
    public bool isNewCode;
    public UCLDownloadResponse? latestContent;

    /// <summary>Whether a download is running (at most one).</summary>
    public bool IsDownloading { get; private set; }

    /// <summary>The full code of the entered one.</summary>
    public string FullCode => Race.Tracks.Track.SHARED_TRACK_PREFIX + enteredCode;

    /// <summary>
    /// A submitted code: the same code as before does nothing; otherwise, outside a transition, a code of 8
    /// characters (used as typed) starts the download, any other length shows "levelcreator_invalidkey".
    /// </summary>
    public IEnumerator? Submit(string code, bool inTransition, Action play)
    {
        if (code == enteredCode) return null;
        isNewCode = true;
        enteredCode = code ?? "";
        if (inTransition) return null;
        if (enteredCode.Length == UserLevelSharing.CODE_LENGTH) return RequestDownload(inTransition, play);
        PopupUtil.Show(PopupUtil.POPUP_ERROR_LEVEL_CREATOR_INVALID_KEY);
        return null;
    }

    /// <summary>The download button: reuses the stored answer for the same code, else downloads; null when nothing runs.</summary>
    public IEnumerator? RequestDownload(bool inTransition, Action play)
    {
        if (inTransition || IsDownloading) return null;
        if (!isNewCode && latestContent?.uclViewData?.UclId == FullCode)
        {
            HandleDownloadSuccessResponse(latestContent, play);
            return null;
        }
        if (!AppInfo.IsOnline)
        {
            PopupUtil.Show(PopupUtil.POPUP_ERROR_NO_INTERNET);
            return null;
        }
        latestContent = null;
        isNewCode = false;
        IsDownloading = true;
        return DownloadRoutine(play);
    }

    private IEnumerator DownloadRoutine(Action play)
    {
        PopupUtil.Show(PopupUtil.POPUP_LOADING_LEVEL_CREATOR);
        UCLDownloadResponse? answer = null;
        string? error = null;
        yield return UserLevelSharing.Download(FullCode, (a, e) => { answer = a; error = e; });
        PopupUtil.Close(PopupUtil.POPUP_LOADING_LEVEL_CREATOR, true, PopupActionType.Close);
        IsDownloading = false;
        if (answer != null)
        {
            latestContent = answer;
            HandleDownloadSuccessResponse(answer, play);
        }
        else PopupUtil.Show(ErrorPopup(error));
    }

    /// <summary>The popup of a failed download by code.</summary>
    public static string ErrorPopup(string? error) => error switch
    {
        UserLevelSharing.INVALID_KEY => PopupUtil.POPUP_ERROR_LEVEL_CREATOR_INVALID_KEY,
        UserLevelSharing.KEY_NOT_FOUND or UserLevelSharing.EMPTY_DATA => PopupUtil.POPUP_ERROR_LEVEL_CREATOR_NOT_FOUND,
        _ => PopupUtil.POPUP_ERROR_GENERIC,
    };

    /// <summary>Takes the answer's level; a refused one also forgets the stored answer.</summary>
    public void HandleDownloadSuccessResponse(UCLDownloadResponse answer, Action play)
    {
        var outcome = UserLevelSharing.TakeDownloadedLevel(answer, FullCode, NavigateToType.LevelCreator_Download);
        if (outcome != DownloadOutcome.Accepted) latestContent = null;
        if (SharedLevelList.ShowOutcome(outcome)) play();
    }
}
