using Platform.Tests.Roads;
using Platform.Traffic;

namespace Platform.Tests.Traffic;

public class TrafficSignalControllerTests
{
    [Fact]
    public void Crossing_roads_never_have_green_together_and_each_gets_its_turn()
    {
        var g = RoadFixtures.Grid(3, 3);
        const int centre = 4;
        var signals = new TrafficSignalController(g, new[] { centre, 99, -1 }, greenSeconds: 10, amberSeconds: 2, allRedSeconds: 1);
        Assert.Equal(new[] { centre }, signals.SignalNodes);
        var edges = g.Node(centre).Edges;
        var ns = edges.Where(e => signals.GroupOf(centre, e) == 0).ToArray();
        var ew = edges.Where(e => signals.GroupOf(centre, e) == 1).ToArray();
        Assert.Equal(2, ns.Length);
        Assert.Equal(2, ew.Length);
        var seen = new HashSet<(int, SignalLight)>();
        for (float t = 0; t < signals.CycleSeconds * 2; t += 0.1f)
        {
            bool nsGo = ns.Any(e => signals.LightFor(centre, e) != SignalLight.Red);
            bool ewGo = ew.Any(e => signals.LightFor(centre, e) != SignalLight.Red);
            Assert.False(nsGo && ewGo, $"both directions may go at t={t}");
            foreach (int e in edges) seen.Add((signals.GroupOf(centre, e), signals.LightFor(centre, e)));
            signals.Update(0.1f);
        }
        foreach (int group in new[] { 0, 1 })
        foreach (var light in new[] { SignalLight.Green, SignalLight.Amber, SignalLight.Red })
            Assert.Contains((group, light), seen);
        Assert.Equal(SignalLight.Green, signals.LightFor(0, edges[0])); // no signal there
    }

    [Fact]
    public void No_light_changes_before_the_announced_change_time_and_some_light_changes_at_it()
    {
        var g = RoadFixtures.Grid(4, 4);
        var nodes = Enumerable.Range(0, g.Nodes.Count).ToArray();
        var signals = new TrafficSignalController(g, nodes, greenSeconds: 7, amberSeconds: 2, allRedSeconds: 1.5f);
        var approaches = nodes.SelectMany(n => g.Node(n).Edges.Select(e => (n, e))).ToArray();
        SignalLight[] Lights() => approaches.Select(a => signals.LightFor(a.n, a.e)).ToArray();
        int changes = 0;
        for (int round = 0; round < 200; round++)
        {
            float next = signals.NextChangeTime();
            Assert.True(next >= signals.Time, $"round {round}: next change {next} is before {signals.Time}");
            var before = Lights();
            // Walk up to just short of the change: nothing may have changed yet.
            while (signals.Time + 0.05f < next)
            {
                signals.Update(MathF.Min(0.3f, next - signals.Time - 0.04f));
                Assert.Equal(before, Lights());
            }
            signals.Update(next - signals.Time + 0.01f);
            if (!before.SequenceEqual(Lights())) changes++;
        }
        Assert.Equal(200, changes);
        Assert.True(float.IsPositiveInfinity(new TrafficSignalController(g, Array.Empty<int>()).NextChangeTime()));
    }
}
