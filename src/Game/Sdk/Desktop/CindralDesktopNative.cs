using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Platform;
using Game.Sdk.Json;
using Game.Sdk.Native;
using Game.Sdk.Records;

namespace Game.Sdk.Desktop;

/// <summary>How the stand-in answers: as a working device, with the error answers of each feature, or not at all.</summary>
public enum CindralNativeMode { Normal = 0, Errors = 1, Silent = 2 }

/// <summary>
/// The desktop stand-in for the SDK's native side. It takes each call-out by its native method name and
/// boxed arguments (checking their kinds as a native method would), answers synchronously where the
/// operation has a result, and sends the callback messages a device sends, which the facade delivers on a
/// later frame. It keeps what a device keeps (consent answers, ids, registration, wallet and inventory, the
/// analytics events and crash reports it received) in files under the data folder's "CindralNative", and
/// lists its recent call-outs and events in the debug console ("sdk").
/// </summary>
public sealed partial class CindralDesktopNative : ICindralNative, IDisposable
{
    public const string FolderName = "CindralNative";
    public const string StateFile = "state.json";
    public const string EventsFile = "events.json";
    public const string CrashesFile = "crashes.json";
    public const int MaxCalls = 200;
    public const int MaxEvents = 500;
    public const int MaxCrashes = 100;
    public const string Network = "desktop";

    private readonly object gate = new();
    private readonly CindralMessageQueue messages;
    private readonly string? folder;
    private string? remoteConfigPath;
    private readonly Dictionary<string, Func<NativeArgs, string?>> operations;
    // The call log, a ring made whole up front: call n (counted from the start) is in slot n % MaxCalls; those
    // before callsFrom were cleared.
    private readonly NativeCall[] calls = new NativeCall[MaxCalls];
    private long callsMade, callsFrom;
    private readonly List<NativeEvent> events;
    private readonly List<NativeCrash> crashes;
    private readonly Dictionary<string, RemoteDefault> remoteConfigDefaults = new(StringComparer.Ordinal);
    private NativeState state;
    private bool stateDirty, eventsDirty;
    // Set by the frame-rate report, which is written with the next change or at the end: a lost sample costs nothing.
    private bool stateBehind;

    /// <summary>Makes the stand-in over the current data folder; without an engine world it keeps nothing on disk.</summary>
    public CindralDesktopNative(CindralMessageQueue messages)
    {
        this.messages = messages;
        folder = World.HasCurrent ? Path.Combine(DataFolder.Root, FolderName) : null;
        state = Read<NativeState>(StateFile) ?? new NativeState();
        events = Read<List<NativeEvent>>(EventsFile) ?? new List<NativeEvent>();
        crashes = Read<List<NativeCrash>>(CrashesFile) ?? new List<NativeCrash>();
        operations = CreateOperations();
        AddFeatureOperations(operations);
    }

    /// <summary>How the stand-in answers; <see cref="CindralNativeMode.Normal"/> unless switched (console "sdk mode", tests).</summary>
    public CindralNativeMode Mode { get; set; }

    /// <summary>The folder the stand-in keeps its files in, or null when it keeps nothing on disk.</summary>
    public string? Folder => folder;

    public NativeState State
    {
        get { lock (gate) return state; }
    }

    /// <summary>The most recent call-outs, oldest first.</summary>
    public IReadOnlyList<NativeCall> RecentCalls
    {
        get
        {
            lock (gate)
            {
                MakeEventRecords();
                long first = Math.Max(callsFrom, callsMade - MaxCalls);
                var recent = new NativeCall[callsMade - first];
                for (long n = first; n < callsMade; n++) recent[n - first] = calls[n % MaxCalls];
                return recent;
            }
        }
    }

    /// <summary>Logs a call-out (under the gate); its number in the log.</summary>
    private long LogCall(NativeCall call)
    {
        long n = callsMade++;
        calls[n % MaxCalls] = call;
        return n;
    }

    /// <summary>The analytics events received (the newest <see cref="MaxEvents"/>), oldest first.</summary>
    public IReadOnlyList<NativeEvent> Events
    {
        get
        {
            lock (gate)
            {
                MakeEventRecords();
                return events.ToArray();
            }
        }
    }

