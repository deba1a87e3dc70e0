/*
 * Checks the race's background piece by piece: the repeating scenery tiles, the background
 * camera's two formulas, the blending of lighting bands and the pushing of a probe set into the
 * global render settings. Tile and Fader build small synthetic scenes whose numbers make the
 * expected results easy to work out by hand. The scene objects live in the TestHost that each case
 * creates and disposes, and its log is where the last test looks for the camera's error.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Core.Identifiers;
using Game.Race.Cameras.Background;

namespace Game.Tests.Race.Racing;

/// <summary>The background layer's tiles, parallax camera and lighting sets.</summary>
public sealed class BackgroundTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a tile from three child markers. Start and end lie width apart, which gives the tile
    /// its period, and their height of 2 is the ground height that GroundCoord must return.
    /// </summary>
    private static BackgroundSegment Tile(float width)
    {
        var tile = new SceneObject("Tile");
        var segment = tile.AddComponent<BackgroundSegment>();
        Transform Marker(string name, float x, float y)
        {
            var m = new SceneObject(name);
            m.Transform.SetParent(tile.Transform, false);
            m.Transform.LocalPosition = new Vector3(x, y, 0f);
            return m.Transform;
        }
        segment.start = Marker("Start", 0f, 2f);
        segment.end = Marker("End", width, 2f);
        segment.trackSpaceOrigin = Marker("Origin", 0f, 0f);
        return segment;
    }

    [Theory]
    [InlineData(250f, 3, 2, 1)]
    [InlineData(0f, 0, -1, 1)]
    [InlineData(-120f, -3, -1, -2)]
    public void ThreeTilesLeapfrogToCoverTheViewAroundTheCamera(float cameraX, int tile0, int tile1, int tile2)
    {
        var segment = Tile(100f);
        var camera = new Vector3(cameraX, 0f, 0f);
        // Camera 250 with width 100 stands in tile 2, so tiles 1 to 3 are needed; camera -120
        // stands in tile -2 and needs -3 to -1. Each of the three objects moves only by whole
        // multiples of three places: object 0 takes 0, 3 or -3, object 1 takes -1 or 2, and object
        // 2 takes 1 or -2. So when the camera moves on, just the tile left behind has to jump.
        Assert.Equal(new[] { tile0, tile1, tile2 }, Enumerable.Range(0, 3).Select(i => segment.IndexFor(camera, 3, i)));
        segment.SetPosition(camera, 3, 0);
        Assert.Equal(new Vector3(tile0 * 100f, 0f, 0f), segment.Transform.LocalPosition);
        Assert.Equal(2f, segment.GroundCoord());
    }

    /// <summary>
    /// The rows fit main × modifier × 2, so 0.5 leaves the view unchanged: 90 × 0.25 × 2 = 45 and
    /// 90 × 0.75 × 2 = 135.
    /// </summary>
    [Theory]
    [InlineData(60f, 0.5f, 60f)]
    [InlineData(90f, 0.25f, 45f)]
    [InlineData(90f, 0.75f, 135f)]
    public void TheFieldOfViewModifierNarrowsOrWidensTheMainView(float main, float modifier, float expected) =>
        Assert.Equal(expected, BackgroundCamera.FieldOfView(main, modifier), 3);

    /// <summary>
    /// With the floor at 0 the rows fit log2(1 + 2^height): height 0 gives log2 2 = 1 and height 1
    /// gives log2 3 = 1.585. Far above the floor the height passes through unchanged, far below it
    /// the result flattens out at the floor.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.001f)]
    [InlineData(-40f, 0f, 0.001f)]
    [InlineData(40f, 40f, 0.001f)]
    [InlineData(1f, 1.585f, 0.001f)]
    public void TheCameraHasASoftFloorAtTheGroundLine(float height, float expected, float tolerance) =>
        Assert.InRange(BackgroundCamera.SoftFloor(height, 0f, 2f), expected - tolerance, expected + tolerance);

    /// <summary>
    /// Puts the probe and the fader on one object, which is their only link here, and makes one
    /// band per marker position. Only the first band has a fog start other than zero, so the
    /// blended fog start is 82 times that band's weight.
    /// </summary>
    private static (LightProbeFader Fader, LightProbes Probe) Fader(params float[] markers)
    {
        var obj = new SceneObject("Lighting");
        var probe = obj.AddComponent<LightProbes>();
        var fader = obj.AddComponent<LightProbeFader>();
        fader.Bands = markers.Select((x, i) =>
        {
            var m = new SceneObject("Band" + i);
            m.Transform.Position = new Vector3(x, 0f, 0f);
            return new LightProbeFader.LightProbeBand { FogStartDistance = i == 0 ? 82f : 0f, FogEndDistance = 100f * (i + 1), Weight = m.Transform };
        }).ToArray();
        return (fader, probe);
    }

    /// <summary>
    /// Camera 500 is 500 from the first band and 1500 from the second, so the weights stand as 3^4
    /// = 81 to 1 and the fog start is 82 × 81/82 = 81. Halfway the weights are equal, giving 41.
    /// Standing exactly on a marker, at distance zero, must give that band's own value.
    /// </summary>
    [Theory]
    [InlineData(1000f, 41f)]
    [InlineData(500f, 81f)]
    [InlineData(0f, 82f)]
    [InlineData(2000f, 0f)]
    public void BandsBlendByTheFourthPowerOfTheirInverseDistance(float cameraX, float fogStart)
    {
        var (fader, probe) = Fader(0f, 2000f);
        fader.Blend(cameraX);
        Assert.Equal(fogStart, probe.FogStartDistance, 3);
        Assert.Equal(RenderSettings.fogStartDistance, probe.FogStartDistance, 3);
    }

    [Fact]
    public void AFaderWithoutBandsLeavesItsProbeAsItIs()
    {
        var (fader, probe) = Fader();
        probe.FogStartDistance = 12f;
        probe.FogColor = Color.Red;
        fader.Blend(300f);
        Assert.Equal(12f, probe.FogStartDistance);
        Assert.Equal(Color.Red, probe.FogColor);
    }

    [Fact]
    public void AnUnlistedShadingTypeHidesEveryShadingSpecificObject()
    {
        var segment = Tile(100f);
        var sun = new SceneObject("Sun");
        var moon = new SceneObject("Moon");
        segment.shadingSettings = new List<BackgroundSegment.ShadingSettings>
        {
            new() { type = ShadingType.Default, shadingSpecificObjects = new SceneObject?[] { sun } },
            new() { type = ShadingType.NEON, shadingSpecificObjects = new SceneObject?[] { moon } },
        };
        segment.SetShadingType(ShadingType.NEON);
        Assert.False(sun.ActiveSelf);
        Assert.True(moon.ActiveSelf);
        segment.SetShadingType(ShadingType.Christmas);
        Assert.False(sun.ActiveSelf || moon.ActiveSelf);
    }

    [Fact]
    public void EnablingAProbeSetPushesItsSkyFogAndGlobalColour()
    {
        var sky = new Material(Shader.Unlit) { name = "Sky" };
        var obj = new SceneObject("Probes");
        // The object stays inactive while the probe set is filled in, so that switching it on is
        // the moment when complete values are pushed.
        obj.SetActive(false);
        var probes = obj.AddComponent<LightProbes>();
        probes.Skybox = sky;
        probes.IsFogEnabled = true;
        probes.FogColor = Color.Blue;
        probes.FogEndDistance = 777f;
        probes.GlobalColor = new Color(0.5f, 0.6f, 0.7f);
        obj.SetActive(true);
        Assert.Same(sky, RenderSettings.skybox);
        Assert.True(RenderSettings.fog);
        Assert.Equal(Color.Blue, RenderSettings.fogColor);
        Assert.Equal(777f, RenderSettings.fogEndDistance);
        Assert.Equal(new Color(0.5f, 0.6f, 0.7f), Shader.GetGlobalColor(Game.Core.KelvanZorraHash.SHADER_GLOBAL_COLOR));
    }

    [Fact]
    public void ABackgroundCameraWithoutItsThreeProbeSetsStopsWithAnError()
    {
        var camera = new SceneObject("BackgroundCamera");
        camera.AddComponent<Camera>();
        var background = camera.AddComponent<BackgroundCamera>();
        // Without the probe sets the component must switch itself off and log the message, not
        // throw.
        Assert.False(background.Enabled);
        Assert.Contains(host.Log, e => e.Message.Contains(BackgroundCamera.MissingProbesMessage, StringComparison.Ordinal));
    }
}
