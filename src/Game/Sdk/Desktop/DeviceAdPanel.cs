using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Sdk.Records;
using Color = Engine.Core.Color;

namespace Game.Sdk.Desktop;

/// <summary>
/// The device's own ad screen: a full-window overlay that plays a short ad on unscaled time with a progress
/// bar and a count-down, closable at any time by its close button or the back key. It ends watched when it
/// ran to the end, unwatched when it was closed before.
/// </summary>
public sealed class DeviceAdPanel : Component
{
    public const int SortingOrder = 30000;
    public const float RewardVideoSeconds = 5f;
    public const float InterstitialSeconds = 3f;

    private static readonly string[] Countdowns = Enumerable.Range(0, 11).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private Action<bool>? done;
    private Image? bar;
    private Text? countdown;
    private int shownSeconds = -1;

    public EnumAdType AdType { get; private set; }
    public float Duration { get; private set; }
    public float Elapsed { get; private set; }
    public bool Watched => Elapsed >= Duration;
    public bool IsOpen => done != null;

    /// <summary>The close button (tests press it).</summary>
    public Button? CloseButton { get; private set; }

    /// <summary>Opens the panel; <paramref name="finished"/> is called once, with whether the ad ran to its end.</summary>
    public static DeviceAdPanel Open(EnumAdType type, float duration, Action<bool> finished)
    {
        var root = new SceneObject("DeviceAdPanel");
        SceneObject.KeepAcrossLoads(root);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        var panel = root.AddComponent<DeviceAdPanel>();
        panel.AdType = type;
        panel.Duration = duration;
        panel.done = finished;
        panel.Build(root);
        AgeGateHelper.EnsureEventSystem(root);
        return panel;
    }

    private void Build(SceneObject root)
    {
        var backdrop = Child(root, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero);
        AddImage(backdrop, new Color(0.02f, 0.06f, 0.14f, 0.92f));

        var card = Child(backdrop, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(760, 430));
        AddImage(card, new Color(0.05f, 0.62f, 0.82f, 1f));
        var sky = Child(card, "Sky", new Vector2(0f, 0.45f), Vector2.One, Vector2.Zero);
        AddImage(sky, new Color(0.55f, 0.86f, 1f, 1f));
        var sun = Child(sky, "Sun", new Vector2(0.82f, 0.62f), new Vector2(0.82f, 0.62f), new Vector2(90, 90));
        AddImage(sun, new Color(1f, 0.84f, 0.2f, 1f));
        var slide = Child(card, "Slide", new Vector2(0.08f, 0.30f), new Vector2(0.62f, 0.42f), Vector2.Zero);
        AddImage(slide, new Color(1f, 0.42f, 0.24f, 1f));
        var pool = Child(card, "Pool", new Vector2(0f, 0f), new Vector2(1f, 0.22f), Vector2.Zero);
        AddImage(pool, new Color(0.02f, 0.44f, 0.72f, 1f));

        var label = Child(card, "Label", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(200, 34));
        ((RectTransform)label.Transform).Pivot = new Vector2(0f, 1f);
        ((RectTransform)label.Transform).AnchoredPosition = new Vector2(14, -12);
        AddImage(label, new Color(0f, 0f, 0f, 0.45f));
        AddText(Child(label, "Text", Vector2.Zero, Vector2.One, Vector2.Zero), AdType == EnumAdType.RewardVideo ? "Rewarded ad" : "Advertisement", 20, Color.White);

        AddText(Child(card, "Headline", new Vector2(0.05f, 0.5f), new Vector2(0.95f, 0.72f), Vector2.Zero), "Splash Lagoon Water Park", 40, new Color(0.05f, 0.2f, 0.42f, 1f));

        var track = Child(card, "Progress", new Vector2(0.05f, 0.06f), new Vector2(0.8f, 0.12f), Vector2.Zero);
        AddImage(track, new Color(1f, 1f, 1f, 0.35f));
        var fill = Child(track, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero);
        bar = AddImage(fill, Color.White);
        bar.Type = Image.ImageType.Filled;
        bar.Method = Image.FillMethod.Horizontal;
        bar.FillAmount = 0f;

        var count = Child(card, "Countdown", new Vector2(0.83f, 0.02f), new Vector2(0.97f, 0.16f), Vector2.Zero);
        AddImage(count, new Color(0f, 0f, 0f, 0.45f));
        countdown = AddText(Child(count, "Text", Vector2.Zero, Vector2.One, Vector2.Zero), "", 28, Color.White);

        var close = Child(card, "Close", Vector2.One, Vector2.One, new Vector2(52, 52));
        ((RectTransform)close.Transform).AnchoredPosition = new Vector2(-34, -34);
        var closeImage = AddImage(close, new Color(0f, 0f, 0f, 0.6f));
        CloseButton = close.AddComponent<Button>();
        CloseButton.targetGraphic = closeImage;
        CloseButton.onClick.AddListener(Close);
        AddText(Child(close, "Text", Vector2.Zero, Vector2.One, Vector2.Zero), "X", 30, Color.White);
        UpdateCountdown();
    }

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        if (Input.GetButtonDown("Back"))
        {
            Close();
            return;
        }
        Elapsed = MathF.Min(Duration, Elapsed + Time.UnscaledDeltaTime);
        if (bar != null) bar.FillAmount = Duration > 0 ? Elapsed / Duration : 1f;
        UpdateCountdown();
        if (Watched) Finish();
    }

    private void UpdateCountdown()
    {
        int seconds = Math.Clamp((int)MathF.Ceiling(Duration - Elapsed), 0, Countdowns.Length - 1);
        if (seconds == shownSeconds || countdown == null) return;
        shownSeconds = seconds;
        countdown.Value = Countdowns[seconds];
    }

    /// <summary>Closes the panel now; the ad counts as watched only when it had run to its end.</summary>
    public void Close() => Finish();

    private void Finish()
    {
        var callback = done;
        if (callback == null) return;
        done = null;
        SceneObject.Destroy(Object);
        callback(Watched);
    }

    /// <summary>A panel torn down from outside ends unwatched.</summary>
    protected override void OnDestroyed() => Finish();

    private static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        obj.Transform.SetParent(parent.Transform, false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        return obj;
    }

    private static Sprite? white;

    private static Image AddImage(SceneObject obj, Color color)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = white ??= Sprite.Create(UITexture.Solid(4, 4, Vector4.One, "white"), default, "white");
        image.Color = color;
        return image;
    }

    private static Text AddText(SceneObject obj, string value, int fontSize, Color color)
    {
        var text = obj.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = color;
        text.Value = value;
        return text;
    }
}
