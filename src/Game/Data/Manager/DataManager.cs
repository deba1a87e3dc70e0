using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Files;
using Game.Core.Singletons;
using Game.Core.Web;
using Game.Data.Player;
using Game.Data.Sheet;
using Game.Progression;

namespace Game.Data.Manager;

/// <summary>
/// Owns the player's save and the parsed data sheet for the whole run: loads both on first access, prepares
/// a first-run save, caches the sheet, fetches a newer sheet once per run, writes the save locally and
/// uploads it.
/// </summary>
public sealed class DataManager
{
    public const string playerDataLocalFileName = "PlayerData";
    public const string playerDataLocalSubPath = "Player";
    public const string parsedDataSheetFileName = "datasheet_parsed";
    public const string parsedDataSheetSubPath = "data/";
    public const string datasheetVersionFileName = "datasheetVersion";
    public const string DefaultSheetIdentifier = "default";

    private static DataManager? instance;
    private static bool creating;
    private static ParsedDataSheet? dataSheet;
    private static PlayerData? loadedPlayerData;
    private static bool saveIsFromNewerVersion;

    private readonly List<Action<bool>> downloadDatasheetCallbacks = new();
    private readonly List<Action<bool>> uploadPlayerDataCallbacks = new();
    private readonly List<Action<bool>> downloadPlayerDataCallbacks = new();
    private Routine? downloadDatasheetRoutine, uploadPlayerDataRoutine, downloadPlayerDataRoutine;
    private WebRequest<IntResponse>? downloadDatasheetVersionRequest;
    private WebRequest<StringResponse>? downloadDatasheetRequest;
    private WebRequest<BoolResponse>? uploadPlayerDataRequest;
    private WebRequest<StringResponse>? downloadPlayerDataRequest;

    public static DataManager Instance
    {
        get
        {
            EnsureCreated();
            return instance!;
        }
    }

    /// <summary>Whether the instance exists; never creates it.</summary>
    public static bool IsCreated => instance != null;

    public static ParsedDataSheet DataSheet
    {
        get
        {
            EnsureCreated();
            return dataSheet!;
        }
        set
        {
            EnsureCreated();
            dataSheet = value;
        }
    }

    public static PlayerData playerData
    {
        get
        {
            EnsureCreated();
            return loadedPlayerData!;
        }
        set
        {
            EnsureCreated();
            loadedPlayerData = value;
        }
    }

    /// <summary>True while the loaded save was written by a newer game version: it is never overwritten in this run.</summary>
    public static bool SaveIsFromNewerVersion => saveIsFromNewerVersion;

    /// <summary>Forgets the instance, the save and the sheet (a new engine world, a test).</summary>
    public static void ResetInstance()
    {
        instance = null;
        dataSheet = null;
        loadedPlayerData = null;
        saveIsFromNewerVersion = false;
        creating = false;
    }

    private static void EnsureCreated()
    {
        if (instance != null || creating) return;
        creating = true;
        try
        {
            instance = new DataManager();
            instance.Create();
        }
        catch
        {
            // A failed start leaves nothing half-made behind: the next access starts over.
            instance = null;
            throw;
        }
        finally
        {
            creating = false;
        }
    }

    private DataManager() { }

    private void Create()
    {
        loadedPlayerData = LoadLocalPlayerData();
        Log.Info("DataManager::Constructor - PlayerData load: SUCCESS!");
        var raw = LoadRawDatasheet();
        Log.Info("DataManager::Constructor - RawDataSheet load: SUCCESS!");
        if (TryLoadSavedDatasheetVersion(out var cachedVersion) && DataSheetReader.VersionOf(raw) < cachedVersion
            && TryLoadParsedDataSheet(out var cached))
        {
            dataSheet = cached;
            Log.Info("DataManager::Constructor - Parsed Datasheet had the same version, load: SUCCESS!");
        }
        else
        {
            dataSheet = new ParsedDataSheet(raw);
            Log.Info("DataManager::Constructor - Parsed rawdatasheet: SUCCESS!");
            SaveParsedDataSheet(dataSheet);
            Log.Info("DataManager::Constructor - Saved parsed Datasheet: SUCCESS!");
        }

        var save = loadedPlayerData;
        var sheet = dataSheet!;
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
        DownloadDatasheet();
    }

