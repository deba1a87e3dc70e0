using Game.Core;
namespace Game.Data.Pending;

/// <summary>Seam for the campaign levels' run-time view: only the recommended stats of a level.</summary>
public static class LevelModel
{
    public static LevelRecord? GetRecord(int levelId)
    {
        var row = GameController.DataSheet?.Levels.GetLevelById(levelId);
        return row == null ? null : new LevelRecord(row.rideAcceleration, row.rideSpeed, row.rideBalance, row.rideBoost);
    }
}

/// <summary>Seam for one level's run-time record: its recommended stat levels.</summary>
public sealed class LevelRecord
{
    private readonly int acceleration, speed, balance, boost;

    public LevelRecord(int acceleration, int speed, int balance, int boost)
    {
        this.acceleration = acceleration;
        this.speed = speed;
        this.balance = balance;
        this.boost = boost;
    }

    /// <summary>Whether each stat level is at least the level's recommended one.</summary>
    public bool DoesMatchRequirements(int acceleration, int speed, int balance, int boost) =>
        acceleration >= this.acceleration && speed >= this.speed && balance >= this.balance && boost >= this.boost;
}
