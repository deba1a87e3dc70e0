/*
 * Shows the first places of the selected level's leaderboard, or a text saying why there are none.
 * Appearing attaches the option listener and requests scores; the reply goes to
 * OnLeaderboardRetrieved, which stores the list and has OnScoreGroupSelectionChanged write it into
 * the rows. Each row switches its own line on or off, and ShowEmptyState reads those flags back,
 * so it has to run after both the container and the rows are set.
 */
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Utilities;
using Game.Data.Levels;
using Game.Race.Leaderboards;
using Game.Services.Analytics;
using Game.UIKit.QPGUI;

namespace Game.Screens.Race.Results;

/// <summary>The first places of the level's online leaderboard, opened from the results on a nested stack.</summary>
public sealed class RankingsDisplayViewController : QPViewController
{
    public const int RowCount = 5;

    /// <summary>
    /// Placeholder entries give an option change something to loop over before the first reply
    /// arrives.
    /// </summary>
    public List<ScoreRankResponse> worldRankings = EmptyRows();
    public List<ScoreRankResponse> friendRankings = EmptyRows();
    public VisualRankingGroup rankingGroup = new();
    public QPRadioButtonGroup? buttonGroupScoreSelection;
    public SceneObject? objectRankingsContainer;
    /// <summary>Says why no row shows: the board cannot be had (offline, or not signed in), or it has no times yet.</summary>
    public Text? textEmpty;

    /// <summary>The texts of an empty board and of one that cannot be loaded.</summary>
    public const string EmptyKey = "rankings_empty_txt", OfflineKey = "rankings_offline_txt";

    private Action<int>? onOption;

    private static List<ScoreRankResponse> EmptyRows() => Enumerable.Range(0, RowCount).Select(_ => new ScoreRankResponse()).ToList();

    private static GameMode Mode => GameController.Exists ? GameController.Instance!.GameMode : GameMode.Normal;

    public override void ViewWillAppear()
    {
        // The delegate is kept in onOption so that ViewWillDisappear can remove what was added
        // here.
        if (buttonGroupScoreSelection != null) buttonGroupScoreSelection.OnOptionSelected.AddListener(onOption ??= OnScoreGroupSelectionChanged);
        UpdateValues();
    }

    public override void ViewDidAppear() => KZEvents.SetCurrentScreen("Normal Level Leaderboard");

    public override void ViewWillDisappear()
    {
        if (buttonGroupScoreSelection != null && onOption != null) buttonGroupScoreSelection.OnOptionSelected.RemoveListener(onOption);
    }

    private void RefreshContainer(bool available = true)
    {
        // IsCreated is tested first, so the player data is not read before its manager exists.
        // Daily modes need no login token; the other modes do.
        bool signedIn = Data.Manager.DataManager.IsCreated && !string.IsNullOrEmpty(GameController.PlayerData.LoginToken);
        objectRankingsContainer?.SetActive(available && (GameController.IsDailyMode(Mode) || signedIn));
        ShowEmptyState();
    }

    private void ShowEmptyState()
    {
        if (textEmpty == null) return;
        // A view without a container counts as available, which leaves the decision to the rows
        // alone.
        bool available = objectRankingsContainer == null || objectRankingsContainer.ActiveSelf;
        bool any = false;
        foreach (var row in rankingGroup.ranksInGroup)
            if (row?.rankText?.Transform.Parent?.Object.ActiveSelf == true) any = true;
        // Rows keep their own active flag inside a hidden container. After a failed request five
        // rows may still be flagged active, yet available is false, so any becomes false and the
        // offline text shows.
        any &= available;
        textEmpty.Object.SetActive(!any);
        if (!any) textEmpty.Value = Core.Localization.QPLocalization.GetTranslation(available ? EmptyKey : OfflineKey);
    }

    public void UpdateValues()
    {
        // Container and empty text are brought up to date before the request, since in modes other
        // than Normal nothing further happens here.
        RefreshContainer();
        if (Mode != GameMode.Normal || !Data.Manager.DataManager.IsCreated) return;
        LeaderboardController.Instance?.RetrieveScores(LevelModel.SelectedLevel.value.levelID, 0, RowCount, true, OnLeaderboardRetrieved);
    }