    public IReadOnlyList<NativeCrash> Crashes
    {
        get { lock (gate) return crashes.ToArray(); }
    }

    /// <summary>The names of the native methods the stand-in knows.</summary>
    public IReadOnlyCollection<string> Methods => operations.Keys;

    public string? Call(string method, object?[] args)
    {
        Func<NativeArgs, string?>? operation;
        lock (gate)
        {
            LogCall(new NativeCall(Time.FrameCount, method, Recorded(method, args)));
            operations.TryGetValue(method, out operation);
        }
        if (operation == null)
        {
            Log.Warning($"CindralDesktopNative::Call no stand-in for \"{method}\"");
            return null;
        }
        var result = operation(new NativeArgs(method, args));
        return Mode == CindralNativeMode.Normal ? result : null;
    }

    /// <summary>
    /// A call with one number. The frame-rate report (every few seconds, also on an idle screen) is logged and
    /// taken without boxing; any other method goes as a one-argument call.
    /// </summary>
    public string? Call(string method, double value)
    {
        if (method != "recordFPSValue") return Call(method, new object?[] { value });
        lock (gate)
        {
            LogCall(new NativeCall(Time.FrameCount, method, value));
            RecordFps(value);
        }
        return null;
    }

    /// <summary>
    /// A keyed read. The remote-config reads (a race's finish makes some) are logged and answered without an
    /// argument array; any other method goes as a call of the two texts.
    /// </summary>
    public string? Read(string method, string key, string? namespaceValue)
    {
        RemoteConfigRead? read = method switch
        {
            "getBooleanFirebaseRemoteConfig" => RemoteConfigRead.Boolean,
            "getDoubleFirebaseRemoteConfig" => RemoteConfigRead.Double,
            "getLongFirebaseRemoteConfig" => RemoteConfigRead.Long,
            "getStringFirebaseRemoteConfig" => RemoteConfigRead.String,
            _ => null,
        };
        if (read == null) return Call(method, new object?[] { key, namespaceValue });
        lock (gate) LogCall(new NativeCall(Time.FrameCount, method, key, namespaceValue));
        var result = RemoteConfig(key, read.Value);
        return Mode == CindralNativeMode.Normal ? result : null;
    }

    // Changed without a closure, and not written for itself: the state goes out with the next change or at the end.
    private void RecordFps(double value)
    {
        state.lastFps = value;
        state.fpsReports++;
        stateBehind = true;
    }

    /// <summary>
    /// The arguments as the call log keeps them: the call's own array (a caller hands each call a new one),
    /// copied only for a log-in, whose social token never enters the log.
    /// </summary>
    private static object?[] Recorded(string method, object?[] args)
    {
        if (method != "userLogin" || args.Length <= 2 || args[2] == null) return args;
        var copy = (object?[])args.Clone();
        copy[2] = "<redacted>";
        return copy;
    }

    // ---- answers -----------------------------------------------------------------------------------------

    /// <summary>Sends the normal answer, or in error mode the error answer (none when null); nothing when silent.</summary>
    private void Answer(string method, string? payload, string? errorMethod = null, string? errorPayload = null)
    {
        switch (Mode)
        {
            case CindralNativeMode.Normal: messages.Send(method, payload); break;
            case CindralNativeMode.Errors when errorMethod != null: messages.Send(errorMethod, errorPayload); break;
        }
    }

    private static string Error(CindralErrorMessage error) => error.ToJson();

    private static string Word(bool value) => value ? "true" : "false";

    private void Change(Action<NativeState> change)
    {
        lock (gate)
        {
            change(state);
            stateDirty = true;
        }
    }

