using System.Numerics;

namespace Content.Autopilot;

/// <summary>
/// How far to move the aim point sideways to pass the cars ahead: a car in the corridor the
/// police car is about to drive through is passed on the side where it leaves more room.
/// </summary>
public static class TrafficAvoidance
{
    public const float Corridor = 2.1f;
    public const float PassOffset = 3.1f;

    /// <summary>The sideways shift (metres, positive to the right of <paramref name="heading"/>) and whether anything blocks the way.</summary>
    public static float Shift(Vector3 me, Vector3 heading, float range, IEnumerable<Vector3> obstacles, out bool blocked)
    {
        blocked = false;
        var f = RouteGeometry.Flat(heading);
        if (f.LengthSquared() < 1e-6f) return 0;
        f = Vector3.Normalize(f);
        var right = Platform.Roads.Polyline.RightOf(f);
        float nearest = float.MaxValue, shift = 0;
        foreach (var o in obstacles)
        {
            var d = RouteGeometry.Flat(o - me);
            float along = Vector3.Dot(d, f);
            if (along < 2f || along > range) continue;
            float side = Vector3.Dot(d, right);
            if (MathF.Abs(side) > Corridor) continue;
            if (along >= nearest) continue;
            nearest = along;
            // Pass on the far side of where the car sits in the corridor.
            shift = side >= 0 ? side - PassOffset : side + PassOffset;
            blocked = true;
        }
        return shift;
    }
}
