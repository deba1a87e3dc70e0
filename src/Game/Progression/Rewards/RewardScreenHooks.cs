using Engine.UI;
using Game.Core.Localization;

namespace Game.Progression.Rewards;

/// <summary>
/// What the reward screens need of the menu's shared pieces and of the services (pack highlight, pack art,
/// currency flights to the top bar, the banner, the daily-challenge rank). Each hook has a neutral stand-in
/// until its owner sets it.
/// </summary>
public static class RewardScreenHooks
{
    /// <summary>Sets the pack highlight flag (off while reward screens show).</summary>
    public static Action<bool> SetPackHighlight = _ => { };

    public static Action HideBanner = () => { };

    /// <summary>Reports the analytics screen name of a reward screen once it shows.</summary>
    public static Action<string> SetCurrentScreen = _ => { };

    /// <summary>The final rank of the last daily challenge.</summary>
    public static Func<int> LastDailyChallengeRank = () => 0;

    /// <summary>The thumbnail of a pack by its id text, or null.</summary>
    public static Func<string, Sprite?> PackThumbnail = _ => null;

    /// <summary>Loads an icon sprite from a resource path, or null.</summary>
    public static Func<string, Sprite?> LoadSprite = path => Engine.Core.Resources.Load<Sprite>(path);

    /// <summary>
    /// Flies currency from a screen point towards the top bar: (reward type, amount, from). When null, the
    /// screens fly their own simple coins.
    /// </summary>
    public static Action<string, int, Engine.Core.Transform>? FlyCurrencyToTopBar;

    /// <summary>The translation of a key, or the English text when the key has none.</summary>
    public static string Text(string key, string english)
    {
        var text = QPLocalization.GetTranslation(key, false);
        return string.IsNullOrEmpty(text) || text == key ? english : text;
    }

    public static void Reset()
    {
        SetPackHighlight = _ => { };
        HideBanner = () => { };
        SetCurrentScreen = _ => { };
        LastDailyChallengeRank = () => 0;
        PackThumbnail = _ => null;
        LoadSprite = path => Engine.Core.Resources.Load<Sprite>(path);
        FlyCurrencyToTopBar = null;
    }
}
