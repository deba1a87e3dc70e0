using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Progression.Rewards;
using static Content.Scenes.Rewards.RewardScreensContent;

namespace Content.Scenes.Rewards;

/// <summary>The level-up, daily-challenge, pack and free-reward screens: a card with a row of reward panels.</summary>
internal static class MultipleRewardScreens
{
    private const int PanelCount = 4;

    /// <summary>A hidden screen object with its screen component and a titled card.</summary>
    private static T Screen<T>(SceneObject canvas, string name, string title, out SceneObject card, out Text titleText) where T : Game.UIKit.QPGUI.QPViewController, new()
    {
        var obj = ScreenObject(canvas, name);
        var screen = obj.AddComponent<T>();
        screen.backButtonEnabled = true;
        card = Card(obj, title, out titleText);
        return screen;
    }

    private static SceneObject Card(SceneObject obj, string title, out Text titleText)
    {
        var card = Panel(obj, "Card", new Vector2(0.5f, 0.5f), new Vector2(900, 480), RewardScreensContent.Card).Object;
        var header = Panel(card, "Header", new Vector2(0.5f, 1f), new Vector2(900, 96), Header, new Vector2(0, -48)).Object;
        titleText = Label(header, "Title", new Vector2(0.5f, 0.5f), new Vector2(860, 80), title, 44, Color.White);
        return card;
    }

    private static void Row(MultipleRewardsViewController screen, SceneObject card) => Row(screen.levelUpRewards, card, "Reward", PanelCount, -10f, 1f);

    /// <summary>A row of reward panels across the card at a height, scaled; the panels shown stand centred in it.</summary>
    private static void Row(List<MultipleRewardsViewController.RewardPanel> row, SceneObject card, string name, int count, float y, float scale)
    {
        var holder = At(card, name + "Row", new Vector2(0.5f, 0.5f), new Vector2(count * 200f, 190f) * scale, new Vector2(0, y));
        holder.AddComponent<CentredRow>().spacing = 30f * scale;
        for (int i = 0; i < count; i++)
        {
            float x = (i - (count - 1) / 2f) * 200f * scale;
            var panelObject = Panel(holder, name + i, new Vector2(0.5f, 0.5f), new Vector2(170, 190) * scale, new Color(0.86f, 0.95f, 1f, 1f), new Vector2(x, 0)).Object;
            row.Add(new MultipleRewardsViewController.RewardPanel
            {
                panelObject = panelObject,
                imageReward = Icon(panelObject, "Icon", new Vector2(0.5f, 0.5f), new Vector2(110, 110) * scale, 18, new Vector2(0, 22 * scale)),
                textRewardValue = Label(panelObject, "Amount", new Vector2(0.5f, 0f), new Vector2(160, 44) * scale, "", (int)(32 * scale), Ink, new Vector2(0, 30 * scale)),
            });
        }
    }

    private static void Continue(SceneObject card, Action onClick) =>
        Button(card, "ContinueButton", new Vector2(0.5f, 0f), new Vector2(240, 76), Orange, "ui_continue_btn", onClick, new Vector2(0, 60));

    public static LevelUpViewController BuildLevelUp(SceneObject canvas)
    {
        var screen = Screen<LevelUpViewController>(canvas, "LevelUp", "levelup_header_txt", out var card, out var title);
        screen.textLevelUp = title;
        Row(screen, card);
        var league = Panel(card, "LeagueUnlocked", new Vector2(0.5f, 1f), new Vector2(620, 50), Sun, new Vector2(0, -130)).Object;
        screen.dailyChallengeContainer = league;
        screen.leagueUnlockedText = Label(league, "Text", new Vector2(0.5f, 0.5f), new Vector2(520, 46), "", 26, Ink, new Vector2(-30, 0));
        screen.leagueLevelNumberText = Label(league, "Level", new Vector2(1f, 0.5f), new Vector2(60, 46), "", 30, Ink, new Vector2(-40, 0));
        league.SetActive(false);
        Continue(card, screen.OnContinueClick);
        return screen;
    }

    public static DailyChallengeRewardViewController BuildDailyChallenge(SceneObject canvas)
    {
        var screen = Screen<DailyChallengeRewardViewController>(canvas, "DailyChallengeReward", "dailychallenge_prize_title_txt", out var card, out _);
        screen.yourRankText = Label(card, "Rank", new Vector2(0.5f, 1f), new Vector2(600, 44), "", 30, Ink, new Vector2(0, -130));
        Row(screen, card);
        Continue(card, screen.OnContinueClick);
        return screen;
    }

    public static PackRewardViewController BuildPack(SceneObject canvas)
    {
        var screen = Screen<PackRewardViewController>(canvas, "PackReward", "pack_received_txt", out var card, out var title);
        screen.textPackTitle = title;
        // The two lines stand centred between the header and the continue button; an empty line takes no room.
        var lines = At(card, "Lines", new Vector2(0.5f, 0.5f), new Vector2(860, 284), new Vector2(0, 2));
        var stack = lines.AddComponent<VerticalLayoutGroup>();
        stack.childAlignment = TextAnchor.MiddleCenter;
        stack.childControlWidth = false;
        stack.childForceExpandWidth = false;
        stack.childControlHeight = true;
        stack.childForceExpandHeight = false;
        stack.spacing = 16f;
        // Room for the largest character pack: its four riders and its two currencies.
        screen.topContainer = Line(lines, "Top", 6, 0.72f);
        screen.bottomContainer = Line(lines, "Bottom", 3, 0.62f);
        Continue(card, screen.OnContinueClick);
        return screen;
    }

    /// <summary>A line of item tiles, scaled, standing centred side by side with room for <paramref name="room"/>; more narrow to fit.</summary>
    private static Game.Progression.Store.PackContentsSingleLine Line(SceneObject lines, string name, int room, float scale)
    {
        float size = 170f * scale;
        var row = Store.PackContentTemplates.Row(lines, name + "Line", new Vector2(0.5f, 0.5f), room, size + 30f * scale, size);
        // As high as a tile in the column of lines, never stretched by its tiles' own fill.
        var height = row.Object.AddComponent<LayoutElement>();
        height.PreferredHeight = size;
        height.FlexibleHeight = 0f;
        var line = row.Object.AddComponent<Game.Progression.Store.PackContentsSingleLine>();
        line.displayContainer = row;
        return line;
    }

    public static FreeRewardViewController BuildFreeReward(SceneObject canvas)
    {
        var screen = Screen<FreeRewardViewController>(canvas, "FreeReward", "freereward_title_txt", out var card, out _);
        screen.imageReward = Icon(card, "Icon", new Vector2(0.5f, 0.5f), new Vector2(200, 200), 30, new Vector2(0, 10));
        // The gift is a ride or a character: its portrait sits on the disc the selection's tiles show it on.
        screen.imageReward.Transform.Find("Ring")!.GetComponent<Image>()!.Sprite = Content.Art.MenuArt.PortraitDisc;
        screen.textRewardValue = Label(card, "Amount", new Vector2(0.5f, 0.5f), new Vector2(300, 50), "", 40, Ink, new Vector2(0, -120));
        Button(card, "RaceButton", new Vector2(0.5f, 0f), new Vector2(240, 76), Green, "freereward_race_btn", screen.Race, new Vector2(-130, 60));
        Button(card, "ContinueButton", new Vector2(0.5f, 0f), new Vector2(240, 76), Orange, "ui_later_btn", screen.OnContinueClick, new Vector2(130, 60));
        return screen;
    }
}
