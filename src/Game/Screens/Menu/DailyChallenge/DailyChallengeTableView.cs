/*
 * Turns the backend's leaderboard reply into rows and shows them in a recycled list. ReloadData
 * empties the list, shows the loading state and asks the controller for scores;
 * OnReceivedLeaderboardData then fills cellData and reloads the scroller, which pulls its cells
 * through GetCellView. The player's own score goes to a separate cell when the list does not
 * contain it. After ShowUnreachable(true), ReloadData does nothing until ShowUnreachable(false) is
 * called. A tap on a row's ghost button travels back through the handler's
 * OnClickedDownloadGhostButton with the row's data.
 */
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Resources;
using Game.Data.Settings;
using Game.Race.DailyChallenge;
using Game.Screens.Menu.Effects;

namespace Game.Screens.Menu;

/// <summary>One row of the day's leaderboard as the screens show it.</summary>
public class DailyChallengeCellData
{
    public string UserId = "";
    public int Rank;
    public int PreviousRank;
    public string Name = "";
    public float Score;
    public float FinishTime;
    public bool IsUser;
    public string characterIdentifier = "";
    public string RideIdentifier = "";
    public int PlayerLevel;
    public bool HasGhostData;
    public int StatBalance, StatBoost, StatAcceleration, StatSpeed;

    /// <summary>
    /// Missing texts become empty strings, so the cells can test Length without null checks. The
    /// player's own name goes through OwnName, while other racers keep the name in the reply.
    /// </summary>
    public static DailyChallengeCellData From(DailyChallengeScoreRankResponse row) => new()
    {
        UserId = row.UserId ?? "", Rank = row.Rank, PreviousRank = row.PreviousRank, Name = row.IsUser ? Game.Data.Player.UserProfileModel.OwnName(row.Name) : row.Name ?? "", Score = row.Score,
        FinishTime = row.FinishTime, IsUser = row.IsUser, characterIdentifier = row.CharacterId ?? "", RideIdentifier = row.RideId ?? "",
        PlayerLevel = row.PlayerLevel, HasGhostData = row.HasGhostData, StatBalance = row.StatBalance, StatBoost = row.StatBoost,
        StatAcceleration = row.StatAcceleration, StatSpeed = row.StatSpeed,
    };
}

/// <summary>The leaderboard list of the daily-challenge screen, with the player's own row kept apart when it is not among the listed ones.</summary>
public sealed class DailyChallengeTableViewHandler : Component, IRecyclingScrollListDataSource
{
    public DailyChallengeTableViewCell? playerCell;
    public Text? loadingDataText;
    public SceneObject? blackOverlayObject;
    /// <summary>Shown with the retry button when the backend gave no list.</summary>
    public SceneObject? failedObject;
    /// <summary>Shown when the backend's list holds nobody yet.</summary>
    public SceneObject? emptyObject;
    public DailyChallengeTableViewCell? cellTemplate;
    public RecyclingScrollList? enhancedScroller;
    public float cellViewSize = 100f;
    [NotCopied] public List<DailyChallengeCellData> cellData = new();
    /// <summary>
    /// Used once: set by ReloadData, then cleared and called when a list arrives. A second
    /// ReloadData before the reply replaces it.
    /// </summary>
    [NotCopied] public Action? OnReceivedLeaderboardDataCallback;
    [NotCopied] public Action<DailyChallengeCellData>? OnClickedDownloadGhostButton;

    protected override void OnEnabled()
    {
        if (enhancedScroller != null) enhancedScroller.DataSource = this;
    }

    /// <summary>Whether the backend was last found out of reach; a retry clears it.</summary>
    public bool IsUnreachable { get; private set; }

    public void ReloadData(Action? onReceived)
    {
        // Out of reach, the list waits for the player's retry instead of asking again.
        if (IsUnreachable) return;
        OnReceivedLeaderboardDataCallback = onReceived;
        cellData.Clear();
        enhancedScroller?.ReloadData();
        // The overlay and the loading text stay until a reply arrives or ShowUnreachable(true)
        // takes them away.
        blackOverlayObject?.SetActive(true);
        loadingDataText?.Object.SetActive(true);
        failedObject?.SetActive(false);
        emptyObject?.SetActive(false);
        DailyChallengeController.Instance?.GetScores(OnReceivedLeaderboardData);
    }

