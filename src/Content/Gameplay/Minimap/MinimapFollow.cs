using System.Numerics;
using Engine;

namespace Content.Gameplay.Minimap;

/// <summary>
/// Keeps the minimap camera high above its parent (the player's car), looking straight down with
/// the car's heading at the top of the map, whatever the car's pitch and roll.
/// </summary>
public sealed class MinimapFollow : Component
{
    public float height = 150f;

    protected override void LateUpdate()
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        var forward = parent.Forward;
        forward.Y = 0;
        if (forward.LengthSquared() < 1e-6f) forward = Vector3.UnitZ;
        forward = Vector3.Normalize(forward);
        var position = parent.Position + new Vector3(0, height, 0);
        Transform.SetPositionAndRotation(position, EulerMath.LookRotation(-Vector3.UnitY, forward));
    }
}
