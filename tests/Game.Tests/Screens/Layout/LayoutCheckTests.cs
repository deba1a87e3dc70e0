/*
 * Plants small layouts on a canvas, runs LayoutCheck over them and compares its findings with what
 * was planted. Canvas1 sets up a test host with a game root, an event system and a root canvas,
 * and its helpers place boxes, labels and buttons at exact spots. A test builds its layout first
 * and then calls Check, which steps the host before it collects the findings. Each test holds its
 * own Canvas1 in a using, so the host is disposed with it.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Core.Composition;
using Content.Art;
using Game.Core.UI;

namespace Game.Tests.Screens.Layout;

/// <summary>The layout check finds each kind of fault on a small canvas, and nothing on a clean one.</summary>
public class LayoutCheckTests
{
    public sealed class Canvas1 : IDisposable
    {
        private readonly TestHost host = new();
        public readonly SceneObject Root;

        public Canvas1()
        {
            GameRoot.Install(host.World, GameSettings.Unattended());
            new SceneObject("EventSystem").AddComponent<EventSystem>();
            Root = new SceneObject("Canvas");
            Root.AddComponent<RectTransform>();
            Root.AddComponent<Canvas>();
            Root.AddComponent<GraphicRaycaster>();
            host.Step();
        }

        /// <summary>
        /// Anchors and pivot all sit at the parent's lower left corner, so a position is simply the
        /// distance from that corner to the box's own: at (100, 500) with size (300, 40) a box on
        /// the root covers x 100 to 400 and y 500 to 540. Without a parent it goes on the root
        /// canvas.
        /// </summary>
        public SceneObject Box(string name, Vector2 at, Vector2 size, SceneObject? parent = null)
        {
            var obj = new SceneObject(name);
            var rt = obj.AddComponent<RectTransform>();
            rt.SetParent((parent ?? Root).Transform, false);
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = Vector2.Zero;
            rt.AnchoredPosition = at;
            rt.SizeDelta = size;
            return obj;
        }

        public Text Label(string name, string value, Vector2 at, Vector2 size, SceneObject? parent = null) =>
            UiBuilder.AddText(Box(name, at, size, parent), value, 20, Color.White);

        /// <summary>
        /// The label becomes a child that fills the button, its zero position being the button's
        /// own corner. A null label leaves the button with no text at all, which the "unlabelled"
        /// case needs.
        /// </summary>
        public Button Button(string name, Vector2 at, Vector2 size, string? label)
        {
            var obj = Box(name, at, size);
            obj.AddComponent<Image>().Sprite = UiSprites.White;
            var button = obj.AddComponent<Button>();
            if (label != null) Label("Label", label, Vector2.Zero, size, obj);
            return button;
        }

        public List<LayoutCheck.Finding> Check()
        {
            // The step gives objects built since the last one a frame before they are examined.
            host.Step();
            return LayoutCheck.Run("fixture");
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void ACleanScreenHasNoFindings()
    {
        using var c = new Canvas1();
        c.Label("Title", "RACE", new Vector2(100, 500), new Vector2(300, 40));
        c.Button("Zorbo", new Vector2(100, 300), new Vector2(200, 60), "ZORBO");
        c.Button("Quix", new Vector2(400, 300), new Vector2(200, 60), "QUIX");
        var findings = c.Check();
        Assert.True(findings.Count == 0, LayoutCheck.Describe(findings));
    }

    /// <summary>
    /// A row holds the expected kind, the steps that plant the fault and a word the message must
    /// contain, either an object's name or the text itself. In the "cut" row the marker covers x
    /// 200 to 320 and the label x 100 to 300, so the picture's left edge runs through the label's
    /// middle.
    /// </summary>
    public static TheoryData<string, Action<Canvas1>, string> Faults => new()
    {
        { "overflow", c => c.Label("Long", "A LABEL FAR TOO LONG FOR ITS BOX", new Vector2(100, 500), new Vector2(80, 24)), "Long" },
        { "overlap", c => { c.Label("Left", "GOLD", new Vector2(100, 500), new Vector2(200, 40)); c.Label("Right", "GEMS", new Vector2(120, 505), new Vector2(200, 40)); }, "Right" },
        { "covered", c => { c.Button("Under", new Vector2(100, 300), new Vector2(200, 60), "UNDER"); c.Button("Over", new Vector2(100, 300), new Vector2(200, 60), "OVER"); }, "Under" },
        { "overflow", c => c.Label("Free", "GRATIS", new Vector2(100, 500), new Vector2(40, 60)).ResizeTextForBestFit = false, "GRATIS" },
        { "cut", c => { c.Label("Count", "59 COINS", new Vector2(100, 500), new Vector2(200, 40)); c.Box("Marker", new Vector2(200, 480), new Vector2(120, 50)).AddComponent<Image>().Sprite = UiSprites.White; }, "Count" },
        { "key", c => c.Label("Loading", "common_loading_txt", new Vector2(100, 500), new Vector2(300, 40)), "common_loading_txt" },
        { "unlabelled", c => c.Button("Blank", new Vector2(100, 300), new Vector2(200, 60), null), "Blank" },
    };

    [Theory, MemberData(nameof(Faults))]
    public void EachFaultIsNamedWithItsObject(string kind, Action<Canvas1> build, string named)
    {
        using var c = new Canvas1();
        build(c);
        var findings = c.Check();
        // Other findings may stand beside the expected one; only a match of kind and name in the
        // same finding counts.
        Assert.Contains(findings, f => f.Kind == kind && f.Message.Contains(named));
    }

    /// <summary>A turned picture cuts a text where its drawn square lies over it, not where its upright box would.</summary>
    [Theory]
    [InlineData(460f, 410f, false)]
    [InlineData(190f, 280f, true)]
    public void ATurnedPictureCutsWhereItsSquareLies(float x, float y, bool cut)
    {
        using var c = new Canvas1();
        c.Label("Count", "59 COINS", new Vector2(x, y), new Vector2(160, 40));
        var square = c.Box("Diamond", new Vector2(400, 300), new Vector2(200, 200));
        var rt = (RectTransform)square.Transform;
        // With the pivot in the middle, (400, 300) becomes the square's centre. Turned by 45
        // degrees its tips lie about 141 away, so a point is inside when its x and y distances
        // from the centre add up to less than 141. The first label's nearest corner (460, 410)
        // gives 60 + 110 = 170, outside, though the upright box around the diamond reaches to
        // (541, 441). The second label runs to x 350 at the centre's height, a distance of 50, and
        // is cut.
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        square.AddComponent<Image>().Sprite = UiSprites.White;
        var findings = c.Check();
        Assert.True(findings.Any(f => f.Kind == "cut" && f.Message.Contains("59 COINS")) == cut, LayoutCheck.Describe(findings));
    }
}
