using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Engine.Platform;

namespace Game.Sdk.Desktop;

/// <summary>How the stand-in store answers a purchase: by the player's choice on its panel, or forced.</summary>
public enum StorePurchaseAnswer { Ask = 0, Success = 1, Cancel = 2, Failure = 3 }

/// <summary>A product the store sells: its id and its price text.</summary>
public sealed record StoreProduct(string ProductId, string Title, string Price);

/// <summary>A paid purchase the game has not yet confirmed as granted.</summary>
public sealed class StoreTransaction
{
    public string transactionId = "";
    public string productId = "";
    public long purchasedAtTicks;
}

/// <summary>
/// The desktop stand-in for the platform's store: it sells the products it was given with their prices, asks
/// the player on a small confirmation panel (or answers as forced from the debug console, "store answer"),
/// and keeps each paid purchase in its file until the game finishes it, so that a purchase a quit interrupted
/// is delivered again on the next start. One purchase runs at a time. One per run (engine world).
/// </summary>
public sealed class DesktopStore
{
    public const string ConsoleCommand = "store";
    public const string FileName = "PlatformStore/transactions.json";

    private readonly Dictionary<string, StoreProduct> products = new(StringComparer.Ordinal);
    private readonly List<StoreTransaction> unfinished;
    private StorePurchasePanel? panel;
    private DebugConsole? attachedConsole;
    private int nextTransaction;

    private DesktopStore()
    {
        unfinished = Read();
        nextTransaction = unfinished.Count;
    }

    public static DesktopStore Instance => World.Current.Service(static _ => new DesktopStore());

    /// <summary>The answer every purchase gets; <see cref="StorePurchaseAnswer.Ask"/> shows the panel.</summary>
    public StorePurchaseAnswer ForcedAnswer { get; set; }

    /// <summary>Whether the confirmation offers "Decline card" (a test of a failed payment, switched by the console's "sdk decline-card").</summary>
    public bool ShowsDeclineButton { get; set; }

    public bool IsPurchasing => panel != null;

    /// <summary>The open confirmation panel, if any (tests press its buttons).</summary>
    public StorePurchasePanel? Panel => panel;

    public IReadOnlyCollection<StoreProduct> Products => products.Values;

    /// <summary>Paid purchases not yet finished, oldest first.</summary>
    public IReadOnlyList<StoreTransaction> Unfinished => unfinished;

    /// <summary>Sets what the store sells (replacing a product of the same id).</summary>
    public void AddProduct(StoreProduct product)
    {
        if (!string.IsNullOrEmpty(product.ProductId)) products[product.ProductId] = product;
    }

    public StoreProduct? GetProduct(string productId) => products.GetValueOrDefault(productId);

    /// <summary>
    /// The price the store console sets for a product of this game, written as the device writes amounts ("0.99 USD",
    /// "0,99 USD" on a German device; 0.99 USD for one it does not list).
    /// </summary>
    public static string PriceOf(string productId) => FormatPrice(Prices.TryGetValue(productId, out var price) ? price : 0.99m);

    /// <summary>An amount of the store's currency as the device writes it.</summary>
    public static string FormatPrice(decimal amount) =>
        amount.ToString("0.00", CultureInfo.GetCultureInfo(DeviceLanguage.IsGerman ? "de-DE" : "en-US")) + " " + Currency;

    /// <summary>The currency of the store console's prices.</summary>
    public const string Currency = "USD";

    /// <summary>The store console's price list of this game's products (USD): a bigger bundle costs less per diamond.</summary>
    public static IReadOnlyDictionary<string, decimal> PriceList => Prices;

    private static readonly Dictionary<string, decimal> Prices = new(StringComparer.Ordinal)
    {
        ["com.kelvanzorra.bz.diamonds.60"] = 0.99m,
        ["com.kelvanzorra.bz.diamonds.150"] = 1.99m,
        ["com.kelvanzorra.bz.diamonds.400"] = 4.99m,
        ["com.kelvanzorra.bz.diamonds.1000"] = 9.99m,
        ["com.kelvanzorra.bz.diamonds.250"] = 3.29m,
        ["com.kelvanzorra.bz.diamonds.250.limited"] = 2.49m,
        ["com.kelvanzorra.bz.pack.neon"] = 9.99m,
        ["com.kelvanzorra.bz.pack.boys"] = 4.99m,
        ["com.kelvanzorra.bz.pack.boys.limited"] = 2.49m,
        ["com.kelvanzorra.bz.pack.girls"] = 4.99m,
        ["com.kelvanzorra.bz.pack.girls.limited"] = 2.49m,
        ["com.kelvanzorra.bz.pack.crew"] = 7.99m,
        ["com.kelvanzorra.bz.pack.everything"] = 29.99m,
        ["com.kelvanzorra.bz.pack.starter.boy"] = 1.99m,
        ["com.kelvanzorra.bz.pack.starter.girl"] = 1.99m,
        ["com.kelvanzorra.bz.pack.vehicles"] = 5.99m,
    };

