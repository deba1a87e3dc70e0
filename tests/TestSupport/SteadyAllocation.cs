namespace TestSupport;

/// <summary>Bytes allocated on the test's thread by a run of frames, measured as the steady state.</summary>
public static class SteadyAllocation
{
    /// <summary>
    /// Runs <paramref name="rounds"/> rounds of <paramref name="frames"/> frames each (frame i of a round gets
    /// index <c>round * frames + i</c>) and returns the bytes of the round that allocated least, with every round's
    /// bytes for the message. The least round is the steady state: the runtime's own warm-up (tiered compilation
    /// can allocate on this thread) or an event of the game lands in one round, not in all of them.
    /// </summary>
    public static (long Least, long[] Rounds) LeastOfRounds(Action<int> frame, int frames, int rounds = 3)
    {
        var bytes = new long[rounds];
        for (int round = 0; round < rounds; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) frame(round * frames + i);
            bytes[round] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long least = bytes[0];
        foreach (long b in bytes) least = Math.Min(least, b);
        return (least, bytes);
    }
}
