/*
 * Turns game situations into analytics events through one parameter map that is refilled for each
 * event. A typical operation checks ShouldSendEvents, reads the player and level context, empties
 * the map with Begin, adds its keys and calls a send helper: ToEngine, ToSdk, ToBoth or
 * ToEngineTwice. The send helpers are not given the values; they read the same map, so it must be
 * complete before the send, and nothing may start another event in between. Situations that differ
 * only in the event name or one key share a private builder, such as SpendEvent, TryOut or
 * ReasonWithBalances.
 */
using Engine.Platform;
using Game.Core;
using Game.Data.Levels;
using Game.Editor;
using Game.Progression;
using Game.Sdk.Tracking;
using Game.Progression.Tutorials;

namespace Game.Services.Analytics;

/// <summary>
/// The game's own analytics events: one operation per game situation, each with a fixed event name and a fixed
/// list of keys in order, sent to the engine's analytics service, to the publisher SDK as a custom event
/// ("trackEvent"), or to both. Callers pass only the situation's values; the player context (level name,
/// genders, ride and character names, balances, distance) is added here. Nothing is sent in the engine's editor,
/// except "UserIsDeveloper". Main thread only: the world's parameter map is shared by every operation.
/// </summary>
public static class KZEvents
{
    /// <summary>The parameter map of one world, filled anew by each operation.</summary>
    private sealed class Parameters
    {
        // Room for the keys of the largest event from the start: an event with more keys than those before grows neither map.
        private const int MostKeys = 16;
        /// <summary>
        /// The widest event built here, a started user-created level, has seven keys, so 16 leaves
        /// room to add more. An event beyond that would still be sent, but the map would have to
        /// grow while it is filled.
        /// </summary>
        public readonly OrderedDictionary<string, object> Map = new(MostKeys);
        // The SDK's custom event, filled anew for each operation.
        public readonly CindralTracking.BaseCustomEvent Sdk = CindralTracking.CustomEvent("");

        /// <summary>
        /// ToSdk copies the keys into a second map that belongs to the SDK event, so that one needs
        /// the same room as Map.
        /// </summary>
        public Parameters() => Sdk.parameters.EnsureCapacity(MostKeys);
    }

    /// <summary>
    /// Looked up in the current world at every read. Begin and the send after it meet on the same
    /// map only if the world does not change between them, so an operation has to run through in
    /// one go.
    /// </summary>
    private static OrderedDictionary<string, object> eventParameters => Engine.Core.World.CurrentService<Parameters>().Map;

    /// <summary>False in the engine's editor: then no event is sent.</summary>
    public static bool ShouldSendEvents => !KZConstants.IS_EDITOR;

    // ---- derived values ----------------------------------------------------------------------------------

    private static GameMode CurrentMode => GameController.Instance?.GameMode ?? GameMode.Normal;

    /// <summary>
    /// Does not look at the mode: the events named after a level use this id in daily and
    /// user-created races too.
    /// </summary>
    private static int SelectedLevelId => LevelModel.SelectedLevel.value.levelID;

    /// <summary>"Daily Challenge" for both daily modes, "User Created", else "Level " and the selected campaign level's id.</summary>
    public static string GetEventLevelName(GameMode mode) => mode switch
    {
        GameMode.DailyChallenge or GameMode.DailyScoreChallenge => "Daily Challenge",
        GameMode.UserCreated => "User Created",
        _ => LevelEventNames.Spaced(SelectedLevelId),
    };

    /// <summary>
    /// A two-way choice: any value other than Sex.Male is reported as "female".
    /// </summary>
    private static string SelectedCharacterGender => GameController.PlayerData.CharacterSkinSelections.GetSelectedSex() == Sex.Male ? "male" : "female";

    /// <summary>
    /// The text comes from GetIdentifier, not from the "male"/"female" choice above, so a change of
    /// wording in one does not reach the other.
    /// </summary>
    private static string FirstSelectedCharacterGender => GameController.PlayerData.FirstChosenCharacterSex.GetIdentifier();

    /// <summary>The sheet's display name of the selected character; empty when the sheet does not know it.</summary>
    private static string CharacterName =>
        GameController.DataSheet?.Characters.GetCharacterByIdentifier(GameController.PlayerData.CharacterSkinSelections.GetSelectedIdentifier())?.name ?? "";

