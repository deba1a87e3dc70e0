using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Files;
using Game.Data.Player;

namespace Game.Data.Manager;

/// <summary>The player's save file, Player/PlayerData.txt: read (keeping an unreadable one aside), parsed and written.</summary>
internal static class PlayerSaveFile
{
    /// <summary>What the local load found.</summary>
    internal readonly record struct Loaded(PlayerData Save, bool FromNewerVersion, bool KeptAside = false);

    /// <summary>The local save: a fresh one when there is none or it cannot be read (the unreadable file is kept aside).</summary>
    public static Loaded Load()
    {
        var text = IOUtil.LoadText(DataManager.playerDataLocalFileName, DataManager.playerDataLocalSubPath);
        if (string.IsNullOrEmpty(text))
        {
            Log.Info("DataManager::LoadLocalPlayerData - Creating New PlayerData");
            return new Loaded(Fresh(), false);
        }
        PlayerData loaded;
        try
        {
            loaded = Parse(text);
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            var kept = KeepCorruptSaveAside();
            Log.Error("DataManager::LoadLocalPlayerData - the save file could not be read (" + e.Message + "); it was kept as " + kept + " and a new save is used");
            return new Loaded(Fresh(), false, KeptAside: true);
        }
        Log.Info("Datamanager::LoadLocalPlayerData() -- PlayerData loaded from gameVersion: " + loaded.PlayerDataGameVersion);
        if (loaded.PlayerDataGameVersion != null && VersionComparer.CompareVersions(loaded.PlayerDataGameVersion, AppInfo.Version) > 0)
        {
            Log.Error("DataManager::LoadLocalPlayerData - the save was written by game version " + loaded.PlayerDataGameVersion
                + ", newer than " + AppInfo.Version + "; it is used as it is and not overwritten");
            return new Loaded(loaded, true);
        }
        loaded.PlayerDataGameVersion ??= AppInfo.Version;
        PlayerDataMigrator.MigrateForEdition(loaded, KZConstants.GAME_TYPE);
        return new Loaded(loaded, false);
    }

    /// <summary>
    /// Turns save text (the local file's or the server's copy) into a save with its event hooks up.
    /// Text that is not a save throws (see <see cref="IsUnreadable"/>).
    /// </summary>
    public static PlayerData Parse(string text)
    {
        var save = PlayerDataRepair.FromJson(text);
        save.HookUpEventVariables();
        return save;
    }

    /// <summary>Whether the exception is one <see cref="Parse"/> throws for text that is not a save.</summary>
    public static bool IsUnreadable(Exception e) =>
        e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException or FormatException or OverflowException or InvalidCastException;

    /// <summary>A new save with its event hooks up.</summary>
    public static PlayerData Fresh(PlayerData? save = null)
    {
        save ??= new PlayerData();
        save.HookUpEventVariables();
        return save;
    }

    /// <summary>The save in its file form: the JSON of the record, login token included.</summary>
    public static string ToJson(PlayerData save) => GameJson.ToJson(save);

    public static bool Write(PlayerData save)
    {
        var files = IOUtil.Exists ? IOUtil.Instance : null;
        bool written = files != null
            ? files.SaveUtf8(DataManager.playerDataLocalFileName, DataManager.playerDataLocalSubPath, (files.Object.World.Service<SaveTextWriter>(), save),
                static (stream, s) => s.Item1.Write(stream, s.save))
            : IOUtil.SaveText(ToJson(save), DataManager.playerDataLocalFileName, DataManager.playerDataLocalSubPath);
        Written(written);
        return written;
    }

    /// <summary>After each write of the save: the first one that fails in a run tells the player that progress cannot be saved.</summary>
    private static void Written(bool written)
    {
        if (!written) DataManager.TellOnceSaveNotWritable();
    }

    /// <summary>
    /// Queues a write of the save, taken at the end of the frame and written off the main thread by the data folder's writer (atomically, in order with
    /// every other write of the file); the changes of one frame, or of frames while a write is still waiting, are
    /// written once. Without the file service the save is written at once.
    /// </summary>
    public static void WriteQueued(PlayerData save, Action<bool>? written = null)
    {
        var files = IOUtil.Exists ? IOUtil.Instance : null;
        if (files == null)
        {
            bool done = Write(save);
            written?.Invoke(done);
            return;
        }
        if (written != null) files.Object.World.Service<QueuedWrite>().forWaiting.Add(written);
        if (files.IsSaveWaiting(DataManager.playerDataLocalFileName, DataManager.playerDataLocalSubPath)) return;
        Queue(files, save);
    }

    /// <summary>
    /// Makes ahead the records of the copy the next queued write takes (see <see cref="SaveSnapshot.Prepare"/>): a
    /// race's start calls it, so that the race's first save makes none for the records added as the race was set up.
    /// </summary>
    public static void PrepareQueuedCopy(PlayerData save)
    {
        if (SaveSnapshot.Supported && IOUtil.Exists && IOUtil.Instance is { } files)
            files.Object.World.Service<QueuedWrite>().Prepare(save);
    }

