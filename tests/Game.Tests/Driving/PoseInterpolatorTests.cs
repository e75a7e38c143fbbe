/*
 * Checks that PoseInterpolator smooths the picture of a car whose body moves only in physics
 * steps, and that it respects the offset the picture was given. The first test samples body and
 * picture once per rendered frame while the car coasts and compares how evenly they advance. The
 * second leaves a body standing and checks that the local pose of its picture does not drift.
 */
using System.Numerics;
using Content.City;
using Engine;
using Platform.Vehicles;

namespace Game.Tests.Driving;

public sealed class PoseInterpolatorTests
{
    [Fact]
    public void The_car_picture_moves_evenly_at_60_frames_a_second_while_physics_steps_at_50()
    {
        using var w = new DrivingWorld();
        var root = CarModels.Build("Car", new CarStyle(Color.White));
        var car = root.GetComponent<ArcadeCar>()!;
        car.PlaceAt(new Vector3(0, 0.05f, 0), Quaternion.Identity);
        var model = root.Transform.Find("Model")!;
        w.Drive(6, () => car.Controls = new CarControls(0, 1, 0));
        // Rolling on without pedals: nearly steady speed.
        car.Controls = CarControls.None;
        var bodySteps = new List<float>();
        var pictureSteps = new List<float>();
        float lastBody = root.Transform.Position.Z, lastPicture = model.Position.Z;
        for (int i = 0; i < 60; i++)
        {
            // One rendered frame. 60 frames hold 50 physics steps, so about ten of them leave the
            // body where it was.
            w.Host.Step();
            bodySteps.Add(root.Transform.Position.Z - lastBody);
            pictureSteps.Add(model.Position.Z - lastPicture);
            lastBody = root.Transform.Position.Z;
            lastPicture = model.Position.Z;
        }
        float expected = bodySteps.Sum() / bodySteps.Count;
        // The body jumps by whole physics steps, standing still one frame in six.
        Assert.Contains(bodySteps, s => MathF.Abs(s) < 1e-4f);
        // A physics step covers 1/50 s of travel and the mean frame 1/60 s, a ratio of 1.2. At 12
        // m/s that is 0.24 m against 0.2 m, so the body breaks the 15% band that the picture must
        // keep to.
        Assert.True(bodySteps.Max() > expected * 1.15f);
        // The picture moves almost the same distance every frame and stays close to the body.
        foreach (var s in pictureSteps) Assert.InRange(s, expected * 0.85f, expected * 1.15f);
        // The car drives towards +Z, so the difference is the picture's lag: never ahead of the
        // body, and at most one physics step of travel plus 5 cm behind.
        Assert.InRange(root.Transform.Position.Z - model.Position.Z, 0, car.Speed * Time.FixedDeltaTime + 0.05f);
    }

    public static TheoryData<Vector3, float> VisualOffsets => new()
    {
        { Vector3.Zero, 0 },
        { new Vector3(0, 0.4f, -0.2f), 0 },
        { Vector3.Zero, 0.5f },
        { new Vector3(0.3f, 0.1f, 0), -1.2f },
    };

    [Theory]
    [MemberData(nameof(VisualOffsets))]
    public void A_picture_set_off_from_its_body_keeps_that_offset_while_the_body_stands(Vector3 offset, float yaw)
    {
        using var w = new DrivingWorld();
        var body = new SceneObject("Body");
        // The body is moved and turned away from the origin, so mixing up local and world space
        // would show in the result.
        body.Transform.SetPositionAndRotation(new Vector3(3, 1, -2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f));
        var visual = new SceneObject("Picture", body.Transform).Transform;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        visual.LocalPosition = offset;
        visual.LocalRotation = turn;
        body.AddComponent<PoseInterpolator>(p => p.Visual = visual);

        w.Drive(0.5f);
        Assert.True(Vector3.Distance(offset, visual.LocalPosition) < 1e-5f, $"picture at {visual.LocalPosition}, set at {offset}");
        // q and -q are the same turn, so the absolute dot product is compared: 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, visual.LocalRotation)) > 0.99999f, $"picture turned {visual.LocalRotation}, set at {turn}");
    }
}
