/*
 * Checks what the analytics code sends: KZEvents reports to the engine's analytics and, for many
 * events, to the SDK as well, while the VostrelEvents calls are read back from the SDK side. Two
 * tables pair a label and an action with the expected output and feed the theories. Those theories
 * open a ServiceCapture, call Mark, run the action and compare what was recorded. Other tests read
 * values rather than keys, taking the newest entries of Analytics.Current.Events, so the number of
 * events an operation sends decides which index they use. State comes from the save,
 * RaceProgress.Current, GameController and the static UserCreatedLevelData.
 */
using Engine.Platform;
using Game.Core;
using Game.Editor;
using Game.Services.Analytics;
using Game.Progression.Tutorials;

namespace Game.Tests.Services;

public class AnalyticsEventsTests
{
    /// <summary>
    /// Private to this class, so KZEvents cannot name this type and has to accept enum values in a
    /// general form. The table compares keys only, so the member names chosen here do not affect
    /// the expected strings.
    /// </summary>
    private enum GameOverClick { None, Retry, End, Checkpoint }

    private enum PopupKind { None, InstantBuyPopup, PreviewPopup }

    /// <summary>
    /// Key names in the order they are sent, for events that carry both genders side by side.
    /// Events that carry only one, or place them apart as the iap purchase does, spell the keys out
    /// in their own rows.
    /// </summary>
    private const string G = "selectedCharacterGender,firstSelectedCharacterGender";
    /// <summary>
    /// The two balance keys always stand together in this order in the rows that use them. Changing
    /// the order here changes the expected output of each of those rows.
    /// </summary>
    private const string Bal = "coins_balance,diamonds_balance";

