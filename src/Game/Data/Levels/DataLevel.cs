/*
 * Turns the raw rows of the Levels sheet into level records and finds them by id. The values are
 * copied without checks or conversion, so rules such as the order of the star limits rest on the
 * sheet. LevelModel reads the rows to build one LevelRecord each, which joins them with the save.
 */
using Game.Core;
using Game.Data.Sheet;

namespace Game.Data.Levels;

/// <summary>One campaign level: its world, finish, star time limits, recommended stats and star gate.</summary>
public sealed class DataLevel
{
    public int id;
    public int worldId;
    public int finishDistance;
    /// <summary>
    /// Despite the names, LevelRecord uses these three as time limits in seconds that a run must
    /// beat.
    /// </summary>
    public int star1ScoreRequired;
    public int star2ScoreRequired;
    public int star3ScoreRequired;
    public int rideAcceleration;
    public int rideSpeed;
    public int rideBalance;
    public int rideBoost;
    public int starRequirement;
    public string recommendedRide = "";

    public DataLevel() { }

    public DataLevel(RawDataLevel raw)
    {
        id = raw.id;
        worldId = raw.worldId;
        finishDistance = raw.finishDistance;
        star1ScoreRequired = raw.star1ScoreRequired;
        star2ScoreRequired = raw.star2ScoreRequired;
        star3ScoreRequired = raw.star3ScoreRequired;
        rideAcceleration = raw.rideAcceleration;
        rideSpeed = raw.rideSpeed;
        rideBalance = raw.rideBalance;
        rideBoost = raw.rideBoost;
        starRequirement = raw.starRequirement;
        recommendedRide = raw.recommendedRide ?? "";
    }
}

/// <summary>The Levels sheet.</summary>
public sealed class DataLevelModel
{
    public List<DataLevel> levels = new();

    public DataLevelModel() { }

    public DataLevelModel(List<RawDataLevel> rows)
    {
        foreach (var row in rows) levels.Add(new DataLevel(row));
    }

    public int LevelCount => levels.Count;

    /// <summary>
    /// Hands out the model's own list, so a caller's change to it changes the model.
    /// </summary>
    public List<DataLevel> GetRecords() => levels;

    public DataLevel? GetLevelById(int identifier) => levels.FindSafe(l => l.id == identifier);
}
