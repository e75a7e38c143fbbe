using Platform.Vehicles;

namespace Content.Vehicles;

/// <summary>One vehicle of the garage: name, price in score points, handling and look.</summary>
public sealed record VehicleEntry(string Name, string Role, int Price, VehicleSpec Spec, VehicleLook Look)
{
    /// <summary>How far behind the car the chase camera sits, metres (longer cars need more room).</summary>
    public float CameraDistance => Spec.BodySizeM.Z * 1.2f + 1.5f;

    /// <summary>How high above the car the chase camera sits, metres.</summary>
    public float CameraHeight => Spec.BodySizeM.Y + 1.1f;

    /// <summary>The three garage bars, from the same numbers the car drives with.</summary>
    public VehicleRatings Ratings => VehicleRatings.From(Spec);
}