    /// <summary>Every operation of the game's events: what reaches the engine (E) and the SDK (S), names and keys in order.</summary>
    public static TheoryData<string, Action, string[]> Operations => new()
    {
        { "main menu button", () => KZEvents.TrackClickedMainMenuButton("Play"), new[] { "E KZ_clickedMainMenuButton: Button", "S KZ_clickedMainMenuButton: Button" } },
        { "earned gold", () => KZEvents.AddGoldEvent(5, "r", "l"), new[] { "E KZ_EarnedGold: Location,Reason,Amount,level_name", "S KZ_EarnedGold: Location,Reason,Amount,level_name" } },
        { "earned diamonds", () => KZEvents.AddDiamondEvent(5, "r", "l"), new[] { "E KZ_EarnedDiamonds: Location,Reason,Amount,level_name", "S KZ_EarnedDiamonds: Location,Reason,Amount,level_name" } },
        { "spent gold on an item", () => KZEvents.SpendGoldEvent(5, "r", "l", "RI_X"), new[] { "E KZ_SpendGold: Location,Reason,OptionalItemIdentifier,Amount,level_name", "S KZ_SpendGold: Location,Reason,OptionalItemIdentifier,Amount,level_name" } },
        { "spent diamonds, no item", () => KZEvents.SpendDiamondEvent(5, "r", "l", ""), new[] { "E KZ_SpendDiamonds: Location,Reason,Amount,level_name", "S KZ_SpendDiamonds: Location,Reason,OptionalItemIdentifier,Amount,level_name" } },
        { "show ad", () => KZEvents.TrackShowVideoAdEvent("Powerup"), new[] { "E KZ_showAd: Reason,level_name", "S KZ_showAd: Reason,level_name" } },
        { "iap purchase", () => KZEvents.TrackIAPPurchase("pack", "o", "l"), new[] { "E KZ_iapPurchase: firstSelectedCharacterGender,iap,OriginLocation,Location,selectedCharacterGender,level_name", "S KZ_iapPurchase: firstSelectedCharacterGender,iap,OriginLocation,Location,selectedCharacterGender,level_name" } },
        { "bought in popup", () => KZEvents.TrackBoughtItemInPopup("pack", "l", PopupKind.PreviewPopup), new[] { "E KZ_boughtItemInPopup: iap,PopupType,Location,firstSelectedCharacterGender" } },
        { "buy pack popup", () => KZEvents.TrackBuyPackPopupClick("pack", "OpenBuy", "RI_X", "l"), new[] { "E KZ_trackBuyPackPopup: PackID,Action,Location,ClickedCharacterOrRideId,firstSelectedCharacterGender" } },
        { "preview pack popup", () => KZEvents.TrackPreviewPackPopupClick("pack", "Open", "RI_X", "l"), new[] { "E KZ_trackPreviewPackPopup: PackID,Action,Location,ClickedCharacterOrRideId,firstSelectedCharacterGender" } },
        { "achievement", () => KZEvents.TrackUnlockAchievement("ShareLevel"), new[] { "E AchievementUnlocked ShareLevel: " } },
        { "level up", () => KZEvents.TrackLevelUp(12), new[] { "E LevelUp 12: " } },
        { "tutorial step", () => KZEvents.TrackTutorialStep(3), new[] { "E TutorialStep 3: " } },
        { "tutorial begin", KZEvents.TrackTutorialBegin, new[] { "E TutorialStart : CharacterName" } },
        { "tutorial complete", KZEvents.TrackTutorialComplete, new[] { "E TutorialComplete : CharacterName" } },
        { "started from menu", () => KZEvents.LogStartedLevelFromMenu(GameMode.Normal), new[] { "E KZ_startedGameMode: GameMode,RideName,firstSelectedCharacterGender" } },
        { "level start", () => KZEvents.TrackLevelStartEvent(GameMode.Normal), new[] { $"E LevelStart Level 1: CharacterName,RideName,{Bal},{G}", $"E KZ_level_1_start: CharacterName,RideName,{Bal},{G}" } },
        { "user level start", () => KZEvents.TrackLevelStartEvent(GameMode.UserCreated), new[] { $"E LevelStart User Created: CharacterName,RideName,{Bal},{G}", $"E KZ_level_1_start: CharacterName,RideName,{Bal},{G}" } },
        { "restart", () => KZEvents.TrackRestartEvent(GameMode.Normal), new[] { $"E KZ_levelRestart: level_name,CharacterName,RideName,{G}", $"S KZ_levelRestart: level_name,CharacterName,RideName,{G}" } },
        { "to game", () => KZEvents.TrackTransitionToGame("Normal"), new[] { "S KZ_trackTransitionToGameplay: GameMode" } },
        { "to menu", () => KZEvents.TrackTransitionToMenu("Normal"), new[] { "S KZ_trackTransitionToMenu: GameMode" } },
        { "level quit", KZEvents.TrackLevelQuitEvent, new[] { $"E LevelQuit Level 1: Distance,Segment,{Bal}", $"S KZ_levelQuit: Distance,Segment,{Bal}" } },
        { "level complete", () => KZEvents.TrackLevelCompleteEvent(true, 0, 3), new[] { "E LevelComplete Level 1: Stars,finishposition_recommended", "E KZ_level_1_complete: Stars,finishposition_recommended" } },
        { "level failed", KZEvents.TrackLevelFailedEvent, new[] { $"E LevelFail Level 1: Distance,Segment,{Bal},RideName,firstSelectedCharacterGender", $"E KZ_level_1_fail: Distance,Segment,{Bal},RideName,firstSelectedCharacterGender" } },
        { "skip checkpoint", KZEvents.TrackSkipCheckpointEvent, new[] { "E KZ_skipCheckpoint: Distance,Segment,level_name,Powerup_location", "S KZ_skipCheckpoint: Distance,Segment,level_name,Powerup_location" } },
        { "powerup", () => KZEvents.TrackNormalGamePowerup(PowerupType.Shield, true), new[] { "E KZ_powerupActivation: Powerup_type,Powerup_location,level_name", "S KZ_powerupActivation: Powerup_type,Powerup_location,level_name" } },
        { "dc powerup", () => KZEvents.TrackDCUsePowerup(PowerupType.Shield), new[] { "E KZ_DC_POWERUP: Powerup_type", "S KZ_DC_POWERUP: Powerup_type" } },
        { "dc start", () => KZEvents.TrackDCStartLeague(DailyChallengeLeague.Silver), new[] { $"E DC_START: Reason,{Bal},RideName,firstSelectedCharacterGender", $"S DC_START: Reason,{Bal},RideName,firstSelectedCharacterGender" } },
        { "dc fail", () => KZEvents.TrackDCFailNoCheckpointClick(GameOverClick.Retry), new[] { "E KZ_DC_FAIL: Reason,RideName,firstSelectedCharacterGender", "S KZ_DC_FAIL: Reason,RideName,firstSelectedCharacterGender" } },
        { "dc checkpoint fail", () => KZEvents.TrackDCFailAfterCheckpointClick(GameOverClick.End), new[] { "E DC_CHECKPOINTFAIL: Reason,RideName,firstSelectedCharacterGender", "S DC_CHECKPOINTFAIL: Reason,RideName,firstSelectedCharacterGender" } },
        { "dc timeout", () => KZEvents.TrackDCFailTimeoutClick(GameOverClick.None), new[] { "E DC_TIMEOUT: Reason", "S DC_TIMEOUT: Reason" } },
        { "dc submit", () => KZEvents.TrackDCSubmitScoreState(GameOverClick.Checkpoint), new[] { "E DC_SUBMITSCORE: Reason", "S DC_SUBMITSCORE: Reason" } },
        { "dc finish", () => KZEvents.TrackDCFinishResults(GameOverClick.Retry), new[] { $"E DC_FINISH: Reason,{Bal},RideName,firstSelectedCharacterGender", $"S DC_FINISH: Reason,{Bal},RideName,firstSelectedCharacterGender" } },
        { "try-out ride", () => KZEvents.TrackTryoutRide("Tank", "Ingame"), new[] { $"E KZ_tryoutRide: RideName,Location,{G}", $"S KZ_tryoutRide: RideName,Location,{G}" } },
        { "try-out character", () => KZEvents.TrackTryoutCharacter("Ann", "Ingame"), new[] { $"E KZ_tryoutCharacter: CharacterName,Location,{G}", $"S KZ_tryoutCharacter: CharacterName,Location,{G}" } },
        { "locked character", () => KZEvents.TrackSelectedLockedCharacter("Ann"), new[] { $"E KZ_selectedLockedCharacter: CharacterName,{G}", $"S KZ_selectedLockedCharacter: CharacterName,{G}" } },
        { "locked ride", () => KZEvents.TrackSelectedLockedRide("Tank"), new[] { $"E KZ_selectedLockedRide: RideName,{G}", $"S KZ_selectedLockedRide: RideName,{G}" } },
        { "stat upgrade", () => KZEvents.TrackStatUpgradeOnRide("speed", "Tank", 2, 100), new[] { "E KZ_statUpgrade: RideName,stat_name,cost,stat_level", "S KZ_statUpgrade: RideName,stat_name,cost,stat_level" } },
        { "editor opened", () => KZEvents.TrackLevelEditor_Opened(true, 2), new[] { "E KZ_levelEditor_Open: World,firstSelectedCharacterGender,Reason", "S KZ_levelEditor_Open: World,firstSelectedCharacterGender,Reason" } },
        { "editor saved", () => KZEvents.TrackLevelEditor_Saved(2), new[] { "E KZ_levelEditor_Saved: World,firstSelectedCharacterGender", "S KZ_levelEditor_Saved: World,firstSelectedCharacterGender" } },
        { "editor unlocked", () => KZEvents.TrackLevelEditor_Unlocked(true), new[] { "E KZ_levelEditor_Unlock: Unlock_method,firstSelectedCharacterGender", "S KZ_levelEditor_Unlock: Unlock_method,firstSelectedCharacterGender" } },
        { "user level started", () => KZEvents.TrackLevelEditor_StartedSpecificLevel(1, "UCL_ABCD1234"), new[] { $"E KZ_userCreatedLevel_Start: World,Level_name,Created_level_type,RideName,{Bal},firstSelectedCharacterGender", $"S KZ_userCreatedLevel_Start: World,Level_name,Created_level_type,RideName,{Bal},firstSelectedCharacterGender" } },
        { "replaced quest", () => KZEvents.TrackReplacedDailyQuest("q"), new[] { "E KZ_replacedDailyQuest: Identifier" } },
        { "completed quest", () => KZEvents.TrackCompletedDailyQuest("q"), new[] { "E KZ_completedDailyQuest: Identifier" } },
        { "claimed quest", () => KZEvents.TrackClaimedDailyQuest("q"), new[] { "E KZ_claimedDailyQuest: Identifier" } },
        { "first open", KZEvents.TrackFirstOpen, new[] { "E first_open: " } },
        { "gdpr", () => KZEvents.TrackGDPRAccept(true), new[] { "E GDPR_Accept: GDPR_accepted" } },
        { "preloading", () => KZEvents.TrackPreloadingComplete("splash"), new[] { "E preloading_complete: loading_screen_type" } },
        { "developer", KZEvents.TrackDeveloper, new[] { "E UserIsDeveloper: ", "S UserIsDeveloper: AppVersion" } },
    };

