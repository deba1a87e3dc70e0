/*
 * Turns game happenings into named tracking events. A static factory on CindralTracking makes a
 * nested builder, whose constructor names the event and puts in the required parameters; the
 * chained Add methods then return the builder itself, so optional parameters can follow in one
 * expression. Sequences become JSON arrays through ListNode, while wallet, inventory and metric
 * lines are built field by field. The milestone, level-complete and wallet builders can be kept
 * and begun anew with Again, which comes before the next event's optional parameters. The wallet
 * builder also reuses its JSON nodes, so one batch must be printed before the next is filled.
 */
using System.Text.Json.Nodes;
using Engine.Core;
using Game.Sdk.Json;

namespace Game.Sdk.Tracking;

/// <summary>One currency line of a wallet batch.</summary>
public sealed class TrackingCurrency
{
    /// <summary>
    /// FillCurrency writes these fields by hand, so a field added, renamed or moved here changes
    /// the wallet event only when FillCurrency is changed with it. A null name is sent as a JSON
    /// null, not left out.
    /// </summary>
    public string? name;
    public int currentBalance;
    /// <summary>
    /// Taken as the caller gives it; nothing here checks it against currentBalance.
    /// </summary>
    public int delta;
    public int type;
}

/// <summary>One item line of an inventory batch.</summary>
public sealed class TrackingItem
{
    /// <summary>
    /// FillItem writes these fields by hand and in this order, so the two must be kept in step.
    /// </summary>
    public string? name;
    public int amount;
    public int delta;
    public int type;
    /// <summary>
    /// When null, this and uniqueItemIdType are still written as keys with a JSON null, so an item
    /// line has the same six keys whether or not the item is unique.
    /// </summary>
    public string? uniqueItemId;
    public string? uniqueItemIdType;
}

/// <summary>
/// Reaches the event through ListNode and the general JSON writer, unlike the currency and item
/// lines, so there is no fill method to keep in step, but renaming a field changes what is sent.
/// </summary>
public sealed class LevelCompleteObjectUsed
{
    public string? objectId;
    public string? objectType;
    public int objectCount;
    public int[]? objectTimings;
}

/// <summary>
/// Converted as part of a list by ListNode in AddSubPoints, so the field names matter to the
/// event's JSON just as the values do.
/// </summary>
public sealed class PerformanceSubPoints
{
    public string? subPointInGame;
    public long subPointTime;

    public PerformanceSubPoints(string? subPointInGame, long subPointTime)
    {
        this.subPointInGame = subPointInGame;
        this.subPointTime = subPointTime;
    }
}

/// <summary>
/// BasePerformanceStats sends the member's name through ToString, not its number: FPS goes out as
/// "FPS", never as 3. Renaming a member therefore changes the event, while renumbering one does
/// not.
/// </summary>
public enum PerformanceMetricEnum { Memory = 0, CPU = 1, GPU = 2, FPS = 3, BatteryUsage = 4, NetworkTrafficSent = 5, NetworkTrafficReceived = 6 }

/// <summary>
/// BasePerformanceStats copies these fields into a JSON object one at a time, so a new field is not
/// sent until it is added there too.
/// </summary>
public sealed class PerformanceMetric
{
    public PerformanceMetricEnum name;
    public float currentValue;
    public float averageValue;
    public float totalValue;
    public float maxValue;

    /// <summary>
    /// Four floats in a row can be swapped without a compile error: the order is current, average,
    /// total, max, while the event writes max before average and total. The values are stored as
    /// given, with no check that they agree with each other.
    /// </summary>
    public PerformanceMetric(PerformanceMetricEnum name, float currentValue, float averageValue, float totalValue, float maxValue)
    {
        this.name = name;
        this.currentValue = currentValue;
        this.averageValue = averageValue;
        this.totalValue = totalValue;
        this.maxValue = maxValue;
    }
}

// The platform's standard events: one builder per event with its name and required parameters, and one
// operation per optional parameter.
public partial class CindralTracking
{
    /// <summary>A list as a nested JSON array: the tree the general JSON writer's text of it parses to (written without the text).</summary>
    private static JsonNode? ListNode<T>(IEnumerable<T>? list) => JsonHelper.NodeFromObject(list is List<T> plain && plain.GetType() == typeof(List<T>) ? plain : list?.ToList());

    /// <summary>The optional parameters of a level's end, completed or failed.</summary>
    public abstract class BaseLevelResult<TSelf> : BaseTracking<TSelf> where TSelf : BaseLevelResult<TSelf>
    {
        /// <summary>
        /// Returning TSelf rather than this base class keeps the concrete type along a chain, so
        /// LevelComplete(x).AddLevelId(y).AddStars(3) is still a BaseLevelComplete.
        /// </summary>
        public TSelf AddLevelId(string? value) => AddCustomParameter("levelId", value);

        public TSelf AddDifficulty(string? value) => AddCustomParameter("difficulty", value);

        public TSelf AddScore(float value) => AddCustomParameter("score", value);

        public TSelf AddStars(int value) => AddCustomParameter("stars", value);

        public TSelf AddSpeed(int value) => AddCustomParameter("speed", value);

        public TSelf AddMoves(int value) => AddCustomParameter("moves", value);

        public TSelf AddTurns(int value) => AddCustomParameter("turns", value);

        public TSelf AddCustomCreated(bool value) => AddCustomParameter("customCreated", value);

        public TSelf AddCreatorId(string? value) => AddCustomParameter("creatorId", value);

        /// <summary>
        /// ListNode copies anything but a plain List into one first, so a lazy query is run once,
        /// during this call. An array of two objects, for instance, becomes a two-element list and
        /// then a nested JSON array.
        /// </summary>
        public TSelf AddObjectUsed(IEnumerable<LevelCompleteObjectUsed> value) => AddCustomParameter("objectUsed", ListNode(value));

        public TSelf AddAchievement(string? value) => AddCustomParameter("achievement", value);

        public TSelf AddAvgCombos(float value) => AddCustomParameter("avgCombos", value);

        public TSelf AddMovesLeft(int value) => AddCustomParameter("movesLeft", value);

        /// <summary>
        /// Text here, whereas BaseLevelDownload and BaseLevelRate send a float under the same
        /// "rating" key.
        /// </summary>
        public TSelf AddRating(string? value) => AddCustomParameter("rating", value);

