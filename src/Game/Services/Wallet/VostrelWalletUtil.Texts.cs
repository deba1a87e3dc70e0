/*
 * Names the texts that label a wallet change: a reason for why the balance moved and a location
 * for where. They are compile-time constants, so they need no setup or call order. The compiler
 * copies a constant's value into the code that uses it, so after a text changes, each assembly
 * using it must be rebuilt. Reasons and locations are both plain strings, so the compiler does not
 * notice when a caller swaps them.
 */
namespace Game.Services.Wallet;

// The reason and location texts the game's models pass with each wallet change.
public static partial class VostrelWalletUtil
{
    // The SDK's standard reasons.
    public const string Reason_RewardAds = "Reward Ads";
    /// <summary>
    /// The general purchase text; powerups, tickets and try-outs have their own: "Powerup Bought",
    /// "Ticket Purchase" and "Try-out Purchase".
    /// </summary>
    public const string Reason_ItemBought = "Item Bought";
    public const string Reason_ItemSold = "Item Sold";
    public const string Reason_EventReward = "Event Reward";
    public const string Reason_LevelComplete = "Level Complete";
    /// <summary>
    /// Not equal to Reason_DailyLogin, "Daily Login", so a grouping by reason keeps the two apart.
    /// </summary>
    public const string Reason_LoginReward = "Login Reward";
    public const string Reason_IAP = "IAP";
    public const string Reason_ItemUpgrade = "Item Upgrade";
    public const string Reason_BonusFeatures = "Bonus Features";
    public const string Reason_Trade = "Trade";
    /// <summary>
    /// Shares the beginning "Client-Server" with Reason_Merge; only the whole text tells them
    /// apart.
    /// </summary>
    public const string Reason_ClientServerMismatch = "Client-Server Mismatch";
    public const string Reason_ItemPickedUp = "Item Picked Up";
    public const string Reason_ServerUpdate = "Server Update";

    // The game's own reasons.
    public const string Reason_FreePowerup = "Free Powerup";
    /// <summary>
    /// MergeReason takes its value from here, so a change reaches both names; Location_Merge has a
    /// separate text, "Merge".
    /// </summary>
    public const string Reason_Merge = "Client-Server Merge";
    public const string Reason_Cheat = "Cheat";
    public const string Reason_StartNormalGame = "Start Normal Game";
    public const string Reason_StartEndlessGame = "Start Endless Game";
    public const string Reason_StartUserCreatedGame = "Start User Created Game";
    public const string Reason_RetryGame = "Retry Game";
    /// <summary>
    /// Starts with the full text of Reason_RetryGame, so a prefix test for "Retry Game" matches
    /// both; compare whole strings.
    /// </summary>
    public const string Reason_RetryGameLastCheckpoint = "Retry Game From Last Checkpoint";
    public const string Reason_RetryGameDailyChallenge = "Retry Daily Challenge Ingame";
    public const string Reason_LevelShare = "Shared Level";
    public const string Reason_DailyLogin = "Daily Login";
    public const string Reason_DailyChallengeRaceGhost = "Daily Challenge Race Ghost";
    public const string Reason_DailyChallengeAnte = "Daily Challenge Ante";
    public const string Reason_DailyChallengeObserveGhost = "Daily Challenge Observe Ghost";
    public const string Reason_AutomaticTicketRefill = "Automatic Ticket Refill";
    public const string Reason_PowerupUsed = "Powerup Used";
    public const string Reason_PowerupBought = "Powerup Bought";
    public const string Reason_ChestOpen = "Chest Open";
    /// <summary>
    /// The text ends in "Race", which the name leaves out; search recorded changes for the text.
    /// </summary>
    public const string Reason_StartDailyChallenge = "Start Daily Challenge Race";
    public const string Reason_TryOutPurchase = "Try-out Purchase";
    public const string Reason_TicketPurchase = "Ticket Purchase";
    public const string Reason_UnlockNextLevel = "Unlock Next Level";
    /// <summary>
    /// Differs from Location_DoubleReward, whose text is "Reward Doubler", despite the similar
    /// name.
    /// </summary>
    public const string Reason_DoubleRewards = "Double Reward Button";
    /// <summary>
    /// The blanks inside the parentheses belong to the value, so "(Daily Challenge)" typed without
    /// them does not match.
    /// </summary>
    public const string Reason_RewatchObserverMatchDailyChallenge = "Rewatch Observer Match ( Daily Challenge )";
    /// <summary>
    /// The diamonds button has one text per screen (selection, store, main menu), so the reason
    /// alone tells which screen it was.
    /// </summary>
    public const string Reason_DiamondsButtonSelection = "Diamonds Button ( Selection Screen )";
    public const string Reason_DiamondsSpinButtonSelection = "Diamonds Spin Button ( Selection Screen )";
    public const string Reason_DiamondsButtonStore = "Diamonds Button ( Store Screen )";
    public const string Reason_DiamondsButtonMainMenu = "Diamonds Button ( Main Menu Screen )";
    /// <summary>
    /// This one has no blanks inside its parentheses, whereas Reason_OfferWallButtonInstantBuyPopup
    /// has them around the same words.
    /// </summary>
    public const string Reason_DiamondsConvertToGoldInstantBuyCurrency = "Diamonds convert to gold (Instant Buy Currency)";
    public const string Reason_OfferWallButtonSelection = "Offer Wall Button ( Selection Screen )";
    public const string Reason_OfferWallButtonStore = "Offer Wall Button ( Store Screen )";
    public const string Reason_OfferWallButtonInstantBuyPopup = "Offer Wall Button ( Instant Buy Currency )";
    /// <summary>
    /// The three try-out buttons and Reason_TryOutPurchase all start with "Try-out";
    /// Location_TryOutOffer is spelled "Try Out" and falls outside such a prefix.
    /// </summary>
    public const string Reason_TryOutSelectionScreen = "Try-out Button ( Selection Screen )";
    public const string Reason_TryOutRecommended = "Try-out Button ( Recommended Popup )";
    public const string Reason_TryOutGameFailed = "Try-out Button ( Game Failed Screen )";
    public const string Reason_NotEnoughTickets = "Not Enough Tickets";
    public const string Reason_SpinAgain = "Spin Again Button";
    public const string Reason_CoinDoublerResultsScreen = "Coin Doubler ( Results screen )";
    public const string Reason_MultiplayerRetry = "Multiplayer Retry Button";
    public const string Reason_UpgradeStat = "Stat Upgrade";
    public const string Reason_PromoComingFromGameplay = "Promo Popup ( Coming from gameplay )";
    /// <summary>
    /// Also the beginning of the next text, so only an equality test singles out this reason.
    /// </summary>
    public const string Reason_SpecialOffer = "Special Offer";
    public const string Reason_SpecialOfferAfterLevelComplete = "Special Offer after level complete";
    /// <summary>
    /// A different text from Reason_RewardAds, "Reward Ads"; code that collects ad income by reason
    /// has to look for both.
    /// </summary>
    public const string Reason_WatchedAd = "Watched Ad";
    public const string Reason_TapjoyOfferReward = "Tapjoy Offer Reward";
    public const string Reason_LevelEditorUnlock = "Level Editor Unlock";