    private Dictionary<string, Func<NativeArgs, string?>> CreateOperations() => new(StringComparer.Ordinal)
    {
        ["setPluginInformation"] = a =>
        {
            a.Expect(2, 2);
            var (name, version) = (a.Text(0) ?? "", a.Text(1) ?? "");
            Change(s => { s.pluginName = name; s.pluginVersion = version; });
            return null;
        },
        ["setApplicationPackageName"] = a =>
        {
            var name = a.Expect(1, 1).Text(0) ?? "";
            Change(s => s.packageName = name);
            return null;
        },
        ["checkAgeGate"] = a =>
        {
            a.Expect(2, 2);
            a.Bool(0);
            a.Int(1);
            var s = State;
            Answer("AgeGateStatus", AgeGateHelper.GetAgeGateInfo(s.ageGatePassed, s.ageGateAge, s.ageGateAge == AgeGateHelper.Range16Plus),
                "AgeGateStatus", AgeGateHelper.GetAgeGateInfo(false, AgeGateHelper.Range0To12, false));
            return null;
        },
        ["checkPrivacyPolicy"] = a =>
        {
            a.Expect(0, 0);
            Change(s => s.privacyAsked = true);
            Answer("PrivacyPolicyStatus", Word(State.privacyAccepted), "PrivacyPolicyStatus", "false");
            return null;
        },
        ["init"] = a =>
        {
            a.Expect(2, 3);
            bool withPrivacy = a.Bool(0), coppa = a.Bool(1);
            if (a.Count == 3) ReadObject(a.Text(2), "init");
            Change(s => { s.initCount++; s.initWithPrivacyPolicy = withPrivacy; s.initCoppa = coppa; });
            Answer("InitializationCompleted", "success", "ConfigError", Error(CindralErrorMessage.ConfigServerError));
            Answer("AdsInitialized", null);
            return null;
        },
        ["registerDevice"] = a =>
        {
            var store = a.Expect(1, 1).Text(0);
            if (store is not ("GooglePlay" or "Amazon")) throw new ArgumentException($"registerDevice: unknown store \"{store}\"");
            Change(s => { s.registeredStore = store; s.registrations++; });
            return null;
        },
        ["showPrivacyPolicySettings"] = a => { a.Expect(0, 0); return null; },
        ["showAppSettings"] = a => { a.Expect(0, 0); return null; },
        ["savePrivValue"] = a =>
        {
            int value = a.Expect(1, 1).Int(0);
            Change(s => s.privValue = value);
            return null;
        },
        ["getPrivValue"] = a => { a.Expect(0, 0); return State.privValue.ToString(CultureInfo.InvariantCulture); },
        ["getConfigAll"] = a =>
        {
            bool withSdk = a.Expect(1, 1).Bool(0);
            return withSdk ? SdkConfig : "{}";
        },
        ["requestRewardVideo"] = a =>
        {
            a.Expect(2, 2);
            a.Text(0);
            a.Text(1);
            Answer("AdAvailable", "rewardVideo", "AdNotAvailable", "rewardVideo");
            return null;
        },
        ["playVideo"] = a =>
        {
            a.Expect(2, 2);
            a.Text(0);
            a.Text(1);
            PlayAd(EnumAdType.RewardVideo);
            return null;
        },
        ["requestBannerAd"] = a =>
        {
            a.Expect(2, 2);
            if (!Enum.TryParse<CindralImplementationBase.BannerPosition>(a.Text(0), out _) || !Enum.TryParse<CindralImplementationBase.BannerAdSize>(a.Text(1), out _))
                throw new ArgumentException($"requestBannerAd: unknown position or size \"{a.Text(0)}\", \"{a.Text(1)}\"");
            Answer("AdAvailable", "banner", "AdNotAvailable", "banner");
            return null;
        },
        ["showBannerAd"] = a => { a.Expect(0, 0); Change(s => s.bannerShown = true); return null; },
        ["hideBannerAd"] = a => { a.Expect(0, 0); Change(s => s.bannerShown = false); return null; },
        ["getCindralUserId"] = a =>
        {
            a.Expect(0, 0);
            lock (gate)
            {
                if (state.userId.Length == 0)
                {
                    state.userId = "desktop-" + Guid.NewGuid().ToString("N");
                    stateDirty = true;
                }
                return state.userId;
            }
        },
        ["getDeviceId"] = a => { a.Expect(0, 0); return AppInfo.DeviceId; },
        ["requestSplashScreen"] = a =>
        {
            RequestSplashScreen(a.Expect(1, 1).Text(0) ?? "");
            return null;
        },
        ["requestFirebaseRemoteConfig"] = a =>
        {
            a.Expect(1, 1).Long(0);
            Answer("FirebaseRemoteConfigUpdated", null, "ConfigError", Error(CindralErrorMessage.ConfigServerError));
            return null;
        },
        ["setFirebaseRemoteConfigDefaults"] = a =>
        {
            var defaults = ReadObject(a.Expect(1, 1).Text(0), "setFirebaseRemoteConfigDefaults");
            lock (gate)
                foreach (var (key, value) in defaults) remoteConfigDefaults[key] = new RemoteDefault(value?.DeepClone());
            return null;
        },
        ["getBooleanFirebaseRemoteConfig"] = a => RemoteConfig(a, RemoteConfigRead.Boolean),
        ["getDoubleFirebaseRemoteConfig"] = a => RemoteConfig(a, RemoteConfigRead.Double),
        ["getLongFirebaseRemoteConfig"] = a => RemoteConfig(a, RemoteConfigRead.Long),
        ["getStringFirebaseRemoteConfig"] = a => RemoteConfig(a, RemoteConfigRead.String),
        ["trackEvent"] = a =>
        {
            a.Expect(2, 2);
            var name = a.Text(0) ?? throw new ArgumentException("trackEvent: no event name");
            var parameters = a.Text(1);
            // A wallet batch also keeps its balances, as the platform's wallet would.
            if (parameters != null) ReadEventParameters(parameters, walletBatch: name == "updatePlayerData");
            lock (gate) KeepEvent(name, parameters, default, NoCall);
            return null;
        },
        ["recordCustomException"] = a =>
        {
            a.Expect(3, 3);
            var frames = a.Text(2) ?? "[]";
            if (JsonNode.Parse(frames) is not JsonArray) throw new ArgumentException("recordCustomException: the frames are no JSON array");
            var crash = new NativeCrash { time = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), name = a.Text(0) ?? "", reason = a.Text(1) ?? "", frames = frames };
            lock (gate)
            {
                crashes.Add(crash);
                if (crashes.Count > MaxCrashes) crashes.RemoveRange(0, crashes.Count - MaxCrashes);
                Write(CrashesFile, crashes);
            }
            return null;
        },
        ["recordFPSValue"] = a =>
        {
            double value = a.Expect(1, 1).Double(0);
            lock (gate) RecordFps(value);
            return null;
        },
    };

    private static JsonObject ReadObject(string? json, string method)
    {
        try
        {
            return JsonNode.Parse(json ?? "") as JsonObject ?? throw new ArgumentException($"{method}: the argument is no JSON object");
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"{method}: the argument is no JSON: {e.Message}");
        }
    }

    private enum RemoteConfigRead { Boolean, Double, Long, String }

    /// <summary>A default the game set, with its answer to each kind of read, made at the first such read.</summary>
    private sealed class RemoteDefault(JsonNode? node)
    {
        public readonly JsonNode? Node = node;
        public readonly string?[] Answers = new string?[4];
    }

    /// <summary>
    /// A remote-config value: the overrides file first, then the defaults the game set; null for an unknown key.
    /// A default's answer is kept until the defaults are set again, so that reading one again makes no new text.
    /// </summary>
    private string? RemoteConfig(NativeArgs a, RemoteConfigRead read)
    {
        var key = a.Expect(2, 2).Text(0) ?? "";
        a.Text(1);
        return RemoteConfig(key, read);
    }

    private string? RemoteConfig(string key, RemoteConfigRead read)
    {
        JsonNode? node = ReadRemoteConfigOverrides()?[key];
        if (node != null) return RemoteAnswer(node, read);
        lock (gate)
        {
            if (!remoteConfigDefaults.TryGetValue(key, out var kept)) return null;
            return kept.Answers[(int)read] ??= RemoteAnswer(kept.Node, read);
        }
    }

    private static string? RemoteAnswer(JsonNode? node, RemoteConfigRead read)
    {
        if (node is not JsonValue value) return node?.ToJsonString();
        return read switch
        {
            RemoteConfigRead.Boolean when value.GetValueKind() is JsonValueKind.True or JsonValueKind.False => Word(value.GetValue<bool>()),
            RemoteConfigRead.Double when value.GetValueKind() == JsonValueKind.Number => value.GetValue<double>().ToString("R", CultureInfo.InvariantCulture),
            RemoteConfigRead.Long when value.GetValueKind() == JsonValueKind.Number => value.GetValue<long>().ToString(CultureInfo.InvariantCulture),
            _ => value.ToString(),
        };
    }

    /// <summary>The overrides file as an object of key and value; null (defaults) without one, or when it cannot be read, which is then kept aside.</summary>
    private JsonObject? ReadRemoteConfigOverrides()
    {
        if (folder == null) return null;
        // Made once: every remote-config read (a race's finish reads some) looks for the file.
        var path = remoteConfigPath ??= Path.Combine(folder, RemoteConfigFile);
        if (!File.Exists(path)) return null;
        try
        {
            var text = File.ReadAllText(path);
            // The node reader takes a repeated key and throws only when the key is read: the document refuses it at once.
            using (JsonDocument.Parse(text, StrictDocument)) { }
            return JsonNode.Parse(text, documentOptions: StrictDocument) as JsonObject
                ?? throw new JsonException("the file holds no JSON object");
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            Log.Error($"CindralDesktopNative::RemoteConfig unreadable {RemoteConfigFile} ({e.Message}); it was kept as {KeepAside(path)} and defaults are used");
            return null;
        }
    }

    private static readonly JsonDocumentOptions StrictDocument = new() { MaxDepth = 64, AllowDuplicateProperties = false };

    public const string RemoteConfigFile = "remoteconfig.json";

    /// <summary>The platform's SDK configuration as the device holds it: the age gate's texts per language and the consent screen's.</summary>
    public const string SdkConfig = "{\"androidSdkConfig\":{\"vostrel\":{\"ageGates\":["
        + "{\"locale\":\"en\",\"question\":\"How old are you?\",\"description\":\"We ask so that we can show you what suits your age. Your answer stays on this device.\",\"rejectMessage\":\"Sorry! You need to be at least # years old to play.\"},"
        + "{\"locale\":\"de\",\"question\":\"Wie alt bist du?\",\"description\":\"Wir fragen, damit wir dir zeigen, was zu deinem Alter passt. Deine Antwort bleibt auf diesem Gerät.\",\"rejectMessage\":\"Leider musst du mindestens # Jahre alt sein, um zu spielen.\"},"
        + "{\"locale\":\"fr\",\"question\":\"Quel âge as-tu ?\",\"description\":\"Nous le demandons pour te montrer ce qui convient à ton âge. Ta réponse reste sur cet appareil.\",\"rejectMessage\":\"Désolé ! Tu dois avoir au moins # ans pour jouer.\"},"
        + "{\"locale\":\"es\",\"question\":\"¿Cuántos años tienes?\",\"description\":\"Lo preguntamos para mostrarte lo adecuado para tu edad. Tu respuesta se queda en este dispositivo.\",\"rejectMessage\":\"¡Lo sentimos! Debes tener al menos # años para jugar.\"},"
        + "{\"locale\":\"pt\",\"question\":\"Quantos anos você tem?\",\"description\":\"Perguntamos para mostrar o que combina com a sua idade. A sua resposta fica neste aparelho.\",\"rejectMessage\":\"Desculpe! Você precisa ter pelo menos # anos para jogar.\"}"
        + "],\"privacyPolicies\":" + PrivacyPolicies + "}}}";

    /// <summary>The consent screen's texts (English; the screen falls back to them for every language).</summary>
    private const string PrivacyPolicies = "[{\"locale\":\"en\",\"main\":{\"accept\":\"Accept\",\"rejectAll\":\"Reject all\",\"settings\":\"Settings\",\"description\":\"We and our partners use data from this device to keep the game running, to understand how it is played and, with your consent, to show you personalised content and ads. You can change your choice at any time in the game's settings.\",\"topText\":\"Your privacy matters to us\",\"provideGame\":\"We use data to provide the game.\",\"understandHow\":\"We use data to understand how the game is played.\",\"personalizedContent\":\"With your consent we personalise content and ads.\",\"acceptConsent\":\"Accept to give your consent.\",\"note\":\"You can change this in the settings.\",\"privacyPolicy\":\"Privacy policy\"},\"settings\":{\"privacyPolicyUrl\":\"https://www.kelvanzorra.com/privacy-policy\",\"save\":\"Save\",\"rejectAll\":\"Reject all\",\"title\":\"Privacy settings\",\"personalisedContent\":\"Personalised content\",\"personalisedAds\":\"Personalised ads\",\"rememberSettings\":\"Your choice is remembered on this device.\",\"understandHow\":\"Analytics help us understand how the game is played and make it better.\",\"socialMedia\":\"Sharing features may pass data to the social networks you use.\",\"description\":\"Choose what you allow. The game's core functions always work, whatever you choose.\",\"learnMore\":\"Learn more\",\"learnMoreUrl\":\"https://www.kelvanzorra.com/privacy-policy#partners\",\"partners\":[{\"name\":\"Analytics partner\",\"url\":\"https://www.kelvanzorra.com/partners/analytics\"},{\"name\":\"Advertising partner\",\"url\":\"https://www.kelvanzorra.com/partners/ads\"},{\"name\":\"Crash reporting\",\"url\":\"https://www.kelvanzorra.com/partners/crashes\"}],\"coreFunctionalitiesTitle\":\"Core functions\",\"coreFunctionalities\":\"Needed to run the game.\",\"analyticsTitle\":\"Analytics\",\"analytics\":\"Helps us improve the game.\",\"personalisedContentTitle\":\"Personalised content\",\"personalContent\":\"Content chosen for you.\",\"noteConsent\":\"You can withdraw your consent at any time.\",\"personalData\":\"We never sell your personal data.\",\"privacyPolicy\":\"Privacy policy\"},\"info\":{\"description\":\"Your privacy settings are saved. They take effect the next time the game starts.\",\"ok\":\"OK\"},\"ads\":{\"title\":\"Ads settings\",\"personalisedAds\":\"Personalised ads\",\"description\":\"Choose whether ads may be chosen for you.\",\"save\":\"Save\"}},{\"locale\":\"de\",\"main\":{\"accept\":\"Akzeptieren\",\"rejectAll\":\"Alle ablehnen\",\"settings\":\"Einstellungen\",\"description\":\"Wir und unsere Partner nutzen Daten dieses Geräts, damit das Spiel läuft, um zu verstehen, wie es gespielt wird, und mit deiner Einwilligung, um dir personalisierte Inhalte und Werbung zu zeigen. Du kannst deine Wahl jederzeit in den Einstellungen des Spiels ändern.\",\"topText\":\"Deine Privatsphäre ist uns wichtig\",\"provideGame\":\"Wir nutzen Daten, um das Spiel bereitzustellen.\",\"understandHow\":\"Wir nutzen Daten, um zu verstehen, wie das Spiel gespielt wird.\",\"personalizedContent\":\"Mit deiner Einwilligung personalisieren wir Inhalte und Werbung.\",\"acceptConsent\":\"Akzeptiere, um deine Einwilligung zu geben.\",\"note\":\"Du kannst das in den Einstellungen ändern.\",\"privacyPolicy\":\"Datenschutzerklärung\"},\"settings\":{\"privacyPolicyUrl\":\"https://www.kelvanzorra.com/privacy-policy\",\"save\":\"Speichern\",\"rejectAll\":\"Alle ablehnen\",\"title\":\"Datenschutzeinstellungen\",\"personalisedContent\":\"Personalisierte Inhalte\",\"personalisedAds\":\"Personalisierte Werbung\",\"rememberSettings\":\"Deine Wahl wird auf diesem Gerät gespeichert.\",\"understandHow\":\"Analysen helfen uns zu verstehen, wie das Spiel gespielt wird, und es besser zu machen.\",\"socialMedia\":\"Teilen-Funktionen können Daten an die sozialen Netzwerke weitergeben, die du nutzt.\",\"description\":\"Wähle, was du erlaubst. Die Grundfunktionen des Spiels funktionieren immer, egal was du wählst.\",\"learnMore\":\"Mehr erfahren\",\"learnMoreUrl\":\"https://www.kelvanzorra.com/privacy-policy#partners\",\"partners\":[{\"name\":\"Analysepartner\",\"url\":\"https://www.kelvanzorra.com/partners/analytics\"},{\"name\":\"Werbepartner\",\"url\":\"https://www.kelvanzorra.com/partners/ads\"},{\"name\":\"Absturzberichte\",\"url\":\"https://www.kelvanzorra.com/partners/crashes\"}],\"coreFunctionalitiesTitle\":\"Grundfunktionen\",\"coreFunctionalities\":\"Nötig, damit das Spiel läuft.\",\"analyticsTitle\":\"Analysen\",\"analytics\":\"Hilft uns, das Spiel zu verbessern.\",\"personalisedContentTitle\":\"Personalisierte Inhalte\",\"personalContent\":\"Inhalte, die für dich ausgewählt werden.\",\"noteConsent\":\"Du kannst deine Einwilligung jederzeit widerrufen.\",\"personalData\":\"Wir verkaufen deine persönlichen Daten niemals.\",\"privacyPolicy\":\"Datenschutzerklärung\"},\"info\":{\"description\":\"Deine Datenschutzeinstellungen sind gespeichert. Sie gelten ab dem nächsten Start des Spiels.\",\"ok\":\"OK\"},\"ads\":{\"title\":\"Werbeeinstellungen\",\"personalisedAds\":\"Personalisierte Werbung\",\"description\":\"Wähle, ob Werbung für dich ausgewählt werden darf.\",\"save\":\"Speichern\"}}]";

    // ---- files -------------------------------------------------------------------------------------------

    /// <summary>
    /// Reads one of the device's files as the save is read: nulls and values of the wrong kind keep their
    /// defaults (each logged as a warning), a key repeated in one object refuses the file. A file that cannot be
    /// read is kept aside under a time-stamped name, with one logged error, and null is returned (defaults).
    /// </summary>
    private T? Read<T>(string name) where T : class
    {
        if (folder == null) return null;
        var path = Path.Combine(folder, name);
        if (!File.Exists(path)) return null;
        try
        {
            return JsonNullRepair.FromJson<T>(File.ReadAllText(path), $"CindralDesktopNative::Read {name}: ", JsonRepairRules.DeviceFile, NativeStateJson.Options);
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            Log.Error($"CindralDesktopNative::Read unreadable {name} ({e.Message}); it was kept as {KeepAside(path)} and defaults are used");
            return null;
        }
    }

    private static bool IsUnreadable(Exception e) =>
        e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException
            or ArgumentException or FormatException or OverflowException or InvalidCastException;

    /// <summary>Moves an unreadable file aside ("name.corrupt-time"), so that defaults replace it and nothing overwrites it; the new name.</summary>
    private static string KeepAside(string path)
    {
        if (DataFolder.KeepAside(path, out var error) is { } kept) return kept;
        Log.Error($"CindralDesktopNative::Read {Path.GetFileName(path)} could not be moved aside: {error}");
        return "(not moved)";
    }

    /// <summary>The text of the state or crash file written last, kept for the next write.</summary>
    private readonly MemoryStream writeBuffer = new();
    private readonly Dictionary<string, string> filePaths = new(StringComparer.Ordinal);
    // The events file's text and writer, kept for the next flush; the text has room for a session's events from the start.
    private readonly System.Buffers.ArrayBufferWriter<byte> eventsText = new(16 * 1024);
    private Utf8JsonWriter? eventsWriter;

    /// <summary>The path of a file of the device's folder, made once per file.</summary>
    private string PathOf(string name)
    {
        lock (filePaths)
        {
            if (!filePaths.TryGetValue(name, out var path)) filePaths[name] = path = Path.Combine(folder!, name);
            return path;
        }
    }

    /// <summary>Writes a file atomically; false (logged) when the disk refused it.</summary>
    private bool Write(string name, object value)
    {
        if (folder == null) return true;
        try
        {
            lock (writeBuffer)
            {
                writeBuffer.SetLength(0);
                NativeStateJson.WriteJson(writeBuffer, value);
                DataFolder.WriteAtomic(PathOf(name), new ReadOnlySpan<byte>(writeBuffer.GetBuffer(), 0, (int)writeBuffer.Length));
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"CindralDesktopNative: writing {name} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Writes what is left, unless the data folder has gone with its run (a finished test).</summary>
    public void Dispose()
    {
        if (folder != null && Directory.Exists(Path.GetDirectoryName(folder))) Flush(all: true);
    }
}
