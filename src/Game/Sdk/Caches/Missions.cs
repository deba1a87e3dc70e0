/*
 * Keeps local copies of the player's mission progress and of the server's mission configuration,
 * for lookup by id, status, container or linked ids. Data comes in as JSON through
 * UpdateMissionData and UpdateMissionConfigurationData, which replace the contents of the lists.
 * Changes go out the other way: MissionDataHelper turns progress objects into records, then JSON,
 * and hands them to the SDK, so a sent change shows in the copy after new mission data has
 * arrived. Some getters return the live list itself and others a filtered new one, which matters
 * to callers that modify or hold the result.
 */
using Game.Sdk.Json;
using Game.Sdk.Records;

namespace Game.Sdk.Caches;

public partial class ContainerProgress
{
    public ContainerProgress() { }

    /// <summary>
    /// Stores the values as they are: an empty or null id is accepted, and nothing is sent to the
    /// SDK until the object is passed to an update or claim method.
    /// </summary>
    public ContainerProgress(string? containerId, MissionDataHelper.Status status, long lastCompleted)
    {
        this.containerId = containerId;
        this.status = status;
        this.lastCompleted = lastCompleted;
    }

    public string? ContainerId => containerId;
    /// <summary>
    /// Setting it on an object taken from MissionDataHelper edits the local copy directly, without
    /// telling the native side, and the next mission data replaces that object.
    /// </summary>
    public MissionDataHelper.Status Status { get => status; set => status = value; }
    public long LastCompleted => lastCompleted;

    /// <summary>
    /// The status travels as the enumerator's name, not its number, so renaming an enumerator
    /// changes what is sent. UpdateMissionData goes the other way through ToStatus.
    /// </summary>
    internal ContainerProgressData ToRecord() => new() { containerId = containerId, status = status.ToString(), lastCompleted = lastCompleted };
}

public partial class MissionProgress
{
    public MissionProgress() { }

    public MissionProgress(string? missionId, MissionDataHelper.Status status, Dictionary<string, object?>? progress, long lastCompleted)
    {
        this.missionId = missionId;
        this.status = status;
        // A given dictionary is kept, not copied, so the caller and this object share later
        // changes to it; null becomes an empty one.
        this.progress = progress ?? new();
        this.lastCompleted = lastCompleted;
    }

    public string? MissionId => missionId;
    public MissionDataHelper.Status Status { get => status; set => status = value; }
    public Dictionary<string, object?> Progress => progress;
    public long LastCompleted => lastCompleted;

    /// <summary>
    /// The progress dictionary is handed to the record as it is, and the record is turned into JSON
    /// at once when an update or claim is sent.
    /// </summary>
    internal MissionProgressData ToRecord() => new() { missionId = missionId, status = status.ToString(), progress = progress, lastCompleted = lastCompleted };
}

/// <summary>
/// The SDK's copy of the player's mission progress: one status per container, one status and free-form
/// progress per mission, replaced from the native side's mission data. Updates and claims go to the
/// native side and never touch the copy.
/// </summary>
public partial class MissionDataHelper : IMissionDataCache
{
    /// <summary>
    /// Null when the helper was made without an owner; calls then go to the shared
    /// Cindral.Instance.
    /// </summary>
    private readonly CindralImplementationBase? owner;
    private readonly List<ContainerProgress> containerProgressList = new();
    private readonly List<MissionProgress> missionProgressList = new();

    public MissionDataHelper() { }

    public MissionDataHelper(CindralImplementationBase owner) => this.owner = owner;

    /// <summary>
    /// Resolved at each call, so a helper without an owner needs Cindral.Instance when it sends
    /// something, not when it is built.
    /// </summary>
    private CindralImplementationBase Sdk => owner ?? Cindral.Instance;

    /// <summary>With NULL the live list; otherwise a new list of the containers with exactly that status.</summary>
    public List<ContainerProgress> GetUserAllContainerProgress(Status containerStatus) =>
        containerStatus == Status.NULL ? containerProgressList : containerProgressList.FindAll(c => c.Status == containerStatus);

    /// <summary>
    /// First match in list order, or null. The result is the cached object, which falls out of the
    /// list at the next update, so look it up again instead of keeping it.
    /// </summary>
    public ContainerProgress? GetContainerProgress(string? containerId) => containerProgressList.Find(c => c.ContainerId == containerId);

