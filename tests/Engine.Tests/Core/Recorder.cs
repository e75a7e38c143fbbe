/*
 * Turns the lifecycle calls a component receives into lines such as "r.Awake", so a test can
 * compare their order and number as a plain list. Recorders given the same Journal interleave
 * their lines, and Label tells them apart.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>Writes every lifecycle call it receives into a shared journal.</summary>
public class Recorder : Component
{
    public List<string> Journal = new();
    public string Label = "r";
    public string? FieldSetBeforeAwake;
    public string? SeenInAwake;

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    /// <summary>
    /// The copy shows whether a value assigned during creation was there before Awake ran.
    /// </summary>
    protected override void Awake() { SeenInAwake = FieldSetBeforeAwake; Note("Awake"); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedStep() => Note("FixedStep");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
    protected override void OnApplicationFocus(bool focused) => Note($"Focus({focused})");
}
