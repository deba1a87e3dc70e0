using System.Numerics;
using Content.Art;
using Engine.Core;
using Engine.UI;
using Game.Core.Identifiers;
using Game.Screens.Menu;
using static Content.Art.IconPainter;

namespace Content.Scenes.Menu;

/// <summary>The main menu's daily-challenge button: the player's league badge on its corner, the first prize's picture on its side.</summary>
public static class DailyChallengeBadgesContent
{
    /// <summary>Adds both to the button; the first prize's picture is returned.</summary>
    public static SceneObject AddTo(SceneObject button)
    {
        // The first prize: a round picture with a gold rim, either the character or the ride.
        var prize = UiBuilder.Child(button, "FirstPrize", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(78, 78));
        prize.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(42f, 0f);
        var shows = prize.AddComponent<DailyChallengePrizeShowController>();
        shows.characterImage = Picture(prize, "PrizeCharacter");
        shows.rideImage = Picture(prize, "PrizeRide");

        // The league: a small shield over the button's top-left corner.
        var badge = UiBuilder.Child(button, "LeagueBadge", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(50, 50));
        badge.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(10f, -6f);
        var image = badge.AddComponent<Image>();
        image.Sprite = LeagueBadgeArt.Badge(0);
        var changer = badge.AddComponent<DailyChallengeLeagueSpriteChanger>();
        changer.image = image;
        foreach (var league in new[] { DailyChallengeLeague.Bronze, DailyChallengeLeague.Silver, DailyChallengeLeague.Gold })
            changer.dailyChallengeLeagueSprites.Add(new DailyChallengeSpritePair { League = league, sprite = LeagueBadgeArt.Badge((int)league), labelBackground = LeagueBadgeArt.LabelBackground((int)league) });
        return prize;
    }

    private static Image Picture(SceneObject parent, string name)
    {
        var holder = UiBuilder.Child(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero);
        var image = holder.AddComponent<Image>();
        var rim = UiBuilder.Child(holder, "Rim", Vector2.Zero, Vector2.One, Vector2.Zero);
        rim.AddComponent<Image>().Sprite = Rim;
        holder.SetActive(false);
        return image;
    }

    private static Sprite Rim => Cached("daily_prize_rim", 96, p =>
    {
        p.Fill(Ring(64, 64, 56, 10), MenuArt.Sun, 4f, new Color(0.04f, 0.16f, 0.38f, 1f));
        p.Fill(Star(104, 24, 18, 8), MenuArt.Sun, 3f, new Color(0.04f, 0.16f, 0.38f, 1f));
    });
}
