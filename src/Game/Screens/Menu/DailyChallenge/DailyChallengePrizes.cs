/*
 * Shows what the daily challenge pays: boxes for ranks 1 to 3, a recycled list for the lower rank
 * ranges, and a promotion that reuses the boxes. The popup fills the boxes before it appears and
 * the table once it has appeared, both for the controller's league, or Bronze without a
 * controller. The table handler filters the data sheet's rows into cellData and then has the
 * scroller reload, which pulls the count, the sizes and the filled cells back from the handler.
 * The list therefore has to be complete before the scroller reloads.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Resources;
using Game.Data.Player;
using Game.Data.Rewards;
using Game.Race.DailyChallenge;
using Game.Screens.Menu.Effects;
using Game.UIKit.QPGUI;

namespace Game.Screens.Menu;

/// <summary>The prize box of one rank: its diamonds and, for a character or ride prize, its picture.</summary>
[Serializable]
public class DailyPrizeObject
{
    public Text? prizeText;
    public Image? prizeImageCharacter;
    public Image? prizeImageRide;
    public SceneObject? prizeHighlightEffectContainer;

    public void SetHeaderPrize(DataReward? reward)
    {
        // Without a reward the box keeps whatever it showed before.
        if (reward == null) return;
        if (prizeText != null) prizeText.Value = reward.diamondAmount.ToString(CultureInfo.InvariantCulture);
        // The kind picks at most one of the two pictures. Each assigned image is hidden first and
        // shown again only by its own load callback, so a prize of any other kind leaves just the
        // diamonds.
        var kind = reward.GetOtherPrizeType();
        var sheet = GameController.DataSheet;
        if (prizeImageCharacter != null)
        {
            prizeImageCharacter.Object.SetActive(false);
            var row = kind == "character" ? sheet?.Characters.GetCharacterByIdentifier(reward.otherPrizes) : null;
            if (row != null)
            {
                // Switched only when the prize's row is found; otherwise the highlight keeps its
                // former state.
                prizeHighlightEffectContainer?.SetActive(row.highlightEffect);
                Show(prizeImageCharacter, row.GetLargeImagePath(), row.shadingType);
            }
        }
        if (prizeImageRide != null)
        {
            prizeImageRide.Object.SetActive(false);
            var row = kind == "ride" ? sheet?.Rides.GetRideByIdentifier(reward.otherPrizes) : null;
            if (row != null)
            {
                prizeHighlightEffectContainer?.SetActive(row.highlightEffect);
                Show(prizeImageRide, row.GetLargeImagePath(), row.shadingType);
            }
        }
    }

    private static void Show(Image image, string path, Game.Core.Identifiers.ShadingType shading)
    {
        if (ResourceLoader.Instance is not { } loader) return;
        loader.LoadSprite(path, loaded =>
        {
            // The load may end after the image is destroyed, hence the check at this point. A
            // result that is not a sprite leaves the image hidden.
            if (loaded is not Sprite sprite || !image.IsAlive) return;
            image.Material = shading.GetMaterial();
            image.Sprite = sprite;
            image.Object.SetActive(true);
        });
    }

    /// <summary>The three boxes with the prizes of ranks 1 to 3 in a league.</summary>
    public static void FillTopThree(DailyPrizeObject? first, DailyPrizeObject? second, DailyPrizeObject? third, DailyChallengeLeague league)
    {
        first?.SetHeaderPrize(DailyChallengeViewController.PrizeOfRank(1, league));
        second?.SetHeaderPrize(DailyChallengeViewController.PrizeOfRank(2, league));
        third?.SetHeaderPrize(DailyChallengeViewController.PrizeOfRank(3, league));
    }
}

/// <summary>One prize row of the prize list: a rank range and what it pays.</summary>
public class DailyChallengeRewardCellData
{
    /// <summary>
    /// -1 means not set: as MaximumRank it leaves the range open upwards, and as an amount it hides
    /// that prize in the cell.
    /// </summary>
    public int MinimumRank = -1, MaximumRank = -1, DiamondAmount = -1, GoldAmount = -1, XPAmount = -1;
    public string Other = "";
}

/// <summary>The prize list: the selected league's header with ranks 1 to 3, and a table of the lower rank ranges.</summary>
public class DailyChallengeRewardsPopupViewController : QPViewController
{
    public DailyChallengeRewardTableViewHandler? dailychallengerewardTableviewHandler;
    public DailyPrizeObject? firstprize, secondprize, thirdprize;
    public Image? headerImageObject;
    public Sprite? bronzeHeaderSprite, silverHeaderSprite, goldHeaderSprite;
    [NotCopied] private Action? externalBackButtonAction;

    private static DailyChallengeLeague League => DailyChallengeController.Instance?.league ?? DailyChallengeLeague.Bronze;

    public override void ViewWillAppear()
    {
        PlayerStatsView.CurrentBackAction = externalBackButtonAction ??= Back;
        var league = League;
        DailyPrizeObject.FillTopThree(firstprize, secondprize, thirdprize, league);
        // Any league other than Silver and Bronze gets the gold header.
        if (headerImageObject != null)
            headerImageObject.Sprite = league switch { DailyChallengeLeague.Silver => silverHeaderSprite, DailyChallengeLeague.Bronze => bronzeHeaderSprite, _ => goldHeaderSprite };
    }

    public override void ViewDidAppear()
    {
        if (dailychallengerewardTableviewHandler == null) return;
        dailychallengerewardTableviewHandler.ReloadData(League);
        Game.Services.Analytics.KZEvents.SetCurrentScreen("Daily Challenge Rewards");
    }

    public override void ViewWillDisappear()
    {
        // Cleared only while it is still this popup's action, so one that another screen has set
        // in the meantime survives.
        if (PlayerStatsView.CurrentBackAction == externalBackButtonAction) PlayerStatsView.CurrentBackAction = null;
    }
}

/// <summary>The prize table's rows: the league's rank ranges below the first three.</summary>
public sealed class DailyChallengeRewardTableViewHandler : Component, IRecyclingScrollListDataSource
{
    public DailyChallengeRewardTableViewCell? cellTemplate;
    public RecyclingScrollList? enhancedScroller;
    public float cellViewSize = 100f;
    [NotCopied] public int numberOfCells = -1;
    [NotCopied] public List<DailyChallengeRewardCellData> cellData = new();

    protected override void OnEnabled()
    {
        // The scroller reads its rows through this link, so it must be set before a reload can
        // show anything.
        if (enhancedScroller != null) enhancedScroller.DataSource = this;
    }

    public void ReloadData(DailyChallengeLeague league)
    {
        cellData.Clear();
        var sex = GameController.PlayerData.CharacterSkinSelections.GetSelectedSex();
        var rows = GameController.DataSheet?.DailyChallengeRewards.dailyChallengeRewards;
        if (rows != null)
        {
            // -1 is replaced once by the sheet's row count and then kept. The number limits the
            // sheet rows examined, across all leagues and before filtering, not the cells shown:
            // with 5, only the first five rows of the sheet are looked at.
            if (numberOfCells == -1) numberOfCells = rows.Count;
            for (int i = 0; i < numberOfCells && i < rows.Count; i++)
            {
                var row = rows[i];
                if (row == null || row.league != league) continue;
                // The header's boxes show ranks 1 to 3: a range that lies within them is left out, not the league's
                // first three rows, which pass over a range below them when one row holds two of those ranks (2 - 3).
                if (row.maximumRank != -1 && row.maximumRank <= 3) continue;
                // A range 3 - 5 gets here because it ends beyond 3, and so does 11 with no upper
                // end (-1), while 1 - 1 and 2 - 3 were skipped. The other prize is the male one
                // unless the selected character's sex is Female.
                cellData.Add(new DailyChallengeRewardCellData
                {
                    MinimumRank = row.minimumRank, MaximumRank = row.maximumRank, DiamondAmount = row.diamondAmount,
                    GoldAmount = row.goldAmount, XPAmount = row.xpAmount, Other = sex != Sex.Female ? row.maleRewards : row.femaleRewards,
                });
            }
        }
        // Runs after the list is rebuilt, and also without a data sheet, so that rows of an
        // earlier league disappear.
        enhancedScroller?.ReloadData();
    }

    public int GetNumberOfCells(RecyclingScrollList list) => cellData.Count;

    public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => cellViewSize;

    public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
    {
        // The template must be assigned and be of this cell type. The returned cell may have shown
        // another row before, so SetData has to overwrite what that row left.
        var cell = (DailyChallengeRewardTableViewCell)list.GetCellView(cellTemplate!);
        cell.SetData(dataIndex, cellData[dataIndex]);
        return cell;
    }
}

/// <summary>A prize row: the rank range and its diamonds, gold, experience and other prize.</summary>
public sealed class DailyChallengeRewardTableViewCell : RecyclingCellView
{
    [Serializable]
    public class PrizeContainer
    {
        public SceneObject? ParentObject;
        public Image? MainImage;
        public Text? ValueText;
    }

    /// <summary>A colour per edition.</summary>
    [Serializable]
    public class IPSpecificColor
    {
        public Color original = Color.White, ostra = Color.White, brenvoltzorra = Color.White;

        /// <summary>
        /// Chosen anew on each read. A new game type needs an arm here, or every cell with a
        /// background image throws while it is being filled.
        /// </summary>
        public Color Color => Game.Core.Constants.KZConstants.GAME_TYPE switch
        {
            Game.Core.Constants.GameType.Original => original,
            Game.Core.Constants.GameType.Ostra => ostra,
            Game.Core.Constants.GameType.BrenvoltZorra => brenvoltzorra,
            _ => throw new ArgumentException("Invalid Game Type"),
        };
    }

    public Image? backgroundImage;
    public IPSpecificColor evenBackgroundColor = new(), oddBackgroundColor = new();
    public Text? rankText;
    public PrizeContainer? diamondPrize, goldPrize, xpPrize, otherPrize;

    /// <summary>"11 +" without an upper rank, "4" for a single rank, else "4 - 10".</summary>
    public static string RankRange(int minimum, int maximum) =>
        maximum == -1 ? string.Format(CultureInfo.InvariantCulture, "{0} +", minimum)
        : maximum == minimum ? minimum.ToString(CultureInfo.InvariantCulture)
        : string.Format(CultureInfo.InvariantCulture, "{0} - {1}", minimum, maximum);

    public void SetData(int index, DailyChallengeRewardCellData row)
    {
        // The index counts from 0, so the first row takes the even colour and the second the odd
        // one.
        if (backgroundImage != null) backgroundImage.Color = (index % 2 == 1 ? oddBackgroundColor : evenBackgroundColor).Color;
        if (rankText != null) rankText.Value = RankRange(row.MinimumRank, row.MaximumRank);
        Amount(diamondPrize, row.DiamondAmount);
        Amount(goldPrize, row.GoldAmount);
        Amount(xpPrize, row.XPAmount);
        if (otherPrize == null) return;
        // Without another prize the block is hidden, but the method goes on and clears the sprite
        // below, so a reused cell does not keep the picture of its earlier row.
        otherPrize.ParentObject?.SetActive(row.Other.Length > 0);
        if (otherPrize.MainImage == null) return;
        var sheet = GameController.DataSheet;
        // An id of neither kind, or one missing from the sheet, gives an empty path and so no
        // sprite; the block itself stays visible because the id is not empty.
        string path = Game.Core.Identifiers.IdentifierUtil.IsCharacterId(row.Other) ? sheet?.Characters.GetCharacterByIdentifier(row.Other)?.GetSmallImagePath() ?? ""
            : Game.Core.Identifiers.IdentifierUtil.IsRideId(row.Other) ? sheet?.Rides.GetRideByIdentifier(row.Other)?.GetSmallImagePath() ?? ""
            : "";
        otherPrize.MainImage.Sprite = path.Length > 0 ? KZResources.Load<Sprite>(ResourceType.IP_SPECIFIC, path) : null;
    }

    private static void Amount(PrizeContainer? container, int amount)
    {
        if (container == null) return;
        // 0 and -1 both count as no prize: 250 shows the block with "250", while 0 hides it and
        // leaves the old text unseen underneath.
        bool shown = amount is not (0 or -1);
        container.ParentObject?.SetActive(shown);
        if (shown && container.ValueText != null) container.ValueText.Value = amount.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The menu's daily-challenge promotion: the three prizes and a race button.</summary>
public sealed class DailyChallengePromoViewController : QPViewController
{
    public DailyPrizeObject? firstprize, secondprize, thirdprize;
    public MainMenuViewController? mainmenuViewController;

    public override void ViewWillAppear() =>
        DailyPrizeObject.FillTopThree(firstprize, secondprize, thirdprize, DailyChallengeController.Instance?.league ?? DailyChallengeLeague.Bronze);

    public override void ViewDidAppear() => Game.Services.Analytics.KZEvents.SetCurrentScreen("Daily Challenge Promo");

    public void OnClickedRaceButton()
    {
        var save = GameController.PlayerData;
        // Both tokens are written before either way of navigating starts, so the destination is
        // already in the player's data when navigation runs.
        save.navigateToToken = NavigateToType.DailyChallenge;
        save.navigateToTokenTwo = NavigateToType.None;
        // Without a menu controller to pop back through, the main menu scene is loaded instead.
        if (mainmenuViewController != null) mainmenuViewController.PopToRootAndNavigateToOtherViewControllers();
        else GameController.Instance?.LoadMainMenuScene(false, true, true);
    }
}
