namespace Game.Editor;

public enum WorldType { WORLD_1 = 1, WORLD_2 = 2, WORLD_3 = 3, WORLD_ARENA = 4 }

/// <summary>The level-creator tabs a user level can come from.</summary>
public enum LevelCreatorType { TopRated = 0, New = 1, Download = 2, Create = 3 }

/// <summary>The user level being edited or played; lives for the whole run and is never cleared as a whole.</summary>
public static class UserCreatedLevelData
{
    /// <summary>The level-creator tab last shown.</summary>
    public static LevelCreatorType levelCreatorSource = LevelCreatorType.TopRated;
    public static WorldType worldType = WorldType.WORLD_1;
    /// <summary>The code of the shared level being played, or a draft's file name.</summary>
    public static string currentUCLName = "";
    /// <summary>The uploader of the downloaded level, from the server's record.</summary>
    public static string currentUCLCreatorId = "";
    /// <summary>The rating of the downloaded level, from the server's record.</summary>
    public static int currentUCLRating;

    public static WorldType IntToWorldType(int world) => world switch
    {
        2 => WorldType.WORLD_2,
        3 => WorldType.WORLD_3,
        _ => WorldType.WORLD_1,
    };

    public static int WorldTypeToInt(WorldType type) => type switch
    {
        WorldType.WORLD_2 => 2,
        WorldType.WORLD_3 => 3,
        _ => 1,
    };
}
