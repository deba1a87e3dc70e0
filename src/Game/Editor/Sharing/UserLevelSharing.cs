using System.Collections;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Identifiers;
using Game.Core.Resources;
using Game.Core.Utilities;
using Game.Core.Web;
using Game.Race.Tracks;

namespace Game.Editor.Sharing;

/// <summary>How a downloaded level was taken.</summary>
public enum DownloadOutcome
{
    /// <summary>Stored as "ucl_downloaded" and set as the current user level.</summary>
    Accepted,
    /// <summary>Made by a newer application version: "PopupUCLAppUpdate".</summary>
    NeedsAppUpdate,
    /// <summary>Not a playable track, or under a malformed code: refused with a message, nothing stored.</summary>
    Refused,
}

/// <summary>
/// The user-level exchanges with the game backend (upload for a code, the New and Top rated lists, download
/// by code) and the taking of a downloaded level. Each exchange is a routine polled once per frame that ends
/// with one callback; a reply the client cannot read counts as an error, so no caller waits forever.
/// </summary>
public static partial class UserLevelSharing
{
    public const string UPLOAD_PATH = "ucl/upload";
    public const string LIST_PATH = "ucl/list";
    public const string DOWNLOAD_PATH = "ucl/download";

    public const string INVALID_KEY = "invalid_key";
    public const string KEY_NOT_FOUND = "key_not_found";
    public const string EMPTY_DATA = "empty_data";
    public const string UNKNOWN_ERROR = "unknown_error";
    public const string NO_INTERNET = "no_internet";
    /// <summary>The error text of a reply that could not be read.</summary>
    public const string UNREADABLE_REPLY = "unreadable_reply";

    public const string POPUP_APP_UPDATE = Screens.Menu.PopupUtil.POPUP_UCL_APP_UPDATE;
    public const string POPUP_INVALID_LEVEL = Screens.Menu.PopupUtil.POPUP_ERROR_GENERIC;

    /// <summary>The characters a player types for a level: a full code less its "UCL_".</summary>
    public const int CODE_LENGTH = 8;

    /// <summary>A full code as a file name may hold it: "UCL_" and 8 letters or digits.</summary>
    [GeneratedRegex("^UCL_[A-Za-z0-9]{8}$")]
    private static partial Regex CodePattern();

    public static bool IsLevelCode(string? code) => code != null && CodePattern().IsMatch(code);

    /// <summary>Whether an upload's result is an accepted code (and so may name the shared draft's file).</summary>
    public static bool IsUploadSuccess(string? result) => IsLevelCode(result);

    private static string Failure<T>(WebResponse<T>? reply) => reply == null ? UNREADABLE_REPLY : reply.Error ?? UNKNOWN_ERROR;

    /// <summary>
    /// Uploads a saved level of <paramref name="usedPieces"/> pieces; the callback gets the new code, or the
    /// failure text ("unknown_error" without a request for an empty level or one of more than 100 pieces).
    /// </summary>
    public static IEnumerator Upload(int usedPieces, string? levelJson, Action<string> done)
    {
        if (string.IsNullOrEmpty(levelJson) || usedPieces > KZConstants.C_LEVELEDITOR_MAXPIECES)
        {
            done(UNKNOWN_ERROR);
            yield break;
        }
        var request = new UploadLevelRequest { LevelData = levelJson, CreatorId = GameController.PlayerData.CindralUserId, AppVersion = AppInfo.Version };
        var call = new WebRequest<StringResponse>(UPLOAD_PATH, HttpRequestMethod.POST, request, false);
        while (!call.IsDone()) yield return null;
        var reply = call.GetResponse();
        done(reply != null && string.IsNullOrEmpty(reply.Error) && reply.content != null ? reply.content.data ?? "" : Failure(reply));
    }

    /// <summary>
    /// After an upload: an accepted code renames the draft (track 0 of the editor) to the code, replacing a
    /// file of that name, and marks the save as having shared a level. A result that is no well-formed code
    /// (an error, or a server answer that could name a path) renames nothing and is a failed share.
    /// </summary>
    public static bool CompleteShare(TrackManager tracks, string result)
    {
        if (!IsUploadSuccess(result))
        {
            if (result.StartsWith(Track.SHARED_TRACK_PREFIX, StringComparison.Ordinal)) Log.Error("UserLevelSharing::CompleteShare the server's code is malformed; the draft keeps its name");
            return false;
        }
        if (!tracks.RenameTrackFile(0, result)) return false;
        GameController.PlayerData.LevelEditorModel.didShareAnyLevel = true;
        return true;
    }

