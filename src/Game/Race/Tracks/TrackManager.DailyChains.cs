using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Resources;
using Game.Race.Controller;
using Game.Race.DailyChallenge;
using Game.Race.Geometry;

namespace Game.Race.Tracks;

// The daily modes' chains of tracks: the endless race streams two tracks at a time along a long pre-drawn
// order; the score race lays the league's tracks end to end once. Both start on a raised start piece and lift
// the background by the height the chain has climbed.
public partial class TrackManager
{
    public const string START_PIECE_PATH = "Track Data/Pieces/Start";

    [NotCopied] public float[] endlessOffsets = Array.Empty<float>();
    [NotCopied] public float[] timeTrialOffsets = Array.Empty<float>();
    [NotCopied] public int[] timeTrialIndexOrder = Array.Empty<int>();
    [NotCopied] public TrackPiece? endlessStartPiece;
    [NotCopied] public TrackPiece? timeTrialStartPiece;

    /// <summary>The start-piece template of the endless race (loaded on first use when empty).</summary>
    public TrackPiece? endlessStartPieceTemplate;
    /// <summary>The start-piece template of the score race (loaded on first use when empty).</summary>
    public TrackPiece? timeTrialStartPieceTemplate;

    /// <summary>The background camera's offset: the height the chain has climbed under the rider.</summary>
    public Vector3 BackgroundOffset { get; private set; }

    /// <summary>Raised with every new background offset, after the background camera has taken it.</summary>
    public event Action<Vector3>? BackgroundOffsetChanged;

    private sealed class OrderSlot
    {
        public int[] Order = Array.Empty<int>();
        public bool Inserted;
    }

    /// <summary>The endless order of the next or running endless race; it survives scene changes.</summary>
    public static int[] EndlessIndexOrder
    {
        get => World.CurrentService<OrderSlot>().Order;
        set => World.CurrentService<OrderSlot>().Order = value ?? Array.Empty<int>();
    }

    public static bool hasInsertedEndlessIndexOrder
    {
        get => World.CurrentService<OrderSlot>().Inserted;
        set => World.CurrentService<OrderSlot>().Inserted = value;
    }

    /// <summary>Hands in the order the next endless race uses as it stands.</summary>
    public static void InsertEndlessIndexOrder(int[] order)
    {
        EndlessIndexOrder = order;
        hasInsertedEndlessIndexOrder = true;
    }

    public static void ClearEndlessIndexOrder()
    {
        EndlessIndexOrder = Array.Empty<int>();
        hasInsertedEndlessIndexOrder = false;
    }

    private void SetBackgroundOffset(float height)
    {
        BackgroundOffset = new Vector3(0f, height, 0f);
        if (Cameras.Background.BackgroundCamera.Instance is { } background) background.Offset = BackgroundOffset;
        BackgroundOffsetChanged?.Invoke(BackgroundOffset);
    }

    // ---- start pieces ----------------------------------------------------------------------------

    public TrackPiece? SpawnEndlessStartPiece() => SpawnStartPiece(ref endlessStartPieceTemplate, endlessStartingHeight, "Start (Endless)");

    public TrackPiece? SpawnTimeTrialStartPiece() => SpawnStartPiece(ref timeTrialStartPieceTemplate, timeTrialStartingHeight, "Start");

    private TrackPiece? SpawnStartPiece(ref TrackPiece? template, float height, string name)
    {
        template ??= KZResources.Load<Piece>(ResourceType.IP_SPECIFIC, START_PIECE_PATH) as TrackPiece;
        if (template == null)
        {
            Log.Error("TrackManager::SpawnStartPiece no start piece \"" + START_PIECE_PATH + "\"");
            return null;
        }
        var instance = SceneObject.Instantiate(template.Object);
        if (Object.Scene is { IsLoaded: true } own) SceneManager.MoveObjectToScene(instance, own);
        instance.Transform.SetLocalPositionAndRotation(new Vector3(0f, height, 0f), Quaternion.Identity);
        instance.Transform.LocalScale = Vector3.One;
        instance.Name = name;
        var piece = instance.GetComponent<TrackPiece>()!;
        piece.Data = template.Data;
        SetTrackPieceInstanceSegmentSet(piece);
        var line = piece.GetComponentInChildren<StartLine>();
        var position = line != null ? line.Transform.Position : piece.Transform.LocalPosition;
        var rotation = line != null ? line.Transform.Rotation : piece.Transform.LocalRotation;
        cachedCheckpointPositions.TryAdd("", position);
        cachedCheckpointRotations.TryAdd("", rotation);
        piece.Rebuild();
        return piece;
    }

