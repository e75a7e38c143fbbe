using System.Numerics;

namespace Platform.CameraRig;

/// <summary>Frame-rate independent smoothing used by the camera rigs.</summary>
public static class Damping
{
    /// <summary>Share of the remaining gap to close this frame, for a lag of <paramref name="seconds"/> (0: snap).</summary>
    public static float Factor(float seconds, float deltaTime)
    {
        if (!(seconds > 1e-4f)) return 1f;
        if (!(deltaTime > 0)) return 0f;
        return 1f - MathF.Exp(-deltaTime / seconds);
    }

    public static Vector3 Towards(Vector3 current, Vector3 target, float seconds, float deltaTime) =>
        Vector3.Lerp(current, target, Factor(seconds, deltaTime));

    public static float Towards(float current, float target, float seconds, float deltaTime) =>
        current + (target - current) * Factor(seconds, deltaTime);

    public static Quaternion Towards(Quaternion current, Quaternion target, float seconds, float deltaTime) =>
        Quaternion.Normalize(Quaternion.Slerp(current, target, Factor(seconds, deltaTime)));

    /// <summary>An angle in degrees eased towards another the short way round.</summary>
    public static float AngleTowards(float current, float target, float seconds, float deltaTime)
    {
        float delta = DeltaAngle(current, target);
        return current + delta * Factor(seconds, deltaTime);
    }

    /// <summary>The signed difference target − current in degrees, in −180..180.</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = (target - current) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
