/*
 * Checks the event name and JSON that each tracking builder sends, and that kept builders can be
 * filled again without making garbage. A factory starts a builder with its required parameters,
 * the Add methods append further ones in call order, and Track sends the result as one trackEvent
 * call to the native side of the current SDK. Again clears a kept builder and gives it new
 * required values. Tests that compare text read the calls from a RecordingNative, while the
 * garbage tests take the thread's allocated bytes before and after, so nothing but builder calls
 * may stand between the two readings.
 */
using Game.Sdk.Tracking;

namespace Game.Tests.Sdk;

public class TrackingBuilderTests
{
    /// <summary>Each standard event with every optional parameter added once, and the name and JSON it sends.</summary>
    public static TheoryData<string, Func<CindralTracking.BaseTracking>, string, string> Events => new()
    {
        { "NotificationSent", () => CindralTracking.NotificationSent("uniqueNotificationIdV"), "notificationSent", "{\"uniqueNotificationId\":\"uniqueNotificationIdV\",\"type\":\"local\"}" },
        { "NotificationReceived", () => CindralTracking.NotificationReceived("uniqueNotificationIdV"), "notificationReceived", "{\"uniqueNotificationId\":\"uniqueNotificationIdV\",\"type\":\"local\"}" },
        { "NotificationOpened", () => CindralTracking.NotificationOpened("uniqueNotificationIdV", true), "notificationOpened", "{\"uniqueNotificationId\":\"uniqueNotificationIdV\",\"didLaunchApp\":true,\"type\":\"local\"}" },
        { "NotificationDismissed", () => CindralTracking.NotificationDismissed("uniqueNotificationIdV"), "notificationDismissed", "{\"uniqueNotificationId\":\"uniqueNotificationIdV\",\"type\":\"local\"}" },
        { "MilestoneAchieved", () => CindralTracking.MilestoneAchieved("nameV").AddMilestoneDescription("descriptionV").AddScore(2.5f).AddLocation("locationV").AddIteration(3), "milestoneAchieved", "{\"name\":\"nameV\",\"description\":\"descriptionV\",\"score\":2.5,\"location\":\"locationV\",\"iteration\":3}" },
        { "LevelStart", () => CindralTracking.LevelStart("levelV").AddLevelId("levelIdV").AddDifficulty("difficultyV").AddCustomCreated(true).AddCreatorId("creatorIdV").AddActiveBooster(new[] { "a", "b" }).AddAchievement("achievementV").AddIteration(3), "levelStart", "{\"level\":\"levelV\",\"levelId\":\"levelIdV\",\"difficulty\":\"difficultyV\",\"customCreated\":true,\"creatorId\":\"creatorIdV\",\"activeBooster\":[\"a\",\"b\"],\"achievement\":\"achievementV\",\"iteration\":3}" },
        { "LevelComplete", () => CindralTracking.LevelComplete("levelV").AddLevelId("levelIdV").AddDifficulty("difficultyV").AddScore(2.5f).AddStars(3).AddSpeed(3).AddMoves(3).AddTurns(3).AddCustomCreated(true).AddCreatorId("creatorIdV").AddObjectUsed(new[] { new LevelCompleteObjectUsed { objectId = "o", objectType = "t", objectCount = 2, objectTimings = new[] { 1, 2 } } }).AddAchievement("achievementV").AddAvgCombos(2.5f).AddMovesLeft(3).AddRating("ratingV").AddTimeLeft(3).AddIteration(3), "levelComplete", "{\"level\":\"levelV\",\"levelId\":\"levelIdV\",\"difficulty\":\"difficultyV\",\"score\":2.5,\"stars\":3,\"speed\":3,\"moves\":3,\"turns\":3,\"customCreated\":true,\"creatorId\":\"creatorIdV\",\"objectUsed\":[{\"objectId\":\"o\",\"objectType\":\"t\",\"objectCount\":2,\"objectTimings\":[1,2]}],\"achievement\":\"achievementV\",\"avgCombos\":2.5,\"movesLeft\":3,\"rating\":\"ratingV\",\"timeLeft\":3,\"iteration\":3}" },
        { "LevelFailed", () => CindralTracking.LevelFailed("levelV").AddLevelId("levelIdV").AddDifficulty("difficultyV").AddScore(2.5f).AddStars(3).AddSpeed(3).AddMoves(3).AddTurns(3).AddCustomCreated(true).AddCreatorId("creatorIdV").AddObjectUsed(new[] { new LevelCompleteObjectUsed { objectId = "o", objectType = "t", objectCount = 2, objectTimings = new[] { 1, 2 } } }).AddAchievement("achievementV").AddAvgCombos(2.5f).AddMovesLeft(3).AddRating("ratingV").AddTimeLeft(3).AddIteration(3), "levelFailed", "{\"level\":\"levelV\",\"levelId\":\"levelIdV\",\"difficulty\":\"difficultyV\",\"score\":2.5,\"stars\":3,\"speed\":3,\"moves\":3,\"turns\":3,\"customCreated\":true,\"creatorId\":\"creatorIdV\",\"objectUsed\":[{\"objectId\":\"o\",\"objectType\":\"t\",\"objectCount\":2,\"objectTimings\":[1,2]}],\"achievement\":\"achievementV\",\"avgCombos\":2.5,\"movesLeft\":3,\"rating\":\"ratingV\",\"timeLeft\":3,\"iteration\":3}" },
        { "LevelUp", () => CindralTracking.LevelUp("levelV", "objectIdV").AddSkillId("skillIdV").AddSourceId("sourceIdV").AddSourceUniqueId("sourceUniqueIdV").AddObjectUniqueId("objectUniqueIdV").AddObjectUniqueIdType("objectUniqueIdTypeV"), "levelUp", "{\"level\":\"levelV\",\"objectId\":\"objectIdV\",\"skillId\":\"skillIdV\",\"sourceId\":\"sourceIdV\",\"sourceUniqueId\":\"sourceUniqueIdV\",\"objectUniqueId\":\"objectUniqueIdV\",\"objectUniqueIdType\":\"objectUniqueIdTypeV\"}" },
        { "Upgrade", () => CindralTracking.Upgrade("upgradeIdV", "levelV").AddReason("reasonV").AddIteration(3).AddAchievement("achievementV").AddKey("keyV"), "upgrade", "{\"upgradeId\":\"upgradeIdV\",\"level\":\"levelV\",\"reason\":\"reasonV\",\"iteration\":3,\"achievement\":\"achievementV\",\"key\":\"keyV\"}" },
        { "LevelCreate", () => CindralTracking.LevelCreate("levelIdV", "levelV", "creatorIdV"), "levelCreate", "{\"levelId\":\"levelIdV\",\"level\":\"levelV\",\"creatorId\":\"creatorIdV\"}" },
        { "LevelDownload", () => CindralTracking.LevelDownload("levelIdV", "creatorIdV").AddRating(2.5f), "levelDownload", "{\"levelId\":\"levelIdV\",\"creatorId\":\"creatorIdV\",\"rating\":2.5}" },
        { "LevelRate", () => CindralTracking.LevelRate("levelIdV", "creatorIdV").AddRating(2.5f), "levelRate", "{\"levelId\":\"levelIdV\",\"creatorId\":\"creatorIdV\",\"rating\":2.5}" },
        { "EndlessModeStart", () => CindralTracking.EndlessModeStart(), "endlessModeStart", "{}" },
        { "EndlessModeEnd", () => CindralTracking.EndlessModeEnd(3), "endlessModeEnd", "{\"distance\":3}" },
        { "PlayerDies", () => CindralTracking.PlayerDies("levelV"), "playerDies", "{\"level\":\"levelV\"}" },
        { "TutorialComplete", () => CindralTracking.TutorialComplete(), "tutorialComplete", "{}" },
        { "TutorialSkipped", () => CindralTracking.TutorialSkipped(), "tutorialSkipped", "{}" },
        { "Register", () => CindralTracking.Register("platformV"), "register", "{\"platform\":\"platformV\"}" },
        { "Share", () => CindralTracking.Share("platformV").AddReason("reasonV").AddLocation("locationV"), "share", "{\"platform\":\"platformV\",\"reason\":\"reasonV\",\"location\":\"locationV\"}" },
        { "Invite", () => CindralTracking.Invite("platformV").AddLocation("locationV"), "invite", "{\"platform\":\"platformV\",\"location\":\"locationV\"}" },
        { "LevelAppeared", () => CindralTracking.LevelAppeared("levelV").AddDifficulty("difficultyV"), "levelAppeared", "{\"level\":\"levelV\",\"difficulty\":\"difficultyV\"}" },
        { "LevelDiscarded", () => CindralTracking.LevelDiscarded("levelV").AddDifficulty("difficultyV"), "levelDiscarded", "{\"level\":\"levelV\",\"difficulty\":\"difficultyV\"}" },
        { "ErrorShown", () => CindralTracking.ErrorShown("reasonV"), "errorShown", "{\"reason\":\"reasonV\"}" },
        { "TimeElapLoad", () => CindralTracking.TimeElapLoad(3, "pointInGameV").AddStartPoint("startPointV"), "timeElapLoad", "{\"timeElap\":3,\"pointInGame\":\"pointInGameV\",\"startPoint\":\"startPointV\"}" },
        { "TimeoutDetected", () => CindralTracking.TimeoutDetected(3, "pointInGameV"), "timeoutDetected", "{\"timeElap\":3,\"pointInGame\":\"pointInGameV\"}" },
        { "ObjectStateChanged", () => CindralTracking.ObjectStateChanged("changedObjectV", "statusV", "reasonV").AddChangedProperties("changedPropertiesV").AddOptionConditions("optionConditionsV").AddSituation("situationV").AddAllChoiceResults("allChoiceResultsV").AddAllSelectedChoices("allSelectedChoicesV").AddInvolvedParties("involvedPartiesV"), "objectStateChanged", "{\"changedObject\":\"changedObjectV\",\"status\":\"statusV\",\"reason\":\"reasonV\",\"changedProperties\":\"changedPropertiesV\",\"optionConditions\":\"optionConditionsV\",\"situation\":\"situationV\",\"allChoiceResults\":\"allChoiceResultsV\",\"allSelectedChoices\":\"allSelectedChoicesV\",\"involvedParties\":\"involvedPartiesV\"}" },
        { "UIElementClicked", () => CindralTracking.UIElementClicked("elementV").AddType("typeV").AddScreenName("screenNameV").AddLocation("locationV").AddGrade(3), "uiElementClicked", "{\"element\":\"elementV\",\"type\":\"typeV\",\"screenName\":\"screenNameV\",\"location\":\"locationV\",\"grade\":3}" },
        { "SendGift", () => CindralTracking.SendGift("platformV").AddLocation("locationV"), "sendGift", "{\"platform\":\"platformV\",\"location\":\"locationV\"}" },
        { "LevelTimeOut", () => CindralTracking.LevelTimeOut(), "levelTimeOut", "{}" },
        { "DialogueChosen", () => CindralTracking.DialogueChosen("nameV", "choiceV", "choiceTypeV", true, true, true, true, true).AddTime(3).AddIteration(3).AddIterationReason(new[] { "a", "b" }), "dialogueChosen", "{\"name\":\"nameV\",\"choice\":\"choiceV\",\"choiceType\":\"choiceTypeV\",\"hasToken\":true,\"isPremiumChoice\":true,\"isQuiz\":true,\"isForced\":true,\"isTimed\":true,\"time\":3,\"iteration\":3,\"iterationReason\":[\"a\",\"b\"]}" },
        { "FriendAdded", () => CindralTracking.FriendAdded("friendV").AddPlatform("platformV"), "friendAdded", "{\"friend\":\"friendV\",\"platform\":\"platformV\"}" },
        { "GameObjectInteraction", () => CindralTracking.GameObjectInteraction(), "gameObjectInteraction", "{}" },
        { "GameResult", () => CindralTracking.GameResult().AddItemId("itemIdV").AddItemType("itemTypeV").AddLabel("labelV").AddMatchId("matchIdV"), "gameResult", "{\"itemId\":\"itemIdV\",\"itemType\":\"itemTypeV\",\"label\":\"labelV\",\"matchId\":\"matchIdV\"}" },
        { "ItemCrafted", () => CindralTracking.ItemCrafted("itemIdV").AddItemType("itemTypeV"), "itemCrafted", "{\"itemId\":\"itemIdV\",\"itemType\":\"itemTypeV\"}" },
        { "ItemCreated", () => CindralTracking.ItemCreated("itemIdV").AddItemType("itemTypeV"), "itemCreated", "{\"itemId\":\"itemIdV\",\"itemType\":\"itemTypeV\"}" },
        { "ItemUpdated", () => CindralTracking.ItemUpdated("contentV", "itemIdV").AddItemType("itemTypeV"), "itemUpdated", "{\"content\":\"contentV\",\"itemId\":\"itemIdV\",\"itemType\":\"itemTypeV\"}" },
        { "DeckUpdated", () => CindralTracking.DeckUpdated("contentV", "itemIdV").AddItemType("itemTypeV").AddLabel("labelV"), "deckUpdated", "{\"content\":\"contentV\",\"itemId\":\"itemIdV\",\"itemType\":\"itemTypeV\",\"label\":\"labelV\"}" },
        { "MatchComplete", () => CindralTracking.MatchComplete().AddMatchId("matchIdV").AddItemId("itemIdV").AddItemType("itemTypeV").AddLabel("labelV"), "matchComplete", "{\"matchId\":\"matchIdV\",\"itemId\":\"itemIdV\",\"itemType\":\"itemTypeV\",\"label\":\"labelV\"}" },
        { "MatchLost", () => CindralTracking.MatchLost().AddMatchId("matchIdV").AddItemId("itemIdV").AddItemType("itemTypeV").AddLabel("labelV"), "matchLost", "{\"matchId\":\"matchIdV\",\"itemId\":\"itemIdV\",\"itemType\":\"itemTypeV\",\"label\":\"labelV\"}" },
        { "MatchTie", () => CindralTracking.MatchTie().AddMatchId("matchIdV").AddItemId("itemIdV").AddItemType("itemTypeV").AddLabel("labelV"), "matchTie", "{\"matchId\":\"matchIdV\",\"itemId\":\"itemIdV\",\"itemType\":\"itemTypeV\",\"label\":\"labelV\"}" },
        { "MatchWon", () => CindralTracking.MatchWon().AddMatchId("matchIdV").AddItemId("itemIdV").AddItemType(new[] { "a", "b" }).AddLabel("labelV"), "matchWon", "{\"matchId\":\"matchIdV\",\"itemId\":\"itemIdV\",\"itemType\":[\"a\",\"b\"],\"label\":\"labelV\"}" },
        { "PawnMoved", () => CindralTracking.PawnMoved("nameV").AddReason("reasonV").AddDelta("deltaV").AddEnergy("energyV").AddKind("kindV").AddLocation("locationV").AddRarity("rarityV").AddLabel("labelV"), "pawnMoved", "{\"name\":\"nameV\",\"reason\":\"reasonV\",\"delta\":\"deltaV\",\"energy\":\"energyV\",\"kind\":\"kindV\",\"location\":\"locationV\",\"rarity\":\"rarityV\",\"label\":\"labelV\"}" },
        { "PlayerLeagueChanged", () => CindralTracking.PlayerLeagueChanged(), "playerLeagueChanged", "{}" },
        { "TimedAction", () => CindralTracking.TimedAction("timedActionV").AddLabel("labelV").AddTimedObject("timedObjectV").AddTimeToFinish(3).AddEffectMultiplier(2.5f), "timedAction", "{\"timedAction\":\"timedActionV\",\"label\":\"labelV\",\"timedObject\":\"timedObjectV\",\"timeToFinish\":3,\"effectMultiplier\":2.5}" },
        { "TransitionToMenu", () => CindralTracking.TransitionToMenu(), "transitionToMenu", "{}" },
        { "TransitionToGame", () => CindralTracking.TransitionToGame("typeV"), "transitionToGame", "{\"type\":\"typeV\"}" },
        { "Error", () => CindralTracking.Error("typeV", "actionV").AddErrorCode("codeV").AddMessage("messageV").AddStackTrace("stackTraceV"), "error", "{\"type\":\"typeV\",\"action\":\"actionV\",\"code\":\"codeV\",\"message\":\"messageV\",\"stackTrace\":\"stackTraceV\"}" },        { "Equip", () => CindralTracking.Equip("equippedItemV").AddEquippedTo("equippedToV").AddUnequippedFrom("unequippedFromV"), "equip",
            "{\"equippedItem\":\"equippedItemV\",\"equippedTo\":\"equippedToV\",\"unequippedFrom\":\"unequippedFromV\"}" },
        { "WalletInventoryEvent", () => CindralTracking.WalletInventoryEvent("reasonV", "locationV")
                .AddWallet(new[] { new TrackingCurrency { name = "coins", currentBalance = 120, delta = 20, type = 1 } })
                .AddInventory(new[] { new TrackingItem { name = "RI_Jetski", amount = 1, delta = 1, type = 4, uniqueItemId = "u", uniqueItemIdType = "t" } })
                .AddReasonDetails("reasonDetailsV").AddTransactionId("transactionIdV"), "updatePlayerData",
            "{\"reason\":\"reasonV\",\"location\":\"locationV\",\"trackingOnly\":true,"
            + "\"wallet\":\"{\\\"currencies\\\":[{\\\"name\\\":\\\"coins\\\",\\\"currentBalance\\\":120,\\\"delta\\\":20,\\\"type\\\":1}],\\\"offset\\\":0}\","
            + "\"inventory\":\"{\\\"items\\\":[{\\\"name\\\":\\\"RI_Jetski\\\",\\\"amount\\\":1,\\\"delta\\\":1,\\\"type\\\":4,\\\"uniqueItemId\\\":\\\"u\\\",\\\"uniqueItemIdType\\\":\\\"t\\\"}],\\\"offset\\\":0}\","
            + "\"reasonDetails\":\"reasonDetailsV\",\"transactionId\":\"transactionIdV\"}" },
        { "WalletInventoryEvent bare", () => CindralTracking.WalletInventoryEvent("r", "l"), "updatePlayerData", "{\"reason\":\"r\",\"location\":\"l\",\"trackingOnly\":true}" },
        { "WalletInventoryEvent empty wallet", () => CindralTracking.WalletInventoryEvent("r", "l").AddWallet(Array.Empty<TrackingCurrency>()), "updatePlayerData",
            "{\"reason\":\"r\",\"location\":\"l\",\"trackingOnly\":true,\"wallet\":\"{\\\"currencies\\\":[],\\\"offset\\\":0}\"}" },
        { "PerformanceStats", () => CindralTracking.PerformanceStats("p", "q", 120L, 5000L, new[] { new PerformanceMetric(PerformanceMetricEnum.FPS, 60f, 58.5f, 1200f, 61f) })
                .AddNextPointInGame("n").AddSubPoints(new[] { new PerformanceSubPoints("load", 40L) }), "performanceStats",
            "{\"pointInGame\":\"p\",\"previousPointInGame\":\"q\",\"timeSincePreviousStep\":120,\"timeSinceStart\":5000,"
            + "\"metrics\":[{\"name\":\"FPS\",\"currentValue\":60,\"maxValue\":61,\"averageValue\":58.5,\"totalValue\":1200}],\"currentMotorixScene\":\"Untitled\","
            + "\"nextPointInGame\":\"n\",\"subPoints\":[{\"subPointInGame\":\"load\",\"subPointTime\":40}]}" },
        { "PerformanceStats without metrics", () => CindralTracking.PerformanceStats("p", "q", 0L, 0L, Array.Empty<PerformanceMetric>()), "performanceStats",
            "{\"pointInGame\":\"p\",\"previousPointInGame\":\"q\",\"timeSincePreviousStep\":0,\"timeSinceStart\":0,\"metrics\":[],\"currentMotorixScene\":\"Untitled\"}" },
        { "CustomEvent", () => CindralTracking.CustomEvent("KZ_showAd").AddCustomParameter("Reason", "Revive").AddCustomParameter("Count", 2), "KZ_showAd", "{\"Reason\":\"Revive\",\"Count\":2}" },
        { "CustomEvent without parameters", () => CindralTracking.CustomEvent("first_open"), "first_open", "{}" },
        { "CustomEvent with a long beyond a float's digits", () => CindralTracking.CustomEvent("KZ_sync").AddCustomParameter("At", 1234567890123L), "KZ_sync", "{\"At\":1234567890123}" },
    };

