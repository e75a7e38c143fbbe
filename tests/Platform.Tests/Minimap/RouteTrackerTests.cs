/*
 * Drives a RouteTracker by hand: the tests set its two ends, call Update with the seconds passed,
 * and read Length, Points and Version. Update returns true when it has planned anew, which happens
 * after enough movement, after the refresh interval or when an end is replaced. Passing 0 seconds
 * rules out the passing of time as the cause. Ends are given as a fixed point, a delegate or a
 * transform, and the last two are read again as they move.
 */
using System.Numerics;
using Engine;
using Platform.Minimap;
using Platform.Roads;
using Platform.Tests.Roads;

namespace Platform.Tests.Minimap;

public class RouteTrackerTests
{
    [Fact]
    public void Route_length_shrinks_as_the_pursuer_closes_in_along_it()
    {
        var g = RoadFixtures.RandomNetwork(3, 6, 5);
        var target = new Vector3(420, 0, 330);
        var pursuer = new Vector3(0, 0, 0);
        var tracker = new RouteTracker(g, new RouteTrackerSettings { MoveThreshold = 2f, RefreshInterval = 0.5f });
        // The delegate captures the local variable, so each later assignment to pursuer reaches
        // the tracker without another SetStart.
        tracker.SetStart(() => pursuer);
        tracker.SetDestination(target);
        tracker.Update(0.02f);
        Assert.True(tracker.HasRoute);
        float first = tracker.Length;
        Assert.True(first > 300);
        float last = first;
        int replans = 0;
        while (tracker.Length > 15)
        {
            // Drive 1 m along the current route's polyline, then let the tracker catch up.
            pursuer = PointAlong(tracker.Points, 1f);
            // The length is compared only after a new plan, as it stands still between plans while
            // the pursuer moves on.
            if (tracker.Update(0.05f))
            {
                replans++;
                Assert.True(tracker.Length < last + 0.01f, $"route grew from {last:0.0} to {tracker.Length:0.0}");
                last = tracker.Length;
            }
            // Ends the test if replans keep coming with a length that neither grows nor falls to
            // 15.
            Assert.True(replans < 5000);
        }
        Assert.True(replans > 20);
        // The loop ends at 15 m or less and the first route was over 300 m, so at least 285 m are
        // gone.
        Assert.True(last < first - 250);
    }

    [Fact]
    public void Replans_on_movement_past_the_threshold_or_on_the_timer()
    {
        var g = RoadFixtures.Grid(4, 4);
        var start = new Vector3(0, 0, 0);
        var tracker = new RouteTracker(g, new RouteTrackerSettings { MoveThreshold = 5f, RefreshInterval = 1f });
        Assert.False(tracker.Update(0.1f)); // no ends yet
        tracker.SetStart(() => start);
        tracker.SetDestination(new Vector3(300, 0, 300));
        Assert.True(tracker.Update(0.1f));
        // Nodes are 100 m apart, so the way to (300, 300) is 300 m along each axis.
        Assert.Equal(600, tracker.Length, 0.01f);
        int version = tracker.Version;

        start = new Vector3(4, 0, 0); // under the threshold
        Assert.False(tracker.Update(0.3f));
        Assert.Equal(version, tracker.Version);
        start = new Vector3(6, 0, 0); // past it
        // Movement is measured from the last planned start at 0, so 6 m passes the threshold of 5
        // although the last step was 2 m. Only 0.6 s have passed, so the timer is not the cause.
        Assert.True(tracker.Update(0.3f));
        Assert.Equal(594, tracker.Length, 0.01f);
        Assert.False(tracker.Update(0.5f));
        Assert.True(tracker.Update(0.6f)); // a second since the last plan
        // One plan came from the movement and one from the timer; updates that returned false
        // leave the version alone.
        Assert.Equal(version + 2, tracker.Version);
        tracker.SetDestination(new Vector3(300, 0, 0)); // a new end plans on the next update
        Assert.True(tracker.Update(0));
        Assert.Equal(294, tracker.Length, 0.01f);
    }

    [Fact]
    public void Follows_transforms_and_keeps_the_last_place_of_a_destroyed_end()
    {
        using var host = new HeadlessHost();
        var g = RoadFixtures.Grid(4, 1);
        var police = new SceneObject("Startp");
        var robbers = new SceneObject("EndP");
        police.Transform.Position = new Vector3(0, 0, 0);
        robbers.Transform.Position = new Vector3(300, 0, 0);
        var tracker = new RouteTracker(g);
        tracker.SetStart(police.Transform);
        tracker.SetDestination(robbers.Transform);
        tracker.Update(0);
        Assert.Equal(300, tracker.Length, 0.01f);
        robbers.Transform.Position = new Vector3(200, 0, 0);
        Assert.True(tracker.Update(0));
        Assert.Equal(200, tracker.Length, 0.01f);
        SceneObject.DestroyImmediate(robbers);
        police.Transform.Position = new Vector3(50, 0, 0);
        Assert.True(tracker.Update(0));
        // The destroyed end stays at x = 200, its last known place, and the start is now at 50.
        Assert.Equal(150, tracker.Length, 0.01f);
    }

    [Fact]
    public void No_route_between_separate_roads_is_reported_once()
    {
        using var host = new HeadlessHost();
        var g = new RoadGraph();
        g.AddEdge(g.AddNode(new Vector3(0, 0, 0)), g.AddNode(new Vector3(50, 0, 0)));
        g.AddEdge(g.AddNode(new Vector3(0, 0, 500)), g.AddNode(new Vector3(50, 0, 500)));
        // The interval is shorter than each 0.2 s update, so the second update is due for another
        // try and could log the message again.
        var tracker = new RouteTracker(g, new RouteTrackerSettings { RefreshInterval = 0.1f });
        tracker.SetStart(new Vector3(10, 0, 0));
        tracker.SetDestination(new Vector3(10, 0, 500));
        tracker.Update(0.2f);
        tracker.Update(0.2f);
        Assert.False(tracker.HasRoute);
        Assert.Equal(0, tracker.Length);
        Assert.Empty(tracker.Points);
        Assert.Single(host.LogCapture!.Texts, t => t.Contains("No road route"));
    }

    /// <summary>
    /// Walks the polyline, taking each passed segment off the distance. With segments of 0.4 and 2
    /// m, a distance of 1 leaves 0.6, which is 0.3 of the way along the second. A distance beyond
    /// the end gives the last point; the list must hold at least one.
    /// </summary>
    private static Vector3 PointAlong(IReadOnlyList<Vector3> pts, float distance)
    {
        for (int i = 1; i < pts.Count; i++)
        {
            float seg = Vector3.Distance(pts[i - 1], pts[i]);
            if (distance <= seg) return Vector3.Lerp(pts[i - 1], pts[i], distance / seg);
            distance -= seg;
        }
        return pts[^1];
    }
}
