using System.Numerics;

namespace Content.Autopilot;

/// <summary>A car to get past: where it is, which way its nose points and half its length and width.</summary>
public readonly record struct Obstacle(Vector3 Position, Vector3 Forward, float HalfLength = 2.3f, float HalfWidth = 1f);

/// <summary>
/// How far to move the aim point sideways to pass the cars ahead: the nearest car whose body
/// (all four corners, so a car standing across the road counts by its whole length) reaches into
/// the strip the police car is about to drive through is passed on the side that needs the
/// smaller swerve, unless that side is off the road and the other is not.
/// </summary>
public static class TrafficAvoidance
{
    /// <summary>Room left between the two cars' sides when passing.</summary>
    public const float Margin = 0.6f;
    /// <summary>Metres less swerve the other side must need before the car changes the side it passes on.</summary>
    public const float SideSwitch = 1.5f;

    /// <summary>
    /// The sideways shift (metres, positive to the right of <paramref name="heading"/>), whether
    /// anything blocks the way and how far ahead it is (<see cref="float.MaxValue"/> when nothing does).
    /// </summary>
    /// <param name="keepSide">The side passed on last (+1 right, -1 left, 0 none): kept unless the other is
    /// clearly better, so a car dead ahead is not passed left and right by turns.</param>
    public static float Shift(Vector3 me, Vector3 heading, float range, ReadOnlySpan<Obstacle> obstacles, float halfWidth,
        out bool blocked, out float nearest, Func<Vector3, bool>? onRoad = null, int keepSide = 0)
    {
        blocked = false;
        nearest = float.MaxValue;
        var f = RouteGeometry.Flat(heading);
        if (f.LengthSquared() < 1e-6f) return 0;
        f = Vector3.Normalize(f);
        var right = Platform.Roads.Polyline.RightOf(f);
        float clear = halfWidth + Margin;
        float shift = 0;
        // A span rather than an enumerable: the interface calls per car kept every value in memory across the loop.
        foreach (ref readonly var o in obstacles)
        {
            var fw = RouteGeometry.Flat(o.Forward);
            fw = fw.LengthSquared() > 1e-6f ? Vector3.Normalize(fw) : f;
            var rt = Platform.Roads.Polyline.RightOf(fw);
            float minAlong = float.MaxValue, maxAlong = float.MinValue, minSide = float.MaxValue, maxSide = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                var corner = o.Position + fw * (i < 2 ? o.HalfLength : -o.HalfLength) + rt * (i % 2 == 0 ? o.HalfWidth : -o.HalfWidth);
                var d = RouteGeometry.Flat(corner - me);
                float along = Vector3.Dot(d, f), side = Vector3.Dot(d, right);
                minAlong = MathF.Min(minAlong, along); maxAlong = MathF.Max(maxAlong, along);
                minSide = MathF.Min(minSide, side); maxSide = MathF.Max(maxSide, side);
            }
            if (maxAlong < 1f || minAlong > range) continue;
            if (maxSide < -clear || minSide > clear) continue;
            float ahead = MathF.Max(0, minAlong);
            if (ahead >= nearest) continue;
            nearest = ahead;
            float toLeft = minSide - clear, toRight = maxSide + clear;
            float pick = -toLeft < toRight ? toLeft : toRight, other = pick == toLeft ? toRight : toLeft;
            if (keepSide != 0 && MathF.Sign(pick) != keepSide && MathF.Abs(other) < MathF.Abs(pick) + SideSwitch) (pick, other) = (other, pick);
            float at = MathF.Max(ahead, 1f) + o.HalfLength;
            if (onRoad != null && !onRoad(me + f * at + right * pick) && onRoad(me + f * at + right * other)) pick = other;
            shift = pick;
            blocked = true;
        }
        return shift;
    }
}