        public TSelf AddTimeLeft(int value) => AddCustomParameter("timeLeft", value);

        /// <summary>
        /// The caller counts the attempts; the builder keeps no count of its own between events.
        /// </summary>
        public TSelf AddIteration(int value) => AddCustomParameter("iteration", value);
    }

    /// <summary>The optional parameters of a match's end: complete, lost or tie.</summary>
    public abstract class BaseMatchResult<TSelf> : BaseTracking<TSelf> where TSelf : BaseMatchResult<TSelf>
    {
        public TSelf AddMatchId(string? value) => AddCustomParameter("matchId", value);

        public TSelf AddItemId(string? value) => AddCustomParameter("itemId", value);

        /// <summary>
        /// A single string, shared by the complete, lost and tie builders. BaseMatchWon sends an
        /// array under this key, which is why it cannot simply derive from this class.
        /// </summary>
        public TSelf AddItemType(string? value) => AddCustomParameter("itemType", value);

        public TSelf AddLabel(string? value) => AddCustomParameter("label", value);
    }

    public class BaseNotificationSent : BaseTracking<BaseNotificationSent>
    {
        public BaseNotificationSent(string? uniqueNotificationId)
        {
            eventName = "notificationSent";
            Add("uniqueNotificationId", uniqueNotificationId);
            // Fixed here rather than taken from the caller. The sent, received, opened and
            // dismissed builders all add the same value, so a change to one of them needs the same
            // change in the other three.
            Add("type", "local");
        }
    }

    public class BaseNotificationReceived : BaseTracking<BaseNotificationReceived>
    {
        public BaseNotificationReceived(string? uniqueNotificationId)
        {
            eventName = "notificationReceived";
            Add("uniqueNotificationId", uniqueNotificationId);
            Add("type", "local");
        }
    }

    public class BaseNotificationOpened : BaseTracking<BaseNotificationOpened>
    {
        public BaseNotificationOpened(string? uniqueNotificationId, bool didLaunchApp)
        {
            eventName = "notificationOpened";
            Add("uniqueNotificationId", uniqueNotificationId);
            // Required rather than chained, so an opened event always says whether the tap started
            // the app, false included.
            Add("didLaunchApp", didLaunchApp);
            Add("type", "local");
        }
    }

    public class BaseNotificationDismissed : BaseTracking<BaseNotificationDismissed>
    {
        public BaseNotificationDismissed(string? uniqueNotificationId)
        {
            eventName = "notificationDismissed";
            Add("uniqueNotificationId", uniqueNotificationId);
            Add("type", "local");
        }
    }

    public class BaseMilestoneAchieved : BaseTracking<BaseMilestoneAchieved>
    {
        /// <summary>
        /// Goes through Again so that a new builder and a reused one begin in exactly the same
        /// state, with the event name spelled in one place.
        /// </summary>
        public BaseMilestoneAchieved(string? name) => Again(name);

        /// <summary>Empties the builder for another milestone (a caller that sends many keeps one).</summary>
        internal BaseMilestoneAchieved Again(string? name)
        {
            // Has to come before Add: it empties the builder, so a name added earlier would be
            // lost. Optional parameters of the previous milestone go with it and must be chained
            // again.
            Restart("milestoneAchieved");
            Add("name", name);
            return this;
        }

        /// <summary>
        /// The key is plain "description", shorter than the method's name.
        /// </summary>
        public BaseMilestoneAchieved AddMilestoneDescription(string? value) => AddCustomParameter("description", value);

        public BaseMilestoneAchieved AddScore(float value) => AddCustomParameter("score", value);

        public BaseMilestoneAchieved AddLocation(string? value) => AddCustomParameter("location", value);

        public BaseMilestoneAchieved AddIteration(int value) => AddCustomParameter("iteration", value);
    }

    public class BaseLevelStart : BaseTracking<BaseLevelStart>
    {
        public BaseLevelStart(string? level)
        {
            // The name is set directly because the builder is new. This class has no Again, so
            // another level start needs another builder.
            eventName = "levelStart";
            Add("level", level);
        }

        public BaseLevelStart AddLevelId(string? value) => AddCustomParameter("levelId", value);

        public BaseLevelStart AddDifficulty(string? value) => AddCustomParameter("difficulty", value);

        public BaseLevelStart AddCustomCreated(bool value) => AddCustomParameter("customCreated", value);

        public BaseLevelStart AddCreatorId(string? value) => AddCustomParameter("creatorId", value);

        /// <summary>
        /// The boosters go out as a JSON array of strings through ListNode, so the sequence is read
        /// during this call.
        /// </summary>
        public BaseLevelStart AddActiveBooster(IEnumerable<string> value) => AddCustomParameter("activeBooster", ListNode(value));

        public BaseLevelStart AddAchievement(string? value) => AddCustomParameter("achievement", value);

        public BaseLevelStart AddIteration(int value) => AddCustomParameter("iteration", value);
    }

    public class BaseLevelComplete : BaseLevelResult<BaseLevelComplete>
    {
        public BaseLevelComplete(string? level)
        {
            // Again spells the same event name for reused builders, so the two must be changed
            // together; otherwise first and later completions would be sent under different names.
            eventName = "levelComplete";
            Add("level", level);
        }

        /// <summary>Empties the builder for another completion (a caller that sends many keeps one).</summary>
        internal BaseLevelComplete Again(string? level)
        {
            // Clears the last completion's score, stars and other optional values before the new
            // level is added. Without it they would carry over into this event.
            Restart("levelComplete");
            Add("level", level);
            return this;
        }
    }

    /// <summary>
    /// Takes the same optional parameters as a completion, so both outcomes of a level can be
    /// compared key by key. It has no Again and is made anew for each failure.
    /// </summary>
    public class BaseLevelFailed : BaseLevelResult<BaseLevelFailed>
    {
        public BaseLevelFailed(string? level)
        {
            eventName = "levelFailed";
            Add("level", level);
        }
    }

    public class BaseLevelUp : BaseTracking<BaseLevelUp>
    {
        /// <summary>
        /// The level comes first and the object second, both as strings, so swapped arguments
        /// compile without complaint.
        /// </summary>
        public BaseLevelUp(string? level, string? objectId)
        {
            eventName = "levelUp";
            Add("level", level);
            Add("objectId", objectId);
        }