    /// <summary>With NULL the live list; otherwise a new list of the missions with exactly that status.</summary>
    public List<MissionProgress> GetUserAllMissionProgress(Status missionStatus) =>
        missionStatus == Status.NULL ? missionProgressList : missionProgressList.FindAll(m => m.Status == missionStatus);

    public MissionProgress? GetMissionProgress(string? missionId) => missionProgressList.Find(m => m.MissionId == missionId);

    /// <summary>
    /// Both lists are turned into JSON before the SDK method runs, so a null list raises
    /// ArgumentNullException and nothing is sent. The single-kind methods below follow the same
    /// path.
    /// </summary>
    public void UpdateContainerAndMissionProgress(List<ContainerProgress> containerProgressData, List<MissionProgress> missionProgressData,
        string reason, string reasonDetails, string location, string transactionId) =>
        Sdk.UpdateContainerAndMissionProgress(Json(containerProgressData), Json(missionProgressData), reason, reasonDetails, location, transactionId);

    /// <summary>
    /// Wraps the object in a list of one, so the native side receives a JSON array whether one
    /// container or many are sent.
    /// </summary>
    public void UpdateContainerProgress(ContainerProgress containerProgress, string reason, string reasonDetails, string location, string transactionId) =>
        UpdateContainerProgress(new List<ContainerProgress> { containerProgress }, reason, reasonDetails, location, transactionId);

    public void UpdateContainerProgress(List<ContainerProgress> containerProgressData, string reason, string reasonDetails, string location, string transactionId) =>
        Sdk.UpdateContainerProgress(Json(containerProgressData), reason, reasonDetails, location, transactionId);

    public void UpdateMissionProgress(MissionProgress missionProgress, string reason, string reasonDetails, string location, string transactionId) =>
        UpdateMissionProgress(new List<MissionProgress> { missionProgress }, reason, reasonDetails, location, transactionId);

    public void UpdateMissionProgress(List<MissionProgress> missionProgressData, string reason, string reasonDetails, string location, string transactionId) =>
        Sdk.UpdateMissionProgress(Json(missionProgressData), reason, reasonDetails, location, transactionId);

    public void ClaimContainersReward(ContainerProgress containerProgress, string reason, string reasonDetails, string location, string transactionId) =>
        ClaimContainersReward(new List<ContainerProgress> { containerProgress }, reason, reasonDetails, location, transactionId);

    /// <summary>
    /// Sends the containers' progress as it stands in the objects, status included; whether a
    /// status allows a claim is not tested here.
    /// </summary>
    public void ClaimContainersReward(List<ContainerProgress> containerProgressData, string reason, string reasonDetails, string location, string transactionId) =>
        Sdk.ClaimContainersReward(Json(containerProgressData), reason, reasonDetails, location, transactionId);

    public void ClaimMissionsReward(MissionProgress missionProgress, string reason, string reasonDetails, string location, string transactionId) =>
        ClaimMissionsReward(new List<MissionProgress> { missionProgress }, reason, reasonDetails, location, transactionId);

    /// <summary>
    /// Like the container claim, it returns nothing: the outcome is not known when the call comes
    /// back.
    /// </summary>
    public void ClaimMissionsReward(List<MissionProgress> missionProgressData, string reason, string reasonDetails, string location, string transactionId) =>
        Sdk.ClaimMissionsReward(Json(missionProgressData), reason, reasonDetails, location, transactionId);

    /// <summary>
    /// Goes through ToRecord so that the JSON has the record's shape, with the status as a word.
    /// ToList runs the query, giving the serializer a real list. An empty list is sent as such and
    /// not skipped.
    /// </summary>
    private static string Json(List<ContainerProgress> list) => JsonHelper.getJSONFromObject(list.Select(c => c.ToRecord()).ToList());

    private static string Json(List<MissionProgress> list) => JsonHelper.getJSONFromObject(list.Select(m => m.ToRecord()).ToList());

