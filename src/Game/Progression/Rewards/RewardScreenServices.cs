using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Composition;
using Game.Data.Rewards;
using Game.Progression.Store;
using Game.Race.DailyChallenge;
using Game.Screens.Menu;
using Game.Services.Ads;
using Game.Services.Analytics;

namespace Game.Progression.Rewards;

/// <summary>
/// What the reward screens need of the rest of the game: the pack highlight flag, the banner ad, the analytics
/// screen name, the final rank of the last daily challenge, reward icons and pack thumbnails, and the top bar's
/// currency counters that won coins fly to. Registered once per world by the game's set-up.
/// </summary>
public sealed class RewardScreenServices
{
    /// <summary>The services of the component's world.</summary>
    public static RewardScreenServices Of(Component component) => GameRoot.Get<RewardScreenServices>(component.Object.World);

    /// <summary>The pack highlights are off while reward screens cover the menu.</summary>
    public void SetPackHighlight(bool on) => PackHighlightEffect.SetHighlightEffect(on);

    public void HideBanner() => VostrelAds.Instance.HideBanner();

    /// <summary>Reports the analytics screen name of a reward screen once it shows.</summary>
    public void SetCurrentScreen(string screenName) => KZEvents.SetCurrentScreen(screenName);

    /// <summary>The final rank of the last daily challenge whose rewards were paid; 0 before any.</summary>
    public int LastDailyChallengeRank => DailyChallengeController.Exists ? DailyChallengeController.Instance!.LastRank : 0;

    /// <summary>The thumbnail of a pack by its id text (the store's pack art); null when the id names no pack.</summary>
    public Sprite? PackThumbnail(string packId)
    {
        if (!int.TryParse(packId, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id)) return null;
        if (GameController.DataSheet?.IAPPacks.GetById(id) is not { } pack) return null;
        return PackIcons.GetInstance().GetSpriteThumbByPack(pack);
    }

    /// <summary>Loads a reward icon from its resource path; null when there is none.</summary>
    public Sprite? LoadSprite(string path) => Resources.Load<Sprite>(path);

    /// <summary>The menu top bar's counter of gold or diamonds while the bar shows; null otherwise.</summary>
    public Transform? TopBarCounter(string rewardType)
    {
        if (MainMenuViewControllerReferencer.PlayerStatsView is not { IsAlive: true } bar || !bar.Object.ActiveInHierarchy) return null;
        var counter = rewardType switch
        {
            RewardTypes.Gold => bar.textGoldAmount,
            RewardTypes.Diamond => bar.textDiamondAmount,
            _ => null,
        };
        return counter is { IsAlive: true } ? counter.Transform : null;
    }
}

/// <summary>The scene's own pictures of reward kinds (a coin for gold, a gem for diamonds), provided by the content.</summary>
public sealed class RewardKindArt
{
    private readonly Func<string, Sprite?> pictureOf;

    public RewardKindArt(Func<string, Sprite?> pictureOf) => this.pictureOf = pictureOf;

    /// <summary>The art of the component's world.</summary>
    public static RewardKindArt Of(Component component) => GameRoot.Get<RewardKindArt>(component.Object.World);

    /// <summary>The picture of the reward type, or null when the content draws none for it.</summary>
    public Sprite? Of(string rewardType) => pictureOf(rewardType);
}