        public BaseLevelUp AddSkillId(string? value) => AddCustomParameter("skillId", value);

        public BaseLevelUp AddSourceId(string? value) => AddCustomParameter("sourceId", value);

        public BaseLevelUp AddSourceUniqueId(string? value) => AddCustomParameter("sourceUniqueId", value);

        public BaseLevelUp AddObjectUniqueId(string? value) => AddCustomParameter("objectUniqueId", value);

        /// <summary>
        /// Says what kind of id AddObjectUniqueId gives. Neither call requires the other, so it is
        /// up to the caller to chain both.
        /// </summary>
        public BaseLevelUp AddObjectUniqueIdType(string? value) => AddCustomParameter("objectUniqueIdType", value);
    }

    public class BaseUpgrade : BaseTracking<BaseUpgrade>
    {
        /// <summary>
        /// Here the id comes before the level, the reverse of BaseLevelUp's order.
        /// </summary>
        public BaseUpgrade(string? upgradeId, string? level)
        {
            eventName = "upgrade";
            Add("upgradeId", upgradeId);
            Add("level", level);
        }

        public BaseUpgrade AddReason(string? value) => AddCustomParameter("reason", value);

        public BaseUpgrade AddIteration(int value) => AddCustomParameter("iteration", value);

        public BaseUpgrade AddAchievement(string? value) => AddCustomParameter("achievement", value);

        public BaseUpgrade AddKey(string? value) => AddCustomParameter("key", value);
    }

    public class BaseLevelCreate : BaseTracking<BaseLevelCreate>
    {
        /// <summary>
        /// Three strings in the order levelId, level, creatorId. The id and the level are separate
        /// values under separate keys, and the level is not derived from the id.
        /// </summary>
        public BaseLevelCreate(string? levelId, string? level, string? creatorId)
        {
            eventName = "levelCreate";
            Add("levelId", levelId);
            Add("level", level);
            Add("creatorId", creatorId);
        }
    }

    public class BaseLevelDownload : BaseTracking<BaseLevelDownload>
    {
        public BaseLevelDownload(string? levelId, string? creatorId)
        {
            eventName = "levelDownload";
            Add("levelId", levelId);
            Add("creatorId", creatorId);
        }

        public BaseLevelDownload AddRating(float value) => AddCustomParameter("rating", value);
    }

    public class BaseLevelRate : BaseTracking<BaseLevelRate>
    {
        public BaseLevelRate(string? levelId, string? creatorId)
        {
            eventName = "levelRate";
            Add("levelId", levelId);
            Add("creatorId", creatorId);
        }

        /// <summary>
        /// The rating is not a constructor parameter, so a levelRate event goes out without one
        /// unless the caller chains this.
        /// </summary>
        public BaseLevelRate AddRating(float value) => AddCustomParameter("rating", value);
    }

    public class BaseEndlessModeStart : BaseTracking<BaseEndlessModeStart>
    {
        public BaseEndlessModeStart()
        {
            eventName = "endlessModeStart";
        }
    }

    public class BaseEndlessModeEnd : BaseTracking<BaseEndlessModeEnd>
    {
        /// <summary>
        /// Passed on unchanged, so zero and negative distances are sent as they are, and the unit
        /// is whatever the caller uses.
        /// </summary>
        public BaseEndlessModeEnd(int distance)
        {
            eventName = "endlessModeEnd";
            Add("distance", distance);
        }
    }

    public class BasePlayerDies : BaseTracking<BasePlayerDies>
    {
        public BasePlayerDies(string? level)
        {
            eventName = "playerDies";
            Add("level", level);
        }
    }

    public class BaseTutorialComplete : BaseTracking<BaseTutorialComplete>
    {
        public BaseTutorialComplete()
        {
            eventName = "tutorialComplete";
        }
    }

    public class BaseTutorialSkipped : BaseTracking<BaseTutorialSkipped>
    {
        public BaseTutorialSkipped()
        {
            eventName = "tutorialSkipped";
        }
    }

    public class BaseRegister : BaseTracking<BaseRegister>
    {
        /// <summary>
        /// The same "platform" key also appears in the share, invite, gift and friend events; in
        /// the friend event it is optional.
        /// </summary>
        public BaseRegister(string? platform)
        {
            eventName = "register";
            Add("platform", platform);
        }
    }

    public class BaseShare : BaseTracking<BaseShare>
    {
        public BaseShare(string? platform)
        {
            eventName = "share";
            Add("platform", platform);
        }

        public BaseShare AddReason(string? value) => AddCustomParameter("reason", value);

        public BaseShare AddLocation(string? value) => AddCustomParameter("location", value);
    }

    public class BaseInvite : BaseTracking<BaseInvite>
    {
        public BaseInvite(string? platform)
        {
            eventName = "invite";
            Add("platform", platform);
        }

        public BaseInvite AddLocation(string? value) => AddCustomParameter("location", value);
    }

    public class BaseLevelAppeared : BaseTracking<BaseLevelAppeared>
    {
        public BaseLevelAppeared(string? level)
        {
            eventName = "levelAppeared";
            Add("level", level);
        }

        public BaseLevelAppeared AddDifficulty(string? value) => AddCustomParameter("difficulty", value);
    }

    public class BaseLevelDiscarded : BaseTracking<BaseLevelDiscarded>
    {
        public BaseLevelDiscarded(string? level)
        {
            eventName = "levelDiscarded";
            Add("level", level);
        }

        public BaseLevelDiscarded AddDifficulty(string? value) => AddCustomParameter("difficulty", value);
    }

    public class BaseErrorShown : BaseTracking<BaseErrorShown>
    {
        public BaseErrorShown(string? reason)
        {
            eventName = "errorShown";
            Add("reason", reason);
        }
    }

    public class BaseTimeElapLoad : BaseTracking<BaseTimeElapLoad>
    {
        /// <summary>
        /// The elapsed time is measured by the caller and is a plain int with no unit in its name
        /// or key, so callers must agree on one for this event and for timeoutDetected.
        /// </summary>
        public BaseTimeElapLoad(int timeElap, string? pointInGame)
        {
            eventName = "timeElapLoad";
            Add("timeElap", timeElap);
            Add("pointInGame", pointInGame);
        }

