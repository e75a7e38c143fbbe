using System.Numerics;
using Platform.Roads;
using Platform.Tests.Roads;
using Platform.Traffic;

namespace Platform.Tests.Traffic;

/// <summary>
/// The follower's copy of its path must answer exactly as the road objects do: traffic decides on
/// these numbers every step, and any difference in the last bit moves the chases.
/// </summary>
public class InlinePolylineTests
{
    private static Vector3 V(float x, float z, float y = 0) => new(x, y, z);

    private static Polyline Line(string shape) => shape switch
    {
        "two points" => new Polyline(new[] { V(0, 0), V(0, 30) }),
        "rounded bends" => new Polyline(new[] { V(0, 0), V(0, 40), V(35, 40), V(35, 90) }).RoundCorners(8f),
        "repeated points" => new Polyline(new[] { V(0, 0), V(0, 0), V(10, 5), V(10, 5), V(20, 0), V(20, 0) }),
        "sloped" => new Polyline(new[] { V(0, 0, 0), V(10, 3, 1.5f), V(25, 4, 4f), V(30, 20, 2f) }),
        // Ten segments: the projection's second batch of eight is partly filled.
        "zigzag" => new Polyline(Enumerable.Range(0, 11).Select(i => V(i * 6f, i % 2 == 0 ? 0 : 5f)).ToArray()),
        // As many points as fit: both batches, the second all but full.
        "full" => new Polyline(Enumerable.Range(0, InlinePolyline.Capacity).Select(i => V(MathF.Cos(i * 0.4f) * 30f, MathF.Sin(i * 0.4f) * 30f)).ToArray()),
        // A closed square: points at its centre and on its axes are equally near to two sides.
        "square" => new Polyline(new[] { V(0, 0), V(0, 20), V(20, 20), V(20, 0), V(0, 0) }),
        "too many points" => new Polyline(Enumerable.Range(0, InlinePolyline.Capacity + 5)
            .Select(i => V(i * 3f, MathF.Sin(i * 0.7f) * 4f)).ToArray()),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    // Off both ends, every vertex exactly, and a fine sweep between.
    private static IEnumerable<float> Distances(Polyline line)
    {
        for (int i = 0; i < line.Count; i++) yield return line.DistanceAtVertex(i);
        for (float d = -3f; d <= line.Length + 3f; d += 0.37f) yield return d;
        yield return line.Length;
        yield return BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(line.Length) - 1);
    }

    [Theory]
    [InlineData("two points")]
    [InlineData("rounded bends")]
    [InlineData("repeated points")]
    [InlineData("sloped")]
    [InlineData("zigzag")]
    [InlineData("full")]
    [InlineData("square")]
    [InlineData("too many points")]
    public void Points_segments_and_projections_are_the_polylines_own(string shape)
    {
        var line = Line(shape);
        var copy = new InlinePolyline();
        copy.Set(line);
        Assert.Equal(shape != "too many points", copy.IsInline);
        Assert.Equal(line.Length, copy.Length);
        foreach (float d in Distances(line))
        {
            int expected = line.SegmentAt(d, out float expectedT);
            int segment = copy.SegmentAt(d, out float t);
            Assert.True(expected == segment && expectedT == t, $"{shape}: segment at {d}: {segment}, {t} for {expected}, {expectedT}");
            Assert.Equal(line.PointAt(d), copy.PointAt(d));
            Assert.Equal(line.PointAt(d), copy.PointAt(d, out int pointSegment));
            Assert.Equal(expected, pointSegment);
        }
        // Points round the line, on it, beside it and off its ends.
        var rnd = new Random(7);
        for (int k = 0; k < 400; k++)
        {
            var on = line.PointAt((float)rnd.NextDouble() * (line.Length + 20f) - 10f);
            var p = on + new Vector3((float)rnd.NextDouble() * 16f - 8f, 1f, (float)rnd.NextDouble() * 16f - 8f);
            Assert.Equal(line.Project(p).Distance, copy.ProjectDistance(p));
        }
        // Ties: the vertices themselves (on two segments at once), points halfway between two
        // vertices, and a point at an unknown place.
        var ties = Enumerable.Range(0, line.Count).Select(i => line.Points[i])
            .Concat(Enumerable.Range(0, line.Count - 2).Select(i => (line.Points[i] + line.Points[i + 2]) * 0.5f))
            .Append(new Vector3(10, 0, 10)).Append(new Vector3(float.NaN, 0, 3));
        foreach (var p in ties)
            Assert.Equal(BitConverter.SingleToInt32Bits(line.Project(p).Distance), BitConverter.SingleToInt32Bits(copy.ProjectDistance(p)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_lanes_bend_limits_are_the_lanes_own(int seed)
    {
        var g = RoadFixtures.RandomNetwork(seed);
        int bent = 0;
        foreach (var edge in g.Edges)
        foreach (var dir in new[] { LaneDirection.Forward, LaneDirection.Backward })
        for (int i = 0; i < edge.LaneCount(dir); i++)
        {
            var lane = g.GetLane(new LaneRef(edge.Id, dir, i));
            var copy = new InlinePolyline();
            copy.Set(lane);
            if (lane.Path.Count > 2) bent++;
            foreach (float d in Distances(lane.Path))
            foreach (float range in new[] { 5f, 30f, 80f })
                Assert.Equal(lane.CurveSpeedLimit(d, range, 4f, 3.5f), copy.CurveSpeedLimit(d, range, 4f, 3.5f));
        }
        Assert.True(bent > 0, "the network has no bent lane to check");
    }

    [Fact]
    public void A_copy_set_again_forgets_the_line_before()
    {
        var g = RoadFixtures.RandomNetwork(2);
        var lanes = g.Edges.Select(e => g.GetLane(new LaneRef(e.Id, LaneDirection.Forward, 0))).ToList();
        var longest = lanes.MaxBy(l => l.Path.Count)!;
        var shortest = lanes.MinBy(l => l.Path.Count)!;
        var copy = new InlinePolyline();
        copy.Set(longest);
        copy.Set(shortest);
        foreach (float d in Distances(shortest.Path))
        {
            Assert.Equal(shortest.Path.PointAt(d), copy.PointAt(d));
            Assert.Equal(shortest.CurveSpeedLimit(d, 60f, 4f, 3.5f), copy.CurveSpeedLimit(d, 60f, 4f, 3.5f));
        }
        Assert.Equal(shortest.Path.Project(longest.Path.End).Distance, copy.ProjectDistance(longest.Path.End));
    }
}
