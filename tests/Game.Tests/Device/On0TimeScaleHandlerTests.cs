/*
 * Exercises a queue of actions that the handler runs on the main thread during host steps, with
 * delays measured in real time so that a time scale of 0 does not hold them back. Tests queue work
 * through On0TimeScaleHandler.Run, then drive passes with Step or AdvanceRealTime and look at what
 * ran and at QueuedCount. The queue is reached through static members and accepts work before a
 * handler exists, but the actions run only once a handler has been made and a pass takes place.
 * Reading Instance, or calling Run on the main thread, makes the handler.
 */
using Corvant.Quality;
using Engine;
using TestSupport;

namespace Game.Tests.Device;

public class On0TimeScaleHandlerTests
{
    [Fact]
    public void Actions_posted_from_several_threads_at_time_scale_0_all_run_once_on_the_main_thread_in_order()
    {
        using var h = new ServiceHost();
        // Makes the handler on the main thread up front, since a Run from a worker thread only
        // queues.
        _ = On0TimeScaleHandler.Instance;
        Time.Scale = 0;
        int main = Environment.CurrentManagedThreadId;
        const int Threads = 8, PerThread = 300;
        // A plain list with no lock: it relies on the actions all running on the thread that steps
        // the host, which ranOffMain checks.
        var seen = new List<(int Thread, int Index)>();
        bool ranOffMain = false;

        var posters = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < PerThread; i++)
            {
                // A for loop has one variable for all its rounds, so the action, which runs later,
                // needs its own copy of the number.
                int index = i;
                Action record = () =>
                {
                    if (Environment.CurrentManagedThreadId != main) ranOffMain = true;
                    seen.Add((t, index));
                };
                // Half of the threads use the entry form with no delay: the same next-pass rule.
                if (t % 2 == 0) On0TimeScaleHandler.Run(record);
                else On0TimeScaleHandler.Run(new TimeScaleHandlerData(0, record));
            }
        })).ToList();
        posters.ForEach(p => p.Start());
        while (posters.Any(p => p.IsAlive)) h.Host.Step();
        // Entries posted after the last pass in the loop, just before the threads ended, still
        // need one more.
        h.Host.Step();

        Assert.False(ranOffMain);
        Assert.Equal(Threads * PerThread, seen.Count);
        Assert.Equal(Threads * PerThread, seen.Distinct().Count());
        // Order is checked per thread because the interleaving of the eight threads differs from
        // run to run.
        foreach (var group in seen.GroupBy(s => s.Thread))
            Assert.Equal(Enumerable.Range(0, PerThread), group.Select(s => s.Index));
        Assert.Equal(0, On0TimeScaleHandler.QueuedCount);
    }

    [Fact]
    public void A_delay_counts_real_time_from_the_first_pass_that_sees_the_entry_whatever_the_time_scale()
    {
        using var h = new ServiceHost();
        _ = On0TimeScaleHandler.Instance;
        h.Host.AdvanceRealTime(10.0);
        Time.Scale = 0;
        int runs = 0;
        On0TimeScaleHandler.Run(2f, () => runs++); // queued at 10.0

        h.Host.Step(1, 0.02f);                      // first examined at 10.02: due after 12.02
        h.Host.AdvanceRealTime(1.99);               // 12.01
        // Counted from the queuing at 10.0, the action would have been due at 12.0 and have run by
        // now; it has not, so the delay starts at the first pass.
        Assert.Equal(0, runs);
        h.Host.Step(1, 0.02f);                      // 12.03
        Assert.Equal(1, runs);
        h.Host.AdvanceRealTime(5);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void No_delay_and_a_zero_delay_run_at_the_next_pass_in_the_order_they_were_queued()
    {
        using var h = new ServiceHost();
        _ = On0TimeScaleHandler.Instance;
        h.Host.Step();
        Time.Scale = 0;
        var order = new List<string>();
        On0TimeScaleHandler.Run(() => order.Add("a"));
        On0TimeScaleHandler.Run(0f, () => order.Add("b"));
        On0TimeScaleHandler.Run(new TimeScaleHandlerData(0, () => order.Add("c")));
        h.Host.Step();
        Assert.Equal(new[] { "a", "b", "c" }, order);
        Assert.Equal(0, On0TimeScaleHandler.QueuedCount);

        // An empty entry (delay 0, no action) falls due one pass later and leaves without effect.
        On0TimeScaleHandler.Run(new TimeScaleHandlerData());
        h.Host.Step(2);
        Assert.Equal(0, On0TimeScaleHandler.QueuedCount);
    }

    [Fact]
    public void A_cleared_entry_is_dropped_and_a_failing_action_leaves_the_queue_without_stopping_the_others()
    {
        using var h = new ServiceHost();
        _ = On0TimeScaleHandler.Instance;
        bool cancelledRan = false, afterRan = false;
        var entry = new TimeScaleHandlerData(1f, () => cancelledRan = true);
        On0TimeScaleHandler.Run(entry);
        // Lets a pass see the entry and start its one-second delay, so that it is cleared while
        // already waiting.
        h.Host.Step();
        entry.action = null;
        On0TimeScaleHandler.Run(() => throw new InvalidOperationException("boom"));
        On0TimeScaleHandler.Run(() => afterRan = true);
        // Goes past the one-second delay. The throwing action was queued ahead of the last one, so
        // afterRan shows that the pass carried on after the failure.
        h.Host.AdvanceRealTime(2);

        Assert.False(cancelledRan);
        Assert.True(afterRan);
        Assert.Equal(1, h.Log.Count("On0TimeScaleHandler: a queued action failed"));
        Assert.Equal(0, On0TimeScaleHandler.QueuedCount);
    }

    [Fact]
    public void An_action_can_queue_another_which_runs_at_the_following_pass()
    {
        using var h = new ServiceHost();
        _ = On0TimeScaleHandler.Instance;
        h.Host.Step();
        var frames = new List<int>();
        On0TimeScaleHandler.Run(() =>
        {
            frames.Add(Time.FrameCount);
            On0TimeScaleHandler.Run(() => frames.Add(Time.FrameCount));
        });
        // The first step runs the outer action, the second the one it queued. Were entries added
        // during a pass run in that same pass, both frame numbers would be equal.
        h.Host.Step(2);
        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0] + 1, frames[1]);
    }

    [Fact]
    public void A_second_handler_placed_in_a_scene_destroys_its_own_object_and_the_first_keeps_working()
    {
        var scenes = new SceneRegistry()
            .Register("First", _ => { })
            .Register("Second", _ => new SceneObject("Extra handler").AddComponent<On0TimeScaleHandler>());
        // Only the second scene places a handler of its own, so the first one must survive the
        // scene change for the duplicate to give way to it.
        using var h = new ServiceHost(scenes: scenes);
        h.Host.LoadScene("First");
        var first = On0TimeScaleHandler.Instance;
        h.Host.LoadScene("Second");
        h.Host.Step();

        Assert.Same(first, On0TimeScaleHandler.Instance);
        Assert.True(first.IsAlive());
        Assert.Null(SceneObject.Find("Extra handler"));
        int runs = 0;
        On0TimeScaleHandler.Run(() => runs++);
        h.Host.Step();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Work_posted_from_a_worker_thread_before_the_handler_exists_runs_once_it_is_made()
    {
        using var h = new ServiceHost();
        bool ran = false;
        var worker = new Thread(() => On0TimeScaleHandler.Run(() => ran = true));
        worker.Start();
        worker.Join();
        // Searches the scene instead of reading Instance, which would make the handler and spoil
        // the check.
        Assert.Null(SceneObject.FindComponent<On0TimeScaleHandler>());
        Assert.Equal(1, On0TimeScaleHandler.QueuedCount);

        On0TimeScaleHandler.Run(() => { }); // from the main thread: makes the handler
        Assert.NotNull(SceneObject.FindComponent<On0TimeScaleHandler>());
        h.Host.Step();
        Assert.True(ran);
    }
}
