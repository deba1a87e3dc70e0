/*
 * Describes an SDK error as a number, a short name, a text and optional details of the call, and
 * keeps a static table of the known ones. A caller takes a table entry or builds its own record,
 * may pass it through SetOperationError and SetErrorContext, and ends with ToJson. Both setters
 * change the record in place and return that same record, so the calls can be chained in either
 * order. The table entries are ordinary mutable objects built once, when the type is initialised:
 * readonly fixes which object a field holds, not what that object contains.
 */
namespace Game.Sdk.Records;

/// <summary>The SDK's error record, and its table of predefined errors.</summary>
public sealed class CindralErrorMessage
{
    /// <summary>
    /// Shared by SetOperationError and the OperationTooFrequent entry, so both start with the same
    /// words. It ends in a colon and a space because the operation is appended directly. Being a
    /// const, it is ready for the table's initialisers wherever it is declared.
    /// </summary>
    public const string OperationTooFrequentPrefix = "Operation triggered to frequently. Please reduce the amount of calls done for this operation: ";

    /// <summary>
    /// ToJson passes the whole record to the JSON helper, so renaming one of these fields changes
    /// the text that readers of the JSON receive.
    /// </summary>
    public int id;
    public string? name;
    public string? message;
    public CindralErrorContext? errorContext;

    /// <summary>
    /// Leaves id at 0, which no table entry uses, and the texts null; SetOperationError then leaves
    /// the message null until one is assigned.
    /// </summary>
    public CindralErrorMessage() { }

    /// <summary>
    /// Leaves errorContext null; only SetErrorContext or a direct assignment fills it.
    /// </summary>
    public CindralErrorMessage(int id, string name, string message)
    {
        this.id = id;
        this.name = name;
        this.message = message;
    }

    /// <summary>
    /// Built separately and attached by SetErrorContext, which stores the reference, so later
    /// changes to the context show in the error too.
    /// </summary>
    public sealed class CindralErrorContext
    {
        public string? methodCalled;
        public string? reason;
        public Dictionary<string, object?>? data;
    }

    /// <summary>When a message is set, it becomes the fixed too-frequent text followed by the operation.</summary>
    public CindralErrorMessage SetOperationError(string operation)
    {
        // Replaces the whole message and keeps nothing of the old one: "getShop" gives the prefix
        // followed by "getShop", and a second call with "getWallet" ends in "getWallet" alone.
        // Called on ItemNotFound, it would drop "Item does not exist!" but keep id 2 and its name.
        if (message != null) message = OperationTooFrequentPrefix + operation;
        return this;
    }

    /// <summary>Sets the context when one is given.</summary>
    public CindralErrorMessage SetErrorContext(CindralErrorContext? context)
    {
        // A null argument keeps the context set earlier, so this method can replace a context but
        // not clear it.
        if (context != null) errorContext = context;
        return this;
    }

    /// <summary>
    /// Serialises the fields as they stand at the call, so the setters have to run before it.
    /// </summary>
    public string ToJson() => Json.JsonHelper.getJSONFromObject(this);