    private static void Queue(IOUtil files, PlayerData save)
    {
        // The frequent small writes (a coin counted) log only with the debug messages on; a direct save always does.
        var queued = files.Object.World.Service<QueuedWrite>();
        queued.save = save;
        queued.logWrite = Game.Core.GameController.debugMessagesActive;
        files.SaveUtf8Coalesced(DataManager.playerDataLocalFileName, DataManager.playerDataLocalSubPath, queued, queued.landed);
    }

    /// <summary>
    /// The queued write's text, one per world and used again for every write (a coin counted queues one): at most
    /// one write of the file waits at a time. At its turn the save is copied on the main thread and the copy's text
    /// is written out on the writing thread (the data folder's writer; a worker for the file's first write); a save whose records are not the hand-written ones has its text taken at once.
    /// </summary>
    private sealed class QueuedWrite : IOUtil.ICoalescedText
    {
        public PlayerData? save;
        public bool logWrite;
        // Told the result of the write that waits now, and of the one on its way to the disk; room for a few made
        // with the world, so that the first upload (a race's finish) grows neither.
        public readonly List<Action<bool>> forWaiting = new(4);
        private readonly List<Action<bool>> forWriting = new(4);
        public readonly Action<bool> landed;

        public QueuedWrite() => landed = Landed;

        private void Landed(bool written)
        {
            Written(written);
            Tell(written);
        }

        // At the write's turn: those waiting for it now wait for its landing; a write that takes nothing fails at once.
        private void Started(bool taken)
        {
            forWriting.AddRange(forWaiting);
            forWaiting.Clear();
            if (!taken) Tell(false);
        }

        private void Tell(bool written)
        {
            if (forWriting.Count == 0) return;
            var told = forWriting.ToArray();
            forWriting.Clear();
            foreach (var result in told) result(written);
        }
        // The writing thread's writer, and the main thread's (a text taken at once, a quit), so neither waits for the other.
        private readonly SaveTextWriter text = new();
        private readonly SaveTextWriter mainText = new();
        // Two copies, so that a keep never fills the one whose text the writing thread is writing out: the newest
        // kept is written, the other is filled next.
        private readonly SaveSnapshot[] snapshots = [new(), new()];
        private readonly PlayerData?[] kept = new PlayerData?[2];
        private readonly MemoryStream?[] keptText = new MemoryStream?[2];
        private readonly object copies = new();
        private int latest = -1, reading = -1;

        public bool Keep()
        {
            bool taken = false;
            try { return taken = KeepText(); }
            finally { Started(taken); }
        }

        private bool KeepText()
        {
            var taken = save;
            if (taken == null || !DataManager.MaySave(taken)) return false;
            if (logWrite) Log.Info("DataManger:SavePlayerDataLocally");
            lock (copies)
            {
                // Held only while a copy is filled: the writing thread takes the lock just to pick the newest.
                int fill = reading >= 0 ? 1 - reading : latest == 0 ? 1 : 0;
                if (SaveSnapshot.Supported)
                {
                    kept[fill] = snapshots[fill].Take(taken);
                }
                else
                {
                    kept[fill] = null;
                    var bytes = keptText[fill] ??= new MemoryStream();
                    bytes.SetLength(0);
                    mainText.Write(bytes, taken);
                }
                latest = fill;
            }
            return true;
        }

        // A prepared copy is not the one a text is written from: both are prepared, whichever is filled next.
        public void Prepare(PlayerData save)
        {
            lock (copies)
                foreach (var snapshot in snapshots) snapshot.Prepare(save);
        }

        public void Write(Stream utf8)
        {
            int i;
            lock (copies) reading = i = latest;
            try
            {
                if (kept[i] is { } copy) text.Write(utf8, copy);
                else keptText[i]!.WriteTo(utf8);
            }
            finally
            {
                lock (copies) reading = -1;
            }
        }

        public bool WriteNow(Stream utf8)
        {
            bool written = false;
            try
            {
                var taken = save;
                if (taken == null || !DataManager.MaySave(taken)) return false;
                if (logWrite) Log.Info("DataManger:SavePlayerDataLocally");
                mainText.Write(utf8, taken);
                return written = true;
            }
            finally { Started(written); }
        }
    }

    /// <summary>Renames an unreadable save so that nothing overwrites it; returns the new name.</summary>
    private static string KeepCorruptSaveAside()
    {
        const string name = DataManager.playerDataLocalFileName, folder = DataManager.playerDataLocalSubPath;
        var stamp = Clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var kept = name + ".corrupt-" + stamp;
        for (int i = 1; IOUtil.FileExists(kept + IOUtil.TEXT_EXTENSION, folder + "/"); i++)
            kept = name + ".corrupt-" + stamp + "-" + i;
        return IOUtil.RenameFile(name, kept + IOUtil.TEXT_EXTENSION, folder, false) ? kept + IOUtil.TEXT_EXTENSION : "(rename failed)";
    }
}
