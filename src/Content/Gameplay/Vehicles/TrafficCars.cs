using System.Numerics;
using Content.City;
using Engine;
using Platform.Traffic;
using Platform.Vehicles;

namespace Content.Gameplay.Vehicles;

/// <summary>
/// The traffic spawner's cars: the drive layer's car models, painted at random by a
/// <see cref="CarColor"/>, a little lighter than the drive layer's so a police car shoves them
/// aside, and pulling over to the kerb when a police car with its siren on comes up on them.
/// </summary>
public static class TrafficCars
{
    public const float YieldDistance = 45f;
    /// <summary>How far to the right of its lane a car pulls over.</summary>
    public const float PullOver = 2.3f;

    public static readonly ArcadeCarSettings Handling = CarModels.TrafficSettings with { Mass = 900f };

    public static SceneObject Create(int n)
    {
        var style = CarModels.TrafficStyle(n);
        // White paint under the texture, so the chosen paint shows as it is.
        var car = CarModels.Build($"Traffic Car {n}", style with { Body = Color.White, Roof = null }, Handling);
        var body = car.Transform.Find("Model")?.SceneObject.GetComponent<MeshRenderer>();
        car.AddComponent<CarColor>(c =>
        {
            c.carBody = body != null ? new MeshRenderer?[] { body } : Array.Empty<MeshRenderer?>();
            c.carTexture = PaintTextures.All;
        });
        var traffic = car.AddComponent<TrafficCar>();
        traffic.CommandFilter = YieldToSiren;
        return car;
    }

    /// <summary>The look <see cref="Create"/> gives car number n: its body's shape (the paint is picked at random).</summary>
    public static int Look(int n) => (int)CarModels.TrafficShapeOf(n);

    /// <summary>With the siren on and the police car close, the car moves to the kerb and slows right down.</summary>
    public static void YieldToSiren(TrafficCar car, ref DriveCommand cmd)
    {
        var run = GamePlay.instance;
        var police = run?.currentvehicle;
        if (police == null || run!.horn == null || !run.horn.IsPlaying) return;
        var d = car.SensedPosition - police.Transform.Position;
        d.Y = 0;
        if (d.LengthSquared() > YieldDistance * YieldDistance) return;
        var right = Platform.Roads.Polyline.RightOf(cmd.PathDirection);
        cmd = cmd with { TargetPoint = cmd.TargetPoint + right * PullOver, TargetSpeed = MathF.Min(cmd.TargetSpeed, 2f) };
    }
}
