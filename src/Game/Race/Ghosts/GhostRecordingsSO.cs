using Engine.Core;
using Engine.Platform;

namespace Game.Race.Ghosts;

/// <summary>The built-in recordings of one level: each entry the ghost bytes of one run.</summary>
public sealed class GhostRecordingsSO
{
    public string name = "";
    public List<TextAsset?> Recordings = new();

    /// <summary>Up to <paramref name="count"/> recordings in random order, each at most once; a missing entry is skipped with an error.</summary>
    public List<byte[]> GetRandomRecordings(int count)
    {
        var result = new List<byte[]>();
        try
        {
            int n = Recordings.Count;
            int k = Math.Min(count, n);
            var order = new int[n];
            for (int i = 0; i < n; i++) order[i] = i;
            for (int i = 0; i < k; i++)
            {
                int j = GameRandom.Range(i, n);
                (order[i], order[j]) = (order[j], order[i]);
                var entry = Recordings[order[i]];
                if (entry == null)
                {
                    Log.Error("GhostRecordingsSO: INVALID RECORDING FILE REF, SKIPPING! " + name);
                    continue;
                }
                result.Add(entry.Bytes);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return new List<byte[]>();
        }
        return result;
    }
}
