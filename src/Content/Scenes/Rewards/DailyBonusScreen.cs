/*
 * Builds the daily-bonus card and hands its parts to the controller. Cell serves two uses: it
 * makes a detached, inactive template for the grid's days, and the finished seventh cell beside
 * the grid. Currency makes the icon and amount pairs of today's prize row. That row and the
 * collect button's menu start at alpha 0 and are revealed by fade effects stored on the
 * controller. No day's number or state is set here.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Data.Rewards;
using Game.Progression.Rewards;
using static Content.Scenes.Rewards.RewardScreensContent;

namespace Content.Scenes.Rewards;

/// <summary>The daily-bonus screen: a week of day cells (six in a grid, the seventh large), today's prize and the collect button.</summary>
internal static class DailyBonusScreen
{
    private static readonly Color CellColour = new(0.86f, 0.95f, 1f, 1f);
    /// <summary>
    /// Slightly transparent, so that the tile and its prize still show through a received day's
    /// veil.
    /// </summary>
    private static readonly Color PastColour = new(0.55f, 0.66f, 0.76f, 0.85f);
    private static readonly Color TodayColour = new(1f, 0.86f, 0.3f, 1f);

    /// <summary>
    /// The two targets come from the caller and are only passed on to the controller; this screen
    /// neither makes nor changes them.
    /// </summary>
    public static DailyBonusViewController Build(SceneObject canvas, Transform goldTarget, Transform diamondTarget)
    {
        var obj = ScreenObject(canvas, "DailyBonus");
        var screen = obj.AddComponent<DailyBonusViewController>();
        screen.backButtonEnabled = true;
        screen.coinMoveTarget = goldTarget;
        screen.diamondMoveTarget = diamondTarget;
        var centre = new Vector2(0.5f, 0.5f);

        var card = Panel(obj, "Card", centre, new Vector2(1000, 600), Card).Object;
        var header = Panel(card, "Header", new Vector2(0.5f, 1f), new Vector2(1000, 96), Header, new Vector2(0, -48)).Object;
        Label(header, "Title", centre, new Vector2(900, 80), "DAILY BONUS", 46, Color.White);
        Label(card, "Subtitle", new Vector2(0.5f, 1f), new Vector2(900, 34), "dailybonus_comeback_txt", 24, Ink, new Vector2(0, -118));

        // Days 1 to 6: a grid of three columns.
        var grid = At(card, "Grid", new Vector2(0.34f, 0.5f), new Vector2(560, 316));
        var layout = grid.AddComponent<GridLayoutGroup>();
        // The gaps hold today's enlarged cell and its glow clear of its neighbours.
        layout.cellSize = new Vector2(158, 136);
        // Three columns take 3 * 158 + 2 * 30 = 534 of the grid's 560, and two rows take 2 * 136 +
        // 28 = 300 of its 316. Larger cells or gaps need a larger grid.
        layout.spacing = new Vector2(30, 28);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 3;
        layout.childAlignment = TextAnchor.MiddleCenter;
        screen.gridContainer = layout;

        screen.goldRewardSprite = RewardArt.Coin;
        screen.diamondRewardSprite = RewardArt.Gem;
        screen.goldAndDiamondsRewardSprite = RewardArt.CoinAndGem;
        // The size repeats the grid's cellSize. Cell derives label and mark widths from it while
        // building, so change both together.
        screen.gridCellTemplate = World.Current.BuildDetached(() => Cell(new SceneObject("DayCell"), new Vector2(158, 136), 26, 54).Object).GetComponent<DailyBonusGridCell>();

        // Day 7: larger, beside the grid; its own chest-gold look.
        var seventhHolder = At(card, "SeventhDay", new Vector2(0.8f, 0.5f), new Vector2(250, 300));
        // With stretch the cell fills its holder and stays active, as it is the shown cell itself
        // and no template.
        var seventh = Cell(seventhHolder, new Vector2(250, 300), 34, 110, stretch: true);
        // Replaces the coin that Cell gives every prize disc.
        seventh.rewardImage!.Sprite = RewardArt.CoinAndGem;
        // Hangs from the cell's root and is added last, outside the day container, so it lies over
        // the received veil and belongs to none of the state groups.
        Label(seventh.Object, "Prize", new Vector2(0.5f, 0.2f), new Vector2(240, 40), "levelup_newride_txt", 24, Ink);
        screen.seventhDayCell = seventh;

        // Today's prize and the button.
        var reward = At(card, "TodayReward", new Vector2(0.34f, 0f), new Vector2(560, 70), new Vector2(0, 62));
        // Alpha 0 hides the row while it stays active; the fade made next brings it to 1.
        reward.AddComponent<CanvasGroup>().Alpha = 0f;
        screen.rewardContainerIn = Fade(reward, "TodayRewardIn", 0f, 1f, 0.3f);
        Label(reward, "Today", centre, new Vector2(160, 60), "dailybonus_today_txt", 28, Ink, new Vector2(-210, 0));
        var gold = Currency(reward, "Gold", RewardTypes.Gold, new Vector2(-80, 0));
        screen.goldIcon = gold.icon;
        screen.goldAmountText = gold.text;
        screen.plusText = Label(reward, "Plus", centre, new Vector2(40, 60), "+", 36, Ink, new Vector2(70, 0)).Object;
        var diamonds = Currency(reward, "Diamonds", RewardTypes.Diamond, new Vector2(130, 0));
        screen.diamondIcon = diamonds.icon;
        screen.diamondAmountText = diamonds.text;

        var menu = At(card, "Menu", new Vector2(0.8f, 0f), new Vector2(250, 80), new Vector2(0, 62));
        menu.AddComponent<CanvasGroup>().Alpha = 0f;
        // Has its own effect, apart from the prize row's, so the two can be started at different
        // moments.
        screen.menuContainerIn = Fade(menu, "MenuIn", 0f, 1f, 0.25f);
        Button(menu, "CollectButton", centre, new Vector2(230, 76), Orange, "reward_collect_btn", screen.OnContinueClick);
        return screen;
    }

    /// <summary>
    /// Adds an icon and its amount straight to the parent and returns both. The offset is the
    /// icon's centre; the amount follows from it.
    /// </summary>
    private static (SceneObject icon, Text text) Currency(SceneObject parent, string name, string type, Vector2 offset)
    {
        var icon = At(parent, name + "Icon", new Vector2(0.5f, 0.5f), new Vector2(48, 48), offset);
        var image = icon.AddComponent<Image>();
        // Any type other than gold gets the gem.
        image.Sprite = type == RewardTypes.Gold ? RewardArt.Coin : RewardArt.Gem;
        // The amount's centre lies 82 right of the icon's: less half the icon (24) and half the
        // text (50), that leaves a gap of 8. Left alignment keeps the first digit there however
        // long the amount is.
        var text = Label(parent, name + "Amount", new Vector2(0.5f, 0.5f), new Vector2(100, 60), "0", 34, Ink, offset + new Vector2(82, 0));
        text.Alignment = TextAnchor.MiddleLeft;
        return (icon, text);
    }

    /// <summary>A day cell: a tile with the day's label, its prize disc, and the received / today / to-come looks.</summary>
    private static DailyBonusGridCell Cell(SceneObject parent, Vector2 size, int labelSize, float discSize, bool stretch = false)
    {
        // Without stretch the object passed in becomes the cell itself; with it, a new child
        // filling that object does.
        var obj = stretch ? UiBuilder.Child(parent, "DayCell7", Vector2.Zero, Vector2.One, Vector2.Zero) : parent;
        // A bare scene object has no rectangle for the stretched children to fill. The size is set
        // only when the rectangle is added here, so an object that already has one keeps its own.
        if (obj.GetComponent<RectTransform>() == null)
        {
            obj.AddComponent<RectTransform>();
            ((RectTransform)obj.Transform).SizeDelta = size;
        }
        var cell = obj.AddComponent<DailyBonusGridCell>();
        var day = UiBuilder.Child(obj, "DayContainer", Vector2.Zero, Vector2.One, Vector2.Zero);
        cell.dayContainer = (RectTransform)day.Transform;
        // On a stretched rectangle the size delta is added to the parent's size: a 158 by 136 cell
        // grows to 174 by 152, 8 on each side, which still fits the grid's gaps.
        cell.sizeDeltaForReceivedToday = new Vector2(16, 16);

        // Made before the tile, so only the part reaching past the tile's edge is seen.
        var glow = UiBuilder.Child(day, "TodayGlow", Vector2.Zero, Vector2.One, new Vector2(12, 12));
        UiBuilder.AddImage(glow, TodayColour, roundedPanel: true).RaycastTarget = false;
        var tile = UiBuilder.Child(day, "Tile", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(tile, CellColour, roundedPanel: true).RaycastTarget = false;
        var label = Label(tile, "Day", new Vector2(0.5f, 1f), new Vector2(size.X, 40), "", labelSize, Ink, new Vector2(0, -24));
        var disc = At(tile, "Prize", new Vector2(0.5f, 0.42f), new Vector2(discSize, discSize));
        cell.rewardImage = disc.AddComponent<Image>();
        cell.rewardImage.Sprite = RewardArt.Coin;
        cell.rewardImage.PreserveAspect = true;
        cell.rewardImage.RaycastTarget = false;

        var past = UiBuilder.Child(tile, "Received", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(past, PastColour, roundedPanel: true).RaycastTarget = false;
        // The day's name stays readable over a received day's veil.
        label.Transform.SetAsLastSibling();
        // The received stamp: a navy outline carries its white over the pale tile (a stamp is checked as a mark).
        GlyphOutline.Ring(Label(past, "StampReceived", new Vector2(0.5f, 0.45f), new Vector2(size.X, 60), "dailybonus_received_txt", 40, Color.White).Object, UiBuilder.ShadowInk, 2.5f);
        // A grid cell of 158 gives a mark 138 wide, while the seventh cell's 250 is capped at 150.
        var todayMark = Panel(tile, "TodayMark", new Vector2(0.5f, 0f), new Vector2(Math.Min(size.X - 20, 150), 34), Pink, new Vector2(0, 12)).Object;
        Label(todayMark, "Text", new Vector2(0.5f, 0.5f), new Vector2(150, 34), "dailybonus_todaymark_txt", 22, Color.White);
        var lockMark = Label(tile, "ToCome", new Vector2(0.5f, 0f), new Vector2(size.X, 30), "dailybonus_soon_txt", 20, new Color(0.3f, 0.4f, 0.56f, 1f), new Vector2(0, 18)).Object;

        cell.textDayNumbers = new[] { label };
        // Sorts the looks by state. All of them are left active here, so a cell shows them all
        // together until its state is applied. A new mark must join one of these groups, or it
        // shows in every state.
        cell.receivedInPastObjects = new SceneObject?[] { past };
        cell.receivedTodayObjects = new SceneObject?[] { glow, todayMark };
        cell.notReceivedObjects = new SceneObject?[] { lockMark };
        cell.inEffect = Pop(obj, "DayIn", 0.3f, 0.3f);
        cell.bounceEffect = Bounce(obj, "DayBounce");
        if (!stretch) obj.SetActive(false);
        return cell;
    }
}
