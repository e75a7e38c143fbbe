using Engine;

/// <summary>
/// The trigger over a junction with traffic signals: when the robbers' car runs it, the signal
/// scene plays once and the trigger switches itself off for the rest of the run.
/// </summary>
public sealed class Signal : Component
{
    private BoxCollider? _box;
    // The signal scene, made as the run starts rather than when the robbers run the light.
    private Routine? _scene;
    private GamePlay? _sceneOf;

    protected override void Awake()
    {
        _box = GetComponent<BoxCollider>();
        if (_box != null) return;
        Log.Warning($"Signal on '{Name}' has no box collider; a trigger box is added");
        _box = SceneObject.AddComponent<BoxCollider>(b => b.IsTrigger = true);
    }

    protected override void Start()
    {
        _sceneOf = GamePlay.instance;
        if (_sceneOf != null) _scene = PrepareRoutine(_sceneOf.Signal());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != ChaseTags.RobberyCar) return;
        if (_box != null) _box.Enabled = false;
        Log.Info(other.SceneObject.Name);
        var run = GamePlay.instance;
        if (run == null) return;
        if (!ReferenceEquals(run, _sceneOf) || !RunAgain(_scene)) StartRoutine(run.Signal());
    }
}