    /// <summary>
    /// A missing data sheet ends the chain before the player data is read; an unknown identifier or
    /// a null name ends in "" as well. The key is therefore sent with an empty text rather than
    /// left out.
    /// </summary>
    private static string RideName =>
        GameController.DataSheet?.Rides.GetRideByIdentifier(GameController.PlayerData.RideSkinSelections.GetSelectedIdentifier())?.name ?? "";

    /// <summary>
    /// Read at the moment the event is built, so the order of calls decides which balance is sent:
    /// with 500 gold and a price of 120, an event built after the deduction reports 380, one built
    /// before it 500.
    /// </summary>
    private static int Gold => GameController.PlayerData.Currencies.currencyData.goldAmount;

    private static int Diamonds => GameController.PlayerData.Currencies.currencyData.diamondAmount;

    // ---- sending -----------------------------------------------------------------------------------------

    private static OrderedDictionary<string, object> Begin()
    {
        // Needed before the first Add: the map still holds the previous event's keys, and adding a
        // key that is already there throws an ArgumentException. Keys that did not clash would be
        // sent along with the new event.
        eventParameters.Clear();
        // The shared map itself, not a new one. That is why callers can write Begin().Add(...)
        // without keeping the result: the send helper finds the same map again.
        return eventParameters;
    }

    /// <summary>
    /// Sends whatever the map holds now. Without a Begin in the same operation that would be the
    /// previous event's values.
    /// </summary>
    private static void ToEngine(string eventName) => Engine.Platform.Analytics.CustomEvent(eventName, eventParameters);

    /// <summary>
    /// For standard events the kind says what happened and the name says to what: a level name, an
    /// achievement, a number as text, or nothing for the tutorial's start and end.
    /// </summary>
    private static void ToEngine(AnalyticsEventKind kind, string name) => Engine.Platform.Analytics.StandardEvent(kind, name, eventParameters);

    /// <summary>The same keys and values, in the same order, as a custom event of the SDK; a failing send is logged, never thrown.</summary>
    private static void ToSdk(string eventName)
    {
        // Reading the map and filling the SDK event happen inside the try too, so a value the SDK
        // refuses with one of the caught exceptions costs only this event and not the game action
        // that reported it.
        try
        {
            var state = Engine.Core.World.CurrentService<Parameters>();
            var tracking = state.Sdk;
            // One event object serves all sends, so it is restarted under the new name before the
            // first key is added, and tracked only after the last one. The loop follows the order
            // in which the operation added its keys.
            tracking.Restart(eventName);
            foreach (var (key, value) in state.Map) tracking.AddCustomParameter(key, value);
            tracking.Track();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            // The event is dropped, not tried again. Subclasses such as ArgumentNullException are
            // caught as well; an exception of any other kind passes on to the caller.
            Log.Error("KZEvents::ToSdk could not send " + eventName + ": " + e.Message);
        }
    }

    private static void ToBoth(string eventName)
    {
        // The engine goes first and has no try around it: an exception from it reaches the caller,
        // and the SDK then gets nothing. A failure caught in ToSdk comes too late to affect the
        // engine's event.
        ToEngine(eventName);
        ToSdk(eventName);
    }

    /// <summary>A standard engine event followed by the custom event named after the selected campaign level.</summary>
    private static void ToEngineTwice(AnalyticsEventKind kind, string standardName, string customNameFormat)
    {
        // Both sends carry the same map, so the engine receives two events for one situation and
        // the SDK none. For a daily challenge started while campaign level 7 is selected, the
        // standard event is named "Daily Challenge", while the custom one takes its name from
        // level 7.
        ToEngine(kind, standardName);
        ToEngine(LevelEventNames.Formatted(customNameFormat, SelectedLevelId));
    }

    // ---- menus and currencies ----------------------------------------------------------------------------

    public static void TrackClickedMainMenuButton(string buttonName)
    {
        // Checked before anything else, so in the editor the method returns without touching the
        // shared map.
        if (!ShouldSendEvents) return;
        // A null text is sent as "", so the key is present in the event whatever the caller
        // passes. The other operations treat their text arguments in the same way where they use
        // ?? "".
        Begin().Add("Button", buttonName ?? "");
        ToBoth("KZ_clickedMainMenuButton");
    }

    public static void AddGoldEvent(int amount, string reason, string location) => EarnedEvent("KZ_EarnedGold", amount, reason, location);

    public static void AddDiamondEvent(int amount, string reason, string location) => EarnedEvent("KZ_EarnedDiamonds", amount, reason, location);