    /// <summary>
    /// Names, keys, their order and the number of events are compared, but not values. Engine and
    /// SDK may differ for the same operation: spending diamonds with an empty item leaves
    /// OptionalItemIdentifier out of the engine's event but keeps it in the SDK's, and quitting a
    /// level is "LevelQuit Level 1" for one and "KZ_levelQuit" for the other. Level start, complete
    /// and fail each send two engine events and nothing to the SDK.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperationSendsItsEventNameAndKeysInOrder(string operation, Action send, string[] expected)
    {
        using var capture = new ServiceCapture();
        GameTestHost.Save.didPlayTutorial = false;
        // Marks the point after the setup, so that the comparison covers what the operation itself
        // sends and not what opening the capture caused.
        capture.Mark();
        send();
        // The whole sequence must match, so an extra, missing or reordered event fails as surely
        // as a wrong key. The message starts with the row's label and lists what was really sent,
        // since the action itself says little in a test report.
        Assert.True(expected.SequenceEqual(capture.All()), operation + ": " + string.Join(" | ", capture.All()));
    }

    /// <summary>
    /// A race with fixed values, put into RaceProgress.Current so that events can read progress
    /// without a running level. A null distance stands for having no ride; the checkpoint is empty
    /// and the time 0 unless a test gives them.
    /// </summary>
    private sealed class FakeRace(float? distance, string checkpoint = "", float time = 0f) : IRaceProgress
    {
        public float? RideDistance => distance;
        public string CurrentCheckpointIdentifier => checkpoint;
        public float GameTime => time;
    }

