using Game.Core;

namespace Game.Data.SheetAssets;

/// <summary>One record of a sheet asset, built from its raw row and keyed by its identifier enum.</summary>
public abstract class DataSheetRecord<TRaw, TIdentifier>
    where TRaw : DataSheetRecordRaw
    where TIdentifier : struct, Enum
{
    public TRaw recordRaw;
    public TIdentifier identifier;

    /// <summary>Stores the row and parses its identifier text; an unknown text throws.</summary>
    protected DataSheetRecord(TRaw recordRaw)
    {
        this.recordRaw = recordRaw;
        identifier = EnumExtensions.ParseIdentifierEnum<TIdentifier>(recordRaw.identifier);
    }

    /// <summary>Whether the row's values are usable; true unless a table checks more.</summary>
    public virtual bool ValidateData() => true;

    /// <summary>Reads the columns of <see cref="recordRaw"/> into the record's fields.</summary>
    public abstract void ParseDataRaw();

    /// <summary>Replaces the raw row and reads it again.</summary>
    public void ParseDataRaw(TRaw raw)
    {
        recordRaw = raw;
        ParseDataRaw();
    }
}