    /// <summary>
    /// Buys a product: the answer comes once, on a later frame, with the paid transaction on success (kept
    /// until <see cref="Finish"/>), null otherwise. An unknown product or a second purchase fails at once.
    /// </summary>
    public void Purchase(string productId, Action<StorePurchaseAnswer, StoreTransaction?> done)
    {
        AttachConsole();
        if (panel != null)
        {
            Log.Warning("DesktopStore: a purchase is already running; \"" + productId + "\" fails");
            done(StorePurchaseAnswer.Failure, null);
            return;
        }
        if (GetProduct(productId) is not { } product)
        {
            Log.Error("DesktopStore: no product \"" + productId + "\" in the store");
            done(StorePurchaseAnswer.Failure, null);
            return;
        }
        panel = StorePurchasePanel.Open(product, ForcedAnswer, answer =>
        {
            panel = null;
            StoreTransaction? paid = null;
            if (answer == StorePurchaseAnswer.Success)
            {
                paid = new StoreTransaction
                {
                    transactionId = "desktop-" + Clock.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture) + "-" + (nextTransaction++).ToString(CultureInfo.InvariantCulture),
                    productId = productId,
                    purchasedAtTicks = Clock.UtcNow.Ticks,
                };
                unfinished.Add(paid);
                if (!Write())
                {
                    unfinished.Remove(paid);
                    Log.Error("DesktopStore: the purchase of \"" + productId + "\" could not be recorded; it fails");
                    paid = null;
                    answer = StorePurchaseAnswer.Failure;
                }
            }
            Log.Info("DesktopStore: purchase of \"" + productId + "\" answered " + answer);
            done(answer, paid);
        }, ShowsDeclineButton);
    }

    /// <summary>The game has granted the purchase: it is no longer delivered.</summary>
    public void Finish(string transactionId)
    {
        if (unfinished.RemoveAll(t => t.transactionId == transactionId) > 0) Write();
    }

    // ---- file ----

    private static string? PathOf() => World.HasCurrent ? Path.Combine(DataFolder.Root, FileName) : null;

    private static List<StoreTransaction> Read()
    {
        var path = PathOf();
        if (path == null || !File.Exists(path)) return new List<StoreTransaction>();
        try
        {
            return JsonSerializer.Deserialize<List<StoreTransaction>>(File.ReadAllText(path), Options) ?? new List<StoreTransaction>();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Error("DesktopStore: the transaction file is unreadable (" + e.Message + "); no purchase is pending");
            return new List<StoreTransaction>();
        }
    }

    private bool Write()
    {
        var path = PathOf();
        if (path == null) return true;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            DataFolder.WriteAtomic(path, JsonSerializer.SerializeToUtf8Bytes(unfinished, Options));
            return true;
        }
        catch (IOException e)
        {
            Log.Error("DesktopStore: could not write the transaction file: " + e.Message);
            return false;
        }
    }

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    // ---- console ----

    /// <summary>Registers the "store" command in the running world's debug console (once per console).</summary>
    public void AttachConsole()
    {
        var console = DebugConsole.Instance;
        if (console == null || console == attachedConsole) return;
        attachedConsole = console;
        console.Register(ConsoleCommand, "the platform store's stand-in: store answer ask|success|cancel|failure, store products, store pending", RunCommand);
    }

    public string RunCommand(string[] args)
    {
        var sub = args.Length > 0 ? args[0].ToLowerInvariant() : "";
        switch (sub)
        {
            case "answer":
                if (args.Length > 1)
                {
                    if (!Enum.TryParse<StorePurchaseAnswer>(args[1], true, out var answer) || !Enum.IsDefined(answer)) return "store answer ask|success|cancel|failure";
                    ForcedAnswer = answer;
                }
                return "purchases answer: " + ForcedAnswer.ToString().ToLowerInvariant();
            case "products":
                return products.Count == 0 ? "no products" : string.Join("\n", products.Values.Select(p => p.ProductId + " " + p.Price + " " + p.Title));
            case "pending":
                return unfinished.Count == 0 ? "no purchase pending" : string.Join("\n", unfinished.Select(t => t.transactionId + " " + t.productId));
            default:
                return "store answer ask|success|cancel|failure, store products, store pending";
        }
    }
}
