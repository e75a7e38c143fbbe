using System.Numerics;
using Content.City;
using Engine;
using Platform.Vehicles;

namespace Game.Tests.Driving;

/// <summary>
/// Wheel rays cast with a kept neighbourhood of static colliders hit exactly what a walk of the
/// world's tree hits, on built districts (roads, kerbs, bridges, ramps, buildings) with crates on
/// the road, while the neighbourhood follows a car's path along every road.
/// </summary>
public sealed class GroundRayNeighbourhoodTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    public void Rays_through_a_neighbourhood_hit_what_the_tree_walk_hits_along_every_road(int level)
    {
        using var host = new HeadlessHost();
        var city = CityBuilder.Build(CityPresets.ForLevel(level).Generate());
        var edges = city.Graph.Edges;
        // Crates on the roads, so moving bodies are among what the rays meet.
        for (int e = 0; e < edges.Count; e += 3)
        {
            var crate = new SceneObject("Crate");
            crate.Transform.Position = edges[e].Centre.PointAt(edges[e].Length * 0.5f) + new Vector3(0.5f, 0.4f, 0);
            crate.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.2f, 0.6f, 1.2f));
            crate.AddComponent<Rigidbody>();
        }
        host.Step(30);

        var wheels = new RayNeighbourhood();
        var middle = new RayNeighbourhood();
        var origins = new Vector3[4];
        var near = new RaycastHit[4];
        int casts = 0, hits = 0, misses = 0, ties = 0;
        foreach (var edge in edges)
        {
            for (float d = 0; d <= edge.Length; d += 0.4f)
            {
                var centre = edge.Centre.PointAt(d);
                var ahead = edge.Centre.DirectionAt(d);
                ahead.Y = 0;
                ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
                var right = Vector3.Cross(Vector3.UnitY, ahead);
                // A car rolled and pitched a little, as over kerbs and ramps.
                var down = Vector3.Normalize(-Vector3.UnitY + right * (0.08f * MathF.Sin(d)) + ahead * (0.05f * MathF.Cos(d)));
                for (int w = 0; w < 4; w++)
                    origins[w] = centre + new Vector3(0, 1.2f, 0) + right * (w % 2 == 0 ? -0.8f : 0.8f) + ahead * (w < 2 ? 1.3f : -1.3f);

                int found = Physics.RaycastParallel(origins, down, 2.2f, near, wheels, VehicleLayers.SolidGroundMask, QueryTriggerInteraction.Ignore);
                for (int w = 0; w < 4; w++)
                {
                    bool tree = Physics.Raycast(origins[w], down, 2.2f, out var walked, VehicleLayers.SolidGroundMask, QueryTriggerInteraction.Ignore);
                    Same(tree, walked, (found & (1 << w)) != 0, near[w], $"level {level}, wheel {w} at {origins[w]}", origins[w], down, 2.2f, ref ties);
                    if (tree) hits++; else misses++;
                }
                var mid = centre + new Vector3(0, 1.2f, 0);
                bool single = Physics.Raycast(mid, down, 2.8f, out var kept, middle, VehicleLayers.SolidGroundMask, QueryTriggerInteraction.Ignore);
                bool midTree = Physics.Raycast(mid, down, 2.8f, out var midWalked, VehicleLayers.SolidGroundMask, QueryTriggerInteraction.Ignore);
                Same(midTree, midWalked, single, kept, $"level {level}, middle ray at {mid}", mid, down, 2.8f, ref ties);
                casts++;
            }
        }
        Assert.True(hits > 1000, $"{hits} hits, {misses} misses");
        // Ties are where road pieces overlap at one height; most hits are on one collider only.
        Assert.True(ties < hits / 20, $"{ties} ties in {hits} hits");
        // Kept, not gathered for every cast: along a road the box is left only every few metres.
        Assert.InRange(wheels.Gathers, edges.Count / 4, casts / 3);
        Assert.InRange(middle.Gathers, edges.Count / 4, casts / 3);
    }

    private const int AloneLayer = 30;

    /// <summary>
    /// The same hit. Where two colliders' tops lie at one height (overlapping road pieces) the tree
    /// walk gives whichever its order meets first, and its box test can drop one a rounding step
    /// nearer: there the other collider may be given, at most a rounding step nearer, and it must
    /// be hit just there when cast at on its own.
    /// </summary>
    private static void Same(bool treeHit, RaycastHit tree, bool nearHit, RaycastHit near, string where, Vector3 origin, Vector3 down, float length, ref int ties)
    {
        Assert.True(treeHit == nearHit, $"{where}: tree {(treeHit ? "hit " + tree.Collider.SceneObject.Name : "missed")}, neighbourhood {(nearHit ? "hit " + near.Collider.SceneObject.Name : "missed")}");
        if (!treeHit) return;
        string both = $"{where}: tree {tree.Collider.SceneObject.Name} at {tree.Distance} {tree.Normal}, neighbourhood {near.Collider.SceneObject.Name} at {near.Distance} {near.Normal}";
        if (ReferenceEquals(tree.Collider, near.Collider))
        {
            Assert.True(tree.Distance == near.Distance && tree.Point == near.Point && tree.Normal == near.Normal, both);
            return;
        }
        ties++;
        Assert.True(near.Distance <= tree.Distance && tree.Distance - near.Distance <= 1e-6f * (1f + tree.Distance), both);
        var obj = near.Collider.SceneObject;
        int layer = obj.Layer;
        obj.Layer = AloneLayer;
        bool alone = Physics.Raycast(origin, down, length, out var own, 1 << AloneLayer, QueryTriggerInteraction.Ignore);
        obj.Layer = layer;
        Assert.True(alone && own.Distance == near.Distance && own.Point == near.Point && own.Normal == near.Normal, both);
    }
}
