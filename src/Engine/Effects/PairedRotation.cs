using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Engine;

/// <summary>
/// Turns two vectors by one rotation at once, one in each half of a 256-bit register: a birth's
/// place and speed. Each half takes the very products and sums, in the same order, that
/// <see cref="Vector3.Transform(Vector3, Quaternion)"/> takes on this machine (the vector, with a
/// w of 1, multiplied by the conjugate and then by the rotation), so the results are the same
/// to the bit at half the instructions. Only where <see cref="IsSupported"/>; else use the library's.
/// </summary>
internal readonly struct PairedRotation
{
    // The conjugate in the orders the first product reads it, and the rotation's parts for the second.
    private readonly Vector256<float> _conjugate, _conjugateWzyx, _conjugateZwxy, _conjugateYxwz;
    private readonly Vector256<float> _x, _y, _z, _w;

    public static bool IsSupported => Avx.IsSupported && Fma.IsSupported;

    public PairedRotation(Quaternion rotation)
    {
        var conjugate = rotation.AsVector128() * Vector128.Create(-1f, -1f, -1f, 1f);
        var both = Vector256.Create(conjugate, conjugate);
        _conjugate = both;
        _conjugateWzyx = Avx.Permute(both, 0b00_01_10_11);
        _conjugateZwxy = Avx.Permute(both, 0b01_00_11_10);
        _conjugateYxwz = Avx.Permute(both, 0b10_11_00_01);
        _x = Vector256.Create(rotation.X);
        _y = Vector256.Create(rotation.Y);
        _z = Vector256.Create(rotation.Z);
        _w = Vector256.Create(rotation.W);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public (Vector3 First, Vector3 Second) Turn(Vector3 first, Vector3 second)
    {
        // The signs the quaternion product gives its four terms, lane by lane (constants in the code).
        var signsOfX = Vector256.Create(1f, -1f, 1f, -1f, 1f, -1f, 1f, -1f);
        var signsOfY = Vector256.Create(1f, 1f, -1f, -1f, 1f, 1f, -1f, -1f);
        var signsOfZ = Vector256.Create(-1f, 1f, 1f, -1f, -1f, 1f, 1f, -1f);
        var v = Vector256.Create(Vector128.Create(first.X, first.Y, first.Z, 1f), Vector128.Create(second.X, second.Y, second.Z, 1f));
        // The vector times the conjugate: its w, x, y and z parts' terms summed in that order.
        var p = Avx.Permute(v, 0b11_11_11_11) * _conjugate;
        p = Fma.MultiplyAdd(Avx.Permute(v, 0) * _conjugateWzyx, signsOfX, p);
        p = Fma.MultiplyAdd(Avx.Permute(v, 0b01_01_01_01) * _conjugateZwxy, signsOfY, p);
        p = Fma.MultiplyAdd(signsOfZ, Avx.Permute(v, 0b10_10_10_10) * _conjugateYxwz, p);
        // That times the rotation, the same way round.
        var r = _w * p;
        r = Fma.MultiplyAdd(_x * Avx.Permute(p, 0b00_01_10_11), signsOfX, r);
        r = Fma.MultiplyAdd(_y * Avx.Permute(p, 0b01_00_11_10), signsOfY, r);
        r = Fma.MultiplyAdd(signsOfZ, _z * Avx.Permute(p, 0b10_11_00_01), r);
        return (r.GetLower().AsVector3(), r.GetUpper().AsVector3());
    }
}
