using Game.Core;

namespace Game.Data.SheetAssets;

/// <summary>One tuning change of one row of a sheet asset.</summary>
public sealed class DataSheetRecordUpdate
{
    public readonly int recordIndex;
    public readonly string json;
    public readonly DataSheetType dataSheetType;

    public DataSheetRecordUpdate(int recordIndex, string json, DataSheetType dataSheetType)
    {
        this.recordIndex = recordIndex;
        this.json = json;
        this.dataSheetType = dataSheetType;
    }
}
