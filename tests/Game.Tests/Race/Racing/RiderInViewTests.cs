using System.Numerics;
using Content;
using Engine.Core;
using Engine.Rendering;
using Game.Race.Ghosts;

namespace Game.Tests.Race.Racing;

/// <summary>
/// Whether the race camera sees its rider: rays from the camera to points spread over the rider's bounds, against
/// the triangles of every other drawn mesh (the slides, their supports, the decor). The rider counts as hidden when
/// every ray meets scenery before it reaches the rider.
/// </summary>
public sealed class RiderSight
{
    private readonly List<(MeshRenderer Renderer, Mesh Mesh)> scenery = new();
    private readonly HashSet<Renderer> rider = new();
    private readonly Vector3[] points = new Vector3[9];

    /// <summary>The name of the scenery that hid the rider last, for the failure message.</summary>
    public string LastBlocker { get; private set; } = "";

    /// <summary>Takes the drawn meshes of the race now (the rider's own and the ghosts' left out).</summary>
    public void Collect(Component player, Component? character)
    {
        rider.Clear();
        foreach (var r in player.GetComponentsInChildren<Renderer>()) rider.Add(r);
        if (character != null) foreach (var r in character.GetComponentsInChildren<Renderer>()) rider.Add(r);
        scenery.Clear();
        foreach (var r in SceneObject.FindAllOfType<MeshRenderer>())
        {
            if (rider.Contains(r) || !r.IsActiveAndEnabled || r.GetComponentInParent<GhostPlayer>() != null) continue;
            if (r.GetComponent<MeshFilter>()?.sharedMesh is { VertexCount: > 0 } mesh) scenery.Add((r, mesh));
        }
    }

    /// <summary>The rider's bounds in the world, from its drawn parts.</summary>
    public Bounds RiderBounds()
    {
        bool any = false;
        var b = default(Bounds);
        foreach (var r in rider)
        {
            // The body and the ride, not the trails and sprays that stream behind them.
            if (r is not (MeshRenderer or SkinnedMeshRenderer) || !r.IsActiveAndEnabled) continue;
            if (!any) { b = r.Bounds; any = true; }
            else b.Encapsulate(r.Bounds);
        }
        return b;
    }

    /// <summary>Whether scenery stands in front of every point spread over the rider's bounds (its middle and eight points halfway to its corners).</summary>
    public bool IsHidden(Camera camera)
    {
        var b = RiderBounds();
        points[0] = b.Center;
        int n = 1;
        for (int x = -1; x <= 1; x += 2)
        for (int y = -1; y <= 1; y += 2)
        for (int z = -1; z <= 1; z += 2)
            points[n++] = b.Center + new Vector3(x, y, z) * b.Extents * 0.5f;
        var eye = camera.Transform.Position;
        foreach (var p in points)
        {
            string? blocker = Blocker(eye, p);
            if (blocker == null) return false;
            LastBlocker = blocker;
        }
        return true;
    }

    private string? Blocker(Vector3 from, Vector3 to)
    {
        var dir = to - from;
        float length = dir.Length();
        if (length < 1e-4f) return null;
        dir /= length;
        foreach (var (renderer, mesh) in scenery)
        {
            if (!renderer.IsAlive || !renderer.IsActiveAndEnabled) continue;
            if (!SegmentHitsBox(renderer.Bounds, from, dir, length)) continue;
            if (!Matrix4x4.Invert(renderer.Transform.LocalToWorldMatrix, out var toLocal)) continue;
            var o = Vector3.Transform(from, toLocal);
            var e = Vector3.Transform(to, toLocal);
            var d = e - o;
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                float hit = RayTriangle(o, d, v[t[i]], v[t[i + 1]], v[t[i + 2]]);
                // Within the segment, short of the rider's point.
                if (hit > 0f && hit < 0.98f) return renderer.Object.Name;
            }
        }
        return null;
    }

    private static bool SegmentHitsBox(Bounds box, Vector3 origin, Vector3 dir, float length)
    {
        float near = 0f, far = length;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = dir[axis], min = box.Min[axis], max = box.Max[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min || o > max) return false;
                continue;
            }
            float t1 = (min - o) / d, t2 = (max - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) return false;
        }
        return true;
    }

    /// <summary>Möller–Trumbore: the segment parameter of the hit (origin + t * d), or -1.</summary>
    private static float RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return -1f;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return -1f;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(d, q) * inv;
        if (w < 0f || u + w > 1f) return -1f;
        return Vector3.Dot(e2, q) * inv;
    }
}

