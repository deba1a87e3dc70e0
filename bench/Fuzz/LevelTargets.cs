using System.Net.Http.Headers;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Backend;
using Content;
using Content.TrackData;
using Content.Tracks;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Game.Core.Files;
using Game.Editor.Sharing;
using Game.Race.Ghosts;
using Game.Race.Tracks;

namespace Fuzz;

/// <summary>
/// A headless world with the content's piece templates and a track manager, in which a track file is built
/// as a race builds it and its first physics steps run with a body dropped onto its start: a build that
/// never ends is a hang, a physics step that fails a fault.
/// </summary>
public sealed class TrackBuildWorld : IDisposable
{
    /// <summary>The frames a build may take before it counts as a hang.</summary>
    public const int MaxBuildFrames = 3000;

    /// <summary>The physics frames run once a track is built.</summary>
    public const int RaceFrames = 30;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "kz-fuzz-tracks-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly TrackManager manager;
    private Exception? fault;

    public TrackBuildWorld()
    {
        Directory.CreateDirectory(folder);
        host = new HeadlessHost(folder);
        ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
        TrackManager.WorldOverride = 1;
        manager = new SceneObject("TrackManager").AddComponent<TrackManager>();
        for (int w = 1; w <= ContentIds.WorldCount; w++) manager.segmentSets.Add(WorldStyles.SegmentSet(w));
        host.World.PhysicsFaulted += e => fault ??= e;
        host.Step();
    }

    /// <summary>Builds the local track file of that name, then runs the first physics frames; throws on a hang or a physics fault.</summary>
    public void BuildAndRace(string localName, out string stage)
    {
        stage = "build";
        fault = null;
        manager.LoadAllASync(new List<TrackLoadData> { new(localName, TrackFileLocation.LocalFolder) });
        host.Step();
        if (!host.StepUntil(() => !manager.IsLoading, MaxBuildFrames)) throw new TimeoutException("hang: the build did not finish in " + MaxBuildFrames + " frames");
        stage = "race";
        var rider = new SceneObject("Rider") { Layer = Layers.NameToLayer("Ride") };
        rider.Transform.Position = manager.GetStartingPosition(null) + new Vector3(0f, 1f, 0f);
        rider.AddComponent<RigidBody>();
        rider.AddComponent<SphereCollider>().Radius = 0.5f;
        host.Step(RaceFrames);
        SceneObject.Destroy(rider);
        foreach (var container in manager.trackContainers)
            if (container != null && container.IsAlive) SceneObject.Destroy(container.Object);
        host.Step();
        if (fault != null) throw new InvalidOperationException("a physics step failed: " + fault.GetType().Name + ": " + fault.Message, fault);
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/// <summary>
/// Track files: read in every layout, refused with a reason or read; a read track writes back and reads back
/// with the same blocks, and builds with its first physics frames.
/// </summary>
public sealed class TrackFileTarget : JsonTarget
{
    private readonly TrackBuildWorld world = new();
    private readonly List<byte[]> seeds = new();

    public TrackFileTarget()
    {
        var tracks = Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "Track Data", "Tracks");
        var current = File.ReadAllText(Path.Combine(tracks, "Level_1_2.json"));
        seeds.Add(Encoding.UTF8.GetBytes(current));
        seeds.Add(Encoding.UTF8.GetBytes(LevelLayouts.OldLayout(current)));
        seeds.Add(Encoding.UTF8.GetBytes(LevelLayouts.PlaneLayout(current)));
    }

    public override byte[] Mutate(Mutator mutator, byte[] seed) => mutator.Next(2) == 0 ? EdgeNumbers.Mutate(mutator, seed) : base.Mutate(mutator, seed);

    public override string Name => "track files";
    public override IReadOnlyList<byte[]> Seeds => seeds;

    public override Outcome Run(byte[] input, out string stage)
    {
        stage = "read";
        var text = Encoding.UTF8.GetString(input);
        var track = Track.InternalLoadTrack(text);
        if (track == null) return Outcome.Refused;
        stage = "write back";
        var again = Track.InternalLoadTrack(track.ToJson()) ?? throw new InvalidOperationException("a read track does not read back once written");
        if (again.Blocks.Count != track.Blocks.Count) throw new InvalidOperationException("writing changed the number of blocks");
        if (!IOUtil.SaveText(text, "fuzz_track.json", Track.fileSubPath)) throw new InvalidOperationException("the track file could not be written");
        world.BuildAndRace("fuzz_track", out stage);
        return Outcome.Read;
    }

    public override void Dispose() => world.Dispose();
}

/// <summary>
/// Shared-level uploads, as a client sends them, through the server's check; a level the server takes is
/// downloaded by its code, taken by the game, built and raced for its first frames.
/// </summary>
public sealed class UserLevelTarget : JsonTarget
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kz-fuzz-ucl-" + Guid.NewGuid().ToString("N"));
    private readonly TrackBuildWorld world;
    private readonly BackendServer server;
    private readonly HttpClient http;
    private readonly List<byte[]> seeds = new();
    private int gameRefused;