    /// <summary>
    /// The table holds functions rather than finished builders, so an event is built while the
    /// test's world is up. PerformanceStats needs that: it sends a scene name that none of its
    /// arguments supplies.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void EachEventSendsItsNameAndParametersInOrder(string factory, Func<CindralTracking.BaseTracking> build, string name, string json)
    {
        var native = new RecordingNative();
        // The host comes before the builder is tracked because Track finds its native side through
        // the running SDK. Setting up the host makes no native call itself, which is why exactly
        // one is expected below.
        using var sdk = new SdkHost(native: native);
        build().Track();
        var (method, args) = Assert.Single(native.Calls);
        Assert.Equal("trackEvent", method);
        // A plain equality check would not say which row failed, so the factory's name is passed
        // as the message.
        Assert.True(name == (string?)args[0], factory);
        // The JSON is compared as text, so the order of the parameters and the way numbers are
        // written count too: 2.5f has to appear as 2.5 and a long has to keep all its digits.
        Assert.Equal(json, args[1]);
    }

    [Fact]
    public void ParameterKindsKeepTheirTypes()
    {
        var complete = CindralTracking.LevelComplete("Level3").AddScore(12.5f).AddStars(3);
        // The required level comes first because the factory sets it, then the optional ones in
        // the order of the calls.
        Assert.Equal(new[] { "level", "score", "stars" }, complete.parameters.Keys);
        // IsType accepts the exact type and nothing else, so a score widened to double would fail
        // here.
        Assert.IsType<float>(complete.parameters["score"]);
        Assert.IsType<int>(complete.parameters["stars"]);
        // A whole float is written without decimals, as the 60f in the PerformanceStats row shows,
        // so the JSON could not tell 4f from an int. The type has to be checked on the stored
        // value.
        Assert.IsType<float>(CindralTracking.LevelRate("l", "c").AddRating(4f).parameters["rating"]);
        // The same key has another type here: the rating of a failed level is text, while that of
        // LevelRate is a number.
        Assert.IsType<string>(CindralTracking.LevelFailed("l").AddRating("good").parameters["rating"]);
    }

