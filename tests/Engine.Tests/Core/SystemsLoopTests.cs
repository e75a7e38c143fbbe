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
        Assert.InRange(added.Ends, 9, 10);
        Assert.InRange(added.Fixed, 1, 10);
        Assert.DoesNotContain(host.LogCapture!.Texts, t => t.Contains("failed"));
    }
}