    public UserLevelTarget(string builtInSheet)
    {
        world = new TrackBuildWorld();
        Directory.CreateDirectory(folder);
        server = BackendServer.StartAsync(folder, 0, builtInSheet).GetAwaiter().GetResult();
        server.UserLevels.UsePieces(SharedLevelSeeds.PieceNames());
        // The fuzz sends as fast as it can from one client: the limits of uploads are not what it tests.
        server.UserLevels.Uploads = new ClientRateLimit(1_000_000, TimeSpan.FromMilliseconds(1));
        server.UserLevels.AddressUploads = new ClientRateLimit(1_000_000, TimeSpan.FromMilliseconds(1));
        http = new HttpClient { BaseAddress = new Uri(server.BaseUrl + "/"), Timeout = TimeSpan.FromSeconds(20) };
        foreach (var (_, level) in SharedLevelSeeds.LevelTexts().Take(3)) seeds.Add(Encoding.UTF8.GetBytes(level));
        var first = SharedLevelSeeds.LevelTexts().First().level;
        seeds.Add(Encoding.UTF8.GetBytes(LevelLayouts.OldLayout(first)));
        seeds.Add(Encoding.UTF8.GetBytes(LevelLayouts.PlaneLayout(first)));
    }

    public override byte[] Mutate(Mutator mutator, byte[] seed) => mutator.Next(2) == 0 ? EdgeNumbers.Mutate(mutator, seed) : base.Mutate(mutator, seed);

    public override string Name => "shared-level uploads";
    public override IReadOnlyList<byte[]> Seeds => seeds;

    public override Outcome Run(byte[] input, out string stage)
    {
        stage = "upload";
        var level = Encoding.UTF8.GetString(input);
        var body = new JsonObject { ["LevelData"] = level, ["CreatorId"] = "fuzz-creator", ["AppVersion"] = "2.50.0" }.ToJsonString();
        var (error, content) = Send(new HttpRequestMessage(HttpMethod.Post, "ucl/upload") { Content = Json(body) });
        if (error.Length > 0) return Outcome.Refused;
        var code = content.GetProperty("data").GetString() ?? throw new InvalidOperationException("an upload was taken without a code");
        stage = "download";
        (error, content) = Send(new HttpRequestMessage(HttpMethod.Get, "ucl/download?data=" + Uri.EscapeDataString(code)));
        if (error.Length > 0) throw new InvalidOperationException("a stored level does not download: " + error);
        var answer = new UCLDownloadResponse { data = content.GetProperty("data").GetString()! };
        if (answer.data != level) throw new InvalidOperationException("the downloaded level differs from the upload");
        stage = "take";
        var problem = UserLevelSharing.LevelProblem(answer.data);
        if (problem != null)
        {
            // The game's own check stands behind the server's: such a level is refused with a message, never built.
            gameRefused++;
            return Outcome.Refused;
        }
        if (!Track.SaveJson(Track.DOWNLOADED_TRACK_NAME, answer.data)) throw new InvalidOperationException("the downloaded level could not be stored");
        world.BuildAndRace(Track.DOWNLOADED_TRACK_NAME, out stage);
        return Outcome.Read;
    }

