/*
 * Checks floats and vectors and leaves the reaction to the caller: overloads given a name log a
 * warning with the value and return false, the plain ones answer silently. The AtLeastTiny pair
 * refuses nothing and raises small values instead.
 */
using System.Numerics;

namespace Engine;

/// <summary>Checks on values handed to the physics components: bad ones are logged and refused.</summary>
internal static class PhysicsValues
{
    public const float Tiny = 1e-4f;

    public static bool Finite(float v) => float.IsFinite(v);
    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    public static bool Finite(Vector3 v, string what)
    {
        if (Finite(v)) return true;
        Log.Warning($"{what} {v} refused: not a finite vector");
        return false;
    }

    public static bool Finite(Vector2 v, string what)
    {
        if (Finite(v)) return true;
        Log.Warning($"{what} {v} refused: not a finite vector");
        return false;
    }

    public static bool Finite(float v, string what)
    {
        if (float.IsFinite(v)) return true;
        Log.Warning($"{what} {v} refused: not a finite number");
        return false;
    }

    public static bool NonNegative(float v, string what)
    {
        // NaN already fails the comparison; the finite test is what stops positive infinity.
        if (float.IsFinite(v) && v >= 0f) return true;
        Log.Warning($"{what} {v} refused: it must be a finite number, 0 or more");
        return false;
    }

    public static bool Positive(float v, string what)
    {
        // Zero is refused, but 0.00001 passes although it is below Tiny.
        if (float.IsFinite(v) && v > 0f) return true;
        Log.Warning($"{what} {v} refused: it must be a finite number above 0");
        return false;
    }

    /// <summary>
    /// Both 0 and -2 give 0.0001; NaN and positive infinity come through unchanged.
    /// </summary>
    public static float AtLeastTiny(float v) => MathF.Max(v, Tiny);
    /// <summary>
    /// Works per component: (2, 0, -1) becomes (2, 0.0001, 0.0001).
    /// </summary>
    public static Vector3 AtLeastTiny(Vector3 v) => Vector3.Max(v, new Vector3(Tiny));
}