    /// <summary>The list arrived; a failed request keeps the rows shown before and hides the container.</summary>
    public void OnLeaderboardRetrieved(List<ScoreRankResponse>? rankings)
    {
        // The reply comes through a callback and may find the screen already destroyed.
        if (!IsAlive) return;
        if (rankings == null)
        {
            Log.Warning("RankingsDisplayViewController: the leaderboard could not be loaded");
            RefreshContainer(false);
            return;
        }
        // An earlier failure may have hidden the container; it must be active again before
        // ShowEmptyState reads it below.
        RefreshContainer();
        worldRankings = rankings;
        // With another option selected, moving the group to 0 leaves the row writing to the option
        // listener. With 0 already selected there is no change to react to, so the rows are
        // written directly.
        if (buttonGroupScoreSelection != null && buttonGroupScoreSelection.selectedRadioButton != 0 && buttonGroupScoreSelection.radioButtons.Count > 0)
            buttonGroupScoreSelection.SetSelectedIndex(0);
        else OnScoreGroupSelectionChanged(0);
    }

    public void OnScoreGroupSelectionChanged(int option)
    {
        var rows = rankingGroup.ranksInGroup;
        // The shorter of the two lengths ends the loop, so a list longer than the rows, or
        // shorter, never indexes out of range.
        for (int i = 0; i < rows.Length && i < worldRankings.Count; i++)
        {
            if (option is 0 or 1) rows[i]?.SetRanking(worldRankings[i]);
            else rows[i]?.SetRanking(i.ToString(CultureInfo.InvariantCulture), "", 0f, false);
        }
        ShowEmptyState();
    }

    public void OnClosebuttonClicked()
    {
        // A click during a transition, or while another view is on top, is ignored, so a double
        // click cannot pop twice.
        if (NavigationController is not { IsInTransition: false } nav || nav.TopViewController != this) return;
        Back();
    }

    /// <summary>Closes the nested stack this screen is the root of.</summary>
    public override void Back()
    {
        if (NavigationController == null) return;
        NavigationController.PopNavigationController(true);
    }
}

/// <summary>The rows of the rankings screen.</summary>
[Serializable]
public sealed class VisualRankingGroup
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color OwnRow = new(1f, 0.925f, 0f, 1f);

    public Rank?[] ranksInGroup = Array.Empty<Rank?>();

    [Serializable]
    public sealed class Rank
    {
        public Text? rankText, nameText, scoreText;

        /// <summary>A leaderboard row: its place and name, the time in the race-time format; a row without a score is hidden.</summary>
        public void SetRanking(ScoreRankResponse response)
        {
            bool filled = response.Score > 0f;
            SetRowShown(filled);
            // Rank counts from zero: a response with Rank 0 is written as "1". The player's own
            // entry takes its name through OwnName and gets the OwnRow colour.
            if (filled) Write((response.Rank + 1).ToString(CultureInfo.InvariantCulture), response.IsUser ? Game.Data.Player.UserProfileModel.OwnName(response.Name) : response.Name, response.Score, response.IsUser);
        }

        /// <summary>
        /// Unlike the response overload, this one shows the row even for a score of 0, whose time
        /// is then left blank by Write.
        /// </summary>
        public void SetRanking(string rank, string name, float score, bool isUser)
        {
            SetRowShown(true);
            Write(rank, name, score, isUser);
        }

        private void Write(string rank, string name, float score, bool isUser)
        {
            var colour = isUser ? OwnRow : White;
            Set(rankText, rank, colour);
            Set(nameText, name ?? "", colour);
            Set(scoreText, score > 0f ? TimeToStringUtil.RaceTimeToString(score) : "", colour);
        }

        // The row's line is the texts' common parent.
        private void SetRowShown(bool shown) => rankText?.Transform.Parent?.Object.SetActive(shown);

        private static void Set(Text? text, string value, Color colour)
        {
            if (text == null) return;
            text.Value = value;
            text.Color = colour;
        }
    }
}
