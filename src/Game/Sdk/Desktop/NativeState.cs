namespace Game.Sdk.Desktop;

/// <summary>What the stand-in keeps as a device would: consent answers, ids, registration, wallet and inventory.</summary>
public sealed class NativeState
{
    /// <summary>The answer the native privacy dialog gives; asked once, then kept.</summary>
    public bool privacyAccepted = true;
    public bool privacyAsked;
    /// <summary>The saved privacy value (0 to 3; -1 never saved).</summary>
    public int privValue = -1;
    /// <summary>The age range the native age gate answers with ("0-12", "13-15" or "16+").</summary>
    public string ageGateAge = "16+";
    public bool ageGatePassed = true;
    public string userId = "";
    public string pluginName = "";
    public string pluginVersion = "";
    public string packageName = "";
    public int initCount;
    public bool initWithPrivacyPolicy;
    public bool initCoppa;
    public string registeredStore = "";
    public int registrations;
    public bool bannerShown;
    public double lastFps;
    public int fpsReports;
    public Dictionary<string, int> wallet = new();
    public Dictionary<string, int> inventory = new();
    public int adsWatched;
    public int adsClosed;
    public string adTestDevice = "";
    public string userProvider = "";
    public string customUserId = "";
    public string instanceId = "";
    public Dictionary<string, string> externalIds = new();
    public string? privateGameState;
    public string? publicGameState;
    public bool loggedIn;
    public string socialProvider = "";
    public string socialId = "";
    public bool pushEnabled = true;
    public string environment = "production";
}

/// <summary>One analytics event the stand-in received.</summary>
public sealed class NativeEvent
{
    public long time;
    public string name = "";
    public string? parameters;
}

/// <summary>One crash report the stand-in received.</summary>
public sealed class NativeCrash
{
    public long time;
    public string name = "";
    public string reason = "";
    public string frames = "[]";
}

/// <summary>One call-out the stand-in received.</summary>
public readonly record struct NativeCall
{
    private readonly object?[]? args;
    private readonly double number;
    private readonly string? key, keyNamespace;

    public NativeCall(int Frame, string Method, object?[] Args)
    {
        this.Frame = Frame;
        this.Method = Method;
        args = Args;
    }

    /// <summary>A call with one number, kept unboxed until its arguments are read.</summary>
    public NativeCall(int frame, string method, double number)
    {
        Frame = frame;
        Method = method;
        this.number = number;
    }

    /// <summary>A read of a keyed value with its namespace, kept without an array until its arguments are read.</summary>
    public NativeCall(int frame, string method, string key, string? keyNamespace)
    {
        Frame = frame;
        Method = method;
        this.key = key;
        this.keyNamespace = keyNamespace;
    }

    public int Frame { get; }
    public string Method { get; }
    public object?[] Args => args ?? (key != null ? new object?[] { key, keyNamespace } : new object?[] { number });

    /// <summary>The same call with the arguments made later (those of an event whose text was lent).</summary>
    internal NativeCall WithArgs(object?[] made) => new(Frame, Method, made);

    public override string ToString() => $"[{Frame}] {Method}({NativeArgs.Describe(Args)})";
}
