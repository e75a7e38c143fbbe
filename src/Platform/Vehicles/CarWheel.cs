using System.Numerics;

namespace Platform.Vehicles;

/// <summary>One wheel of an <see cref="ArcadeCar"/>: where it hangs, and what its spring and tyre did in the last step.</summary>
public sealed class CarWheel
{
    internal CarWheel(Vector3 mount, bool front, bool left)
    {
        LocalMount = mount;
        IsFront = front;
        IsLeft = left;
    }

    /// <summary>Top of the spring in the car's own axes.</summary>
    public Vector3 LocalMount { get; }
    public bool IsFront { get; }
    public bool IsLeft { get; }
    public bool IsGrounded { get; internal set; }
    /// <summary>How far the spring is pushed in, 0 (hanging free) .. travel.</summary>
    public float Compression { get; internal set; }
    /// <summary>Steering angle of this wheel in degrees (0 for rear wheels).</summary>
    public float SteerAngle { get; internal set; }
    /// <summary>Rolling angle in degrees, for the wheel's picture.</summary>
    public float SpinAngle { get; internal set; }
    /// <summary>Sideways sliding speed of the tyre (m/s): skids and smoke read it.</summary>
    public float SlipSpeed { get; internal set; }
    /// <summary>Load on the tyre in newtons.</summary>
    public float Load { get; internal set; }
    public Vector3 ContactPoint { get; internal set; }
    public Vector3 ContactNormal { get; internal set; } = Vector3.UnitY;
}
