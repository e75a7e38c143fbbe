/*
 * Checks how the engine loop calls its systems: which phases it calls on each, in what order, and
 * what happens when a system is added while a phase is running. Small private systems implement
 * the phase methods in different ways and either count their calls or write them to the shared
 * static Calls list. SystemPhases.Of is tested as well, which works out from a type alone which
 * phases it implements.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class SystemsLoopTests
{
    /// <summary>Adds another system from inside one phase of the frame, as a contact call creating the first particle effect does.</summary>
    private sealed class Adder(EngineRuntime runtime, string phase) : IEngineSystem
    {
        public int Added;
        private void Add(string now)
        {
            // Acts only in the chosen phase and only once; without the second check every later
            // frame would add another Counter.
            if (now != phase || Added > 0) return;
            runtime.AddSystem(new Counter());
            Added++;
        }
        public void EarlyFrame() => Add("early");
        public void FixedStep(float dt) => Add("fixed");
        public void AfterUpdate() => Add("after");
        public void EndFrame() => Add("end");
    }

    private sealed class Counter : IEngineSystem
    {
        public int Fixed, Ends;
        public void FixedStep(float dt) => Fixed++;
        public void EndFrame() => Ends++;
    }

    [Theory]
    [InlineData("early")]
    [InlineData("fixed")]
    [InlineData("after")]
    [InlineData("end")]
    public void A_system_added_during_a_phase_joins_the_loop_without_breaking_the_frame(string phase)
    {
        using var host = new HeadlessHost();
        var adder = host.Runtime.AddSystem(new Adder(host.Runtime, phase));
        host.Step(10);
        Assert.Equal(1, adder.Added);
        var added = host.Runtime.GetSystem<Counter>();
        Assert.NotNull(added);
        // The system is added during the first of ten frames. Whether it already takes part in
        // that frame's end depends on the phase it was added in, so 9 and 10 are both right.
        Assert.InRange(added.Ends, 9, 10);
        Assert.InRange(added.Fixed, 1, 10);
        Assert.DoesNotContain(host.LogCapture!.Texts, t => t.Contains("failed"));
    }

    /// <summary>
    /// Static and shared by the recording systems, so a test has to clear it before adding them.
    /// </summary>
    private static readonly List<string> Calls = new();

    // Each phase implemented a different way: explicitly, publicly, and through a base class.
    private sealed class ExplicitEarly : IEngineSystem
    {
        /// <summary>
        /// An explicit implementation is not a public method of the class, so looking for a public
        /// EarlyFrame on the type would miss it.
        /// </summary>
        void IEngineSystem.EarlyFrame() => Calls.Add("explicit early");
    }

    /// <summary>
    /// The base class supplies the phase method, so the derived type declares no FixedStep of its
    /// own and must still be found to have one.
    /// </summary>
    private abstract class SteppingBase : IEngineSystem
    {
        public void FixedStep(float dt) => Calls.Add($"{Name} fixed");
        protected abstract string Name { get; }
    }

    private sealed class InheritedFixed : SteppingBase
    {
        protected override string Name => "inherited";
    }

    private sealed class PublicEnd : IEngineSystem
    {
        public void AfterUpdate() => Calls.Add("public after");
        public void EndFrame() => Calls.Add("public end");
    }

    private sealed class OnlyDefaults : IEngineSystem { }

    [Fact]
    public void Every_phase_a_system_implements_is_called_in_the_order_the_systems_were_added()
    {
        using var host = new HeadlessHost();
        Calls.Clear();
        // Added in the reverse of the phase order, so the expected list below can only come out if
        // the loop goes phase by phase.
        host.Runtime.AddSystem(new OnlyDefaults());
        host.Runtime.AddSystem(new PublicEnd());
        host.Runtime.AddSystem(new InheritedFixed());
        host.Runtime.AddSystem(new ExplicitEarly());
        // Long enough a frame for fixed steps.
        host.Step(1, 0.05f);
        // The number of fixed steps in the frame is taken from the log itself: the test is about
        // order and only demands at least one.
        var fixedSteps = Calls.Count(c => c == "inherited fixed");
        Assert.True(fixedSteps >= 1, "the inherited FixedStep was not called");
        var expected = new List<string> { "explicit early" };
        expected.AddRange(Enumerable.Repeat("inherited fixed", fixedSteps));
        expected.Add("public after");
        expected.Add("public end");
        Assert.Equal(expected, Calls);
    }

    /// <summary>
    /// Phases are flags that combine with a bitwise or, as for PublicEnd. A type relying on the
    /// interface's default methods counts as implementing none.
    /// </summary>
    [Theory]
    [InlineData(typeof(OnlyDefaults), (int)SystemPhases.Phases.None)]
    [InlineData(typeof(ExplicitEarly), (int)SystemPhases.Phases.EarlyFrame)]
    [InlineData(typeof(InheritedFixed), (int)SystemPhases.Phases.FixedStep)]
    [InlineData(typeof(PublicEnd), (int)(SystemPhases.Phases.AfterUpdate | SystemPhases.Phases.EndFrame))]
    public void The_phases_of_a_type_are_those_it_implements(Type type, int phases) =>
        Assert.Equal((SystemPhases.Phases)phases, SystemPhases.Of(type));
}
