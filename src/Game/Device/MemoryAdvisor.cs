using System.Globalization;
using Corvant.RemoteData;
using Engine;
using Platform.Android;

namespace Corvant.Quality;

/// <summary>
/// Classifies the device's memory as OK, approaching the limit or critical from the heap figures
/// and the system's available memory, against four thresholds tuned by the remote parameter
/// "MemAdvisorMB". Services about to do memory-hungry work ask <see cref="GetMemoryState"/> and
/// hold back while it says <see cref="MemoryState.Critical"/>. Main thread only.
/// </summary>
public sealed class MemoryAdvisor : Component
{
    public enum MemoryState { OK = 0, ApproachingLimit = 1, Critical = 2 }

    public delegate void MemoryStateChanged(MemoryState _memoryState, long avlRam);

    private const long BytesPerMiB = 1024 * 1024;

    private static MemoryAdvisor? sInstance;
    private static MemoryStateChanged? onMemoryStateChanged;

    public double criticalHeap = 0.2;
    public long criticalRamMB = 400;
    public double nearCriticalHeap = 0.3;
    public long nearCriticalRamMB = 500;
    public MemoryState memoryState = MemoryState.OK;
    private bool isAwakeDone;
    private IMemoryFiguresSource? figures;

    static MemoryAdvisor()
    {
        EngineRuntime.RegisterStaticReset(() =>
        {
            sInstance = null;
            onMemoryStateChanged = null;
        });
    }

    public static MemoryAdvisor Instance
    {
        get
        {
            if (sInstance.IsAlive()) return sInstance!;
            var advisor = SingletonObjects.FindOrCreate<MemoryAdvisor>(nameof(MemoryAdvisor));
            advisor.SetUp();
            return sInstance.IsAlive() ? sInstance! : advisor;
        }
    }

    public static void AddOnMemoryStateChanged(MemoryStateChanged callback) => onMemoryStateChanged += callback;
    public static void RemoveOnMemoryStateChanged(MemoryStateChanged callback) => onMemoryStateChanged -= callback;

    /// <summary>The state, recomputed first when <paramref name="recalculate"/> is true.</summary>
    public MemoryState GetMemoryState(bool recalculate)
    {
        if (recalculate) calculateForAndroid();
        return memoryState;
    }

    protected override void Awake() => SetUp();

    private void SetUp()
    {
        if (sInstance.IsAlive() && !ReferenceEquals(sInstance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        if (isAwakeDone) return;
        sInstance = this;
        isAwakeDone = true;
        SceneObject.KeepAcrossScenes(SceneObject);
        assignValues();
    }

    protected override void Start()
    {
        if (!ReferenceEquals(sInstance, this)) return;
        RemoteConfigManager.Instance.AddListener(OnRemoteConfigLoaded);
        calculateForAndroid();
    }

    private void OnRemoteConfigLoaded()
    {
        RemoteConfigManager.Instance.RemoveListener(OnRemoteConfigLoaded);
        assignValues();
        calculateForAndroid();
    }

    /// <summary>Recomputes the state from fresh figures; when they cannot be read the state stays.</summary>
    public void calculateForAndroid()
    {
        figures ??= DeviceMemory.Source;
        if (!figures.TryRead(out var f) || f.MaxHeapBytes <= 0) return;
        long used = f.TotalHeapBytes - f.FreeHeapBytes;
        double freeFraction = 1.0 - (double)used / f.MaxHeapBytes;
        long avail = f.AvailableBytes;
        long availMB = avail / BytesPerMiB;

        MemoryState state;
        if (freeFraction < criticalHeap || f.MaxHeapBytes - used > avail || availMB < criticalRamMB) state = MemoryState.Critical;
        else if (freeFraction < nearCriticalHeap || availMB < nearCriticalRamMB) state = MemoryState.ApproachingLimit;
        else state = MemoryState.OK;

        var previous = memoryState;
        // Stored before the listeners run, so a listener that asks again sees the new state
        // (and one that recomputes does not notify itself over and over).
        memoryState = state;
        if (state == previous || onMemoryStateChanged == null) return;
        if (state != MemoryState.OK) Log.Error("aaa memState=" + previous);
        foreach (MemoryStateChanged listener in onMemoryStateChanged.GetInvocationList())
        {
            try { listener(state, avail); }
            catch (Exception e) { Log.Error($"MemoryAdvisor: a listener failed: {e}"); }
        }
    }

    /// <summary>Reads the four thresholds from "MemAdvisorMB"; each field is parsed on its own.</summary>
    public void assignValues()
    {
        var text = (RemoteConfigManager.Instance.GetStringValue(RemoteConfigParameterName.MemAdvisorMB) ?? "").Trim();
        var fields = text.Split(',');
        criticalHeap = ParseFraction(fields, 0, nameof(criticalHeap), criticalHeap);
        criticalRamMB = ParseMegabytes(fields, 1, nameof(criticalRamMB), criticalRamMB);
        nearCriticalHeap = ParseFraction(fields, 2, nameof(nearCriticalHeap), nearCriticalHeap);
        nearCriticalRamMB = ParseMegabytes(fields, 3, nameof(nearCriticalRamMB), nearCriticalRamMB);
    }

    private static double ParseFraction(string[] fields, int index, string name, double current)
    {
        var field = index < fields.Length ? fields[index].Trim() : null;
        if (field != null && double.TryParse(field, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v)) return v;
        LogFailure(index, name, field, current);
        return current;
    }

    private static long ParseMegabytes(string[] fields, int index, string name, long current)
    {
        var field = index < fields.Length ? fields[index].Trim() : null;
        if (field != null && long.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
        LogFailure(index, name, field, current);
        return current;
    }

    private static void LogFailure(int index, string name, string? field, object current) =>
        Log.Error(field == null
            ? $"aaa MemAdvisorMB field {index + 1} ({name}) is missing; keeping {current}"
            : $"aaa MemAdvisorMB field {index + 1} ({name}) \"{field}\" does not parse; keeping {current}");
}