    private static ByteArrayContent Json(string body)
    {
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return content;
    }

    private (string error, JsonElement content) Send(HttpRequestMessage request)
    {
        using var reply = http.Send(request);
        var text = reply.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        if ((int)reply.StatusCode >= 500) throw new InvalidOperationException("HTTP " + (int)reply.StatusCode + ": " + text);
        using var envelope = JsonDocument.Parse(text);
        var root = envelope.RootElement;
        return (root.GetProperty("error").GetString() ?? "", root.GetProperty("content").Clone());
    }

    public override void Dispose()
    {
        Console.WriteLine($"  levels the server took and the game refused: {gameRefused}");
        http.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        world.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/// <summary>
/// Ghost recordings as a daily opponent's download brings them: the game reads one or refuses it, and a read
/// one is played back over its whole duration; the server's check of a run's ghost never fails, and a ghost
/// the server takes is one the game reads.
/// </summary>
public sealed class GhostTarget : Target
{
    private readonly List<byte[]> seeds = new();
    private int serverOnly;

    public GhostTarget()
    {
        var recordings = Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "Track Data", "Recordings");
        foreach (var file in new[] { "Level_1_2/Ghost_Fast.bytes", "Level_2_14/Ghost_Slow.bytes" })
            if (File.Exists(Path.Combine(recordings, file))) seeds.Add(File.ReadAllBytes(Path.Combine(recordings, file)));
        seeds.Add(GhostText.StraightRun(1500f, 120f, "RI_Tube_Skin01", "CH_Surfer_Skin01"));
    }

    public override string Name => "ghost recordings";
    public override IReadOnlyList<byte[]> Seeds => seeds;

    public override byte[] RandomInput(Mutator mutator)
    {
        var bytes = mutator.RandomBytes(300);
        if (bytes.Length > 0) bytes[0] = (byte)(mutator.Next(4) == 0 ? mutator.Next(256) : 2);
        return bytes;
    }

    public override byte[] Mutate(Mutator mutator, byte[] seed) => mutator.MutateBytes(seed);

    public override Outcome Run(byte[] input, out string stage)
    {
        stage = "server check";
        bool serverTakes = RunCheck.ReadRecording(input, out float duration, out _) == null;
        if (input.Length > 0 && input.Length <= GhostText.MaxGhostBytes) RunCheck.DailyProblem(GhostText.FromBytes(input), 1000f, -1f);
        stage = "read";
        var ghost = GhostRecordingCurve.FromBytes(input);
        if (ghost == null)
        {
            if (serverTakes) serverOnly++;
            return Outcome.Refused;
        }
        stage = "play back";
        float end = serverTakes ? duration : 60f;
        for (int i = 0; i <= 40; i++)
        {
            float t = end * i / 40f;
            var position = new Vector3(ghost.posXCurve.Evaluate(t), ghost.posYCurve.Evaluate(t), ghost.posZCurve.Evaluate(t));
            var rotation = new Quaternion(ghost.rotXCurve.Evaluate(t), ghost.rotYCurve.Evaluate(t), ghost.rotZCurve.Evaluate(t), ghost.rotWCurve.Evaluate(t));
            _ = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
            ghost.scoreCurve.Evaluate(t);
        }
        stage = "write back";
        if (GhostRecordingCurve.ToBytes(ghost) == null) throw new InvalidOperationException("a read ghost does not write back");
        return Outcome.Read;
    }

    public override void Dispose()
    {
        Console.WriteLine($"  ghosts the server takes and the game refuses: {serverOnly}");
    }
}

/// <summary>
/// Mutations of a track text that keep it well formed and change a few of its numbers to edge values: zero,
/// tiny, huge, just past a limit, the float range's ends, or a quaternion of another length; and now and then
/// a key of a block removed or a scale added.
/// </summary>
public static class EdgeNumbers
{
    private static readonly double[] Edges = { 0, -0.0, 1e-30, -1e-30, 1e30, -1e30, 3.4e38, -3.4e38, 1e39, 10_000, 10_001, -10_001, 36_001, 1e-3, 0.009, 100.1, 2, 1e7 };
    private static readonly string[] BlockKeys = { "P", "R", "S", "N", "ID", "C", "Source" };

