/*
 * Serves configuration values from three layers and refreshes the remote one over HTTP. A fetch
 * passes the throttle and cache-age checks in FetchCoreAsync, goes out in DownloadAsync and is
 * judged in Complete, which replaces the fetched set; reads see it only after ActivateAsync has
 * made it the active one. While listeners are registered, one poll loop sends its checks down the
 * same fetch path and reports the changed keys. State shared between threads is guarded by _gate,
 * while _fetchGate admits one fetch at a time and is taken first. Disposing cancels the loop and
 * running downloads; values already held can still be read.
 */
using System.Net;
using Engine;

namespace Platform.Firebase;

/// <summary>
/// Desktop Remote Config: registered defaults, a template fetched over HTTP from the address in
/// <see cref="PlatformSettings.RemoteConfigUrl"/>, a minimum cache age, throttling, and separate
/// fetched and activated sets kept in the data folder between runs. Fetch and activation run on
/// worker threads and their tasks complete there; reads are safe from any thread.
/// With no address configured a fetch fails at once and the defaults are served.
/// </summary>
public sealed class RemoteConfigService : IEngineSystem, IDisposable
{
    /// <summary>
    /// Checked with "greater than", so a body of exactly 1,048,576 bytes still passes.
    /// </summary>
    public const long MaxTemplateBytes = 1024 * 1024;

    /// <summary>
    /// Guards the mutable fields below. It is a monitor, so a thread that holds it may enter again,
    /// which Fail relies on. No await may happen while it is held.
    /// </summary>
    private readonly object _gate = new();
    private readonly SemaphoreSlim _fetchGate = new(1, 1);
    private readonly RemoteConfigFiles _files;
    private readonly PlatformSettings _settings;
    private readonly TimeProvider _time;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _shutdown = new();
    private readonly List<Action<ConfigUpdate>> _updateListeners = new();
    private Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    /// <summary>
    /// Both sets are replaced whole and their values are not edited in place. That is why
    /// activation can let _active point at the same object as _fetched: the next fetch puts a new
    /// record in _fetched and leaves _active alone.
    /// </summary>
    private RemoteConfigTemplate? _fetched;
    private RemoteConfigTemplate? _active;
    private FetchBackoff _backoff;
    private LastFetchStatus _status = LastFetchStatus.Pending;
    /// <summary>
    /// Belongs to the latest failure and is not reset by a success, so it has to be read together
    /// with _status.
    /// </summary>
    private FetchFailureReason _reason = FetchFailureReason.Error;
    private int _fetchesInFlight;
    /// <summary>
    /// Not null while a poll loop is wanted; this is what keeps a second listener from starting a
    /// second loop.
    /// </summary>
    private CancellationTokenSource? _pollStop;
    private bool _disposed;

    /// <summary>The service of the running game, created on first use.</summary>
    public static RemoteConfigService DefaultInstance =>
        EngineRuntime.Current.GetOrAddSystem(() => new RemoteConfigService(DataFolder.Current, PlatformSettings.Current));

    /// <summary>
    /// Reads the three state files before returning, so earlier activated values serve at once and
    /// a throttle from the last run still holds. A transport that is passed in stays the caller's
    /// to dispose.
    /// </summary>
    public RemoteConfigService(DataFolder folder, PlatformSettings settings, TimeProvider? time = null, HttpMessageHandler? transport = null)
    {
        _settings = settings;
        _time = time ?? TimeProvider.System;
        _files = new RemoteConfigFiles(folder);
        _http = transport != null ? new HttpClient(transport, disposeHandler: false) : new HttpClient();
        _http.Timeout = Timeout.InfiniteTimeSpan; // each request has its own time-out
        _fetched = _files.LoadTemplate(RemoteConfigFiles.FetchedFile);
        _active = _files.LoadTemplate(RemoteConfigFiles.ActiveFile);
        _backoff = _files.LoadBackoff() ?? new FetchBackoff();
    }

