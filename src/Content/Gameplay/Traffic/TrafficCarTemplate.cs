/*
 * Assembles a traffic car that is ready to be driven but has no route yet. Create derives the
 * model and the collider from one size entry, and TrafficSpawner then sets Follower and Motion,
 * without which TrafficCar.Drive does nothing.
 */
using System.Numerics;
using Content.Gameplay.Vehicles;
using Content.Vehicles;
using Engine;

namespace Content.Gameplay.Traffic;

/// <summary>Makes one traffic car: a civilian model in a random paint, a kinematic body and box, the "TrafficCar" tag.</summary>
public static class TrafficCarTemplate
{
    private static readonly (CarShape Shape, Vector3 Size)[] Kinds =
    {
        (CarShape.Sedan, new Vector3(1.85f, 1.45f, 4.6f)),
        (CarShape.Hatchback, new Vector3(1.75f, 1.5f, 3.9f)),
        (CarShape.Suv, new Vector3(1.95f, 1.75f, 4.8f)),
        (CarShape.Truck, new Vector3(2.2f, 2.4f, 6f)),
    };

    public static SceneObject Create(int id, Vector3 position, Vector3 heading)
    {
        // The id cycles through the table: 1 is a hatchback, 4 a sedan again. It must not be
        // negative, or the index would be too.
        var kind = Kinds[id % Kinds.Length];
        var root = new SceneObject($"Traffic Car {id}") { Tag = ChaseTags.TrafficCar };
        root.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z)));
        var model = CivilianCarModel.Build(root, kind.Size, Color.White, kind.Shape == CarShape.Truck ? 0.45f : 0.33f, kind.Shape);
        root.AddComponent<CarColor>(c =>
        {
            c.carBody = model.Paint;
            c.carTexture = PaintTextures.All;
        });
        root.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.Mass = 1300f; });
        root.AddComponent<BoxCollider>(b =>
        {
            // The box's underside is 0.3 above the ground and its top at the full height: a
            // sedan's spans 0.3 to 1.45, centred at 0.875.
            b.Size = new Vector3(kind.Size.X, kind.Size.Y - 0.3f, kind.Size.Z);
            b.Center = new Vector3(0, 0.3f + (kind.Size.Y - 0.3f) / 2, 0);
        });
        // Added after the Rigidbody, which TrafficCar looks up in Awake.
        root.AddComponent<TrafficCar>();
        return root;
    }
}
