using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Platform;
using Game.Core.Constants;
using Game.Core.Scenes;
using Game.Core.Singletons;
using Game.Data.Rewards;
using Game.Progression.Rewards;
using Game.Sdk;
using Game.Sdk.Json;

namespace Game.Services.Push;

/// <summary>
/// Grants the pending push-notification rewards through the reward manager, one at a time while the menu is
/// up and no reward is showing; the amount is looked up by currency id. On the desktop the SDK's messages
/// arrive from the file <see cref="InboxFile"/> in the data folder (checked once a second) or from the debug
/// console's "push" command.
/// </summary>
public sealed class PushRewardGranter : Singleton<PushRewardGranter>
{
    public const string InboxFile = "push_rewards.json";
    public const string ConsoleCommand = "push";
    public const string Location = "PushNotification";
    public const int GoldCurrencyId = 1;
    public const int DiamondsCurrencyId = 2;

    /// <summary>What one push reward pays, by currency id.</summary>
    public static DataReward? RewardFor(int currencyId) => currencyId switch
    {
        GoldCurrencyId => new DataReward(RewardTypes.Gold, 500),
        DiamondsCurrencyId => new DataReward(RewardTypes.Diamond, 10),
        _ => null,
    };

    /// <summary>When a reward may be granted; by default while the menu is the active scene.</summary>
    public Func<bool> canGrant = () => QPSceneManager.IsActiveScene(KZConstants.C_SCENE_MAINMENU);

    private float inboxCheckIn;
    [NotCopied] private VostrelPushNotifications? heldNotifications;
    private DebugConsole? attachedConsole;
    // The inbox path of the data folder it was made for (checked once a second, made again only when the folder changes).
    private string? inboxRoot, inboxPath;

    protected override void OnStarted()
    {
        _ = VostrelPushNotifications.Instance;
        AttachConsole();
    }

    protected override void OnFrame()
    {
        if ((inboxCheckIn -= Time.UnscaledDeltaTime) <= 0f)
        {
            inboxCheckIn = 1f;
            AttachConsole();
            ReadInbox();
        }
        // Nothing pending (nearly every frame): the grant's conditions are not asked.
        if (VostrelPushNotifications.HeldIfExists(ref heldNotifications) is not { HasPendingReward: true } notifications) return;
        if (!RewardManager.Exists || RewardManager.IsShowingRewards || !canGrant()) return;
        if (notifications.PopReward() is not { } key) return;
        Grant(key);
    }

    private static void Grant(string key)
    {
        var reward = int.TryParse(key.AsSpan(VostrelPushNotifications.KeyPrefix.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? RewardFor(id) : null;
        if (reward == null)
        {
            Log.Warning("PushRewardGranter: no reward for " + key + "; nothing granted");
            return;
        }
        Log.Info("PushRewardGranter: granting " + key);
        RewardManager.Reward(RewardSource.FreeReward, reward, Location);
    }

    /// <summary>Delivers the inbox's messages (one object or a list) as the SDK's "OnResponseReceived", then removes the file.</summary>
    public void ReadInbox()
    {
        var root = DataFolder.Root;
        if (!ReferenceEquals(root, inboxRoot) || inboxPath == null)
        {
            inboxRoot = root;
            inboxPath = Path.Combine(root, InboxFile);
        }
        var path = inboxPath;
        if (!File.Exists(path)) return;
        var facade = Cindral.FindMonoInstance();
        if (facade == null) return;
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(File.ReadAllText(path));
            File.Delete(path);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"PushRewardGranter: unreadable {InboxFile}, removed: {e.Message}");
            TryDelete(path);
            return;
        }
        var messages = node is JsonArray list ? list.ToArray() : new[] { node };
        foreach (var message in messages)
        {
            if (message is not JsonObject) Log.Error($"PushRewardGranter: a message of {InboxFile} is not an object");
            else Deliver(facade, JsonHelper.Print(message));
        }
    }

    private static void Deliver(Cindral facade, string json)
    {
        try
        {
            facade.OnResponseReceived(json);
        }
        catch (Exception e) when (e is JsonException or CindralJsonException)
        {
            Log.Error("PushRewardGranter: unreadable push message: " + e.Message);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A push message with a currency reward, as the SDK's native side sends it.</summary>
    public static string Message(int currencyId, int amount, string name = "Console push")
    {
        var json = new StringBuilder("{\"name\":");
        JsonHelper.AppendText(json, name);
        json.Append(",\"type\":\"notificationreward\",\"action\":\"reward\",\"message\":\"A gift for you\",\"data\":{\"eventData\":{\"currencyName\":");
        JsonHelper.AppendText(json, currencyId == DiamondsCurrencyId ? "diamonds" : "gold");
        json.Append(",\"currencyId\":").Append(currencyId.ToString(CultureInfo.InvariantCulture))
            .Append(",\"reward\":").Append(amount.ToString(CultureInfo.InvariantCulture)).Append("}}}");
        return json.ToString();
    }

    private void AttachConsole()
    {
        var console = DebugConsole.Instance;
        if (console == null || console == attachedConsole) return;
        attachedConsole = console;
        console.Register(ConsoleCommand, "push rewards: push (pending), push <currency id> [amount] (a push message arrives; 1 gold, 2 diamonds)", RunCommand);
    }

    public string RunCommand(string[] args)
    {
        var push = VostrelPushNotifications.Instance;
        if (push == null) return "no push service";
        if (args.Length == 0)
            return "pending: " + (push.notificationRewardsCache.Count == 0 ? "none" : string.Join(", ", push.notificationRewardsCache))
                + "; handed out: " + (push.poppedRewardsCache.Count == 0 ? "none" : string.Join(", ", push.poppedRewardsCache));
        if (!int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) return "push <currency id> [amount]";
        int amount = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int a) ? a : 0;
        var facade = Cindral.FindMonoInstance();
        if (facade == null) return "no SDK facade in the scene";
        facade.OnResponseReceived(Message(id, amount));
        return "push message for currency " + id.ToString(CultureInfo.InvariantCulture) + " delivered";
    }
}