    // ---- the endless chain -----------------------------------------------------------------------

    /// <summary>Builds (or takes the handed-in) endless order and lays the first track at the start piece.</summary>
    public Routine? InitializeEndlessModeRoutine() => StartRoutine(InitializeEndlessMode());

    private IEnumerator InitializeEndlessMode()
    {
        activeTrackContainers = new TrackContainer?[2];
        int loaded = trackContainers.Length;
        var order = EndlessIndexOrder;
        // An order from outside is used only when every entry names a loaded track.
        bool usable = hasInsertedEndlessIndexOrder && order.Length > 0 && order.All(i => i >= 0 && i < loaded);
        if (hasInsertedEndlessIndexOrder && !usable)
            Log.Error(string.Format("TrackManager::InitializeEndlessMode the handed-in order does not fit {0} tracks; drawing one", loaded));
        if (!usable) EndlessIndexOrder = order = DrawEndlessOrder(loaded, endlessPoolSize, endlessRepeatQueueSize);
        hasInsertedEndlessIndexOrder = false;
        GameController.ResetRandomSeed();
        if (loaded == 0 || order.Length == 0)
        {
            Log.Error("TrackManager::InitializeEndlessMode no tracks to chain");
            yield break;
        }

        endlessOffsets = Offsets(order);
        for (int i = 0; i < trackContainers.Length; i++)
        {
            trackContainers[i].Object.SetActive(i == 0);
            yield return null;
        }

        var first = trackContainers[order[0]];
        first.Object.SetActive(true);
        if (order[0] != 0) trackContainers[0].Object.SetActive(false);
        first.Transform.Position = StartPieceEnd(endlessStartPiece) - first.Nodes[0] + new Vector3(0f, endlessStartingHeight, 0f);
        first.Index = 0;
        first.IsHalfWay = false;
        activeTrackContainers[0] = first;
        FindChainEnds();
        Join(endlessStartPiece, FirstPiece(order[0]));
    }

    /// <summary>
    /// An endless order of <paramref name="length"/> entries over <paramref name="trackCount"/> tracks: first
    /// each track once, then draws in which no track comes twice within <paramref name="repeatQueue"/> + 1
    /// entries (fewer when there are too few tracks for that).
    /// </summary>
    public static int[] DrawEndlessOrder(int trackCount, int length, int repeatQueue)
    {
        if (trackCount <= 0) return Array.Empty<int>();
        var order = new int[length];
        int m = Math.Min(trackCount, length);
        for (int i = 0; i < m; i++) order[i] = i;
        int queueSize = Math.Min(repeatQueue, trackCount - 1);
        var queue = new Queue<int>();
        for (int i = Math.Max(0, m - queueSize); i < m; i++) queue.Enqueue(order[i]);
        GameRandom.InitState(GameRandom.FixedSeed ?? Guid.NewGuid().GetHashCode());
        for (int k = m; k < length; k++)
        {
            int a;
            do a = GameRandom.Range(0, trackCount);
            while (queue.Contains(a));
            if (queue.Count > 0 && queue.Count >= queueSize) queue.Dequeue();
            if (queueSize > 0) queue.Enqueue(a);
            order[k] = a;
        }
        return order;
    }

    // The open ends of each track (its start and finish blocks are not built in the chains), found before any join.
    private TrackPiece?[] firstPieces = Array.Empty<TrackPiece?>(), lastPieces = Array.Empty<TrackPiece?>();

