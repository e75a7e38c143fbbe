namespace Platform.Vehicles;

/// <summary>
/// What a driver does with a car this moment. <see cref="Steer"/> -1 (full left) .. 1 (full
/// right); <see cref="Gas"/> and <see cref="Brake"/> are pedals 0..1. The brake pedal reverses
/// once the car has (nearly) stopped, as on most arcade cars.
/// </summary>
public readonly record struct CarControls(float Steer, float Gas, float Brake, bool Handbrake = false)
{
    public static CarControls None => default;

    /// <summary>The same controls with every value in its range (NaN counts as released).</summary>
    public CarControls Clamped() => new(
        float.IsFinite(Steer) ? Math.Clamp(Steer, -1f, 1f) : 0f,
        float.IsFinite(Gas) ? Math.Clamp(Gas, 0f, 1f) : 0f,
        float.IsFinite(Brake) ? Math.Clamp(Brake, 0f, 1f) : 0f,
        Handbrake);
}
