namespace Platform.Android;

/// <summary>
/// The collector's record of its last collection, read on the finalizer thread as soon as a
/// collection is noticed, so that a check made later on the main thread finds it without asking
/// the collector (each ask makes a new 288-byte record). A record is only handed out for the
/// collection count and pause total it was read at: after any later collection, or a pause of
/// one still running, the caller reads its own.
/// </summary>
internal static class CollectionRecord
{
    private sealed class Snapshot(GCMemoryInfo info, int count, long pauseTicks)
    {
        public readonly GCMemoryInfo Info = info;
        public readonly int Count = count;
        public readonly long PauseTicks = pauseTicks;
    }

    private static Snapshot? sLatest;
    private static int sWatching;

    /// <summary>Starts noticing collections (once per process).</summary>
    public static void Watch()
    {
        if (Interlocked.Exchange(ref sWatching, 1) == 0) _ = new Notice();
    }

    public static bool TryGet(int collectionCount, long pauseTicks, out GCMemoryInfo info)
    {
        var latest = Volatile.Read(ref sLatest);
        if (latest != null && latest.Count == collectionCount && latest.PauseTicks == pauseTicks)
        {
            info = latest.Info;
            return true;
        }
        info = default;
        return false;
    }

    private static void Take()
    {
        int before = GC.CollectionCount(0);
        long pause = GC.GetTotalPauseDuration().Ticks;
        var info = GC.GetGCMemoryInfo();
        // One more ran meanwhile: its own notice follows.
        if (GC.CollectionCount(0) != before) return;
        Volatile.Write(ref sLatest, new Snapshot(info, before, pause));
    }

    // Unreachable from birth: finalized after the next collection of the youngest generation,
    // where each notice makes its successor (one kept alive by re-registering would age into
    // the oldest generation and be finalized only by full collections).
    private sealed class Notice
    {
        ~Notice()
        {
            if (Environment.HasShutdownStarted) return;
            try { Take(); }
            catch (Exception) { /* the main thread reads its own record then */ }
            _ = new Notice();
        }
    }
}
