using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class WindowRenderTests
{
    private static readonly Color FogTint = new(0.9f, 0.1f, 0.8f, 1f);

    [SkippableFact]
    public void LitMeshFogAndOrientationShowInTheScreenshot()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display");
        var dir = TestScene.TempDir();
        var path = Path.Combine(dir, "lit.png");
        using (var host = new WindowHost("render test", 320, 240, dir))
        {
            var cam = TestScene.AddCamera(Vector3.Zero, Quaternion.Identity);
            cam.farClipPlane = 100f;
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.black;
            var sun = new SceneObject("Sun").AddComponent<Light>();
            sun.Transform.Forward = Vector3.Normalize(new Vector3(1f, -0.2f, 0.5f));
            RenderSettings.ambientLight = new Color(0.15f, 0.15f, 0.15f, 1f);
            RenderSettings.fog = true;
            RenderSettings.fogMode = FogMode.Linear;
            RenderSettings.fogStartDistance = 0f;
            RenderSettings.fogEndDistance = 50f;
            RenderSettings.fogColor = FogTint;

            // A grey cube turned 45 degrees: its left face looks into the sun, its right face away.
            var cube = TestScene.AddMesh("Cube", TestScene.Cube(2f), new Vector3(0, 0, 5), new Material(Shader.Lit) { color = Color.gray });
            cube.Transform.Rotation = MathX.Euler(0, 45, 0);
            // A wall past the fog's end shows only the fog colour.
            var wall = TestScene.AddMesh("Wall", TestScene.Cube(1f), new Vector3(0, 0, 60), new Material(Shader.Lit));
            wall.Transform.LocalScale = new Vector3(400, 400, 1);
            // A red marker on +x must appear on the right of the picture.
            TestScene.AddMesh("Marker", TestScene.Cube(0.5f), new Vector3(2.2f, 0, 5), new Material(Shader.Unlit) { color = Color.red });

            host.Run(2);
            Assert.True(ScreenCapture.CaptureScreenshot(path));
            host.Run(1);
        }
        var shot = Texture2D.LoadPng(path);
        Assert.NotNull(shot);
        Color Pixel(float fx, float fy) => shot!.GetPixel((int)(fx * shot.width), (int)(fy * shot.height));
        float Brightness(Color c) => c.r + c.g + c.b;

        var litSide = Pixel(0.42f, 0.5f);
        var shadeSide = Pixel(0.58f, 0.5f);
        Assert.True(Brightness(litSide) > Brightness(shadeSide) + 0.3f, $"lit {litSide} vs shade {shadeSide}");
        Assert.True(Brightness(shadeSide) > 0.05f, $"the shade keeps the ambient light: {shadeSide}");

        var far = Pixel(0.05f, 0.95f);
        Assert.True(MathF.Abs(far.r - FogTint.r) < 0.03f && MathF.Abs(far.g - FogTint.g) < 0.03f && MathF.Abs(far.b - FogTint.b) < 0.03f, $"far plane {far}");

        var marker = Pixel(0.5f + 2.2f / 5f / MathF.Tan(MathF.PI / 6f) * 240f / 320f * 0.5f, 0.5f);
        Assert.True(marker.r > 0.9f && marker.g < 0.1f, $"marker on the right: {marker}");
    }
}
