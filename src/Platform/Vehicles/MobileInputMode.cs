namespace Platform.Vehicles;

/// <summary>How the on-screen driving controls steer. The numbers are the stored "Controller" values.</summary>
public enum MobileInputMode
{
    /// <summary>Left and right arrow buttons, gas and brake buttons.</summary>
    TouchButtons = 0,
    /// <summary>An on-screen wheel turned by dragging, gas and brake buttons.</summary>
    SteeringWheel = 1,
    /// <summary>Tilting the device steers (on a desktop: Q / E or the right stick), gas and brake buttons.</summary>
    Tilt = 2,
}
