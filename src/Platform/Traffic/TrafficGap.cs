using System.Numerics;
using System.Runtime.Intrinsics;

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
    /// <summary>How many bodies <see cref="FindLeader(in TrafficBody, ReadOnlySpan{TrafficBody}, ReadOnlySpan{float}, ReadOnlySpan{float}, int, out float, out float, float, float)"/> tests at a time: its position lists are padded to a whole number of these.</summary>
    public const int Batch = 8;

    public static bool FindLeader(in TrafficBody self, ReadOnlySpan<TrafficBody> others, int selfIndex,
        out float gap, out float leaderSpeed, float range = 60f, float corridorHalfWidth = 2.2f)
    {
        gap = float.MaxValue;
        leaderSpeed = 0;
        if (!Heading(self, out float hx, out float hz)) return false;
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
            found |= Closer(self, o, ahead, hx, hz, ref gap, ref leaderSpeed);
        }
        if (!found) gap = 0;
        return found;
    }

    /// <summary>
    /// The same answer as <see cref="FindLeader(in TrafficBody, ReadOnlySpan{TrafficBody}, int, out float, out float, float, float)"/>
    /// to the bit, for bodies whose ground positions are also listed in <paramref name="xs"/> and
    /// <paramref name="zs"/> (padded to a whole number of <see cref="Batch"/>): the corridor test
    /// runs on a batch of bodies at once, without a branch a body, and only those in it are looked at further.
    /// </summary>
    public static bool FindLeader(in TrafficBody self, ReadOnlySpan<TrafficBody> others, ReadOnlySpan<float> xs, ReadOnlySpan<float> zs,
        int selfIndex, out float gap, out float leaderSpeed, float range = 60f, float corridorHalfWidth = 2.2f)
    {
        int padded = (others.Length + Batch - 1) / Batch * Batch;
        if (!Vector256.IsHardwareAccelerated || xs.Length < padded || zs.Length < padded)
            return FindLeader(self, others, selfIndex, out gap, out leaderSpeed, range, corridorHalfWidth);
        gap = float.MaxValue;
        leaderSpeed = 0;
        if (!Heading(self, out float hx, out float hz)) return false;
        float sx = self.Position.X, sz = self.Position.Z;
        var vsx = Vector256.Create(sx);
        var vsz = Vector256.Create(sz);
        var vhx = Vector256.Create(hx);
        var vhz = Vector256.Create(hz);
        var vRange = Vector256.Create(range);
        var vHalf = Vector256.Create(corridorHalfWidth);
        bool found = false;
        for (int b = 0; b < others.Length; b += Batch)
        {
            // The scalar test's sums lane by lane (a multiply and an add each, never fused), and
            // its rejections as they are, so that a NaN is let through just as there.
            var dx = Vector256.Create(xs.Slice(b, Batch)) - vsx;
            var dz = Vector256.Create(zs.Slice(b, Batch)) - vsz;
            var ahead = dx * vhx + dz * vhz;
            var side = Vector256.Abs(dx * vhz - dz * vhx);
            var rejected = Vector256.LessThanOrEqual(ahead, Vector256<float>.Zero) | Vector256.GreaterThan(ahead, vRange) | Vector256.GreaterThan(side, vHalf);
            uint inside = ~rejected.ExtractMostSignificantBits() & (others.Length - b >= Batch ? 0xFFu : (1u << (others.Length - b)) - 1);
            if ((uint)(selfIndex - b) < Batch) inside &= ~(1u << (selfIndex - b));
            while (inside != 0)
            {
                int i = b + BitOperations.TrailingZeroCount(inside);
                inside &= inside - 1;
                ref readonly var o = ref others[i];
                float ox = o.Position.X - sx, oz = o.Position.Z - sz;
                found |= Closer(self, o, ox * hx + oz * hz, hx, hz, ref gap, ref leaderSpeed);
            }
        }
        if (!found) gap = 0;
        return found;
    }

    private static bool Heading(in TrafficBody self, out float hx, out float hz)
    {
        hx = self.Heading.X;
        hz = self.Heading.Z;
        float len = MathF.Sqrt(hx * hx + hz * hz);
        if (len < 1e-4f) return false;
        hx /= len;
        hz /= len;
        return true;
    }

    /// <summary>Takes a body in the corridor as the leader when it blocks the way and is nearer than the one so far.</summary>
    private static bool Closer(in TrafficBody self, in TrafficBody o, float ahead, float hx, float hz, ref float gap, ref float leaderSpeed)
    {
        float alongSpeed = o.Speed * (o.Heading.X * hx + o.Heading.Z * hz);
        bool blocking = o.Speed < 1f || alongSpeed > -0.5f * MathF.Abs(o.Speed);
        if (!blocking) return false; // oncoming
        float g = ahead - (self.Length + o.Length) * 0.5f;
        if (!(g < gap)) return false;
        gap = g;
        leaderSpeed = MathF.Max(0, alongSpeed);
        return true;
    }
}
