using Engine.Core;
using System.Globalization;
using Game.Core.Localization;

namespace Game.Progression.CoinEvent;

/// <summary>The coin event's goal, progress and prize lines in the player's language.</summary>
public static class CoinEventTexts
{
    public const string GoalKey = "coinevent_goal_txt";
    public const string StatusKey = "coinevent_status_txt";
    public const string PrizeKey = "coinevent_prize_txt";

    /// <summary>"COLLECT 250 COINS".</summary>
    public static string Goal(int target) => Format(GoalKey, target);

    /// <summary>"12 / 250 COINS". Each line is made once per language and count (the race shows one per coin).</summary>
    public static string Status(int coins, int target)
    {
        if (!World.HasCurrent) return Format(StatusKey, coins, target);
        var cache = World.Current.Service<StatusLines>();
        var format = QPLocalization.GetTranslation(StatusKey);
        if (!ReferenceEquals(format, cache.format))
        {
            cache.lines.Clear();
            cache.format = format;
        }
        long key = ((long)coins << 32) | (uint)target;
        if (cache.lines.TryGetValue(key, out var line)) return line;
        line = Format(StatusKey, coins, target);
        if (cache.lines.Count < 4096) cache.lines[key] = line;
        return line;
    }

    /// <summary>The status lines made in a world, for the translation they were made with.</summary>
    private sealed class StatusLines
    {
        public readonly Dictionary<long, string> lines = new();
        public string? format;
    }

    /// <summary>"100 DIAMONDS".</summary>
    public static string Prize() => QPLocalization.GetTranslation(PrizeKey);

    private static string Format(string key, params object[] values)
    {
        var format = QPLocalization.GetTranslation(key);
        try { return string.Format(CultureInfo.InvariantCulture, format, values); }
        catch (FormatException) { return format; }
    }
}
