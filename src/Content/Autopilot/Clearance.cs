using System.Numerics;
using Content.Gameplay;
using Engine;
using Platform.Vehicles;

namespace Content.Autopilot;

/// <summary>
/// How far a car can move from its bumper in a direction before it meets a wall, another car or
/// the water off the road.
/// </summary>
public static class Clearance
{
    public const float Range = 12f;

    /// <summary>Metres free from the car's front (<paramref name="forward"/> true) or rear bumper along <paramref name="direction"/>.</summary>
    public static float From(ArcadeCar car, Vector3 direction, bool forward)
    {
        var me = car.Transform;
        var nose = RouteGeometry.Flat(me.Forward);
        if (nose.LengthSquared() < 1e-6f) return Range;
        nose = Vector3.Normalize(nose);
        var dir = RouteGeometry.Flat(direction);
        if (dir.LengthSquared() < 1e-6f) return Range;
        dir = Vector3.Normalize(dir);
        // From just outside the bumper (so the rays leave the car's own box), at its middle and
        // both corners: a post or a tree may stand in front of one corner only.
        float half = car.Settings.BodySize.Z / 2 + 0.3f;
        var bumper = me.Position + nose * (forward ? half : -half) + new Vector3(0, 0.7f, 0);
        var side = Platform.Roads.Polyline.RightOf(nose) * (car.Settings.BodySize.X / 2 - 0.1f);
        float free = Range;
        foreach (var from in new[] { bumper, bumper + side, bumper - side })
        {
            if (Physics.Raycast(from, dir, free, out var hit, Physics.AllLayers, QueryTriggerInteraction.Ignore)
                && !IsPartOf(hit.Collider.SceneObject.Transform, me))
                free = hit.Distance;
        }
        var layout = DistrictStage.Current?.Layout;
        if (layout != null && layout.Water.Count > 0)
        {
            for (float d = 0.5f; d < free; d += 0.75f)
            {
                var p = bumper + dir * d;
                if (layout.IsOverWater(p, 1f) && !layout.Graph.IsOnRoad(p, 0.5f)) return d;
            }
        }
        return free;
    }

    private static bool IsPartOf(Transform? t, Transform car)
    {
        for (; t != null; t = t.Parent)
            if (ReferenceEquals(t, car)) return true;
        return false;
    }
}
