using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Game.Race.Controller;
using TestSupport;

/// <summary>
/// The game booted in the window on the frame clock (every frame advances the game by 1/60 s, unpaced, so the
/// race is the same however fast the display draws); a race in each world is set up through the game's flow, the
/// bot drives, and after a warm-up the frames are timed with their drawing counts.
/// </summary>
internal static class RaceView
{
    private const int GoalDrawCalls = 40, GoalFps = 60, Warmup = 120, Frames = 300;

    public static int Run(WindowHost host, bool groups, int[] worlds, bool powerups, string? shots, float? scale)
    {
        host.UseFrameClock();
        // The 3D view's share of the pixels follows the frame times as in the window game, unless a fixed one is asked for.
        if (scale is { } fixedScale) Graphics.SetResolutionScale(host.World, fixedScale);
        else host.ResolutionFollowsFrameTimes = true;
        BenchRace.StepUntil stepUntil = (done, maxFrames) =>
        {
            for (int i = 0; i < maxFrames; i++)
            {
                if (done()) return true;
                host.Run(1);
            }
            return done();
        };
        var marks = FrameMarks.Install(host.World);
        BenchRace.BootToMenu(host, stepUntil);
        string share = scale is { } s ? $"3D view at {s:0.###} of it" : "3D view at the share the window game chooses from the frame times";
        Console.WriteLine($"Render.Bench: the race view at {Engine.Platform.Screen.Width}x{Engine.Platform.Screen.Height} ({share}), {Frames} frames after {Warmup} of warm-up, the bot driving");
        int worstCalls = 0;
        double worstFps = double.MaxValue;
        foreach (int world in worlds)
        {
            var level = Content.ContentIds.Levels.Where(l => l.WorldId == world).ElementAt(1);
            BenchRace.Start(stepUntil, level.LevelId);
            var bot = Content.Racer.RaceBot.Attach(Game.Race.Input.InputController.Instance!);
            new SceneObject("RaceBot").AddComponent<Content.Racer.RaceBotDriver>().Bot = bot;
            host.Run(Warmup);
            // The view as it stands when the timing starts, saved to compare looks between builds.
            if (shots != null) host.ScreenshotPath = Path.Combine(shots, $"race-world-{world}.png");
            host.Run(1);
            var timed = Time(host, marks);
            if (shots != null)
            {
                host.ScreenshotPath = Path.Combine(shots, $"race-world-{world}-end.png");
                host.Run(1);
            }
            worstCalls = Math.Max(worstCalls, timed.MaxCalls);
            worstFps = Math.Min(worstFps, timed.Fps);
            var manager = LevelManager.Instance!;
            Console.WriteLine($"  world {world}, level {level.LevelId} ({level.TrackName}), {manager.FurthestDistance:0} m raced, {manager.GameState}:");
            timed.Print(marks);
            if (groups) DrawGroups.Print();
            BenchRace.BackToMenu(stepUntil);
        }
        if (powerups)
        {
            // The powerups screen over the race behind it, reached through the campaign's start chain: the line-up
            // is passed, the powerup screen waits for its start button while the view is timed.
            var level = Content.ContentIds.Levels.Where(l => l.WorldId == 1).ElementAt(1);
            StartScreenPasser.Remove();
            BenchRace.Load(stepUntil, level.LevelId);
            var nav = LevelManager.Instance!.gameHUDViewController!.NavigationController!;
            if (!stepUntil(() => nav is { IsInTransition: false, TopViewController: Game.Screens.Race.Lineup.LineupViewController }, 600))
                throw new InvalidOperationException("no line-up screen");
            ((Game.Screens.Race.Lineup.LineupViewController)nav.TopViewController!).OnStartLevelButtonClicked();
            if (!stepUntil(() => nav.TopViewController is Game.Screens.Race.Powerups.PowerupViewController { AcceptsInput: true }, 600))
                throw new InvalidOperationException("no powerups screen");
            host.Run(Warmup);
            if (shots != null) host.ScreenshotPath = Path.Combine(shots, "powerups.png");
            host.Run(1);
            var timed = Time(host, marks);
            worstCalls = Math.Max(worstCalls, timed.MaxCalls);
            worstFps = Math.Min(worstFps, timed.Fps);
            Console.WriteLine($"  the powerups screen over the race, world 1, level {level.LevelId} ({level.TrackName}):");
            timed.Print(marks);
            if (groups) DrawGroups.Print();
            StartScreenPasser.Install();
            if (!stepUntil(() => LevelManager.Instance!.GameState == GameState.Playing, 600)) throw new InvalidOperationException("no race");
            BenchRace.BackToMenu(stepUntil);
        }
        bool met = worstCalls < GoalDrawCalls && worstFps >= GoalFps;
        Console.WriteLine($"  worst view: {worstCalls} draw calls, {worstFps:0.0} fps (goal: fewer than {GoalDrawCalls} draw calls at {GoalFps} fps or more: {(met ? "met" : "not met")})");
        return 0;
    }

