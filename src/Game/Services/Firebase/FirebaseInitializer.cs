using System.Collections;
using Corvant;
using Engine;
using Platform.Firebase;

/// <summary>
/// Runs the Firebase dependency check once per run and tells the waiting services when it is
/// over. Services that come later ask <see cref="isInitialized"/> first; the notification is not
/// replayed. A failed check still counts as ready: the services then find out for themselves.
/// </summary>
public sealed class FirebaseInitializer : Component
{
    public delegate void InitializeAction();

    private static FirebaseInitializer? sInstance;
    private static InitializeAction? onFirebaseInitialize;

    /// <summary>Starts the platform's check; tests may hold it back with a task of their own.</summary>
    public static Func<Task> DependencyCheck { get; set; } = DefaultCheck;

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    private bool isAwakeDone;

    static FirebaseInitializer()
    {
        EngineRuntime.RegisterStaticReset(() =>
        {
            sInstance = null;
            onFirebaseInitialize = null;
            DependencyCheck = DefaultCheck;
        });
    }

    private static Task DefaultCheck() => FirebaseDependencies.CheckAndFixAsync();

    /// <summary>One-shot: runs once, on the main thread, when the check is over; then the list is empty.</summary>
    public static event InitializeAction OnFirebaseInitialize
    {
        add => onFirebaseInitialize += value;
        remove => onFirebaseInitialize -= value;
    }

    public static FirebaseInitializer Instance
    {
        get
        {
            if (sInstance.IsAlive()) return sInstance!;
            var initializer = SingletonObjects.FindOrCreate<FirebaseInitializer>(nameof(FirebaseInitializer));
            initializer.SetUp();
            return sInstance.IsAlive() ? sInstance! : initializer;
        }
    }

    /// <summary>The initializer if one is alive, without making one.</summary>
    public static FirebaseInitializer? Existing => sInstance.IsAlive() ? sInstance : null;

    public bool isInitialized() => dependencyStatus == DependencyStatus.Available;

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
    }

    protected override void Start()
    {
        if (!ReferenceEquals(sInstance, this)) return;
        StartRoutine(Inisialize());
    }

    private IEnumerator Inisialize()
    {
        Task check;
        try { check = DependencyCheck(); }
        catch (Exception e)
        {
            Log.Warning($"FirebaseInitializer: the dependency check could not start ({e.Message})");
            check = Task.CompletedTask;
        }
        yield return new YieldTask(check);
        dependencyStatus = DependencyStatus.Available;
        var listeners = onFirebaseInitialize;
        onFirebaseInitialize = null;
        if (listeners == null) yield break;
        foreach (InitializeAction listener in listeners.GetInvocationList())
        {
            try { listener(); }
            catch (Exception e) { Log.Error($"FirebaseInitializer: a listener failed: {e}"); }
        }
    }
}
