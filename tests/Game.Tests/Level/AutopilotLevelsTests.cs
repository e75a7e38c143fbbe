using System.Numerics;
using Content;
using Content.Autopilot;
using Content.Gameplay;
using Content.Vehicles;
using Platform.Roads;

namespace Game.Tests.Level;

/// <summary>
/// The eight levels played headless by the autopilot, as the command line's autopilot run plays
/// them: it drives through the player's own input, so a level it cannot finish in good time is a
/// level a player struggles with, and a level won with nobody at the wheel is no chase at all.
/// </summary>
public sealed class AutopilotLevelsTests : IClassFixture<AutopilotLevelsTests.DesignedChases>
{
    /// <summary>Share of the level's time that must be left when the robbers are caught.</summary>
    private const float MinShareLeft = 0.2f;

    private readonly DesignedChases _designed;

    public AutopilotLevelsTests(DesignedChases designed) => _designed = designed;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelDesigns.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_completes_each_level_with_a_fifth_of_its_time_left(int level)
    {
        var result = _designed.Results.Single(r => r.Level == level);
        AssertWonInGoodTime(result);
    }

    /// <summary>
    /// Other chases in the same districts (the robbers choose other ways, the traffic is elsewhere)
    /// and other cars of the garage: the levels are won by driving, not by one lucky line.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 0)] // the light hatch, which traffic shoves about
    [InlineData(7, 0)] // the fastest car
    public void Other_chases_and_other_cars_are_won_in_good_time_too(int vehicle, int chaseSeed)
    {
        Assert.InRange(vehicle, 0, VehicleCatalog.Count - 1);
        var results = Play(Enumerable.Range(0, LevelDesigns.Count).ToList(), new AutopilotOptions { Vehicle = vehicle, ChaseSeed = chaseSeed });
        Assert.Equal(LevelDesigns.Count, results.Count);
        foreach (var result in results) AssertWonInGoodTime(result);
    }

    [Fact]
    public void Nobody_at_the_wheel_completes_no_level()
    {
        // The robbers of every level drive off and the clock runs out.
        var levels = Enumerable.Range(0, LevelDesigns.Count).ToArray();
        var results = Play(levels, new AutopilotOptions { Drive = false });
        Assert.Equal(levels, results.Select(r => r.Level));
        foreach (var result in results)
        {
            Assert.False(result.Completed, $"{result}");
            Assert.Equal(0, result.Hits);
            Assert.Equal(0f, result.TimeLeft);
        }
    }

    [Fact]
    public void Later_levels_give_less_time_against_faster_sharper_robbers()
    {
        var all = LevelDesigns.All;
        Assert.Equal(LevelDesigns.Count, all.Count);
        for (int i = 1; i < all.Count; i++)
        {
            var (easier, harder) = (all[i - 1], all[i]);
            Assert.True(harder.TimeSeconds < easier.TimeSeconds, $"level {i + 1} gives {harder.TimeSeconds} s, level {i} {easier.TimeSeconds} s");
            Assert.True(harder.RobberSkill > easier.RobberSkill, $"robbers' skill on level {i + 1}");
            Assert.True(harder.RobberTopSpeed > easier.RobberTopSpeed, $"robbers' top speed on level {i + 1}");
            Assert.True(harder.RobberAcceleration >= easier.RobberAcceleration, $"robbers' acceleration on level {i + 1}");
        }
    }

    private static void AssertWonInGoodTime(LevelResult result)
    {
        Assert.True(result.Completed, $"{result}");
        Assert.Equal(3, result.Hits);
        Assert.True(result.ShareLeft >= MinShareLeft, $"{result}: less than {MinShareLeft:P0} of the time left");
    }