    [Fact]
    public void AKeySetTwiceIsAnArgumentErrorAndTheFirstValueStays()
    {
        // Both level, set by the factory, and stars, set here, are taken from now on, so the next
        // two calls collide with one of each.
        var builder = CindralTracking.LevelComplete("Level3").AddStars(2);
        Assert.Throws<ArgumentException>(() => builder.AddStars(3));
        // The generic method follows the same rule as the named ones, so a custom parameter cannot
        // replace a required value.
        Assert.Throws<ArgumentException>(() => builder.AddCustomParameter("level", "other"));
        // Assert.Throws wants the exact exception type, so a null key is told apart from a key
        // already in use.
        Assert.Throws<ArgumentNullException>(() => builder.AddCustomParameter(null!, 1));
        // The refused calls threw before changing anything: stars is still 2, not 3, and level is
        // still the factory's.
        Assert.Equal(2, builder.parameters["stars"]);
        Assert.Equal("Level3", builder.parameters["level"]);
    }

    [Fact]
    public void ABuilderCanBeTrackedAgainAndSendsTheSameEvent()
    {
        var native = new RecordingNative();
        using var sdk = new SdkHost(native: native);
        // A wallet is the telling case, because it is kept as a tree in the parameters and turned
        // into a JSON string when sent. Sending must leave that tree as it was.
        var batch = CindralTracking.WalletInventoryEvent("r", "l").AddWallet(new[] { new TrackingCurrency { name = "coins", currentBalance = 5 } });
        batch.Track();
        batch.Track();
        Assert.Equal(2, native.Calls.Count);
        // The arrays are compared element by element, so both the event name and the full JSON
        // have to match.
        Assert.Equal(native.Calls[0].Args, native.Calls[1].Args);
    }

