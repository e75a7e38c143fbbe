using System.Numerics;

namespace Platform.Traffic;

/// <summary>A car as the gap keeper sees it: where it is, which way it points, how fast and how long it is.</summary>
public readonly record struct TrafficBody(Vector3 Position, Vector3 Heading, float Speed, float Length = 4.5f);

/// <summary>
/// Finds the car ahead of another within a corridor along its heading: the one a driver must keep
/// its distance to. Oncoming cars are ignored; slow or stopped ones count whatever their heading,
/// since they block the way.
/// </summary>
public static class TrafficGap
{
    public static bool FindLeader(in TrafficBody self, ReadOnlySpan<TrafficBody> others, int selfIndex,
        out float gap, out float leaderSpeed, float range = 60f, float corridorHalfWidth = 2.2f)
    {
        gap = float.MaxValue;
        leaderSpeed = 0;
        float hx = self.Heading.X, hz = self.Heading.Z;
        float len = MathF.Sqrt(hx * hx + hz * hz);
        if (len < 1e-4f) return false;
        hx /= len;
        hz /= len;
        // In plain floats on the ground plane: the same sums as the vector form, without its shuffles.
        float sx = self.Position.X, sz = self.Position.Z;
        bool found = false;
        for (int i = 0; i < others.Length; i++)
        {
            if (i == selfIndex) continue;
            ref readonly var o = ref others[i];
            float dx = o.Position.X - sx, dz = o.Position.Z - sz;
            float ahead = dx * hx + dz * hz;
            if (ahead <= 0 || ahead > range) continue;
            if (MathF.Abs(dx * hz - dz * hx) > corridorHalfWidth) continue;
            float alongSpeed = o.Speed * (o.Heading.X * hx + o.Heading.Z * hz);
            bool blocking = o.Speed < 1f || alongSpeed > -0.5f * MathF.Abs(o.Speed);
            if (!blocking) continue; // oncoming
            float g = ahead - (self.Length + o.Length) * 0.5f;
            if (g < gap)
            {
                gap = g;
                leaderSpeed = MathF.Max(0, alongSpeed);
                found = true;
            }
        }
        if (!found) gap = 0;
        return found;
    }
}