    private static List<LevelResult> Play(IReadOnlyList<int> levels, AutopilotOptions options)
    {
        var dir = Directory.CreateTempSubdirectory("autopilot-levels-");
        try
        {
            return AutopilotSession.Play(SceneCatalog.CreateRegistry(), dir.FullName, levels, options);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>The eight levels as designed, played once for the whole class (it takes a while).</summary>
    public sealed class DesignedChases
    {
        public DesignedChases() => Results = Play(Enumerable.Range(0, LevelDesigns.Count).ToList(), new AutopilotOptions());

        public List<LevelResult> Results { get; }
    }
}

/// <summary>The autopilot's choice of turn at a junction, on a small road map.</summary>
public sealed class RouteTurnChooserTests
{
    // South (0,0) to a junction J (0,100); from J a long road north to (0,200) and a short
    // dead end east to (30,100).
    private static (RoadGraph Graph, int South, int North, int East) Junction()
    {
        var g = new RoadGraph();
        int a = g.AddNode(new Vector3(0, 0, 0));
        int j = g.AddNode(new Vector3(0, 0, 100));
        int n = g.AddNode(new Vector3(0, 0, 200));
        int e = g.AddNode(new Vector3(30, 0, 100));
        return (g, g.AddEdge(a, j), g.AddEdge(j, n), g.AddEdge(j, e));
    }

    [Theory]
    [InlineData(0, 120, "north")] // just up the long road: along it, not round by the short one and back
    [InlineData(0, 190, "north")]
    [InlineData(25, 100, "east")]
    public void At_the_junction_it_takes_the_road_that_leads_to_the_destination(float x, float z, string expected)
    {
        var (graph, south, north, east) = Junction();
        var chooser = new RouteTurnChooser(graph) { Destination = new Vector3(x, 0, z) };
        var arriving = graph.GetLane(new LaneRef(south, LaneDirection.Forward, 0));

        var next = chooser.ChooseNext(graph, arriving);

        Assert.Equal(expected == "north" ? north : east, next.EdgeId);
    }

    [Theory]
    [InlineData(80, 1, LaneDirection.Forward)]
    [InlineData(20, 1, LaneDirection.Backward)]
    [InlineData(150, 1, LaneDirection.Forward)]
    [InlineData(150, -1, LaneDirection.Forward)] // far the other way: worth turning round
    [InlineData(60, -1, LaneDirection.Forward)]
    public void Put_back_on_a_road_it_faces_the_way_to_the_destination(float destinationZ, float headingZ, LaneDirection expected)
    {
        var (graph, south, _, _) = Junction();
        var chooser = new RouteTurnChooser(graph) { Destination = new Vector3(0, 0, destinationZ) };

        var car = new Vector3(1, 0, 50);
        var lane = chooser.LaneToward(graph, car, new Vector3(0, 0, headingZ), out float distance);

        Assert.Equal(south, lane.EdgeId);
        Assert.Equal(expected, lane.Direction);
        // Where the car is along it, not at either end.
        var at = graph.GetLane(lane).Path.PointAt(distance);
        Assert.InRange(Vector3.Distance(new Vector3(at.X, 0, at.Z), car), 0f, 3f);
    }

    /// <summary>
    /// Round a block (0,0)-(0,100)-(20,100)-(20,0) to a point half way up its far side: from
    /// (0,45) the way south is 10 m shorter, but shunting round to face it costs more than that.
    /// </summary>
    [Theory]
    [InlineData(1, LaneDirection.Forward)]
    [InlineData(-1, LaneDirection.Backward)]
    public void A_little_longer_way_it_faces_beats_turning_round_where_it_stands(float headingZ, LaneDirection expected)
    {
        var g = new RoadGraph();
        int a = g.AddNode(new Vector3(0, 0, 0)), b = g.AddNode(new Vector3(0, 0, 100));
        int c = g.AddNode(new Vector3(20, 0, 100)), d = g.AddNode(new Vector3(20, 0, 0));
        int west = g.AddEdge(a, b);
        g.AddEdge(b, c);
        g.AddEdge(c, d);
        g.AddEdge(d, a);
        var chooser = new RouteTurnChooser(g) { Destination = new Vector3(21, 0, 50) };

        var lane = chooser.LaneToward(g, new Vector3(1, 0, 45), new Vector3(0, 0, headingZ), out _);

        Assert.Equal(west, lane.EdgeId);
        Assert.Equal(expected, lane.Direction);
    }
}
