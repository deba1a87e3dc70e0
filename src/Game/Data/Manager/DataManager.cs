using Engine.Core;
using Engine.Platform;
using Game.Data.Player;
using Game.Data.Sheet;
using Game.Progression;
using Game.Progression.Tutorials;

namespace Game.Data.Manager;

/// <summary>
/// Owns the player's save and the parsed data sheet for the run: loads both on first access and prepares a
/// first-run save. The jobs are done by small helpers: the save file (<see cref="PlayerSaveFile"/>), the sheet
/// cache (<see cref="DataSheetCache"/>), the check for a newer sheet (<see cref="DataSheetUpdate"/>) and the
/// upload and download of the save (<see cref="PlayerDataSync"/>).
/// </summary>
public sealed class DataManager
{
    public const string playerDataLocalFileName = "PlayerData";
    public const string playerDataLocalSubPath = "Player";
    public const string parsedDataSheetFileName = "datasheet_parsed";
    public const string parsedDataSheetSubPath = "data/";
    public const string datasheetVersionFileName = "datasheetVersion";
    public const string DefaultSheetIdentifier = "default";

    /// <summary>The data manager of one world: made on first access, forgotten by <see cref="ResetInstance"/>.</summary>
    private sealed class Slot
    {
        public DataManager? Instance, Building;
        public bool Creating;
        /// <summary>The frame of the last logged local save: several saves in one frame log one line.</summary>
        public int loggedSaveFrame = -1;
    }

    private static Slot CurrentSlot => World.CurrentService<Slot>();

    private ParsedDataSheet? dataSheet;
    private PlayerData? loadedPlayerData;
    private bool saveIsFromNewerVersion;
    private readonly DataSheetUpdate sheetUpdate;
    private readonly PlayerDataSync sync;

    /// <summary>The running world's data manager, made (loading the save and the sheet) on first access.</summary>
    public static DataManager Instance => EnsureCreated();

    /// <summary>Whether the instance exists; never creates it.</summary>
    public static bool IsCreated => World.CurrentOrNull is { } world && world.GetService<Slot>()?.Instance != null;

    /// <summary>Whether a save is loaded; never creates one.</summary>
    public static bool HasPlayerData =>
        World.CurrentOrNull is { } world && world.GetService<Slot>() is { } slot && (slot.Instance ?? slot.Building)?.loadedPlayerData != null;

    public static ParsedDataSheet DataSheet
    {
        get => EnsureCreated().dataSheet!;
        set => EnsureCreated().dataSheet = value;
    }

    public static PlayerData playerData
    {
        get => EnsureCreated().loadedPlayerData!;
        set => EnsureCreated().loadedPlayerData = value;
    }

    /// <summary>True while the loaded save was written by a newer game version: it is never overwritten in this run.</summary>
    public static bool SaveIsFromNewerVersion => World.CurrentOrNull is { } world && world.GetService<Slot>()?.Instance is { saveIsFromNewerVersion: true };

    /// <summary>Forgets the instance, the save and the sheet, so the next access loads them again (a relaunch).</summary>
    public static void ResetInstance()
    {
        if (World.CurrentOrNull is { } world) world.RemoveService<Slot>();
    }

    private static DataManager EnsureCreated()
    {
        var slot = CurrentSlot;
        if (slot.Instance != null) return slot.Instance;
        // Code run while the manager starts (the save's event hooks) reaches the half-made one.
        if (slot.Creating) return slot.Building!;
        slot.Creating = true;
        var made = new DataManager();
        slot.Building = made;
        try
        {
            made.Create();
            slot.Instance = made;
            return made;
        }
        finally
        {
            // A failed start leaves nothing half-made behind: the next access starts over.
            slot.Creating = false;
            slot.Building = null;
        }
    }

    private DataManager()
    {
        sheetUpdate = new DataSheetUpdate(this);
        sync = new PlayerDataSync(this);
        // One ready for the first upload of the run (a race's finish).
        freeUploads = new Stack<UploadAfterWrite>();
        freeUploads.Push(new UploadAfterWrite(this));
    }

    internal ParsedDataSheet Sheet
    {
        get => dataSheet!;
        set => dataSheet = value;
    }

    internal PlayerData Save => loadedPlayerData!;

    /// <summary>Makes <paramref name="save"/> the current save (the merge of the server copy); it may be written again.</summary>
    internal void ReplaceSave(PlayerData save)
    {
        loadedPlayerData = save;
        saveIsFromNewerVersion = false;
    }

    private void Create()
    {
        var loaded = PlayerSaveFile.Load();
        loadedPlayerData = loaded.Save;
        saveIsFromNewerVersion = loaded.FromNewerVersion;
        Log.Info("DataManager::Constructor - PlayerData load: SUCCESS!");
        if (saveIsFromNewerVersion) TellSaveIsFromNewerVersion();
        if (loaded.KeptAside) Tell(UnreadableSavePopup, UnreadableSaveMessage);
        dataSheet = DataSheetCache.Load();
        PrepareSave(loadedPlayerData, dataSheet);
        DownloadDatasheet();
    }