    /// <summary>
    /// Replaces each list from its JSON text, independently; an absent text, or one that parses to nothing,
    /// keeps its list. The containers are parsed and replaced first.
    /// </summary>
    public void UpdateMissionData(string? containerProgressValues, string? missionProgressValues)
    {
        // The pattern "is { }" holds for any non-null result, so an empty JSON array does enter
        // the block and clears the list, while the JSON null does not.
        if (containerProgressValues != null && CacheJson.Parse<List<ContainerProgressData>>(containerProgressValues) is { } containers)
        {
            // The parse has succeeded by now, so a malformed text cannot empty the list. The list
            // object stays the same, which means a caller that asked for status NULL sees its list
            // change.
            containerProgressList.Clear();
            foreach (var c in containers) containerProgressList.Add(new ContainerProgress(c.containerId, ToStatus(c.status), c.lastCompleted));
        }
        // Runs after the containers are in place. If this text fails to parse, the error leaves
        // new containers beside the old missions.
        if (missionProgressValues != null && CacheJson.Parse<List<MissionProgressData>>(missionProgressValues) is { } missions)
        {
            missionProgressList.Clear();
            foreach (var m in missions) missionProgressList.Add(new MissionProgress(m.missionId, ToStatus(m.status), m.progress, m.lastCompleted));
        }
    }
}

/// <summary>A mission container as the server configures it.</summary>
public sealed class MissionContainer
{
    private readonly string? containerId;
    private readonly List<string> containerPrerequisites, containerUnlocks;
    private readonly List<ContainerRewards> rewards;
    /// <summary>
    /// May be null, unlike the lists, so readers of Properties must check.
    /// </summary>
    private readonly Dictionary<string, object?>? properties;

    public MissionContainer(string? containerId, List<string>? containerPrerequisites, List<string>? containerUnlocks,
        List<CindralMissionContainerRewards>? rewards, Dictionary<string, object?>? properties)
    {
        this.containerId = containerId;
        // Copied, so the configuration does not share its id lists with the record; a missing list
        // becomes an empty one.
        this.containerPrerequisites = containerPrerequisites?.ToList() ?? new();
        this.containerUnlocks = containerUnlocks?.ToList() ?? new();
        this.rewards = rewards?.Select(r => new ContainerRewards(r.id, r.type, r.amount)).ToList() ?? new();
        this.properties = properties;
    }

    public string? ContainerId => containerId;
    public List<string> ContainerPrerequisites => containerPrerequisites;
    public List<string> ContainerUnlocks => containerUnlocks;
    public List<ContainerRewards> Rewards => rewards;
    public Dictionary<string, object?>? Properties => properties;

    /// <summary>
    /// Type stays the word as received and is not turned into a GameDataType; equality goes by the
    /// three values.
    /// </summary>
    public sealed record ContainerRewards(int Id, string? Type, int Amount);
}

/// <summary>A mission as the server configures it; conditions, costs, objectives and rewards are kept as received.</summary>
public sealed class Mission
{
    public Mission(string? missionId, string? containerId, List<string>? missionPrerequisites, List<string>? missionUnlocks,
        Dictionary<string, object?>? gamePrerequisites, Dictionary<string, object?>? gameUnlocks, List<CindralMissionActivationCost>? activationCost,
        List<CindralObjective>? objectives, List<CindralMissionRewards>? rewards, Dictionary<string, object?>? properties)
    {
        MissionId = missionId;
        ContainerId = containerId;
        // The id lists are copied and are not null afterwards, which lets the configuration search
        // call Contains on them without a check.
        MissionPrerequisites = missionPrerequisites?.ToList() ?? new();
        MissionUnlocks = missionUnlocks?.ToList() ?? new();
        // The dictionaries are taken over by reference and stay null when absent. An absent one
        // can therefore be told from an empty one, and readers must check.
        GamePrerequisites = gamePrerequisites;
        GameUnlocks = gameUnlocks;
        // Costs, objectives and rewards become new objects in the order received, with an empty
        // list for a missing one.
        ActivationCost = activationCost?.Select(c => new MissionActivationCost(c.id, c.type, c.amount)).ToList() ?? new();
        Objectives = objectives?.Select(o => new Objective(o.type, o.data)).ToList() ?? new();
        Rewards = rewards?.Select(r => new MissionRewards(r.id, r.type, r.amount)).ToList() ?? new();
        Properties = properties;
    }

    public string? MissionId { get; }
    public string? ContainerId { get; }
    public List<string> MissionPrerequisites { get; }
    public List<string> MissionUnlocks { get; }
    public Dictionary<string, object?>? GamePrerequisites { get; }
    public Dictionary<string, object?>? GameUnlocks { get; }
    public List<MissionActivationCost> ActivationCost { get; }
    public List<Objective> Objectives { get; }
    public List<MissionRewards> Rewards { get; }
    public Dictionary<string, object?>? Properties { get; }

