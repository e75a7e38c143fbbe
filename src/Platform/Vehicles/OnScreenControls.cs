namespace Platform.Vehicles;

/// <summary>
/// What the on-screen driving controls are doing now: held buttons, the wheel's turn and the
/// tilt. The controls write it; <see cref="PlayerCarInput"/> reads the parts that the current
/// <see cref="VehicleInput.MobileMode"/> uses.
/// </summary>
public sealed class OnScreenControls
{
    public bool Left { get; set; }
    public bool Right { get; set; }
    public bool Gas { get; set; }
    public bool Brake { get; set; }
    public bool Handbrake { get; set; }
    /// <summary>The steering wheel's turn, -1 (full left) .. 1.</summary>
    public float Wheel { get; set; }

    public void Release()
    {
        Left = Right = Gas = Brake = Handbrake = false;
        Wheel = 0;
    }
}
