namespace Game.Data.SheetAssets;

/// <summary>The base of every raw row of a sheet asset: the row's identifier text and its authored position.</summary>
public class DataSheetRecordRaw
{
    public string identifier = "";
    public int index;
}
