using System.Numerics;
using Platform.Roads;
using Platform.Tests.Roads;
using Platform.Traffic;

namespace Platform.Tests.Traffic;

public class FleePlannerTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Never_takes_a_dead_end_while_another_road_leaves_the_node(float skill)
    {
        int checkedChoices = 0;
        for (int seed = 1; seed <= 6; seed++)
        {
            var g = RoadFixtures.RandomNetwork(seed);
            // More dead ends: a spur on every fourth node.
            int count = g.Nodes.Count;
            for (int n = 0; n < count; n += 4) g.AddEdge(n, g.AddNode(g.Node(n).Position + new Vector3(0, 0, -30)));
            var planner = new FleePlanner(g, new FleeSettings { Skill = skill }, seed);
            var rnd = new Random(seed);
            foreach (var node in g.Nodes)
            foreach (int arrived in node.Edges.Append(-1))
            {
                var pursuer = RoadFixtures.RandomPoint(rnd, g);
                int chosen = planner.ChooseNextEdge(node.Id, arrived, pursuer);
                Assert.Contains(chosen, node.Edges);
                bool otherExists = node.Edges.Any(e => !g.Node(g.Edge(e).OtherEnd(node.Id)).IsDeadEnd);
                if (otherExists)
                {
                    Assert.False(g.Node(g.Edge(chosen).OtherEnd(node.Id)).IsDeadEnd,
                        $"node {node.Id}: took the dead end {chosen} ({planner.LastChoice})");
                    checkedChoices++;
                }
            }
        }
        Assert.True(checkedChoices > 100);
    }

    /// <summary>A - B - C - D - E along x, 100 m apart, with a branch north from C to F.</summary>
    private static RoadGraph Line(bool withBranch)
    {
        var g = new RoadGraph();
        for (int i = 0; i < 5; i++) g.AddNode(new Vector3(i * 100, 0, 0));
        for (int i = 0; i < 4; i++) g.AddEdge(i, i + 1);
        if (withBranch)
        {
            int f = g.AddNode(new Vector3(200, 0, 100));
            g.AddEdge(2, f);
            // F carries on so that the branch is not a dead end.
            g.AddEdge(f, g.AddNode(new Vector3(300, 0, 150)));
            g.AddEdge(5, g.AddNode(new Vector3(150, 0, 200)));
        }
        return g;
    }

    [Fact]
    public void Turns_back_only_when_cornered()
    {
        var g = Line(withBranch: false);
        var planner = new FleePlanner(g, new FleeSettings { Skill = 1 });
        int fromB = 1; // edge B-C
        // Pursuer just past D coming the other way: C->D is cut off, back to B is open.
        Assert.Equal(fromB, planner.ChooseNextEdge(2, fromB, new Vector3(310, 0, 0)));
        Assert.Equal(FleeChoiceKind.UTurnCornered, planner.LastChoice);
        // Pursuer behind: carry on.
        Assert.Equal(2, planner.ChooseNextEdge(2, fromB, new Vector3(50, 0, 0)));
        Assert.Equal(FleeChoiceKind.Best, planner.LastChoice);

        // With a way out north the robbers take it instead of turning round.
        var branch = Line(withBranch: true);
        var p2 = new FleePlanner(branch, new FleeSettings { Skill = 1 });
        int chosen = p2.ChooseNextEdge(2, fromB, new Vector3(310, 0, 0));
        Assert.Equal(2, branch.Edge(chosen).From);
        Assert.Equal(5, branch.Edge(chosen).To);
    }

    [Fact]
    public void Takes_the_road_away_from_the_pursuer()
    {
        var g = RoadFixtures.Grid(5, 5);
        const int centre = 12; // (200, 200)
        int fromSouth = g.Node(centre).Edges.Single(e => g.Edge(e).OtherEnd(centre) == 7);
        int east = g.Node(centre).Edges.Single(e => g.Edge(e).OtherEnd(centre) == 13);
        int west = g.Node(centre).Edges.Single(e => g.Edge(e).OtherEnd(centre) == 11);
        foreach (float skill in new[] { 0.4f, 0.7f, 1f })
        {
            var planner = new FleePlanner(g, new FleeSettings { Skill = skill }, seed: 3);
            for (int k = 0; k < 20; k++)
            {
                int chosen = planner.ChooseNextEdge(centre, fromSouth, new Vector3(330, 0, 200)); // pursuer east
                Assert.NotEqual(east, chosen);
                Assert.NotEqual(fromSouth, chosen);
            }
        }
        var best = new FleePlanner(g, new FleeSettings { Skill = 1 });
        Assert.Equal(west, best.ChooseNextEdge(centre, fromSouth, new Vector3(330, 0, 200)));
    }

    [Fact]
    public void Same_seed_gives_the_same_choices()
    {
        var g = RoadFixtures.RandomNetwork(4);
        int[] Run(int seed)
        {
            var p = new FleePlanner(g, new FleeSettings { Skill = 0.2f }, seed);
            return g.Nodes.Select(n => p.ChooseNextEdge(n.Id, -1, new Vector3(100, 0, 100))).ToArray();
        }
        Assert.Equal(Run(8), Run(8));
    }

    [Fact]
    public void Ramming_slows_the_robbers_briefly()
    {
        var g = RoadFixtures.Grid(6, 1, 200f);
        var settings = new FleeSettings { TopSpeed = 25, RamSlowFactor = 0.4f, RamSlowSeconds = 1f, RamRecoverySeconds = 1f };
        var driver = FleeDriver.At(g, new Vector3(100, 0, -1.75f), Vector3.UnitX, settings);
        var pursuer = new Vector3(0, 0, 0);
        var pos = new Vector3(100, 0, -1.75f);
        float Speed(float dt) => driver.Update(dt, pos, Vector3.UnitX, 25, pursuer).TargetSpeed;
        Assert.Equal(25, Speed(0.1f), 0.01f);
        driver.NotifyRammed();
        Assert.Equal(10, Speed(0.5f), 0.01f);
        Assert.Equal(17.5f, Speed(1.0f), 0.01f);  // half-way through the recovery
        Assert.Equal(25, Speed(1.0f), 0.01f);
    }

    [Theory]
    [InlineData(0.0f, 2)]
    [InlineData(0.5f, 5)]
    [InlineData(1.0f, 9)]
    public void A_chased_car_covers_ground_without_getting_stuck(float skill, int seed)
    {
        var g = RoadFixtures.RandomNetwork(seed, 7, 6);
        var run = FleeRun.Drive(g, new Vector3(250, 0, 200), skill, seconds: 60);
        Assert.True(run.Distance >= 500, $"covered only {run.Distance:0} m");
        Assert.True(run.WorstTenSeconds >= 40, $"stalled: {run.WorstTenSeconds:0} m in the worst 10 s");
        Assert.True(run.OffRoadSteps == 0, $"{run.OffRoadSteps} steps off the road");
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0.5f)]
    public void Skill_is_kept_in_range(float given, float kept)
    {
        var s = new FleeSettings { Skill = given };
        Assert.Equal(kept, s.Skill);
        Assert.InRange(s.LookAheadDepth, 1, 4);
    }

    public static TheoryData<string, float> FirstChoiceCases => new()
    {
        // Skill sets the look-ahead depth, so the deepest and the shallowest path search.
        { "grid 12x12", 1f },
        { "grid 12x12", 0f },
        { "random network with spurs", 1f },
    };

    [Theory]
    [MemberData(nameof(FirstChoiceCases))]
    public void A_new_planner_allocates_nothing_at_its_first_choices(string network, float skill)
    {
        var g = network.StartsWith("grid") ? RoadFixtures.Grid(12, 12) : RoadFixtures.RandomNetwork(3, 7, 6);
        if (!network.StartsWith("grid"))
        {
            int count = g.Nodes.Count;
            for (int n = 0; n < count; n += 3) g.AddEdge(n, g.AddNode(g.Node(n).Position + new Vector3(0, 0, -30)));
        }
        // The graph's own spatial index is built by its first query, not by the planner.
        g.NearestRoadPoint(Vector3.Zero);
        var planner = new FleePlanner(g, new FleeSettings { Skill = skill }, seed: 1);
        var rnd = new Random(2);
        var pursuers = g.Nodes.Select(_ => RoadFixtures.RandomPoint(rnd, g)).ToArray();
        var chosen = new int[g.Nodes.Count];

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < chosen.Length; n++) chosen[n] = planner.ChooseNextEdge(n, -1, pursuers[n]);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        for (int n = 0; n < chosen.Length; n++) Assert.Contains(chosen[n], g.Node(n).Edges);
    }
}