    private void FindChainEnds()
    {
        int n = trackContainers.Length;
        firstPieces = new TrackPiece?[n];
        lastPieces = new TrackPiece?[n];
        for (int t = 0; t < n && t < tracks.Count; t++)
        {
            firstPieces[t] = OpenEnd(t, 0);
            lastPieces[t] = OpenEnd(t, 1);
        }
    }

    private TrackPiece? OpenEnd(int t, int end)
    {
        var container = trackContainers[t];
        var node = container.Transform.TransformPoint(container.Nodes[end]);
        TrackPiece? best = null;
        float bestDistance = float.MaxValue;
        foreach (var p in tracks[t].buildingBlocks)
        {
            if (p is not TrackPiece piece || !piece.IsAlive || piece.Neighbors[end] != null || piece.Curve == null) continue;
            float d = Vector3.DistanceSquared(piece.GetWorldNode(end), node);
            if (d < bestDistance) { best = piece; bestDistance = d; }
        }
        return best;
    }

    private TrackPiece? FirstPiece(int t) => t >= 0 && t < firstPieces.Length ? firstPieces[t] : null;
    private TrackPiece? LastPiece(int t) => t >= 0 && t < lastPieces.Length ? lastPieces[t] : null;

    /// <summary>Makes two pieces of the chain neighbours so that the slide runs on without the end caps between them.</summary>
    private static void Join(TrackPiece? last, TrackPiece? first)
    {
        if (last == null || first == null || ReferenceEquals(last, first)) return;
        if (ReferenceEquals(last.Neighbors[1], first) && ReferenceEquals(first.Neighbors[0], last)) return;
        if (last.Neighbors[1] is { } oldNext && !ReferenceEquals(oldNext, first) && oldNext.IsAlive)
        {
            oldNext.Neighbors[0] = null;
            oldNext.Rebuild();
        }
        if (first.Neighbors[0] is { } oldPrevious && !ReferenceEquals(oldPrevious, last) && oldPrevious.IsAlive)
        {
            oldPrevious.Neighbors[1] = null;
            oldPrevious.Rebuild();
        }
        last.Neighbors[1] = first;
        first.Neighbors[0] = last;
        last.Rebuild();
        first.Rebuild();
    }

    private float[] Offsets(int[] order)
    {
        var offsets = new float[order.Length + 1];
        for (int k = 0; k < order.Length; k++) offsets[k + 1] = offsets[k] + trackContainers[order[k]].heightDelta;
        return offsets;
    }

    private static Vector3 StartPieceEnd(TrackPiece? start) => start != null ? start.GetWorldNode(1) - start.Transform.Position : Vector3.Zero;

    /// <summary>Streams the endless chain: past a track's middle the next one is laid at its end; back before it, the previous one at its start.</summary>
    public void EndlessUpdate(Vector3 worldPosition)
    {
        var slots = activeTrackContainers;
        var order = EndlessIndexOrder;
        if (slots == null || order.Length == 0 || trackContainers.Length == 0) return;
        for (int s = 0; s < slots.Length; s++)
        {
            var c = slots[s];
            if (c == null || !c.IsAlive) continue;
            float p = c.CalculateProgress(worldPosition);
            bool f = p > 0.5f;
            if (f != c.IsHalfWay)
            {
                c.IsHalfWay = f;
                int k = f ? c.Index + 1 : c.Index - 1;
                if (k < 0) continue;
                int t = order[k % order.Length];
                if (t < 0 || t >= trackContainers.Length) continue;
                var next = trackContainers[t];
                int slot = k & 1;
                if (slots[slot] != next)
                {
                    if (slots[slot] is { IsAlive: true } old) old.Object.SetActive(false);
                    slots[slot] = next;
                    next.Object.SetActive(true);
                }
                if (t < tracks.Count) ResetTrack(tracks[t]);
                int current = Array.IndexOf(trackContainers, c);
                if (f)
                {
                    next.Transform.Position += c.Transform.TransformPoint(c.Nodes[1]) - next.Transform.TransformPoint(next.Nodes[0]);
                    Join(LastPiece(current), FirstPiece(t));
                }
                else
                {
                    next.Transform.Position += c.Transform.TransformPoint(c.Nodes[0]) - next.Transform.TransformPoint(next.Nodes[1]);
                    Join(LastPiece(t), FirstPiece(current));
                }
                next.Index = k;
                next.IsHalfWay = !c.IsHalfWay;
            }
            if (p >= 0f && p < 1f) SetBackgroundOffset(Lerp(OffsetAt(endlessOffsets, order, c.Index), OffsetAt(endlessOffsets, order, c.Index + 1), p));
        }
    }