    /// <summary>
    /// Fractions go up, so 250.2 is reported as 251 where rounding to nearest would give 250, and
    /// the same distance falls in segment 3. A missing ride and a negative distance both become 0
    /// for the two values, and an exact 0 stays 0 instead of moving up to segment 1.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData(-3f, 0, 0)]
    [InlineData(0f, 0, 0)]
    [InlineData(250.2f, 251, 3)]
    public void DistanceAndSegmentAreRoundedUpAndNeverNegative(float? distance, int expectedDistance, int expectedSegment)
    {
        using var capture = new ServiceCapture();
        RaceProgress.Current = new FakeRace(distance);
        capture.Mark();
        KZEvents.TrackLevelQuitEvent();
        // Quitting sends a single engine event, so the newest entry is the one wanted.
        var quit = Engine.Platform.Analytics.Current!.Events[^1];
        Assert.Equal(expectedDistance, quit["Distance"]);
        Assert.Equal(expectedSegment, quit["Segment"]);
        VostrelEvents.TrackLevelFailedEvent();
        // The SDK's levelFailed event carries the segment as its "score", not the distance: at
        // 250.2 it is 3, not 251. It is read as a double because the parameter is a JSON number.
        Assert.Equal(expectedSegment, capture.SdkCalls()[^1].Parameters["score"]!.GetValue<double>());
    }

