using System.Text.Json.Serialization;

namespace Game.Data.Player;

/// <summary>One campaign level the world map has touched.</summary>
public class PlayerWorldmapUnlock
{
    public int levelIdentifier;
    public bool isUnlocked;
}

/// <summary>The unlocked campaign levels behind the world map.</summary>
public class PlayerWorldmapUnlocksModel
{
    public List<PlayerWorldmapUnlock> data = new();

    [JsonIgnore] public List<PlayerWorldmapUnlock> FilteredData => data;

    /// <summary>The level's entry; a new locked one is appended when there is none.</summary>
    public PlayerWorldmapUnlock GetById(int levelIdentifier)
    {
        foreach (var entry in data)
            if (entry.levelIdentifier == levelIdentifier) return entry;
        var created = new PlayerWorldmapUnlock { levelIdentifier = levelIdentifier };
        data.Add(created);
        return created;
    }

    /// <summary>The local entries plus the server's new ones; a level unlocked on either side stays unlocked.</summary>
    public static PlayerWorldmapUnlocksModel Merge(PlayerWorldmapUnlocksModel primary, PlayerWorldmapUnlocksModel secondary)
    {
        var merged = new PlayerWorldmapUnlocksModel { data = new List<PlayerWorldmapUnlock>(primary.data) };
        foreach (var server in secondary.data)
        {
            var local = merged.data.Find(e => e.levelIdentifier == server.levelIdentifier);
            if (local != null) local.isUnlocked |= server.isUnlocked;
            else merged.data.Add(server);
        }
        return merged;
    }
}
