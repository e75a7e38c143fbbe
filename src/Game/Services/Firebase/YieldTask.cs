using System.Collections;

/// <summary>
/// Keeps a timed routine waiting, frame by frame, until a background task has completed (in
/// any state: done, failed or cancelled). Yield it from a routine.
/// </summary>
public sealed class YieldTask : IEnumerator
{
    public YieldTask(Task task) { Task = task ?? throw new ArgumentNullException(nameof(task)); }

    public Task Task { get; }
    public object? Current => null;
    public bool MoveNext() => !Task.IsCompleted;
    public void Reset() { }
}
