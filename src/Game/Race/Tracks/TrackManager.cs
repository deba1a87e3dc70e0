using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Resources;
using Game.Core.Scenes;
using Game.Core.Singletons;
using Game.Data.Levels;
using Game.Race.Controller;
using Game.Race.Geometry;

namespace Game.Race.Tracks;

/// <summary>
/// Turns a scene's track names into built tracks (a container per track, one piece per block from its template,
/// neighbours linked, geometry rebuilt in time slices, bounds, the lift onto the ground, checkpoints), answers
/// where the rider starts and finishes and whether he is still inside a track, and resets the level objects.
/// </summary>
public partial class TrackManager : SingleSceneSingleton<TrackManager>
{
    public const string PIECES_PATH = "Track Data/Pieces/";
    public const string OLD_PIECES_PATH = "Track Data/Pieces/Old/";
    public const string TEMPLATE_TRACK = "TEMPLATE";
    public const string UNKNOWN_PIECE = "UnknownPiece";
    /// <summary>Wall-clock time a frame of the loading screen (30 fps) gives the pieces' rebuild.</summary>
    private const float RebuildSliceSeconds = 0.008f;

    /// <summary>Wall-clock time a loading frame gives the copies of the pieces whose templates are in.</summary>
    private const double SpawnSliceSeconds = 0.008;

    /// <summary>Pieces rebuilt a frame where no wall clock splits the work (a frame clock).</summary>
    private const int RebuildsPerFrame = 8;

    /// <summary>Colliders of a loaded track that enter the simulation a frame.</summary>
    private const int CollidersPerFrame = 24;

    /// <summary>Frames a loaded track's colliders may take to enter the simulation; the rest enter at the next step.</summary>
    private const int MaxColliderFrames = 60;

    public int endlessPoolSize = 256;
    public int endlessRepeatQueueSize = 3;
    public float endlessStartingHeight = 50f;
    public List<TrackSegmentSet> segmentSets = new();
    [NotCopied] public TrackContainer[] trackContainers = Array.Empty<TrackContainer>();
    [NotCopied] public List<TrackContainer> loadingTrackContainers = new();
    [NotCopied] public List<TrackLoadData> tracks = new();
    [NotCopied] public TrackContainer?[]? activeTrackContainers;
    [NotCopied] public Dictionary<string, Vector3> cachedCheckpointPositions = new(StringComparer.Ordinal);
    [NotCopied] public Dictionary<string, Quaternion> cachedCheckpointRotations = new(StringComparer.Ordinal);
    [NotCopied] public List<CheckPoint> cachedCheckpoints = new();
    private readonly Dictionary<string, Piece?> templateCache = new(StringComparer.Ordinal);
    private readonly HashSet<string> templatesLoading = new(StringComparer.Ordinal);
    // The pieces' copies of this frame and their time (a frame clock copies a piece as soon as its template is in).
    private WorkStopwatch? spawnWatch;
    private int spawnFrame = -1;
    private double spawnSpent;
    public float timeTrialStartingHeight = 100f;

    /// <summary>Set in the level editor's scene: the track is centred in the building area rather than lifted onto the ground.</summary>
    public bool isLevelEditor;
    /// <summary>The editor's building rectangle (x-y), used in the level editor.</summary>
    public Rect levelEditorBounds = new(0, -40, 400, 80);

    /// <summary>A world's choice of the slide world to build, when tools or tests fix it.</summary>
    private sealed class WorldChoice
    {
        public int Override;
    }

    /// <summary>The world to build for when set in the running world (tools and tests); 0 reads the game's world.</summary>
    public static int WorldOverride
    {
        get => Engine.Core.World.CurrentOrNull is { } world ? world.Service<WorldChoice>().Override : 0;
        set => Engine.Core.World.CurrentService<WorldChoice>().Override = value;
    }

    private static GameMode Mode => GameController.Existing?.GameMode ?? GameMode.Normal;

    private static bool IsDailyMode => Mode is GameMode.DailyChallenge or GameMode.DailyScoreChallenge;

