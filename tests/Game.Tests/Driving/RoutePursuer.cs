/*
 * Steers an ArcadeCar on each fixed step towards a point a little ahead on the minimap route.
 * Awake turns off the player's input on the same object, so that it does not compete for the car's
 * Controls.
 */
using System.Numerics;
using Engine;
using Platform.Minimap;
using Platform.Vehicles;

namespace Game.Tests.Driving;

/// <summary>Drives the player's car after the robbers along the minimap route, as a player giving chase would.</summary>
internal sealed class RoutePursuer : Component
{
    public MinimapRoute? Route { get; set; }
    public float Speed { get; set; } = 22f;

    protected override void Awake()
    {
        var input = GetComponent<PlayerCarInput>();
        if (input != null) input.Enabled = false;
    }

    protected override void FixedStep()
    {
        var car = GetComponent<ArcadeCar>();
        // A route of fewer than two points has no segment to follow; the controls then stay as
        // last set.
        if (car == null || Route == null || Route.Points.Count < 2) return;
        var pts = Route.Points;
        var from = car.Transform.Position;
        int best = 0;
        for (int i = 1; i < pts.Count; i++)
            if (Vector3.DistanceSquared(pts[i], from) < Vector3.DistanceSquared(pts[best], from)) best = i;
        // Looks 14 m ahead, measured from the route point nearest the car. With segments of 10 and
        // 20 m, the first leaves 4 m and the target lies a fifth along the second. If the route
        // ends sooner, the target stays its last point.
        float left = 14f;
        var target = pts[^1];
        for (int i = best; i + 1 < pts.Count; i++)
        {
            float seg = Vector3.Distance(pts[i], pts[i + 1]);
            if (seg >= left) { target = Vector3.Lerp(pts[i], pts[i + 1], left / MathF.Max(seg, 1e-3f)); break; }
            left -= seg;
        }
        car.Controls = CarAutopilot.Drive(car, target, Speed);
    }
}
