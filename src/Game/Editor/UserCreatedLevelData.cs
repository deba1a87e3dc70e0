namespace Game.Editor;

public enum WorldType { WORLD_1 = 0, WORLD_2 = 1, WORLD_3 = 2 }

/// <summary>The user level being played.</summary>
public static class UserCreatedLevelData
{
    public static WorldType worldType = WorldType.WORLD_1;
    public static string currentUCLName = "";

    public static int WorldTypeToInt(WorldType type) => type switch
    {
        WorldType.WORLD_2 => 2,
        WorldType.WORLD_3 => 3,
        _ => 1,
    };
}
