/*
 * Turns authored rows into records that can be looked up, in two passes that must run in order.
 * LoadBaseRawData creates one record per row and registers it by number and in row order;
 * LoadRawData then has the records read their columns, at which point a record may look up others
 * in the same sheet. Subclasses supply the enum-to-number mapping and the record constructor.
 * ParseJson patches a row and its live record, while ParseJsonEditor touches rows only.
 */
using System.Text.Json.Nodes;
using Engine.Platform;
using Game.Core;

namespace Game.Data.SheetAssets;

/// <summary>
/// A sheet asset over its record type, raw-row type and identifier enum: the authored rows, and the
/// records built from them keyed by the identifier's number.
/// </summary>
public abstract class DataSheetModel<TRecord, TRaw, TIdentifier> : BaseDataSheetModel
    where TRecord : DataSheetRecord<TRaw, TIdentifier>
    where TRaw : DataSheetRecordRaw, new()
    where TIdentifier : struct, Enum
{
    public List<TRaw> dataSheetRecordsRaw = new();
    /// <summary>
    /// Keyed by IdentifierToInt; filled and cleared together with recordOrder, which keeps the row
    /// order for iteration.
    /// </summary>
    private Dictionary<int, TRecord> dataSheetRecords = new();
    private readonly List<TRecord> recordOrder = new();

    public int RecordCount => dataSheetRecords.Count;

    /// <summary>The records in the order they were built (the authored row order).</summary>
    public IReadOnlyList<TRecord> Records => recordOrder;

    public abstract int IdentifierToInt(TIdentifier identifier);

    public abstract TRecord CreateDataSheetRecordInstance(TRaw recordRaw);

    /// <summary>
    /// Throws KeyNotFoundException when no record has that number; TryGetDataSheetRecord is the
    /// variant for optional references.
    /// </summary>
    public TRecord GetDataSheetRecord(TIdentifier identifier) => dataSheetRecords[IdentifierToInt(identifier)];

    public TRecord GetDataSheetRecord(string identifier) =>
        GetDataSheetRecord(EnumExtensions.ParseIdentifierEnum<TIdentifier>(identifier));

    public bool TryGetDataSheetRecord(TIdentifier identifier, out TRecord? record)
    {
        record = null;
        // Identifier 0 names no record (its number compared: the first comparer of an identifier type is made on use).
        int key = IdentifierToInt(identifier);
        return key != 0 && dataSheetRecords.TryGetValue(key, out record);
    }

    public bool TryGetDataSheetRecord(string? identifier, out TRecord? record)
    {
        // Assigned first because the && below can skip the call that would otherwise set the out
        // parameter.
        record = null;
        return EnumExtensions.TryParseIdentifierEnum<TIdentifier>(identifier, out var value) && TryGetDataSheetRecord(value, out record);
    }

    public override void LoadBaseRawData()
    {
        dataSheetRecords = new Dictionary<int, TRecord>(dataSheetRecordsRaw.Count);
        recordOrder.Clear();
        foreach (var raw in dataSheetRecordsRaw)
        {
            var record = CreateDataSheetRecordInstance(raw);
            // Add throws on a number already present, so two rows with the same identifier stop
            // the load.
            dataSheetRecords.Add(IdentifierToInt(record.identifier), record);
            recordOrder.Add(record);
        }
    }

    public override void WarmRecordCode()
    {
        // Runs the record constructors and drops the results, leaving the registered records
        // untouched; the array copy keeps the loop independent of changes to the row list.
        foreach (var raw in dataSheetRecordsRaw.ToArray()) _ = CreateDataSheetRecordInstance(raw);
    }

    public override void LoadRawData()
    {
        // Needs the records registered by LoadBaseRawData: a row may refer to one further down the
        // sheet.
        foreach (var record in recordOrder) record.ParseDataRaw();
    }

    /// <summary>
    /// Built records keep their own reference to their row, but ParseJson finds no row to patch
    /// after this.
    /// </summary>
    public override void ClearRawData() => dataSheetRecordsRaw.Clear();

    public override void ClearData()
    {
        dataSheetRecords.Clear();
        recordOrder.Clear();
    }

    public override void ValidateValues()
    {
        var bad = new System.Text.StringBuilder();
        foreach (var record in recordOrder)
        {
            try
            {
                if (!record.ValidateData()) bad.Append(record.identifier).Append(", ");
            }
            catch (Exception e)
            {
                // A record whose check throws is listed as invalid too, and the loop goes on to
                // the remaining ones.
                bad.Append(record.identifier).Append(", ");
                Log.Error(string.Format("Exception at record {0}, error: {1}", record.identifier, e.Message));
            }
        }
        if (bad.Length > 0) Log.Error(string.Format("Datasheet {0} has invalid values for records {1}", name, bad));
    }

    public override void ParseJson(int recordIndex, string json)
    {
        // Matches the row's own index field, not its place in the list.
        int position = dataSheetRecordsRaw.FindIndex(r => r.index == recordIndex);
        if (position < 0)
        {
            Log.Warning("Trying to add a record through tuning is not allowed");
            return;
        }
        var merged = JsonNode.Parse(JsonUtil.ToJson(dataSheetRecordsRaw[position]))!.AsObject();
        // Overlays only the top-level keys present in the patch, so a patch with one column leaves
        // the others as they were. The clone is needed because a JsonNode can have only one
        // parent.
        foreach (var (key, value) in JsonNode.Parse(json)!.AsObject()) merged[key] = value?.DeepClone();
        var raw = JsonUtil.FromJson<TRaw>(merged.ToJsonString()) ?? new TRaw();
        dataSheetRecordsRaw[position] = raw;
        // Updates the existing record object in place, so references other records hold to it stay
        // valid.
        GetDataSheetRecord(raw.identifier).ParseDataRaw(raw);
    }

    public override DataSheetRecordRaw ParseJsonEditor(string json)
    {
        var raw = JsonUtil.FromJson<TRaw>(json) ?? new TRaw();
        // Matches on identifier text: a known one replaces its row, a new one is appended. Records
        // do not change until the load passes run again.
        int position = dataSheetRecordsRaw.FindIndex(r => r.identifier == raw.identifier);
        if (position >= 0) dataSheetRecordsRaw[position] = raw;
        else dataSheetRecordsRaw.Add(raw);
        return raw;
    }
}