    public static void SpendGoldEvent(int amount, string reason, string location, string itemId = "") => SpendEvent("KZ_SpendGold", amount, reason, location, itemId);

    public static void SpendDiamondEvent(int amount, string reason, string location, string itemId = "") => SpendEvent("KZ_SpendDiamonds", amount, reason, location, itemId);

    /// <summary>
    /// Gold and diamonds share this builder and differ only in the event name. The amount is passed
    /// on as given: zero or a negative number is sent too, and a spend is told from an earning by
    /// its event name, not by a sign.
    /// </summary>
    private static void EarnedEvent(string eventName, int amount, string reason, string location)
    {
        if (!ShouldSendEvents) return;
        string levelName = GetEventLevelName(CurrentMode);
        var p = Begin();
        p.Add("Location", location ?? "");
        p.Add("Reason", reason ?? "");
        p.Add("Amount", EventValues.Of(amount));
        p.Add("level_name", levelName);
        ToBoth(eventName);
    }

    /// <summary>The SDK event always carries the item id; the engine event only when there is one.</summary>
    private static void SpendEvent(string eventName, int amount, string reason, string location, string itemId)
    {
        if (!ShouldSendEvents) return;
        // The context is read before Begin, so that nothing but Add calls stands between emptying
        // the map and sending it.
        string levelName = GetEventLevelName(CurrentMode);
        var p = Begin();
        p.Add("Location", location ?? "");
        p.Add("Reason", reason ?? "");
        p.Add("OptionalItemIdentifier", itemId ?? "");
        p.Add("Amount", EventValues.Of(amount));
        p.Add("level_name", levelName);
        // The order matters here and is the reverse of ToBoth: the SDK takes the map with all five
        // keys, then an empty item id is removed for the engine. With no item the SDK gets
        // OptionalItemIdentifier as "" and the engine gets four keys; with the item "helmet" both
        // get five.
        ToSdk(eventName);
        if (string.IsNullOrEmpty(itemId)) p.Remove("OptionalItemIdentifier");
        ToEngine(eventName);
    }

    public static void TrackShowVideoAdEvent(string reason)
    {
        if (!ShouldSendEvents) return;
        string levelName = GetEventLevelName(CurrentMode);
        var p = Begin();
        p.Add("Reason", reason ?? "");
        p.Add("level_name", levelName);
        ToBoth("KZ_showAd");
    }

    // ---- store -------------------------------------------------------------------------------------------

    public static void TrackIAPPurchase(string iap, string originLocation, string location)
    {
        if (!ShouldSendEvents) return;
        // The level name follows the mode being played; without a game controller CurrentMode
        // falls back to Normal, so a purchase reported then carries the selected campaign level's
        // name.
        string first = FirstSelectedCharacterGender, selected = SelectedCharacterGender, levelName = GetEventLevelName(CurrentMode);
        var p = Begin();
        p.Add("firstSelectedCharacterGender", first);
        p.Add("iap", iap ?? "");
        p.Add("OriginLocation", originLocation ?? "");
        p.Add("Location", location ?? "");
        p.Add("selectedCharacterGender", selected);
        p.Add("level_name", levelName);
        ToBoth("KZ_iapPurchase");
    }

    /// <summary><paramref name="popupType"/> is the store's popup kind: 1 "InstantBuyPopup", 2 "PreviewPopup", any other empty.</summary>
    public static void TrackBoughtItemInPopup(string iap, string location, Enum popupType)
    {
        if (!ShouldSendEvents) return;
        string first = FirstSelectedCharacterGender;
        var p = Begin();
        p.Add("iap", iap ?? "");
        // Decided by the enum's number, not by its type or member names, so renumbering the
        // store's enum would change the text sent, while renaming its members would not. A null
        // popupType converts to 0 and gives "".
        p.Add("PopupType", Convert.ToInt64(popupType) switch { 2 => "PreviewPopup", 1 => "InstantBuyPopup", _ => "" });
        p.Add("Location", location ?? "");
        p.Add("firstSelectedCharacterGender", first);
        ToEngine("KZ_boughtItemInPopup");
    }

    public static void TrackBuyPackPopupClick(string pack, string clickAction, string clickedCharacterOrRide, string location) =>
        PackPopupClick("KZ_trackBuyPackPopup", pack, clickAction, clickedCharacterOrRide, location);

    public static void TrackPreviewPackPopupClick(string pack, string clickAction, string clickedCharacterOrRide, string location) =>
        PackPopupClick("KZ_trackPreviewPackPopup", pack, clickAction, clickedCharacterOrRide, location);

