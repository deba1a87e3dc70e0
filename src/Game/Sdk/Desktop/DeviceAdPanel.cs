/*
 * Plays a drawn mock ad over the whole window and reports once whether it ran to its end. Open
 * builds the overlay and stores the callback; OnFrame then advances Elapsed, moves the bar and
 * count-down, and ends the ad when the time is up. The close button and a teardown from outside
 * reach the same Finish. The stored callback doubles as the open flag, so whichever ending comes
 * first clears it and later ones do nothing. The shapes come from DeviceSprites, which computes
 * its pixels in code and is held by the world.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Sdk.Records;
using static Game.Core.UI.UiBuilder;
using Color = Engine.Core.Color;

namespace Game.Sdk.Desktop;

/// <summary>
/// The device's own ad screen: a full-window overlay that plays a short ad on unscaled time with a progress
/// bar and a count-down, closable at any time by its close button (not by the back key, which the
/// screens under it would hear as well). It ends watched when it
/// ran to the end, unwatched when it was closed before.
/// </summary>
public sealed class DeviceAdPanel : Component
{
    public const int SortingOrder = 30000;
    public const float RewardVideoSeconds = 5f;
    public const float InterstitialSeconds = 3f;

    /// <summary>
    /// The texts "0" to "10", made once so that the count-down builds no string while it runs. The
    /// index is the number shown, so UpdateCountdown must keep its value within this table.
    /// </summary>
    private static readonly string[] Countdowns = Enumerable.Range(0, 11).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private Action<bool>? done;
    private Image? bar;
    private Text? countdown;
    /// <summary>
    /// Starts at -1, which no clamped second can equal, so the first UpdateCountdown always writes
    /// the label.
    /// </summary>
    private int shownSeconds = -1;

    public EnumAdType AdType { get; private set; }
    public float Duration { get; private set; }
    public float Elapsed { get; private set; }
    /// <summary>
    /// Holds from the start when the duration is zero, so such an ad counts as watched even if it
    /// is closed before its first frame.
    /// </summary>
    public bool Watched => Elapsed >= Duration;
    public bool IsOpen => done != null;

    /// <summary>The close button (tests press it).</summary>
    public Button? CloseButton { get; private set; }

    /// <summary>Opens the panel; <paramref name="finished"/> is called once, with whether the ad ran to its end.</summary>
    public static DeviceAdPanel Open(EnumAdType type, float duration, Action<bool> finished)
    {
        var root = OverlayRoot("DeviceAdPanel", SortingOrder);
        var panel = root.AddComponent<DeviceAdPanel>();
        // The type and duration must be set before Build, which picks the label by the type and
        // ends by writing the first count-down number from the duration.
        panel.AdType = type;
        panel.Duration = duration;
        panel.done = finished;
        panel.Build(root);
        SdkScreens.EnsureEventSystem(root);
        return panel;
    }

    private void Build(SceneObject root)
    {
        var sprites = DeviceSprites.Of(root.World);
        var backdrop = Child(root, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero);
        AddImage(backdrop, new Color(0.02f, 0.06f, 0.14f, 0.92f));

        var card = Child(backdrop, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(780, 440));
        AddImage(card, new Color(0.55f, 0.86f, 1f, 1f), sprites.Rounded, sliced: true);
        var sun = Child(card, "Sun", new Vector2(0.84f, 0.72f), new Vector2(0.84f, 0.72f), new Vector2(110, 110));
        AddImage(sun, new Color(1f, 0.84f, 0.2f, 1f), sprites.Disc, sliced: false);
        // A winding slide down to the pool, in three tilted runs.
        Slide(card, sprites, new Vector2(0.231f, 0.586f), 210, -30f);
        Slide(card, sprites, new Vector2(0.456f, 0.436f), 190, -10f);
        Slide(card, sprites, new Vector2(0.674f, 0.273f), 210, -35f);
        var tower = Child(card, "Tower", new Vector2(0.06f, 0.22f), new Vector2(0.12f, 0.72f), Vector2.Zero);
        AddImage(tower, new Color(0.98f, 0.4f, 0.5f, 1f), sprites.Rounded, sliced: true);
        var pool = Child(card, "Pool", new Vector2(0f, 0f), new Vector2(1f, 0.3f), Vector2.Zero);
        AddImage(pool, new Color(0.05f, 0.55f, 0.85f, 1f), sprites.Rounded, sliced: true);
        for (int i = 0; i < 4; i++)
        {
            // The four ripples sit at 0.14, 0.36, 0.58 and 0.80 of the pool's width.
            var ripple = Child(pool, "Ripple", new Vector2(0.14f + 0.22f * i, 0.78f), new Vector2(0.14f + 0.22f * i, 0.78f), new Vector2(90, 10));
            AddImage(ripple, new Color(1f, 1f, 1f, 0.55f), sprites.Rounded, sliced: true);
        }

        var label = Child(card, "Label", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(200, 36));
        ((RectTransform)label.Transform).Pivot = new Vector2(0f, 1f);
        ((RectTransform)label.Transform).AnchoredPosition = new Vector2(16, -14);
        AddImage(label, new Color(0.02f, 0.2f, 0.4f, 0.75f), sprites.Rounded, sliced: true);
        AddPlainText(Child(label, "Text", Vector2.Zero, Vector2.One, Vector2.Zero), AdType == EnumAdType.RewardVideo ? DeviceLanguage.Text("Rewarded ad", "Video mit Belohnung") : DeviceLanguage.Text("Advertisement", "Werbung"), 20, Color.White);

        AddPlainText(Child(card, "Headline", new Vector2(0.3f, 0.78f), new Vector2(0.74f, 0.94f), Vector2.Zero), "Splash Lagoon", 46, new Color(0.04f, 0.2f, 0.45f, 1f));
        var offer = Child(card, "Offer", new Vector2(0.6f, 0.66f), new Vector2(0.6f, 0.66f), new Vector2(280, 46));
        AddImage(offer, new Color(0.82f, 0.36f, 0.02f, 1f), sprites.Rounded, sliced: true);
        AddPlainText(Child(offer, "Text", Vector2.Zero, Vector2.One, Vector2.Zero), DeviceLanguage.Text("Ride all summer!", "Rutsch den ganzen Sommer!"), 26, Color.White);

        var track = Child(card, "Progress", new Vector2(0.04f, 0.07f), new Vector2(0.8f, 0.12f), Vector2.Zero);
        AddImage(track, new Color(1f, 1f, 1f, 0.35f), sprites.Rounded, sliced: true);
        var fill = Child(track, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero);
        bar = AddImage(fill, Color.White);
        // The fill spans the whole track, and progress changes only the share of it that is drawn,
        // from 0 to 1, not its size.
        bar.Type = Image.ImageType.Filled;
        bar.Method = Image.FillMethod.Horizontal;
        bar.FillAmount = 0f;

        var count = Child(card, "Countdown", new Vector2(0.9f, 0.095f), new Vector2(0.9f, 0.095f), new Vector2(64, 64));
        AddImage(count, new Color(0.02f, 0.2f, 0.4f, 0.8f), sprites.Disc, sliced: false);
        countdown = AddPlainText(Child(count, "Text", Vector2.Zero, Vector2.One, Vector2.Zero), "", 30, Color.White);

        var close = Child(card, "Close", Vector2.One, Vector2.One, new Vector2(52, 52));
        ((RectTransform)close.Transform).AnchoredPosition = new Vector2(-34, -34);
        var closeImage = AddImage(close, new Color(0.02f, 0.2f, 0.4f, 0.8f), sprites.Disc, sliced: false);
        CloseButton = close.AddComponent<Button>();
        CloseButton.targetGraphic = closeImage;
        CloseButton.onClick.AddListener(Close);
        AddPlainText(Child(close, "Text", Vector2.Zero, Vector2.One, Vector2.Zero), "X", 28, Color.White);
        // Shows the full time at once instead of an empty disc until the first frame.
        UpdateCountdown();
    }

    private static void Slide(SceneObject card, DeviceSprites sprites, Vector2 at, float length, float degrees)
    {
        // The length is measured along the run before it is tilted. The water is a child of the
        // run and so tilts with it; it takes the middle half of the height and is 16 shorter, 194
        // on a run of 210.
        var run = Child(card, "Slide", at, at, new Vector2(length, 30));
        run.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        AddImage(run, new Color(1f, 0.95f, 0.3f, 1f), sprites.Rounded, sliced: true);
        var water = Child(run, "Water", new Vector2(0f, 0.25f), new Vector2(1f, 0.75f), new Vector2(-16, 0));
        AddImage(water, new Color(0.2f, 0.75f, 1f, 1f), sprites.Rounded, sliced: true);
    }

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        // Capping at the duration makes the last step land on it exactly: 4.99 s plus a 0.016 s
        // frame gives 5, so the bar ends at exactly 1 and Watched turns true. Unscaled time keeps
        // the ad running while the game's time scale is zero.
        Elapsed = MathF.Min(Duration, Elapsed + Time.UnscaledDeltaTime);
        // A zero duration would divide zero by zero, so the bar is shown full instead.
        if (bar != null) bar.FillAmount = Duration > 0 ? Elapsed / Duration : 1f;
        UpdateCountdown();
        if (Watched) Finish();
    }

    private void UpdateCountdown()
    {
        // Rounds up, so 4.2 s left reads 5 and 0 appears only when the time is up. With more than
        // 10 s left the label stays at 10.
        int seconds = Math.Clamp((int)MathF.Ceiling(Duration - Elapsed), 0, Countdowns.Length - 1);
        // The label is written only when the whole second changes, not on every frame.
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
        // Cleared before Destroy because the teardown calls Finish again through OnDestroyed; that
        // second call finds no callback and returns. The callback runs last, so it already sees
        // the panel as closed.
        done = null;
        SceneObject.Destroy(Object);
        callback(Watched);
    }

    /// <summary>A panel torn down from outside ends unwatched.</summary>
    protected override void OnDestroyed() => Finish();

    /// <summary>A canvas over everything that survives scene loads, scaled from 1280x720, taking clicks.</summary>
    internal static SceneObject OverlayRoot(string name, int sortingOrder)
    {
        var root = ScreenCanvas(name, sortingOrder);
        SceneObject.KeepAcrossLoads(root);
        root.AddComponent<GraphicRaycaster>();
        return root;
    }
}

/// <summary>The device screens' generated sprites of one world: a rounded rectangle with small corners (drawn sliced) and a disc.</summary>
internal sealed class DeviceSprites
{
    public readonly Sprite Rounded = RoundedSprite(32, 10, "ad_rounded");
    /// <summary>
    /// A corner radius of half the size turns the rounded square into a full circle.
    /// </summary>
    public readonly Sprite Disc = RoundedSprite(64, 32, "ad_disc");
    public readonly Sprite Star = StarSprite(64, "ad_star");

    /// <summary>A white five-pointed star with a soft edge, to be tinted.</summary>
    private static Sprite StarSprite(int size, string name)
    {
        var corners = new System.Numerics.Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten corners 36 degrees apart, starting straight up, alternate between tips and
            // notches: at size 64 the radii are 30.72 and 12.8.
            float angle = MathF.PI / 2f + i * MathF.PI / 5f, r = (i % 2 == 0 ? 0.48f : 0.2f) * size;
            corners[i] = new System.Numerics.Vector2(size / 2f + MathF.Cos(angle) * r, size / 2f + MathF.Sin(angle) * r);
        }
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples the pixel's centre with y pointing up, so at size 64 row 0 is tested at
                // y 63.5, where the upper tip lies.
                var p = new System.Numerics.Vector2(x + 0.5f, size - y - 0.5f);
                float d = float.MaxValue;
                bool inside = false;
                for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
                {
                    var a = corners[j]; var e = corners[i] - a;
                    // Finds the point of this edge nearest to the pixel; the clamp keeps it
                    // between the two corners. The smallest distance over the ten edges is kept in
                    // d.
                    float t = Math.Clamp(System.Numerics.Vector2.Dot(p - a, e) / e.LengthSquared(), 0f, 1f);
                    d = MathF.Min(d, (p - a - e * t).Length());
                    // Each edge crossed by a ray to the right flips the flag, so an odd count
                    // means inside. The first test rules out level edges, so the division never
                    // meets a zero height.
                    if ((a.Y > p.Y) != (corners[i].Y > p.Y) && p.X < (corners[i].X - a.X) * (p.Y - a.Y) / (corners[i].Y - a.Y) + a.X) inside = !inside;
                }
                // Distance becomes coverage: 0.5 on the outline, 1 from half a pixel inside, 0
                // from half a pixel outside.
                float alpha = Math.Clamp((inside ? d : -d) + 0.5f, 0f, 1f);
                int k = (y * size + x) * 4;
                // Colour is white even where the pixel is transparent, so tinting leaves no dark
                // fringe on the soft edge.
                rgba[k] = rgba[k + 1] = rgba[k + 2] = 255;
                rgba[k + 3] = (byte)(alpha * 255);
            }
        return Sprite.FromPixels(size, size, rgba, default, name);
    }

    public static DeviceSprites Of(World world) => world.Service<DeviceSprites>();
}