    /// <summary>Tells the player, once per run, that this run's progress is not kept: a popup when one can show, else the log.</summary>
    private static void TellSaveIsFromNewerVersion() => Tell(NewerSaveVersionPopup, NewerSaveVersionMessage);

    /// <summary>
    /// Tells the player something about the save: by the popup when one can show, else in the log. During the
    /// launch the popup waits until the splash has gone, so that it shows on the menu, where the player can close it.
    /// </summary>
    internal static void Tell(string popup, string message)
    {
        if (Game.Core.Launch.SplashScreenShower.HoldWhileSplashShows(() => Tell(popup, message))) return;
        if (Game.Screens.Menu.PopupController.Instance is { } popups && popups.TryGetPopupViewController(popup, out _))
        {
            Game.Screens.Menu.PopupUtil.Show(popup);
            return;
        }
        Log.Warning(message);
    }

    private bool toldSaveNotWritable;

    /// <summary>Tells the player, once per run, that the save could not be written (a read-only or full save folder).</summary>
    internal static void TellOnceSaveNotWritable()
    {
        var self = World.CurrentOrNull is { } world ? world.GetService<Slot>()?.Instance : null;
        if (self == null || self.toldSaveNotWritable) return;
        self.toldSaveNotWritable = true;
        Tell(SaveNotWritablePopup, SaveNotWritableMessage);
    }

    /// <summary>The popup telling the player that progress cannot be saved.</summary>
    public const string SaveNotWritablePopup = Game.Screens.Menu.PopupUtil.POPUP_SAVE_NOT_WRITABLE;

    public const string SaveNotWritableMessage = "DataManager: the save could not be written; this run's progress cannot be saved";

    /// <summary>The popup telling the player that the save file could not be read (it was kept aside).</summary>
    public const string UnreadableSavePopup = Game.Screens.Menu.PopupUtil.POPUP_SAVE_UNREADABLE;

    /// <summary>The popup telling the player that the server's copy belongs to a newer game version (kept, not merged).</summary>
    public const string NewerServerSaveVersionPopup = Game.Screens.Menu.PopupUtil.POPUP_SERVER_SAVE_FROM_NEWER_VERSION;

    public const string NewerServerSaveVersionMessage =
        "DataManager: the server's copy of the save belongs to a newer game version; it is kept as it is and this run's progress is not uploaded";

    public const string UnreadableSaveMessage = "DataManager: the save file could not be read; it was kept aside and a new game begins";

    /// <summary>The popup telling the player that the save belongs to a newer game version.</summary>
    public const string NewerSaveVersionPopup = Game.Screens.Menu.PopupUtil.POPUP_SAVE_FROM_NEWER_VERSION;

    public const string NewerSaveVersionMessage =
        "DataManager: the save belongs to a newer game version; it is played but this run's progress is not kept";

    /// <summary>Unlocks what the sheet unlocks by default and selects the first character and ride when the save has none.</summary>
    private static void PrepareSave(PlayerData save, ParsedDataSheet sheet)
    {
        foreach (var character in sheet.Characters.GetUnlockedByDefault())
            save.CharacterUnlocks.UnlockCharacter(character.identifier, "Item Bought", "Default Unlock");
        Log.Info("DataManager::Constructor - Unlocked default unlocked characters!");
        foreach (var ride in sheet.Rides.GetUnlockedByDefault())
            save.RideUnlocks.UnlockRide(ride.identifier, "Item Bought", "Default Unlock");
        Log.Info("DataManager::Constructor - Unlocked default unlocked rides!");

        bool rideSelected = false;
        save.CharacterSkinSelections.mainSelectedSkin ??= new PlayerSkinSelection();
        if (save.CharacterSkinSelections.mainSelectedSkin.identifier.Length == 0 && sheet.Characters.AvailableCharacters.Count > 0)
        {
            var first = sheet.Characters.AvailableCharacters[0];
            save.CharacterSkinSelections.SelectSkin(first.identifier);
            rideSelected = !string.IsNullOrEmpty(first.fixedRide);
            Log.Info("DataManager::Constructor - Selected first Character in datasheet!");
        }
        save.RideSkinSelections.mainSelectedSkin ??= new PlayerSkinSelection();
        if (!rideSelected && save.RideSkinSelections.mainSelectedSkin.identifier.Length == 0 && sheet.Rides.AvailableRides.Count > 0)
        {
            save.RideSkinSelections.SelectSkin(sheet.Rides.AvailableRides[0].identifier);
            Log.Info("DataManager::Constructor - Selected first Ride in datasheet!");
        }
    }

    // ---- the save file ---------------------------------------------------------------------------

    public bool SavePlayerDataLocally() => SavePlayerDataLocally(playerData);

    /// <summary>The save in its file form: the JSON of the record, login token included.</summary>
    public static string ToSaveJson(PlayerData save) => PlayerSaveFile.ToJson(save);

