using Engine.Core;
using Game.Core.Composition;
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

    private static void AssertEveryServiceResolves(World world)
    {
        var registered = GameRoot.RegisteredServices(world);
        var missing = GameRoot.Required.Where(type => !registered.Contains(type)).Select(type => type.Name).ToList();
        Assert.True(missing.Count == 0, "not registered: " + string.Join(", ", missing));
        var getService = typeof(World).GetMethod(nameof(World.GetService))!;
        foreach (var type in registered)
            Assert.True(getService.MakeGenericMethod(type).Invoke(world, null) != null, type.Name + " is registered but does not resolve");
    }
}