    /// <summary>
    /// The stars stand for the position in a normal race: 1 gives "1ST" and 3 gives "3RD", while 0
    /// means none of the first three and gives "4TH". Bonus and user-created levels report null
    /// even with 3 stars.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Normal, 1, "1ST")]
    [InlineData(GameMode.Normal, 3, "3RD")]
    [InlineData(GameMode.Normal, 0, "4TH")]
    [InlineData(GameMode.Bonus, 3, null)]
    [InlineData(GameMode.UserCreated, 3, null)]
    public void AFinishPositionIsReportedInNormalRacesOnly(GameMode mode, int stars, string? position)
    {
        using var capture = new ServiceCapture();
        GameTestHost.Save.didPlayTutorial = false;
        // TrackLevelCompleteEvent takes no game mode, so the mode has to come from a live
        // GameController. The step after adding the component lets it start, so that Instance can
        // be used on the line that sets the mode.
        new Engine.Core.SceneObject("GameController").AddComponent<GameController>();
        capture.Host.Step();
        GameController.Instance!.GameMode = mode;
        KZEvents.TrackLevelCompleteEvent(true, 0, stars);
        // Completing a level sends two engine events, "LevelComplete" first and
        // "KZ_level_1_complete" after it. The first of the pair is therefore the second from the
        // end.
        var complete = Engine.Platform.Analytics.Current!.Events[^2];
        Assert.Equal(position, complete["finishposition_recommended"]);
        // Name holds only the level part; the kind, "LevelComplete", is kept apart from it.
        // User-created levels share one name instead of being listed by number.
        Assert.Equal(mode == GameMode.UserCreated ? "User Created" : "Level 1", complete.Name);
    }

    [Fact]
    public void DerivedValuesComeFromTheSaveAndTheSheet()
    {
        using var capture = new ServiceCapture();
        var save = GameTestHost.Save;
        // An id that the character sheet does not hold exercises the fallbacks: the event is still
        // sent, with an empty CharacterName and "male" as the selected gender.
        save.CharacterSkinSelections.mainSelectedSkin = new Game.Data.Player.PlayerSkinSelection("CH_NotInTheSheet");
        save.FirstChosenCharacterSex = Sex.Female;
        save.Currencies.currencyData.goldAmount = 120;
        KZEvents.TrackLevelStartEvent(GameMode.Normal);
        // Level start also sends two engine events; this is the later one, "KZ_level_1_start",
        // which carries the same keys as the first.
        var start = Engine.Platform.Analytics.Current!.Events[^1];
        Assert.Equal("", start["CharacterName"]);
        // The first chosen gender is read from its own field in the save, so it is "female" here
        // while the gender of the current skin falls back to "male". Setting the two apart shows
        // that neither is taken from the other.
        Assert.Equal("female", start["firstSelectedCharacterGender"]);
        Assert.Equal("male", start["selectedCharacterGender"]);
        Assert.Equal(120, start["coins_balance"]);
        RaceProgress.Current = new FakeRace(10f, "CP_2", 3f);
        KZEvents.TrackSkipCheckpointEvent();
        // The location joins the level's name and the current checkpoint with a hyphen: "Level 1"
        // and "CP_2" give "Level 1-CP_2".
        Assert.Equal("Level 1-CP_2", Engine.Platform.Analytics.Current.Events[^1]["Powerup_location"]);
        // With false as the second argument the location is the fixed text "Game_Checkpoint", even
        // though the fake race still stands at CP_2. The type is sent as the name of the enum
        // member.
        KZEvents.TrackNormalGamePowerup(PowerupType.Shield, false);
        Assert.Equal("Game_Checkpoint", Engine.Platform.Analytics.Current.Events[^1]["Powerup_location"]);
        Assert.Equal("Shield", Engine.Platform.Analytics.Current.Events[^1]["Powerup_type"]);
    }

    [Fact]
    public void EventsAreAppendedToTheDataFolderAndListedInTheConsole()
    {
        using var capture = new ServiceCapture();
        // The quotes in the button name would break the line's JSON if they were written without
        // escaping, so reading the same text back below proves that they are escaped.
        KZEvents.TrackClickedMainMenuButton("Store \"quoted\"");
        KZEvents.TrackLevelUp(4);
        // The file is read straight from disk, so the events have to be flushed first.
        Engine.Platform.Analytics.Current!.Flush();
        var lines = File.ReadAllLines(Path.Combine(DataFolder.Root, Engine.Platform.Analytics.FileName));
        // Each event is one line holding one JSON object. The count is exact, so the file must
        // hold nothing from before these two calls.
        Assert.Equal(2, lines.Length);
        var first = System.Text.Json.Nodes.JsonNode.Parse(lines[0])!;
        Assert.Equal("KZ_clickedMainMenuButton", first["name"]!.GetValue<string>());
        Assert.Equal("Store \"quoted\"", first["parameters"]!["Button"]!.GetValue<string>());
        // A standard event such as LevelUp is recognised by its "kind", whereas the custom event
        // on the first line is looked up by its "name".
        Assert.Equal("LevelUp", System.Text.Json.Nodes.JsonNode.Parse(lines[1])!["kind"]!.GetValue<string>());
    }

