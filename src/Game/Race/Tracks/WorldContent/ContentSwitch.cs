using Engine.Core;
using Game.Race.Tracks;

namespace Game.Race.Tracks.WorldContent;

/// <summary>Activates, when the scene starts, the objects authored for the world being played.</summary>
public class ContentSwitch : Component
{
    /// <summary>One world's objects.</summary>
    [Serializable]
    public sealed class Group
    {
        public string Name = "";
        public SceneObject?[] Contents = Array.Empty<SceneObject?>();
    }

    /// <summary>One group per world, in world order.</summary>
    public List<Group> ContentGroups = new();

    protected override void OnStarted() => Apply(TrackManager.WorldToLoad);

    /// <summary>Activates the group of the world (the first group for a world beyond the list); nothing without groups.</summary>
    public void Apply(int world)
    {
        if (ContentGroups.Count == 0) return;
        int index = world - 1;
        if (index < 0 || index >= ContentGroups.Count) index = 0;
        foreach (var obj in ContentGroups[index].Contents)
            if (obj != null && obj.IsAlive) obj.SetActive(true);
    }

    /// <summary>Names the groups "World {n}" (content validation).</summary>
    public void OnValidated()
    {
        for (int i = 0; i < ContentGroups.Count; i++) ContentGroups[i].Name = string.Format("World {0}", i + 1);
    }
}
