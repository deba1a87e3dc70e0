using Engine.Core;
using Engine.Platform;

namespace Game.Race.Tracks;

/// <summary>One pool of track names of a level's daily races.</summary>
public class EndlessLevelTrackPool
{
    public string visualName = "Pool1";
    public List<string> tracks = new();
}

/// <summary>The track pools from which a level's daily-race tracks are drawn.</summary>
public class SOEndlessLevelTracks
{
    public List<EndlessLevelTrackPool> pools = new();

    /// <summary>
    /// Draws names without repeats with the shared random generator: each pool gives n / pools names, the last
    /// pool the remainder too; pool 0's names come first. A pool without enough names not drawn yet gives the
    /// ones it has, with an error logged.
    /// </summary>
    public List<string> GetPoolsTracksInRandomOrder(int tracksToReturn)
    {
        var result = new List<string>();
        if (pools.Count == 0 || tracksToReturn <= 0) return result;
        int share = tracksToReturn / pools.Count;
        int remainder = tracksToReturn - pools.Count * share;
        for (int p = 0; p < pools.Count; p++)
        {
            int count = p == pools.Count - 1 ? share + remainder : share;
            var tracks = pools[p].tracks;
            int available = tracks.Distinct().Count(t => !result.Contains(t));
            if (available < count)
            {
                Log.Error(string.Format("SOEndlessLevelTracks::GetPoolsTracksInRandomOrder pool {0} has {1} new tracks for a share of {2}", pools[p].visualName, available, count));
                count = available;
            }
            for (int i = 0; i < count; i++)
            {
                string name;
                do name = tracks[GameRandom.Range(0, tracks.Count)];
                while (result.Contains(name));
                result.Add(name);
            }
        }
        return result;
    }
}
