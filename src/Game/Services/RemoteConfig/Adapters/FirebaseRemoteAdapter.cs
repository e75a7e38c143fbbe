using System.Globalization;
using Corvant.Quality;
using Engine;
using Platform.Firebase;

namespace Corvant.RemoteData.Adapters;

/// <summary>
/// The configuration loader on Firebase Remote Config: once Firebase is ready it registers the
/// defaults, fetches (minimum cache age one minute) and activates, and reports completion on the
/// main thread. A real-time time-out (35 s, 10 s when memory is critical) completes the load
/// with the values activated so far when the fetch is slow; so listeners may hear of a load twice.
/// </summary>
public sealed class FirebaseRemoteAdapter : IRemoteConfigLoader
{
    public const float TimeoutSeconds = 35f;
    public const float CriticalMemoryTimeoutSeconds = 10f;
    public static readonly TimeSpan MinimumCacheAge = TimeSpan.FromMinutes(1);

    private readonly Func<RemoteConfigService> remoteConfig;
    private bool isInisialized;
    private Action? onRemoteConfigLoaded;
    private Dictionary<string, object>? defaultValues;
    private EngineRuntime? runtime;

    public FirebaseRemoteAdapter() : this(() => RemoteConfigService.DefaultInstance) { }

    public FirebaseRemoteAdapter(Func<RemoteConfigService> remoteConfig) { this.remoteConfig = remoteConfig; }

    public bool IsInitialized => isInisialized;

    public void StartLoadRemoteConfig(Dictionary<string, object> defaultValues, Action onLoaded)
    {
        onRemoteConfigLoaded = onLoaded;
        this.defaultValues = defaultValues;
        runtime = EngineRuntime.Current;
        var initializer = FirebaseInitializer.Instance;
        if (initializer.isInitialized()) InitializeFirebase(defaultValues);
        else FirebaseInitializer.OnFirebaseInitialize += InitializeFirebase;

        var advisor = MemoryAdvisor.Instance;
        advisor.calculateForAndroid();
        float timeout = advisor.memoryState == MemoryAdvisor.MemoryState.Critical ? CriticalMemoryTimeoutSeconds : TimeoutSeconds;
        On0TimeScaleHandler.Run(timeout, () =>
        {
            if (onRemoteConfigLoaded == null) return;
            var ready = FirebaseInitializer.Existing;
            if (ready == null || !ready.isInitialized()) return;
            onRemoteConfigLoaded();
        });
    }

    private void InitializeFirebase() => InitializeFirebase(defaultValues ?? new Dictionary<string, object>());

    private void InitializeFirebase(Dictionary<string, object> defaults)
    {
        FirebaseInitializer.OnFirebaseInitialize -= InitializeFirebase;
        isInisialized = true;
        var service = remoteConfig();
        _ = service.SetDefaultsAsync(defaults);
        service.AddConfigUpdateListener(OnConfigUpdated);
        FetchData(service);
    }

    private void FetchData(RemoteConfigService service)
    {
        service.FetchAsync(MinimumCacheAge).ContinueWith(fetch =>
        {
            _ = fetch.Exception; // the outcome is read from the service's fetch info
            return ActivateThenComplete(service);
        }, TaskScheduler.Default);
    }

    private async Task ActivateThenComplete(RemoteConfigService service)
    {
        try { await service.ActivateAsync().ConfigureAwait(false); }
        catch (Exception e)
        {
            Post(() => Log.Error("aaa Remote config activation failed: " + e.Message));
            return;
        }
        FetchComplete(service);
    }

    /// <summary>Runs on a worker thread: reports the outcome, then hands completion to the main thread.</summary>
    private void FetchComplete(RemoteConfigService service)
    {
        var info = service.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                log("aaa Latest Fetch call still pending.");
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Error:
                log("aaa Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Throttled:
                log("aaa Fetch throttled until " + info.ThrottledEndTime);
                break;
        }
        Post(() =>
        {
            var completion = onRemoteConfigLoaded;
            if (completion == null) return;
            try { completion(); }
            finally { onRemoteConfigLoaded = null; }
        });
    }

    // Values changed on the server while the game runs: they are fetched now and become active at the next start.
    private void OnConfigUpdated(ConfigUpdate update)
    {
        var keys = string.Join(", ", update.UpdatedKeys);
        Post(() => Log.Info($"aaa Remote config changed on the server: {keys}"));
    }

    public void ReadConfig(Dictionary<RemoteConfigParameterName, RemoteConfigParameter> remoteConfigParameters)
    {
        if (!isInisialized) return;
        var service = remoteConfig();
        foreach (var p in remoteConfigParameters.Values)
        {
            string text = "";
            try
            {
                var value = service.GetValue(p.Key);
                text = value.StringValue;
                switch (p.ParameterType)
                {
                    case RemoteConfigParameterType.String:
                        p.Value = value.StringValue;
                        break;
                    case RemoteConfigParameterType.Long:
                        p.Value = value.LongValue;
                        break;
                    case RemoteConfigParameterType.Double:
                        if (InvariantParseDouble(text, out var d)) p.Value = d;
                        else Log.Error("Fail parse " + p.Key);
                        break;
                    case RemoteConfigParameterType.Boolean:
                        p.Value = value.BooleanValue;
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error(string.Format("Remote config error while parsing {0},", p.ParameterName)
                          + " with value: " + text
                          + string.Format(" to type {0} exception:\n{1}", p.ParameterType, e.Message));
            }
        }
    }

    /// <summary>
    /// Reads a number written with a comma or a point as decimal separator: commas become points,
    /// then invariant parsing with sign, parentheses, thousands, exponent and currency allowed.
    /// So "1,5" is 1.5 and "1,234.5" does not parse. Only finite numbers count: every value of
    /// this kind is a time or a delay, which "NaN", "Infinity" or an overflow like "1e309" would
    /// turn into a check on every frame or one that never comes.
    /// </summary>
    public static bool InvariantParseDouble(string text, out double result)
    {
        var s = (text ?? "").Replace(",", ".").Trim();
        if (double.TryParse(s, NumberStyles.Any, CultureInfo.InvariantCulture, out result) && double.IsFinite(result)) return true;
        result = 0;
        return false;
    }

    /// <summary>Logs <paramref name="text"/> as an error on the main thread (safe from worker threads).</summary>
    private void log(string text) => Post(() => Log.Error(text));

    /// <summary>
    /// Hands work from a worker thread to the main thread of the run that started the load; a
    /// fetch that outlives its run (a test host, a restarted runtime) reaches nothing.
    /// </summary>
    private void Post(Action action)
    {
        if (!IsOwnRun()) return;
        On0TimeScaleHandler.Run(() => { if (IsOwnRun()) action(); });
    }

    private bool IsOwnRun() => EngineRuntime.TryGetCurrent(out var current) && ReferenceEquals(current, runtime);
}
