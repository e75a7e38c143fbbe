using System.Numerics;

namespace Content.City;

/// <summary>The pose of a straight piece between two points: its middle, length, and a rotation whose forward runs along it (yaw and pitch, no roll).</summary>
internal static class SegmentFrame
{
    /// <summary>False for a piece too short to have a direction.</summary>
    public static bool Between(Vector3 a, Vector3 b, out Vector3 mid, out float length, out Quaternion rotation, out Vector3 up, out Vector3 right)
    {
        var d = b - a;
        length = d.Length();
        mid = (a + b) * 0.5f;
        if (length < 0.05f)
        {
            rotation = Quaternion.Identity;
            up = Vector3.UnitY;
            right = Vector3.UnitX;
            return false;
        }
        float yaw = MathF.Atan2(d.X, d.Z);
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float pitch = MathF.Atan2(d.Y, flat);
        // Turning +Z up towards +Y is a negative turn about X.
        rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch);
        up = Vector3.Transform(Vector3.UnitY, rotation);
        right = Vector3.Transform(Vector3.UnitX, rotation);
        return true;
    }
}
