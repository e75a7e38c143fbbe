using System.Numerics;
using Engine;

namespace Content.Gameplay.Geometry;

/// <summary>Small helpers for the objects the stage is made of: drawn meshes and static colliders.</summary>
public static class StageObjects
{
    public static SceneObject Renderer(Transform parent, string name, Mesh mesh, Material material, int layer = 0)
    {
        var obj = new SceneObject(name, parent) { Layer = layer };
        obj.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
        return obj;
    }

    /// <summary>A static box at a pose (a rotated collider needs its own object).</summary>
    public static BoxCollider Box(Transform parent, string name, Vector3 center, Vector3 size, Quaternion rotation, bool trigger = false, string? tag = null)
    {
        var obj = new SceneObject(name, parent);
        if (tag != null) obj.Tag = tag;
        obj.Transform.SetPositionAndRotation(center, rotation);
        return obj.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = trigger; });
    }

    /// <summary>An axis-aligned static box added to a shared collider object.</summary>
    public static BoxCollider AlignedBox(SceneObject holder, Vector3 center, Vector3 size) =>
        holder.AddComponent<BoxCollider>(b => { b.Center = center; b.Size = size; });

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>The rotation that points +Z along <paramref name="direction"/> (any slope) with +Y as near up as it can.</summary>
    public static Quaternion Along(Vector3 direction) => EulerMath.LookRotation(direction, Vector3.UnitY);
}