    /// <summary>
    /// Buying and previewing a pack differ only in the event name. These clicks go to the engine
    /// alone, so the SDK has no record of them.
    /// </summary>
    private static void PackPopupClick(string eventName, string pack, string clickAction, string clickedCharacterOrRide, string location)
    {
        if (!ShouldSendEvents) return;
        string first = FirstSelectedCharacterGender;
        var p = Begin();
        p.Add("PackID", pack ?? "");
        p.Add("Action", clickAction ?? "");
        p.Add("Location", location ?? "");
        p.Add("ClickedCharacterOrRideId", clickedCharacterOrRide ?? "");
        p.Add("firstSelectedCharacterGender", first);
        ToEngine(eventName);
    }

    // ---- progression and tutorial --------------------------------------------------------------------------

    public static void TrackUnlockAchievement(string achievementName)
    {
        if (!ShouldSendEvents) return;
        // Called although nothing is added: without it the achievement would go out with the keys
        // of the event before it, for example the Amount and Reason of the last spend.
        Begin();
        ToEngine(AnalyticsEventKind.AchievementUnlocked, achievementName ?? "");
    }

    public static void TrackLevelUp(int level)
    {
        if (!ShouldSendEvents) return;
        Begin();
        // The level is the event's name, not a parameter: level 12 is sent as "12" with an empty
        // map. The invariant culture keeps that text the same on every device.
        ToEngine(AnalyticsEventKind.LevelUp, level.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static void TrackTutorialStep(int step)
    {
        if (!ShouldSendEvents) return;
        Begin();
        ToEngine(AnalyticsEventKind.TutorialStep, step.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static void TrackTutorialBegin() => TutorialEvent(AnalyticsEventKind.TutorialStart);

    public static void TrackTutorialComplete() => TutorialEvent(AnalyticsEventKind.TutorialComplete);

    private static void TutorialEvent(AnalyticsEventKind kind)
    {
        if (!ShouldSendEvents) return;
        string character = CharacterName;
        Begin().Add("CharacterName", character);
        // The name is empty because the kind alone tells the start from the completion; the
        // character's name is the one parameter.
        ToEngine(kind, "");
    }

    // ---- races -------------------------------------------------------------------------------------------

    /// <summary>"Normal", "Bonus", "User Created", "Daily Challenge" (both daily modes), "Unkown" for any other.</summary>
    public static void LogStartedLevelFromMenu(GameMode gameMode)
    {
        if (!ShouldSendEvents) return;
        string ride = RideName, first = FirstSelectedCharacterGender;
        var p = Begin();
        p.Add("GameMode", gameMode switch
        {
            GameMode.Normal => "Normal",
            GameMode.Bonus => "Bonus",
            GameMode.UserCreated => "User Created",
            GameMode.DailyChallenge or GameMode.DailyScoreChallenge => "Daily Challenge",
            _ => "Unkown",
        });
        p.Add("RideName", ride);
        p.Add("firstSelectedCharacterGender", first);
        ToEngine("KZ_startedGameMode");
    }

    public static void TrackLevelStartEvent(GameMode gameMode)
    {
        if (!ShouldSendEvents) return;
        // The mode comes from the caller here, not from CurrentMode, so the name is right even if
        // the game controller has not taken over the new mode yet.
        string levelName = GetEventLevelName(gameMode);
        AddPlayerContext(Begin());
        ToEngineTwice(AnalyticsEventKind.LevelStart, levelName, "KZ_level_{0}_start");
    }

    public static void TrackRestartEvent(GameMode gameMode)
    {
        if (!ShouldSendEvents) return;
        string levelName = GetEventLevelName(gameMode), character = CharacterName, ride = RideName;
        string selected = SelectedCharacterGender, first = FirstSelectedCharacterGender;
        var p = Begin();
        p.Add("level_name", levelName);
        p.Add("CharacterName", character);
        p.Add("RideName", ride);
        p.Add("selectedCharacterGender", selected);
        p.Add("firstSelectedCharacterGender", first);
        ToBoth("KZ_levelRestart");
    }

    /// <summary>`CharacterName`, `RideName`, the balances and both genders.</summary>
    private static void AddPlayerContext(OrderedDictionary<string, object> p)
    {
        // The keys are added to a map the caller has just emptied. A caller must not add any of
        // these six keys itself, or the second Add throws.
        p.Add("CharacterName", CharacterName);
        p.Add("RideName", RideName);
        p.Add("coins_balance", EventValues.Of(Gold));
        p.Add("diamonds_balance", EventValues.Of(Diamonds));
        p.Add("selectedCharacterGender", SelectedCharacterGender);
        p.Add("firstSelectedCharacterGender", FirstSelectedCharacterGender);
    }

    public static void TrackTransitionToGame(string gameModeType) => GameModeSdkEvent("KZ_trackTransitionToGameplay", gameModeType);

    public static void TrackTransitionToMenu(string fromGameModeType) => GameModeSdkEvent("KZ_trackTransitionToMenu", fromGameModeType);

    /// <summary>
    /// Goes only to the SDK, so moves between menu and race do not show up among the engine's
    /// events.
    /// </summary>
    private static void GameModeSdkEvent(string eventName, string gameMode)
    {
        if (!ShouldSendEvents) return;
        Begin().Add("GameMode", gameMode ?? "");
        ToSdk(eventName);
    }

    public static void TrackLevelQuitEvent()
    {
        if (!ShouldSendEvents) return;
        string levelName = GetEventLevelName(CurrentMode);
        // Distance, segment and balances are those at this moment, so a quit has to be reported
        // before the race's progress is reset.
        AddDistanceAndBalances(Begin());
        ToEngine(AnalyticsEventKind.LevelQuit, levelName);
        // The same four values go out again under a fixed name. The level's name reaches only the
        // engine, as the name of the standard event, since it is not a key in the map.
        ToSdk("KZ_levelQuit");
    }

    /// <summary>A normal finish; in `Normal` mode also the finish position, under the key that says whether the ride was recommended.</summary>
    public static void TrackLevelCompleteEvent(bool success, int score, int starsEarned)
    {
        if (!ShouldSendEvents) return;
        var mode = CurrentMode;
        string levelName = GetEventLevelName(mode);
        var p = Begin();
        p.Add("Stars", EventValues.Of(starsEarned));
        if (mode == GameMode.Normal)
        {
            // While Tutorial.ShouldPlay is true, the ride counts as recommended without being
            // looked up. Otherwise the sheet decides for the selected ride and level, and the
            // comparison with true turns the null of a missing sheet into "not recommended".
            bool recommended = Tutorial.ShouldPlay || GameController.DataSheet?.Rides.CheckRecommendedStats(
                GameController.PlayerData.RideSkinSelections.GetSelectedIdentifier(), SelectedLevelId) == true;
            // Just one of the two keys is added per Normal finish, so a report on finish positions
            // has to read both keys to cover all of them.
            p.Add(recommended ? "finishposition_recommended" : "finishposition_not_recommended", starsEarned switch
            {
                1 => "1ST",
                2 => "2ND",
                3 => "3RD",
                _ => "4TH",
            });
        }
        ToEngineTwice(AnalyticsEventKind.LevelComplete, levelName, LevelCompleteName);
    }

    /// <summary>
    /// Shared by the finish event and the step that prepares its name, so that both ask for exactly
    /// the same text. Changing the format in only one place would prepare a name that the finish
    /// does not use.
    /// </summary>
    private const string LevelCompleteName = "KZ_level_{0}_complete";

    /// <summary>Makes the selected level's complete-event name ahead (as its race is set up), for its finish.</summary>
    public static void PrepareLevelCompleteEvent()
    {
        // The result is dropped on purpose of the call: only the making of the name counts. It is
        // made for the level selected now, so a later change of selection means the finish asks
        // for a different name.
        if (ShouldSendEvents) LevelEventNames.Formatted(LevelCompleteName, SelectedLevelId);
    }

    public static void TrackLevelFailedEvent()
    {
        if (!ShouldSendEvents) return;
        string levelName = GetEventLevelName(CurrentMode);
        var p = Begin();
        AddDistanceAndBalances(p);
        // Added after the shared four keys, which fixes the order as distance, segment, balances,
        // ride, gender. AddDistanceAndBalances already adds both balances, so they must not be
        // added again here.
        p.Add("RideName", RideName);
        p.Add("firstSelectedCharacterGender", FirstSelectedCharacterGender);
        ToEngineTwice(AnalyticsEventKind.LevelFail, levelName, "KZ_level_{0}_fail");
    }

    private static void AddDistanceAndBalances(OrderedDictionary<string, object> p)
    {
        p.Add("Distance", EventValues.Of(RaceProgress.Distance));
        p.Add("Segment", EventValues.Of(RaceProgress.Segment));
        p.Add("coins_balance", EventValues.Of(Gold));
        p.Add("diamonds_balance", EventValues.Of(Diamonds));
    }

    public static void TrackSkipCheckpointEvent()
    {
        if (!ShouldSendEvents) return;
        string levelName = GetEventLevelName(CurrentMode);
        var p = Begin();
        p.Add("Distance", EventValues.Of(RaceProgress.Distance));
        p.Add("Segment", EventValues.Of(RaceProgress.Segment));
        p.Add("level_name", levelName);
        // Joins the level name and the checkpoint with a dash: "Level 7" and checkpoint "B" give
        // "Level 7-B". Without a running race, or with no checkpoint identifier, the text ends in
        // the dash: "Level 7-".
        p.Add("Powerup_location", levelName + "-" + (RaceProgress.Current?.CurrentCheckpointIdentifier ?? ""));
        ToBoth("KZ_skipCheckpoint");
    }

    /// <summary>"Game_Start" when the race clock reads exactly 0, else "Game_Checkpoint".</summary>
    public static void TrackNormalGamePowerup(PowerupType powerupName, bool atStartOfRace)
    {
        if (!ShouldSendEvents) return;
        string levelName = GetEventLevelName(CurrentMode);
        var p = Begin();
        p.Add("Powerup_type", powerupName.ToString());
        // No running race counts as a clock of 0 and so gives "Game_Start". The comparison is
        // exact: a clock of 0.02 already gives "Game_Checkpoint".
        p.Add("Powerup_location", (RaceProgress.Current?.GameTime ?? 0f) == 0f ? "Game_Start" : "Game_Checkpoint");
        p.Add("level_name", levelName);
        ToBoth("KZ_powerupActivation");
    }

    // ---- daily challenge -----------------------------------------------------------------------------------

    public static void TrackDCUsePowerup(PowerupType powerupName)
    {
        if (!ShouldSendEvents) return;
        Begin().Add("Powerup_type", powerupName.ToString());
        ToBoth("KZ_DC_POWERUP");
    }

    public static void TrackDCStartLeague(DailyChallengeLeague league) => ReasonWithBalances("DC_START", league.GetIdentifier());

    /// <summary>The game-over screen's click (`None`, `Retry`, `End`, `Checkpoint`) when no checkpoint was reached.</summary>
    public static void TrackDCFailNoCheckpointClick(Enum reason) => ReasonWithRide("KZ_DC_FAIL", reason.GetIdentifier());

    /// <summary>
    /// The identifier is taken from the enum before the builder is entered, so this part runs in
    /// the editor as well; only the sending is held back there.
    /// </summary>
    public static void TrackDCFailAfterCheckpointClick(Enum reason) => ReasonWithRide("DC_CHECKPOINTFAIL", reason.GetIdentifier());

    public static void TrackDCFailTimeoutClick(Enum reason) => ReasonOnly("DC_TIMEOUT", reason.GetIdentifier());

    /// <summary>The submit state (`None`, `Fail`, `CheckpointFail`, `Timeout`, `Finish`).</summary>
    public static void TrackDCSubmitScoreState(Enum status) => ReasonOnly("DC_SUBMITSCORE", status.GetIdentifier());

    /// <summary>The win state (`None`, `Win`, `Lose`, `Draw`).</summary>
    public static void TrackDCFinishResults(Enum winState) => ReasonWithBalances("DC_FINISH", winState.GetIdentifier());

    private static void ReasonOnly(string eventName, string reason)
    {
        if (!ShouldSendEvents) return;
        Begin().Add("Reason", reason);
        ToBoth(eventName);
    }

    private static void ReasonWithRide(string eventName, string reason)
    {
        if (!ShouldSendEvents) return;
        string ride = RideName, first = FirstSelectedCharacterGender;
        var p = Begin();
        p.Add("Reason", reason);
        p.Add("RideName", ride);
        p.Add("firstSelectedCharacterGender", first);
        ToBoth(eventName);
    }

    /// <summary>
    /// Serves the league start and the result, so comparing the balances of the two events shows
    /// what changed in between. Both must therefore be reported on the same side of their booking,
    /// before or after the stake or prize.
    /// </summary>
    private static void ReasonWithBalances(string eventName, string reason)
    {
        if (!ShouldSendEvents) return;
        string ride = RideName, first = FirstSelectedCharacterGender;
        var p = Begin();
        p.Add("Reason", reason);
        p.Add("coins_balance", EventValues.Of(Gold));
        p.Add("diamonds_balance", EventValues.Of(Diamonds));
        p.Add("RideName", ride);
        p.Add("firstSelectedCharacterGender", first);
        ToBoth(eventName);
    }

    // ---- try-outs, selection, upgrades -----------------------------------------------------------------------

    public static void TrackTryoutRide(string tryoutRideName, string location) => TryOut("KZ_tryoutRide", "RideName", tryoutRideName, location);

    public static void TrackTryoutCharacter(string tryoutCharacterName, string location) => TryOut("KZ_tryoutCharacter", "CharacterName", tryoutCharacterName, location);

    /// <summary>
    /// The key given in nameKey holds the item being tried, as named by the caller, and not the
    /// player's selection that RideName or CharacterName stands for in other events. The two
    /// genders still describe the player's own characters.
    /// </summary>
    private static void TryOut(string eventName, string nameKey, string name, string location)
    {
        if (!ShouldSendEvents) return;
        string selected = SelectedCharacterGender, first = FirstSelectedCharacterGender;
        var p = Begin();
        p.Add(nameKey, name ?? "");
        p.Add("Location", location ?? "");
        p.Add("selectedCharacterGender", selected);
        p.Add("firstSelectedCharacterGender", first);
        ToBoth(eventName);
    }

    public static void TrackSelectedLockedCharacter(string nameOfCharacter) => SelectedLocked("KZ_selectedLockedCharacter", "CharacterName", nameOfCharacter);

    public static void TrackSelectedLockedRide(string nameOfRide) => SelectedLocked("KZ_selectedLockedRide", "RideName", nameOfRide);

    private static void SelectedLocked(string eventName, string nameKey, string name)
    {
        if (!ShouldSendEvents) return;
        string selected = SelectedCharacterGender, first = FirstSelectedCharacterGender;
        var p = Begin();
        p.Add(nameKey, name ?? "");
        p.Add("selectedCharacterGender", selected);
        p.Add("firstSelectedCharacterGender", first);
        ToBoth(eventName);
    }

    /// <summary>
    /// The level and the cost are both plain integers, so swapped arguments would compile and be
    /// sent under the wrong keys: the order here is level, then cost, although the cost is added to
    /// the map first.
    /// </summary>
    public static void TrackStatUpgradeOnRide(string statIdentifier, string rideName, int newLevel, int cost)
    {
        if (!ShouldSendEvents) return;
        var p = Begin();
        p.Add("RideName", rideName ?? "");
        p.Add("stat_name", statIdentifier ?? "");
        p.Add("cost", EventValues.Of(cost));
        p.Add("stat_level", EventValues.Of(newLevel));
        ToBoth("KZ_statUpgrade");
    }

    // ---- level editor and user levels ----------------------------------------------------------------------

    private static string WorldText(int worldIndex) => "World_" + worldIndex;

    /// <summary>
    /// Turns the world into its number and hands over to the overload below, so both forms send the
    /// same "World_" text for the same world.
    /// </summary>
    public static void TrackLevelEditor_Opened(bool isNewLevel, WorldType world) => TrackLevelEditor_Opened(isNewLevel, UserCreatedLevelData.WorldTypeToInt(world));

    public static void TrackLevelEditor_Opened(bool isNewLevel, int worldIndex)
    {
        if (!ShouldSendEvents) return;
        string first = FirstSelectedCharacterGender;
        var p = Begin();
        p.Add("World", WorldText(worldIndex));
        p.Add("firstSelectedCharacterGender", first);
        p.Add("Reason", isNewLevel ? "New_Level" : "Existing_Level");
        ToBoth("KZ_levelEditor_Open");
    }

    public static void TrackLevelEditor_Saved(int worldIndex)
    {
        if (!ShouldSendEvents) return;
        string first = FirstSelectedCharacterGender;
        var p = Begin();
        p.Add("World", WorldText(worldIndex));
        p.Add("firstSelectedCharacterGender", first);
        ToBoth("KZ_levelEditor_Saved");
    }

    public static void TrackLevelEditor_Unlocked(bool withDiamonds)
    {
        if (!ShouldSendEvents) return;
        string first = FirstSelectedCharacterGender;
        var p = Begin();
        p.Add("Unlock_method", withDiamonds ? "Diamonds" : "LevelReached_xxx");
        p.Add("firstSelectedCharacterGender", first);
        ToBoth("KZ_levelEditor_Unlock");
    }

    public static void TrackLevelEditor_StartedLevel(LevelCreatorType type, WorldType world, string trackName) =>
        TrackLevelEditor_StartedLevel(type, UserCreatedLevelData.WorldTypeToInt(world), trackName);

    /// <summary>
    /// The other started-level operations end here, each fixing only the creator type, so a change
    /// to the keys reaches all of them.
    /// </summary>
    public static void TrackLevelEditor_StartedLevel(LevelCreatorType type, int worldIndex, string trackName)
    {
        if (!ShouldSendEvents) return;
        string ride = RideName, first = FirstSelectedCharacterGender;
        var p = Begin();
        p.Add("World", WorldText(worldIndex));
        // Written with a capital L, so it is a different key from the level_name of the other
        // events; it holds the user level's track name or download key. A null or empty one is
        // sent as "UNKNOWN_KEY".
        p.Add("Level_name", string.IsNullOrEmpty(trackName) ? "UNKNOWN_KEY" : trackName);
        p.Add("Created_level_type", type.ToString());
        p.Add("RideName", ride);
        p.Add("coins_balance", EventValues.Of(Gold));
        p.Add("diamonds_balance", EventValues.Of(Diamonds));
        p.Add("firstSelectedCharacterGender", first);
        ToBoth("KZ_userCreatedLevel_Start");
    }

    public static void TrackLevelEditor_StartedTopLevel(int worldId, string trackName) => TrackLevelEditor_StartedLevel(LevelCreatorType.TopRated, worldId, trackName);

    public static void TrackLevelEditor_StartedNewLevel(int worldId, string trackName) => TrackLevelEditor_StartedLevel(LevelCreatorType.New, worldId, trackName);

    /// <summary>
    /// Passes the download key where the other two pass a track name, so Level_name has to be read
    /// together with Created_level_type: for Download it is a key.
    /// </summary>
    public static void TrackLevelEditor_StartedSpecificLevel(int worldId, string downloadKey) => TrackLevelEditor_StartedLevel(LevelCreatorType.Download, worldId, downloadKey);

    // ---- operations without a caller in the game -----------------------------------------------------------

    public static void TrackReplacedDailyQuest(string identifier) => IdentifierEvent("KZ_replacedDailyQuest", identifier);

    public static void TrackCompletedDailyQuest(string identifier) => IdentifierEvent("KZ_completedDailyQuest", identifier);

    public static void TrackClaimedDailyQuest(string identifier) => IdentifierEvent("KZ_claimedDailyQuest", identifier);

    /// <summary>
    /// The three daily quest events differ only in name and go to the engine alone.
    /// </summary>
    private static void IdentifierEvent(string eventName, string identifier)
    {
        if (!ShouldSendEvents) return;
        Begin().Add("Identifier", identifier ?? "");
        ToEngine(eventName);
    }

    public static void TrackFirstOpen()
    {
        if (!ShouldSendEvents) return;
        Begin();
        ToEngine("first_open");
    }

    public static void TrackGDPRAccept(bool accepted)
    {
        if (!ShouldSendEvents) return;
        Begin().Add("GDPR_accepted", EventValues.Of(accepted));
        ToEngine("GDPR_Accept");
    }

    public static void TrackPreloadingComplete(string loadingScreenType)
    {
        if (!ShouldSendEvents) return;
        Begin().Add("loading_screen_type", loadingScreenType ?? "");
        ToEngine("preloading_complete");
    }

    /// <summary>Sent even in the engine's editor: no parameters to the engine, the application version to the SDK.</summary>
    public static void TrackDeveloper()
    {
        // Two fills for two receivers: the engine is sent the empty map first, and only then is
        // the version added for the SDK. Adding it before the engine's send would give it to both.
        Begin();
        ToEngine("UserIsDeveloper");
        Begin().Add("AppVersion", AppInfo.Version);
        ToSdk("UserIsDeveloper");
    }

    /// <summary>Screens call this with their own name when shown; it sends nothing and only logs, with the debug messages on.</summary>
    public static void SetCurrentScreen(string screenName)
    {
        // Needs both conditions, so in the editor nothing is logged even with the debug messages
        // on. The shared map is not touched, so a screen may call this at any time.
        if (ShouldSendEvents && GameController.debugMessagesActive) Log.Info("Setting screen to : " + screenName);
    }
}