    // ---- the save file ---------------------------------------------------------------------------

    private static PlayerData LoadLocalPlayerData()
    {
        var fresh = new PlayerData();
        var text = IOUtil.LoadText(playerDataLocalFileName, playerDataLocalSubPath);
        if (string.IsNullOrEmpty(text))
        {
            Log.Info("DataManager::LoadLocalPlayerData - Creating New PlayerData");
            fresh.HookUpEventVariables();
            return fresh;
        }
        PlayerData? loaded;
        try
        {
            loaded = PlayerDataRepair.FromJson(text);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            var kept = KeepCorruptSaveAside();
            Log.Error("DataManager::LoadLocalPlayerData - the save file could not be read (" + e.Message + "); it was kept as " + kept + " and a new save is used");
            fresh.HookUpEventVariables();
            return fresh;
        }
        loaded.HookUpEventVariables();
        Log.Info("Datamanager::LoadLocalPlayerData() -- PlayerData loaded from gameVersion: " + loaded.PlayerDataGameVersion);
        if (loaded.PlayerDataGameVersion != null && VersionComparer.CompareVersions(loaded.PlayerDataGameVersion, AppInfo.Version) > 0)
        {
            saveIsFromNewerVersion = true;
            Log.Error("DataManager::LoadLocalPlayerData - the save was written by game version " + loaded.PlayerDataGameVersion
                + ", newer than " + AppInfo.Version + "; it is used as it is and not overwritten");
            return loaded;
        }
        loaded.PlayerDataGameVersion ??= AppInfo.Version;
        PlayerDataMigrator.MigrateForEdition(loaded, KZConstants.GAME_TYPE);
        return loaded;
    }

