using System.Collections.Concurrent;

namespace Game.Services.Analytics;

/// <summary>The campaign levels' names in the events, made once per level id: a race's finish sends several events naming its level.</summary>
internal static class LevelEventNames
{
    private static readonly ConcurrentDictionary<int, string> joined = new(), spaced = new();
    private static readonly ConcurrentDictionary<(string Format, int Id), string> formatted = new();

    /// <summary>"Level" directly followed by the id.</summary>
    public static string Joined(int levelId) => joined.GetOrAdd(levelId, static id => "Level" + id);

    /// <summary>"Level " and the id.</summary>
    public static string Spaced(int levelId) => spaced.GetOrAdd(levelId, static id => "Level " + id);

    /// <summary>The format (one of the events' fixed ones) filled with the id, as string.Format fills it.</summary>
    public static string Formatted(string format, int levelId) => formatted.GetOrAdd((format, levelId), static key => string.Format(key.Format, key.Id));
}