    public void OnReceivedLeaderboardData(DailyChallengeScoreRanksResponse? reply)
    {
        cellData.Clear();
        // A null reply means the fetch failed, unlike a reply with no rows, which means nobody has
        // raced yet. This branch offers the retry and returns without running the callback.
        if (reply == null)
        {
            emptyObject?.SetActive(false);
            blackOverlayObject?.SetActive(false);
            loadingDataText?.Object.SetActive(false);
            failedObject?.SetActive(true);
            enhancedScroller?.ReloadData();
            return;
        }
        int ownIndex = -1;
        foreach (var row in reply.scores ?? new List<DailyChallengeScoreRankResponse>())
        {
            if (row == null) continue;
            // The index is a position in cellData, not in the reply, because null rows are
            // skipped: for another racer, null, then the player, it is 1. The first row marked as
            // the player's wins.
            if (row.IsUser && ownIndex < 0) ownIndex = cellData.Count;
            cellData.Add(DailyChallengeCellData.From(row));
        }
        // The separate cell is needed only when the list holds no row of the player, for example
        // when the list ends at rank 100 and the player is 250th.
        bool separate = reply.ownScore != null && ownIndex < 0 && reply.ownScore.IsUser;
        if (playerCell != null)
        {
            playerCell.Object.SetActive(separate);
            // -1 marks a row outside the list. It cannot affect the look, because the index only
            // picks the stripe colour of other racers' rows.
            if (separate) playerCell.SetData(-1, DailyChallengeCellData.From(reply.ownScore!), this);
        }
        enhancedScroller?.ReloadData();
        blackOverlayObject?.SetActive(false);
        loadingDataText?.Object.SetActive(false);
        failedObject?.SetActive(false);
        // A player shown in the separate cell also counts, so the empty notice needs both places
        // to be without a row.
        emptyObject?.SetActive(cellData.Count == 0 && !separate);
        // Taken out of the field before the call, so a callback that starts another ReloadData
        // does not have its new callback wiped afterwards.
        var callback = OnReceivedLeaderboardDataCallback;
        OnReceivedLeaderboardDataCallback = null;
        callback?.Invoke();
        // Jumping needs the new rows, so it comes after the scroller's reload.
        if (ownIndex >= 0) enhancedScroller?.JumpToDataIndex(ownIndex, 0.5f, 0.5f);
    }

    /// <summary>Shows (or takes away) that the backend could not be reached; a waiting fetch is dropped.</summary>
    public void ShowUnreachable(bool unreachable)
    {
        IsUnreachable = unreachable;
        failedObject?.SetActive(unreachable);
        if (unreachable) emptyObject?.SetActive(false);
        // Taking the state away only clears the flag and hides the failure notice; the caller
        // still has to call ReloadData. Setting it stops the waiting fetch, so the loading state
        // is hidden here, as no reply will do it.
        if (!unreachable) return;
        DailyChallengeController.Instance?.StopGetScoreRoutine();
        blackOverlayObject?.SetActive(false);
        loadingDataText?.Object.SetActive(false);
    }

    public int GetNumberOfCells(RecyclingScrollList list) => cellData.Count;

    public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => cellViewSize;

    public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
    {
        // A cell that scrolled out of view may come back for another row, which is why SetData
        // hands over the index, data and handler together.
        var cell = (DailyChallengeTableViewCell)list.GetCellView(cellTemplate!);
        cell.SetData(dataIndex, cellData[dataIndex], this);
        return cell;
    }
}

/// <summary>A leaderboard row: rank and its change, the racer's pictures, name, level and distance, and the ghost button.</summary>
public sealed class DailyChallengeTableViewCell : RecyclingCellView
{
    public Sprite? backgroundGoldSprite, backgroundSilverSprite, backgroundBronzeSprite;
    public Sprite? levelBackgroundGoldSprite, levelBackgroundSilverSprite, levelBackgroundBronzeSprite;
    public Image? backgroundImage;
    public Color evenBackgroundColor = Color.White, oddBackgroundColor = Color.White, playerBackgroundColor = Color.White;
    public SceneObject? playerLevelParentObj, raceGhostButtonParentObj;
    /// <summary>The row's ghost button; each row (a copy of the template included) answers its own taps.</summary>
    public Button? raceGhostButton;
    public Image? characterImage, rideImage, levelBackgroundImage, updownRankImage;
    public Text? playerlevel, playername, score, rank, deltaRankText;
    public Sprite? normalRankSprite, positiveRankSprite, negativeRankSprite;
    [NotCopied] public DailyChallengeCellData? cachedData;
    [NotCopied] public DailyChallengeTableViewHandler? owner;
    [NotCopied] public int index;

    protected override void OnCreated() => raceGhostButton?.onClick.AddListener(OnClickedDownloadGhostDataButton);

    public void SetData(int rowIndex, DailyChallengeCellData data, DailyChallengeTableViewHandler handler)
    {
        index = rowIndex;
        cachedData = data;
        owner = handler;
        UpdateValues();
    }

    /// <summary>
    /// Redraws from the cached row; it does not look up cellData again.
    /// </summary>
    public override void RefreshCellView() => UpdateValues();

    public void OnClickedDownloadGhostDataButton()
    {
        // The row is read at the time of the tap, so a reused cell reports the racer it shows now.
        // Before its first SetData a cell ignores taps.
        if (cachedData != null) owner?.OnClickedDownloadGhostButton?.Invoke(cachedData);
    }

