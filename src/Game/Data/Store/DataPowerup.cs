/*
 * Converts raw Powerups rows into typed entries, kept in sheet order, and finds one by its powerup
 * type. The conversion happens once, in the constructors, so later lookups work on parsed values.
 */
using Game.Core;
using Game.Data.Player;
using Game.Data.Sheet;

namespace Game.Data.Store;

/// <summary>One row of the Powerups sheet.</summary>
public sealed class DataPowerup
{
    public PowerupType identifier;
    public string type = "";
    public string nameTranslationKey = "";
    public int diamondCost;
    public int goldCost;
    public int amount;
    public string saleBanner = "";

    public DataPowerup() { }

    public DataPowerup(RawDataPowerup raw)
    {
        // The sheet and column names passed along identify the cell being parsed.
        identifier = SheetCells.ParseEnum<PowerupType>(raw.identifier, "Powerups", "identifier");
        // Text columns turn null into an empty string, so readers need no null check after this
        // constructor.
        type = raw.type ?? "";
        nameTranslationKey = raw.nameTranslationKey ?? "";
        diamondCost = raw.diamondCost;
        goldCost = raw.goldCost;
        amount = raw.amount;
        saleBanner = raw.saleBanner ?? "";
    }
}

/// <summary>The Powerups sheet.</summary>
public sealed class DataPowerupsModel
{
    public List<DataPowerup> powerups = new();

    public DataPowerupsModel() { }

    public DataPowerupsModel(List<RawDataPowerup> rows)
    {
        foreach (var row in rows) powerups.Add(new DataPowerup(row));
    }

    /// <summary>
    /// Searches the list on each call; the result is null when no row has the type, so callers must
    /// handle that.
    /// </summary>
    public DataPowerup? GetPowerup(PowerupType type) => powerups.FindSafe(p => p.identifier == type);
}
