using System.Numerics;

namespace Platform.Vehicles;

/// <summary>Sums of the car's step written out, each the same to the bit as the library call it stands for.</summary>
internal static class ArcadeCarMaths
{
    /// <summary>
    /// <see cref="Vector3.Dot"/> to the bit, the sum its instruction makes: the x and y products
    /// added, then the z product plus the zero of the unused fourth lane (a negative zero becomes
    /// positive there), then the two. In the wheel loop the instruction's long wait held every wheel up.
    /// </summary>
    public static float Dot(Vector3 a, Vector3 b) => (a.X * b.X + a.Y * b.Y) + (a.Z * b.Z + 0f);
}
