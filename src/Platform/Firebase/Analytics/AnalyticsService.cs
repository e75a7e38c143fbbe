/*
 * Takes events from any caller, turns each into a JSON line and stores it in memory until a flush.
 * LogEvent validates and queues; EndFrame decides on the frame when a batch is due and hands it to
 * the thread pool; FlushAsync and Dispose start a flush directly. These routes meet in
 * FlushCoreAsync, which empties the queue, appends to the log file and then uploads if an address
 * is set. One lock guards the lists and counters, while a semaphore lets only one flush run at a
 * time.
 */
using System.Text;
using System.Text.Json;
using Engine;

namespace Platform.Firebase;

/// <summary>
/// Desktop analytics: checks each event against <see cref="AnalyticsRules"/> (a refused event is
/// logged and not sent), collects accepted ones and writes them in batches, one JSON line per
/// event, to <see cref="LogFileName"/> in the data folder; with an upload address it also POSTs
/// each batch there. A batch is written when it is full or has waited long enough, and at exit.
/// </summary>
public sealed class AnalyticsService : IEngineSystem, IDisposable
{
    public const string LogFileName = "firebase_analytics_events.jsonl";
    public const long MaxLogBytes = 4 * 1024 * 1024;
    /// <summary>Events kept for a later upload while the upload address fails.</summary>
    public const int MaxUploadBacklog = 1000;

    /// <summary>
    /// Guards both lists and the counters; it is released before file or network work, so LogEvent
    /// does not wait for a disk or a server.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Held across awaits, which a lock cannot be. It keeps two flushes from appending to the file
    /// together or sending the same backlog twice.
    /// </summary>
    private readonly SemaphoreSlim _flushGate = new(1, 1);
    private readonly DataFolder _folder;
    private readonly PlatformSettings _settings;
    private readonly TimeProvider _time;
    private readonly HttpClient _http;
    private readonly List<string> _pending = new();
    private readonly List<string> _uploadBacklog = new();
    /// <summary>
    /// NaN until the first EndFrame, which starts the interval from its own time.
    /// </summary>
    private double _lastFlushRealTime = double.NaN;
    // 1 while a batch handed to the thread pool by the frame is being written.
    private int _timedFlushRunning;
    private TimedFlush? _timedFlush;
    private int _rejected, _written, _uploaded;
    // The events waiting, written under the gate; the frame reads it without taking the gate.
    private int _pendingCount;

    public static AnalyticsService DefaultInstance =>
        EngineRuntime.Current.GetOrAddSystem(() => new AnalyticsService(DataFolder.Current, PlatformSettings.Current));

    public AnalyticsService(DataFolder folder, PlatformSettings settings, TimeProvider? time = null, HttpMessageHandler? transport = null)
    {
        _folder = folder;
        _settings = settings;
        _time = time ?? TimeProvider.System;
        // A transport passed in stays the caller's: disposing the client leaves it open.
        _http = transport != null ? new HttpClient(transport, disposeHandler: false) : new HttpClient();
        _http.Timeout = TimeSpan.FromSeconds(20);
    }

    public int PendingCount { get { lock (_gate) return _pending.Count; } }
    public int RejectedCount { get { lock (_gate) return _rejected; } }
    public int WrittenCount { get { lock (_gate) return _written; } }
    public int UploadedCount { get { lock (_gate) return _uploaded; } }