    /// <summary>
    /// The step number is padded to three digits and a longer one is kept whole, as 1234 shows. -1
    /// is the mark for a finished tutorial and is written as step 016 with "Completed", while a
    /// real 16 lies past the last named step, 15, and becomes "unknown". Step 0 has no word either.
    /// </summary>
    [Theory]
    [InlineData(-1, "tutorial_step016_Completed")]
    [InlineData(0, "tutorial_step000_unknown")]
    [InlineData(3, "tutorial_step003_moveButtons")]
    [InlineData(15, "tutorial_step015_pickupDiamond")]
    [InlineData(16, "tutorial_step016_unknown")]
    [InlineData(1234, "tutorial_step1234_unknown")]
    public void TutorialMilestonesAreNamedByStepAndWord(int state, string name) =>
        Assert.Equal(name, VostrelEvents.GetTutorialMilestoneParam(state));

    /// <summary>The platform's standard events: name and parameters as they leave through "trackEvent".</summary>
    public static TheoryData<string, Action, string?> StandardEvents => new()
    {
        { "level start", () => VostrelEvents.TrackLevelStartEvent(GameMode.Normal), "levelStart {\"level\":\"Level1\"}" },
        { "user level start", () => VostrelEvents.TrackLevelStartEvent(GameMode.UserCreated), "levelStart {\"level\":\"UserCreated\"}" },
        { "daily start", () => VostrelEvents.TrackLevelStartEvent(GameMode.DailyScoreChallenge), null },
        { "complete without a race", () => VostrelEvents.TrackLevelCompleteEvent(0, 3), null },
        { "failed without a race", VostrelEvents.TrackLevelFailedEvent, "levelFailed {\"level\":\"Level1\",\"score\":0}" },
        { "player dies", () => VostrelEvents.TrackPlayerDiesEvent("ToShowInterstitial"), "playerDies {\"level\":\"ToShowInterstitial\"}" },
        { "milestone", () => VostrelEvents.TrackMilestoneAchievedEvent("achievement_ShareLevel"), "milestoneAchieved {\"name\":\"achievement_ShareLevel\"}" },
        { "empty milestone", () => VostrelEvents.TrackMilestoneAchievedEvent(""), null },
        { "tutorial end", () => VostrelEvents.TrackTutorialEvent(-1), "milestoneAchieved {\"name\":\"tutorial_step016_Completed\"}" },
        { "level up", () => VostrelEvents.TrackPlayerLevelUpEvent(12), "levelUp {\"level\":\"12\",\"objectId\":\"\"}" },
        { "to game", () => VostrelEvents.TrackTransitionToGame("Daily Challenge"), "transitionToGame {\"type\":\"Daily Challenge\"}" },
        { "to menu", VostrelEvents.TrackTransitionToMenu, "transitionToMenu {}" },
        { "level create", () => VostrelEvents.TrackUCLCreateEvent("UCL_ABCD1234", "u1"), "levelCreate {\"levelId\":\"UCL_ABCD1234\",\"level\":\"\",\"creatorId\":\"u1\"}" },
    };

    /// <summary>
    /// An expected value of null means that nothing may be sent, as for the start of a daily
    /// challenge, a completion without a race or an empty milestone name. A failure without a race
    /// is still sent, with score 0. The level is written "Level1" here, without the space that the
    /// engine's events have.
    /// </summary>
    [Theory]
    [MemberData(nameof(StandardEvents))]
    public void StandardEventsCarryThePlatformsParameters(string operation, Action send, string? expected)
    {
        using var capture = new ServiceCapture();
        capture.Mark();
        send();
        // Name and parameters are compared as compact JSON text, so key order and value types
        // count: the player level has to be the string "12", while the score is a bare 0.
        var sent = capture.SdkCalls().Select(c => c.Name + " " + c.Parameters.ToJsonString()).ToList();
        // The null case is checked separately so that a failure lists the events that should not
        // have been sent. Otherwise the list must hold exactly the one expected event.
        if (expected == null) Assert.True(sent.Count == 0, operation + ": " + string.Join(" | ", sent));
        else Assert.Equal(new[] { expected }, sent);
    }

