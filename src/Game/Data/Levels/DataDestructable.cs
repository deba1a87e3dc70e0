/*
 * Holds the Destructables sheet as a list of records copied from its raw rows. The model's
 * constructor builds one record per row in sheet order, and lookups then search that list by
 * identifier.
 */
using Engine.Platform;
using Game.Core;
using Game.Data.Sheet;

namespace Game.Data.Levels;

/// <summary>One breakable obstacle kind: its gold in normal races and its score in the daily score challenge.</summary>
public sealed class DataDestructable
{
    public string identifier = "";
    public string nameReadabilityOnly = "";
    public int coinScore;
    public int trialScore;

    public DataDestructable() { }

    public DataDestructable(RawDataDestructable raw)
    {
        // A missing text cell becomes an empty string, so the text fields filled here are not
        // null.
        identifier = raw.identifier ?? "";
        nameReadabilityOnly = raw.nameReadabilityOnly ?? "";
        coinScore = raw.score;
        trialScore = raw.trialScore;
    }
}

/// <summary>The Destructables sheet.</summary>
public sealed class DataDestructableModel
{
    public List<DataDestructable> destructables = new();

    public DataDestructableModel() { }

    public DataDestructableModel(List<RawDataDestructable> rows)
    {
        foreach (var row in rows) destructables.Add(new DataDestructable(row));
    }

    public DataDestructable? GetDestructableById(string id)
    {
        // The ordinal comparison is case-sensitive: "Crate" does not find "crate". A miss logs an
        // error and still returns null, which callers must handle.
        var row = destructables.FindSafe(d => string.Equals(d.identifier, id, StringComparison.Ordinal));
        if (row == null) Log.Error(string.Format("DataDestructableModel::GetDestrucableById destructable with ID could not be found: {0}", id));
        return row;
    }
}
