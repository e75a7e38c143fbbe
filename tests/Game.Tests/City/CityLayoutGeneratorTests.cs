/*
 * Checks the rules a generated city has to keep, from repeatable seeds and connected roads to dry
 * plots, bridges, street furniture and start poses. Most tests run once per level and take their
 * layout from a shared cache, so they must only read it. Tests about seeds or special settings
 * call the generator directly. Geometry is mostly judged by taking sample points and asking the
 * layout or its road graph about each one.
 */
using System.Numerics;
using Content.City;
using Engine;
using Platform.Roads;

namespace Game.Tests.City;

public class CityLayoutGeneratorTests
{
    public static TheoryData<int> Levels => new() { 0, 1, 2, 3, 4, 5, 6, 7 };

    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test case; an instance
    /// field would start empty every time.
    /// </summary>
    private static readonly Dictionary<int, CityLayout> Cache = new();

    /// <summary>
    /// Generates a level on first request and returns the same object afterwards. The lock also
    /// covers the generation, so a second caller waits for the finished layout instead of building
    /// its own.
    /// </summary>
    private static CityLayout Level(int level)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(level, out var city)) Cache[level] = city = CityPresets.ForLevel(level).Generate();
            return city;
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_same_seed_builds_the_same_city_and_another_seed_a_different_one(int level)
    {
        // Bypasses the cache on purpose: Level would return one object twice, and comparing it
        // with itself would prove nothing.
        var preset = CityPresets.ForLevel(level);
        string a = LayoutChecks.Fingerprint(CityLayoutGenerator.Generate(preset.District, preset.Seed));
        string b = LayoutChecks.Fingerprint(CityLayoutGenerator.Generate(preset.District, preset.Seed));
        Assert.Equal(a, b);
        Assert.NotEqual(a, LayoutChecks.Fingerprint(CityLayoutGenerator.Generate(preset.District, preset.Seed + 1)));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_road_is_reachable_from_every_other(int level)
    {
        var city = Level(level);
        var g = city.Graph;
        Assert.Equal(1, g.CountComponents());
        Assert.All(g.Nodes, n => Assert.True(n.Degree > 0));
        Assert.Equal(g.Edges.Count, city.Roads.Count);
        // Compares in order, so road i must describe edge i; a list with the right ids in another
        // order fails.
        Assert.Equal(Enumerable.Range(0, g.Edges.Count), city.Roads.Select(r => r.EdgeId));
        Assert.InRange(g.Nodes.Count, 30, 500);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Buildings_and_parks_keep_off_roads_water_and_each_other(int level)
    {
        var city = Level(level);
        Assert.True(city.Buildings.Count >= 40, $"only {city.Buildings.Count} buildings");
        // Buildings and parks go into one list, so the pair loop below also compares buildings
        // with parks.
        var plots = city.Buildings.Select(b => b.Footprint).Concat(city.Parks.Select(p => p.Area)).ToList();
        foreach (var r in plots)
        foreach (var p in LayoutChecks.Sample(r))
        {
            Assert.False(LayoutChecks.OnRoadOrSidewalk(city, p), $"plot {r} reaches the road at {p}");
            Assert.False(city.IsOverWater(p), $"plot {r} stands in water at {p}");
        }
        // Starting j after i visits each pair once and never compares a plot with itself; 40 plots
        // give 780 pairs.
        for (int i = 0; i < plots.Count; i++)
        for (int j = i + 1; j < plots.Count; j++)
            Assert.False(plots[i].Overlaps(plots[j]), $"{plots[i]} overlaps {plots[j]}");
        foreach (var b in city.Buildings)
        {
            // The fixed range holds for every district, whatever its settings say; the next check
            // applies the district's own limits.
            Assert.InRange(b.Height, 6f, 60f);
            Assert.InRange(b.Height, city.Spec.MinBuildingHeight, city.Spec.MaxBuildingHeight);
        }
        // Each tree is paired with the area of its own park, so standing inside a neighbouring
        // park does not count.
        foreach (var t in city.Parks.SelectMany(p => p.Trees.Select(t => (p.Area, t))))
            Assert.True(t.Area.Contains(t.t.Position));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Bridges_cross_water_and_no_other_road_touches_it(int level)
    {
        var city = Level(level);
        var g = city.Graph;
        // Comparing two booleans checks both directions: a dry district must have no water, and a
        // wet one must have some.
        Assert.Equal(city.Spec.Water != WaterKind.None, city.Water.Count > 0);
        // Bridges must be listed in the order of the graph's edges, not merely cover the same ids.
        Assert.Equal(g.Edges.Where(e => e.IsBridge).Select(e => e.Id), city.Bridges.Select(b => b.EdgeId));
        if (city.Spec.Water == WaterKind.River) Assert.True(city.Bridges.Count >= 2);
        if (city.Spec.Water == WaterKind.Harbour) Assert.True(city.Bridges.Count >= 1);

        foreach (var e in g.Edges)
        {
            // One wet sample anywhere across the carriageway is enough. The equality then demands
            // that a bridge really crosses water and that any other road stays dry over its full
            // width.
            bool wet = LayoutChecks.SampleCarriageway(e).Any(p => city.IsOverWater(p));
            Assert.Equal(e.IsBridge, wet);
        }
        foreach (var n in g.Nodes)
            Assert.False(city.IsOverWater(n.Position, g.PavedRadius(n.Id)), $"junction {n.Id} stands in water");

        foreach (var span in city.Bridges)
        {
            var e = g.Edge(span.EdgeId);
            // Both ends must lie at exactly height 0, while the deck between them is raised over
            // the water.
            Assert.Equal(0, e.Centre.Start.Y);
            Assert.Equal(0, e.Centre.End.Y);
            Assert.True(span.WaterFrom < span.WaterTo);
            // WaterFrom and WaterTo are distances along the centre line. Between them the deck has
            // to be level to within 1 cm and more than 1.5 m above the water surface.
            for (float s = span.WaterFrom; s <= span.WaterTo; s += 1f)
            {
                var p = e.Centre.PointAt(s);
                Assert.Equal(span.DeckHeight, p.Y, 0.01f);
                Assert.True(p.Y > city.Water[0].SurfaceY + 1.5f);
            }
            // The deck rises gently: under 15% anywhere.
            for (float s = 1; s <= e.Length; s += 1f)
                Assert.True(MathF.Abs(e.Centre.PointAt(s).Y - e.Centre.PointAt(s - 1).Y) < 0.15f);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Street_things_stand_where_they_belong(int level)
    {
        var city = Level(level);
        var g = city.Graph;
        Assert.True(city.Signals.Count >= city.Spec.MinSignals);
        foreach (var s in city.Signals)
        {
            Assert.True(g.Degree(s.NodeId) >= 3);
            Assert.Equal(g.Degree(s.NodeId), s.Poles.Count);
            Assert.All(s.Poles, pole => Assert.False(g.IsOnRoad(pole.Position, -0.2f)));
            // The trigger must span the junction's paved disc, with 1 cm allowed for rounding: a
            // radius of 6 m needs at least 11.99 m.
            Assert.True(s.TriggerSize.X >= 2 * g.PavedRadius(s.NodeId) - 0.01f);
        }
        Assert.NotEmpty(city.StreetLights);
        Assert.All(city.StreetLights, l => Assert.False(g.IsOnRoad(l.Position, -0.2f)));
        Assert.Equal(city.Spec.Pedestrians, city.Pedestrians.Count);
        Assert.All(city.Pedestrians, p => Assert.False(g.IsOnRoad(p.Position) || city.IsOverWater(p.Position)));
        Assert.Equal(city.Spec.Ramps, city.Ramps.Count);
        Assert.Equal(city.Spec.ForceZones, city.ForceZones.Count);
        foreach (var r in city.Ramps)
        {
            Assert.True(g.IsOnRoad(r.Position) && !city.IsOverWater(r.Position));
            // Checked apart from the water test, because a point on a bridge edge can lie before
            // or after the wet span.
            Assert.False(g.Edge(r.EdgeId).IsBridge);
        }
        foreach (var z in city.ForceZones)
        {
            Assert.True(g.IsOnRoad(z.Center) && !city.IsOverWater(z.Center));
            // The direction has unit length, so it carries no strength of its own; that is held in
            // Magnitude.
            Assert.Equal(1, z.PushDirection.Length(), 0.001f);
            Assert.Equal(city.Spec.ForceMagnitude, z.Magnitude);
        }
        foreach (var w in city.Sidewalks)
        foreach (var p in w.Points)
            Assert.False(g.IsOnRoad(p, -w.Width * 0.4f));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_chase_starts_with_the_robbers_ahead_on_the_same_lane(int level)
    {
        var city = Level(level);
        var g = city.Graph;
        Assert.Equal(city.PlayerStart.Lane, city.RobberStart.Lane);
        // Both distances run along the same lane, so their difference is the head start: a player
        // at 20 m needs the robbers between 60 m and 80 m.
        Assert.InRange(city.RobberStart.Distance - city.PlayerStart.Distance, 40f, 60f);
        foreach (var pose in new[] { city.PlayerStart, city.RobberStart })
        {
            Assert.True(g.IsOnRoad(pose.Position));
            Assert.True(g.TryGetLaneAt(pose.Position, out var lane));
            // Only the edge is compared, so the lookup may settle on another lane of the same
            // road.
            Assert.Equal(pose.Lane.EdgeId, lane.Lane.EdgeId);
            Assert.Equal(1, pose.Forward.Length(), 0.001f);
        }
    }

    [Fact]
    public void The_eight_levels_are_eight_different_districts_and_chases_get_harder()
    {
        var all = CityPresets.All;
        Assert.Equal(8, all.Count);
        Assert.Equal(8, all.Select(p => p.District.Theme).Distinct().Count());
        // Levels must match their place in the list, which lets the loop below treat list order as
        // level order.
        Assert.Equal(Enumerable.Range(0, 8), all.Select(p => p.Level));
        for (int i = 1; i < all.Count; i++)
        {
            // Skill has to rise with every level, whereas top speed may stay the same from one to
            // the next.
            Assert.True(all[i].RobberSkill > all[i - 1].RobberSkill);
            Assert.True(all[i].RobberTopSpeed >= all[i - 1].RobberTopSpeed);
        }
        Assert.Contains(all, p => p.District.Water == WaterKind.River);
        Assert.Contains(all, p => p.District.Water == WaterKind.Harbour);
        Assert.Contains(all, p => p.District.Water == WaterKind.None);
    }

    [Theory]
    [InlineData(DistrictTheme.Suburb, WaterKind.River, 11)]
    [InlineData(DistrictTheme.Downtown, WaterKind.Harbour, 12)]
    [InlineData(DistrictTheme.Industrial, WaterKind.None, 13)]
    public void Other_seeds_and_mixes_hold_the_same_rules(DistrictTheme theme, WaterKind water, int seed)
    {
        // Combines features independently of the level presets, so the rules are also tested on
        // layouts no level uses.
        var spec = new CityDistrictSpec
        {
            Theme = theme, Water = water, SizeX = 500, SizeZ = 700, BlockSize = 90, DiagonalAvenue = true,
            CurvedStreet = true, DeadEndStreets = 2, MissingStreetShare = 0.15f, MainAvenues = 2,
        };
        var city = CityLayoutGenerator.Generate(spec, seed);
        Assert.Equal(1, city.Graph.CountComponents());
        foreach (var b in city.Buildings)
        foreach (var p in LayoutChecks.Sample(b.Footprint))
            Assert.False(LayoutChecks.OnRoadOrSidewalk(city, p) || city.IsOverWater(p));
        foreach (var e in city.Graph.Edges)
            Assert.Equal(e.IsBridge, LayoutChecks.SampleCarriageway(e).Any(p => city.IsOverWater(p)));
    }

    [Fact]
    public void Broken_district_settings_are_clamped_with_a_warning()
    {
        // The host must exist before the generator runs, since its log capture is what the
        // warnings are read from.
        using var host = new HeadlessHost();
        // Mixes a value that is not a number, a negative one and an empty palette. The city must
        // still come out connected and with buildings.
        var settings = new CityDistrictSpec { SizeX = float.NaN, SizeZ = 50, BlockSize = -3, Palette = Array.Empty<Color>(), Water = WaterKind.River };
        var city = CityLayoutGenerator.Generate(settings, 1);
        Assert.Equal(1, city.Graph.CountComponents());
        Assert.NotEmpty(city.Buildings);
        Assert.Contains(host.LogCapture!.Texts, t => t.Contains("out of range"));
        // An index past the end yields the last preset itself, here index 7 for a request of 12,
        // and the warning names the requested index.
        Assert.Same(CityPresets.All[7], CityPresets.ForLevel(12));
        Assert.Contains(host.LogCapture!.Texts, t => t.Contains("level index 12"));
    }
}