    /// <summary>The milestone event is filled anew for each: one sent after another carries only its own name.</summary>
    [Fact]
    public void MilestonesSentInTurnCarryOnlyTheirOwnName()
    {
        using var capture = new ServiceCapture();
        capture.Mark();
        VostrelEvents.TrackMilestoneAchievedEvent("achievement_ShareLevel");
        VostrelEvents.TrackTutorialEvent(-1);
        // Repeating the first name after a different one shows both that the tutorial milestone
        // leaves nothing behind and that a name already sent is not held back as a duplicate.
        VostrelEvents.TrackMilestoneAchievedEvent("achievement_ShareLevel");
        Assert.Equal(new[]
        {
            "milestoneAchieved {\"name\":\"achievement_ShareLevel\"}",
            "milestoneAchieved {\"name\":\"tutorial_step016_Completed\"}",
            "milestoneAchieved {\"name\":\"achievement_ShareLevel\"}",
        }, capture.SdkCalls().Select(c => c.Name + " " + c.Parameters.ToJsonString()));
    }

    [Fact]
    public void UserLevelDownloadAndRateNameTheCurrentLevel()
    {
        using var capture = new ServiceCapture();
        // These fields are static and outlive the test, which is why the work below sits in a try
        // block whose finally clears them.
        UserCreatedLevelData.currentUCLName = "UCL_ABCD1234";
        UserCreatedLevelData.currentUCLCreatorId = "creator";
        UserCreatedLevelData.currentUCLRating = 7;
        try
        {
            capture.Mark();
            VostrelEvents.TrackUCLDownloadEvent();
            // Passing false reports a rating of -1 in place of the stored 7, whereas the download
            // event before it sends the stored rating as it is.
            VostrelEvents.TrackUCLRateEvent(false);
            var sent = capture.SdkCalls();
            // Exactly one event per call and in the order of the calls, which the indexes below
            // depend on.
            Assert.Equal(new[] { "levelDownload", "levelRate" }, sent.Select(c => c.Name));
            Assert.Equal("creator", sent[0].Parameters["creatorId"]!.GetValue<string>());
            Assert.Equal(7, sent[0].Parameters["rating"]!.GetValue<double>());
            Assert.Equal(-1, sent[1].Parameters["rating"]!.GetValue<double>());
        }
        finally
        {
            // Runs even when an assertion above throws, so a failure here does not leak the
            // level's name, creator or rating into other tests.
            UserCreatedLevelData.currentUCLName = "";
            UserCreatedLevelData.currentUCLCreatorId = "";
            UserCreatedLevelData.currentUCLRating = 0;
        }
    }

    /// <summary>
    /// Personalised ads are refused only for 0 among these rows; full consent is given only for 3.
    /// The value 2 allows personalised ads without being full consent. -1 has all its bits set and
    /// still must not count as full, so a plain bit test against 3 would fail that row.
    /// </summary>
    [Theory]
    [InlineData(-1, true, false)]
    [InlineData(0, false, false)]
    [InlineData(2, true, false)]
    [InlineData(3, true, true)]
    public void ConsentQueriesReadThePrivacyValue(int value, bool personalisedAds, bool full)
    {
        using var capture = new ServiceCapture();
        // The native side answers with text, so the number is stored as a string for the queries
        // to parse. It has to be in place before the first query, and all three read the same
        // value.
        capture.Native.Results["getPrivValue"] = value.ToString();
        Assert.Equal(personalisedAds, VostrelHelper.UserHasGivenPersonalizedAdsConsent());
        Assert.Equal(full, VostrelHelper.UserHasGivenFullConsent());
        // This query is the opposite of full consent and not of ad consent: for -1 and 2 it is
        // true although personalised ads are allowed.
        Assert.Equal(!full, VostrelHelper.UserHasNoAdsSetting());
    }
}
