using Engine.Core;

namespace Game.Editor;

public enum WorldType { WORLD_1 = 1, WORLD_2 = 2, WORLD_3 = 3, WORLD_ARENA = 4 }

/// <summary>The level-creator tabs a user level can come from.</summary>
public enum LevelCreatorType { TopRated = 0, New = 1, Download = 2, Create = 3 }

/// <summary>
/// The user level being edited or played in the running world; lives for the whole run and is never cleared as a
/// whole. Outside a world it reads as the start values.
/// </summary>
public static class UserCreatedLevelData
{
    /// <summary>A world's editor session: which user level, from which tab, in which world.</summary>
    private sealed class Session
    {
        public LevelCreatorType LevelCreatorSource = LevelCreatorType.TopRated;
        public WorldType WorldType = WorldType.WORLD_1;
        public string Name = "";
        public string CreatorId = "";
        public int Rating;
    }

    private static Session? Read => World.CurrentOrNull is { } world ? world.Service<Session>() : null;

    private static Session Write => World.CurrentService<Session>();

    /// <summary>The level-creator tab last shown.</summary>
    public static LevelCreatorType levelCreatorSource
    {
        get => Read?.LevelCreatorSource ?? LevelCreatorType.TopRated;
        set => Write.LevelCreatorSource = value;
    }

    public static WorldType worldType
    {
        get => Read?.WorldType ?? WorldType.WORLD_1;
        set => Write.WorldType = value;
    }

    /// <summary>The code of the shared level being played, or a draft's file name.</summary>
    public static string currentUCLName
    {
        get => Read?.Name ?? "";
        set => Write.Name = value ?? "";
    }

    /// <summary>The uploader of the downloaded level, from the server's record.</summary>
    public static string currentUCLCreatorId
    {
        get => Read?.CreatorId ?? "";
        set => Write.CreatorId = value ?? "";
    }

    /// <summary>The rating of the downloaded level, from the server's record.</summary>
    public static int currentUCLRating
    {
        get => Read?.Rating ?? 0;
        set => Write.Rating = value;
    }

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