    public void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        string? refusal = AnalyticsRules.CheckName(name, AnalyticsRules.MaxEventNameLength);
        if (refusal != null)
        {
            lock (_gate) _rejected++;
            Log.Warning($"Firebase Analytics: event \"{name}\" refused ({refusal}); it is not sent");
            return;
        }
        var kept = new List<AnalyticsParameter>();
        foreach (var p in parameters ?? Array.Empty<AnalyticsParameter>())
        {
            // The name is checked before the value, and only the first reason found is reported. A
            // bad parameter is dropped alone; the event still goes out with the rest.
            string? why = AnalyticsRules.CheckName(p.Name, AnalyticsRules.MaxParameterNameLength) ?? AnalyticsRules.CheckValue(p.Value);
            // Only kept parameters count towards the limit, so refused ones take no place.
            if (why == null && kept.Count >= AnalyticsRules.MaxParameters) why = $"an event has at most {AnalyticsRules.MaxParameters} parameters";
            // The first parameter of a given name wins.
            if (why == null && kept.Any(k => k.Name == p.Name)) why = "the name is used twice";
            if (why != null)
            {
                Log.Warning($"Firebase Analytics: parameter \"{p.Name}\" of event \"{name}\" dropped ({why})");
                continue;
            }
            kept.Add(p);
        }
        // Stamped and serialised outside the lock; the timestamp is the moment of logging, not of
        // writing.
        var line = ToJsonLine(name, _time.GetUtcNow().UtcDateTime, kept);
        lock (_gate)
        {
            _pending.Add(line);
            Volatile.Write(ref _pendingCount, _pending.Count);
        }
    }

    private static string ToJsonLine(string name, DateTime utc, List<AnalyticsParameter> parameters)
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, as that flushes its last bytes.
        // Its default output is unindented and escapes line breaks in strings, which keeps each
        // event on one line.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteString("timestampUtc", utc);
            w.WriteStartObject("params");
            foreach (var p in parameters)
            {
                switch (p.Value)
                {
                    case long l: w.WriteNumber(p.Name, l); break;
                    case double d: w.WriteNumber(p.Name, d); break;
                    // The cast holds because CheckValue lets only string, long and finite double
                    // through; a new value type needs a case here as well.
                    default: w.WriteString(p.Name, (string)p.Value); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // ---------- batches ----------

    void IEngineSystem.EndFrame()
    {
        double now = Time.RealTimeSinceStartupAsDouble;
        if (double.IsNaN(_lastFlushRealTime)) _lastFlushRealTime = now;
        int pending = Volatile.Read(ref _pendingCount);
        // Events logged while a timed flush runs stay queued until a later frame finds the flag
        // cleared.
        if (pending == 0 || Volatile.Read(ref _timedFlushRunning) != 0) return;
        // The interval runs from the last timed flush, not from the oldest event. With a batch
        // size of 20 and 30 seconds, five events wait until the 30 seconds are over, but a lone
        // event after a quiet minute goes at the next frame.
        if (pending < _settings.AnalyticsBatchSize && now - _lastFlushRealTime < _settings.AnalyticsFlushSeconds) return;
        _lastFlushRealTime = now;
        // Handed over as a kept work item: the frame makes no task for it.
        Volatile.Write(ref _timedFlushRunning, 1);
        // The flag has to be set before queuing: a work item that finished first would clear it
        // too early, and it would then stay 1 and stop timed flushes for good.
        ThreadPool.UnsafeQueueUserWorkItem(_timedFlush ??= new TimedFlush(this), preferLocal: false);
    }

    private sealed class TimedFlush(AnalyticsService service) : IThreadPoolWorkItem
    {
        /// <summary>
        /// The task can be dropped because RunTimedFlushAsync catches and logs its exceptions.
        /// </summary>
        public void Execute() => _ = service.RunTimedFlushAsync();
    }

    private async Task RunTimedFlushAsync()
    {
        try { await FlushCoreAsync().ConfigureAwait(false); }
        catch (Exception e) { Log.Warning($"Firebase Analytics: batch not written ({e.Message})"); }
        finally { Volatile.Write(ref _timedFlushRunning, 0); }
    }

    /// <summary>Writes the collected events to the log file and uploads them; runs on a worker thread.</summary>
    public Task FlushAsync() => Task.Run(_flushCore ??= FlushCoreAsync);

    private Func<Task>? _flushCore; // made once rather than at every flush

    private async Task FlushCoreAsync()
    {
        await _flushGate.WaitAsync().ConfigureAwait(false);
        try
        {
            string[] batch;
            // Copying and clearing under one lock puts each event in exactly one batch, even if
            // LogEvent runs meanwhile.
            lock (_gate)
            {
                batch = _pending.ToArray();
                _pending.Clear();
                Volatile.Write(ref _pendingCount, 0);
            }
            if (batch.Length > 0) WriteToFile(batch);
            // Called for an empty batch too, so that an explicit flush retries the backlog of
            // earlier failures.
            if (!string.IsNullOrEmpty(_settings.AnalyticsUploadUrl)) await UploadAsync(batch).ConfigureAwait(false);
        }
        finally { _flushGate.Release(); }
    }

    /// <summary>
    /// Failures are logged and not rethrown, so the upload still gets the batch; the written count
    /// grows only after a successful append.
    /// </summary>
    private void WriteToFile(string[] batch)
    {
        try
        {
            var path = _folder.Resolve(LogFileName) ?? throw new IOException("unusable name");
            // The size is checked before appending, so the file can pass 4 MiB by one batch. One
            // older file is kept, and the next move replaces it.
            if (File.Exists(path) && new FileInfo(path).Length > MaxLogBytes) File.Move(path, path + ".prev", overwrite: true);
            File.AppendAllLines(path, batch);
            lock (_gate) _written += batch.Length;
        }
        catch (Exception e)
        {
            Log.Warning($"Firebase Analytics: {batch.Length} events cannot be written to {LogFileName} ({e.Message})");
        }
    }

    private async Task UploadAsync(string[] batch)
    {
        string[] toSend;
        lock (_gate)
        {
            // The batch joins the backlog before sending, so a failed upload needs no step to put
            // it back.
            _uploadBacklog.AddRange(batch);
            // The oldest go first: 990 kept plus 30 new makes 1020, and the first 20 are removed.
            int over = _uploadBacklog.Count - MaxUploadBacklog;
            if (over > 0)
            {
                _uploadBacklog.RemoveRange(0, over);
                Log.Warning($"Firebase Analytics: {over} old events will not be uploaded (they stay in {LogFileName})");
            }
            toSend = _uploadBacklog.ToArray();
        }
        if (toSend.Length == 0) return;
        try
        {
            using var content = new StringContent(string.Join("\n", toSend) + "\n", Encoding.UTF8, "application/x-ndjson");
            using var response = await _http.PostAsync(_settings.AnalyticsUploadUrl, content).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                Log.Warning($"Firebase Analytics: upload answered {(int)response.StatusCode}; {toSend.Length} events are kept for the next batch");
                return;
            }
            lock (_gate)
            {
                // The flush semaphore keeps other uploads out, so the events just sent are still
                // at the front of the list.
                _uploadBacklog.RemoveRange(0, Math.Min(toSend.Length, _uploadBacklog.Count));
                _uploaded += toSend.Length;
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or ObjectDisposedException)
        {
            // The client's 20-second timeout arrives as TaskCanceledException, and a client
            // disposed in mid-upload as ObjectDisposedException; both leave the backlog as it is.
            Log.Warning($"Firebase Analytics: upload failed ({e.Message}); {toSend.Length} events are kept for the next batch");
        }
    }

    // ---------- end ----------

    void IEngineSystem.Shutdown() => Dispose();

    private bool _disposed;

    /// <summary>Writes what is still collected (waiting at most a few seconds), then stops.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // FlushAsync runs on the thread pool, so blocking here does not hold up its continuations.
        // Wait returns false when the time is up rather than throwing, and the client is then
        // disposed even if an upload is still running.
        try { FlushAsync().Wait(TimeSpan.FromSeconds(3)); }
        catch (Exception e) { Log.Warning($"Firebase Analytics: last batch not written ({e.Message})"); }
        _http.Dispose();
    }
}
