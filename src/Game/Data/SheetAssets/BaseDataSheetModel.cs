using Game.Core;

namespace Game.Data.SheetAssets;

/// <summary>A sheet asset: a design table carried by the application, turned into records at start.</summary>
public abstract class BaseDataSheetModel
{
    /// <summary>The asset's name, used in validation messages.</summary>
    public string name = "";

    public abstract DataSheetType GetDataSheetType();

    /// <summary>Tuning of one stored row by its index; never adds a row.</summary>
    public abstract void ParseJson(int recordIndex, string json);

    /// <summary>Editor import of one row: replaces the stored row with the same identifier or appends it.</summary>
    public abstract DataSheetRecordRaw ParseJsonEditor(string json);

    public abstract void ClearRawData();
    public abstract void ClearData();

    /// <summary>First pass: one record per raw row, keyed by its identifier.</summary>
    public abstract void LoadBaseRawData();

    /// <summary>Second pass: every record reads its row's columns (other assets' records all exist by now).</summary>
    public abstract void LoadRawData();

    /// <summary>
    /// Makes (and drops) a record of every raw row without touching the asset's own records, so the code of the
    /// first pass runs warm later; safe on a worker while nothing changes the raw rows.
    /// </summary>
    public abstract void WarmRecordCode();

    /// <summary>Tool check: logs the records whose values are invalid.</summary>
    public abstract void ValidateValues();
}
