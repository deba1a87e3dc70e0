/*
 * Checks the visual widgets of the UI kit: radio button groups, mesh outlines, platform icons and
 * the sheen effect. Each class has small builders that assemble scene objects in code, and its
 * tests then click, set values or step the host and read the visible result. Where a component
 * needs its fields filled along with its creation, the builder does both inside
 * World.Current.Deferred. The outline tests call the mesh code directly, whereas the icon and
 * sheen tests mostly need a host step before the components have done their work.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.UIKit.QPGUI;
using Game.UIKit.QPSheen;
using static Game.Tests.UIKit.EffectsFixture;

namespace Game.Tests.UIKit;

public class RadioButtonGroupTests
{
    /// <summary>
    /// Builds a working group of options and records each selection it raises, so a test can
    /// compare the order and number of events as well as the final state.
    /// </summary>
    private sealed class Options
    {
        public readonly QPRadioButtonGroup Group;
        public readonly List<Toggle> Toggles = new();
        public readonly List<int> Raised = new();

        public Options(int count)
        {
            var root = UiObject("options");
            var toggleGroup = root.AddComponent<ToggleGroup>();
            Group = root.AddComponent<QPRadioButtonGroup>();
            for (int i = 0; i < count; i++)
            {
                var obj = UiObject("option" + i, root);
                var toggle = obj.AddComponent<Toggle>();
                // The toggles share a ToggleGroup, which switches the others off when one goes on;
                // the radio group keeps the selected index beside it.
                toggle.Group = toggleGroup;
                var radio = obj.AddComponent<QPRadioButton>();
                radio.toggle = toggle;
                radio.buttonGroup = Group;
                // The link from toggle to radio button is made by hand here; without it a click
                // would change the toggle but never reach the group.
                toggle.onValueChanged.AddListener(radio.OnValueChanged);
                Group.radioButtons.Add(radio);
                Toggles.Add(toggle);
            }
            // Recording starts after the options are wired up, so the list holds just what the
            // test itself causes.
            Group.OnOptionSelected.AddListener(Raised.Add);
        }

        public int OnCount => Toggles.Count(t => t.IsOn);
    }

    [Fact]
    public void ClicksKeepExactlyOneOptionSelectedAndRaiseOncePerChange()
    {
        using var t = new TestHost();
        var o = new Options(3);
        var click = new PointerEventData(null);
        o.Toggles[1].OnPointerClick(click);
        Assert.Equal(1, o.Group.selectedRadioButton);
        Assert.Equal(1, o.OnCount);
        // This click changes two toggles, option 1 off and option 2 on, but only the one going on
        // may raise a selection.
        o.Toggles[2].OnPointerClick(click);
        Assert.Equal(2, o.Group.selectedRadioButton);
        Assert.True(o.Toggles[2].IsOn);
        Assert.Equal(1, o.OnCount);
        o.Group.SetSelectedIndex(0);
        // Selecting the same index again must stay silent, which is why 0 appears once in the
        // expected list.
        o.Group.SetSelectedIndex(0);
        Assert.True(o.Toggles[0].IsOn);
        Assert.Equal(1, o.OnCount);
        Assert.Equal(new[] { 1, 2, 0 }, o.Raised);
    }

    /// <summary>
    /// The two values lie directly outside the valid range of 0 to 2, one on each side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void AnIndexOutOfRangeIsReportedAndKeepsTheSelection(int index)
    {
        using var t = new TestHost();
        // The debug level is static and would carry over to other tests, so the finally block sets
        // it back even when an assertion fails.
        QPGUIDebug.DebugLevel = DebugLogLevels.Normal;
        try
        {
            var o = new Options(3);
            o.Group.SetSelectedIndex(1);
            o.Group.SetSelectedIndex(index);
            Assert.Equal(1, o.Group.selectedRadioButton);
            // The rejected index raises no event either; the 1 comes from the valid call before
            // it.
            Assert.Equal(new[] { 1 }, o.Raised);
            Assert.Contains(t.Host.Errors, e => e.Message == "QPRadioButtonGroup:SetSelectedIndex: IndexOutOfBounds, unable to set selected index!");
        }
        finally { QPGUIDebug.DebugLevel = 0; }
    }

    [Fact]
    public void AButtonWithoutGroupWarnsAndAGroupWithoutSubscribersStillSelects()
    {
        using var t = new TestHost();
        QPGUIDebug.DebugLevel = DebugLogLevels.All;
        try
        {
            new SceneObject("lone").AddComponent<QPRadioButton>().OnValueChanged(true);
            Assert.Contains(t.Host.Log, e => e.Message == "QPRadioButton value changed but doesn't belong to a buttonGroup!");
            var bare = new SceneObject("bare").AddComponent<QPRadioButtonGroup>();
            // The null entry makes index 0 valid by count alone, so selecting it must cope with a
            // missing button as well as with no listener.
            bare.radioButtons.Add(null);
            bare.SetSelectedIndex(0);
            Assert.Equal(0, bare.selectedRadioButton);
        }
        finally { QPGUIDebug.DebugLevel = 0; }
    }
}

public class OutlineTests
{
    private static NicestOutline Outlined(SceneObject obj, params Outline[] outlines)
    {
        NicestOutline effect = null!;
        World.Current.Deferred(() =>
        {
            effect = obj.AddComponent<NicestOutline>();
            effect.Outlines.AddRange(outlines);
        });
        // The variable is filled by the time Deferred returns, so the body has run within the
        // call.
        return effect;
    }

    /// <summary>
    /// Quads are 8 units wide and 10 apart, so they do not touch. Their alpha of 0.5 lets a test
    /// tell whether an outline takes over the graphic's alpha or uses its own.
    /// </summary>
    private static VertexHelper Quads(int quads)
    {
        var vh = new VertexHelper();
        for (int i = 0; i < quads; i++) vh.AddQuad(new Vector2(i * 10, 0), new Vector2(i * 10 + 8, 8), new Vector4(1, 1, 1, 0.5f), Vector2.Zero, Vector2.One);
        return vh;
    }

    [Fact]
    public void EachOutlineAddsItsCopiesBelowTheGraphic()
    {
        using var t = new TestHost();
        var red = new Color32(255, 0, 0, 255);
        var effect = Outlined(UiObject("text"),
            new Outline { ColorNew = red, Resolution = 8, Thickness = 2 },
            new Outline { ColorNew = new Color32(0, 0, 0, 128), Resolution = 4, Thickness = 3 });
        var vh = Quads(1);
        effect.ModifyMesh(vh);
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        // A quad takes six stream vertices (two triangles), and there are 8 + 4 outline copies
        // plus the graphic itself: 13 quads, or 78 vertices.
        Assert.Equal(6 * 13, stream.Count);
        // The last outline lies at the bottom, the graphic itself on top with its own colour.
        Assert.Equal(new Vector4(0, 0, 0, 128 / 255f), stream[0].Color);
        // The four copies of the second outline fill vertices 0 to 23, so the red ones begin at
        // 24. Their alpha is 1, not 0.5: the outline's colour replaces that of the vertex.
        Assert.Equal(new Vector4(1, 0, 0, 1), stream[6 * 4].Color);
        Assert.Equal(new Vector4(1, 1, 1, 0.5f), stream[^1].Color);

        // Rebuilding with the same vertex count reuses the effect's buffers.
        void Rebuild()
        {
            vh.Clear();
            vh.AddQuad(Vector2.Zero, new Vector2(8, 8), Vector4.One, Vector2.Zero, Vector2.One);
            effect.ModifyMesh(vh);
        }
        // The first rebuild is left out of the measurement, so any growth of the buffers happens
        // before the counter is read.
        Rebuild();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Rebuild();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void FourCopiesSitOnTheDiagonalsAndAZeroThicknessIsAHardShadow()
    {
        var ring = new Outline { Resolution = 4, Thickness = 2 };
        // Each copy lies at distance 2 from the centre at 45 degrees, which makes both of its
        // coordinates about 1.414 in size. The copies are numbered from the lower left over the
        // upper left and upper right to the lower right.
        float d = 2 * MathF.Sin(MathF.PI / 4);
        var expected = new[] { new Vector3(-d, -d, 0), new Vector3(-d, d, 0), new Vector3(d, d, 0), new Vector3(d, -d, 0) };
        for (int i = 0; i < 4; i++)
        {
            var offset = NicestOutline.CalculateOffset(i, ring);
            Assert.Equal(expected[i].X, offset.X, 4);
            Assert.Equal(expected[i].Y, offset.Y, 4);
        }
        // Without thickness the ring shrinks to a point and the offset alone remains, so all three
        // copies land on (2, -2).
        var shadow = new Outline { Resolution = 3, Thickness = 0, Offset = new Vector3(2, -2, 0) };
        for (int i = 0; i < 3; i++) Assert.Equal(new Vector3(2, -2, 0), NicestOutline.CalculateOffset(i, shadow));
    }

    [Fact]
    public void NoOutlinesOrResolutionZeroLeaveTheMeshAlone()
    {
        using var t = new TestHost();
        foreach (var effect in new[] { Outlined(UiObject("a")), Outlined(UiObject("b"), new Outline { Resolution = 0, Thickness = 5 }) })
        {
            var vh = Quads(2);
            effect.ModifyMesh(vh);
            // Two quads have 12 indices; any added copy would raise that number.
            Assert.Equal(12, vh.CurrentIndexCount);
        }
    }
}

public class PlatformIconTests
{
    /// <summary>
    /// The method has the same name as the type, so the call inside needs the full
    /// Engine.UI.Sprite. Tests tell sprites apart by reference, and the name only labels them.
    /// </summary>
    private static Sprite Sprite(string name) => Engine.UI.Sprite.Create(UITexture.Solid(2, 2, Vector4.One, name), default, name);

    private static QPGUIIconPlatformView View(string key, bool hideForKeyboardMouse = false)
    {
        var obj = UiObject("icon");
        // The Image is added before the view, which finds it by itself: nothing here sets
        // iconImage, yet the tests read it.
        obj.AddComponent<Image>();
        QPGUIIconPlatformView view = null!;
        World.Current.Deferred(() =>
        {
            view = obj.AddComponent<QPGUIIconPlatformView>();
            view.iconKey = key;
            view.hideForKeyboardMouse = hideForKeyboardMouse;
        });
        return view;
    }

    /// <summary>
    /// Only XboxOne has an icon of its own. KeyboardMouse is supported but has no entry, so it
    /// falls back to the default icon, and a key other than "Submit" finds nothing.
    /// </summary>
    private static QPGUIIconPlatformData Data(Sprite fallback, Sprite pad)
    {
        var data = new QPGUIIconPlatformData();
        data.supportedPlatforms.Add(QPGUIIconPlatformTypes.KeyboardMouse);
        data.supportedPlatforms.Add(QPGUIIconPlatformTypes.XboxOne);
        var entry = new QPGUIIconPlatformIconData { iconKey = "Submit", defaultIcon = fallback };
        entry.platformsData.Add(new QPGUIIconPlatformSubData { platform = QPGUIIconPlatformTypes.XboxOne, icon = pad });
        data.iconsData.Add(entry);
        return data;
    }

    [Fact]
    public void ViewsHideUntilTheLookupIsInitialisedThenFollowThePlatform()
    {
        using var t = new TestHost();
        Sprite fallback = Sprite("fallback"), pad = Sprite("pad");
        var view = View("Submit");
        var missing = View("Unknown");
        t.Host.Step();
        Assert.False(view.Object.ActiveSelf);
        Assert.Null(view.iconImage!.Sprite);

        // The views are inactive at this point, so they have to hear of the initialisation without
        // being updated by the host.
        QPGUIIconPlatform.Instance.Init(Data(fallback, pad), QPGUIIconPlatform.GetCurrentRuntimePlatform());
        Assert.Equal(QPGUIIconPlatformTypes.KeyboardMouse, QPGUIIconPlatform.Instance.CurrentPlatform);
        Assert.True(view.Object.ActiveSelf);
        Assert.Same(fallback, view.iconImage.Sprite);
        // The key "Unknown" has no entry in the data, so this view stays hidden after the
        // initialisation too.
        Assert.False(missing.Object.ActiveSelf);

        // Changing the platform reaches the existing view within the call; no step is needed
        // before the sprite is compared.
        QPGUIIconPlatform.UpdatePlatformType(QPGUIIconPlatformTypes.XboxOne);
        Assert.Same(pad, view.iconImage.Sprite);
    }

    [Fact]
    public void AnUnsupportedPlatformGivesDefaultTheFirstTimeOnly()
    {
        using var t = new TestHost();
        var data = Data(Sprite("fallback"), Sprite("pad"));
        var lookup = QPGUIIconPlatform.Instance;
        // PS4 is not among the supported platforms of the data. The result depends on the lookup's
        // earlier calls: the first Init turns it into Default, while a second with the same
        // arguments keeps PS4.
        lookup.Init(data, QPGUIIconPlatformTypes.PS4);
        Assert.Equal(QPGUIIconPlatformTypes.Default, lookup.CurrentPlatform);
        lookup.Init(data, QPGUIIconPlatformTypes.PS4);
        Assert.Equal(QPGUIIconPlatformTypes.PS4, lookup.CurrentPlatform);
    }

    [Fact]
    public void HidingForKeyboardAndMouseHoldsEvenWithASpriteOrAnExplicitPlatform()
    {
        using var t = new TestHost();
        Sprite fallback = Sprite("fallback"), pad = Sprite("pad");
        QPGUIIconPlatform.Instance.Init(Data(fallback, pad), QPGUIIconPlatformTypes.KeyboardMouse);
        var view = View("Submit", hideForKeyboardMouse: true);
        t.Host.Step();
        Assert.False(view.Object.ActiveSelf);
        // The explicit platform decides which sprite is loaded, but hiding goes by the current
        // platform, which is still KeyboardMouse. The view therefore holds the pad icon and
        // remains inactive.
        view.SetIconKey("Submit", QPGUIIconPlatformTypes.XboxOne);
        Assert.Same(pad, view.iconImage!.Sprite);
        Assert.False(view.Object.ActiveSelf);
    }

    /// <summary>
    /// Passing the platform in makes the mapping testable for devices other than the one running
    /// the tests.
    /// </summary>
    [Theory]
    [InlineData(Engine.Platform.RuntimePlatform.Desktop, QPGUIIconPlatformTypes.KeyboardMouse)]
    [InlineData(Engine.Platform.RuntimePlatform.Editor, QPGUIIconPlatformTypes.KeyboardMouse)]
    [InlineData(Engine.Platform.RuntimePlatform.Android, QPGUIIconPlatformTypes.Default)]
    [InlineData(Engine.Platform.RuntimePlatform.IPhone, QPGUIIconPlatformTypes.Default)]
    public void TheRuntimePlatformMapsToAnIconPlatform(Engine.Platform.RuntimePlatform platform, QPGUIIconPlatformTypes expected) =>
        Assert.Equal(expected, QPGUIIconPlatform.GetCurrentRuntimePlatform(platform));
}

public class SheenTests
{
    private static (Image Image, SheenEffect Sheen, PassRectTransformToMaterial Pass) Sheened(SceneObject canvas, string name)
    {
        // The rect measures 200 by 100, two different sizes, so a matrix with its axes swapped
        // would show up.
        var obj = UiObject(name, canvas);
        ((RectTransform)obj.Transform).SizeDelta = new Vector2(200, 100);
        var image = obj.AddComponent<Image>();
        SheenEffect sheen = null!;
        PassRectTransformToMaterial pass = null!;
        World.Current.Deferred(() =>
        {
            sheen = obj.AddComponent<SheenEffect>();
            // The material is set in the same block that adds the effect, so this effect has its
            // own source and does not need the one from the content.
            sheen.sheenMaterial = new UIMaterial("Sheen");
            pass = obj.AddComponent<PassRectTransformToMaterial>();
        });
        return (image, sheen, pass);
    }

    private static SceneObject Canvas()
    {
        var canvas = UiObject("canvas");
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    [Fact]
    public void EachGraphicDrawsWithItsOwnCopyAndSweepsIndependently()
    {
        using var t = new TestHost();
        var canvas = Canvas();
        var a = Sheened(canvas, "a");
        var b = Sheened(canvas, "b");
        t.Host.Step();
        // Both effects write to their material, so a shared one would end up with the value
        // written last, 0.75, for both graphics.
        Assert.NotSame(a.Image.Material, b.Image.Material);
        Assert.Equal("Sheen (Instance)", a.Image.Material!.Name);
        a.Sheen.SheenAnimationValue = 0.25f;
        b.Sheen.SheenAnimationValue = 0.75f;
        // The values set above reach the materials during this step, not in the property setter's
        // caller.
        t.Host.Step();
        Assert.Equal(0.25f, a.Image.Material.GetFloat(QPSheenHash.SHADER_SHEENANIMATION));
        Assert.Equal(0.75f, b.Image.Material!.GetFloat(QPSheenHash.SHADER_SHEENANIMATION));
    }

    [Fact]
    public void ARectThatStaysPutSendsItsMatricesOncePerEnable()
    {
        using var t = new TestHost();
        var canvas = Canvas();
        var (image, _, pass) = Sheened(canvas, "a");
        t.Host.Step(2);
        var material = image.Material!;
        var sent = material.GetMatrix(QPSheenHash.SHADER_RECT_OBJECTTOWORLD);
        // Rect units map to canvas units: one rect width is 200 along x.
        Assert.Equal(200f, sent.M11, 3);
        Assert.Equal(100f, sent.M22, 3);
        Assert.True(Matrix4x4.Invert(sent, out var inverse));
        // The second matrix has to be the exact inverse of the first, as the comparison allows no
        // tolerance.
        Assert.Equal(inverse, material.GetMatrix(QPSheenHash.SHADER_RECT_WORLDTOOBJECT));

        // The marker stands in the place of the sent matrix. If the component wrote again while
        // the rect stays put, the marker would be gone after the three steps.
        var marker = Matrix4x4.CreateScale(7f);
        material.SetMatrix(QPSheenHash.SHADER_RECT_OBJECTTOWORLD, marker);
        t.Host.Step(3);
        Assert.Equal(marker, material.GetMatrix(QPSheenHash.SHADER_RECT_OBJECTTOWORLD));
        // Switching the component off and on makes it send again although the rect has not moved,
        // and the same matrix as before replaces the marker.
        pass.Enabled = false;
        pass.Enabled = true;
        t.Host.Step();
        Assert.Equal(sent, material.GetMatrix(QPSheenHash.SHADER_RECT_OBJECTTOWORLD));
    }

    [Fact]
    public void ASheenLeftWithoutMaterialCopiesTheSheenMaterialTheContentProvides()
    {
        // This test uses GameTestHost because the fallback material comes from the game's content.
        using var host = new GameTestHost();
        var obj = UiObject("badge", Canvas());
        var image = obj.AddComponent<Image>();
        var sheen = obj.AddComponent<SheenEffect>();
        host.Step();
        Assert.Same(Content.Art.SheenMaterial.Material, sheen.sheenMaterial);
        Assert.Equal("Sheen (Instance)", image.Material!.Name);
        // The graphic must draw with a copy, since writing sweep values to the content's material
        // would affect each user of it.
        Assert.NotSame(sheen.sheenMaterial, image.Material);
    }

    [Fact]
    public void ASweepValueLeftAtZeroIsNotSent()
    {
        using var t = new TestHost();
        var (image, sheen, _) = Sheened(Canvas(), "a");
        t.Host.Step(2);
        // The property is missing altogether, not merely zero, so a sweep that was never set
        // leaves the material's own default in force.
        Assert.False(image.Material!.HasProperty(QPSheenHash.SHADER_SHEENANIMATION));
        sheen.SheenAnimationValue = 1f;
        t.Host.Step();
        Assert.True(image.Material.HasProperty(QPSheenHash.SHADER_SHEENANIMATION));
    }
}