        public BaseTimeElapLoad AddStartPoint(string? value) => AddCustomParameter("startPoint", value);
    }

    /// <summary>
    /// Carries the same two required parameters as timeElapLoad but has no start point to chain.
    /// </summary>
    public class BaseTimeoutDetected : BaseTracking<BaseTimeoutDetected>
    {
        public BaseTimeoutDetected(int timeElap, string? pointInGame)
        {
            eventName = "timeoutDetected";
            Add("timeElap", timeElap);
            Add("pointInGame", pointInGame);
        }
    }

    public class BaseObjectStateChanged : BaseTracking<BaseObjectStateChanged>
    {
        /// <summary>
        /// Three strings in the order object, status, reason. They are adjacent and of one type, so
        /// named arguments guard against a swap.
        /// </summary>
        public BaseObjectStateChanged(string? changedObject, string? status, string? reason)
        {
            eventName = "objectStateChanged";
            Add("changedObject", changedObject);
            Add("status", status);
            Add("reason", reason);
        }

        /// <summary>
        /// This and the class's other optional parameters take one string each. A caller with
        /// several properties or choices has to join them into text first, as no JSON array is
        /// built here.
        /// </summary>
        public BaseObjectStateChanged AddChangedProperties(string? value) => AddCustomParameter("changedProperties", value);

        public BaseObjectStateChanged AddOptionConditions(string? value) => AddCustomParameter("optionConditions", value);

        public BaseObjectStateChanged AddSituation(string? value) => AddCustomParameter("situation", value);

        public BaseObjectStateChanged AddAllChoiceResults(string? value) => AddCustomParameter("allChoiceResults", value);

        public BaseObjectStateChanged AddAllSelectedChoices(string? value) => AddCustomParameter("allSelectedChoices", value);

        public BaseObjectStateChanged AddInvolvedParties(string? value) => AddCustomParameter("involvedParties", value);
    }

    public class BaseUIElementClicked : BaseTracking<BaseUIElementClicked>
    {
        public BaseUIElementClicked(string? element)
        {
            eventName = "uiElementClicked";
            Add("element", element);
        }

        /// <summary>
        /// Unlike the notification events, where "type" is a fixed value, the caller chooses it
        /// here.
        /// </summary>
        public BaseUIElementClicked AddType(string? value) => AddCustomParameter("type", value);

        public BaseUIElementClicked AddScreenName(string? value) => AddCustomParameter("screenName", value);

        public BaseUIElementClicked AddLocation(string? value) => AddCustomParameter("location", value);

        public BaseUIElementClicked AddGrade(int value) => AddCustomParameter("grade", value);
    }

    public class BaseSendGift : BaseTracking<BaseSendGift>
    {
        public BaseSendGift(string? platform)
        {
            eventName = "sendGift";
            Add("platform", platform);
        }

        public BaseSendGift AddLocation(string? value) => AddCustomParameter("location", value);
    }

    public class BaseLevelTimeOut : BaseTracking<BaseLevelTimeOut>
    {
        public BaseLevelTimeOut()
        {
            eventName = "levelTimeOut";
        }
    }

    public class BaseDialogueChosen : BaseTracking<BaseDialogueChosen>
    {
        /// <summary>
        /// The five flags are all required and adjacent, so a swapped pair compiles and sends wrong
        /// data. Each one is added even when false, which lets a false flag be told from a missing
        /// one.
        /// </summary>
        public BaseDialogueChosen(string? name, string? choice, string? choiceType, bool hasToken, bool isPremiumChoice, bool isQuiz, bool isForced, bool isTimed)
        {
            eventName = "dialogueChosen";
            Add("name", name);
            Add("choice", choice);
            Add("choiceType", choiceType);
            Add("hasToken", hasToken);
            Add("isPremiumChoice", isPremiumChoice);
            Add("isQuiz", isQuiz);
            Add("isForced", isForced);
            Add("isTimed", isTimed);
        }

        public BaseDialogueChosen AddTime(int value) => AddCustomParameter("time", value);

        public BaseDialogueChosen AddIteration(int value) => AddCustomParameter("iteration", value);

        /// <summary>
        /// Takes several reasons and sends them as a JSON array. A single reason still has to be
        /// passed as a sequence and arrives as a one-element array.
        /// </summary>
        public BaseDialogueChosen AddIterationReason(IEnumerable<string> value) => AddCustomParameter("iterationReason", ListNode(value));
    }

    public class BaseFriendAdded : BaseTracking<BaseFriendAdded>
    {
        public BaseFriendAdded(string? @friend)
        {
            eventName = "friendAdded";
            // The @ only marks the C# identifier and is not part of it; the key sent is plain
            // "friend".
            Add("friend", @friend);
        }

        public BaseFriendAdded AddPlatform(string? value) => AddCustomParameter("platform", value);
    }

    public class BaseGameObjectInteraction : BaseTracking<BaseGameObjectInteraction>
    {
        public BaseGameObjectInteraction()
        {
            eventName = "gameObjectInteraction";
        }
    }

    public class BaseGameResult : BaseTracking<BaseGameResult>
    {
        public BaseGameResult()
        {
            eventName = "gameResult";
        }

        /// <summary>
        /// The same four optional keys as BaseMatchResult, declared again because this builder
        /// derives directly from BaseTracking.
        /// </summary>
        public BaseGameResult AddItemId(string? value) => AddCustomParameter("itemId", value);

        public BaseGameResult AddItemType(string? value) => AddCustomParameter("itemType", value);

        public BaseGameResult AddLabel(string? value) => AddCustomParameter("label", value);

        public BaseGameResult AddMatchId(string? value) => AddCustomParameter("matchId", value);
    }

    public class BaseItemCrafted : BaseTracking<BaseItemCrafted>
    {
        public BaseItemCrafted(string? itemId)
        {
            eventName = "itemCrafted";
            Add("itemId", itemId);
        }

        public BaseItemCrafted AddItemType(string? value) => AddCustomParameter("itemType", value);
    }

    public class BaseItemCreated : BaseTracking<BaseItemCreated>
    {
        public BaseItemCreated(string? itemId)
        {
            eventName = "itemCreated";
            Add("itemId", itemId);
        }

