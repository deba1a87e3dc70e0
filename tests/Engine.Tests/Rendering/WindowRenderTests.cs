using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

[Collection(WindowTestHost.Collection)]
public class WindowRenderTests
{
    private static readonly Color FogTint = new(0.9f, 0.1f, 0.8f, 1f);

    /// <param name="scale">The share of the window the 3D view is drawn at: a reduced view is stretched over the whole window.</param>
    [SkippableTheory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void LitMeshFogAndOrientationShowInTheScreenshot(float scale)
    {
        string path;
        using (var window = WindowTestHost.Open("render test", 320, 240))
        {
            path = window.ShotPath($"lit-{scale}.png");
            Graphics.SetResolutionScale(window.World, scale);
            var cam = TestScene.AddCamera(Vector3.Zero, Quaternion.Identity);
            cam.farClipPlane = 100f;
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.Black;
            var sun = new SceneObject("Sun").AddComponent<Light>();
            sun.Transform.Forward = Vector3.Normalize(new Vector3(1f, -0.2f, 0.5f));
            RenderSettings.ambientLight = new Color(0.15f, 0.15f, 0.15f, 1f);
            RenderSettings.fog = true;
            RenderSettings.fogMode = FogMode.Linear;
            RenderSettings.fogStartDistance = 0f;
            RenderSettings.fogEndDistance = 50f;
            RenderSettings.fogColor = FogTint;

            // A grey cube turned 45 degrees: its left face looks into the sun, its right face away.
            var cube = TestScene.AddMesh("Cube", TestScene.Cube(2f), new Vector3(0, 0, 5), new Material(Shader.Lit) { color = Color.Gray });
            cube.Transform.Rotation = MathX.Euler(0, 45, 0);
            // A wall past the fog's end shows only the fog colour.
            var wall = TestScene.AddMesh("Wall", TestScene.Cube(1f), new Vector3(0, 0, 60), new Material(Shader.Lit));
            wall.Transform.LocalScale = new Vector3(400, 400, 1);
            // A red marker on +x must appear on the right of the picture.
            TestScene.AddMesh("Marker", TestScene.Cube(0.5f), new Vector3(2.2f, 0, 5), new Material(Shader.Unlit) { color = Color.Red });

            // A yellow billboard particle on -x, left of the cube.
            var sparks = new SceneObject("Sparks");
            sparks.Transform.Position = new Vector3(-2.2f, 0, 5);
            ParticleSystem ps = null!;
            window.World.Deferred(() =>
            {
                ps = sparks.AddComponent<ParticleSystem>();
                ps.playOnAwake = false;
                ps.simulationSpace = ParticleSystemSimulationSpace.World;
            });
            ps.SharedMaterial!.SetColor("_TintColor", Color.White);
            // A round spark: clear outside the circle.
            var round = new Texture2D(16, 16);
            var texels = new Color32[16 * 16];
            for (int i = 0; i < texels.Length; i++)
            {
                float dx = (i % 16 + 0.5f) / 16f - 0.5f, dy = (i / 16 + 0.5f) / 16f - 0.5f;
                texels[i] = (Color32)new Color(1f, 1f, 1f, dx * dx + dy * dy < 0.2f ? 1f : 0f);
            }
            round.SetPixels32(texels);
            round.Apply();
            ps.SharedMaterial.mainTexture = round;
            ps.Emit(new EmitParams { position = sparks.Transform.Position, velocity = Vector3.Zero, startSize = 0.6f, startLifetime = 100f, startColor = Color.Yellow }, 1);

            // A second camera drawn later into the top-right quarter, clearing to a sky gradient.
            var inset = TestScene.AddCamera(new Vector3(0, 0, -100), Quaternion.Identity, "Untagged");
            inset.depth = 1f;
            inset.rect = new Rect(0.75f, 0.75f, 0.25f, 0.25f);
            inset.clearFlags = CameraClearFlags.Skybox;
            inset.cullingMask = 0;
            var sky = new Material(Shader.Unlit);
            sky.SetColor("_TopColor", Color.Blue);
            sky.SetColor("_HorizonColor", Color.White);
            sky.SetColor("_BottomColor", Color.Green);
            RenderSettings.skybox = sky;

            window.Run(2);
            Assert.True(ScreenCapture.CaptureScreenshot(path));
            window.Run(1);
        }
        var shot = Texture2D.LoadPng(path);
        Assert.NotNull(shot);
        Color Pixel(float fx, float fy) => shot!.GetPixel((int)(fx * shot.Width), (int)(fy * shot.Height));
        float Brightness(Color c) => c.R + c.G + c.B;

        var litSide = Pixel(0.42f, 0.5f);
        var shadeSide = Pixel(0.58f, 0.5f);
        Assert.True(Brightness(litSide) > Brightness(shadeSide) + 0.3f, $"lit {litSide} vs shade {shadeSide}");
        Assert.True(Brightness(shadeSide) > 0.05f, $"the shade keeps the ambient light: {shadeSide}");

        var far = Pixel(0.05f, 0.95f);
        Assert.True(MathF.Abs(far.R - FogTint.R) < 0.03f && MathF.Abs(far.G - FogTint.G) < 0.03f && MathF.Abs(far.B - FogTint.B) < 0.03f, $"far plane {far}");

        var skyTop = Pixel(0.875f, 0.99f);
        var skyBottom = Pixel(0.875f, 0.76f);
        Assert.True(skyTop.B > 0.8f && skyTop.R < 0.2f, $"inset sky top {skyTop}");
        Assert.True(skyBottom.G > 0.8f && skyBottom.R < 0.2f, $"inset sky bottom {skyBottom}");

        float offset = 2.2f / 5f / MathF.Tan(MathF.PI / 6f) * 240f / 320f * 0.5f;
        var spark = Pixel(0.5f - offset, 0.5f);
        Assert.True(spark.R > 0.8f && spark.G > 0.8f && spark.B < 0.2f, $"particle on the left: {spark}");
        // Drawn with its round texture: the quad's corners are left clear.
        var corner = Pixel(0.5f - offset + 0.27f / 5f / MathF.Tan(MathF.PI / 6f) * 240f / 320f * 0.5f, 0.5f + 0.27f / 5f / MathF.Tan(MathF.PI / 6f) * 0.5f);
        Assert.True(corner.B > 0.5f, $"the particle's corner is drawn: {corner}");

        var marker = Pixel(0.5f + 2.2f / 5f / MathF.Tan(MathF.PI / 6f) * 240f / 320f * 0.5f, 0.5f);
        Assert.True(marker.R > 0.9f && marker.G < 0.1f, $"marker on the right: {marker}");
    }

    [SkippableFact]
    public void CameraRendersIntoATextureDrawnOnScreen()
    {
        string path;
        using (var window = WindowTestHost.Open("render target test", 320, 240))
        {
            path = window.ShotPath("target.png");
            var target = new RenderTexture(64, 64);
            var offscreen = TestScene.AddCamera(new Vector3(0, 0, -3), Quaternion.Identity, "Untagged");
            offscreen.depth = -1f;
            offscreen.targetTexture = target;
            offscreen.clearFlags = CameraClearFlags.SolidColor;
            offscreen.backgroundColor = Color.Green;
            // The red square sits in the upper part of the texture's picture.
            TestScene.AddMesh("Red", TestScene.Cube(1f), new Vector3(0, 0.8f, 0), new Material(Shader.Unlit) { color = Color.Red });
            var main = TestScene.AddCamera(new Vector3(0, 0, 50), Quaternion.Identity);
            main.clearFlags = CameraClearFlags.SolidColor;
            main.backgroundColor = Color.Blue;
            main.AfterRender += _ => Graphics.DrawTexture(new Rect(0, 0, 160, 120), target);
            window.Run(2);
            ScreenCapture.CaptureScreenshot(path);
            window.Run(1);
        }
        var shot = Texture2D.LoadPng(path)!;
        // Screenshot rows are bottom first: the drawn texture fills the top-left quarter.
        Color At(int x, int yFromTop) => shot.GetPixel(x, shot.Height - 1 - yFromTop);
        Assert.True(At(240, 180).B > 0.9f, $"main background {At(240, 180)}");
        Assert.True(At(10, 110).G > 0.9f, $"texture background {At(10, 110)}");
        var red = At(80, 35);
        Assert.True(red.R > 0.9f && red.G < 0.1f, $"texture picture upright: {red}");
    }

    /// <summary>
    /// An opaque sky fills every pixel geometry leaves uncovered, never the camera's background colour: the upper
    /// band runs from the top colour to the horizon's, the lower band to the bottom colour, one colour when the
    /// bottom is the horizon's.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnOpaqueSkyFillsWhatGeometryLeavesUncovered(bool greenBottom)
    {
        string path;
        using (var window = WindowTestHost.Open("sky test", 320, 240))
        {
            path = window.ShotPath(greenBottom ? "sky_gradient.png" : "sky_plain_lower.png");
            var cam = TestScene.AddCamera(new Vector3(0, 0, -10), Quaternion.Identity);
            cam.clearFlags = CameraClearFlags.Skybox;
            cam.backgroundColor = Color.Red;
            var sky = new Material(Shader.Unlit);
            sky.SetColor("_TopColor", Color.Blue);
            sky.SetColor("_HorizonColor", Color.White);
            sky.SetColor("_BottomColor", greenBottom ? Color.Green : Color.White);
            RenderSettings.skybox = sky;
            // A yellow block over the lower left of the picture.
            var block = TestScene.AddMesh("Block", TestScene.Cube(1f), new Vector3(-4f, -3f, 0f), new Material(Shader.Unlit) { color = Color.Yellow });
            block.Transform.LocalScale = new Vector3(4f, 4f, 1f);
            window.Run(2);
            Assert.True(ScreenCapture.CaptureScreenshot(path));
            window.Run(1);
        }
        var shot = Texture2D.LoadPng(path)!;
        Color At(int x, int yFromTop) => shot.GetPixel(x, shot.Height - 1 - yFromTop);
        var top = At(250, 1);
        Assert.True(top.B > 0.95f && top.R < 0.05f && top.G < 0.05f, $"the sky's top: {top}");
        var horizon = At(250, 121);
        Assert.True(horizon.R > 0.98f && horizon.G > 0.98f && horizon.B > 0.98f, $"the sky at the horizon: {horizon}");
        var bottom = At(250, 238);
        if (greenBottom) Assert.True(bottom.G > 0.98f && bottom.R < 0.05f && bottom.B < 0.05f, $"the sky's bottom: {bottom}");
        else Assert.True(bottom.R > 0.99f && bottom.G > 0.99f && bottom.B > 0.99f, $"the sky's lower band is the horizon's colour: {bottom}");
        var lower = At(250, 200);
        if (greenBottom) Assert.True(lower.G > 0.98f && lower.R > 0.2f && lower.R < 0.5f, $"the lower band's gradient: {lower}");
        else Assert.True(lower.R > 0.99f && lower.G > 0.99f && lower.B > 0.99f, $"the lower band: {lower}");
        var covered = At(70, 170);
        Assert.True(covered.R > 0.95f && covered.G > 0.9f && covered.B < 0.05f, $"the block in front of the sky: {covered}");
    }

    /// <summary>
    /// Cubes of one material drawn as one batch keep their own tints, a mirrored one keeps its outside faces, and
    /// a cube that moves is drawn at its new place.
    /// </summary>
    [SkippableFact]
    public void BatchedCubesKeepTheirTintsFacesAndPlaces()
    {
        string before, after;
        using (var window = WindowTestHost.Open("batch test", 320, 240))
        {
            before = window.ShotPath("batch_before.png");
            after = window.ShotPath("batch_after.png");
            var cam = TestScene.AddCamera(new Vector3(0, 0, -10), Quaternion.Identity);
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.Black;
            var shared = new Material(Shader.Unlit);
            var tints = new[] { Color.Red, Color.Green, Color.Blue, Color.White };
            var cubes = new MeshRenderer[4];
            var block = new MaterialPropertyBlock();
            for (int i = 0; i < 4; i++)
            {
                cubes[i] = TestScene.AddMesh("Cube" + i, TestScene.Cube(1.2f), new Vector3(-3f + 2f * i, 0, 0), shared);
                block.SetColor("_Color", tints[i]);
                cubes[i].SetPropertyBlock(block);
            }
            // The mirrored one is only the face towards the camera: drawn inside out, it would be culled.
            var face = TestScene.Cube(1.2f);
            face.Triangles = face.Triangles[^6..];
            cubes[3].GetComponent<MeshFilter>()!.sharedMesh = face;
            cubes[3].Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            window.Run(2);
            Assert.Equal(1, Graphics.LastFrame.DrawCalls);
            Assert.True(ScreenCapture.CaptureScreenshot(before));
            window.Run(1);
            cubes[0].Transform.Position = new Vector3(-3f, 2.5f, 0);
            window.Run(2);
            Assert.True(ScreenCapture.CaptureScreenshot(after));
            window.Run(1);
        }
        // Screen x of world x at depth 10 (60 degree field, 320x240); y from the top for world y.
        static int X(float x) => (int)(160 + x / 10f / MathF.Tan(MathF.PI / 6f) * 120f);
        static int Y(float y) => (int)(120 - y / 10f / MathF.Tan(MathF.PI / 6f) * 120f);
        var first = Texture2D.LoadPng(before)!;
        var second = Texture2D.LoadPng(after)!;
        Color At(Texture2D shot, float x, float y) => shot.GetPixel(X(x), shot.Height - 1 - Y(y));
        var red = At(first, -3f, 0);
        var green = At(first, -1f, 0);
        var blue = At(first, 1f, 0);
        var mirrored = At(first, 3f, 0);
        Assert.True(red.R > 0.9f && red.G < 0.1f && red.B < 0.1f, $"red cube {red}");
        Assert.True(green.G > 0.9f && green.R < 0.1f && green.B < 0.1f, $"green cube {green}");
        Assert.True(blue.B > 0.9f && blue.R < 0.1f && blue.G < 0.1f, $"blue cube {blue}");
        Assert.True(mirrored.R > 0.9f && mirrored.G > 0.9f && mirrored.B > 0.9f, $"mirrored cube shows its front {mirrored}");
        var left = At(second, -3f, 0);
        var moved = At(second, -3f, 2.5f);
        Assert.True(left.R < 0.1f && left.G < 0.1f && left.B < 0.1f, $"the moved cube left its place {left}");
        Assert.True(moved.R > 0.9f && moved.G < 0.1f, $"the moved cube is at its new place {moved}");
    }

    /// <summary>
    /// A camera that only clears the depth over a background camera's picture: its geometry covers the
    /// background's even where the background's is nearer in its own view, the background shows only where
    /// uncovered, its sky or its opaque backdrop where nothing is drawn, and the front camera's blended geometry
    /// blends over the background.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFrontCameraCoversItsBackgroundCamerasPicture(bool backdrop)
    {
        string path;
        const int Back = 8, Front = 9;
        using (var window = WindowTestHost.Open("layered cameras test", 320, 240))
        {
            path = window.ShotPath(backdrop ? "layered_backdrop.png" : "layered_sky.png");
            var back = TestScene.AddCamera(new Vector3(0, 0, -10), Quaternion.Identity, "Untagged");
            back.depth = -10f;
            back.cullingMask = 1 << Back;
            var front = TestScene.AddCamera(new Vector3(0, 0, -10), Quaternion.Identity);
            front.clearFlags = CameraClearFlags.Depth;
            front.cullingMask = 1 << Front;
            if (backdrop)
            {
                back.clearFlags = CameraClearFlags.Depth;
                var yellow = Texture2D.Solid(Color.Yellow);
                back.BeforeRender += _ => Graphics.DrawTexture(new Rect(0, 0, 320, 240), yellow);
            }
            else
            {
                back.clearFlags = CameraClearFlags.Skybox;
                var sky = new Material(Shader.Unlit);
                sky.SetColor("_TopColor", Color.Blue);
                sky.SetColor("_HorizonColor", Color.Blue);
                sky.SetColor("_BottomColor", Color.Blue);
                RenderSettings.skybox = sky;
            }
            // The background: a green wall close to its camera over the left half of the picture.
            var wall = TestScene.AddMesh("Wall", TestScene.Cube(1f), new Vector3(-3f, 0, -7f), new Material(Shader.Unlit) { color = Color.Green });
            wall.Transform.LocalScale = new Vector3(6f, 10f, 0.1f);
            wall.Object.Layer = Back;
            // The front: a red cube far away in the middle, and a see-through white pane over the wall.
            var cube = TestScene.AddMesh("Cube", TestScene.Cube(6f), new Vector3(0, 0, 20f), new Material(Shader.Unlit) { color = Color.Red });
            cube.Object.Layer = Front;
            var pane = TestScene.AddMesh("Pane", TestScene.Cube(1f), new Vector3(-5f, 3f, 0f), new Material(Shader.Transparent) { color = new Color(1f, 1f, 1f, 0.5f) });
            pane.Transform.LocalScale = new Vector3(2f, 2f, 0.1f);
            pane.Object.Layer = Front;
            window.Run(2);
            Assert.True(ScreenCapture.CaptureScreenshot(path));
            window.Run(1);
        }
        var shot = Texture2D.LoadPng(path)!;
        Color At(int x, int yFromTop) => shot.GetPixel(x, shot.Height - 1 - yFromTop);
        var cubeOverWall = At(150, 120);
        Assert.True(cubeOverWall.R > 0.9f && cubeOverWall.G < 0.1f, $"the front cube covers the nearer background wall: {cubeOverWall}");
        var cubeAlone = At(170, 120);
        Assert.True(cubeAlone.R > 0.9f && cubeAlone.G < 0.1f, $"the front cube: {cubeAlone}");
        var wallAlone = At(40, 200);
        Assert.True(wallAlone.G > 0.9f && wallAlone.R < 0.1f && wallAlone.B < 0.1f, $"the background wall where nothing covers it: {wallAlone}");
        var empty = At(290, 20);
        if (backdrop) Assert.True(empty.R > 0.9f && empty.G > 0.9f && empty.B < 0.1f, $"the backdrop where nothing is drawn: {empty}");
        else Assert.True(empty.B > 0.9f && empty.R < 0.1f && empty.G < 0.1f, $"the sky where nothing is drawn: {empty}");
        // x -6..-4 and y 2..4 at depth 10 (60 degree field, 320x240): about 35 to 77 pixels from the left, 37 to 78 from the top.
        var blend = At(56, 58);
        Assert.True(blend.R > 0.4f && blend.R < 0.6f && blend.G > 0.9f && blend.B > 0.4f && blend.B < 0.6f, $"the pane blends over the background wall: {blend}");
    }
}
