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

    private static string Format(string key, params object[] values)
    {
        var format = QPLocalization.GetTranslation(key);
        try { return string.Format(CultureInfo.InvariantCulture, format, values); }
        catch (FormatException) { return format; }
    }
}
