/*
 * Checks when routines start, resume, stop and run again, by stepping a headless engine frame by
 * frame and looking at what the routine bodies recorded. Each test first creates its HeadlessHost,
 * then a component to own the routines, since both the clock and the scheduling are driven through
 * that host. Bodies report through captured variables or lists, often with the frame number, so an
 * assertion can name the exact frame. The later tests cover RunAgain, which continues a body that
 * paused at Routine.EndOfRun instead of creating a new one.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component { }

    private static Host NewHost() => new SceneObject("host").AddComponent<Host>();

    /// <summary>
    /// The callback runs in the same frame in which the wait ends, so whatever it records is the
    /// moment of resuming.
    /// </summary>
    private static IEnumerator WaitThen(object wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void At_time_scale_zero_a_real_time_wait_resumes_on_the_first_frame_after_it_and_a_scaled_wait_never()
    {
        using var host = new HeadlessHost();
        var c = NewHost();
        Time.Scale = 0f;
        float? realResumedAt = null;
        bool scaledResumed = false;
        double startedAt = Time.RealTimeSinceStartupAsDouble;
        c.StartRoutine(WaitThen(new WaitRealSeconds(2f), () => realResumedAt = Time.RealTimeSinceStartup));
        c.StartRoutine(WaitThen(new WaitSeconds(0.1f), () => scaledResumed = true));

        // 60 frames per second: frame k is at k/60 s after the start.
        host.Step(119);
        // 119 frames make about 1.983 s, just short of the 2 s wait.
        Assert.Null(realResumedAt);
        host.Step(1); // exactly 2 s after the start
        Assert.NotNull(realResumedAt);
        // The lower bound allows for float rounding of the recorded time, the upper one for
        // resuming up to one frame late.
        Assert.InRange(realResumedAt!.Value - startedAt, 2.0 - 1e-4, 2.0 + 1.0 / 60);

        // Thirty real seconds add nothing to scaled time at scale zero, so even a 0.1 s wait stays
        // pending. It is held back, not dropped: once the scale is 1 again, 0.2 s is enough to
        // finish it.
        host.AdvanceRealTime(30);
        Assert.False(scaledResumed);
        Time.Scale = 1f;
        host.AdvanceRealTime(0.2);
        Assert.True(scaledResumed);
    }

    /// <summary>
    /// The wait is 1 s of scaled time, so what counts is scale times real seconds: 0.5 * 1.0 = 0.5
    /// is too short, while 0.5 * 2.05 = 1.025 and 2 * 0.55 = 1.1 are enough.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0, true)]
    [InlineData(0.5f, 1.0, false)]
    [InlineData(0.5f, 2.05, true)]
    [InlineData(2f, 0.55, true)]
    public void A_scaled_wait_follows_the_time_scale(float scale, double realSeconds, bool expectResumed)
    {
        using var host = new HeadlessHost();
        Time.Scale = scale;
        bool resumed = false;
        NewHost().StartRoutine(WaitThen(new WaitSeconds(1f), () => resumed = true));
        host.AdvanceRealTime(realSeconds);
        Assert.Equal(expectResumed, resumed);
    }

    [Fact]
    public void Yielding_null_waits_exactly_one_frame_and_the_body_runs_to_its_first_yield_at_once()
    {
        using var host = new HeadlessHost();
        var steps = new List<int>();
        IEnumerator Body()
        {
            steps.Add(Time.FrameCount);
            yield return null;
            steps.Add(Time.FrameCount);
            yield return null;
            steps.Add(Time.FrameCount);
        }
        // Moves the frame count to 3 first, so the expected numbers show real frames and not just
        // a count from zero.
        host.Step(3);
        NewHost().StartRoutine(Body());
        // No frame has passed since StartRoutine, so the 3 can only come from the body running
        // inside that call.
        Assert.Equal(new[] { 3 }, steps);
        host.Step(2);
        Assert.Equal(new[] { 3, 4, 5 }, steps);
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent_and_a_started_routine_can_be_awaited()
    {
        using var host = new HeadlessHost();
        var c = NewHost();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner-start"); yield return new WaitSeconds(0.5f); log.Add("inner-end"); }
        IEnumerator Outer() { log.Add("outer-start"); yield return Inner(); log.Add("outer-end"); }
        IEnumerator Watcher(Routine r) { yield return r; log.Add("watcher"); }
        var outer = c.StartRoutine(Outer());
        c.StartRoutine(Watcher(outer));
        // Yielding an enumerator starts it within the same call: both first lines are there before
        // any frame is stepped.
        Assert.Equal(new[] { "outer-start", "inner-start" }, log);
        host.AdvanceRealTime(0.6);
        // The 0.6 s cover the inner 0.5 s wait. The order then unwinds outward: the inner body
        // ends, its parent continues, and only after the parent has finished does the routine
        // waiting on it resume.
        Assert.Equal(new[] { "outer-start", "inner-start", "inner-end", "outer-end", "watcher" }, log);
        Assert.False(outer.IsRunning);
    }

    [Fact]
    public void Conditions_and_tasks_are_checked_each_frame()
    {
        using var host = new HeadlessHost();
        var c = NewHost();
        bool flag = false, untilDone = false, taskDone = false, whileDone = false;
        var tcs = new TaskCompletionSource();
        c.StartRoutine(WaitThen(new WaitUntil(() => flag), () => untilDone = true));
        // The negated condition makes this wait end on the same change of flag as the WaitUntil
        // above.
        c.StartRoutine(WaitThen(new WaitWhile(() => !flag), () => whileDone = true));
        c.StartRoutine(WaitThen(tcs.Task, () => taskDone = true));
        host.Step(5);
        Assert.False(untilDone || whileDone || taskDone);
        flag = true;
        tcs.SetResult();
        // The flag and the task both change between frames, and a single frame must be enough for
        // all three waits to notice.
        host.Step();
        Assert.True(untilDone && whileDone && taskDone);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    [InlineData("stopAll")]
    public void A_routine_stops_with_its_host(string how)
    {
        using var host = new HeadlessHost();
        var c = NewHost();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var r = c.StartRoutine(Forever());
        host.Step(3);
        switch (how)
        {
            case "deactivate": c.SceneObject.SetActive(false); break;
            case "destroy": SceneObject.Destroy(c.SceneObject); break;
            case "stop": c.StopRoutine(r); break;
            case "stopAll": c.StopAllRoutines(); break;
        }
        // The count is taken one frame after the stop, so the test accepts a stop that takes
        // effect during that frame but no tick after it.
        host.Step();
        int after = ticks;
        host.Step(5);
        Assert.Equal(after, ticks);
        Assert.False(r.IsRunning);
        if (how == "deactivate")
        {
            // Reactivating does not bring a stopped routine back.
            c.SceneObject.SetActive(true);
            host.Step(3);
            Assert.Equal(after, ticks);
        }
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object_and_a_throwing_routine_is_logged()
    {
        using var host = new HeadlessHost();
        var c = NewHost();
        c.SceneObject.SetActive(false);
        IEnumerator Body() { yield return null; }
        // Starting on an inactive object still returns a routine that can be asked for its state.
        // The refusal shows in IsRunning and in the log, not as null or an exception.
        var r = c.StartRoutine(Body());
        Assert.False(r.IsRunning);
        Assert.True(host.LogCapture!.Contains("Routine not started"));

        c.SceneObject.SetActive(true);
        IEnumerator Throws() { yield return null; throw new InvalidOperationException("bad step"); }
        var t = c.StartRoutine(Throws());
        // The first yield is reached inside StartRoutine, so the throw happens while stepping. It
        // must end the routine and be logged without escaping from Step.
        host.Step(2);
        Assert.False(t.IsRunning);
        Assert.True(host.LogCapture.Contains("bad step", LogLevel.Error));
    }

    // An endless body, one pass per run: notes each run's start and end with its frame (no strings, so a run allocates nothing).
    private static IEnumerator Passes(List<(bool End, int Pass, int Frame)> seen, WaitSeconds wait)
    {
        // The counter is a local of the enumerator and survives between runs, so a pass number of
        // 2 proves that the same body went on and was not started anew.
        for (int pass = 1; ; pass++)
        {
            seen.Add((false, pass, Time.FrameCount));
            yield return wait;
            seen.Add((true, pass, Time.FrameCount));
            yield return Routine.EndOfRun;
        }
    }

    /// <summary>
    /// The capacity exceeds the entries a test adds, so the list does not grow while allocations
    /// are being measured.
    /// </summary>
    private static List<(bool End, int Pass, int Frame)> Seen() => new(16);

    [Fact]
    public void A_routine_that_ends_its_run_at_EndOfRun_runs_again_on_the_same_routine_and_body_and_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var c = NewHost();
        var seen = Seen();
        var routine = c.StartRoutine(Passes(seen, new WaitSeconds(1f)));
        Assert.False(c.RunAgain(routine)); // still running its first pass
        host.Step(60);
        Assert.False(routine.IsRunning);
        host.Step(6); // the ended routine leaves the scheduler's list meanwhile

        // RunAgain runs the body up to its next yield before returning, so the measured span
        // includes the second pass's first entry. The assertions stay outside the span because
        // they may allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool again = c.RunAgain(routine);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(again);
        Assert.True(routine.IsRunning);
        Assert.Equal(0, bytes);
        host.Step(60);
        // The first run takes frames 0 to 60, six idle frames follow, and the second run takes
        // frames 66 to 126.
        Assert.Equal(new[] { (false, 1, 0), (true, 1, 60), (false, 2, 66), (true, 2, 126) }, seen);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void A_prepared_routine_runs_nothing_until_run_again_and_then_runs_its_body_from_the_start_at_once()
    {
        using var host = new HeadlessHost();
        var c = NewHost();
        var steps = new List<int>();
        IEnumerator Body()
        {
            steps.Add(Time.FrameCount);
            yield return null;
            steps.Add(Time.FrameCount);
        }
        var routine = c.PrepareRoutine(Body());
        host.Step(10);
        Assert.Empty(steps);
        Assert.False(routine.IsRunning);

        Assert.True(c.RunAgain(routine));
        Assert.Equal(new[] { 10 }, steps);
        host.Step(1);
        Assert.Equal(new[] { 10, 11 }, steps);
        Assert.False(routine.IsRunning);
        // This body ran off its end without yielding EndOfRun, so there is no point from which it
        // could continue.
        Assert.False(c.RunAgain(routine)); // its body is over
    }

    public static TheoryData<string> RoutinesThatCannotRunAgain => new() { "stopped mid-run", "host switched off mid-run", "another host's", "none" };

    [Theory]
    [MemberData(nameof(RoutinesThatCannotRunAgain))]
    public void Only_a_routine_that_ended_at_EndOfRun_runs_again(string which)
    {
        using var host = new HeadlessHost();
        var c = NewHost();
        var seen = Seen();
        var routine = c.StartRoutine(Passes(seen, new WaitSeconds(1f)));
        var asker = c;
        switch (which)
        {
            case "stopped mid-run": routine.Stop(); break;
            // Switching the object on again within the same frame must not undo the stop.
            case "host switched off mid-run": c.SceneObject.SetActive(false); c.SceneObject.SetActive(true); break;
            // After 61 frames the first run has ended properly at EndOfRun, so the different host
            // is the only reason left for refusing.
            case "another host's": host.Step(61); asker = NewHost(); break;
            case "none": routine = null!; break;
        }
        // 70 frames are longer than the 60-frame wait, so a routine that was wrongly still alive
        // would finish its pass here. The same stretch after RunAgain gives a wrongly restarted
        // one time to show up.
        host.Step(70);
        Assert.False(asker.RunAgain(routine));
        host.Step(70);
        Assert.DoesNotContain(seen, s => s.Pass == 2);
    }

    [Fact]
    public void Running_again_on_a_switched_off_host_warns_and_runs_nothing_as_starting_there_would()
    {
        using var host = new HeadlessHost();
        var c = NewHost();
        var seen = Seen();
        var routine = c.StartRoutine(Passes(seen, new WaitSeconds(0f)));
        host.Step(2);
        c.SceneObject.SetActive(false);
        // True means that the routine stood at a point it can run again from, not that it is now
        // running: the inactive host only causes the warning.
        Assert.True(c.RunAgain(routine));
        Assert.False(routine.IsRunning);
        Assert.Contains(host.LogCapture!.Texts, t => t.Contains("Routine not started"));
        c.SceneObject.SetActive(true);
        Assert.True(c.RunAgain(routine)); // still where its last run ended
        // Pass 2 and not 3 shows that the attempt on the inactive host did not advance the body.
        // The frame is still 2 because nothing was stepped in between.
        Assert.Equal((false, 2, 2), seen[^1]);
    }
}
