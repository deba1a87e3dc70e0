/*
 * Drives the real main menu through a menu fixture and reads the daily-challenge button's widgets
 * back from the scene by path. Each test first gives the player the experience of a league's
 * unlock level, then compares what the button shows with the data sheet or with the sprite table
 * of the badge. The player's experience and the reward rows are shared game state reached through
 * GameController, so the prize test puts back the row it edits.
 */
using Game.Core;
using Game.Core.Identifiers;
using Game.Race.DailyChallenge;
using Game.Screens.Menu;

namespace Game.Tests.Screens;

/// <summary>The main menu's daily-challenge button: the league badge and the first prize's picture follow the player's level.</summary>
public sealed class DailyChallengeMenuBadgeTests : IDisposable
{
    private readonly MenuFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>A widget on the daily-challenge button by its path.</summary>
    private static T Get<T>(string path) where T : Engine.Core.Component =>
        MenuFixture.MainMenu!.objectDailyChallengeButton!.Transform.Find(path)?.Object.GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " at " + path);

    private void SetLevelFor(DailyChallengeLeague league)
    {
        // The level is turned into experience through the data sheet's row for it. Writing the
        // field alone tells nobody, so the update event is raised by hand and one step lets the
        // button react.
        int level = DailyChallengeModel.GetUnlockLevel(league);
        var row = GameController.DataSheet!.UserLevels.userLevels.First(l => l.level == level);
        GameController.PlayerData.Experience.data.experience = row.requiredXp;
        GameController.PlayerData.Experience.RaiseUpdateUserLevelEventManually();
        f.Host.Step();
    }

    [Theory]
    [InlineData(DailyChallengeLeague.Bronze)]
    [InlineData(DailyChallengeLeague.Silver)]
    [InlineData(DailyChallengeLeague.Gold)]
    public void TheBadgeShowsTheHighestLeagueUnlockedAtThePlayersLevel(DailyChallengeLeague league)
    {
        var changer = Get<DailyChallengeLeagueSpriteChanger>("LeagueBadge");
        SetLevelFor(league);
        Assert.Equal(league, changer.lastSetLeague);
        var expected = changer.dailyChallengeLeagueSprites.Single(p => p.League == league).sprite;
        Assert.NotNull(expected);
        Assert.Same(expected, changer.image!.Sprite);
        // Three distinct sprites rule out a pass in which two leagues share one picture.
        Assert.Equal(3, changer.dailyChallengeLeagueSprites.Select(p => p.sprite).Distinct().Count());
    }

    [Theory]
    [InlineData("CH_Surfer_Skin01", "PrizeCharacter")]
    [InlineData("RI_Tube_Skin01", "PrizeRide")]
    [InlineData("", null)]
    [InlineData("PU_Shield", null)]
    public void TheFirstPrizeShowsTheCharactersOrTheRidesPictureAndNothingElse(string prize, string? shown)
    {
        var row = GameController.DataSheet!.DailyChallengeRewards.dailyChallengeRewards.First(r => r.league == DailyChallengeLeague.Gold && r.Covers(1));
        var (male, female) = (row.maleRewards, row.femaleRewards);
        try
        {
            // Both reward lists get the same prize, so the result does not depend on which of them
            // the button reads. The edit must come before SetLevelFor, whose event makes the
            // button refresh.
            row.maleRewards = row.femaleRewards = prize;
            var shows = Get<DailyChallengePrizeShowController>("FirstPrize");
            SetLevelFor(DailyChallengeLeague.Gold);
            // A picture that should come is polled for, up to 300 steps. One that should not come
            // has no event to wait for, so half a second passes before both images are checked as
            // inactive.
            if (shown != null)
            {
                var image = shown == "PrizeCharacter" ? shows.characterImage! : shows.rideImage!;
                Assert.True(f.Host.StepUntil(() => image.Object.ActiveSelf, 300), "the prize's picture did not come");
                Assert.NotNull(image.Sprite);
                Assert.Same(image.Object, Get<Engine.UI.Image>("FirstPrize/" + shown).Object);
            }
            else f.Host.StepSeconds(0.5f);
            Assert.Equal(shown == "PrizeCharacter", shows.characterImage!.Object.ActiveSelf);
            Assert.Equal(shown == "PrizeRide", shows.rideImage!.Object.ActiveSelf);
        }
        finally
        {
            (row.maleRewards, row.femaleRewards) = (male, female);
        }
    }
}
