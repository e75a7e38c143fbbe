/*
 * Steps TrafficSignalController through its cycle by hand and compares the lights it reports with
 * its rules and with its own forecasts. Time moves only through Update, so a test can read several
 * lights at one instant and get a consistent picture. The forecast tests walk to just short of
 * NextChangeTime, require unchanged lights, then step just past it and require a change. The
 * lookup test asks for the same light by node and edge, by approach and by group, and expects one
 * answer.
 */
using Platform.Roads;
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
        // Node 4 is the middle of the 3 by 3 grid. The graph has nodes 0 to 8, so 99 and -1 must
        // be dropped from the signal nodes without failing.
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
            // Anything but red counts as permission to go, so one road's amber overlapping the
            // other's green fails as well.
            bool nsGo = ns.Any(e => signals.LightFor(centre, e) != SignalLight.Red);
            bool ewGo = ew.Any(e => signals.LightFor(centre, e) != SignalLight.Red);
            Assert.False(nsGo && ewGo, $"both directions may go at t={t}");
            foreach (int e in edges) seen.Add((signals.GroupOf(centre, e), signals.LightFor(centre, e)));
            signals.Update(0.1f);
        }
        // Lights that stayed red would satisfy the check above, so each group must also have shown
        // all three colours.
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
        // Reads the lights in the fixed order of the approaches, so two snapshots can be compared
        // element by element.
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
                // Steps are at most 0.3 s and the last one stops 0.04 s short. With 1 s to go the
                // remainder runs 0.7, 0.4, 0.1, 0.04, and the loop ends below 0.05. Because 0.04
                // is less than the loop's 0.05, the step stays positive and the loop cannot stall.
                signals.Update(MathF.Min(0.3f, next - signals.Time - 0.04f));
                Assert.Equal(before, Lights());
            }
            // Goes 0.01 s beyond the announced time, so rounding in the summed time cannot leave
            // the clock just before the change.
            signals.Update(next - signals.Time + 0.01f);
            if (!before.SequenceEqual(Lights())) changes++;
        }
        Assert.Equal(200, changes);
        // With no signals there is nothing to wait for, and infinity lets a caller compare times
        // without a special case.
        Assert.True(float.IsPositiveInfinity(new TrafficSignalController(g, Array.Empty<int>()).NextChangeTime()));
    }

    [Fact]
    public void A_lanes_approach_its_node_and_edge_and_its_group_all_see_the_same_light_and_a_stray_approach_is_looked_up_by_its_pair()
    {
        var g = RoadFixtures.RandomNetwork(3);
        // Leaves out nodes 1, 4, 7 and so on, so lanes ending with and without a signal both
        // occur, as the two Contains checks confirm.
        var signalNodes = Enumerable.Range(0, g.Nodes.Count).Where(n => n % 3 != 1).ToArray();
        var signals = new TrafficSignalController(g, signalNodes, greenSeconds: 6, amberSeconds: 2, allRedSeconds: 1);
        var lanes = g.Edges.SelectMany(e => new[] { LaneDirection.Forward, LaneDirection.Backward }
            .Where(d => e.LaneCount(d) > 0).Select(d => g.GetLane(new LaneRef(e.Id, d, 0)))).ToArray();
        Assert.Contains(lanes, l => signals.HasSignal(l.EndNode));
        Assert.Contains(lanes, l => !signals.HasSignal(l.EndNode));
        var seen = new HashSet<SignalLight>();
        for (float t = 0; t < signals.CycleSeconds; t += 0.25f)
        {
            foreach (var lane in lanes)
            {
                var approach = SignalApproach.EndOf(lane);
                Assert.Equal((lane.EndNode, lane.Ref.EdgeId), (approach.Node, approach.Edge));
                var byPair = signals.LightFor(lane.EndNode, lane.Ref.EdgeId);
                Assert.Equal(byPair, signals.LightFor(approach));
                // An index that does not name this node's end of the edge is not trusted.
                Assert.Equal(byPair, signals.LightFor(approach with { Index = approach.Index ^ 1 }));
                // A negative index must lead to the lookup by node and edge, not to an array
                // access.
                Assert.Equal(byPair, signals.LightFor(approach with { Index = -1 }));
                if (signals.HasSignal(lane.EndNode))
                    Assert.Equal(byPair, signals.LightOfGroup(lane.EndNode, signals.GroupOf(lane.EndNode, lane.Ref.EdgeId)));
                else Assert.Equal(SignalLight.Green, byPair);
                seen.Add(byPair);
            }
            signals.Update(0.25f);
        }
        Assert.Equal(3, seen.Count);
        // An edge the node does not touch, or one the graph does not have, is in no group.
        var centre = g.Node(signalNodes[0]);
        int away = g.Edges.First(e => e.From != centre.Id && e.To != centre.Id).Id;
        // Group 0 is also a real group, so a caller cannot tell from a 0 alone that the edge
        // belongs to the node.
        Assert.Equal(0, signals.GroupOf(centre.Id, away));
        Assert.Equal(0, signals.GroupOf(centre.Id, g.Edges.Count + 5));
    }

    [Fact]
    public void A_nodes_lights_hold_until_its_own_announced_change_time_and_change_just_after()
    {
        var g = RoadFixtures.Grid(3, 3);
        var signals = new TrafficSignalController(g, new[] { 0, 4, 8 }, greenSeconds: 5, amberSeconds: 2, allRedSeconds: 1);
        SignalLight[] Lights(int node) => g.Node(node).Edges.Select(e => signals.LightFor(node, e)).ToArray();
        var changes = new Dictionary<int, int> { [0] = 0, [4] = 0, [8] = 0 };
        // The controller is shared, so its clock runs on from one node to the next and the later
        // nodes start partway through a cycle.
        foreach (int node in changes.Keys)
        {
            for (int round = 0; round < 12; round++)
            {
                float next = signals.NextChangeTime(node);
                Assert.True(next >= signals.Time);
                Assert.True(next >= signals.NextChangeTime(), "a node's change comes no sooner than the soonest of all");
                var before = Lights(node);
                while (signals.Time + 0.05f < next)
                {
                    signals.Update(MathF.Min(0.3f, next - signals.Time - 0.04f));
                    Assert.Equal(before, Lights(node));
                }
                signals.Update(next - signals.Time + 0.01f);
                // Overwriting the count of an existing key leaves the enumeration of Keys valid on
                // modern .NET; adding a key here would make it throw.
                if (!before.SequenceEqual(Lights(node))) changes[node]++;
            }
        }
        Assert.All(changes.Values, c => Assert.Equal(12, c));
        Assert.True(float.IsPositiveInfinity(signals.NextChangeTime(1)), "a node without a signal never changes");
    }
}
