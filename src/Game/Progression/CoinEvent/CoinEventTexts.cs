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

    /// <summary>"12 / 250 COINS".</summary>
    public static string Status(int coins, int target) => Format(StatusKey, coins, target);

    /// <summary>"100 DIAMONDS".</summary>
    public static string Prize() => QPLocalization.GetTranslation(PrizeKey);

    /// <summary>
    /// The line with its "{0}" and "{1}" filled in (the race writes one per coin): made straight from the numbers,
    /// with no boxed arguments; a line with other placeholders or braces goes through the full formatter.
    /// </summary>
    private static string Format(string key, int first, int second) => FillIn(QPLocalization.GetTranslation(key), first, second);

    /// <summary>What <c>string.Format(InvariantCulture, format, first, second)</c> gives (the format itself when it does not read).</summary>
    internal static string FillIn(string format, int first, int second)
    {
        Span<char> line = stackalloc char[256];
        int length = 0;
        for (int i = 0; i < format.Length; i++)
        {
            char c = format[i];
            if (c == '}') return FormatBoxed(format, first, second);
            if (c != '{')
            {
                if (length == line.Length) return FormatBoxed(format, first, second);
                line[length++] = c;
                continue;
            }
            if (i + 2 >= format.Length || format[i + 2] != '}' || format[i + 1] is not ('0' or '1')) return FormatBoxed(format, first, second);
            int value = format[i + 1] == '0' ? first : second;
            if (!value.TryFormat(line[length..], out int written, default, CultureInfo.InvariantCulture)) return FormatBoxed(format, first, second);
            length += written;
            i += 2;
        }
        return new string(line[..length]);
    }

    private static string FormatBoxed(string format, int first, int second)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, first, second); }
        catch (FormatException) { return format; }
    }

    private static string Format(string key, params object[] values)
    {
        var format = QPLocalization.GetTranslation(key);
        try { return string.Format(CultureInfo.InvariantCulture, format, values); }
        catch (FormatException) { return format; }
    }
}
