/*
 * Builds the menu backdrop in one call to Build, which returns the component holding both looks
 * and the cameras. Build reads sky and fog from the root's render settings, sets up a second
 * camera under the showroom's, then asks Day and Night for one canvas layer each. Both layers come
 * from Layer and differ in opacity, day starting at 1 and night at 0. Their pictures are painted
 * in code through IconPainter.Cached, and PaintPictures can request them before Build does.
 */
using System.Numerics;
using Content.Art;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Core.Identifiers;
using Game.Race.Cameras.Background;
using Game.Race.Racer;
using Game.Screens.Menu;

namespace Content.Scenes.Menu;

/// <summary>
/// The showroom's background: a camera under the showroom's that draws the sky, the lighting it drives, and
/// two background collections over the 3D view (a sunny day, a starry night) that cross-fade as the shown
/// ride asks.
/// </summary>
public static class MenuBackgroundContent
{
    /// <summary>The showroom under a night sky: cool and dimmed.</summary>
    public static readonly Color NightGlobalColor = new(0.5f, 0.56f, 0.86f, 1f);

    /// <summary>
    /// Changes the caller's objects too: the showroom camera gets a new clear mode and a
    /// field-of-view controller, and the new camera and canvas become children of root.
    /// </summary>
    public static MainMenuBackgroundCamera Build(SceneObject root, Camera showroomCamera, Player rider)
    {
        // Root must already carry the render settings, since the sky and fog values below are read
        // from them straight away.
        var daySky = root.GetComponent<WorldRenderSettings>()!;

        // The background camera draws the sky first; the showroom's camera draws the scene over it.
        var camObject = new SceneObject("MainMenuBackgroundCamera");
        camObject.Transform.SetParent(root.Transform, false);
        camObject.Transform.Position = showroomCamera.Transform.Position;
        camObject.Transform.Rotation = showroomCamera.Transform.Rotation;
        var camera = camObject.AddComponent<Camera>();
        // One below the showroom's depth, so this camera renders first whatever depth the showroom
        // uses.
        camera.depth = showroomCamera.depth - 1f;
        // An empty mask keeps scene objects out of this pass, leaving only the sky from the clear.
        camera.cullingMask = 0;
        camera.fieldOfView = showroomCamera.fieldOfView;
        camera.keepWidthBelowAspect = 16f / 9f;
        camera.clearFlags = CameraClearFlags.Skybox;
        // Clearing only depth keeps the sky already drawn; a skybox or colour clear here would
        // paint over it.
        showroomCamera.clearFlags = CameraClearFlags.Depth;

        var probes = camObject.AddComponent<LightProbes>();
        probes.Skybox = daySky.sky;
        probes.IsFogEnabled = true;
        probes.FogColor = daySky.fogColor;
        probes.FogMode = FogMode.Linear;
        probes.FogStartDistance = daySky.fogStart;
        probes.FogEndDistance = daySky.fogEnd;

        var canvas = UiBuilder.ScreenCanvas("MenuBackgroundCanvas", 1);
        canvas.Transform.SetParent(root.Transform, false);
        var background = camObject.AddComponent<MainMenuBackgroundCamera>();
        background.cameraComponent = camera;
        background.parallaxCameraToFollow = showroomCamera;
        background.lightProbes = probes;
        // The day collection shares the world's own sky material, while Night creates a new one on
        // each call.
        background.backgrounds.Add(Day(canvas, daySky.sky));
        background.backgrounds.Add(Night(canvas));

        var fov = showroomCamera.Object.AddComponent<MenuCameraFOVController>();
        fov.menuCamera = showroomCamera;
        fov.menuPlayer = rider;
        return background;
    }

    private static MainMenuBackgroundCamera.BackgroundCollection Day(SceneObject canvas, Material? sky)
    {
        var group = Layer(canvas, "DefaultBackground", 1f);
        // The anchors span the full width and the height from 0.55 to 1, so the wash covers the
        // top 45% of the layer.
        var wash = UiBuilder.Child(group.Object, "Background", new Vector2(0f, 0.55f), Vector2.One, Vector2.Zero);
        var image = wash.AddComponent<RawImage>();
        image.Texture = DaySky.Texture;
        image.RaycastTarget = false;
        var sun = UiBuilder.Child(group.Object, "Sun", new Vector2(0.9f, 0.86f), new Vector2(0.9f, 0.86f), new Vector2(170, 170));
        var sunImage = sun.AddComponent<Image>();
        sunImage.Sprite = SunGlow;
        sunImage.RaycastTarget = false;
        return new MainMenuBackgroundCamera.BackgroundCollection { backgroundType = BackgroundType.Default, background = image, canvasGroup = group, GlobalColor = Color.White, Skybox = sky };
    }

