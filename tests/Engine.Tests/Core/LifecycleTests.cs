/*
 * Pins down when the engine calls its components: the order within a frame, what activation,
 * disabling and destruction trigger, and which calls wait for the next frame. Recorder components
 * append "label.Call" entries to a shared journal; tests clear it, step a HeadlessHost and compare
 * what was added. Small helpers such as Spawner, Killer and UpdateHook change the scene from
 * inside a pass. Further tests cover broadcasts, failing components, templates and the memory used
 * by teardown.
 */
using Engine;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The journal is not tied to the host: a test hands it to its recorders itself, and it also
    /// has to dispose the host.
    /// </summary>
    private static (HeadlessHost Host, List<string> Journal) NewHost()
    {
        var host = new HeadlessHost();
        return (host, new List<string>());
    }

    [Fact]
    public void A_component_added_at_run_time_follows_the_documented_order()
    {
        var (host, journal) = NewHost();
        using var _ = host;
        var obj = new SceneObject("a");
        // The journal is set in the callback because Awake and OnEnable run inside AddComponent;
        // set afterwards, it would miss both. Start waits for the next frame.
        var r = obj.AddComponent<Recorder>(c => c.Journal = journal);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);

        // One 1/50 s frame: exactly one fixed step of 0.02 s.
        host.Step(1, 0.02f);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.FixedStep", "r.Update", "r.LateUpdate" }, journal);

        journal.Clear();
        // Disabling is reported at once, without a frame, and the step after it adds nothing.
        obj.SetActive(false);
        Assert.Equal(new[] { "r.OnDisable" }, journal);
        host.Step();
        Assert.Equal(new[] { "r.OnDisable" }, journal);

        journal.Clear();
        obj.SetActive(true);
        // One millisecond is too short to bring up a 0.02 s fixed step here, so FixedStep is
        // missing from the expected calls.
        host.Step(1, 0.001f);
        // Awake and Start happen once in a component's life.
        Assert.Equal(new[] { "r.OnEnable", "r.Update", "r.LateUpdate" }, journal);

        journal.Clear();
        // Destroy only marks the object: no call is made and IsDestroyed stays false until the
        // next frame has run.
        SceneObject.Destroy(obj);
        Assert.Empty(journal);
        Assert.False(obj.IsDestroyed);
        host.Step(1, 0.001f);
        // Marked objects sit out the rest of the frame, then go.
        Assert.Equal(new[] { "r.OnDisable", "r.OnDestroy" }, journal);
        Assert.True(obj.IsDestroyed);
        Assert.True(r.IsDestroyed);
    }

    [Fact]
    public void Scene_builders_set_fields_before_awake_and_inactive_objects_wait_for_activation()
    {
        var journal = new List<string>();
        var registry = new SceneRegistry().Register("S", _ =>
        {
            var a = new SceneObject("a");
            // While a scene is being built, Awake is held back until the builder is done, so
            // fields may be set after AddComponent returns. On an active object outside a builder
            // they must be set in the callback.
            var ra = a.AddComponent<Recorder>();
            ra.Journal = journal; ra.Label = "a"; ra.FieldSetBeforeAwake = "set";
            var b = new SceneObject("b", active: false);
            var rb = b.AddComponent<Recorder>();
            rb.Journal = journal; rb.Label = "b";
        });
        using var host = new HeadlessHost(registry);
        host.LoadScene("S");
        Assert.Equal("set", SceneObject.Find("a")!.GetComponent<Recorder>()!.SeenInAwake);
        Assert.DoesNotContain("b.Awake", journal);

        journal.Clear();
        // An ordinary search would pass over b, whose object is still inactive.
        var inactive = SceneObject.FindComponents<Recorder>(includeInactive: true).Single(r => r.Label == "b");
        inactive.SceneObject.SetActive(true);
        Assert.Equal(new[] { "b.Awake", "b.OnEnable" }, journal);
        host.Step(1, 0.001f);
        // The journal is shared with a, which updates in the same frame, so only b's entries are
        // compared.
        Assert.Equal(new[] { "b.Awake", "b.OnEnable", "b.Start", "b.Update", "b.LateUpdate" }, journal.Where(s => s.StartsWith("b.")));
    }

    /// <summary>Creates a child recorder during its own Update.</summary>
    private sealed class Spawner : Component
    {
        public List<string> Journal = null!;
        public bool Done;
        protected override void Update()
        {
            if (Done) return;
            Done = true;
            var o = new SceneObject("spawned");
            o.AddComponent<Recorder>(r => { r.Journal = Journal; r.Label = "s"; });
        }
    }

    [Fact]
    public void A_component_created_during_update_starts_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        new SceneObject("spawner").AddComponent<Spawner>(s => s.Journal = journal);
        host.Step(1, 0.001f);
        // Awake and OnEnable run inside Update, at the moment of creation. The LateUpdate pass of
        // the same frame comes later but still leaves the new component out, because it has not
        // started.
        Assert.Equal(new[] { "s.Awake", "s.OnEnable" }, journal);
        journal.Clear();
        host.Step(1, 0.001f);
        Assert.Equal(new[] { "s.Start", "s.Update", "s.LateUpdate" }, journal);
    }

    [Fact]
    public void Disabling_a_component_stops_its_frames_but_not_its_object()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var r = new SceneObject("a").AddComponent<Recorder>(c => c.Journal = journal);
        host.Step(1, 0.001f);
        journal.Clear();
        r.Enabled = false;
        host.Step(1, 0.001f);
        Assert.Equal(new[] { "r.OnDisable" }, journal);
        // Switching on again repeats OnEnable but not Awake or Start, and the updates resume in
        // the next frame.
        r.Enabled = true;
        host.Step(1, 0.001f);
        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable", "r.Update", "r.LateUpdate" }, journal);
    }

    [Fact]
    public void Destroying_a_parent_disables_and_destroys_its_children_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new SceneObject("p");
        parent.AddComponent<Recorder>(c => { c.Journal = journal; c.Label = "p"; });
        var child = new SceneObject("c", parent.Transform);
        child.AddComponent<Recorder>(c => { c.Journal = journal; c.Label = "c"; });
        host.Step(1, 0.001f);
        journal.Clear();
        SceneObject.Destroy(parent);
        host.Step(1, 0.001f);
        // Disabling runs from parent to child and destruction from child to parent, so a parent's
        // OnDestroy finds its children already torn down.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "c.OnDestroy", "p.OnDestroy" }, journal);
        Assert.True(child.IsDestroyed);
        Assert.Null(SceneObject.Find("c"));
    }

    /// <summary>Destroys its target's object from one of its per-frame calls, once.</summary>
    private sealed class Killer : Component
    {
        public SceneObject? Target;
        public string When = "";

        /// <summary>
        /// Called from all three passes but acts only in the one named by When. Clearing Target
        /// makes it a single kill, even though the component keeps running.
        /// </summary>
        private void Kill(string now)
        {
            if (now != When || Target == null) return;
            SceneObject.Destroy(Target);
            Target = null;
        }

        protected override void FixedStep() => Kill("FixedStep");
        protected override void Update() => Kill("Update");
        protected override void LateUpdate() => Kill("LateUpdate");
    }

    // The victim comes after the killer in every pass: from the kill on it gets no call but its
    // teardown, while an untouched object goes on as before.
    [Theory]
    [InlineData("FixedStep", "w.FixedStep,w.Update,w.LateUpdate,v.OnDisable,v.OnDestroy")]
    [InlineData("Update", "v.FixedStep,w.FixedStep,w.Update,w.LateUpdate,v.OnDisable,v.OnDestroy")]
    [InlineData("LateUpdate", "v.FixedStep,w.FixedStep,v.Update,w.Update,w.LateUpdate,v.OnDisable,v.OnDestroy")]
    public void An_object_destroyed_during_a_pass_gets_no_further_call_that_frame(string when, string expected)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var killer = new SceneObject("k").AddComponent<Killer>();
        // Creation order sets the order within a pass: killer, victim, then the bystander w.
        var victim = new SceneObject("v");
        victim.AddComponent<Recorder>(c => { c.Journal = journal; c.Label = "v"; });
        new SceneObject("w").AddComponent<Recorder>(c => { c.Journal = journal; c.Label = "w"; });
        // A first frame gets every Start out of the way, so the journal below holds only per-frame
        // calls and teardown.
        host.Step(1, 0.02f);
        journal.Clear();

        killer.When = when;
        killer.Target = victim;
        // For a kill in Update, v has already had its FixedStep, loses its Update and LateUpdate,
        // and is torn down after w's LateUpdate.
        host.Step(1, 0.02f);
        Assert.Equal(expected, string.Join(",", journal));
        journal.Clear();
        host.Step(1, 0.02f);
        Assert.Equal("w.FixedStep,w.Update,w.LateUpdate", string.Join(",", journal));
    }

    [Fact]
    public void Delayed_destroy_waits_in_scaled_time()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("a");
        SceneObject.Destroy(obj, 1f);
        // With the scale at 0, three real seconds add nothing to the one second the destroy waits
        // for.
        Time.Scale = 0f;
        host.AdvanceRealTime(3);
        Assert.False(obj.IsDestroyed);
        Time.Scale = 1f;
        host.AdvanceRealTime(0.9);
        Assert.False(obj.IsDestroyed);
        // 0.9 + 0.2 = 1.1 s of scaled time, past the delay.
        host.AdvanceRealTime(0.2);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Pause_and_focus_reach_active_components_only()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        new SceneObject("on").AddComponent<Recorder>(c => { c.Journal = journal; c.Label = "on"; });
        var off = new SceneObject("off");
        off.AddComponent<Recorder>(c => { c.Journal = journal; c.Label = "off"; });
        off.SetActive(false);
        // Drops the entries from enabling both recorders and disabling one, leaving only the
        // broadcasts.
        journal.Clear();
        host.Runtime.SetFocus(false);
        host.Runtime.SetPaused(true);
        // Repeating the current state sends no message, so the two calls with true give a single
        // Pause(True).
        host.Runtime.SetPaused(true);
        host.Runtime.SetPaused(false);
        Assert.Equal(new[] { "on.Focus(False)", "on.Pause(True)", "on.Pause(False)" }, journal);
        Assert.False(Application.IsPaused);
    }

    [Fact]
    public void Broadcasts_reach_each_enabled_component_once_in_enable_order_across_compactions()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var r = Enumerable.Range(0, 12)
            .Select(i => new SceneObject("o" + i).AddComponent<Recorder>(c => { c.Journal = journal; c.Label = "r" + i; }))
            .ToArray();
        host.Step(1, 0.02f);
        // Enough switched off for the list to be closed up at the frame's end; those switched on again join the end.
        foreach (int i in new[] { 1, 2, 3, 5, 7, 8, 9 }) r[i].Enabled = false;
        host.Step(1, 0.02f);
        // Number 8 comes back before number 2, and the broadcast order must show it.
        r[8].Enabled = true;
        r[2].Enabled = true;
        host.Step(1, 0.02f);
        // Moved by the closing up: switched off and on, it is found in its new slot and heard once.
        r[6].Enabled = false;
        r[6].Enabled = true;
        journal.Clear();
        host.Runtime.SetPaused(true);
        // After the switching off, 0, 4, 6, 10 and 11 remain; 8 and 2 then join the end, and 6
        // leaves its place to follow them. A stale slot for 6 would drop it, repeat it or remove
        // another component.
        Assert.Equal("r0,r4,r10,r11,r8,r2,r6", string.Join(",", journal.Select(l => l.Split('.')[0])));
        Assert.Equal(7, host.Runtime.ActiveComponentCount);
    }

    /// <summary>
    /// Lets a test run code of its own in the middle of an Update pass; with Run null it does
    /// nothing.
    /// </summary>
    private sealed class UpdateHook : Component
    {
        public Action? Run;
        protected override void Update() => Run?.Invoke();
    }

    [Fact]
    public void A_long_pass_keeps_its_order_through_switches_and_additions_made_during_it()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Recorder Make(string label) =>
            new SceneObject(label).AddComponent<Recorder>(c => { c.Journal = journal; c.Label = label; });
        // Created before the recorders, so its Update comes first and the changes it makes hit a
        // pass that still has all of them ahead.
        var hook = new SceneObject("hook").AddComponent<UpdateHook>();
        // More than a pass list holds at first, so it grows while holding holes.
        var r = Enumerable.Range(0, 40).Select(i => Make("r" + i)).ToArray();
        host.Step(1, 0.001f);
        var added = new List<Recorder>();
        hook.Run = () =>
        {
            // Cleared first so that the changes are made in one frame only.
            hook.Run = null;
            foreach (int i in new[] { 3, 10, 30 }) r[i].Enabled = false;
            for (int i = 0; i < 20; i++) added.Add(Make("n" + i));
        };
        journal.Clear();
        host.Step(1, 0.001f);
        // Reduces the journal to the labels that had an Update, in call order.
        string Updates() => string.Join(",", journal.Where(l => l.EndsWith(".Update")).Select(l => l.Split('.')[0]));
        var kept = Enumerable.Range(0, 40).Where(i => i is not (3 or 10 or 30)).Select(i => "r" + i).ToList();
        // Switched off ahead of their turn: skipped; made during the pass: not before their Start.
        Assert.Equal(string.Join(",", kept), Updates());

        r[10].Enabled = true;
        journal.Clear();
        host.Step(1, 0.001f);
        // The 37 recorders that stayed on keep their order, the 20 new ones follow, and r10 comes
        // last because it was switched on after they were made. r3 and r30 stay off.
        var next = kept.Concat(Enumerable.Range(0, 20).Select(i => "n" + i)).Append("r10");
        Assert.Equal(string.Join(",", next), Updates());
        // Moved by the closing up of the holes: found in its new slot when switched off.
        r[20].Enabled = false;
        journal.Clear();
        host.Step(1, 0.001f);
        Assert.Equal(string.Join(",", next.Where(l => l != "r20")), Updates());
    }

    private sealed class Thrower : Component
    {
        public int Updates;
        /// <summary>
        /// Counts before it throws, so the number shows how often it was called and not how often
        /// it succeeded.
        /// </summary>
        protected override void Update() { Updates++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void An_exception_in_a_component_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var t = new SceneObject("t").AddComponent<Thrower>();
        new SceneObject("r").AddComponent<Recorder>(c => c.Journal = journal);
        host.Step(2, 0.001f);
        // Two updates in two frames: a component that throws is not switched off, and the recorder
        // created after it still gets its turn.
        Assert.Equal(2, t.Updates);
        Assert.Equal(2, journal.Count(j => j == "r.Update"));
        Assert.True(host.LogCapture!.Contains("Thrower.Update on 't' failed", LogLevel.Error));
    }

    [Fact]
    public void Templates_build_independent_copies_with_fields_set_before_awake()
    {
        using var host = new HeadlessHost();
        // The builder runs anew for each Instantiate, which is what makes the copies independent.
        // As in a scene builder, fields set after AddComponent are in place before Awake.
        var template = new ObjectTemplate("car", parent =>
        {
            var o = new SceneObject("car", parent);
            o.AddComponent<Recorder>().FieldSetBeforeAwake = "configured";
            return o;
        });
        var root = new SceneObject("root");
        var a = SceneObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity, root.Transform);
        var b = SceneObject.Instantiate(template);
        Assert.NotEqual(a.Id, b.Id);
        Assert.Equal("configured", a.GetComponent<Recorder>()!.SeenInAwake);
        Assert.Same(root.Transform, a.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.Transform.Position);
        Assert.Null(b.Transform.Parent);
    }

    /// <summary>
    /// Counts its own teardowns, so a part destroyed twice shows up as well as one that was missed.
    /// </summary>
    private sealed class Part : Component
    {
        public int Destroyed;
        protected override void OnDestroy() => Destroyed++;
        protected override void Update() { }
    }

    // A car-like tree: a body with parts, two of them with parts of their own.
    private static (SceneObject Root, List<Part> Parts) Wreck()
    {
        // Gives six objects with one Part each: the root, its three children, and one grandchild
        // under each of the first two.
        var parts = new List<Part>();
        var root = new SceneObject("wreck");
        parts.Add(root.AddComponent<Part>());
        for (int i = 0; i < 3; i++)
        {
            var child = new SceneObject($"part {i}", root.Transform);
            parts.Add(child.AddComponent<Part>());
            if (i < 2) parts.Add(new SceneObject($"part {i}.0", child.Transform).AddComponent<Part>());
        }
        return (root, parts);
    }

    [Fact]
    public void Destroying_a_tree_of_objects_allocates_nothing_once_the_runtime_has_torn_one_down()
    {
        using var host = new HeadlessHost();
        SceneObject.Destroy(Wreck().Root); // the walks' kept copies are made here
        host.Step(1);
        // The second tree is built and stepped before tracing starts, so its creation and start-up
        // are not counted against the teardown.
        var (root, parts) = Wreck();
        host.Step(1);

        long destroys = 0;
        int thread = Environment.CurrentManagedThreadId;
        EngineDiagnostics.AllocationObserved = (source, phase, bytes) =>
        {
            // The observer is static, so reports from other threads are ignored, as are those from
            // phases other than Destroys.
            if (phase == FramePhase.Destroys && Environment.CurrentManagedThreadId == thread) destroys += bytes;
        };
        EngineDiagnostics.TrackAllocations = true;
        try
        {
            // The marking call happens between frames, so it is measured directly with the
            // thread's counter. The teardown in the following step is measured through the
            // observer.
            long before = GC.GetAllocatedBytesForCurrentThread();
            SceneObject.Destroy(root);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            host.Step(1);
        }
        finally
        {
            // Reset even when an assertion fails, because these static hooks would otherwise stay
            // on for later tests.
            EngineDiagnostics.TrackAllocations = false;
            EngineDiagnostics.AllocationObserved = null;
        }
        Assert.Equal(0, destroys);
        // Zero bytes would mean little if nothing had been torn down, so each part must have gone
        // exactly once.
        Assert.All(parts, p => Assert.Equal(1, p.Destroyed));
        Assert.All(parts, p => Assert.True(p.SceneObject.IsDestroyed));
    }
}
