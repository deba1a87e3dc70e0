using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Game.Core.Files;
using Game.Data.Sheet;

namespace Game.Data.Manager;

/// <summary>The built-in data sheet and its parsed copy in data/ (with the version it was parsed from).</summary>
internal static class DataSheetCache
{
    /// <summary>What the sheet's first load decided, worked out off the main thread.</summary>
    private sealed record Prepared(ParsedDataSheet Sheet, bool FromCache);

    /// <summary>Frames after the prepared load that its cache's text, written on a worker, lands (and is saved).</summary>
    private const int CacheWriteFrames = 60;

    /// <summary>The world's sheet load started on a worker, until the data manager takes it.</summary>
    private sealed class Preparation
    {
        public WorkerJob<Prepared?>? Job;
    }

    /// <summary>
    /// Starts the first load of the sheet on a worker: the built-in sheet's parse, or the read of the cached parse
    /// when that one is newer. The data manager takes the result when it starts; on a frame
    /// clock it lands <paramref name="minFrames"/> frames on. The files are read on the worker too (they are the
    /// boot's first file reads); nothing writes them before the data manager has taken the result.
    /// </summary>
    public static void Prepare(int minFrames) => World.Current.Service<Preparation>().Job = WorkerThread.Run(ReadAndDecide, minFrames);

    /// <summary>Null without a built-in sheet: the data manager's load then reports it.</summary>
    private static Prepared? ReadAndDecide()
    {
        var builtIn = Resources.Load<TextAsset>(DataSheetReader.BuiltInPath)?.Text;
        if (builtIn == null) return null;
        var versionText = IOUtil.LoadText(DataManager.datasheetVersionFileName, DataManager.parsedDataSheetSubPath);
        var cachedText = string.IsNullOrEmpty(versionText) ? null : IOUtil.LoadText(DataManager.parsedDataSheetFileName, DataManager.parsedDataSheetSubPath);
        var raw = DataSheetReader.ReadRaw(builtIn);
        if (TryParseVersion(versionText, out var cachedVersion) && DataSheetReader.VersionOf(raw) < cachedVersion && !string.IsNullOrEmpty(cachedText)
            && DataSheetReader.FromCachedJson(cachedText) is { } cached)
            return new Prepared(cached, true);
        var sheet = new ParsedDataSheet(raw);
        return new Prepared(sheet, false);
    }

    /// <summary>
    /// The sheet to start with: the cached parse when it is newer than the built-in sheet, else the built-in sheet
    /// parsed (and cached). Takes the load prepared on a worker when there is one (waiting for it if it has not
    /// landed yet), else loads on the caller's thread.
    /// </summary>
    public static ParsedDataSheet Load()
    {
        if (TakePrepared() is { } prepared)
        {
            Log.Info("DataManager::Constructor - RawDataSheet load: SUCCESS!");
            if (prepared.FromCache)
            {
                Log.Info("DataManager::Constructor - Parsed Datasheet had the same version, load: SUCCESS!");
                return prepared.Sheet;
            }
            Log.Info("DataManager::Constructor - Parsed rawdatasheet: SUCCESS!");
            SaveLater(prepared.Sheet);
            Log.Info("DataManager::Constructor - Saved parsed Datasheet: SUCCESS!");
            return prepared.Sheet;
        }
        var raw = LoadBuiltIn();
        Log.Info("DataManager::Constructor - RawDataSheet load: SUCCESS!");
        if (TryLoadVersion(out var cachedVersion) && DataSheetReader.VersionOf(raw) < cachedVersion && TryLoad(out var cached))
        {
            Log.Info("DataManager::Constructor - Parsed Datasheet had the same version, load: SUCCESS!");
            return cached!;
        }
        var sheet = new ParsedDataSheet(raw);
        Log.Info("DataManager::Constructor - Parsed rawdatasheet: SUCCESS!");
        Save(sheet);
        Log.Info("DataManager::Constructor - Saved parsed Datasheet: SUCCESS!");
        return sheet;
    }

    /// <summary>Whether a load started by <see cref="Prepare"/> has not landed yet.</summary>
    public static bool IsPreparing => World.Current.GetService<Preparation>()?.Job is { IsDone: false };

    private static Prepared? TakePrepared()
    {
        var preparation = World.Current.GetService<Preparation>();
        var job = preparation?.Job;
        if (job == null) return null;
        preparation!.Job = null;
        job.CompleteNow();
        if (job.Error != null) Log.Error("DataManager::LoadDatasheet the prepared load failed, loading again: " + job.Error.Message);
        return job.Result;
    }

    private static RawDataSheet LoadBuiltIn()
    {
        var text = Resources.Load<TextAsset>(DataSheetReader.BuiltInPath);
        if (text == null)
        {
            Log.Error("DataManager::LoadRawDatasheet found no resource " + DataSheetReader.BuiltInPath);
            return new RawDataSheet();
        }
        return DataSheetReader.ReadRaw(text.Text);
    }

    private static bool TryLoadVersion(out int version) =>
        TryParseVersion(IOUtil.LoadText(DataManager.datasheetVersionFileName, DataManager.parsedDataSheetSubPath), out version);

    private static bool TryParseVersion(string? text, out int version)
    {
        version = -1;
        if (string.IsNullOrEmpty(text)) return false;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out version)) return true;
        version = -1;
        return false;
    }

    private static bool TryLoad(out ParsedDataSheet? sheet)
    {
        sheet = null;
        var text = IOUtil.LoadText(DataManager.parsedDataSheetFileName, DataManager.parsedDataSheetSubPath);
        if (string.IsNullOrEmpty(text)) return false;
        sheet = DataSheetReader.FromCachedJson(text);
        return sheet != null;
    }

    /// <summary>
    /// Writes the cache of a sheet whose text is made on a worker (the sheet is not changed after its parse); the
    /// files are written when it lands, unless a newer sheet has replaced it by then (that one wrote its own cache).
    /// </summary>
    private static void SaveLater(ParsedDataSheet sheet)
    {
        var job = WorkerThread.Run(() => DataSheetReader.ToCachedJson(sheet), CacheWriteFrames);
        job.Completed += _ =>
        {
            if (!DataManager.IsCreated || !ReferenceEquals(DataManager.DataSheet, sheet)) return;
            if (job.Result != null) SaveText(sheet.versionNumber, job.Result);
            else Log.Error("DataManager::SaveParsedDataSheet the sheet could not be written: " + job.Error?.Message);
        };
    }

    public static void Save(ParsedDataSheet sheet) => SaveText(sheet.versionNumber, DataSheetReader.ToCachedJson(sheet));

    private static void SaveText(int version, string json)
    {
        IOUtil.SaveText(version.ToString(CultureInfo.InvariantCulture), DataManager.datasheetVersionFileName, DataManager.parsedDataSheetSubPath);
        IOUtil.SaveText(json, DataManager.parsedDataSheetFileName, DataManager.parsedDataSheetSubPath);
    }
}
