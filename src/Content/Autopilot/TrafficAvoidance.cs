using System.Numerics;

namespace Content.Autopilot;

/// <summary>
/// How far to move the aim point sideways to pass the cars ahead: a car in the corridor the
/// police car is about to drive through is passed on the side where it leaves more room.
/// </summary>
public static class TrafficAvoidance
{
    /// <summary>Half the corridor: a car pulled over to the kerb still clips the police car's side within it.</summary>
    public const float Corridor = 2.6f;
    public const float PassOffset = 3.3f;

    /// <summary>The sideways shift (metres, positive to the right of <paramref name="heading"/>) and whether anything blocks the way.</summary>
    public static float Shift(Vector3 me, Vector3 heading, float range, IEnumerable<Vector3> obstacles, out bool blocked) =>
        Shift(me, heading, range, obstacles, out blocked, out _);

    /// <summary>As above, and how far ahead the car to pass is (<see cref="float.MaxValue"/> when none).</summary>
    public static float Shift(Vector3 me, Vector3 heading, float range, IEnumerable<Vector3> obstacles, out bool blocked, out float nearest)
    {
        blocked = false;
        nearest = float.MaxValue;
        var f = RouteGeometry.Flat(heading);
        if (f.LengthSquared() < 1e-6f) return 0;
        f = Vector3.Normalize(f);
        var right = Platform.Roads.Polyline.RightOf(f);
        float shift = 0;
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