    /// <summary>The distance as shown in the list: whole metres, halves to the even neighbour.</summary>
    public static string ScoreText(float value) =>
        Math.Round(value, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "m";

    public void UpdateValues()
    {
        var data = cachedData;
        if (data == null) return;
        raceGhostButtonParentObj?.SetActive(data.HasGhostData);
        // Level 0 stands for no level to show, so the whole level block is hidden.
        if (data.PlayerLevel == 0) playerLevelParentObj?.SetActive(false);
        else
        {
            playerLevelParentObj?.SetActive(true);
            // The league is that of the player looking at the list, not of the row's racer, so all
            // rows share one level background.
            if (levelBackgroundImage != null)
                levelBackgroundImage.Sprite = DailyChallengeModel.GetHighestUnlockedLeague() switch
                {
                    DailyChallengeLeague.Gold => levelBackgroundGoldSprite,
                    DailyChallengeLeague.Silver => levelBackgroundSilverSprite,
                    _ => levelBackgroundBronzeSprite,
                };
            if (playerlevel != null) playerlevel.Value = data.PlayerLevel.ToString(CultureInfo.InvariantCulture);
        }
        if (playername != null && data.Name.Length > 0) playername.Value = data.Name;
        // By the rounding to even, 412.5 shows as "412m" and 413.5 as "414m".
        if (score != null) score.Value = ScoreText(data.Score);
        if (rank != null) rank.Value = data.Rank.ToString(CultureInfo.InvariantCulture);
        // Ranks start at 1: a previous rank of 0 means the racer had none, so nothing changed.
        int delta = data.PreviousRank > 0 ? data.Rank - data.PreviousRank : 0;
        // A smaller rank is better, so a negative delta is a climb: from 8 to 5 gives -3, the
        // positive sprite and the text "3". From 5 to 8 gives 3, the negative sprite and the same
        // text.
        if (updownRankImage != null) updownRankImage.Sprite = delta == 0 ? normalRankSprite : delta < 0 ? positiveRankSprite : negativeRankSprite;
        if (deltaRankText != null)
        {
            deltaRankText.Object.SetActive(delta != 0);
            if (delta != 0) deltaRankText.Value = Math.Abs(delta).ToString(CultureInfo.InvariantCulture);
        }
        if (backgroundImage != null)
        {
            // Reset first because a reused cell may still carry a row tint, which would colour a
            // medal sprite.
            backgroundImage.Color = Color.White;
            var medal = data.Rank switch { 1 => backgroundGoldSprite, 2 => backgroundSilverSprite, 3 => backgroundBronzeSprite, _ => null };
            // Tested before the medal, so the player's own row keeps the player colour even at
            // rank 1 to 3.
            if (data.IsUser)
            {
                backgroundImage.Sprite = null;
                backgroundImage.Color = playerBackgroundColor;
            }
            else if (medal != null) backgroundImage.Sprite = medal;
            else
            {
                backgroundImage.Sprite = null;
                // Even and odd count from one here: index 1, the second row, takes the even
                // colour. The prize list's cells do it the other way round.
                backgroundImage.Color = index % 2 == 1 ? evenBackgroundColor : oddBackgroundColor;
            }
        }
        SetCharacter(data.characterIdentifier);
        SetRide(data.RideIdentifier);
    }

    private void SetCharacter(string id)
    {
        if (characterImage == null || id.Length == 0) return;
        var sheet = GameController.DataSheet;
        var row = sheet?.Characters.GetCharacterByIdentifier(id);
        // An unknown or unavailable character is replaced by the one named in the settings, whose
        // own availability is not tested. If that one is missing too, the picture stays as it was.
        if (row == null || !row.available)
        {
            if (GameController.debugMessagesActive) Log.Info("Couln't find character with identifer, using fallback identifier");
            row = sheet?.Characters.GetCharacterByIdentifier(sheet.Settings.GetString(DataSettingIdentifier.FallbackCharacterIdentifier));
        }
        if (row == null) return;
        var sprite = KZResources.Load<Sprite>(ResourceType.IP_SPECIFIC, row.GetSmallImagePath());
        // Material and sprite change only once the sprite is there, so a failed load never pairs
        // the new shading with the old picture.
        if (sprite == null) return;
        characterImage.Material = row.shadingType.GetMaterial();
        characterImage.Sprite = sprite;
    }

    private void SetRide(string id)
    {
        if (rideImage == null || id.Length == 0) return;
        var sheet = GameController.DataSheet;
        var row = sheet?.Rides.GetRideByIdentifier(id);
        if (row == null || !row.available)
        {
            if (GameController.debugMessagesActive) Log.Info("Couln't find ride with identifer, using fallback identifier");
            row = sheet?.Rides.GetRideByIdentifier(sheet.Settings.GetString(DataSettingIdentifier.FallbackRideIdentifier));
        }
        if (row == null) return;
        // Tested after the fallback, so it applies to the ride really shown. A ride with such an
        // override gets no picture of its own in the row.
        if (!string.IsNullOrEmpty(row.characterIconOverride))
        {
            rideImage.Object.SetActive(false);
            return;
        }
        var sprite = KZResources.Load<Sprite>(ResourceType.IP_SPECIFIC, row.GetSmallImagePath());
        if (sprite == null) return;
        rideImage.Material = row.shadingType.GetMaterial();
        rideImage.Sprite = sprite;
        // Needed for reused cells, whose ride image an earlier row with an override may have
        // hidden.
        rideImage.Object.SetActive(true);
    }
}
