/*
 * Describes missions, their containers and the player's progress in them, and turns a raw progress
 * update into its client form. Containers and missions are linked by containerId and by lists of
 * id texts. Progress records keep status as a word, which MissionDataUpdatedDataPre.Build converts
 * through MissionDataHelper.ToStatus.
 */
namespace Game.Sdk.Records;

public sealed class CindralMissionContainer
{
    public string? containerId;
    public List<string>? containerPrerequisites;
    public List<string>? containerUnlocks;
    public List<CindralMissionContainerRewards>? rewards;
    public Dictionary<string, object?> properties = new();
}

public sealed class CindralMissionContainerRewards
{
    public int id;
    public string? type;
    public int amount;
}

public sealed class CindralMissionRewards
{
    public int id;
    public string? type;
    public int amount;
}

public sealed class CindralMissionActivationCost
{
    public int id;
    public string? type;
    public int amount;
}

public sealed class CindralMission
{
    public string? missionId;
    public string? containerId;
    public List<string>? missionPrerequisites;
    public List<string>? missionUnlocks;
    /// <summary>
    /// Open key-value data, unlike missionPrerequisites, which is a plain list of texts.
    /// </summary>
    public Dictionary<string, object?> gamePrerequisites = new();
    public Dictionary<string, object?> gameUnlocks = new();
    public List<CindralMissionActivationCost>? activationCost;
    public List<CindralObjective>? objectives;
    public List<CindralMissionRewards>? rewards;
    public Dictionary<string, object?> properties = new();
}

public sealed class CindralObjective
{
    public string? type;
    public Dictionary<string, object?> data = new();
}

public sealed class ContainerProgressData
{
    public string? containerId;
    public string? status;
    public long lastCompleted;
}

public sealed class MissionProgressData
{
    public string? missionId;
    public string? status;
    public Dictionary<string, object?> progress = new();
    public long lastCompleted;
}

/// <summary>The raw payload of "MissionDataUpdated".</summary>
public sealed class MissionDataUpdatedDataPre
{
    public string? reason;
    public List<ContainerProgressData> containerProgress = new();
    public List<MissionProgressData> missionProgress = new();
    public string? containers;
    public string? missions;

    /// <summary>
    /// Carries over the reason and both progress lists. The containers and missions texts are not
    /// part of the result, so a caller that needs them reads them from this record.
    /// </summary>
    public Caches.MissionDataUpdatedData Build()
    {
        var data = new Caches.MissionDataUpdatedData { reason = reason };
        // The list starts empty, so an update without containers adds nothing; a list set to null
        // would throw here.
        foreach (var c in containerProgress)
            data.containerProgress.Add(new Caches.ContainerProgress { containerId = c.containerId, status = Caches.MissionDataHelper.ToStatus(c.status), lastCompleted = c.lastCompleted });
        // The progress dictionary is handed over by reference, not cloned, so this record should
        // not be changed after the build.
        foreach (var m in missionProgress)
            data.missionProgress.Add(new Caches.MissionProgress { missionId = m.missionId, status = Caches.MissionDataHelper.ToStatus(m.status), progress = m.progress, lastCompleted = m.lastCompleted });
        return data;
    }
}

/// <summary>The payload of "MissionConfigurationAvailable": the two configurations as JSON texts.</summary>
public sealed class MissionAvailableData
{
    /// <summary>
    /// Still JSON text at this point, so it has to be parsed before use.
    /// </summary>
    public string? containers;
    public string? missions;
}
