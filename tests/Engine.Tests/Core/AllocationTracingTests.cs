/*
 * Checks that the engine's allocation tracing names the right type, frame phase and byte count.
 * Busy, BusySystem and StartAllocates allocate one array on demand in a chosen phase, and Quiet
 * runs without allocating. Recording installs the static EngineDiagnostics hooks and collects the
 * reports until it is disposed. Tests step the host first where start-up costs must stay out, then
 * open a Recording, step again and compare what was seen with a size measured by
 * SizeOfOneAllocation.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public sealed class AllocationTracingTests
{
    private static object? _keep; // so the allocations are not optimised away

    private static void Allocate() => _keep = new byte[100];

    /// <summary>
    /// An array takes more than its 100 data bytes, so the true cost is measured from the thread's
    /// allocation counter instead of being written down.
    /// </summary>
    private static long SizeOfOneAllocation()
    {
        Allocate(); // compiled and warm first
        long before = GC.GetAllocatedBytesForCurrentThread();
        Allocate();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Each flag switches on one allocation in one phase. The flags start as false, so the
    /// component can be started and warmed up before anything is to be reported.
    /// </summary>
    private sealed class Busy : Component
    {
        public bool InFixed, InUpdate, InLate, InRoutine;
        protected override void Start() => StartRoutine(Body());
        protected override void FixedStep() { if (InFixed) Allocate(); }
        protected override void Update() { if (InUpdate) Allocate(); }
        protected override void LateUpdate() { if (InLate) Allocate(); }
        /// <summary>
        /// Resumes once per frame and never ends, so a flag set between frames takes effect at the
        /// next resume.
        /// </summary>
        private IEnumerator Body()
        {
            while (true)
            {
                if (InRoutine) Allocate();
                yield return null;
            }
        }
    }

    /// <summary>
    /// Counts its updates to prove that it ran, since a component that was never called would be
    /// absent from the reports too.
    /// </summary>
    private sealed class Quiet : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    private sealed class BusySystem : IEngineSystem
    {
        public bool InEnd;
        public void EndFrame() { if (InEnd) Allocate(); }
    }

    private sealed class Recording : IDisposable
    {
        public readonly List<(Type Source, FramePhase Phase, long Bytes)> Seen = new();

        public Recording(bool track)
        {
            // Room is reserved before tracing begins, so that adding a report does not grow the
            // list and allocate in the middle of a traced frame.
            Seen.Capacity = 64;
            EngineDiagnostics.AllocationObserved = (t, p, b) => Seen.Add((t, p, b));
            EngineDiagnostics.TrackAllocations = track;
        }

        /// <summary>
        /// The hooks are static and would outlive the test, so both are reset, tracing first so
        /// that it is off before the observer goes.
        /// </summary>
        public void Dispose()
        {
            EngineDiagnostics.TrackAllocations = false;
            EngineDiagnostics.AllocationObserved = null;
        }
    }

    [Fact]
    public void Each_allocating_call_is_reported_once_with_its_type_phase_and_exact_bytes_and_quiet_calls_are_not()
    {
        long size = SizeOfOneAllocation();
        using var host = new HeadlessHost();
        var busy = new SceneObject("busy").AddComponent<Busy>();
        var quiet = new SceneObject("quiet").AddComponent<Quiet>();
        var system = host.Runtime.AddSystem(new BusySystem());
        host.Step(30); // started, compiled, lists grown

        using var recording = new Recording(track: true);
        busy.InFixed = busy.InUpdate = busy.InLate = busy.InRoutine = true;
        system.InEnd = true;
        host.Step(1, 0.02f); // exactly one fixed step
        busy.InFixed = busy.InUpdate = busy.InLate = busy.InRoutine = false;
        system.InEnd = false;

        // Single also proves that the routine was reported just once. The body of an iterator
        // method runs in a nested type of its own, so the source is not Busy but a type declared
        // inside it.
        var routineType = recording.Seen.Single(s => s.Phase == FramePhase.Routine).Source;
        Assert.Equal(typeof(Busy), routineType.DeclaringType); // the routine's body, named by its method's class
        // One fixed step or two, as the frame's time falls: each is reported on its own.
        var fixedSteps = recording.Seen.Where(s => s.Phase == FramePhase.FixedStep).ToList();
        Assert.InRange(fixedSteps.Count, 1, 2);
        Assert.All(fixedSteps, s => Assert.Equal((typeof(Busy), FramePhase.FixedStep, size), s));
        var expected = new[]
        {
            (typeof(Busy), FramePhase.Update, size),
            (routineType, FramePhase.Routine, size),
            (typeof(Busy), FramePhase.LateUpdate, size),
            (typeof(BusySystem), FramePhase.EndFrame, size),
        };
        // Compared in sequence, so this also fixes the order of the phases: Update, then routines,
        // LateUpdate and EndFrame.
        Assert.Equal(expected, recording.Seen.Where(s => s.Phase != FramePhase.FixedStep));
        // 30 warm-up frames and the traced one make 31, so Quiet did run in the frame that gave no
        // report for it.
        Assert.True(quiet.Updates > 30);

        // Quiet frames report nothing.
        recording.Seen.Clear();
        host.Step(5);
        Assert.Empty(recording.Seen);
    }

    [Fact]
    public void Nothing_is_reported_while_tracing_is_off()
    {
        using var host = new HeadlessHost();
        var busy = new SceneObject("busy").AddComponent<Busy>();
        host.Step(5);
        // The observer is installed even though tracing is off, so an empty list is down to the
        // switch and not to a missing listener.
        using var recording = new Recording(track: false);
        busy.InFixed = busy.InUpdate = busy.InLate = busy.InRoutine = true;
        host.Step(10);
        Assert.Empty(recording.Seen);
    }

    [Fact]
    public void A_component_started_during_the_frame_is_reported_for_its_start()
    {
        long size = SizeOfOneAllocation();
        using var host = new HeadlessHost();
        host.Step(5);
        using var recording = new Recording(track: true);
        // Added between frames, so its Start falls into the traced step below.
        new SceneObject("starter").AddComponent<StartAllocates>();
        host.Step(1);
        Assert.Contains((typeof(StartAllocates), FramePhase.Start, size), recording.Seen);
    }

    private sealed class StartAllocates : Component
    {
        protected override void Start() => Allocate();
    }
}
