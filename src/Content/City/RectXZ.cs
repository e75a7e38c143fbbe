using System.Numerics;

namespace Content.City;

/// <summary>An axis-aligned rectangle on the ground (X east, Z north), in metres.</summary>
public readonly record struct RectXZ(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public Vector3 Center => new((MinX + MaxX) * 0.5f, 0, (MinZ + MaxZ) * 0.5f);
    public bool IsEmpty => Width <= 0 || Depth <= 0;

    public RectXZ Inflate(float by) => new(MinX - by, MinZ - by, MaxX + by, MaxZ + by);

    public bool Contains(Vector3 p) => p.X >= MinX && p.X <= MaxX && p.Z >= MinZ && p.Z <= MaxZ;

    public bool Overlaps(RectXZ o) => MinX < o.MaxX && o.MinX < MaxX && MinZ < o.MaxZ && o.MinZ < MaxZ;

    /// <summary>The four corners at ground level, counter-clockwise seen from above, starting south-west.</summary>
    public Vector3[] Corners() => new[]
    {
        new Vector3(MinX, 0, MinZ), new Vector3(MaxX, 0, MinZ), new Vector3(MaxX, 0, MaxZ), new Vector3(MinX, 0, MaxZ),
    };

    /// <summary>Ground-plane distance from a point to the rectangle (0 inside).</summary>
    public float DistanceTo(Vector3 p)
    {
        float dx = MathF.Max(0, MathF.Max(MinX - p.X, p.X - MaxX));
        float dz = MathF.Max(0, MathF.Max(MinZ - p.Z, p.Z - MaxZ));
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