/// <summary>
/// The race camera keeps its rider in view on every campaign level: raced by the bot to the end, the rider is
/// never hidden behind scenery for longer than a short moment (checked ten times a second).
/// </summary>
public static class RiderInView
{
    public const float LongestHiddenSeconds = 0.3f;

    public static void KeepsTheRiderInView(int levelId)
    {
        using var race = new RaceFixture();
        RaceFixture.LoadLevel(race.b, levelId);
        Assert.True(race.b.Host.StepUntil(() => Game.Race.Controller.LevelManager.Instance is { IsInitialized: true, PhysicalPlayer: not null }
            && Engine.Core.SceneManager.GetSceneByName(Game.Core.Scenes.LoadSceneLoader.LoadingSceneName) == null, 3600), "the race was never set up");
        var m = RaceFixture.Manager;
        var sight = new RiderSight();
        sight.Collect(RaceFixture.Racer, RaceFixture.Racer.Character);
        bool botAttached = false;
        float hiddenFor = 0f, longest = 0f, at = 0f;
        string blocker = "";
        const int every = 6;
        // From the start screens and the countdown to the end of the race.
        for (int frame = 0; frame < 240 * 60 && !m.HasWon && m.LastGameOverReason == Game.Race.Controller.GameOverReason.None; frame += every)
        {
            race.b.Host.Step(every);
            if (!botAttached && m.GameState == Game.Race.Controller.GameState.Playing)
            {
                race.AttachBot();
                botAttached = true;
            }
            var camera = Camera.Main;
            if (camera == null || Game.Core.GameController.IsPaused) continue;
            if (sight.IsHidden(camera))
            {
                hiddenFor += every / 60f;
                if (hiddenFor > longest)
                {
                    longest = hiddenFor;
                    at = m.GameTime;
                    blocker = sight.LastBlocker;
                }
            }
            else hiddenFor = 0f;
        }
        Assert.True(longest <= LongestHiddenSeconds, $"level {levelId}: the rider was hidden for {longest:0.0} s up to {at:0.0} s into the race, behind \"{blocker}\"");
    }

    public static IEnumerable<object[]> LevelsOf(int worldId) => BotRace.LevelsOf(worldId);
}

public class RiderInViewWorld1Tests
{
    public static IEnumerable<object[]> Levels => RiderInView.LevelsOf(1);

    [Theory, MemberData(nameof(Levels))]
    public void TheRaceCameraKeepsTheRiderInView(int levelId) => RiderInView.KeepsTheRiderInView(levelId);
}

public class RiderInViewWorld2Tests
{
    public static IEnumerable<object[]> Levels => RiderInView.LevelsOf(2);

    [Theory, MemberData(nameof(Levels))]
    public void TheRaceCameraKeepsTheRiderInView(int levelId) => RiderInView.KeepsTheRiderInView(levelId);
}

public class RiderInViewWorld3Tests
{
    public static IEnumerable<object[]> Levels => RiderInView.LevelsOf(3);

    [Theory, MemberData(nameof(Levels))]
    public void TheRaceCameraKeepsTheRiderInView(int levelId) => RiderInView.KeepsTheRiderInView(levelId);
}

public class RiderInViewWorld4Tests
{
    public static IEnumerable<object[]> Levels => RiderInView.LevelsOf(4);

    [Theory, MemberData(nameof(Levels))]
    public void TheRaceCameraKeepsTheRiderInView(int levelId) => RiderInView.KeepsTheRiderInView(levelId);
}