        public BaseItemCreated AddItemType(string? value) => AddCustomParameter("itemType", value);
    }

    public class BaseItemUpdated : BaseTracking<BaseItemUpdated>
    {
        /// <summary>
        /// The content comes first and the item id second, the same order as in BaseDeckUpdated;
        /// the other item events take the id alone.
        /// </summary>
        public BaseItemUpdated(string? content, string? itemId)
        {
            eventName = "itemUpdated";
            Add("content", content);
            Add("itemId", itemId);
        }

        public BaseItemUpdated AddItemType(string? value) => AddCustomParameter("itemType", value);
    }

    public class BaseDeckUpdated : BaseTracking<BaseDeckUpdated>
    {
        public BaseDeckUpdated(string? content, string? itemId)
        {
            eventName = "deckUpdated";
            Add("content", content);
            Add("itemId", itemId);
        }

        /// <summary>
        /// The deck's id is sent under "itemId", so this describes the deck itself and not the
        /// cards in it.
        /// </summary>
        public BaseDeckUpdated AddItemType(string? value) => AddCustomParameter("itemType", value);

        public BaseDeckUpdated AddLabel(string? value) => AddCustomParameter("label", value);
    }

    public class BaseMatchComplete : BaseMatchResult<BaseMatchComplete>
    {
        public BaseMatchComplete()
        {
            eventName = "matchComplete";
        }
    }

    public class BaseMatchLost : BaseMatchResult<BaseMatchLost>
    {
        public BaseMatchLost()
        {
            eventName = "matchLost";
        }
    }

    public class BaseMatchTie : BaseMatchResult<BaseMatchTie>
    {
        public BaseMatchTie()
        {
            eventName = "matchTie";
        }
    }

    /// <summary>
    /// Derives from BaseTracking rather than BaseMatchResult, so an optional parameter added to
    /// that shared base does not appear here and must be added by hand.
    /// </summary>
    public class BaseMatchWon : BaseTracking<BaseMatchWon>
    {
        public BaseMatchWon()
        {
            eventName = "matchWon";
        }

        public BaseMatchWon AddMatchId(string? value) => AddCustomParameter("matchId", value);

        public BaseMatchWon AddItemId(string? value) => AddCustomParameter("itemId", value);

        /// <summary>
        /// Sends an array even for one type, for example ["card"], where the other match events
        /// send a bare string under the same key. Readers of the data must allow for both shapes.
        /// </summary>
        public BaseMatchWon AddItemType(IEnumerable<string> value) => AddCustomParameter("itemType", ListNode(value));

        public BaseMatchWon AddLabel(string? value) => AddCustomParameter("label", value);
    }

    public class BasePawnMoved : BaseTracking<BasePawnMoved>
    {
        public BasePawnMoved(string? name)
        {
            eventName = "pawnMoved";
            Add("name", name);
        }

        public BasePawnMoved AddReason(string? value) => AddCustomParameter("reason", value);

        /// <summary>
        /// A string here, while the "delta" of a currency or item line is a number; a numeric
        /// change has to be formatted by the caller.
        /// </summary>
        public BasePawnMoved AddDelta(string? value) => AddCustomParameter("delta", value);

        public BasePawnMoved AddEnergy(string? value) => AddCustomParameter("energy", value);

        public BasePawnMoved AddKind(string? value) => AddCustomParameter("kind", value);

        public BasePawnMoved AddLocation(string? value) => AddCustomParameter("location", value);

        public BasePawnMoved AddRarity(string? value) => AddCustomParameter("rarity", value);

        public BasePawnMoved AddLabel(string? value) => AddCustomParameter("label", value);
    }

    public class BasePlayerLeagueChanged : BaseTracking<BasePlayerLeagueChanged>
    {
        public BasePlayerLeagueChanged()
        {
            eventName = "playerLeagueChanged";
        }
    }

    public class BaseTimedAction : BaseTracking<BaseTimedAction>
    {
        /// <summary>
        /// The action's name goes under the key "timedAction", the same text as the event name.
        /// Both are needed, as one names the event and the other is a parameter.
        /// </summary>
        public BaseTimedAction(string? timedAction)
        {
            eventName = "timedAction";
            Add("timedAction", timedAction);
        }

        public BaseTimedAction AddLabel(string? value) => AddCustomParameter("label", value);

        public BaseTimedAction AddTimedObject(string? value) => AddCustomParameter("timedObject", value);

        /// <summary>
        /// An int whose unit is not fixed here; the value is passed on as given, so zero is sent
        /// too and does not count as absent.
        /// </summary>
        public BaseTimedAction AddTimeToFinish(int value) => AddCustomParameter("timeToFinish", value);

        public BaseTimedAction AddEffectMultiplier(float value) => AddCustomParameter("effectMultiplier", value);
    }

    public class BaseTransitionToMenu : BaseTracking<BaseTransitionToMenu>
    {
        public BaseTransitionToMenu()
        {
            eventName = "transitionToMenu";
        }
    }

    public class BaseTransitionToGame : BaseTracking<BaseTransitionToGame>
    {
        public BaseTransitionToGame(string? type)
        {
            eventName = "transitionToGame";
            Add("type", type);
        }
    }

    public class BaseError : BaseTracking<BaseError>
    {
        /// <summary>
        /// The event name is "error", and the type and action come as two strings in that order.
        /// Code, message and stack trace are left out unless chained.
        /// </summary>
        public BaseError(string? type, string? action)
        {
            eventName = "error";
            Add("type", type);
            Add("action", action);
        }

        /// <summary>
        /// The key is "code", shorter than the method's name.
        /// </summary>
        public BaseError AddErrorCode(string? value) => AddCustomParameter("code", value);

        public BaseError AddMessage(string? value) => AddCustomParameter("message", value);

        public BaseError AddStackTrace(string? value) => AddCustomParameter("stackTrace", value);
    }

    /// <summary>"updatePlayerData": a wallet and inventory batch, reported for tracking only.</summary>
    public class BaseWalletInventoryEvent : BaseTracking<BaseWalletInventoryEvent>
    {
        /// <summary>
        /// Boxed once and shared by all batches, so that adding the flag and the offset makes no
        /// new object each time. Sharing is possible because a boxed value held as object is not
        /// changed by anyone.
        /// </summary>
        private static readonly object TrackingOnly = true, Offset = 0;

