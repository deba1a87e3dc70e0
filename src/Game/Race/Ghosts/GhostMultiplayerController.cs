using System.Collections;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Physics;
using Engine.Platform;
using Game.Core;
using Game.Core.Singletons;
using Game.Core.Utilities;
using Game.Data.Manager;
using Game.Data.Settings;
using Game.Data.SheetAssets;
using Game.Race.Controller;
using Game.Race.Racer;
using Game.Screens.Race;
using Game.Progression.Tutorials;

namespace Game.Race.Ghosts;

/// <summary>
/// The race scene's ghost opponents: turns the recordings handed over into ghost racers with names, flags,
/// characters and rides, starts them, and keeps every racer of the race (the ghosts and the rider) in one
/// ranked list that the race screens read for positions, the line-up and the results. It is the race's
/// <see cref="RaceOpponents.Current"/> while it lives.
/// </summary>
public sealed class GhostMultiplayerController : SingleSceneSingleton<GhostMultiplayerController>, IRaceOpponents
{
    /// <summary>A ghost's name, flag, character and ride, by finish position.</summary>
    public sealed record PreparedGhostData
    {
        public string Name = "";
        public CountryIdentifier CountryId;
        public string RideId = "";
        public string CharacterId = "";
    }

    public SceneObject? ghostTemplate;

    [NotCopied] public readonly List<GhostPlayer> ghostPlayers = new();
    [NotCopied] public List<byte[]?> cachedGhostData = new();
    [NotCopied] public readonly List<PreparedGhostData> preparedGhostData = new();
    [NotCopied] public bool didPrepareCharacterRide;
    [NotCopied] public bool areGhostsInitialized;
    [NotCopied] public Player? localPlayer;
    [NotCopied] public readonly List<MultiplayerPlayerData> supplementalData = new();

    /// <summary>
    /// Frames a frame-clocked host gives the recordings' read on a worker before it takes the result; the
    /// ghosts are spawned later than that in a loading race, and a spawn that comes sooner waits for the read.
    /// </summary>
    public const int ReadLandingFrames = 60;

    // The recordings handed over, read on a worker (one entry per recording: the ghost and its kept log lines).
    [NotCopied] private WorkerJob<(GhostRecordingCurve? Recording, DeferredLog Log)[]>? reading;
    [NotCopied] private List<byte[]?>? readFrom;

    public bool HasGhostData => cachedGhostData.Count > 0;
    public bool HasGhosts => ghostPlayers.Count > 0;
    public GhostPlayer? FirstGhost => ghostPlayers.Count > 0 ? ghostPlayers[0] : null;
    public List<GhostPlayer> GhostPlayers => ghostPlayers;
    public IReadOnlyList<MultiplayerPlayerData> Ranking => supplementalData;