    /// <summary>
    /// Ids are written out by hand and are unique, but not continuous: 22 and 25 to 28 are not
    /// used, and the last step goes from 49 to 100. A new entry needs a free number, and existing
    /// ones should keep theirs, since the id travels in the JSON.
    /// </summary>
    public static readonly CindralErrorMessage LoadFailed = new(1, "LoadFailed", "Data container is empty!");
    public static readonly CindralErrorMessage ItemNotFound = new(2, "ItemNotFound", "Item does not exist!");
    public static readonly CindralErrorMessage CurrencyNotFound = new(3, "CurrencyNotFound", "Currency does not exist!");
    public static readonly CindralErrorMessage BundleNotFound = new(4, "BundleNotFound", "Bundle does not exist!");
    public static readonly CindralErrorMessage WalletNotFound = new(5, "WalletNotFound", "No wallet data stored!");
    public static readonly CindralErrorMessage InventoryNotFound = new(6, "InventoryNotFound", "No inventory data stored!");
    public static readonly CindralErrorMessage NotEnoughCurrency = new(7, "NotEnoughCurrency", "Not enough balance for currency!");
    public static readonly CindralErrorMessage ItemAmountToLow = new(8, "ItemAmountToLow", "Could not remove item as amount is too low!");
    public static readonly CindralErrorMessage CurrencyOperation = new(9, "CurrencyOperation", "Error updating wallet!");
    public static readonly CindralErrorMessage ItemOperation = new(10, "ItemOperation", "Error updating item to player inventory!");
    public static readonly CindralErrorMessage BundleOperation = new(11, "BundleOperation", "Error adding bundle to player inventory!");
    /// <summary>
    /// The name text here is "UserIdMissing", not the field's name, so a match on name has to use
    /// the text given in the constructor call.
    /// </summary>
    public static readonly CindralErrorMessage PublicGameStateOperation = new(12, "UserIdMissing", "Error adding public game state data! A custom user id must be set in order to save public game state data");
    /// <summary>
    /// Here too the name text, "OtherUsersGameStateError", differs from the field name.
    /// </summary>
    public static readonly CindralErrorMessage GameStateOtherUsersServerError = new(13, "OtherUsersGameStateError", "Error when loading provided user id's game states from the server");
    public static readonly CindralErrorMessage DailyBonusServerError = new(14, "DailyBonusServerError", "Error processing the reward from daily bonus");
    public static readonly CindralErrorMessage DailyBonusLoadError = new(15, "DailyBonusLoadError", "Error loading the daily bonus page");
    public static readonly CindralErrorMessage SplashScreenLoadError = new(16, "SplashScreenLoadError", "Error loading the splash screen");
    public static readonly CindralErrorMessage ImageLoadFailedError = new(17, "ImageLoadFailedError", "Error loading image");
    public static readonly CindralErrorMessage RewardServerError = new(18, "RewardServerError", "");
    public static readonly CindralErrorMessage ConfigServerError = new(19, "ConfigServerError", "Error retrieving config");
    public static readonly CindralErrorMessage GameDataServerError = new(20, "GameDataServerError", "Error retrieving game data");
    public static readonly CindralErrorMessage GameStateServerError = new(21, "GameStateServerError", "Error communicating with the server for game state");
    public static readonly CindralErrorMessage PlayerDataServerError = new(23, "PlayerDataServerError", "Error retrieving player data from the server");
    public static readonly CindralErrorMessage ServerTimeRequestError = new(24, "ServerTimeRequestError", "Error retrieving server time");
    public static readonly CindralErrorMessage GachaNotFound = new(29, "GachaNotFound", "Gacha does not exist!");
    public static readonly CindralErrorMessage GachaOperation = new(30, "GachaOperation", "Error opening gacha!");
    public static readonly CindralErrorMessage NotEnoughGachaBoxes = new(31, "NotEnoughGachaBoxes", "Not enough gacha boxes in the inventory!");
    /// <summary>
    /// For this entry and the next, the name text is not the field name letter for letter; code
    /// that compares names must use the string as written.
    /// </summary>
    public static readonly CindralErrorMessage InvalidCindralTokenError = new(32, "InvalidVostrelTokenError", "Vostrel Token is invalid! Please login again!");
    public static readonly CindralErrorMessage RequiresLoginError = new(33, "RequriesLoginError", "Event requires user login!");
    public static readonly CindralErrorMessage InvalidSocialTokenError = new(34, "InvalidSocialTokenError", "The provided social token could not be verified with the backend");
    public static readonly CindralErrorMessage UserAlreadyLinkedError = new(35, "UserAlreadyLinkedError", "User already has a social provider account");
    public static readonly CindralErrorMessage SocialIdAlreadyLinkedError = new(36, "SocialIdAlreadyLinkedError", "The social id is already linked to another user!");
    public static readonly CindralErrorMessage SocialLoginServerError = new(37, "SocialLoginServerError", "Error communicating with the server!");
    public static readonly CindralErrorMessage UserDataServerError = new(38, "UserDataServerError", "Error retrieving user data from server (gameState and playerData)!");
    /// <summary>
    /// The three reset errors differ in id, name and the kind of data mentioned, so the id or name
    /// tells them apart more reliably than the message.
    /// </summary>
    public static readonly CindralErrorMessage ConfigResetError = new(39, "ConfigResetError", "Error while resetting game config. This may be caused by loss of internet connection.");
    public static readonly CindralErrorMessage GameDataResetError = new(40, "GameDataResetError", "Error while resetting game data. This may be caused by loss of internet connection.");
    public static readonly CindralErrorMessage UserDataResetError = new(41, "UserDataResetError", "Error while resetting user data. This may be caused by loss of internet connection.");
    public static readonly CindralErrorMessage TieredEventShowProgressError = new(42, "TieredEventShowProgressError", "Unable to show tiered event progress.");
    public static readonly CindralErrorMessage TieredEventUpdateProgressError = new(43, "TieredEventUpdateProgressError", "Unable to update the tiered event progress.");
    public static readonly CindralErrorMessage TieredEventClaimTierError = new(44, "TieredEventClaimTierError", "Unable to claim the tier reward.");
    public static readonly CindralErrorMessage UniqueItemAdd = new(45, "UniqueItemAdd", "Unable to add unique item to inventory because an item with the same unique id is present. Use Update or Remove methods first before trying again.");
    public static readonly CindralErrorMessage MissionConfigurationServerError = new(46, "MissionConfigurationServerError", "Error retrieving mission configuration.");
    public static readonly CindralErrorMessage ContainerOperation = new(47, "ContainerOperation", "Error updating container progress information!");
    public static readonly CindralErrorMessage MissionOperation = new(48, "MissionOperation", "Error updating mission progress information.");
    public static readonly CindralErrorMessage TransactionOperation = new(49, "TransactionOperation", "Error performing transaction.");
    /// <summary>
    /// Its message is the bare prefix, which reads as a full sentence only once SetOperationError
    /// has added the operation.
    /// </summary>
    public static readonly CindralErrorMessage OperationTooFrequent = new(100, "OperationTooFrequent", OperationTooFrequentPrefix);
}
