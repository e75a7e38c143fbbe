namespace Engine;

/// <summary>
/// Durable typed preferences: int, float and string values by exact, case-sensitive key. A key
/// holds one kind at a time; setting another kind replaces it, and reading the wrong kind gives
/// the default.
///
/// Durability: a background writer thread puts every change on disk within <see cref="FlushDelay"/>
/// (well under a second) without an explicit <see cref="Save"/>; Save and Dispose write at once.
/// The file is replaced atomically and the previous one is kept as the last good copy
/// (<see cref="BackupPath"/>), so a crash at any moment leaves a complete file. A failing write
/// keeps the old file and the values in memory, logs one error per failure streak and retries
/// after <see cref="RetryDelay"/>. All members are thread-safe; frames never wait for the disk
/// unless they call Save.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private readonly object _gate = new();          // guards every field below
    private readonly object _writeGate = new();     // orders file writes (writer thread, Save, Dispose)
    private readonly Dictionary<string, PreferenceValue> _values;
    private readonly Thread _writer;
    private long _changes;         // bumped by every change
    private long _changesOnDisk;   // _changes as of the last completed write
    private long _dueAtMs = -1;    // when the writer thread writes next; -1 when nothing is due
    private bool _failing;
    private bool _stopping;
    private bool _disposed;
    private TimeSpan _flushDelay = TimeSpan.FromMilliseconds(250);
    private TimeSpan _retryDelay = TimeSpan.FromSeconds(2);

    public PreferenceStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        try { Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences folder for {FilePath} cannot be created: {e.Message}");
        }

        var loaded = PreferenceRecovery.Load(FilePath, BackupPath);
        _values = loaded.Values;
        // Recovered from the backup: write a fresh main file soon, without waiting for a change.
        if (loaded.RestoreMainFile) { _changes = 1; _dueAtMs = Environment.TickCount64; }

        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Preferences writer" };
        _writer.Start();
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public string FilePath { get; }
    /// <summary>The last good copy: the file as it was before the latest write.</summary>
    public string BackupPath => FilePath + ".bak";

    /// <summary>How long after a change the background writer puts it on disk.</summary>
    public TimeSpan FlushDelay
    {
        get { lock (_gate) return _flushDelay; }
        set { lock (_gate) _flushDelay = Clamp(value, TimeSpan.Zero, TimeSpan.FromMilliseconds(900)); }
    }

    /// <summary>How long the background writer waits before trying a failed write again.</summary>
    public TimeSpan RetryDelay
    {
        get { lock (_gate) return _retryDelay; }
        set { lock (_gate) _retryDelay = Clamp(value, TimeSpan.FromMilliseconds(10), TimeSpan.FromMinutes(5)); }
    }

    /// <summary>True while changes are waiting for a write that keeps failing.</summary>
    public bool IsWriteFailing { get { lock (_gate) return _failing; } }

    /// <summary>True when every change is on disk.</summary>
    public bool IsSaved { get { lock (_gate) return _changes == _changesOnDisk; } }

    // ---------- values ----------

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var v) ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));
    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? string.Empty));

    public bool HasKey(string key)
    {
        if (key == null) return false;
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>The kind the key holds, or null when it is absent.</summary>
    public PreferenceKind? KindOf(string key)
    {
        if (key == null) return null;
        lock (_gate) return _values.TryGetValue(key, out var v) ? v.Kind : null;
    }

    /// <summary>Every key, sorted.</summary>
    public IReadOnlyList<string> Keys
    {
        get { lock (_gate) return _values.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }

    public void DeleteKey(string key)
    {
        if (key == null) return;
        lock (_gate)
        {
            if (_values.Remove(key)) MarkChangedLocked();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            MarkChangedLocked();
        }
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        value = default;
        if (key == null) return false;
        lock (_gate) return _values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, PreferenceValue value)
    {
        if (key == null)
        {
            Log.Warning("Preferences: a value was set without a key; ignored");
            return;
        }
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.SameAs(value)) return;
            _values[key] = value;
            MarkChangedLocked();
        }
    }

    private void MarkChangedLocked()
    {
        _changes++;
        if (_dueAtMs >= 0) return; // already due; a later change must not push the write back
        _dueAtMs = Environment.TickCount64 + (long)(_failing ? _retryDelay : _flushDelay).TotalMilliseconds;
        Monitor.PulseAll(_gate);
    }

    // ---------- writing ----------

    /// <summary>Writes every change to disk now. False when the write failed (the values stay in memory).</summary>
    public bool Save() => WriteChanges();

    private void WriterLoop()
    {
        while (true)
        {
            lock (_gate)
            {
                while (true)
                {
                    if (_stopping) return;
                    if (_dueAtMs < 0) { Monitor.Wait(_gate); continue; }
                    long wait = _dueAtMs - Environment.TickCount64;
                    if (wait <= 0) break;
                    Monitor.Wait(_gate, (int)Math.Min(wait, int.MaxValue));
                }
                _dueAtMs = -1;
            }
            try { WriteChanges(); }
            catch (Exception e) { Log.Error($"Preferences writer failed: {e}"); }
        }
    }

    private bool WriteChanges()
    {
        lock (_writeGate)
        {
            KeyValuePair<string, PreferenceValue>[] snapshot;
            long version;
            lock (_gate)
            {
                if (_changes == _changesOnDisk) return true;
                snapshot = _values.ToArray();
                version = _changes;
            }

            try
            {
                var bytes = PreferenceFile.Serialize(snapshot);
                AtomicFile.Replace(FilePath, bytes, AtomicFile.UniqueTempPath(FilePath), BackupPath);
            }
            catch (Exception e)
            {
                bool firstOfStreak;
                lock (_gate)
                {
                    firstOfStreak = !_failing;
                    _failing = true;
                    if (!_stopping)
                    {
                        _dueAtMs = Environment.TickCount64 + (long)_retryDelay.TotalMilliseconds;
                        Monitor.PulseAll(_gate);
                    }
                }
                if (firstOfStreak)
                    Log.Error($"Preferences could not be written to {FilePath}: {e.Message}. " +
                              "The previous file is kept; the values stay in memory and the write is retried.");
                return false;
            }

            bool recovered;
            lock (_gate)
            {
                if (version > _changesOnDisk) _changesOnDisk = version;
                recovered = _failing;
                _failing = false;
            }
            if (recovered) Log.Info($"Preferences written to {FilePath} again after earlier failures");
            return true;
        }
    }

    // ---------- ending ----------

    /// <summary>Stops the background writer and writes what is left. Values set later stay in memory until Save.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        if (!_writer.Join(TimeSpan.FromSeconds(10)))
            Log.Warning("Preferences writer did not stop within 10 s");
        WriteChanges();
    }

    private void OnProcessExit(object? sender, EventArgs e)
    {
        try { WriteChanges(); } catch { /* the process is ending; nothing left to tell */ }
    }

    private static TimeSpan Clamp(TimeSpan v, TimeSpan min, TimeSpan max) => v < min ? min : v > max ? max : v;
}
