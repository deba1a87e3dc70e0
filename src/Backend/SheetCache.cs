namespace Backend;

/// <summary>
/// Something read from the served data sheet (its skin ids, its levels), kept in memory so that a request never
/// waits for the sheet store: read once at first use, read again at once after this server stored a new sheet,
/// and otherwise checked at most every <see cref="RefreshSeconds"/> seconds in the background (another server's
/// new sheet) while requests go on with the value they have. The value is read again only when the sheet changed.
/// </summary>
internal sealed class SheetCache<T>(DataSheetStore sheets, Func<DataSheetFile?, T> read) where T : class
{
    public const int RefreshSeconds = 30;

    private sealed record Kept(DataSheetFile? sheet, T value, long readAt, int writes);

    private readonly object gate = new();
    private volatile Kept? kept;
    private Task<Kept>? refreshing;

    /// <summary>The value of the sheet served now (or, while a timed check runs, of the one served before).</summary>
    public ValueTask<T> GetAsync()
    {
        var last = kept;
        if (last != null && last.writes == sheets.Writes)
        {
            if (Environment.TickCount64 - last.readAt < RefreshSeconds * 1000L) return new ValueTask<T>(last.value);
            _ = Refresh(last);
            return new ValueTask<T>(last.value);
        }
        return new ValueTask<T>(WaitForRefresh(last));
    }

    private async Task<T> WaitForRefresh(Kept? last) => (await Refresh(last).ConfigureAwait(false)).value;

    /// <summary>One read of the sheet at a time: callers arriving while it runs share it.</summary>
    private Task<Kept> Refresh(Kept? last)
    {
        lock (gate)
        {
            if (refreshing != null) return refreshing;
            if (kept != last) return Task.FromResult(kept!);
            var task = ReadAsync(last);
            refreshing = task;
            // A read that finished at once has already cleared its slot before it was set.
            if (task.IsCompleted) refreshing = null;
            return task;
        }
    }

    private async Task<Kept> ReadAsync(Kept? last)
    {
        try
        {
            int writes = sheets.Writes;
            DataSheetFile? sheet;
            try
            {
                sheet = await sheets.GetAsync(DataSheetStore.DefaultIdentifier).ConfigureAwait(false);
            }
            catch (Exception e) when (last != null && e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
            {
                // The store does not answer: the value of the last sheet stays in use and is checked again later.
                Console.Error.WriteLine("SheetCache::ReadAsync the data sheet cannot be read: " + e.Message);
                return kept = last with { readAt = Environment.TickCount64 };
            }
            var value = last != null && ReferenceEquals(last.sheet, sheet) ? last.value : read(sheet);
            // Writes seen before the read: a sheet that the read itself stored is read once more.
            return kept = new Kept(sheet, value, Environment.TickCount64, writes);
        }
        finally
        {
            lock (gate) refreshing = null;
        }
    }
}
