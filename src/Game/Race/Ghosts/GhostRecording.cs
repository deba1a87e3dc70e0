using System.Text.Json;
using Engine.Platform;

namespace Game.Race.Ghosts;

/// <summary>Who raced a recorded run and when it boosted; stored in a ghost as JSON text.</summary>
public sealed class GhostRecordingInfo
{
    /// <summary>Identifier of the ride skin raced.</summary>
    public string rideId = "";
    /// <summary>Identifier of the character skin raced.</summary>
    public string characterId = "";
    public List<GhostSuperBoostRecord> superBoostTimes = new();

    public GhostRecordingInfo() { }

    public GhostRecordingInfo(string characterId, string rideId)
    {
        this.characterId = characterId ?? "";
        this.rideId = rideId ?? "";
    }

    public string ToJson() => JsonUtil.ToJson(this);

    /// <summary>The info of a JSON text; throws <see cref="JsonException"/> when it is none.</summary>
    public static GhostRecordingInfo FromJson(string? json)
    {
        if (string.IsNullOrEmpty(json)) throw new JsonException("the info text is empty");
        var info = JsonUtil.FromJson<GhostRecordingInfo>(json) ?? throw new JsonException("the info text is not an object");
        info.rideId ??= "";
        info.characterId ??= "";
        info.superBoostTimes ??= new List<GhostSuperBoostRecord>();
        info.superBoostTimes.RemoveAll(b => b == null);
        return info;
    }

    public override bool Equals(object? obj) =>
        obj is GhostRecordingInfo other && rideId == other.rideId && characterId == other.characterId &&
        superBoostTimes.Count == other.superBoostTimes.Count &&
        superBoostTimes.Zip(other.superBoostTimes).All(p => p.First.timestamp == p.Second.timestamp && p.First.duration == p.Second.duration);

    public override int GetHashCode() => HashCode.Combine(rideId, characterId, superBoostTimes.Count);
}

/// <summary>The raw recording of one run, filled by the recorder while the race runs.</summary>
public sealed class GhostRecording
{
    public const int InitialCapacity = 250;

    public readonly List<GhostKeyFrame> keyFrames = new(InitialCapacity);
    public readonly List<GhostCheckpointRecord> checkpointTimes = new();
    public readonly GhostRecordingInfo info;

    public GhostRecording(GhostRecordingInfo info) => this.info = info;
}