        // The maps and line trees of the last batch, filled anew by the next (a batch is printed as it is tracked):
        // a kept builder's batch makes no new nodes but the values that changed.
        private readonly OrderedDictionary<string, object?> wallet = new(2), inventory = new(2);
        /// <summary>
        /// One array for each kind, cleared and filled again by LinesNode. A JSON node can have
        /// only one parent, so the two kinds cannot share an array or line trees.
        /// </summary>
        private readonly JsonArray currencyNodes = new(), itemNodes = new();
        /// <summary>
        /// The lists only grow. A batch uses the first lines and leaves the rest waiting: after a
        /// batch of five lines, a batch of two uses trees 0 and 1 and keeps 2 to 4 for later.
        /// </summary>
        private readonly List<LineTree> currencyLines = new(), itemLines = new();

        /// <summary>
        /// Goes through Again so that new and kept builders start alike. The maps and arrays
        /// already exist by then, because field initializers run before the constructor's body.
        /// </summary>
        public BaseWalletInventoryEvent(string? reason, string? location) => Again(reason, location);

        /// <summary>Empties the builder for another batch (a caller that sends many keeps one).</summary>
        internal BaseWalletInventoryEvent Again(string? reason, string? location)
        {
            // Empties the parameters, not the wallet and inventory maps. Those keep the last
            // batch's content until AddWallet or AddInventory adds and refills them, so a batch
            // without items simply has no "inventory" key.
            Restart("updatePlayerData");
            Add("reason", reason);
            Add("location", location);
            Add("trackingOnly", TrackingOnly);
            return this;
        }

        // The map is refilled once it is added (a second one is an argument error that leaves the first as it was).
        public BaseWalletInventoryEvent AddWallet(IEnumerable<TrackingCurrency> currencies)
        {
            AddCustomParameter("wallet", wallet);
            // The map is a plain dictionary and not a JsonObject, so the array gets no parent from
            // it and can be put into the map again with every batch.
            Fill(wallet, "currencies", LinesNode(currencies, currencyNodes, currencyLines, FillCurrency));
            return this;
        }

        public BaseWalletInventoryEvent AddInventory(IEnumerable<TrackingItem> items)
        {
            // Follows the same order as AddWallet: first add, then refill, so that a refused
            // second call does not overwrite the lines already in this batch.
            AddCustomParameter("inventory", inventory);
            Fill(inventory, "items", LinesNode(items, itemNodes, itemLines, FillItem));
            return this;
        }

        /// <summary>
        /// Null lines keep their key: the map becomes {"currencies": null, "offset": 0}, whereas an
        /// empty sequence gives {"currencies": [], "offset": 0}. Clearing first also makes sure the
        /// lines come before the offset.
        /// </summary>
        private static void Fill(OrderedDictionary<string, object?> map, string key, JsonArray? lines)
        {
            map.Clear();
            map[key] = lines;
            map["offset"] = Offset;
        }

        /// <summary>
        /// Makes the trees of batches of up to <paramref name="lines"/> lines of each kind ahead (the parameters' room,
        /// a line's keys and the arrays' room), so that such a batch makes no more than the values that changed.
        /// </summary>
        internal BaseWalletInventoryEvent ReserveLines(int lines)
        {
            // The batch's parameters: reason, location, trackingOnly, wallet, inventory and reasonDetails.
            parameters.EnsureCapacity(6);
            // Blank lines have a null name and zeros, which is enough to create every key in its
            // final order. A real batch then replaces only values that differ, for example a
            // balance of 0 by 500, and the zero's node is parked for reuse.
            ReserveLines(currencyNodes, currencyLines, lines, static line => FillCurrency(line, new TrackingCurrency()));
            ReserveLines(itemNodes, itemLines, lines, static line => FillItem(line, new TrackingItem()));
            return this;
        }

        /// <summary>
        /// Can be called again: lines already kept count towards the number asked for, so 4 and
        /// then 6 makes only two more, and a smaller number makes none.
        /// </summary>
        private static void ReserveLines(JsonArray array, List<LineTree> kept, int lines, Action<LineTree> blank)
        {
            while (kept.Count < lines)
            {
                var line = new LineTree();
                blank(line);
                kept.Add(line);
            }
            // The array's room, while it holds no batch.
            if (array.Count > 0) return;
            // Adding the nodes makes the array's storage grow, and Clear empties it but keeps that
            // storage. Clear also takes the array away as the nodes' parent, without which adding
            // them to a real batch would throw. The loop above guarantees that kept has at least
            // this many entries.
            for (int i = 0; i < lines; i++) array.Add(kept[i].Node);
            array.Clear();
        }

        // The trees the serializer makes of the lines (their public fields in declaration order), built by hand:
        // a batch of a few lines is sent with each transaction.
        private static void FillCurrency(LineTree line, TrackingCurrency c)
        {
            // The order of these calls sets the key order when a line is new. On a kept line the
            // keys already exist, so the calls only change values.
            line.Set("name", c.name);
            line.Set("currentBalance", c.currentBalance);
            line.Set("delta", c.delta);
            line.Set("type", c.type);
        }

        /// <summary>
        /// Sets every key on every call, nulls included. A kept line still holds the previous
        /// item's values, so a skipped key would send the id of another item.
        /// </summary>
        private static void FillItem(LineTree line, TrackingItem i)
        {
            line.Set("name", i.name);
            line.Set("amount", i.amount);
            line.Set("delta", i.delta);
            line.Set("type", i.type);
            line.Set("uniqueItemId", i.uniqueItemId);
            line.Set("uniqueItemIdType", i.uniqueItemIdType);
        }

        /// <summary>
        /// One line's tree, kept from batch to batch, and the value nodes its last changes parted from it: a value
        /// that comes again (a line's name or type, a repeated change) takes its node back, so that a kept line makes
        /// a node only for a value it has not held lately.
        /// </summary>
        private sealed class LineTree
        {
            /// <summary>
            /// The most value nodes a line sets aside, counted over all its keys together and not
            /// per key. It limits both the memory of a kept line and the length of the searches in
            /// Unpark.
            /// </summary>
            private const int Parked = 8;
            public readonly JsonObject Node = new();
            /// <summary>
            /// Ordered from oldest to newest, and holding only nodes that are no longer in the
            /// tree.
            /// </summary>
            private readonly List<JsonValue> parked = new(Parked);