    protected override void OnCreated()
    {
        base.OnCreated();
        RaceOpponents.Current = this;
        // Ghosts are never physical: their layer touches nothing; only their trigger (on "Obstacle") meets the rider.
        int ghost = Layers.NameToLayer(GhostPlayer.GhostLayerName);
        if (ghost >= 0)
            for (int layer = 0; layer < 32; layer++) Physics.IgnoreLayerCollision(ghost, layer, true);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(RaceOpponents.Current, this)) RaceOpponents.Current = null;
        base.OnDestroyed();
    }

    // ---- hand-over and spawning ----------------------------------------------------------------------

    public void SetGhostData(List<byte[]?>? data)
    {
        cachedGhostData = data ?? new List<byte[]?>();
        didPrepareCharacterRide = false;
        preparedGhostData.Clear();
        foreach (var _ in cachedGhostData)
        {
            var entry = new PreparedGhostData();
            if (DataSheetManager.Exists && DataSheetManager.Instance?.CountryModelInternal is { } countries)
            {
                entry.CountryId = countries.GetRandomCountry();
                entry.Name = countries.GetRandomNameFromCountry(entry.CountryId);
                // The race shows the flag by the ghost's name from its start: made while the race loads.
                Game.Data.Player.UserProfileModel.PrepareFlag(entry.CountryId);
            }
            preparedGhostData.Add(entry);
        }
        StartReading();
    }

    /// <summary>Reads the handed-over recordings on a worker while the race loads; the first spawn takes them.</summary>
    private void StartReading()
    {
        readFrom = cachedGhostData;
        if (cachedGhostData.Count == 0)
        {
            reading = null;
            return;
        }
        var data = cachedGhostData.ToArray();
        reading = WorkerThread.Run(() => ReadAll(data), ReadLandingFrames);
    }

    private static (GhostRecordingCurve? Recording, DeferredLog Log)[] ReadAll(byte[]?[] data)
    {
        var read = new (GhostRecordingCurve?, DeferredLog)[data.Length];
        for (int i = 0; i < data.Length; i++)
        {
            var log = new DeferredLog();
            read[i] = (data[i] == null ? null : GhostRecordingCurve.FromBytes(data[i], log), log);
        }
        return read;
    }

    /// <summary>The worker's read of the current recordings, once (waiting for it if it has not ended); null when there is none.</summary>
    private (GhostRecordingCurve? Recording, DeferredLog Log)[]? TakeRead()
    {
        var job = reading;
        reading = null;
        if (job == null || !ReferenceEquals(readFrom, cachedGhostData)) return null;
        job.CompleteNow();
        return job.Error == null && job.Result is { } read && read.Length == cachedGhostData.Count ? read : null;
    }

    /// <summary>Every prepared ghost races under this name (the daily opponent's own); an empty name changes nothing.</summary>
    public void SetPreparedNames(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        foreach (var entry in preparedGhostData) entry.Name = name;
    }

    public void SetLocalPlayer(Player? player) => localPlayer = player;

    private static bool TutorialPlays => DataManager.IsCreated && Game.Progression.Tutorials.Tutorial.ShouldPlay;

    /// <summary>Makes one ghost per readable recording, fastest first gets the first prepared entry, and starts them.</summary>
    public void SpawnGhosts()
    {
        if (ghostTemplate == null)
        {
            Log.Error("GhostMultiplayerController::SpawnGhosts no ghost template is set");
            return;
        }
        var spawned = new List<SpawnedGhost>();
        var read = TakeRead();
        for (int i = 0; i < cachedGhostData.Count; i++)
        {
            var obj = SceneObject.Instantiate(ghostTemplate);
            obj.SetActive(true);
            var ghost = obj.GetComponent<GhostPlayer>();
            var bytes = cachedGhostData[i];
            var recording = bytes == null || TutorialPlays ? null : Read(read, i, bytes);
            if (recording == null || ghost == null)
            {
                Log.Error("Failed to load ghost recording " + i + ", removing created ghost");
                SceneObject.Destroy(obj);
                continue;
            }
            ghost.SetRecordingData(recording);
            ghostPlayers.Add(ghost);
            spawned.Add(new SpawnedGhost(ghost, ghost.FinishTime, recording.info));
        }
        spawned.Sort((a, b) => a.FinishTime.CompareTo(b.FinishTime));
        if (!didPrepareCharacterRide)
        {
            var infos = new List<GhostRecordingInfo>(spawned.Count);
            foreach (var s in spawned) infos.Add(s.Info);
            PrepareCharacterAndRides(infos);
            didPrepareCharacterRide = true;
        }
        for (int i = 0; i < spawned.Count; i++)
        {
            var ghost = spawned[i].Ghost;
            var prepared = i < preparedGhostData.Count ? preparedGhostData[i] : null;
            if (prepared == null || string.IsNullOrEmpty(prepared.CharacterId) || string.IsNullOrEmpty(prepared.RideId))
            {
                Log.Error("Unable to get identifiers for ghost " + i + ", removing it");
                ghostPlayers.Remove(ghost);
                ghost.Cleanup();
                continue;
            }
            ghost.InitFromRecording(prepared.CharacterId, prepared.RideId);
            ghost.SetCountryAndName(prepared.CountryId, prepared.Name);
            ghost.ResetGhost();
            ghost.PlayRecording();
        }
        WaitForGhostInitialization(() =>
        {
            areGhostsInitialized = true;
            UpdateSupplementalData();
        });
    }

    /// <summary>
    /// A ghost made for the race with its finish time and recording's details. A class, not a tuple: lists and
    /// sorts of it run the shared compiled code, so the first race's spawn compiles nothing for them.
    /// </summary>
    private sealed record SpawnedGhost(GhostPlayer Ghost, float FinishTime, GhostRecordingInfo Info);

    // The worker's read of recording i (its log lines written now), else a read here.
    private static GhostRecordingCurve? Read((GhostRecordingCurve? Recording, DeferredLog Log)[]? read, int i, byte[] bytes)
    {
        if (read == null) return GhostRecordingCurve.FromBytes(bytes);
        read[i].Log.Flush();
        return read[i].Recording;
    }

    /// <summary>The character and ride of each ghost by finish position (one may get the override character, one the override ride).</summary>
    private void PrepareCharacterAndRides(List<GhostRecordingInfo> infos)
    {
        var settings = GameController.DataSheet?.Settings;
        int overrideCharacter = -1, overrideRide = -1;
        if (!string.IsNullOrEmpty(settings?.GetString(DataSettingIdentifier.GhostOverrideCharacters)))
            overrideCharacter = GameRandom.Range(0, cachedGhostData.Count);
        if (!string.IsNullOrEmpty(settings?.GetString(DataSettingIdentifier.GhostOverrideRides)))
            overrideRide = GameRandom.Range(0, cachedGhostData.Count);
        for (int i = 0; i < infos.Count && i < preparedGhostData.Count; i++)
            PrepareCharacterAndRide(i, infos[i], overrideCharacter, overrideRide);
    }

    private void PrepareCharacterAndRide(int i, GhostRecordingInfo info, int overrideCharacter, int overrideRide)
    {
        string character = info.characterId ?? "", ride = info.rideId ?? "";
        var sheet = GameController.DataSheet;
        var mode = GameController.Existing?.GameMode ?? GameMode.Normal;
        bool daily = mode is GameMode.DailyChallenge or GameMode.DailyScoreChallenge;
        if (!daily && sheet != null && DataManager.IsCreated)
        {
            try
            {
                if (!GhostPlayer.IsObservingGhost)
                {
                    character = sheet.Characters.GetRandomGhostCharacterId();
                    ride = sheet.Rides.GetRandomRideForGhost(i, Game.Data.Levels.LevelModel.SelectedLevel.value.levelID);
                }
                if (i == overrideCharacter) character = sheet.Settings.GetRandomOverrideGhostCharacter();
                if (i == overrideRide) ride = sheet.Settings.GetRandomOverrideGhostRide();
            }
            catch (Exception e)
            {
                Log.Warning("GhostMultiplayerController::PrepareCharacterAndRide no ghost character or ride from the sheet (" + e.Message + "); keeping the recorded ones");
            }
        }
        // Ids from a downloaded run reach resource paths: only known ones are kept.
        if (!IsKnownCharacter(character))
        {
            Log.Warning("Did not get charId, using fallback");
            character = GhostPlayer.FallbackId(DataSettingIdentifier.FallbackCharacterIdentifier);
        }
        if (!IsKnownRide(ride))
        {
            Log.Warning("Did not get rideId, using fallback");
            ride = GhostPlayer.FallbackId(DataSettingIdentifier.FallbackRideIdentifier);
        }
        preparedGhostData[i].CharacterId = character;
        preparedGhostData[i].RideId = ride;
    }

    private static bool IsKnownCharacter(string id) =>
        !string.IsNullOrEmpty(id) && Player.IsPlainId(id) && (GameController.DataSheet is not { } sheet || sheet.Characters.HasCharacter(id));

    private static bool IsKnownRide(string id) =>
        !string.IsNullOrEmpty(id) && Player.IsPlainId(id) && (GameController.DataSheet is not { } sheet || sheet.Rides.GetRideByIdentifier(id) != null);

    public Routine? WaitForGhostInitialization(Action? callback)
    {
        if (!areGhostsInitialized && ghostPlayers.Count > 0 && ghostPlayers.Any(g => !g.IsFullyInitialized))
            return StartRoutine(WaitForGhosts(callback));
        callback?.Invoke();
        return null;
    }

    private IEnumerator WaitForGhosts(Action? callback)
    {
        while (ghostPlayers.Any(g => g != null && g.IsAlive && !g.IsFullyInitialized)) yield return null;
        callback?.Invoke();
    }

    public void PlayAllGhostRecordings()
    {
        foreach (var ghost in ghostPlayers) ghost.PlayRecording();
    }

    public void CleanupGhosts()
    {
        areGhostsInitialized = false;
        foreach (var ghost in ghostPlayers)
            if (ghost != null && ghost.IsAlive) ghost.Cleanup();
        ghostPlayers.Clear();
        supplementalData.Clear();
    }

    // ---- ranking -------------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (localPlayer == null && ghostPlayers.Count == 0) return;
        if (ghostPlayers.Count > 0 && !areGhostsInitialized) return;
        UpdateSupplementalData();
    }

    /// <summary>Ranks every racer: by rounded finish time once the race is finished, else by progress; equal values share a rank.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void UpdateSupplementalData()
    {
        var rider = localPlayer != null && localPlayer.IsAlive ? localPlayer : null;
        bool rebuild = supplementalData.Count != ghostPlayers.Count + 1;
        for (int i = 0; i < supplementalData.Count && !rebuild; i++)
            rebuild = supplementalData[i].Player == null || (supplementalData[i].Player is Component c && !c.IsAlive);
        if (rebuild)
        {
            supplementalData.Clear();
            foreach (var ghost in ghostPlayers) supplementalData.Add(new MultiplayerPlayerData(ghost));
            supplementalData.Add(new MultiplayerPlayerData(rider));
            if (rider != null) Game.Screens.Race.Results.ResultsRankingContainer.PreparePictures(rider.PlayerCharacterIdentifier, rider.PlayerRideIdentifier);
        }
        Rank(supplementalData, LevelManager.Instance is { GameState: GameState.Finished });
    }

    /// <summary>Sorts the racers (by rounded finish time when finished, else furthest first) and gives dense ranks from 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Rank(List<MultiplayerPlayerData> racers, bool finished)
    {
        // Each racer's value is read once per ranking; the sort compares the values kept.
        foreach (var entry in racers) entry.rankValue = finished ? entry.FinishTimeRounded : entry.CurrentProgressToFinish;
        SortStable(racers, finished);
        int rank = 0;
        float previous = float.MaxValue;
        foreach (var entry in racers)
        {
            float value = entry.rankValue;
            if (value != previous || rank == 0) rank++;
            previous = value;
            entry.CurrentRank = rank;
        }
    }

    // Insertion sort: no allocation per frame, and a list of four stays in order between frames.
    // Finished: the smaller time first; racing: the larger progress first.
    private static void SortStable(List<MultiplayerPlayerData> list, bool ascending)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && (ascending ? list[j].rankValue.CompareTo(item.rankValue) : item.rankValue.CompareTo(list[j].rankValue)) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    public MultiplayerPlayerData? GetSupplementalDataOfPlayerRank(int rank) =>
        rank >= 1 && rank <= supplementalData.Count ? supplementalData[rank - 1] : null;

    public MultiplayerPlayerData? GetSupplementalDataOfPlayer(IPlayer racer) => supplementalData.FirstOrDefault(d => ReferenceEquals(d.Player, racer));

    public MultiplayerPlayerData? GetSupplementalDataOfLocalPlayer() => supplementalData.FirstOrDefault(d => d.IsLocalPlayer);

    public List<float> CreateSortedGhostFinishTimes()
    {
        var times = new List<float>(supplementalData.Count);
        CollectGhostFinishTimes(times);
        return times;
    }

    /// <summary>Replaces the list's contents with the ghosts' rounded finish times, in the ranking's order.</summary>
    public void CollectGhostFinishTimes(List<float> times)
    {
        // A plain loop: the race's finish frame compiles no query code for it.
        times.Clear();
        for (int i = 0; i < supplementalData.Count; i++)
            if (!supplementalData[i].IsLocalPlayer) times.Add(supplementalData[i].FinishTimeRounded);
    }

    IReadOnlyList<IPlayer> IRaceOpponents.Ghosts => ghostPlayers;

    IReadOnlyList<IPlayer> IRaceOpponents.CreateIPlayerList() => CreateIPlayerList();

    /// <summary>1-based place of a racer (the local player by its entry); 0 while it is not ranked.</summary>
    public int CurrentRank(IPlayer racer)
    {
        bool local = racer is Player;
        foreach (var entry in supplementalData)
            if (ReferenceEquals(entry.Player, racer) || (local && entry.IsLocalPlayer)) return entry.CurrentRank;
        return 0;
    }

    public float FurthestDistance(IPlayer ghost) => ghost is GhostPlayer g ? g.FurthestDistance : 0f;

    public CountryIdentifier Country(IPlayer ghost) => ghost is GhostPlayer g ? g.PlayerCountry : CountryIdentifier.None;

    public List<IPlayer> CreateIPlayerList()
    {
        var list = new List<IPlayer>(ghostPlayers);
        if (localPlayer != null) list.Add(localPlayer);
        return list;
    }

    public float GetFurthestGhostDistance()
    {
        float furthest = float.MinValue;
        foreach (var ghost in ghostPlayers) furthest = MathF.Max(furthest, ghost.FurthestDistance);
        return furthest;
    }
}