    /// <summary>The climbed height at chain position k; past the drawn order it keeps adding each position's track.</summary>
    private float OffsetAt(float[] offsets, int[] order, int k)
    {
        if (k < offsets.Length) return offsets[k];
        if (offsets.Length == 0 || order.Length == 0) return 0f;
        float h = offsets[^1];
        for (int i = offsets.Length - 1; i < k; i++) h += trackContainers[order[i % order.Length]].heightDelta;
        return h;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    // ---- the score-race chain --------------------------------------------------------------------

    /// <summary>Lays the league's tracks end to end from the score-race start piece.</summary>
    public Routine? InitializeTimeModeRoutine() => StartRoutine(InitializeTimeMode());

    private IEnumerator InitializeTimeMode()
    {
        int n = trackContainers.Length;
        activeTrackContainers = new TrackContainer?[n];
        timeTrialIndexOrder = Enumerable.Range(0, n).ToArray();
        hasInsertedEndlessIndexOrder = false;
        GameController.ResetRandomSeed();
        if (n == 0)
        {
            Log.Error("TrackManager::InitializeTimeMode no tracks to chain");
            yield break;
        }
        timeTrialOffsets = Offsets(timeTrialIndexOrder);
        for (int i = 0; i < n; i++)
        {
            trackContainers[i].Object.SetActive(i == 0);
            yield return null;
        }
        var first = trackContainers[0];
        first.Transform.Position = StartPieceEnd(timeTrialStartPiece) - first.Nodes[0] + new Vector3(0f, timeTrialStartingHeight, 0f);
        first.Index = 0;
        activeTrackContainers[0] = first;
        FindChainEnds();
        Join(timeTrialStartPiece, FirstPiece(0));
        if (tracks.Count > 0) CacheCheckPoints(tracks[0], first);
        for (int k = 1; k < n; k++)
        {
            var c = trackContainers[k];
            var previous = trackContainers[k - 1];
            c.Index = k;
            activeTrackContainers[k] = c;
            c.Object.SetActive(true);
            c.Transform.Position += previous.Transform.TransformPoint(previous.Nodes[1]) - c.Transform.TransformPoint(c.Nodes[0]);
            Join(LastPiece(k - 1), FirstPiece(k));
            if (k < tracks.Count) CacheCheckPoints(tracks[k], c);
        }
    }

    /// <summary>In the score race the background moves only when the rider crosses a track's middle.</summary>
    public void TimeTrialUpdate(Vector3 worldPosition)
    {
        var slots = activeTrackContainers;
        if (slots == null) return;
        foreach (var c in slots)
        {
            if (c == null || !c.IsAlive) continue;
            float p = c.CalculateProgress(worldPosition);
            bool half = p > 0.5f;
            if (half == c.IsHalfWay) continue;
            c.IsHalfWay = half;
            if (p >= 0f && p < 1f && c.Index + 1 < timeTrialOffsets.Length)
                SetBackgroundOffset(Lerp(timeTrialOffsets[c.Index], timeTrialOffsets[c.Index + 1], p));
        }
    }

    /// <summary>The chain's streaming for the daily modes, by the game's mode.</summary>
    public void DailyChainUpdate(Vector3 worldPosition)
    {
        var mode = OwnMode;
        if (mode == GameMode.DailyChallenge) EndlessUpdate(worldPosition);
        else if (mode == GameMode.DailyScoreChallenge) TimeTrialUpdate(worldPosition);
    }
}