            // A value already held is kept: a new key goes last, a changed one keeps its place.
            public void Set(string key, int value)
            {
                // The returned bool is not needed here: held is null both for a missing key and
                // for a JSON null, and an int has to be written in either case. If delta already
                // holds 5 and 5 is set again, the line returns without touching the tree.
                Node.TryGetPropertyValue(key, out var held);
                if (held is JsonValue v && v.TryGetValue(out int old) && old == value) return;
                Replace(key, held, Unpark(value) ?? JsonValue.Create(value));
            }

            public void Set(string key, string? value)
            {
                // Tells a missing key from one that holds null, since held is null for both. On a
                // new line, setting a null name must still create the key; setting null a second
                // time finds it there and changes nothing.
                bool has = Node.TryGetPropertyValue(key, out var held);
                if (held is JsonValue v && v.TryGetValue(out string? old) ? old == value : has && held == null && value == null) return;
                // A null value needs no node and clears the key's value while keeping the key. Any
                // other value first looks for a parked node and makes a new one only if none
                // matches.
                Replace(key, held, value == null ? null : Unpark(value) ?? JsonValue.Create(value));
            }

            /// <summary>
            /// The new value has already left the parked list when this runs, so going back and
            /// forth does not fill the list: with delta 5, then 7, then 5 again, the 5 is taken out
            /// and the 7 is parked in its place.
            /// </summary>
            private void Replace(string key, JsonNode? held, JsonNode? value)
            {
                // Comes before parking because the assignment takes the old node out of the tree.
                // Only a node without a parent can be put in again later.
                Node[key] = value;
                if (held is not JsonValue parted) return;
                // A full list drops its oldest node, so the ninth value parked without a reuse in
                // between pushes out the first.
                if (parked.Count == Parked) parked.RemoveAt(0);
                parked.Add(parted);
            }

            /// <summary>
            /// The search ignores which key a node came from, so a 1 parted from delta can serve as
            /// a type. Nodes holding strings fail TryGetValue and are passed over.
            /// </summary>
            private JsonValue? Unpark(int value)
            {
                for (int i = 0; i < parked.Count; i++)
                    if (parked[i].TryGetValue(out int held) && held == value) return Take(i);
                return null;
            }

            /// <summary>
            /// Compares the text exactly, case included, and passes over nodes that hold numbers.
            /// Null never gets here, as Set handles it first.
            /// </summary>
            private JsonValue? Unpark(string value)
            {
                for (int i = 0; i < parked.Count; i++)
                    if (parked[i].TryGetValue(out string? held) && held == value) return Take(i);
                return null;
            }

            /// <summary>
            /// Removes the node from the list as it hands it out. If it stayed, a second key could
            /// be given the same node, and adding a node that already has a parent throws.
            /// </summary>
            private JsonValue Take(int at)
            {
                var node = parked[at];
                parked.RemoveAt(at);
                return node;
            }
        }

        private static JsonArray? LinesNode<T>(IEnumerable<T>? lines, JsonArray array, List<LineTree> kept, Action<LineTree, T> fill) where T : class
        {
            // Returns before the array is cleared and makes no empty array, so that Fill can send
            // a null for a null sequence.
            if (lines == null) return null;
            // Frees the kept line nodes from the previous batch. They must have no parent before
            // AddLine can add them again.
            array.Clear();
            // Counts the kept trees in use, which can be fewer than the array's entries: for the
            // lines A, null, B the array holds tree 0, null and tree 1, and filled ends at 2.
            int filled = 0;
            // A list is read by index: the queue's own lists come without an enumerator.
            if (lines is IReadOnlyList<T> list)
                for (int i = 0; i < list.Count; i++) AddLine(array, kept, ref filled, list[i], fill);
            else
                foreach (var each in lines) AddLine(array, kept, ref filled, each, fill);
            return array;
        }

        private static void AddLine<T>(JsonArray array, List<LineTree> kept, ref int filled, T? each, Action<LineTree, T> fill) where T : class
        {
            if (each == null)
            {
                // A null line keeps its place in the array as a JSON null and uses up no kept
                // tree.
                array.Add(null);
                return;
            }
            // Makes a tree only when the batch is longer than any before it or than the number
            // reserved, so filled never passes the end of the list.
            if (filled == kept.Count) kept.Add(new LineTree());
            var line = kept[filled++];
            fill(line, each);
            array.Add(line.Node);
        }

        /// <summary>
        /// Optional, and counted among the six parameters that ReserveLines makes room for.
        /// </summary>
        public BaseWalletInventoryEvent AddReasonDetails(string? reasonDetails) => AddCustomParameter("reasonDetails", reasonDetails);
    }

    /// <summary>"performanceStats": the step's points and times, its metrics and the active scene.</summary>
    public class BasePerformanceStats : BaseTracking<BasePerformanceStats>
    {
        /// <summary>
        /// The metrics must not be null, as they are enumerated at once; an empty sequence is
        /// allowed and gives an empty array.
        /// </summary>
        public BasePerformanceStats(string? pointInGame, string? previousPointInGame, long timeBetweenSteps, long timeSinceStart, IEnumerable<PerformanceMetric> metrics)
        {
            eventName = "performanceStats";
            Add("pointInGame", pointInGame);
            Add("previousPointInGame", previousPointInGame);
            // The key differs from the argument's name. Both times are longs and adjacent, so it
            // matters that the time since the previous step comes first.
            Add("timeSincePreviousStep", timeBetweenSteps);
            Add("timeSinceStart", timeSinceStart);
            var array = new JsonArray();
            // Builds each object by hand, so the metric's kind goes out as its name and the keys
            // follow this order and not that of the class.
            foreach (var metric in metrics)
                array.Add(new JsonObject
                {
                    ["name"] = metric.name.ToString(),
                    ["currentValue"] = metric.currentValue,
                    ["maxValue"] = metric.maxValue,
                    ["averageValue"] = metric.averageValue,
                    ["totalValue"] = metric.totalValue,
                });
            Add("metrics", array);
            // The scene is read while the builder is made, so it is the one active at that moment
            // and not at a later send. Without a current World the scene manager is not asked, and
            // the key is sent with null, as it also is when there is no active scene.
            Add("currentMotorixScene", World.HasCurrent ? SceneManager.GetActiveScene()?.Name : null);
        }