    public sealed record MissionActivationCost(int Id, string? Type, int Amount);

    public sealed record MissionRewards(int Id, string? Type, int Amount);

    /// <summary>
    /// Value equality stops at the dictionary, which is compared by reference: two objectives with
    /// the same entries in separate dictionaries are not equal.
    /// </summary>
    public sealed record Objective(string? Type, Dictionary<string, object?>? Data);
}

/// <summary>The SDK's copy of the server's mission configuration, rebuilt from each configuration report.</summary>
public sealed class MissionsConfigurationHelper : IMissionsConfigurationCache
{
    /// <summary>
    /// Public and shared: the getter below returns this same list, and an update refills it in
    /// place, so copy it before changing it or holding it.
    /// </summary>
    public readonly List<MissionContainer> MissionContainers = new();
    public readonly List<Mission> Missions = new();

    public List<MissionContainer> GetContainersConfiguration() => MissionContainers;

    public MissionContainer? GetMissionContainer(string? containerId) => MissionContainers.Find(c => c.ContainerId == containerId);

    /// <summary>With an absent id the live list of all missions; otherwise a new list of the container's missions.</summary>
    public List<Mission> GetMissionsConfiguration(string? containerId = null) =>
        containerId == null ? Missions : Missions.FindAll(m => m.ContainerId == containerId);

    /// <summary>Each mission once for every given id that its prerequisites hold (so possibly more than once).</summary>
    public List<Mission> GetMissionsConfigurationWithPrerequisites(List<string>? missionPrerequisites) => Select(missionPrerequisites, m => m.MissionPrerequisites);

    /// <summary>
    /// Works as the prerequisite search does, on the ids a mission unlocks, repeats included.
    /// </summary>
    public List<Mission> GetMissionsConfigurationWithUnlocks(List<string>? missionUnlocks) => Select(missionUnlocks, m => m.MissionUnlocks);

    /// <summary>
    /// The outer loop runs over the missions, so the result follows configuration order and not the
    /// order of the ids. With ids "a", "b", a mission X listing both and a mission Y listing "b",
    /// the result is X, X, Y. Repeating an id in the input repeats its matches too; callers that
    /// want each mission once need Distinct.
    /// </summary>
    private List<Mission> Select(List<string>? ids, Func<Mission, List<string>> of)
    {
        var result = new List<Mission>();
        // No ids means no missions, in contrast to GetMissionsConfiguration, where a null id means
        // all of them.
        if (ids == null || ids.Count == 0) return result;
        foreach (var mission in Missions)
            foreach (var id in ids)
                if (of(mission).Contains(id)) result.Add(mission);
        return result;
    }

    /// <summary>
    /// Exact match on the id, giving the first mission in list order or null.
    /// </summary>
    public Mission? GetMissionConfiguration(string? missionId) => Missions.Find(m => m.MissionId == missionId);

    /// <summary>Replaces each list from its JSON text, independently; an absent text, or one that parses to nothing, keeps its list.</summary>
    public void UpdateMissionConfigurationData(string? containersConfigurationString, string? missionsConfigurationString)
    {
        if (containersConfigurationString != null && CacheJson.Parse<List<CindralMissionContainer>>(containersConfigurationString) is { } containers)
        {
            // Reached after a successful parse, so a bad text leaves the old containers alone. An
            // empty array clears them.
            MissionContainers.Clear();
            foreach (var c in containers) MissionContainers.Add(new MissionContainer(c.containerId, c.containerPrerequisites, c.containerUnlocks, c.rewards, c.properties));
        }
        // Missions are not matched against the containers: one that names an unknown container is
        // still added and is found by that container id.
        if (missionsConfigurationString != null && CacheJson.Parse<List<CindralMission>>(missionsConfigurationString) is { } missions)
        {
            Missions.Clear();
            foreach (var m in missions)
                Missions.Add(new Mission(m.missionId, m.containerId, m.missionPrerequisites, m.missionUnlocks, m.gamePrerequisites, m.gameUnlocks,
                    m.activationCost, m.objectives, m.rewards, m.properties));
        }
    }
}
