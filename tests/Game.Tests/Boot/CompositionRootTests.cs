/*
 * Checks that a booted world has every service in GameRoot.Required registered and resolvable, and
 * that scenes, shaders and services registered for one world stay out of another. Two tests boot
 * through GameTestHost, to the menu and into a race, and pass the world to
 * AssertEveryServiceResolves. The others mostly use a bare TestHost, whose world lacks the game's
 * services until a test registers them. A new TestHost makes its world current, so where a test
 * builds several, their order decides which world the calls without a world argument reach.
 */
using Engine.Core;
using Game.Core.Composition;
using Engine.Rendering;
using Game.Race.Controller;

namespace Game.Tests.Boot;

/// <summary>The one set-up step registers every service the game needs, in the world it sets up.</summary>
public class CompositionRootTests
{
    [Fact]
    public void ABootToTheMenuHasEveryServiceTheGameNeeds()
    {
        using var host = new GameTestHost();
        host.BootToMenu();
        AssertEveryServiceResolves(host.World);
    }

    [Fact]
    public void ABootIntoARaceHasEveryServiceTheGameNeeds()
    {
        using var host = new GameTestHost();
        BenchRace.BootAndStart(host, 1);
        AssertEveryServiceResolves(host.World);
        // Ties the race to the world just checked: a LevelManager living in another world would
        // leave the service check saying nothing about this race.
        Assert.Same(host.World, LevelManager.Instance!.Object.World);
    }

    [Fact]
    public void AServiceNobodyRegisteredIsAnErrorNamingIt()
    {
        using var host = new TestHost();
        var missing = Assert.Throws<MissingServiceException>(() => GameRoot.Verify(host.World));
        Assert.Contains(missing.Service.Name, missing.Message);
        Assert.Throws<MissingServiceException>(() => GameRoot.Get<GameSettings>(host.World));
    }

    [Fact]
    public void TheSetUpOfAWorldThatIsNotCurrentRegistersItsScenesInIt()
    {
        using var a = new TestHost();
        using var b = new TestHost();
        Assert.Same(b.World, World.Current);
        Content.ContentCatalog.Register(a.World, GameSettings.Unattended());

        Assert.Same(b.World, World.Current);
        Assert.All(GameRoot.RequiredScenes, scene => Assert.True(SceneCatalog.Contains(a.World, scene), scene));
        // Count takes no world and so reads the current one, b; zero shows that the set-up of a
        // did not leak into it.
        Assert.Equal(0, SceneCatalog.Count);
        GameRoot.Verify(a.World);
        Assert.Empty(GameRoot.RegisteredServices(b.World));

        // A world whose build lost its scenes fails the check, naming one.
        a.World.RunAsCurrent(SceneCatalog.Clear);
        var missing = Assert.Throws<InvalidOperationException>(() => GameRoot.Verify(a.World));
        // With the whole catalog cleared, the first required scene is the one the message must
        // name.
        Assert.Contains(GameRoot.RequiredScenes[0], missing.Message);
    }

    [Fact]
    public void EachWorldFindsTheShadersItDefined()
    {
        using var a = new TestHost();
        using var b = new TestHost();
        var own = new Shader("test/fade", "_Fade", Color.White);
        Shader.Define(a.World, own);
        // The same name is defined in both worlds with different contents, so the shader that
        // comes back tells which world was searched.
        Shader.Define(b.World, new Shader("test/fade", ShaderKind.Unlit, false));
        Shader? inA = null;
        a.World.RunAsCurrent(() => inA = Shader.Find("test/fade"));
        Assert.Same(own, inA);
        Assert.Equal(ShaderKind.Unlit, Shader.Find("test/fade")!.Kind);
        Assert.Same(Shader.Lit, Shader.Find(Shader.LitName));
        // Creating c makes it current, so the same lookup now searches a world where the name was
        // not defined.
        using var c = new TestHost();
        Assert.Null(Shader.Find("test/fade"));
    }

    [Fact]
    public void TheProgramsNameIsFixedOnceItIsRead()
    {
        var name = Engine.Platform.AppInfo.ProductName;
        // Repeating the values already in force is accepted even after the read above; only a
        // differing name has to throw.
        Engine.Platform.AppInfo.Configure(name, Engine.Platform.AppInfo.DataFolderVariable);
        Assert.Throws<InvalidOperationException>(() => Engine.Platform.AppInfo.Configure(name + "-other", "OTHER_DATA_DIR"));
        Assert.Equal(name, Engine.Platform.AppInfo.ProductName);
    }

    private static void AssertEveryServiceResolves(World world)
    {
        var registered = GameRoot.RegisteredServices(world);
        var missing = GameRoot.Required.Where(type => !registered.Contains(type)).Select(type => type.Name).ToList();
        Assert.True(missing.Count == 0, "not registered: " + string.Join(", ", missing));
        // The types are known only at run time, so the generic GetService is closed over each by
        // reflection. The loop covers what is registered, not just what is required.
        var getService = typeof(World).GetMethod(nameof(World.GetService))!;
        foreach (var type in registered)
            Assert.True(getService.MakeGenericMethod(type).Invoke(world, null) != null, type.Name + " is registered but does not resolve");
    }
}