    private static MainMenuBackgroundCamera.BackgroundCollection Night(SceneObject canvas)
    {
        var group = Layer(canvas, "NightBackground", 0f);
        var wash = UiBuilder.Child(group.Object, "Background", new Vector2(0f, 0.4f), Vector2.One, Vector2.Zero);
        var image = wash.AddComponent<RawImage>();
        image.Texture = NightSky.Texture;
        image.RaycastTarget = false;
        var moon = UiBuilder.Child(group.Object, "Moon", new Vector2(0.9f, 0.84f), new Vector2(0.9f, 0.84f), new Vector2(120, 120));
        var moonImage = moon.AddComponent<Image>();
        moonImage.Sprite = Moon;
        moonImage.RaycastTarget = false;
        // The fixed seed gives the same star layout on every build. Each star draws x, y and size
        // in that order, so an extra draw would shift all the stars after it.
        var random = new Random(11);
        for (int i = 0; i < 26; i++)
        {
            // Keeps x within 0.03 to 0.97 and y within 0.6 to 0.96; draws of 0.5 and 0.5 give
            // (0.5, 0.78). The point serves as both anchors, so the star's size comes from side
            // alone, 10 to 24.
            var at = new Vector2(0.03f + (float)random.NextDouble() * 0.94f, 0.6f + (float)random.NextDouble() * 0.36f);
            float side = 10f + (float)random.NextDouble() * 14f;
            var star = UiBuilder.Child(group.Object, "Star" + i, at, at, new Vector2(side, side));
            var starImage = star.AddComponent<Image>();
            starImage.Sprite = Twinkle;
            starImage.RaycastTarget = false;
        }
        var sky = new Material(Shader.Unlit) { name = "Showroom Night Sky" };
        sky.SetColor("_TopColor", new Color(0.04f, 0.05f, 0.2f, 1f));
        sky.SetColor("_HorizonColor", new Color(0.35f, 0.25f, 0.55f, 1f));
        sky.SetColor("_BottomColor", new Color(0.35f, 0.25f, 0.55f, 1f));
        return new MainMenuBackgroundCamera.BackgroundCollection { backgroundType = BackgroundType.Night, background = image, canvasGroup = group, GlobalColor = NightGlobalColor, Skybox = sky };
    }

    /// <summary>
    /// Stretches over the whole canvas and ignores input, so a layer faded to 0 can't catch taps
    /// either.
    /// </summary>
    private static CanvasGroup Layer(SceneObject canvas, string name, float alpha)
    {
        var obj = UiBuilder.Child(canvas, name, Vector2.Zero, Vector2.One, Vector2.Zero);
        var group = obj.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        return group;
    }

    /// <summary>A wash of one colour, strongest at the top and gone at the bottom.</summary>
    /// <summary>Paints the backdrop's pictures (ahead of the menu's first build, from any thread).</summary>
    internal static void PaintPictures()
    {
        // Reading each property is what requests its picture; a new picture needs a line here to
        // be painted ahead as well.
        _ = DaySky;
        _ = NightSky;
        _ = SunGlow;
        _ = Moon;
        _ = Twinkle;
    }

    private static Sprite DaySky => Gradient("menu_bg_day", new Color(1f, 0.93f, 0.7f, 1f), 0.28f);
    private static Sprite NightSky => Gradient("menu_bg_night", new Color(0.05f, 0.06f, 0.24f, 1f), 0.7f);

    /// <summary>
    /// Shapes are laid out on a 128-unit grid centred on (64, 64), whether the number passed after
    /// the name is 64 or 128.
    /// </summary>
    private static Sprite Gradient(string name, Color colour, float topAlpha) => IconPainter.Cached(name, 64, p =>
    {
        const int bands = 32;
        for (int i = 0; i < bands; i++)
        {
            float y0 = i * 128f / bands, y1 = (i + 1) * 128f / bands;
            // Falls in equal steps: for the day's 0.28, band 0 gets 0.28, band 16 gets 0.14 and
            // band 31 about 0.009.
            float a = topAlpha * (1f - i / (float)bands);
            // Each 4-unit band runs half a unit into the next and one unit past both sides, so no
            // seams or soft side edges show.
            p.Fill(IconPainter.Box(-1f, y0, 129f, y1 + 0.5f), new Color(colour.R, colour.G, colour.B, a));
        }
    });

    private static Sprite SunGlow => IconPainter.Cached("menu_bg_sun", 128, p =>
    {
        // Radii shrink from 62 to 22 while alpha rises from 0.1 to 0.35; the discs overlap, so the
        // glow builds up towards the centre.
        for (int i = 0; i < 6; i++) p.Fill(IconPainter.Circle(64, 64, 62 - i * 8), new Color(1f, 0.95f, 0.6f, 0.1f + i * 0.05f));
        p.Fill(IconPainter.Circle(64, 64, 22), new Color(1f, 0.98f, 0.85f, 0.9f));
    });

    private static Sprite Moon => IconPainter.Cached("menu_bg_moon", 128, p =>
    {
        p.Fill(IconPainter.Circle(64, 64, 60), new Color(0.8f, 0.85f, 1f, 0.12f));
        // The cut-out sits 20 right of and 14 above the disc's centre, about 24 away. Since 24 +
        // 34 exceeds 40, it breaks through the rim and leaves a crescent at the lower left; a
        // shift under 6 would leave a closed ring.
        p.Fill(IconPainter.Subtract(IconPainter.Circle(64, 64, 40), IconPainter.Circle(84, 50, 34)), new Color(1f, 0.97f, 0.8f, 1f));
    });

    private static Sprite Twinkle => IconPainter.Cached("menu_bg_star", 64, p =>
    {
        p.Fill(IconPainter.Circle(64, 64, 34), new Color(1f, 1f, 0.9f, 0.15f));
        p.Fill(IconPainter.Star(64, 64, 56, 14, 4), new Color(1f, 1f, 0.92f, 0.95f));
    });
}
