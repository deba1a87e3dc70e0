using Engine.Core;
using Engine.Platform;
using Game.Core;

namespace Game.Data.SheetAssets;

/// <summary>One row of the COUNTRIES sheet: the ghost names of a country, or "ANY".</summary>
public sealed class CountryRecordRaw : DataSheetRecordRaw
{
    public string namelist = "";
}

public sealed class CountryRecord : DataSheetRecord<CountryRecordRaw, CountryIdentifier>
{
    public const string AnyNames = "ANY";

    public string[]? nameList;

    public CountryRecord(CountryRecordRaw raw) : base(raw) { }

    public override void ParseDataRaw()
    {
        var text = recordRaw.namelist ?? "";
        nameList = text == AnyNames ? null : StringExtensions.DatasheetSplit(text);
    }

    /// <summary>Whether the record has names of its own (not "ANY", not empty).</summary>
    public bool HasOwnNames => nameList is { Length: > 0 } && !(nameList.Length == 1 && nameList[0].Length == 0);
}

/// <summary>The countries of ghost opponents and their names.</summary>
public sealed class CountryModel : DataSheetModel<CountryRecord, CountryRecordRaw, CountryIdentifier>
{
    public override DataSheetType GetDataSheetType() => DataSheetType.Country;
    public override int IdentifierToInt(CountryIdentifier identifier) => (int)identifier;
    public override CountryRecord CreateDataSheetRecordInstance(CountryRecordRaw recordRaw) => new(recordRaw);

    /// <summary>
    /// A random country for a ghost: drawn uniformly among the records from key 2 up, so every country can
    /// come, the last one included; never None or ANY.
    /// </summary>
    public CountryIdentifier GetRandomCountry()
    {
        var countries = Records.WhereSafeList(r => IdentifierToInt(r.identifier) >= 2);
        if (countries.Count == 0) return CountryIdentifier.ANY;
        return countries[GameRandom.Range(0, countries.Count)].identifier;
    }

    /// <summary>A random ghost name of the country, from the ANY list when the country has none of its own.</summary>
    public string GetRandomNameFromCountry(CountryIdentifier countryId)
    {
        var record = GetDataSheetRecord(countryId);
        if (!record.HasOwnNames) record = GetDataSheetRecord(CountryIdentifier.ANY);
        var names = record.nameList ?? Array.Empty<string>();
        if (names.Length == 0) return "";
        var name = names[GameRandom.Range(0, names.Length)];
        if (name.Length == 0) Log.Warning("got empty name!");
        return name;
    }
}