    /// <summary>A kept builder's small numbers and truth values go in shared boxes: filled again and tracked, it makes no garbage.</summary>
    [Fact]
    public void AKeptBuildersNumbersBoxNothingAndItsEventIsSentWithoutGarbage()
    {
        // No RecordingNative is used, because its growing list of calls would be counted as
        // garbage. The desktop device takes the events instead.
        using var sdk = new SdkHost();
        // The level can be null at this point, since Send gives the real one through Again before
        // anything is tracked.
        var complete = CindralTracking.LevelComplete(null);
        long Send()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Parameters are stored as objects, so 0f, 3, false and 12 would each cost a new box
            // if none were shared. The measured span covers the whole round: clearing, filling,
            // printing and sending.
            complete.Again("Level46").AddScore(0f).AddStars(3).AddCustomCreated(false).AddCustomParameter("Count", 12).Track();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The first round may allocate, for it makes the room and the text that later rounds use
        // again; its result is ignored, and the second round has to come out at zero.
        Send();
        Assert.Equal(0, Send());
        // The last event shows that saving the garbage did not change the content: 0f is written
        // as 0, and nothing from the first round is repeated.
        Assert.Equal("{\"level\":\"Level46\",\"score\":0,\"stars\":3,\"customCreated\":false,\"Count\":12}", sdk.Device.Events[^1].parameters);
    }

