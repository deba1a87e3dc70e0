using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Game.UIKit.QPGUI;

/// <summary>The input platforms icons exist for.</summary>
public enum QPGUIIconPlatformTypes
{
    Default = 0,
    KeyboardMouse = 1,
    Xbox360 = 2,
    XboxOne = 3,
    PS4 = 4,
    PS4Japan = 5,
    SteamController = 6,
    Switch = 7,
    TVOS = 8,
    XboxOneSteeringWheel = 9,
    PS4SteeringWheel = 10,
    Generic1 = 11,
    Generic2 = 12,
    Generic3 = 13,
    Generic4 = 14,
    Generic5 = 15,
}

[Serializable]
public sealed class QPGUIIconPlatformSubData
{
    public QPGUIIconPlatformTypes platform;
    public Sprite? icon;
}

[Serializable]
public sealed class QPGUIIconPlatformIconData
{
    public string iconKey = "";
    public Sprite? defaultIcon;
    public List<QPGUIIconPlatformSubData> platformsData = new();
}

/// <summary>Icons by key: a default sprite and per-platform sprites.</summary>
public sealed class QPGUIIconPlatformData
{
    public List<QPGUIIconPlatformTypes> supportedPlatforms = new();
    public List<QPGUIIconPlatformIconData> iconsData = new();

    /// <summary>The first entry of the key (exact): its sprite for the platform, else its default; none without entry.</summary>
    public Sprite? GetIconSprite(string iconKey, QPGUIIconPlatformTypes platform)
    {
        var entry = iconsData.Find(e => e.iconKey == iconKey);
        if (entry == null) return null;
        if (platform == QPGUIIconPlatformTypes.Default) return entry.defaultIcon;
        var sub = entry.platformsData.Find(p => p.platform == platform);
        return sub != null ? sub.icon : entry.defaultIcon;
    }
}

/// <summary>
/// The world's icon lookup: the icon data and the current icon platform. A new world starts with none
/// (so every run and test begins uninitialised); views hide until it is initialised.
/// </summary>
public sealed class QPGUIIconPlatform
{
    public event Action<QPGUIIconPlatformTypes>? OnPlatformTypeUpdated;
    public QPGUIIconPlatformData? data;
    public bool IsReady { get; private set; }
    public QPGUIIconPlatformTypes CurrentPlatform { get; private set; } = QPGUIIconPlatformTypes.Default;

    /// <summary>The calling world's lookup when it has made one.</summary>
    private static QPGUIIconPlatform? Existing => World.CurrentOrNull is { } world ? world.GetService<QPGUIIconPlatform>() : null;

    /// <summary>The calling world's lookup, created empty on first access; outside any world an empty one that nothing keeps.</summary>
    public static QPGUIIconPlatform Instance => World.CurrentOrNull is { } world ? world.Service<QPGUIIconPlatform>() : new QPGUIIconPlatform();

    /// <summary>Stores the data and selects the platform (the first time, <c>Default</c> when it is not supported).</summary>
    public void Init(QPGUIIconPlatformData? iconData, QPGUIIconPlatformTypes targetPlatform)
    {
        if (iconData == null)
        {
            QPGUIDebug.LogError("QPGUIIconPlatform:Init: QPGUIIconPlatformData cannot be null!");
            return;
        }
        data = iconData;
        if (iconData.supportedPlatforms.Contains(targetPlatform))
        {
            IsReady = true;
            SetCurrentPlatform(targetPlatform);
        }
        else if (IsReady) SetCurrentPlatform(targetPlatform);
        else
        {
            IsReady = true;
            SetCurrentPlatform(QPGUIIconPlatformTypes.Default);
        }
    }

    public void SetCurrentPlatform(QPGUIIconPlatformTypes platform)
    {
        CurrentPlatform = platform;
        OnPlatformTypeUpdated?.Invoke(CurrentPlatform);
    }

    public static void UpdatePlatformType(QPGUIIconPlatformTypes platform)
    {
        if (Existing is { IsReady: true } instance) instance.SetCurrentPlatform(platform);
    }

    public static Sprite? GetIconSprite(string iconKey) =>
        Existing is { IsReady: true } instance ? GetIconSprite(iconKey, instance.CurrentPlatform) : null;

    public static Sprite? GetIconSprite(string iconKey, QPGUIIconPlatformTypes platform) =>
        Existing is { IsReady: true, data: { } data } ? data.GetIconSprite(iconKey, platform) : null;

    /// <summary>The icon platform of a runtime platform: desktops and editors use keyboard and mouse, phones the default.</summary>
    public static QPGUIIconPlatformTypes GetCurrentRuntimePlatform(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.Desktop or RuntimePlatform.Editor => QPGUIIconPlatformTypes.KeyboardMouse,
        _ => QPGUIIconPlatformTypes.Default,
    };

    /// <summary>The icon platform of the running program.</summary>
    public static QPGUIIconPlatformTypes GetCurrentRuntimePlatform() => GetCurrentRuntimePlatform(AppInfo.Platform);
}

/// <summary>Shows the icon of a key on the image of its object, following platform changes; hidden without one.</summary>
public sealed class QPGUIIconPlatformView : Component
{
    public string iconKey = "";
    /// <summary>Hide the view while the platform is keyboard and mouse.</summary>
    public bool hideForKeyboardMouse;
    public Image? iconImage;

    private Action<QPGUIIconPlatformTypes>? subscription;
    private QPGUIIconPlatform? subscribedTo;

    protected override void OnCreated() => iconImage = GetComponent<Image>();

    protected override void OnStarted()
    {
        subscribedTo = QPGUIIconPlatform.Instance;
        subscription = _ => UpdateTextureIcon();
        subscribedTo.OnPlatformTypeUpdated += subscription;
        UpdateTextureIcon();
    }

    protected override void OnDestroyed()
    {
        if (subscribedTo != null) subscribedTo.OnPlatformTypeUpdated -= subscription;
    }

    public void SetIconKey(string key)
    {
        iconKey = key;
        UpdateTextureIcon();
    }

    public void SetIconKey(string key, QPGUIIconPlatformTypes platform)
    {
        iconKey = key;
        UpdateTextureIcon(platform);
    }

    public void UpdateTextureIcon() => Show(QPGUIIconPlatform.GetIconSprite(iconKey));

    public void UpdateTextureIcon(QPGUIIconPlatformTypes platform) => Show(QPGUIIconPlatform.GetIconSprite(iconKey, platform));

    private void Show(Sprite? sprite)
    {
        if (iconImage != null) iconImage.Sprite = sprite;
        if (hideForKeyboardMouse && QPGUIIconPlatform.Instance.CurrentPlatform == QPGUIIconPlatformTypes.KeyboardMouse) Object.SetActive(false);
        else Object.SetActive(sprite != null);
    }
}
