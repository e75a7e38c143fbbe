/*
 * Lets an autopilot drive the car it is attached to: Awake switches off the player's input
 * component, then each fixed step aims at a point 14 units along Route and sets the car's
 * Controls. Nothing is steered until Route is set and has at least two points.
 */
using System.Numerics;
using Engine;
using Platform.Minimap;
using Platform.Vehicles;

namespace DriveBench;

/// <summary>Drives the player's car after the robbers along the minimap route, so the bench measures a real chase.</summary>
internal sealed class ChaseDriver : Component
{
    public MinimapRoute? Route { get; set; }
    public float Speed { get; set; } = 20f;

    protected override void Awake()
    {
        var input = GetComponent<PlayerCarInput>();
        if (input != null) input.Enabled = false;
    }

    protected override void FixedStep()
    {
        var car = GetComponent<ArcadeCar>();
        if (car == null || Route == null || Route.Points.Count < 2) return;
        var target = PointAhead(Route.Points, car.Transform.Position, 14f);
        car.Controls = CarAutopilot.Drive(car, target, Speed);
    }

    private static Vector3 PointAhead(IReadOnlyList<Vector3> pts, Vector3 from, float ahead)
    {
        // Nearest point of the line, then walk on along it.
        int best = 0;
        float bestSq = float.MaxValue;
        for (int i = 0; i < pts.Count; i++)
        {
            float d = Vector3.DistanceSquared(pts[i], from);
            if (d < bestSq) { bestSq = d; best = i; }
        }
        float left = ahead;
        // The walk starts at the nearest listed point. With segments of 10 and 10, 14 ahead leaves
        // 4 after the first, so the target is 0.4 along the second; a shorter route ends at its
        // last point.
        for (int i = best; i + 1 < pts.Count; i++)
        {
            float seg = Vector3.Distance(pts[i], pts[i + 1]);
            if (seg >= left) return Vector3.Lerp(pts[i], pts[i + 1], left / MathF.Max(seg, 1e-3f));
            left -= seg;
        }
        return pts[^1];
    }
}