    /// <summary>A batch's lines become the tree the serializer makes of them: its text and its own print are the same.</summary>
    [Fact]
    public void ABatchsLinesMakeTheSerializersTree()
    {
        // These lines try the text and number edges: a quote, a backslash, a letter outside ASCII
        // and a newline in one name, the largest and smallest int, and a line whose name is null
        // and whose numbers are left at zero.
        TrackingCurrency[] currencies =
        [
            new() { name = "Gold", currentBalance = 110, delta = -10, type = 0 },
            new() { name = "D\"ia\\mänd\n", currentBalance = int.MaxValue, delta = int.MinValue, type = 1 },
            new() { name = null },
        ];
        // The first item leaves both unique id fields null and has a negative type, while the
        // second fills them, with angle brackets and a tab among the characters that need care
        // when escaped.
        TrackingItem[] items =
        [
            new() { name = "PU_Shield", amount = 4, delta = 1, type = -1 },
            new() { name = "RI_\u00e9\t", amount = -3, delta = 0, type = 2, uniqueItemId = "u<1>", uniqueItemIdType = "kind" },
        ];
        // No host is needed, because the Add calls build the trees themselves and nothing is
        // tracked.
        var batch = CindralTracking.WalletInventoryEvent("r", "l").AddWallet(currencies).AddInventory(items);
        // Each entry names the parameter, the list inside it and the source lines that list was
        // made from.
        foreach (var (key, list, lines) in new (string, string, object)[] { ("wallet", "currencies", currencies), ("inventory", "items", items) })
        {
            // The parameter is an ordered dictionary that holds the lines under the list's name,
            // beside the offset seen in the sent JSON. The casts fail if that shape changes.
            var node = (System.Text.Json.Nodes.JsonNode)((OrderedDictionary<string, object?>)batch.parameters[key]!)[list]!;
            // The general serializer, given the same lines, makes the tree that the builder's own
            // must match.
            var made = Game.Sdk.Json.JsonHelper.NodeFromObject(lines);
            // Print is the SDK's own writer and ToJsonString the framework's. Comparing with both
            // catches a node that looks right to one of them but holds a different kind of value.
            Assert.Equal(Game.Sdk.Json.JsonHelper.Print(made), Game.Sdk.Json.JsonHelper.Print(node));
            Assert.Equal(made!.ToJsonString(), node.ToJsonString());
        }
    }