    /// <summary>Writes the save to Player/PlayerData.txt; false, writing nothing, while the tutorial still has to play.</summary>
    public static bool SavePlayerDataLocally(PlayerData save)
    {
        if (!MaySave(save)) return false;
        LogLocalSave();
        return PlayerSaveFile.Write(save);
    }

    /// <summary>The local save's log line, once per frame however often the save is written in it.</summary>
    private static void LogLocalSave()
    {
        if (!World.HasCurrent) Log.Info("DataManger:SavePlayerDataLocally");
        else if (CurrentSlot.loggedSaveFrame != Time.FrameCount)
        {
            CurrentSlot.loggedSaveFrame = Time.FrameCount;
            Log.Info("DataManger:SavePlayerDataLocally");
        }
    }

    /// <summary>
    /// Queues the save's write to Player/PlayerData.txt off the frame: frequent small changes (a coin counted)
    /// are written once at the end of the frame, off the main thread, and never over a newer save.
    /// </summary>
    public static void QueuePlayerDataSave(PlayerData save)
    {
        if (MaySave(save)) PlayerSaveFile.WriteQueued(save);
    }

    /// <summary>Whether the save may be written now: not while the tutorial still has to play, nor over a newer game version's file.</summary>
    internal static bool MaySave(PlayerData save)
    {
        if (Tutorial.ShouldPlay) return false;
        var self = EnsureCreated();
        if (self.saveIsFromNewerVersion && ReferenceEquals(save, self.loadedPlayerData))
        {
            Log.Error("DataManager::SavePlayerDataLocally - the save file belongs to a newer game version and is not overwritten");
            return false;
        }
        return true;
    }

    /// <summary>A fresh save (male first choice, tutorial done) written locally, made current when the write succeeded.</summary>
    public void ResetAndSavePlayerDataLocally()
    {
        var fresh = PlayerSaveFile.Fresh(new PlayerData { FirstChosenCharacterSex = Sex.Male, didPlayTutorial = true });
        if (SavePlayerDataLocally(fresh)) ReplaceSave(fresh);
    }

    // ---- the sheet -------------------------------------------------------------------------------

    public void TestSaveDatasheet() => DataSheetCache.Save(DataSheet);

    /// <summary>Asks the backend for a newer sheet; the callback gets whether one was loaded.</summary>
    public void DownloadDatasheet(Action<bool>? callback = null) => sheetUpdate.Start(callback);

    // ---- the backend copy of the save ------------------------------------------------------------

    /// <summary>
    /// Saves locally, then uploads the whole save; a newer upload replaces a running one and every queued callback
    /// gets its result. The local write is queued off the frame (a race's finish uploads) and the upload goes out once
    /// it has landed: a save that may not be written, or whose write fails, is not uploaded and calls back with false.
    /// </summary>
    public void UploadPlayerData(Action<bool>? callback = null)
    {
        var save = playerData;
        if (!MaySave(save))
        {
            callback?.Invoke(false);
            return;
        }
        LogLocalSave();
        var after = freeUploads.Count > 0 ? freeUploads.Pop() : new UploadAfterWrite(this);
        after.callback = callback;
        PlayerSaveFile.WriteQueued(save, after.Written);
    }

    // The uploads waiting for their local write, each with its caller's callback; taken again once told, so
    // that the frequent uploads (every currency change) make no closure.
    private readonly Stack<UploadAfterWrite> freeUploads;

    private sealed class UploadAfterWrite
    {
        private readonly DataManager owner;
        public Action<bool>? callback;
        public readonly Action<bool> Written;

        public UploadAfterWrite(DataManager owner)
        {
            this.owner = owner;
            Written = OnWritten;
        }

        private void OnWritten(bool written)
        {
            var told = callback;
            callback = null;
            owner.freeUploads.Push(this);
            if (written) owner.UploadWrittenSave(told);
            else told?.Invoke(false);
        }
    }

    private void UploadWrittenSave(Action<bool>? callback)
    {
        if (sync.ServerCopyIsNewer)
        {
            Log.Error("DataManager::UploadPlayerData - the server's copy belongs to a newer game version and is not overwritten");
            callback?.Invoke(false);
            return;
        }
        sync.Upload(callback);
    }

    /// <summary>
    /// Downloads the server's copy and merges it into the save; every failure ends the download and calls back
    /// with false. Refused (false at once) while the save belongs to a newer game version: the merge would
    /// migrate and overwrite it.
    /// </summary>
    public void DownloadPlayerData(Action<bool>? callback = null)
    {
        if (saveIsFromNewerVersion)
        {
            Log.Error("DataManager::DownloadPlayerData - the save belongs to a newer game version and is not merged");
            callback?.Invoke(false);
            return;
        }
        sync.Download(callback);
    }

    /// <summary>Whether a download of the server copy is running.</summary>
    public bool IsDownloadingPlayerData => sync.IsDownloading;
}