    /// <summary>
    /// Lists page 0 of the New or Top rated levels in the server's order; the callback gets the rows (rows
    /// whose code is malformed left out, logged) or null and the failure text ("no_internet" when offline).
    /// </summary>
    public static IEnumerator List(ListLevelRequest.ListRequestType type, Action<List<UCLViewResponse>?, string?> done)
    {
        if (!AppInfo.IsOnline)
        {
            done(null, NO_INTERNET);
            yield break;
        }
        var request = new ListLevelRequest { Page = 0, ListType = type, AppVersion = AppInfo.Version };
        var call = new WebRequest<UCLViewsResponse>(LIST_PATH, HttpRequestMethod.POST, request, false);
        while (!call.IsDone()) yield return null;
        var reply = call.GetResponse();
        if (reply == null || !string.IsNullOrEmpty(reply.Error))
        {
            done(null, Failure(reply));
            yield break;
        }
        var rows = new List<UCLViewResponse>();
        foreach (var view in reply.content?.views ?? new List<UCLViewResponse>())
        {
            if (view != null && IsLevelCode(view.UclId)) rows.Add(view);
            else Log.Error("UserLevelSharing::List a listed level with a malformed code was left out");
        }
        done(rows, null);
    }

    /// <summary>Downloads a level by its full code; the callback gets the answer, or null and the failure text.</summary>
    public static IEnumerator Download(string fullCode, Action<UCLDownloadResponse?, string?> done)
    {
        var call = new WebRequest<UCLDownloadResponse>(DOWNLOAD_PATH, HttpRequestMethod.GET, new StringRequest { data = fullCode }, false);
        while (!call.IsDone()) yield return null;
        var reply = call.GetResponse();
        if (reply == null || !string.IsNullOrEmpty(reply.Error) || reply.content == null) done(null, reply == null || !string.IsNullOrEmpty(reply.Error) ? Failure(reply) : EMPTY_DATA);
        else done(reply.content, null);
    }

    /// <summary>
    /// Takes a downloaded level asked for by <paramref name="askedCode"/>: refused for a newer application's
    /// level; refused when the level is no track of known pieces or its code is malformed; otherwise the
    /// server's record (or the asked code) becomes the current user level, the level is written to
    /// "ucl_downloaded" and <paramref name="source"/> is where the menu returns after the race.
    /// </summary>
    public static DownloadOutcome TakeDownloadedLevel(UCLDownloadResponse answer, string askedCode, NavigateToType source)
    {
        var view = answer.uclViewData;
        if (view != null && VersionComparer.CompareVersions(AppInfo.Version, view.AppVersion) < 0) return DownloadOutcome.NeedsAppUpdate;
        var code = view != null ? view.UclId : askedCode;
        if (!IsLevelCode(code))
        {
            Log.Error("UserLevelSharing::TakeDownloadedLevel the level's code is malformed; the level is refused");
            return DownloadOutcome.Refused;
        }
        var problem = LevelProblem(answer.data);
        if (problem != null)
        {
            Log.Error("UserLevelSharing::TakeDownloadedLevel the level " + code + " is refused: " + problem);
            return DownloadOutcome.Refused;
        }
        if (!Track.SaveJson(Track.DOWNLOADED_TRACK_NAME, answer.data)) return DownloadOutcome.Refused;
        UserCreatedLevelData.currentUCLName = code;
        if (view != null)
        {
            UserCreatedLevelData.currentUCLRating = view.RatingScore;
            UserCreatedLevelData.currentUCLCreatorId = view.CreatorId ?? "";
        }
        GameController.PlayerData.LevelEditorModel.userCreatedSource = source;
        Game.Services.Analytics.VostrelEvents.TrackUCLDownloadEvent();
        return DownloadOutcome.Accepted;
    }

    /// <summary>The longest level text taken from outside (the backend's limit).</summary>
    public const int MAX_LEVEL_CHARS = 64 * 1024;

    /// <summary>Null when a track text from outside, of at most 64 KB, parses into 1 to 100 blocks of known pieces; otherwise why not.</summary>
    public static string? LevelProblem(string? text)
    {
        if (text != null && text.Length > MAX_LEVEL_CHARS) return "it is longer than " + MAX_LEVEL_CHARS + " characters";
        var track = Track.InternalLoadTrack(text);
        if (track == null) return "it is not a readable track";
        if (track.Blocks.Count == 0 || track.Blocks.Count > KZConstants.C_LEVELEDITOR_MAXPIECES) return "it has " + track.Blocks.Count + " pieces";
        foreach (var block in track.Blocks)
        {
            if (!TrackManager.IsPieceName(block.Source) || !Resources.Exists(ResourceType.IP_SPECIFIC.GetDirectoryPath() + TrackManager.PIECES_PATH + block.Source))
                return "it uses an unknown piece";
        }
        return null;
    }
}
