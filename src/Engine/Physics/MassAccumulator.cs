using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Sums the mass properties of a body's solid shapes (unit density) in the body's frame, so the
/// body gets the chosen mass with the shapes' proportions of inertia about its centre of mass.
/// </summary>
internal struct MassAccumulator
{
    private float _mass;
    private Vector3 _moment;
    // Inertia about the body frame's origin (row-major 3x3 in the upper-left of a 4x4).
    private Matrix4x4 _inertia;

    public void Add(RigidBodyShape primitive, Vector3 position, Quaternion rotation)
    {
        primitive.CalculateMassInertia(out JSymmetricMatrix local, out JVector com, out float m);
        if (!(m > 0f) || !float.IsFinite(m)) return;
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        Vector3 centre = position + Vector3.Transform((Vector3)com, rotation);
        // For row vectors, v * r rotates; the column form R I R^T is r^T I r here.
        var turned = Matrix4x4.Transpose(r) * ToMatrix(local) * r;
        _inertia += turned + Shift(centre, m);
        _mass += m;
        _moment += centre * m;
    }

    public readonly Vector3 Centre => _mass > 0f ? _moment / _mass : Vector3.Zero;

    /// <summary>Inertia about <paramref name="centre"/>, scaled to <paramref name="mass"/>.</summary>
    public readonly JSymmetricMatrix InertiaAbout(Vector3 centre, float mass)
    {
        if (!(_mass > 0f))
        {
            // No solid shape: a unit sphere's inertia keeps the body usable.
            return new JSymmetricMatrix(0.4f * mass, 0f, 0f, 0.4f * mass, 0f, 0.4f * mass);
        }
        // Parallel axis: move from the origin to the shapes' centre, then to the chosen centre.
        var atCentroid = _inertia - Shift(Centre, _mass);
        var about = atCentroid + Shift(centre - Centre, _mass);
        float k = mass / _mass;
        return new JSymmetricMatrix(about.M11 * k, about.M12 * k, about.M13 * k, about.M22 * k, about.M23 * k, about.M33 * k);
    }

    /// <summary>m (|d|² E − d dᵀ): the inertia a point mass adds at offset d.</summary>
    private static Matrix4x4 Shift(Vector3 d, float m)
    {
        float dd = d.LengthSquared();
        return new Matrix4x4(
            m * (dd - d.X * d.X), -m * d.X * d.Y, -m * d.X * d.Z, 0f,
            -m * d.Y * d.X, m * (dd - d.Y * d.Y), -m * d.Y * d.Z, 0f,
            -m * d.Z * d.X, -m * d.Z * d.Y, m * (dd - d.Z * d.Z), 0f,
            0f, 0f, 0f, 0f);
    }

    private static Matrix4x4 ToMatrix(JSymmetricMatrix s) => new(
        s.M11, s.M12, s.M13, 0f,
        s.M12, s.M22, s.M23, 0f,
        s.M13, s.M23, s.M33, 0f,
        0f, 0f, 0f, 0f);
}