    /// <summary>Renames an unreadable save so that nothing overwrites it; returns the new name.</summary>
    private static string KeepCorruptSaveAside()
    {
        var name = playerDataLocalFileName + ".corrupt-" + Clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int i = 1; IOUtil.FileExists(name + IOUtil.TEXT_EXTENSION, playerDataLocalSubPath + "/"); i++)
            name = playerDataLocalFileName + ".corrupt-" + Clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + i;
        return IOUtil.RenameFile(playerDataLocalFileName, name + IOUtil.TEXT_EXTENSION, playerDataLocalSubPath, false) ? name + IOUtil.TEXT_EXTENSION : "(rename failed)";
    }

    public bool SavePlayerDataLocally() => SavePlayerDataLocally(playerData);

    /// <summary>The save in its file form: the JSON of the record, login token included.</summary>
    public static string ToSaveJson(PlayerData save) => JsonUtil.ToJson(save);

    /// <summary>Writes the save to Player/PlayerData.txt; false, writing nothing, while the tutorial still has to play.</summary>
    public static bool SavePlayerDataLocally(PlayerData save)
    {
        if (Tutorial.ShouldPlay) return false;
        if (saveIsFromNewerVersion && ReferenceEquals(save, loadedPlayerData))
        {
            Log.Error("DataManager::SavePlayerDataLocally - the save file belongs to a newer game version and is not overwritten");
            return false;
        }
        Log.Info("DataManger:SavePlayerDataLocally");
        return IOUtil.SaveText(ToSaveJson(save), playerDataLocalFileName, playerDataLocalSubPath);
    }

    /// <summary>A fresh save (male first choice, tutorial done) written locally, made current when the write succeeded.</summary>
    public void ResetAndSavePlayerDataLocally()
    {
        var fresh = new PlayerData { FirstChosenCharacterSex = Sex.Male, didPlayTutorial = true };
        fresh.HookUpEventVariables();
        if (SavePlayerDataLocally(fresh))
        {
            loadedPlayerData = fresh;
            saveIsFromNewerVersion = false;
        }
    }

    // ---- the sheet cache -------------------------------------------------------------------------

    private static RawDataSheet LoadRawDatasheet()
    {
        var text = Resources.Load<TextAsset>(DataSheetReader.BuiltInPath);
        if (text == null)
        {
            Log.Error("DataManager::LoadRawDatasheet found no resource " + DataSheetReader.BuiltInPath);
            return new RawDataSheet();
        }
        return DataSheetReader.ReadRaw(text.Text);
    }

    private static bool TryLoadSavedDatasheetVersion(out int version)
    {
        version = -1;
        var text = IOUtil.LoadText(datasheetVersionFileName, parsedDataSheetSubPath);
        if (string.IsNullOrEmpty(text)) return false;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out version)) return true;
        version = -1;
        return false;
    }

    private static bool TryLoadParsedDataSheet(out ParsedDataSheet? sheet)
    {
        sheet = null;
        var text = IOUtil.LoadText(parsedDataSheetFileName, parsedDataSheetSubPath);
        if (string.IsNullOrEmpty(text)) return false;
        sheet = DataSheetReader.FromCachedJson(text);
        return sheet != null;
    }

    private static void SaveParsedDataSheet(ParsedDataSheet sheet)
    {
        IOUtil.SaveText(sheet.versionNumber.ToString(CultureInfo.InvariantCulture), datasheetVersionFileName, parsedDataSheetSubPath);
        IOUtil.SaveText(DataSheetReader.ToCachedJson(sheet), parsedDataSheetFileName, parsedDataSheetSubPath);
    }

    public void TestSaveDatasheet() => SaveParsedDataSheet(DataSheet);

    // ---- the sheet check -------------------------------------------------------------------------

    public void DownloadDatasheet(Action<bool>? callback = null)
    {
        if (callback != null) downloadDatasheetCallbacks.Add(callback);
        if (downloadDatasheetRoutine != null) return;
        downloadDatasheetRoutine = RoutineUtil.StartRoutineOnCarrier(DownloadOnlineDataSheetRoutine());
    }

    private IEnumerator DownloadOnlineDataSheetRoutine()
    {
        var identifier = DefaultSheetIdentifier;
        downloadDatasheetVersionRequest = new WebRequest<IntResponse>("datasheet/versionwithidentifier", HttpRequestMethod.POST,
            new DatasheetVersionRequest { AppVersion = AppInfo.Version, LanguageId = "", DatasheetIdentifier = identifier }, false);
        while (!downloadDatasheetVersionRequest.IsDone()) yield return null;
        var version = downloadDatasheetVersionRequest.GetResponse();
        downloadDatasheetVersionRequest = null;
        if (version == null || !string.IsNullOrEmpty(version.Error) || version.content == null)
        {
            Callback(downloadDatasheetCallbacks, false);
            Log.Info("DATAMANAGER: Download Datasheetversion succes = false");
            FinishSheetCheck();
            yield break;
        }
        if (version.content.data <= dataSheet!.versionNumber)
        {
            Callback(downloadDatasheetCallbacks, false);
            Log.Info("DATAMANAGER: Download Datasheetversion succes = true");
            FinishSheetCheck();
            yield break;
        }
        downloadDatasheetRequest = new WebRequest<StringResponse>("datasheet/getspecificsheet", HttpRequestMethod.POST,
            new SpecificDatasheetDownloadRequest { AppVersion = AppInfo.Version, Identifier = identifier }, false);
        while (!downloadDatasheetRequest.IsDone()) yield return null;
        var sheetReply = downloadDatasheetRequest.GetResponse();
        downloadDatasheetRequest = null;
        if (sheetReply == null || !string.IsNullOrEmpty(sheetReply.error))
        {
            Callback(downloadDatasheetCallbacks, false);
            Log.Info("DATAMANAGER: Download Datasheet succes = false");
            FinishSheetCheck();
            yield break;
        }
        bool success = false;
        try
        {
            var raw = DataSheetReader.ReadRaw(sheetReply.content?.data ?? throw new JsonException("the reply has no sheet"));
            dataSheet = new ParsedDataSheet(raw);
            success = true;
        }
        catch (Exception e)
        {
            Log.Info("DATAMANAGER: Download Datasheet error = " + e.Message);
        }
        SaveParsedDataSheet(dataSheet!);
        Log.Info("DATAMANAGER: Download Datasheet succes = " + (success ? "True" : "False"));
        Callback(downloadDatasheetCallbacks, success);
        FinishSheetCheck();
    }

    private void FinishSheetCheck()
    {
        downloadDatasheetCallbacks.Clear();
        downloadDatasheetRoutine = null;
    }

    // ---- the save upload -------------------------------------------------------------------------

    /// <summary>Saves locally, then uploads the whole save; a newer upload replaces a running one and every queued callback gets its result.</summary>
    public void UploadPlayerData(Action<bool>? callback = null)
    {
        if (!SavePlayerDataLocally())
        {
            callback?.Invoke(false);
            return;
        }
        if (callback != null) uploadPlayerDataCallbacks.Add(callback);
        if (uploadPlayerDataRoutine != null)
        {
            RoutineUtil.StopRoutineOnCarrier(uploadPlayerDataRoutine);
            uploadPlayerDataRequest?.Abort();
            uploadPlayerDataRequest = null;
        }
        uploadPlayerDataRoutine = RoutineUtil.StartRoutineOnCarrier(UploadPlayerDataRoutine());
    }

    private IEnumerator UploadPlayerDataRoutine()
    {
        var json = ToSaveJson(playerData);
        var request = uploadPlayerDataRequest = new WebRequest<BoolResponse>("playerdata/", HttpRequestMethod.POST, new PlayerDataUpdateRequest { json = json }, true);
        while (!request.IsDone()) yield return null;
        var reply = request.GetResponse();
        bool result = reply != null && string.IsNullOrEmpty(reply.error) && reply.content != null && reply.content.data;
        Log.Info("DATAMANAGER: Uploading player data reponse = " + (result ? "True" : "False"));
        uploadPlayerDataRequest = null;
        uploadPlayerDataRoutine = null;
        Callback(uploadPlayerDataCallbacks, result);
    }

    // ---- the download of the server copy ---------------------------------------------------------

    public void DownloadPlayerData(Action<bool>? callback = null)
    {
        if (callback != null) downloadPlayerDataCallbacks.Add(callback);
        if (downloadPlayerDataRoutine != null) return;
        downloadPlayerDataRoutine = RoutineUtil.StartRoutineOnCarrier(DownloadPlayerDataRoutine());
    }

    private IEnumerator DownloadPlayerDataRoutine()
    {
        var request = downloadPlayerDataRequest = new WebRequest<StringResponse>("playerdata", HttpRequestMethod.GET, null, true);
        while (!request.IsDone()) yield return null;
        var reply = request.GetResponse();
        if (reply != null && string.IsNullOrEmpty(reply.Error))
        {
            bool success = false;
            try
            {
                var server = PlayerDataRepair.FromJson(reply.content?.data ?? throw new JsonException("the reply has no save"));
                server.HookUpEventVariables();
                var merged = PlayerData.Merge(playerData, server);
                merged.HookUpEventVariables();
                loadedPlayerData = merged;
                saveIsFromNewerVersion = false;
                success = SavePlayerDataLocally();
                UploadPlayerData();
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
            {
                Log.Info("DATAMANAGER: Download PlayerData error = " + e.Message);
            }
            Log.Info("DATAMANAGER: Download PlayerData succes = " + (success ? "True" : "False"));
            Callback(downloadPlayerDataCallbacks, success);
        }
        else
        {
            Callback(downloadPlayerDataCallbacks, false);
            Log.Info("DATAMANAGER: Download PlayerData succes = false");
        }
        downloadPlayerDataCallbacks.Clear();
        downloadPlayerDataRoutine = null;
        downloadPlayerDataRequest = null;
    }

    private static void Callback(List<Action<bool>> callbacks, bool result)
    {
        var snapshot = callbacks.ToArray();
        callbacks.Clear();
        foreach (var callback in snapshot)
        {
            try { callback(result); }
            catch (Exception e) { Log.Exception(e, "DataManager callback exception! "); }
        }
    }
}
