namespace Engine;

/// <summary>Something a routine can yield to wait on. Yielding null waits one frame.</summary>
public abstract class Wait
{
    /// <summary>Called once when the routine yields this wait.</summary>
    internal virtual void Begin(TimeState time) { }
    /// <summary>True when the routine may go on.</summary>
    internal abstract bool IsOver(TimeState time);
}

/// <summary>Waits N seconds of scaled time: it never ends while the time scale is 0.</summary>
public sealed class WaitSeconds : Wait
{
    private double _until;
    public float Seconds { get; }
    public WaitSeconds(float seconds) { Seconds = seconds; }
    internal override void Begin(TimeState time) => _until = time.ScaledTime + Seconds;
    internal override bool IsOver(TimeState time) => time.ScaledTime >= _until;
}

/// <summary>Waits N seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds : Wait
{
    private double _until;
    public float Seconds { get; }
    public WaitRealSeconds(float seconds) { Seconds = seconds; }
    internal override void Begin(TimeState time) => _until = time.RealTime + Seconds;
    internal override bool IsOver(TimeState time) => time.RealTime >= _until;
}

/// <summary>Waits until a condition holds; checked once per frame.</summary>
public sealed class WaitUntil : Wait
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) { _condition = condition; }
    internal override bool IsOver(TimeState time) => _condition();
}

/// <summary>Waits while a condition holds; checked once per frame.</summary>
public sealed class WaitWhile : Wait
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) { _condition = condition; }
    internal override bool IsOver(TimeState time) => !_condition();
}

/// <summary>Waits for a task to finish (in any state).</summary>
public sealed class WaitForTask : Wait
{
    public Task Task { get; }
    public WaitForTask(Task task) { Task = task; }
    internal override bool IsOver(TimeState time) => Task.IsCompleted;
}

/// <summary>Resumes right after the next fixed-rate step.</summary>
public sealed class WaitForFixedStep : Wait
{
    internal override bool IsOver(TimeState time) => false;
}