    /// <summary>Runs the timed frames, with their drawing counts and the process's processor time.</summary>
    private static Timed Time(WindowHost host, FrameMarks marks)
    {
        var timed = new Timed { MinCalls = int.MaxValue, MinTris = int.MaxValue, MinScale = float.MaxValue };
        marks.Clear();
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        for (int f = 0; f < Frames; f++)
        {
            host.Run(1);
            var stats = Graphics.LastFrame;
            timed.Calls += stats.DrawCalls;
            timed.Tris += stats.Triangles;
            timed.MinCalls = Math.Min(timed.MinCalls, stats.DrawCalls);
            timed.MaxCalls = Math.Max(timed.MaxCalls, stats.DrawCalls);
            timed.MinTris = Math.Min(timed.MinTris, stats.Triangles);
            timed.MaxTris = Math.Max(timed.MaxTris, stats.Triangles);
            float share = ((RaylibBackend)Graphics.For(host.World).Backend).ResolutionScale;
            timed.MinScale = Math.Min(timed.MinScale, share);
            timed.MaxScale = Math.Max(timed.MaxScale, share);
            timed.ScaleSum += share;
        }
        watch.Stop();
        process.Refresh();
        timed.CpuMs = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / Frames;
        timed.FrameMs = watch.Elapsed.TotalMilliseconds / Frames;
        return timed;
    }

    private sealed class Timed
    {
        public int MinCalls, MaxCalls, MinTris, MaxTris;
        public long Calls, Tris;
        public double CpuMs, FrameMs, ScaleSum;
        public float MinScale, MaxScale;
        public double Fps => 1000.0 / FrameMs;
        public bool Held => MaxCalls < GoalDrawCalls && Fps >= GoalFps;

        public void Print(FrameMarks marks)
        {
            double scene = marks.Ms(FrameMarks.Scene3D, Frames), overlay = marks.Ms(FrameMarks.Overlay, Frames), swap = marks.Ms(FrameMarks.Swap, Frames);
            Console.WriteLine($"    draw calls {Calls / (double)Frames:0.0} per frame ({MinCalls} to {MaxCalls}), triangles {Tris / Frames:N0} per frame ({MinTris:N0} to {MaxTris:N0})");
            Console.WriteLine($"    {Fps:0.0} fps, {FrameMs:0.00} ms per frame: 3D {scene:0.00}, UI and overlay {overlay:0.00}, "
                + $"buffer swap {swap:0.00}, the rest of the frame {FrameMs - scene - overlay - swap:0.00} ms");
            // Processor time of all the process's threads (the software rasteriser's among them): on a loaded
            // machine it tells a cheaper frame from a luckier one.
            Console.WriteLine($"    processor time {CpuMs:0.00} ms per frame, all threads; 3D view at {MinScale:0.###} to {MaxScale:0.###} of the window (mean {ScaleSum / Frames:0.###})");
            Console.WriteLine($"    goal (fewer than {GoalDrawCalls} draw calls at {GoalFps} fps or more): {(Held ? "held" : "not held")}");
        }
    }
}

/// <summary>Stopwatch marks between the frame's drawing systems: the 3D pass, the UI and overlay after it, and the buffer swap.</summary>
internal sealed class FrameMarks
{
    public const int Scene3D = 0, Overlay = 1, Swap = 2;
    private readonly long[] started = new long[3];
    private readonly long[] total = new long[3];

    public static FrameMarks Install(World world)
    {
        var marks = new FrameMarks();
        // The window host begins the drawing at int.MinValue and swaps the buffers at int.MaxValue; the 3D pass runs at 0.
        world.AddSystem(new Mark(marks, Scene3D, true), FramePhase.Render, -1);
        world.AddSystem(new Mark(marks, Scene3D, false), FramePhase.Render, 1);
        world.AddSystem(new Mark(marks, Overlay, true), FramePhase.Render, 2);
        world.AddSystem(new Mark(marks, Overlay, false), FramePhase.Render, int.MaxValue - 1);
        world.AddSystem(new Mark(marks, Swap, true), FramePhase.Render, int.MaxValue - 1);
        world.AddSystem(new Mark(marks, Swap, false), FramePhase.EndOfFrame, int.MinValue);
        return marks;
    }

    public void Clear() => Array.Clear(total);

    public double Ms(int slot, int frames) => total[slot] * 1000.0 / Stopwatch.Frequency / frames;

    private sealed class Mark(FrameMarks marks, int slot, bool start) : IFrameSystem
    {
        public void Run(FramePhase phase)
        {
            long now = Stopwatch.GetTimestamp();
            if (start) marks.started[slot] = now;
            else marks.total[slot] += now - marks.started[slot];
        }
    }
}

/// <summary>What the last frame drew, by material: the renderers a camera saw and their sub-meshes.</summary>
internal static class DrawGroups
{
    public static void Print()
    {
        var rows = new Dictionary<string, (int Renderers, int Parts, int Vertices)>();
        foreach (var r in SceneObject.FindAllOfType<Renderer>())
        {
            if (!r.IsVisible) continue;
            var mesh = r switch
            {
                MeshRenderer => r.GetComponent<MeshFilter>()?.sharedMesh,
                SkinnedMeshRenderer s => s.sharedMesh,
                _ => null,
            };
            var materials = r.SharedMaterials;
            int parts = mesh == null ? 1 : Math.Min(mesh.SubMeshCount, materials.Length);
            for (int i = 0; i < parts && i < materials.Length; i++)
            {
                var m = materials[i];
                string key = $"{r.GetType().Name} '{m?.name}' ({m?.shader.Name})";
                rows.TryGetValue(key, out var row);
                rows[key] = (row.Renderers + (i == 0 ? 1 : 0), row.Parts + 1, row.Vertices + (i == 0 ? mesh?.VertexCount ?? 0 : 0));
            }
        }
        foreach (var (key, row) in rows.OrderByDescending(kv => kv.Value.Parts))
            Console.WriteLine($"      {row.Parts,3} parts, {row.Renderers,3} renderers, {row.Vertices,6} vertices: {key}");
    }
}
