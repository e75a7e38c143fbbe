/*
 * Builds whole districts from the level presets on a headless host and checks them against their
 * own layout data and with physics queries. Build makes the host before the district and steps it
 * once, then hands both to the test, which owns the host and has to dispose it. Counts, tags and
 * heights are checked on a standing district; the signal test walks through a full cycle, and the
 * water test drops two cars and reads what their TriggerLog collected.
 */
using System.Numerics;
using Content.City;
using Engine;
using Platform.Vehicles;

namespace Game.Tests.Driving;

/// <summary>A built district's colliders and triggers, checked with the real physics.</summary>
public sealed class CitySceneTests
{
    private sealed class TriggerLog : Component
    {
        public readonly List<string> Entered = new();
        protected override void OnTriggerEnter(Collider other) => Entered.Add(other.SceneObject.Tag);
    }

    private static (HeadlessHost Host, CityScene City) Build(int level)
    {
        var host = new HeadlessHost();
        var city = CityBuilder.Build(CityPresets.ForLevel(level).Generate());
        host.Step();
        return (host, city);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void A_district_is_a_few_dozen_meshes_with_a_trigger_per_water_volume(int level)
    {
        var (host, city) = Build(level);
        // With using, _ is a real variable and not a discard, so the host lives until the test
        // ends.
        using var _ = host;
        Assert.InRange(city.RendererCount, 10, 80);
        Assert.Equal(city.Layout.Water.Count, city.WaterTriggers.Count);
        foreach (var t in city.WaterTriggers)
        {
            Assert.Equal("Water", t.Tag);
            Assert.True(t.GetComponent<BoxCollider>()!.IsTrigger);
        }
        Assert.Equal(city.Layout.Signals.Count, city.SignalTriggers.Count);
        Assert.All(city.SignalTriggers, t => Assert.True(t.GetComponent<BoxCollider>()!.IsTrigger));
        Assert.Equal(city.Layout.ForceZones.Count, city.ForceZoneTriggers.Count);
        Assert.True(city.Lamps.HeadCount >= city.Layout.Signals.Sum(s => s.Poles.Count));

        // Roofs are solid at their height; the ground is solid at zero.
        var lot = city.Layout.Buildings[city.Layout.Buildings.Count / 2];
        // The ray starts 100 m up, which has to be above the roof for it to hit the top.
        Assert.True(Physics.Raycast(lot.Footprint.Center + new Vector3(0, 100, 0), -Vector3.UnitY, out var roof, 200));
        Assert.Equal(lot.Height, roof.Point.Y, 1);
        var road = city.Graph.Edge(0).Centre.PointAt(city.Graph.Edge(0).Length / 2);
        if (!city.Graph.Edge(0).IsBridge)
        {
            Assert.True(Physics.Raycast(road + new Vector3(0, 5, 0), -Vector3.UnitY, out var ground, 10, VehicleLayers.SolidGroundMask, QueryTriggerInteraction.Ignore));
            Assert.Equal(0f, ground.Point.Y, 1);
        }
    }

    [Fact]
    public void Every_signal_head_shows_what_the_controller_says_for_its_approach_through_a_whole_cycle()
    {
        var (host, city) = Build(0);
        using var _ = host;
        var lamps = city.Lamps;
        var controller = lamps.Controller!;
        Assert.True(lamps.HeadCount > 0);
        var seen = new HashSet<Platform.Traffic.SignalLight>();
        // One cycle plus a second: a 40 s cycle gives 2460 frames. The count fits only with the
        // step of 1/60 s used below.
        int frames = (int)(controller.CycleSeconds * 60) + 60;
        for (int f = 0; f < frames; f++)
        {
            host.Step(1, 1f / 60);
            for (int i = 0; i < lamps.HeadCount; i++)
            {
                var (node, edge) = lamps.ApproachOf(i);
                var light = controller.LightFor(node, edge);
                Assert.True(light == lamps.LightAt(i), $"frame {f}, head {i}: shows {lamps.LightAt(i)}, controller says {light}");
                seen.Add(light);
            }
        }
        // Lights from every head and frame go into one set, so a controller stuck on one light
        // cannot pass just by agreeing with its lamps.
        Assert.Equal(3, seen.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_car_dropped_into_the_water_enters_a_Water_trigger_and_one_on_a_bridge_rests_on_the_deck(int level)
    {
        var (host, city) = Build(level);
        using var _ = host;
        // Candidate i lies sin(i) and cos(1.7 * i) times 0.3 of the water's size from its centre,
        // so number 0 is 0.3 of SizeZ along +Z. First throws if none of the 40 is over the water
        // and clear of the bridges.
        var water = city.Layout.Water[0];
        // A spot over the water well away from every bridge.
        var spot = Enumerable.Range(0, 40).Select(i => water.Center + new Vector3(MathF.Sin(i) * water.SizeX * 0.3f, 0, MathF.Cos(i * 1.7f) * water.SizeZ * 0.3f))
            .First(p => water.Covers(p, -3f) && city.Layout.Bridges.All(b => city.Graph.Edge(b.EdgeId).Centre.Project(p).HorizontalDistance > 20f));
        var sinking = CarModels.Build("Sinking", new CarStyle(Color.White));
        sinking.GetComponent<ArcadeCar>()!.PlaceAt(spot + new Vector3(0, 2, 0), Quaternion.Identity);
        var log = sinking.AddComponent<TriggerLog>();

        Assert.NotEmpty(city.Layout.Bridges);
        var span = city.Layout.Bridges[0];
        var edge = city.Graph.Edge(span.EdgeId);
        var deck = edge.Centre.PointAt((span.WaterFrom + span.WaterTo) / 2);
        var crossing = CarModels.Build("Crossing", new CarStyle(Color.White));
        var dir = edge.Centre.DirectionAt((span.WaterFrom + span.WaterTo) / 2);
        // Atan2(X, Z) gives the yaw that turns +Z onto the road: a road along +X gives 90 degrees.
        // The car then stands along the deck, not across it.
        crossing.GetComponent<ArcadeCar>()!.PlaceAt(deck + new Vector3(0, 0.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z)));
        var crossingLog = crossing.AddComponent<TriggerLog>();

        host.AdvanceRealTime(3);
        Assert.Contains("Water", log.Entered);
        // With the surface at 0 and a depth of 4 m the car must stay above -6; falling through the
        // bed would take it lower.
        Assert.True(sinking.Transform.Position.Y > water.SurfaceY - water.Depth - 2f, "the water has a bed");
        Assert.DoesNotContain("Water", crossingLog.Entered);
        Assert.InRange(crossing.Transform.Position.Y, deck.Y - 0.3f, deck.Y + 0.3f);
        Assert.Equal(4, crossing.GetComponent<ArcadeCar>()!.GroundedWheels);
    }
}