    /// <summary><see cref="Mode"/> of this manager's world, for the racer's per-step checks.</summary>
    private GameMode OwnMode => GameController.ExistingIn(Object.World)?.GameMode ?? GameMode.Normal;

    /// <summary>The world being built, from 1.</summary>
    public static int WorldToLoad
    {
        get
        {
            if (WorldOverride > 0) return WorldOverride;
            if (!GameController.Exists || GameController.DataSheet == null) return 1;
            return Math.Max(1, LevelModel.worldToLoad);
        }
    }

    // ---- loading ---------------------------------------------------------------------------------

    /// <summary>Replaces the scene's tracks and builds them; wait for the returned routine.</summary>
    public Routine? LoadAllASync(List<TrackLoadData> list)
    {
        tracks = list;
        loadAllRoutine = StartRoutine(LoadAllTracksRoutine());
        return loadAllRoutine;
    }

    private Routine? loadAllRoutine;

    public Routine? LoadASync(TrackLoadData track) => LoadAllASync(new List<TrackLoadData> { track });

    /// <summary>True while the last load is running (its tracks are started 0.1 s apart, then built).</summary>
    public bool IsLoading => loadingTrackContainers.Count > 0 || (loadAllRoutine != null && loadAllRoutine.IsRunning);

    /// <summary>The mesh colliders of the loaded tracks and of the start pieces, active or not.</summary>
    public List<Engine.Physics.MeshCollider> TrackColliders()
    {
        var colliders = new List<Engine.Physics.MeshCollider>();
        foreach (var container in trackContainers)
            if (container != null && container.IsAlive) container.Object.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var start in new[] { endlessStartPiece, timeTrialStartPiece })
            if (start != null && start.IsAlive) start.Object.GetComponentsInChildren(colliders, includeInactive: true);
        return colliders;
    }

    private IEnumerator LoadAllTracksRoutine()
    {
        trackContainers = new TrackContainer[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            // The containers belong to the manager's scene, whichever scene is active when they are made.
            var container = new SceneObject("TrackContainer");
            if (Object.Scene is { IsLoaded: true } own) SceneManager.MoveObjectToScene(container, own);
            trackContainers[i] = container.AddComponent<TrackContainer>();
        }
        loadingTrackContainers = new List<TrackContainer>();
        if (Mode == GameMode.DailyChallenge) endlessStartPiece = SpawnEndlessStartPiece();
        else if (Mode == GameMode.DailyScoreChallenge) timeTrialStartPiece = SpawnTimeTrialStartPiece();
        for (int i = 0; i < tracks.Count; i++)
        {
            loadingTrackContainers.Add(trackContainers[i]);
            StartRoutine(LoadSingleTrackRoutine(tracks[i], trackContainers[i], i == tracks.Count - 1));
            yield return new WaitForSeconds(0.1f);
            // The last track's file is being parsed on a worker: the main thread waits, and what the scene's build
            // made so far is promoted now rather than in the riders' spawn a few frames on.
            if (i == tracks.Count - 1 && LoadSceneLoader.IsLoading) SwitchCollector.CollectYoung();
        }
        while (loadingTrackContainers.Count > 0) yield return null;
        templateCache.Clear();
        Resources.UnloadUnused();
    }

    /// <summary>
    /// Builds one track; a build that fails (a fault in a piece's geometry or its bounds) is logged and still
    /// ends its load, so that the scene goes on.
    /// </summary>
    private IEnumerator LoadSingleTrackRoutine(TrackLoadData track, TrackContainer container, bool lastTrack)
    {
        var build = BuildSingleTrackRoutine(track, container, lastTrack);
        while (true)
        {
            bool more;
            try
            {
                more = build.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, "TrackManager::LoadSingleTrackRoutine the track \"" + track.levelName + "\" failed to build; its load ends ");
                break;
            }
            if (!more) break;
            yield return build.Current;
        }
        loadingTrackContainers.Remove(container);
    }

    private IEnumerator BuildSingleTrackRoutine(TrackLoadData track, TrackContainer container, bool lastTrack)
    {
        track.trackData = null;
        track.buildingBlocks.Clear();
        track.buildingBlockCounter.Clear();
        track.totalBlockCounter = 0;
        track.unresolvedBlocks.Clear();
        bool done = false;
        Track? loaded = null;
        yield return Track.LoadASyncRoutine(track.levelName, track.trackFileLocation, t => { loaded = t; done = true; });
        while (!done) yield return null;
        if (loaded == null)
        {
            Log.Error(string.Format("TrackManager::LoadSingleTrackRoutine track \"{0}\" could not be read; building \"{1}\" instead", track.levelName, TEMPLATE_TRACK));
            done = false;
            yield return Track.LoadASyncRoutine(TEMPLATE_TRACK, TrackFileLocation.InternalFolder, t => { loaded = t; done = true; });
            while (!done) yield return null;
            if (loaded == null)
            {
                Log.Error("TrackManager::LoadSingleTrackRoutine the built-in \"TEMPLATE\" track could not be read; the track stays empty");
                loaded = new Track { WorldIndex = WorldToLoad };
            }
        }
        track.trackData = loaded;

        var spawns = new List<IEnumerator>();
        foreach (var block in loaded.Blocks)
        {
            var spawn = SpawnBuildingBlockRoutine(track, block, container, lastTrack);
            spawns.Add(spawn);
        }
        var running = new List<Routine?>();
        foreach (var spawn in spawns) running.Add(StartRoutine(spawn));
        foreach (var r in running)
            while (r != null && r.IsRunning) yield return null;
        yield return null;

        InitializeNeighbors(track.buildingBlocks);

        var watch = new WorkStopwatch();
        bool clocked = WorkerScheduler.Of(Object.World).RealTime;
        float sum = 0f;
        int rebuilt = 0;
        int count = track.buildingBlocks.Count;
        for (int i = 0; i < count && i < track.buildingBlocks.Count; i++)
        {
            var piece = track.buildingBlocks[i];
            if (piece == null || !piece.IsAlive) continue;
            watch.Restart();
            piece.Rebuild();
            sum += (float)watch.Elapsed.TotalSeconds;
            rebuilt++;
            if (clocked ? sum > RebuildSliceSeconds : rebuilt >= RebuildsPerFrame)
            {
                if (GameController.debugMessagesActive)
                    Log.Info("waitTime (" + sum + "s) over treshold (" + RebuildSliceSeconds + "s) after " + rebuilt + " pieces");
                sum = 0f;
                rebuilt = 0;
                yield return null;
            }
        }

        // The track's colliders enter the simulation a batch a frame, before its bounds are read from them.
        // (Bounded: colliders that something rescales every step would keep it waiting.)
        for (int frame = 0; frame < MaxColliderFrames && Engine.Physics.Physics.PrepareColliders(CollidersPerFrame); frame++) yield return null;
        Batch(track.buildingBlocks, container);
        container.RecalculateBounds();
        container.Name = track.levelName;
        if (isLevelEditor) container.Transform.Position += new Vector3(0f, levelEditorBounds.Center.Y, 0f);
        else container.Transform.Position += new Vector3(0f, -container.Bounds.Min.Y, 0f);
        CacheCheckPoints(track, container);
    }

    private IEnumerator SpawnBuildingBlockRoutine(TrackLoadData track, PieceData block, TrackContainer container, bool lastTrack)
    {
        var key = PIECES_PATH + block.Source;
        Piece? template;
        if (templateCache.ContainsKey(key))
        {
            while ((template = templateCache[key]) == null) yield return null;
        }
        else
        {
            templateCache[key] = null;
            if (!IsPieceName(block.Source))
            {
                if (block.Source.Length > 0)
                    Log.Error("TrackPiece \"" + block.Source + "\" not found in old folder.");
                template = CreateEmptyPiece();
            }
            else
            {
                template = null;
                yield return LoadTemplate(key, t => template = t);
                if (template == null)
                {
                    if (GameController.debugMessagesActive) Log.Error("TrackPiece \"" + block.Source + "\" not found. Looking in old folder");
                    yield return LoadTemplate(OLD_PIECES_PATH + block.Source, t => template = t);
                    if (template == null)
                    {
                        Log.Error("TrackPiece \"" + block.Source + "\" not found in old folder.");
                        template = CreateEmptyPiece();
                    }
                }
            }
            templateCache[key] = template;
        }

        if (template.Name == UNKNOWN_PIECE)
        {
            track.buildingBlocks.Add(template);
            track.unresolvedBlocks.Add(block);
            yield break;
        }

        var mode = Mode;
        if (mode is GameMode.DailyChallenge or GameMode.DailyScoreChallenge)
        {
            // The chain joins its tracks where the left-out start and finish blocks meet the slide: their end
            // nodes carried through the block's pose (the start blocks are tilted, so their far end is lower).
            var ends = template as TrackPiece;
            if (template.Name == "Start")
            {
                container.Nodes[0] = BlockPoint(block, ends?.Nodes[1] ?? Vector3.Zero);
                yield break;
            }
            if (template.Name == "Finish" && (mode == GameMode.DailyChallenge || !lastTrack))
            {
                container.Nodes[1] = BlockPoint(block, ends?.Nodes[0] ?? Vector3.Zero);
                yield break;
            }
        }

        // Many blocks share a template and would all be copied in the frame it comes in: on a wall clock the
        // copies past the frame's slice wait for the next frame.
        spawnWatch ??= new WorkStopwatch();
        if (WorkerScheduler.Of(Object.World).RealTime)
            while (Time.FrameCount == spawnFrame && spawnSpent >= SpawnSliceSeconds) yield return null;
        if (Time.FrameCount != spawnFrame) (spawnFrame, spawnSpent) = (Time.FrameCount, 0);
        spawnWatch.Restart();
        var instance = SceneObject.Instantiate(template.Object, container.Transform);
        instance.Transform.SetLocalPositionAndRotation(block.Position, block.Rotation);
        instance.Transform.LocalScale = block.Scale;
        instance.Name = block.Source;
        var piece = instance.GetComponent<Piece>()!;
        piece.trackContainer = container;
        piece.Data = block;
        if (piece is TrackPiece trackPiece) SetTrackPieceInstanceSegmentSet(trackPiece);
        track.AddPiece(piece);
        if (template.Name == "Diamond" && IsDailyMode) instance.SetActive(false);
        spawnSpent += spawnWatch.Elapsed.TotalSeconds;
    }

    /// <summary>A point of a block's piece in its track container's space: scaled, turned and moved by the block's pose.</summary>
    private static Vector3 BlockPoint(PieceData block, Vector3 local) => block.Position + Vector3.Transform(local * block.Scale, block.Rotation);

    private static IEnumerator LoadTemplate(string path, Action<Piece?> result)
    {
        var request = KZResources.LoadAsync<Piece>(ResourceType.IP_SPECIFIC, path);
        while (!request.IsDone) yield return null;
        result(request.Asset as Piece);
    }

    // A block's source names a piece template; a downloaded track may carry anything, so only plain names reach the loader.
    internal static bool IsPieceName(string source) => Track.IsResourceName(source);

    /// <summary>Pieces keep their own renderers so that the race camera culls them piece by piece.</summary>
    private static void Batch(List<Piece> pieces, TrackContainer container) { }

    /// <summary>A placeholder for blocks without a template: an empty object named "UnknownPiece" with a bare piece.</summary>
    public Piece CreateEmptyPiece()
    {
        var obj = new SceneObject(UNKNOWN_PIECE);
        return obj.AddComponent<Piece>();
    }

    /// <summary>Links every track piece of the list to the pieces its stored neighbour ids name (same track only).</summary>
    public static void InitializeNeighbors(List<Piece> pieces)
    {
        foreach (var p in pieces)
        {
            if (p is not TrackPiece piece || !piece.IsAlive) continue;
            var ids = piece.Data.Neighbors;
            piece.Neighbors[0] = ids.Length > 0 ? FindByID(pieces, ids[0]) as TrackPiece : null;
            piece.Neighbors[1] = ids.Length > 1 ? FindByID(pieces, ids[1]) as TrackPiece : null;
            if (ids.Length < 2) piece.Data.Neighbors = new[] { ids.Length > 0 ? ids[0] : "", "" };
        }
    }

    /// <summary>The first present piece whose id is the given one.</summary>
    public static Piece? FindByID(List<Piece> pieces, string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        foreach (var p in pieces)
            if (p != null && p.IsAlive && p.Name != UNKNOWN_PIECE && p.Data.ID == id) return p;
        return null;
    }

    /// <summary>Gives a track piece the style of the world being built.</summary>
    public void SetTrackPieceInstanceSegmentSet(TrackPiece piece)
    {
        int index = WorldToLoad - 1;
        if (index < 0 || index >= segmentSets.Count) index = 0;
        piece.WorldIndex = index;
        if (segmentSets.Count == 0) return;
        piece.SegmentSet = segmentSets[index];
    }

    // ---- checkpoints -----------------------------------------------------------------------------

    /// <summary>Caches the start, checkpoint and finish poses of a track and numbers its checkpoints along x.</summary>
    public void CacheCheckPoints(TrackLoadData track, TrackContainer container)
    {
        if (!IsDailyMode)
        {
            cachedCheckpoints.Clear();
            cachedCheckpointPositions.Clear();
            cachedCheckpointRotations.Clear();
        }
        foreach (var piece in track.buildingBlocks)
        {
            if (piece == null || !piece.IsAlive || piece.Name == UNKNOWN_PIECE) continue;
            var key = string.Format("{0}-{1}", container.Index, piece.Data.ID);
            CheckPoint? trigger;
            if (piece.Data.IsStart)
            {
                trigger = piece.GetComponentInChildren<StartLine>();
                if (trigger == null) { Log.Error("Startline object does not have a startline script!"); continue; }
                cachedCheckpointPositions[""] = trigger.Transform.Position;
                cachedCheckpointRotations[""] = trigger.Transform.Rotation;
            }
            else if (piece.Data.IsCheckpoint)
            {
                trigger = piece.GetComponentInChildren<CheckPoint>(true);
                if (trigger == null) { Log.Error("Checkpoint object does not have a checkpoint script!"); continue; }
                cachedCheckpointPositions[key] = trigger.Transform.Position;
                cachedCheckpointRotations[key] = trigger.Transform.Rotation;
            }
            else if (piece.Data.IsFinish)
            {
                trigger = piece.GetComponentInChildren<FinishLine>(true);
                if (trigger == null) { Log.Error("Finish object does not have a FinishLine script!"); continue; }
                cachedCheckpointPositions[key] = trigger.Transform.Position - new Vector3(3f, 0f, 0f);
                cachedCheckpointRotations[key] = trigger.Transform.Rotation;
            }
            else continue;
            trigger.owner = piece;
            trigger.Id = string.Format("{0}-{1}", container.Index, piece.Data.ID);
            cachedCheckpoints.Add(trigger);
        }
        if (cachedCheckpoints.Count > 0 && cachedCheckpoints.All(c => c.owner!.Data.CheckPointOrder == -1)) return;
        var sorted = cachedCheckpoints.OrderBy(c => c.Transform.Position.X).ToList();
        cachedCheckpoints.Clear();
        cachedCheckpoints.AddRange(sorted);
        for (int i = 0; i < sorted.Count; i++) sorted[i].owner!.Data.CheckPointOrder = i;
    }

    /// <summary>The key of the checkpoint after the given one (the one numbered 1 after the start), or the key itself at the end.</summary>
    public string? GetNextCheckPointIdentifier(string? key)
    {
        int wanted;
        if (key == null) wanted = 1;
        else
        {
            wanted = -1;
            foreach (var c in cachedCheckpoints)
                if (c.Id == key && c.owner != null) wanted = c.owner.Data.CheckPointOrder + 1;
        }
        foreach (var c in cachedCheckpoints)
            if (c.owner != null && c.owner.Data.CheckPointOrder == wanted) return c.Id;
        return key;
    }

    public Vector3 GetStartingPosition(string? key)
    {
        if (isLevelEditor)
            for (int i = 0; i < tracks.Count && i < trackContainers.Length; i++) CacheCheckPoints(tracks[i], trackContainers[i]);
        if (key == null && IsDailyMode) key = "";
        if (key != null && cachedCheckpointPositions.TryGetValue(key, out var cached)) return cached;
        var start = FirstPiece(p => p.Data.IsStart);
        if (start == null) return Vector3.Zero;
        var line = start.GetComponentInChildren<StartLine>();
        return line != null ? line.Transform.Position : start.Data.Position;
    }

    public Quaternion GetStartingRotation(string? key)
    {
        if (key != null && cachedCheckpointRotations.TryGetValue(key, out var cached)) return cached;
        if (IsDailyMode) return Quaternion.Identity;
        var start = FirstPiece(p => p.Data.IsStart);
        if (start == null) return Quaternion.Identity;
        var line = start.GetComponentInChildren<StartLine>();
        return line != null ? line.Transform.Rotation : start.Data.Rotation;
    }

    public Vector3 GetFinishPosition()
    {
        var finish = FirstPiece(p => p.Data.IsFinish);
        if (finish == null) return Vector3.Zero;
        var line = finish.GetComponentInChildren<FinishLine>();
        return (line != null ? line.Transform.Position : finish.Data.Position) - new Vector3(3f, 0f, 0f);
    }

    private Piece? FirstPiece(Func<Piece, bool> match)
    {
        foreach (var t in tracks)
            foreach (var p in t.buildingBlocks)
                if (p != null && p.IsAlive && p.Name != UNKNOWN_PIECE && match(p)) return p;
        return null;
    }

    /// <summary>Whether the point lies inside the padded bounds of any track in play.</summary>
    public bool CheckPlayerInsideBounds(Vector3 worldPoint)
    {
        if ((OwnMode is GameMode.DailyChallenge or GameMode.DailyScoreChallenge) && activeTrackContainers != null)
        {
            foreach (var c in activeTrackContainers)
                if (c != null && c.IsAlive && c.Bounds.Contains(worldPoint)) return true;
            return false;
        }
        foreach (var c in trackContainers)
            if (c != null && c.IsAlive && c.Bounds.Contains(worldPoint)) return true;
        return false;
    }

    // ---- resets ----------------------------------------------------------------------------------

    /// <summary>Resets the level objects of every track, in load order.</summary>
    public void ResetTracks()
    {
        foreach (var t in tracks) ResetTrack(t);
    }

    /// <summary>Remembers the state of every level object at the checkpoint just reached.</summary>
    public void SaveCheckpointStates() => ForEachResettable(saveState);

    /// <summary>After a reset: puts back what was collected or broken before the current checkpoint.</summary>
    public void RestoreCheckpointStates() => ForEachResettable(restoreState);

    /// <summary>Forgets the checkpoint states (a full restart, the start line).</summary>
    public void ClearCheckpointStates() => ForEachResettable(clearState);

    // Made with the manager (as the race loads), not by the first checkpoint reached.
    private readonly Action<ResettableComponent> saveState = static c => c.SaveCheckpointState(),
        restoreState = static c => c.RestoreCheckpointState(), clearState = static c => c.ClearCheckpointState();

    private void ForEachResettable(Action<ResettableComponent> action)
    {
        foreach (var track in tracks)
            foreach (var piece in track.buildingBlocks)
            {
                if (piece == null || !piece.IsAlive) continue;
                foreach (var c in piece.ResettableComponents)
                    if (c != null && c.IsAlive) action(c);
            }
    }

    public void ResetTrack(TrackLoadData track)
    {
        foreach (var piece in track.buildingBlocks)
        {
            if (piece == null || !piece.IsAlive) continue;
            foreach (var c in piece.ResettableComponents)
                if (c != null && c.IsAlive) c.ResetComponent();
        }
    }
}
