/*
 * Covers what changes with the world a race is set in: the content groups that ContentSwitch turns
 * on, and the background scenes that IngameBackgroundLoader names. The first class works on groups
 * built by hand, while the second registers the real content catalogue and loads its scenes
 * additively into a test host. Worlds are numbered from 1 throughout.
 */
using Engine.Core;
using Game.Race.Tracks.WorldContent;

namespace Game.Tests.Race.Tracks;

public class ContentSwitchTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// All objects start inactive, so one found active after Apply was switched on by it. Zero
    /// groups gives an empty array.
    /// </summary>
    private static (ContentSwitch Switch, SceneObject[] Objects) Build(int groups)
    {
        var root = new SceneObject("World");
        var contentSwitch = root.AddComponent<ContentSwitch>();
        var objects = new SceneObject[groups];
        for (int i = 0; i < groups; i++)
        {
            objects[i] = new SceneObject("Content " + i);
            objects[i].SetActive(false);
            // The null entry makes each group also prove that an empty slot in its contents is
            // tolerated.
            contentSwitch.ContentGroups.Add(new ContentSwitch.Group { Contents = new SceneObject?[] { objects[i], null } });
        }
        contentSwitch.OnValidated();
        return (contentSwitch, objects);
    }

    /// <summary>
    /// World 2 of 3 selects index 1. World 5 lies past the groups and world 0 before them, and both
    /// fall back to index 0.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 1)]
    [InlineData(5, 3, 0)]
    [InlineData(0, 3, 0)]
    [InlineData(1, 1, 0)]
    public void TheWorldsGroupIsSwitchedOnAndOthersAreLeftAlone(int world, int groups, int active)
    {
        var (contentSwitch, objects) = Build(groups);
        contentSwitch.Apply(world);
        for (int i = 0; i < groups; i++) Assert.Equal(i == active, objects[i].ActiveSelf);
        // Group names count from 1, so the last of three groups is "World 3".
        Assert.Equal("World " + groups, contentSwitch.ContentGroups[^1].Name);
    }

    [Fact]
    public void WithoutGroupsNothingHappens() => Build(0).Switch.Apply(2);

    [Theory]
    [InlineData(3, true, "GameBackground_World_3_lowend")]
    [InlineData(1, false, "GameBackground_World_1")]
    public void TheBackgroundSceneIsNamedForTheWorldAndDevice(int world, bool lowEnd, string name) =>
        Assert.Equal(name, IngameBackgroundLoader.SceneNameFor(world, lowEnd));
}

public class BackgroundSceneTests : IDisposable
{
    private readonly TestHost host = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// catalogue is registered.
    /// </summary>
    public BackgroundSceneTests() => Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());

    public void Dispose()
    {
        // Render settings are static and the loaded scenes leave fog and a skybox in them; without
        // the reset these would carry over into later tests.
        Engine.Rendering.RenderSettings.Reset();
        host.Dispose();
    }

    /// <summary>
    /// Three indices make a triangle. A mesh shared by several filters is counted once per filter,
    /// as it would be drawn.
    /// </summary>
    private static int SceneryTriangles(string scene) =>
        SceneManager.GetSceneByName(scene)!.GetRootObjects().SelectMany(r => r.GetComponentsInChildren<Engine.Rendering.MeshFilter>())
            .Sum(f => f.sharedMesh!.Triangles.Length / 3);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryWorldHasItsBackgroundAndALighterOneForLowEndDevices(int world)
    {
        var full = IngameBackgroundLoader.SceneNameFor(world, false);
        var light = IngameBackgroundLoader.SceneNameFor(world, true);
        SceneManager.LoadScene(full, LoadSceneMode.Additive);
        SceneManager.LoadScene(light, LoadSceneMode.Additive);
        // Both scenes are loaded before the step, so the two counts are taken from the same state.
        host.Host.Step();
        int fullTriangles = SceneryTriangles(full), lightTriangles = SceneryTriangles(light);
        Assert.InRange(fullTriangles, 2_000, 30_000);
        // Integer halves: a full scene of 2,001 triangles gives a limit of 1,000, and the light
        // one must stay below it.
        Assert.True(lightTriangles < fullTriangles / 2, $"low end {lightTriangles} of {fullTriangles}");
        Assert.True(Engine.Rendering.RenderSettings.fog);
        Assert.NotNull(Engine.Rendering.RenderSettings.skybox);
    }

    /// <summary>A camera at the start of the course draws only the pieces of the near scenery around it.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void ACameraAtTheCourseStartDrawsOnlyTheNearSceneryAroundIt(int world)
    {
        var name = IngameBackgroundLoader.SceneNameFor(world, false);
        SceneManager.LoadScene(name, LoadSceneMode.Additive);
        host.Host.Step();
        var camera = new SceneObject("Camera").AddComponent<Engine.Rendering.Camera>();
        camera.Transform.Position = new System.Numerics.Vector3(0f, 10f, -30f);
        camera.farClipPlane = 600f;
        // Visibility is read only after a step with the camera in place, since the step above ran
        // without one.
        host.Host.Step();
        // Exactly one root of the scene may have a "Scenery" child; Single throws on none or on
        // several.
        var scenery = SceneManager.GetSceneByName(name)!.GetRootObjects().Select(r => r.Transform.Find("Scenery")).Single(t => t != null)!;
        var pieces = scenery.Object.GetComponentsInChildren<Engine.Rendering.MeshRenderer>();
        int Triangles(IEnumerable<Engine.Rendering.MeshRenderer> renderers) => renderers.Sum(r => r.GetComponent<Engine.Rendering.MeshFilter>()!.sharedMesh!.Triangles.Length / 3);
        int seen = Triangles(pieces.Where(r => r.IsVisible));
        // The two asserts bound the culling from both sides: drawing almost nothing fails the
        // first, drawing at least half of the triangles fails the second.
        Assert.True(pieces.Count(r => r.IsVisible) > 1, "the ground and the decor by the camera are drawn");
        Assert.True(seen < Triangles(pieces) / 2, $"{seen} of {Triangles(pieces)} scenery triangles drawn");
    }
}
