using Engine;

namespace Platform.Vehicles;

/// <summary>
/// The driving input shared by the whole game: the mobile input mode (which on-screen control
/// steers), the state of the on-screen controls, and the tilt sensor. Keyboard and gamepad steer
/// in every mode.
/// </summary>
public static class VehicleInput
{
    private static MobileInputMode _mode = MobileInputMode.TouchButtons;

    static VehicleInput()
    {
        EngineRuntime.RegisterStaticReset(() =>
        {
            _mode = MobileInputMode.TouchButtons;
            OnScreen.Release();
            Tilt.Reset();
            ModeChanged = null;
        });
    }

    /// <summary>The global mobile input mode. Unknown values are refused with a warning.</summary>
    public static MobileInputMode MobileMode
    {
        get => _mode;
        set
        {
            if (!Enum.IsDefined(value))
            {
                Log.Warning($"Mobile input mode {(int)value} does not exist; staying with {_mode}");
                return;
            }
            if (_mode == value) return;
            _mode = value;
            // Buttons held for the old controls would otherwise stay pressed.
            OnScreen.Release();
            ModeChanged?.Invoke(value);
        }
    }

    public static OnScreenControls OnScreen { get; } = new();
    public static TiltSensor Tilt { get; } = new();
    public static event Action<MobileInputMode>? ModeChanged;
}
