using Engine;

namespace Platform.Vehicles;

/// <summary>
/// Drives the <see cref="ArcadeCar"/> on its object from the player's devices and the on-screen
/// controls of the current mobile input mode. Disable it (or the object) to take the wheel away:
/// the car then rolls out with no pedal pressed.
/// </summary>
public sealed class PlayerCarInput : Component
{
    private ArcadeCar? _car;

    /// <summary>The controls read in the last frame.</summary>
    public CarControls Last { get; private set; }

    protected override void Awake() => _car = GetComponent<ArcadeCar>();

    protected override void Update()
    {
        if (_car == null) return;
        VehicleInput.Tilt.Update(Time.UnscaledDeltaTime);
        Last = DriverInput.Read(VehicleInput.MobileMode, VehicleInput.OnScreen, VehicleInput.Tilt.Value);
        _car.Controls = Last;
    }

    protected override void OnDisable()
    {
        if (_car.IsAlive()) _car!.Controls = CarControls.None;
    }
}