    /// <summary>
    /// A kept wallet builder fills the trees of its last batch again: the same lines once more make no objects, nor
    /// do batches in turn whose values its lines held, and changed lines (fewer, more, values changed, a text gone to
    /// null) send what a new builder sends.
    /// </summary>
    [Fact]
    public void AKeptWalletBuilderRefillsItsTrees()
    {
        // The recorded calls serve the comparisons further down; the measured parts do not call
        // Track, so this list does not grow during them.
        var native = new RecordingNative();
        using var sdk = new SdkHost(native: native);
        List<TrackingCurrency> currencies = [new() { name = "Gold", currentBalance = 110, delta = 10 }, new() { name = "Diamond", currentBalance = 5, delta = -2, type = 1 }];
        List<TrackingItem> items = [new() { name = "PU_Shield", amount = 4, delta = 1, type = -1 }];
        var batch = CindralTracking.WalletInventoryEvent("r", "l").AddWallet(currencies).AddInventory(items);
        // Starts at the largest value so that the first round replaces it. Keeping the smallest of
        // three rounds lets early ones allocate while the nodes are made, as long as one round is
        // free of garbage.
        long bytes = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The lists are unchanged since the builder was made, so each line finds its nodes
            // already holding the right values.
            batch.Again("r", "l").AddWallet(currencies).AddInventory(items);
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, bytes);