    /// <summary>The merge reason under its earlier name.</summary>
    public const string MergeReason = Reason_Merge;

    // Where a change happened.
    public const string Location_Merge = "Merge";
    /// <summary>
    /// Same text as Reason_Cheat, so the string by itself does not show whether it is a reason or a
    /// location.
    /// </summary>
    public const string Location_Cheat = "Cheat";
    public const string Location_Menu = "Menu";
    public const string Location_GameOverOutOfLives = "Game Over Out of Lives";
    public const string Location_Store = "Store";
    /// <summary>
    /// The text says "Default" where the name says Initial.
    /// </summary>
    public const string Location_InitialUnlock = "Default Unlock";
    public const string Location_IAPPackUnlock = "IAP Pack Unlock";
    public const string Location_TestComplete = "Level Test Complete";
    public const string Location_Ingame = "Ingame";
    /// <summary>
    /// Written as one word, so a search for "Daily Challenge" finds Location_DailyChallenge_Results
    /// but not this.
    /// </summary>
    public const string Location_DailyChallenge = "DailyChallenge";
    public const string Location_CharacterSelect = "Character Selection";
    /// <summary>
    /// Equal to Location_CharacterSelect: once passed on, the two cannot be told apart, and a
    /// switch listing both as cases does not compile.
    /// </summary>
    public const string Location_SelectionScreen = "Character Selection";
    public const string Location_RideSelect = "Ride Selection";
    public const string Location_PackSelect = "Pack Selection";
    public const string Location_Paused = "Game Paused";
    public const string Location_Results = "Game Results";
    public const string Location_DailyChallenge_Results = "Game Daily Challenge Results";
    public const string Location_ChestScreenAfterResults = "Game Chest Screen After Results";
    public const string Location_LevelSelect = "Level Select";
    public const string Location_Powerup = "Powerup";
    public const string Location_IAPPackView = "IAP Pack Popup";
    public const string Location_IAPStoreView = "IAP Store Popup";
    /// <summary>
    /// Contains a blank, while PushRewardGranter passes its own constant "PushNotification"; the
    /// two do not compare equal.
    /// </summary>
    public const string Location_PushNotification = "Push Notification";
    public const string Location_PackPreview = "Pack Preview";
    public const string Location_TryOutOffer = "Try Out Offer";
    public const string Location_SpecialOfferResults = "Special Offer Results";
    public const string Location_DoubleReward = "Reward Doubler";
    public const string Location_AddCurrencyViaPopup = "Add Currency Via Popup";
    public const string Location_BottomLimitedOfferButtons = "Bottom Limited Offer Buttons";
    public const string Location_UnlockAllWorldsPopup = "Unlock All Worlds Popup";
    public const string Location_LimitedTimeOfferOneHour = "Limited time offer ( 1 Hour promotion )";
    public const string Location_OfferWall = "Offer Wall";
    /// <summary>
    /// One word without blanks, unlike most locations above.
    /// </summary>
    public const string Location_CindralSplashScreen = "CindralSplashScreen";
}