    public string Address => _settings.RemoteConfigUrl;

    // ---------- defaults and reads ----------

    /// <summary>Registers the defaults (values kept as text). They serve at once; the task completes on a worker thread.</summary>
    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        // Copied outside the lock, so later changes to the caller's dictionary have no effect
        // here. The copy replaces the earlier defaults instead of merging: keys left out of a
        // second call lose their default.
        var copy = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var kv in defaults) copy[kv.Key] = ConfigValue.TextOf(kv.Value);
        lock (_gate) _defaults = copy;
        return Task.Run(() => { });
    }

    /// <summary>The active value of a key, else its default, else the static value.</summary>
    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            // An active value that is an empty text still counts as remote and hides the default.
            if (_active != null && _active.Values.TryGetValue(key, out var remote)) return new ConfigValue(remote, ValueSource.RemoteValue);
            if (_defaults.TryGetValue(key, out var def)) return new ConfigValue(def, ValueSource.DefaultValue);
            return new ConfigValue("", ValueSource.StaticValue);
        }
    }

    /// <summary>Every key with an active or a default value.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_gate)
            {
                // A new set for each call, so the caller can enumerate it without the lock while
                // values change.
                var keys = new SortedSet<string>(_defaults.Keys, StringComparer.Ordinal);
                if (_active != null) keys.UnionWith(_active.Values.Keys);
                return keys;
            }
        }
    }

    public ConfigInfo Info
    {
        get
        {
            lock (_gate)
            {
                var status = _fetchesInFlight > 0 ? LastFetchStatus.Pending : _status;
                // MinValue stands for "never" and is passed on unconverted: in a zone ahead of
                // UTC, ToLocalTime would move it some hours later and it would no longer equal
                // MinValue.
                var throttle = _backoff.ThrottleEndUtc == DateTime.MinValue ? DateTime.MinValue : _backoff.ThrottleEndUtc.ToLocalTime();
                var fetched = _fetched == null ? DateTime.MinValue : _fetched.FetchedAtUtc.ToLocalTime();
                return new ConfigInfo(status, _reason, throttle, fetched);
            }
        }
    }

    // ---------- fetch and activate ----------

    /// <summary>
    /// Fetches the template unless the last fetched one is younger than <paramref name="minimumCacheAge"/>.
    /// The task fails with <see cref="RemoteConfigFetchException"/> when the fetch does not succeed.
    /// </summary>
    public Task FetchAsync(TimeSpan minimumCacheAge) => Task.Run(() => FetchCoreAsync(minimumCacheAge, CancellationToken.None));

    /// <summary>Makes the fetched values the active ones; true when something new was activated.</summary>
    public Task<bool> ActivateAsync() => Task.Run(() =>
    {
        RemoteConfigTemplate? toSave;
        lock (_gate)
        {
            if (_fetched == null) return false;
            // A new version with equal values is still activated, so the active version keeps up
            // with the server. After a "not modified" answer the record is new but version and
            // values are equal, so the result is false.
            if (_active != null && _active.Version == _fetched.Version && _active.SameValues(_fetched)) return false;
            _active = _fetched;
            toSave = _active;
        }
        // Written after the lock is released, so reads do not wait for the disk.
        _files.Save(RemoteConfigFiles.ActiveFile, toSave.ToJson());
        Log.Info($"Remote Config: activated version \"{toSave.Version}\" ({toSave.Values.Count} values)");
        return true;
    });

    private async Task FetchCoreAsync(TimeSpan minimumCacheAge, CancellationToken cancel)
    {
        // Stands before the try: if the wait is cancelled the gate was not taken, and releasing it
        // would let two fetches run at once.
        await _fetchGate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            string? etag;
            // Taken after the wait, so a caller that queued behind another fetch sees its result.
            // Of two calls made together with a cache age of one hour, the second finds a template
            // seconds old and sends no request.
            var now = NowUtc;
            lock (_gate)
            {
                // Comes before the cache check, so a throttled call fails even when the cached
                // template is young.
                if (_backoff.IsThrottled(now))
                    throw Fail(FetchFailureReason.Throttled, $"fetches are throttled until {_backoff.ThrottleEndUtc.ToLocalTime()}", log: false);
                // With an age of one hour and a fetch at 12:00, a call at 12:59 is served from the
                // cache and one at 13:00 goes out. A fetch time in the future, after the clock was
                // set back, does not count as young. Zero skips the cache.
                if (_fetched != null && minimumCacheAge > TimeSpan.Zero && now >= _fetched.FetchedAtUtc && now - _fetched.FetchedAtUtc < minimumCacheAge)
                {
                    _status = LastFetchStatus.Success;
                    return; // the cached template is young enough
                }
                if (string.IsNullOrEmpty(_settings.RemoteConfigUrl))
                    throw Fail(FetchFailureReason.Error, "no Remote Config address is configured", log: false);
                etag = _fetched?.ETag;
                // Raised after the last check that can throw or return, so each increment is
                // matched by the decrement in the finally below.
                _fetchesInFlight++;
            }
            try { await DownloadAsync(etag, cancel).ConfigureAwait(false); }
            finally { lock (_gate) _fetchesInFlight--; }
        }
        finally { _fetchGate.Release(); }
    }

    private async Task DownloadAsync(string? etag, CancellationToken cancel)
    {
        // One token for the caller's cancellation, the shutdown and the time limit, which covers
        // the headers and the body together.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel, _shutdown.Token);
        timeout.CancelAfter(TimeSpan.FromSeconds(_settings.RemoteConfigTimeoutSeconds));
        HttpStatusCode code;
        // The header gives either a number of seconds or a date; a date is turned into the time
        // left from now.
        TimeSpan? retryAfter = null;
        string? newEtag = null;
        string body = "";
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, _settings.RemoteConfigUrl);
            if (etag != null) request.Headers.TryAddWithoutValidation("If-None-Match", etag);
            // Returns once the headers are in, so the body can be read piece by piece under the
            // size limit instead of being buffered whole first.
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            code = response.StatusCode;
            newEtag = response.Headers.ETag?.ToString();
            if (response.Headers.RetryAfter is { } ra)
                retryAfter = ra.Delta ?? (ra.Date is { } d ? d - _time.GetUtcNow() : null);
            // Other answers are judged by their status code alone, with the body left empty.
            if (code == HttpStatusCode.OK)
            {
                var bytes = await ReadCappedAsync(response.Content, timeout.Token).ConfigureAwait(false);
                if (bytes == null) throw Fail(FetchFailureReason.Invalid, $"the template is larger than {MaxTemplateBytes} bytes");
                body = System.Text.Encoding.UTF8.GetString(bytes);
            }
        }
        catch (RemoteConfigFetchException) { throw; }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // The caller's own cancellation does not match the filter: it goes on as
            // OperationCanceledException and leaves _status unchanged.
            throw Fail(FetchFailureReason.Error, $"no answer from {Host} within {_settings.RemoteConfigTimeoutSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            throw Fail(FetchFailureReason.Error, $"{Host} cannot be reached ({e.Message})");
        }
        catch (IOException e)
        {
            // The connection ended inside the body (HttpIOException): a failed fetch like any other.
            throw Fail(FetchFailureReason.Error, $"the answer from {Host} was cut short ({e.Message})");
        }
        catch (ObjectDisposedException)
        {
            throw Fail(FetchFailureReason.Error, "the service has shut down", log: false);
        }
        Complete(code, body, newEtag, retryAfter);
    }

    /// <summary>
    /// Turns an answer into new state under one hold of the lock, so readers see template, throttle
    /// and status change together. Only "not modified" and a valid 200 reach the end; the other
    /// branches throw and keep the earlier fetched set.
    /// </summary>
    private void Complete(HttpStatusCode code, string body, string? newEtag, TimeSpan? retryAfter)
    {
        var now = NowUtc;
        RemoteConfigTemplate saved;
        lock (_gate)
        {
            if (code == HttpStatusCode.NotModified && _fetched != null)
            {
                // The values stay and only the fetch time moves, which restarts the cache age. The
                // old ETag is kept when the answer carries none.
                saved = _fetched = _fetched with { FetchedAtUtc = now, ETag = newEtag ?? _fetched.ETag };
            }
            else if (code == HttpStatusCode.OK)
            {
                var values = RemoteConfigTemplate.ParseServerAnswer(body, out var version, out var error);
                if (values == null) throw Fail(FetchFailureReason.Invalid, $"the template from {Host} is not valid: {error}");
                saved = _fetched = new RemoteConfigTemplate(version, newEtag, now, values);
            }
            else if (code == HttpStatusCode.TooManyRequests)
            {
                // The server's wait counts only when it is longer than our own, and is capped at
                // four hours. On a first throttle our own wait is 60 s: a Retry-After of 120 s
                // gives 120 s, one of 30 s leaves 60 s.
                _backoff.OnTooManyRequests(now, retryAfter);
                SaveBackoff();
                throw Fail(FetchFailureReason.Throttled, $"{Host} asks to wait; fetches are throttled until {_backoff.ThrottleEndUtc.ToLocalTime()}");
            }
            else if ((int)code >= 500)
            {
                // Of three 5xx answers in a row the first two only count; the third throttles for
                // one minute and restarts the count. Three more without a success between them
                // give two minutes.
                bool throttled = _backoff.OnServerError(now);
                SaveBackoff();
                throw Fail(FetchFailureReason.Error, $"{Host} answered {(int)code}" +
                    (throttled ? $"; fetches are throttled until {_backoff.ThrottleEndUtc.ToLocalTime()}" : ""));
            }
            else
            {
                // Codes such as 404 neither add to the row of server errors nor break it.
                throw Fail(FetchFailureReason.Error, $"{Host} answered {(int)code}");
            }
            _backoff.OnSuccess();
            SaveBackoff();
            _status = LastFetchStatus.Success;
        }
        // Outside _gate but still under the caller's _fetchGate, so two fetches cannot write this
        // file in the wrong order.
        _files.Save(RemoteConfigFiles.FetchedFile, saved.ToJson());
        Log.Info($"Remote Config: fetched version \"{saved.Version}\" ({saved.Values.Count} values)");
    }

    /// <summary>
    /// Reads the body into memory; null means it is over the limit.
    /// </summary>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, CancellationToken cancel)
    {
        // Without a declared length this comparison with null is false, and the count in the loop
        // decides.
        if (content.Headers.ContentLength > MaxTemplateBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxTemplateBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>Records a failed fetch (caller holds the lock or not; both fine) and builds its exception.</summary>
    private RemoteConfigFetchException Fail(FetchFailureReason reason, string message, bool log = true)
    {
        lock (_gate)
        {
            _status = LastFetchStatus.Failure;
            _reason = reason;
        }
        if (log) Log.Warning($"Remote Config: fetch failed: {message}");
        // Returned, not thrown, so that callers write "throw Fail(...)" and the compiler sees the
        // path end there.
        return new RemoteConfigFetchException(reason, message);
    }

    /// <summary>
    /// Called with _gate held, so the stored numbers belong together and are written in the order
    /// they changed.
    /// </summary>
    private void SaveBackoff() => _files.Save(RemoteConfigFiles.ThrottleFile, _backoff.ToJson());

    private DateTime NowUtc => _time.GetUtcNow().UtcDateTime;

    /// <summary>The server's host name only: addresses may carry keys in their query.</summary>
    private string Host => Uri.TryCreate(_settings.RemoteConfigUrl, UriKind.Absolute, out var u) ? u.Authority : "the server";

    // ---------- real-time updates ----------

    /// <summary>
    /// Tells <paramref name="listener"/>, on a worker thread, which keys changed on the server while
    /// the game runs. The service checks the address in the background every
    /// <see cref="PlatformSettings.RemoteConfigPollSeconds"/>; changed values are fetched, not activated.
    /// </summary>
    public void AddConfigUpdateListener(Action<ConfigUpdate> listener)
    {
        lock (_gate)
        {
            _updateListeners.Add(listener);
            // The listener is kept even when no loop can start; with _pollStop still null, the
            // next added listener tries again.
            if (_pollStop != null || _disposed || string.IsNullOrEmpty(_settings.RemoteConfigUrl)) return;
            _pollStop = CancellationTokenSource.CreateLinkedTokenSource(_shutdown.Token);
            // Taken here because _pollStop may already be null again by the time the task runs.
            var token = _pollStop.Token;
            _ = Task.Run(() => PollLoopAsync(token));
        }
    }

    public void RemoveConfigUpdateListener(Action<ConfigUpdate> listener)
    {
        lock (_gate)
        {
            _updateListeners.Remove(listener);
            // The loop stops with the last listener; adding one later starts a new loop.
            if (_updateListeners.Count > 0 || _pollStop == null) return;
            _pollStop.Cancel();
            _pollStop = null;
        }
    }

    private async Task PollLoopAsync(CancellationToken stop)
    {
        // Read once for each loop. The first check comes one full interval after the start, and
        // since the check is awaited, checks of one loop do not overlap.
        var interval = TimeSpan.FromSeconds(_settings.RemoteConfigPollSeconds);
        while (!stop.IsCancellationRequested)
        {
            try { await Task.Delay(interval, _time, stop).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            await PollOnceAsync(stop).ConfigureAwait(false);
        }
    }

    /// <summary>One background check: fetch past the cache age and tell the listeners what changed.</summary>
    internal async Task<ConfigUpdate?> PollOnceAsync(CancellationToken stop = default)
    {
        IReadOnlyDictionary<string, string> before;
        // With nothing fetched or activated yet the baseline is empty, so each key of the first
        // template is reported as changed.
        lock (_gate) before = (_fetched ?? _active)?.Values ?? new Dictionary<string, string>();
        // Zero age asks the server each time, though a throttle still applies. A failed check
        // returns null, so the loop goes on to the next interval.
        try { await FetchCoreAsync(TimeSpan.Zero, stop).ConfigureAwait(false); }
        catch (RemoteConfigFetchException) { return null; }
        catch (OperationCanceledException) { return null; }

        Action<ConfigUpdate>[] listeners;
        IReadOnlyDictionary<string, string> after;
        lock (_gate)
        {
            after = _fetched?.Values ?? before;
            // Copied so the listeners run without the lock and may add or remove listeners
            // themselves. One removed after this point still gets this update.
            listeners = _updateListeners.ToArray();
        }
        // From a=1, b=2 to a=1, b=3, c=4 the changed keys are b and c; a removed key is reported
        // too.
        var changed = RemoteConfigTemplate.ChangedKeys(before, after);
        if (changed.Count == 0) return null;
        var update = new ConfigUpdate(changed.ToArray());
        foreach (var l in listeners)
        {
            try { l(update); }
            catch (Exception e) { Log.Error($"Remote Config: update listener failed: {e}"); }
        }
        return update;
    }

    // ---------- end ----------

    void IEngineSystem.Shutdown() => Dispose();

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            // Set under the lock before anything is cancelled, so no new poll loop can start
            // afterwards.
            _disposed = true;
            _pollStop?.Cancel();
            _pollStop = null;
        }
        // Comes before the client is disposed, so running requests are ended through their tokens.
        _shutdown.Cancel();
        _http.Dispose();
    }
}
