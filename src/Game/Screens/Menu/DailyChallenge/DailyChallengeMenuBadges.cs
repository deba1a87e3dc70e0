/*
 * Two components keep menu pictures in step with the highest league the player has unlocked: one
 * shows the picture of its first prize, the other its badge. Both subscribe to the static level
 * event when started and leave it when destroyed, so they also follow level changes while
 * disabled. The event is only a trigger, as the league itself is asked from DailyChallengeModel on
 * each update.
 */
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Identifiers;
using Game.Core.Resources;
using Game.Data.Player;
using Game.Race.DailyChallenge;
using Game.Screens.Menu.Effects;

namespace Game.Screens.Menu;

/// <summary>A league's badge and the label background that goes behind it.</summary>
[Serializable]
public class DailyChallengeSpritePair
{
    public DailyChallengeLeague League;
    public Sprite? sprite;
    public Sprite? labelBackground;
}

/// <summary>Shows the picture of the first prize of the highest league the player has unlocked.</summary>
public class DailyChallengePrizeShowController : Component
{
    public Image? characterImage;
    public Image? rideImage;

    [NotCopied] private PlayerExperienceModel.OnUserLevelUpdateHandler? levelHandler;
    /// <summary>
    /// Number of the latest update; a load callback compares the number it captured with this one.
    /// </summary>
    [NotCopied] private int request;

    protected override void OnStarted()
    {
        // The delegate is kept in a field because OnDestroyed must remove the same one; left on
        // the static event, it would keep this component reachable.
        levelHandler ??= (_, _) => UpdateImages();
        PlayerExperienceModel.onUserLevelDataUpdated += levelHandler;
    }

    protected override void OnDestroyed()
    {
        if (levelHandler != null) PlayerExperienceModel.onUserLevelDataUpdated -= levelHandler;
    }

    protected override void OnEnabled() => UpdateImages();

    public void UpdateImages()
    {
        var reward = DailyChallengeViewController.PrizeOfRank(1, DailyChallengeModel.GetHighestUnlockedLeague());
        // Both pictures are hidden first, so a missing reward, a prize of another kind or a failed
        // load leaves none showing.
        characterImage?.Object.SetActive(false);
        rideImage?.Object.SetActive(false);
        // Counted before the early returns, so an update that shows nothing also cancels a picture
        // on its way: if update 1 is loading and update 2 finds no prize, request is 2 and the
        // callback of update 1 returns.
        int current = ++request;
        if (reward == null || !reward.HasOtherPrize() || GameController.DataSheet is not { } sheet) return;

        string id = reward.otherPrizes;
        Image? target;
        string path;
        ShadingType shading;
        if (IdentifierUtil.IsCharacterId(id))
        {
            var row = sheet.Characters.GetCharacterByIdentifier(id);
            (target, path, shading) = (characterImage, row?.GetSmallImagePath() ?? "", row?.shadingType ?? ShadingType.Default);
        }
        else if (IdentifierUtil.IsRideId(id))
        {
            var row = sheet.Rides.GetRideByIdentifier(id);
            (target, path, shading) = (rideImage, row?.GetSmallImagePath() ?? "", row?.shadingType ?? ShadingType.Default);
        }
        else return;

        if (ResourceLoader.Instance is not { } loader) return;
        loader.LoadSprite(path, loaded =>
        {
            // A later update (a level change) wins over a picture still on its way.
            if (current != request || target == null || !target.IsAlive) return;
            var sprite = loaded as Sprite;
            target.Material = shading.GetMaterial();
            target.Sprite = sprite;
            target.Object.SetActive(sprite != null);
        });
    }
}

/// <summary>Gives an image the badge of the highest league the player has unlocked.</summary>
public class DailyChallengeLeagueSpriteChanger : Component
{
    public Image? image;
    public Image? textBackground;
    public List<DailyChallengeSpritePair> dailyChallengeLeagueSprites = new();
    public DailyChallengeLeague lastSetLeague;

    [NotCopied] private PlayerExperienceModel.OnUserLevelUpdateHandler? levelHandler;
    [NotCopied] private bool started;

    protected override void OnStarted()
    {
        levelHandler ??= (level, _) => UpdateSpriteBasedOnPlayerLevel(level);
        PlayerExperienceModel.onUserLevelDataUpdated += levelHandler;
        started = true;
        UpdateSpriteBasedOnPlayerLevel(GameController.PlayerData.Experience.PlayerLevel);
    }

    protected override void OnDestroyed()
    {
        if (levelHandler != null) PlayerExperienceModel.onUserLevelDataUpdated -= levelHandler;
    }

    protected override void OnEnabled()
    {
        // The started flag leaves the first badge to OnStarted. The controller's league only
        // decides whether to refresh; the badge applied is still that of the model's league.
        if (started && DailyChallengeController.Instance is { } controller && controller.league != lastSetLeague)
            UpdateSpriteBasedOnPlayerLevel(GameController.PlayerData.Experience.PlayerLevel);
    }

    /// <summary>Applies the badge of the highest unlocked league; the league comes from the model, not the argument.</summary>
    public void UpdateSpriteBasedOnPlayerLevel(int playerLevel)
    {
        var league = DailyChallengeModel.GetHighestUnlockedLeague();
        var pair = dailyChallengeLeagueSprites.Find(p => p.League == league);
        if (pair != null)
        {
            if (image != null) image.Sprite = pair.sprite;
            if (textBackground != null && pair.labelBackground != null) textBackground.Sprite = pair.labelBackground;
        }
        // Recorded even when no pair matches, in which case the previous sprites stay.
        lastSetLeague = league;
    }
}
