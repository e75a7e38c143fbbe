namespace Content.Vehicles;

/// <summary>The silhouette family of a car model: decides the cabin's length, height and place.</summary>
public enum CarShape { Sedan, Hatchback, Suv, Truck, Muscle, Coupe, Hyper }