        // Two batches in turn (other balances, the lines' names and types swapped): each line takes back the nodes
        // of the values it held in the other.
        List<TrackingCurrency> other = [new() { name = "Diamond", currentBalance = 7, delta = 3, type = 1 }, new() { name = "Gold", currentBalance = 120, delta = 10 }];
        // These two batches are not measured. They let each line hold both sets of values once,
        // for example 110 and 7 as the first line's balance, so the nodes for both exist before
        // counting starts.
        batch.Again("r", "l").AddWallet(other);
        batch.Again("r", "l").AddWallet(currencies);
        // Holds the byte count at the start, not a number of turns; the difference is taken in the
        // assertion.
        long turns = GC.GetAllocatedBytesForCurrentThread();
        // Even rounds use the other list and odd ones the first, and all four together have to
        // cost nothing. The inventory was left out of the two batches before, so its tree must
        // also have outlived batches that did not use it.
        for (int round = 0; round < 4; round++) batch.Again("r", "l").AddWallet(round % 2 == 0 ? other : currencies).AddInventory(items);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - turns);

        // The changes build on each other and must stay in this order. The currencies go from two
        // lines to one, whose name is null, and back to two; the items go from one to two, and the
        // last change edits the second item that the middle one added.
        foreach (var change in new Action[]
        {
            () => { currencies.RemoveAt(0); currencies[0].currentBalance = 7; currencies[0].name = null; },
            () => items.Add(new TrackingItem { name = "RI_Jetski", amount = 1, delta = 1, type = 2, uniqueItemId = "u", uniqueItemIdType = "t" }),
            () => { items[0].name = "PU_Magnet"; items[1].uniqueItemId = null; currencies[0].name = "Gold"; currencies.Add(new TrackingCurrency { name = "Ticket", type = 2 }); },
        })
        {
            // Lines are edited in place, in the same lists and objects, so a builder that looked
            // for new references instead of comparing values would send stale data here.
            change();
            batch.Again("r", "l").AddWallet(currencies).AddInventory(items).Track();
            // A new builder over the same lists gives the expected event, and the kept one has to
            // equal it. They are the last two recorded calls.
            CindralTracking.WalletInventoryEvent("r", "l").AddWallet(currencies).AddInventory(items).Track();
            Assert.Equal(native.Calls[^1].Args, native.Calls[^2].Args);
        }

        // Room made ahead: a first batch of as many lines makes only the values that differ from a blank line's.
        var reserved = CindralTracking.WalletInventoryEvent(null, null).ReserveLines(2);
        // Blank lines keep their default values, so the reserved nodes already fit and no value
        // node has to be made.
        List<TrackingCurrency> blanks = [new(), new()];
        List<TrackingItem> blankItems = [new(), new()];
        // Unlike the loops above there is no warm-up round: the very first batch of this builder
        // has to be free of garbage. The lists are made before the count so that they are left out
        // of it.
        long first = GC.GetAllocatedBytesForCurrentThread();
        reserved.Again("r", "l").AddWallet(blanks).AddInventory(blankItems);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - first);
        reserved.Track();
        // Having allocated nothing proves little by itself, so the reserved builder's event is
        // also compared with that of a builder made afresh.
        CindralTracking.WalletInventoryEvent("r", "l").AddWallet(blanks).AddInventory(blankItems).Track();
        Assert.Equal(native.Calls[^1].Args, native.Calls[^2].Args);
    }

    /// <summary>A kept completion or wallet builder started again sends only its new required values and what is added after, in the factory's order.</summary>
    [Fact]
    public void ACompletionStartedAgainSendsOnlyItsNewParameters()
    {
        var native = new RecordingNative();
        using var sdk = new SdkHost(native: native);
        // Sets three optional parameters, so that the shorter events after it would show any that
        // were left over.
        var kept = CindralTracking.LevelComplete("Level1").AddScore(2.5f).AddStars(3).AddIteration(4);
        kept.Track();
        // Stars can be added again without an error because Again has cleared the keys; score and
        // iteration are not set this time and have to be missing from the JSON.
        kept.Again("Level2").AddStars(1).Track();
        // A null level is sent as an empty string rather than left out, and a builder started
        // again has to agree with the factory on that, which the next event checks.
        kept.Again(null).Track();
        CindralTracking.LevelComplete(null).Track();
        Assert.Equal(new object?[] { "{\"level\":\"Level1\",\"score\":2.5,\"stars\":3,\"iteration\":4}", "{\"level\":\"Level2\",\"stars\":1}", "{\"level\":\"\"}", "{\"level\":\"\"}" },
            native.Calls.Select(c => c.Args[1]));
        // Starting again changes the parameters but not the event's name.
        Assert.All(native.Calls, c => Assert.Equal("levelComplete", c.Args[0]));

        // Emptied so that the second comparison sees the wallet events alone.
        native.Calls.Clear();
        var batch = CindralTracking.WalletInventoryEvent("r1", "l1").AddWallet([new TrackingCurrency { name = "Gold", currentBalance = 5, delta = 5 }]);
        batch.Track();
        // The first batch's wallet must not come back, although the builder keeps its tree for
        // later use. An inventory that was added empty is still sent, with an empty items list,
        // which differs from one not added at all.
        batch.Again("r2", "l2").AddInventory([]).Track();
        // The value trackingOnly appears in both events without being added by the test, so Again
        // has to restore it along with reason and location, and in the same place.
        Assert.Equal(new object?[]
        {
            "{\"reason\":\"r1\",\"location\":\"l1\",\"trackingOnly\":true,\"wallet\":\"{\\\"currencies\\\":[{\\\"name\\\":\\\"Gold\\\",\\\"currentBalance\\\":5,\\\"delta\\\":5,\\\"type\\\":0}],\\\"offset\\\":0}\"}",
            "{\"reason\":\"r2\",\"location\":\"l2\",\"trackingOnly\":true,\"inventory\":\"{\\\"items\\\":[],\\\"offset\\\":0}\"}",
        }, native.Calls.Select(c => c.Args[1]));
    }
}