        public BasePerformanceStats AddNextPointInGame(string? nextPointInGame) => AddCustomParameter("nextPointInGame", nextPointInGame);

        /// <summary>
        /// The sub-points are converted by ListNode, unlike the metrics, and their order in the
        /// sequence is the order in the array.
        /// </summary>
        public BasePerformanceStats AddSubPoints(IEnumerable<PerformanceSubPoints> subPoints) => AddCustomParameter("subPoints", ListNode(subPoints));
    }

    /// <summary>
    /// The factories return a new builder on each call. The nested types need names that differ
    /// from these methods, since C# does not let a type and a method share a name within one class.
    /// </summary>
    public static BaseNotificationSent NotificationSent(string? uniqueNotificationId) => new(uniqueNotificationId);
    public static BaseNotificationReceived NotificationReceived(string? uniqueNotificationId) => new(uniqueNotificationId);
    public static BaseNotificationOpened NotificationOpened(string? uniqueNotificationId, bool didLaunchApp) => new(uniqueNotificationId, didLaunchApp);
    public static BaseNotificationDismissed NotificationDismissed(string? uniqueNotificationId) => new(uniqueNotificationId);
    /// <summary>
    /// Callers that send many milestones can hold on to the returned builder and call Again on it
    /// instead of coming back here.
    /// </summary>
    public static BaseMilestoneAchieved MilestoneAchieved(string? name) => new(name);
    public static BaseLevelStart LevelStart(string? level) => new(level);
    public static BaseLevelComplete LevelComplete(string? level) => new(level);
    public static BaseLevelFailed LevelFailed(string? level) => new(level);
    public static BaseLevelUp LevelUp(string? level, string? objectId) => new(level, objectId);
    public static BaseUpgrade Upgrade(string? upgradeId, string? level) => new(upgradeId, level);
    public static BaseLevelCreate LevelCreate(string? levelId, string? level, string? creatorId) => new(levelId, level, creatorId);
    public static BaseLevelDownload LevelDownload(string? levelId, string? creatorId) => new(levelId, creatorId);
    public static BaseLevelRate LevelRate(string? levelId, string? creatorId) => new(levelId, creatorId);
    public static BaseEndlessModeStart EndlessModeStart() => new();
    public static BaseEndlessModeEnd EndlessModeEnd(int distance) => new(distance);
    public static BasePlayerDies PlayerDies(string? level) => new(level);
    public static BaseTutorialComplete TutorialComplete() => new();
    public static BaseTutorialSkipped TutorialSkipped() => new();
    public static BaseRegister Register(string? platform) => new(platform);
    public static BaseShare Share(string? platform) => new(platform);
    public static BaseInvite Invite(string? platform) => new(platform);
    public static BaseLevelAppeared LevelAppeared(string? level) => new(level);
    public static BaseLevelDiscarded LevelDiscarded(string? level) => new(level);
    public static BaseErrorShown ErrorShown(string? reason) => new(reason);
    public static BaseTimeElapLoad TimeElapLoad(int timeElap, string? pointInGame) => new(timeElap, pointInGame);
    public static BaseTimeoutDetected TimeoutDetected(int timeElap, string? pointInGame) => new(timeElap, pointInGame);
    public static BaseObjectStateChanged ObjectStateChanged(string? changedObject, string? status, string? reason) => new(changedObject, status, reason);
    public static BaseUIElementClicked UIElementClicked(string? element) => new(element);
    public static BaseSendGift SendGift(string? platform) => new(platform);
    public static BaseLevelTimeOut LevelTimeOut() => new();
    /// <summary>
    /// The argument order is the constructor's; with five flags in a row, named arguments at the
    /// call keep them apart.
    /// </summary>
    public static BaseDialogueChosen DialogueChosen(string? name, string? choice, string? choiceType, bool hasToken, bool isPremiumChoice, bool isQuiz, bool isForced, bool isTimed) => new(name, choice, choiceType, hasToken, isPremiumChoice, isQuiz, isForced, isTimed);
    public static BaseFriendAdded FriendAdded(string? @friend) => new(@friend);
    public static BaseGameObjectInteraction GameObjectInteraction() => new();
    public static BaseGameResult GameResult() => new();
    public static BaseItemCrafted ItemCrafted(string? itemId) => new(itemId);
    public static BaseItemCreated ItemCreated(string? itemId) => new(itemId);
    public static BaseItemUpdated ItemUpdated(string? content, string? itemId) => new(content, itemId);
    public static BaseDeckUpdated DeckUpdated(string? content, string? itemId) => new(content, itemId);
    public static BaseMatchComplete MatchComplete() => new();
    public static BaseMatchLost MatchLost() => new();
    public static BaseMatchTie MatchTie() => new();
    public static BaseMatchWon MatchWon() => new();
    public static BasePawnMoved PawnMoved(string? name) => new(name);
    public static BasePlayerLeagueChanged PlayerLeagueChanged() => new();
    public static BaseTimedAction TimedAction(string? timedAction) => new(timedAction);
    public static BaseTransitionToMenu TransitionToMenu() => new();
    public static BaseTransitionToGame TransitionToGame(string? type) => new(type);
    public static BaseError Error(string? type, string? action) => new(type, action);
    /// <summary>
    /// Each call makes a builder with its own maps and line trees, so nodes are reused only by a
    /// caller that keeps the builder and calls Again. ReserveLines can be called on it once, ahead
    /// of the first batch.
    /// </summary>
    public static BaseWalletInventoryEvent WalletInventoryEvent(string? reason, string? location) => new(reason, location);

    /// <summary>
    /// The metrics and the active scene are read during this call, so it should be made at the step
    /// being measured.
    /// </summary>
    public static BasePerformanceStats PerformanceStats(string? pointInGame, string? previousPointInGame, long timeBetweenSteps, long timeSinceStart, IEnumerable<PerformanceMetric> metrics) =>
        new(pointInGame, previousPointInGame, timeBetweenSteps, timeSinceStart, metrics);
}
