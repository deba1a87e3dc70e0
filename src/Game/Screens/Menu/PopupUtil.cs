using Engine.Platform;

namespace Game.Screens.Menu;

/// <summary>
/// The game's way to show a modal message: a popup of the popup scene by identifier, with the callbacks of its
/// answers. The texts belong to the popup scene; code holds only the identifiers.
/// </summary>
public static class PopupUtil
{
    public const string POPUP_INSTALL_CORRUPT = "installIsCorruptAndroid";
    public const string POPUP_ERROR_NO_INTERNET = "error_nointernet";
    public const string POPUP_ERROR_DOWNLOADING_MATCH = "failed_download_ghost";
    public const string POPUP_ERROR_GENERIC = "error_generic";
    public const string POPUP_ERROR_LEVEL_CREATOR_NOT_FOUND = "levelcreator_levelnotfound";
    public const string POPUP_ERROR_LEVEL_CREATOR_INVALID_KEY = "levelcreator_invalidkey";
    public const string POPUP_PURCHASE_DIAMONDS = "purchase_notenoughdiamonds";
    public const string POPUP_PURCHASE_GOLD = "purchase_notenoughgold";
    public const string POPUP_REPLACE_QUEST = "PopupReplaceQuest";
    public const string POPUP_PLAY_LEVEL = "PopupPlayLevelBefore";
    public const string POPUP_LEVEL_STARLOCKED = "PopupStarlocked";
    public const string POPUP_SAVED_LEVEL = "PopupLevelSaved";
    public const string POPUP_RATE_LEVEL = "PopupRateLevel";
    public const string POPUP_SHARE_LEVEL_WARNING = "share_warning";
    public const string POPUP_DOWNLOADING_MATCH = "downloading_match_with_x";
    public const string POPUP_DAILYCHALLENGE_ENDED = "dailychallenge_ended";
    public const string POPUP_SKIP_TUTORIAL = "PopupSkipTutorial";
    public const string POPUP_LOADING_MATCH_LIST = "multiplayer_loading_match_list";
    public const string POPUP_LOADING_LEVEL_CREATOR = "levelcreator_downloading";
    public const string POPUP_SOCIAL_LOGIN = "social_logging_in";
    public const string POPUP_UCL_APP_UPDATE = "PopupUCLAppUpdate";
    public const string POPUP_APP_UPDATE = "PopupAppUpdate";
    /// <summary>Told once when the save comes from a newer game version (its progress is not kept this run).</summary>
    public const string POPUP_SAVE_FROM_NEWER_VERSION = "saveFromNewerVersion";
    /// <summary>Told once when the save file could not be read: it was kept aside and a new game begins.</summary>
    public const string POPUP_SAVE_UNREADABLE = "saveUnreadable";
    /// <summary>Told once when the server's copy of the save comes from a newer game version: it is kept, not merged.</summary>
    public const string POPUP_SERVER_SAVE_FROM_NEWER_VERSION = "serverSaveFromNewerVersion";
    /// <summary>Told once when the save folder cannot be written: progress cannot be saved.</summary>
    public const string POPUP_SAVE_NOT_WRITABLE = "saveNotWritable";
    /// <summary>A web link could not be opened: the device has no browser to open it.</summary>
    public const string POPUP_NO_BROWSER = "noBrowser";

    /// <summary>Every identifier the popup scene must offer.</summary>
    public static readonly IReadOnlyList<string> AllIdentifiers = new[]
    {
        POPUP_INSTALL_CORRUPT, POPUP_ERROR_NO_INTERNET, POPUP_ERROR_DOWNLOADING_MATCH, POPUP_ERROR_GENERIC,
        POPUP_ERROR_LEVEL_CREATOR_NOT_FOUND, POPUP_ERROR_LEVEL_CREATOR_INVALID_KEY, POPUP_PURCHASE_DIAMONDS,
        POPUP_PURCHASE_GOLD, POPUP_REPLACE_QUEST, POPUP_PLAY_LEVEL, POPUP_LEVEL_STARLOCKED, POPUP_SAVED_LEVEL,
        POPUP_RATE_LEVEL, POPUP_SHARE_LEVEL_WARNING, POPUP_DOWNLOADING_MATCH, POPUP_DAILYCHALLENGE_ENDED,
        POPUP_SKIP_TUTORIAL, POPUP_LOADING_MATCH_LIST, POPUP_LOADING_LEVEL_CREATOR, POPUP_SOCIAL_LOGIN,
        POPUP_UCL_APP_UPDATE, POPUP_APP_UPDATE, POPUP_SAVE_FROM_NEWER_VERSION, POPUP_SAVE_UNREADABLE,
        POPUP_SERVER_SAVE_FROM_NEWER_VERSION, POPUP_SAVE_NOT_WRITABLE, POPUP_NO_BROWSER,
    };

    /// <summary>False when no popup controller exists in the loaded scenes.</summary>
    public static bool IsShowingAnyPopup => PopupController.Instance?.IsShowingAnyPopup ?? false;

    /// <summary>Queues the popup with a close callback; popups always animate, whatever <paramref name="animated"/> says.</summary>
    public static void Show(string identifier, Action? onClose = null, bool animated = true) =>
        Request(identifier, null, null, onClose, null);

    public static void Show(string identifier, Action? onYes, Action? onNo, bool animated) =>
        Request(identifier, onYes, onNo, null, null);

    public static void Show(string identifier, Action? onYes, Action? onNo, Action? onClose, bool animated) =>
        Request(identifier, onYes, onNo, onClose, null);

    public static void Show(string identifier, Action? onYes, Action? onNo, Action? onClose, Action? onExtraAction, bool animated) =>
        Request(identifier, onYes, onNo, onClose, onExtraAction);

    /// <summary>Closes the popup on screen, or drops a waiting request; nothing without a popup controller.</summary>
    public static void Close(string identifier, bool animated, PopupActionType actionType) =>
        PopupController.Instance?.ClosePopup(identifier, animated, actionType);

    public static void CloseAll(bool animated) => PopupController.Instance?.CloseAllPopups(animated);

    private static void Request(string identifier, Action? onYes, Action? onNo, Action? onClose, Action? onExtraAction)
    {
        var controller = PopupController.Instance;
        if (controller != null)
        {
            controller.ShowNewPopup(identifier, true, onYes, onNo, onClose, onExtraAction);
            return;
        }
        // Without the popup scene nothing can be shown: the caller still hears the close, as for an unknown popup.
        Log.Warning("PopupUtil::Show no popup controller for " + identifier);
        onClose?.Invoke();
    }
}