    public static byte[] Mutate(Mutator mutator, byte[] seed)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(seed); }
        catch (JsonException) { return seed; }
        if (root is not JsonObject level) return seed;
        var numbers = new List<(JsonNode owner, string? key, int index)>();
        Collect(level, numbers);
        for (int n = 1 + mutator.Next(3); n > 0 && numbers.Count > 0; n--)
        {
            var (owner, key, index) = numbers[mutator.Next(numbers.Count)];
            JsonNode value = JsonValue.Create(Edges[mutator.Next(Edges.Length)]);
            if (key != null) owner[key] = value;
            else owner.AsArray()[index] = value;
        }
        if (level["Blocks"] is JsonArray blocks && blocks.Count > 0 && blocks[mutator.Next(blocks.Count)] is JsonObject block)
        {
            switch (mutator.Next(4))
            {
                case 0: block.Remove(BlockKeys[mutator.Next(BlockKeys.Length)]); break;
                case 1: block["S"] = new JsonObject { ["x"] = Edges[mutator.Next(Edges.Length)], ["y"] = 1, ["z"] = 1 }; break;
            }
        }
        return Encoding.UTF8.GetBytes(level.ToJsonString());
    }

    private static void Collect(JsonNode node, List<(JsonNode, string?, int)> numbers)
    {
        if (node is JsonObject obj)
        {
            foreach (var (key, value) in obj.ToList())
            {
                if (value is JsonValue v && v.GetValueKind() == JsonValueKind.Number) numbers.Add((obj, key, -1));
                else if (value != null) Collect(value, numbers);
            }
        }
        else if (node is JsonArray array)
        {
            for (int i = 0; i < array.Count; i++)
            {
                if (array[i] is JsonValue v && v.GetValueKind() == JsonValueKind.Number) numbers.Add((array, null, i));
                else if (array[i] is { } child) Collect(child, numbers);
            }
        }
    }
}

/// <summary>A layout-2 track text rewritten in the older layouts, as early clients stored it.</summary>
public static class LevelLayouts
{
    /// <summary>Layout 0: no version, quaternion rotations of length 2 (normalised on reading), no scales.</summary>
    public static string OldLayout(string current)
    {
        var level = JsonNode.Parse(current)!.AsObject();
        level.Remove("trackVersion");
        foreach (var block in level["Blocks"]!.AsArray())
        {
            var r = block!["R"];
            var q = r == null ? Quaternion.Identity : MathX.Euler((float)r["x"]!, (float)r["y"]!, (float)r["z"]!);
            block["R"] = new JsonObject { ["x"] = 2 * q.X, ["y"] = 2 * q.Y, ["z"] = 2 * q.Z, ["w"] = 2 * q.W };
        }
        return level.ToJsonString();
    }

    /// <summary>Layout 1: positions in the plane, one angle about z.</summary>
    public static string PlaneLayout(string current)
    {
        var level = JsonNode.Parse(current)!.AsObject();
        level["trackVersion"] = 1;
        foreach (var block in level["Blocks"]!.AsArray())
        {
            var p = block!["P"]!;
            block["P"] = new JsonObject { ["x"] = (float)p["x"]!, ["y"] = (float)p["y"]! };
            block["R"] = block["R"] is JsonObject r ? (float)r["z"]! : 0f;
        }
        return level.ToJsonString();
    }
}
