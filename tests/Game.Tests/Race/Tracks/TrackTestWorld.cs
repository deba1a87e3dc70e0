using Content.Tracks;
using Engine.Core;
using Engine.Platform;
using Game.Race.Geometry;
using Game.Race.Tracks;

namespace Game.Tests.Race.Tracks;

/// <summary>A headless world with the content's piece templates and a track manager carrying every world's slide style.</summary>
public sealed class TrackTestWorld : IDisposable
{
    private readonly TestHost test = new();

    public TrackTestWorld(int world = 1)
    {
        Log.ConsoleEnabled = false;
        Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
        TrackManager.WorldOverride = world;
        Manager = new SceneObject("TrackManager").AddComponent<TrackManager>();
        for (int w = 1; w <= Content.ContentIds.WorldCount; w++) Manager.segmentSets.Add(WorldStyles.SegmentSet(w));
    }

    public Engine.Hosting.HeadlessHost Host => test.Host;
    public string Dir => test.Dir;
    public TrackManager Manager { get; }

    /// <summary>Loads the named tracks and steps until every one is built.</summary>
    public void Load(TrackFileLocation location, params string[] names)
    {
        Manager.LoadAllASync(names.Select(n => new TrackLoadData(n, location)).ToList());
        Host.Step();
        Assert.True(Host.StepUntil(() => !Manager.IsLoading, 1800), "the tracks did not finish building");
    }

    public void Dispose()
    {
        test.Dispose();
    }
}
