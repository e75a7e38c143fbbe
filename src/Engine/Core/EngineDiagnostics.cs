namespace Engine;

/// <summary>The parts of a frame a call is made in, as named by <see cref="EngineDiagnostics"/>.</summary>
public enum FramePhase
{
    Scenes,
    Operations,
    Input,
    EarlyFrame,
    Start,
    FixedStep,
    SystemFixedStep,
    FixedRoutine,
    Update,
    Routine,
    AfterUpdate,
    LateUpdate,
    Destroys,
    EndFrame,
    Compact,
    /// <summary>A 3D contact call (trigger or collision), made inside a physics system's step.</summary>
    Contact,
}

/// <summary>
/// Opt-in allocation tracing of the frame loop: while <see cref="TrackAllocations"/> is set, the
/// runtime reads the thread's allocated-bytes counter around every component call, routine step
/// and system phase, and reports each one that allocated to <see cref="AllocationObserved"/>
/// with the type that was called (component, system, input source or the runtime itself). The
/// runtime's own sampling of allocations (every ~100 KB) cannot see a 48-byte frame; this can.
/// Off by default: a pass then checks one static flag and runs its usual loop.
/// Calls nest (a system's step makes contact calls into components): the outer figure includes
/// the inner ones that the system makes itself.
/// </summary>
public static class EngineDiagnostics
{
    /// <summary>Turns the tracing on for every runtime of the process.</summary>
    public static bool TrackAllocations;

    /// <summary>Called on the frame's thread with the called type, the phase and the bytes the call allocated (never 0).</summary>
    public static Action<Type, FramePhase, long>? AllocationObserved;

    internal static long Bytes() => GC.GetAllocatedBytesForCurrentThread();

    internal static void Report(Type source, FramePhase phase, long before)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (bytes > 0) AllocationObserved?.Invoke(source, phase, bytes);
    }
}
