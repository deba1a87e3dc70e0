namespace Game.Editor;

public enum WorldType { WORLD_1 = 0, WORLD_2 = 1, WORLD_3 = 2 }

/// <summary>The level-creator tabs a user level can come from.</summary>
public enum LevelCreatorType { TopRated = 0, New = 1, Download = 2, Create = 3 }

/// <summary>The user level being played.</summary>
public static class UserCreatedLevelData
{
    /// <summary>The level-creator tab last shown.</summary>
    public static LevelCreatorType levelCreatorSource = LevelCreatorType.TopRated;
    public static WorldType worldType = WorldType.WORLD_1;
    /// <summary>The code of the shared level being played, or a draft's file name.</summary>
    public static string currentUCLName = "";
    /// <summary>The creator id of the shared level being played.</summary>
    public static string currentUCLCreatorId = "";
    /// <summary>The rating of the shared level being played.</summary>
    public static int currentUCLRating;

    public static int WorldTypeToInt(WorldType type) => type switch
    {
        WorldType.WORLD_2 => 2,
        WorldType.WORLD_3 => 3,
        _ => 1,
    };
}
