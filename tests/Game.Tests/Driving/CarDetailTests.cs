using System.Numerics;
using Content.City;
using Engine;
using Platform.Vehicles;

namespace Game.Tests.Driving;

public sealed class CarDetailTests
{
    private static (ArcadeCar Car, CarDetail Detail, Transform Wheel) DrivingTrafficCar(DrivingWorld w, Vector3 at, bool wheelsBeforeDetail = false)
    {
        ArcadeCar car;
        if (!wheelsBeforeDetail) car = CarModels.Build("Traffic Car", CarModels.TrafficStyle(1), CarModels.TrafficSettings).GetComponent<ArcadeCar>()!;
        else
        {
            // The same parts put together the other way round: the wheels' pictures update before the detail switches.
            var model = new SceneObject("Model");
            var near = new List<MeshRenderer> { model.AddComponent<MeshRenderer>() };
            foreach (var name in CarAssembly.WheelNames) near.Add(new SceneObject(name, model.Transform).AddComponent<MeshRenderer>());
            var far = new SceneObject("Far", model.Transform).AddComponent<MeshRenderer>();
            car = CarAssembly.Assemble(model, CarModels.TrafficSettings, "Traffic Car");
            model.AddComponent<CarDetail>(d => { d.Near = near.ToArray(); d.Far = far; });
        }
        car.PlaceAt(at, Quaternion.Identity);
        var m = car.Transform.Find("Model")!;
        return (car, m.SceneObject.GetComponent<CarDetail>()!, m.Find(CarAssembly.WheelNames[0])!);
    }

    private static Quaternion ExpectedWheelTurn(CarWheel w) => Quaternion.Normalize(
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * MathF.PI / 180f) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle * MathF.PI / 180f));

    private static void AssertClose(Quaternion expected, Quaternion actual, string what) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"{what}: wheel turned {actual}, the car's wheel says {expected}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_far_cars_hidden_wheels_rest_and_stand_right_in_the_frame_it_comes_near(bool wheelsBeforeDetail)
    {
        using var w = new DrivingWorld();
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        var (car, detail, wheel) = DrivingTrafficCar(w, new Vector3(0, 0.05f, 150), wheelsBeforeDetail);
        void Drive() => car.Controls = new CarControls(0.4f, 0.8f, 0);

        w.Drive(1, Drive);
        Assert.False(detail.IsNear);
        var rested = wheel.LocalRotation;
        w.Drive(1, Drive);
        Assert.Equal(rested, wheel.LocalRotation);
        Assert.True(car.Speed > 3f && car.Wheels[0].SteerAngle != 0, "the car drives and steers meanwhile");

        // The camera comes to the car: the near model shows in this very frame, with its wheels where the car has them.
        camera.Transform.Position = car.Transform.Position + new Vector3(0, 3, -8);
        w.Drive(1f / 60, Drive);
        Assert.True(detail.IsNear);
        AssertClose(ExpectedWheelTurn(car.Wheels[0]), wheel.LocalRotation, "first near frame");

        // Near, they follow the car every frame.
        w.Drive(0.5f, () => { Drive(); camera.Transform.Position = car.Transform.Position + new Vector3(0, 3, -8); });
        Assert.True(detail.IsNear);
        AssertClose(ExpectedWheelTurn(car.Wheels[0]), wheel.LocalRotation, "later near frame");
    }

    [Fact]
    public void Without_a_camera_the_wheels_keep_turning()
    {
        using var w = new DrivingWorld();
        var (car, detail, wheel) = DrivingTrafficCar(w, new Vector3(0, 0.05f, 150));
        w.Drive(1, () => car.Controls = new CarControls(0.4f, 0.8f, 0));
        Assert.True(detail.IsNear);
        AssertClose(ExpectedWheelTurn(car.Wheels[0]), wheel.LocalRotation, "no camera");
    }

    // The picture at (10, 0, 0) under a parent turned a quarter about Y and scaled twice sits at
    // (0, 0, -20): the camera's distance to it decides, not the parent's, nor a pose that misses the
    // turn (63 m off) or the scale (50 m).
    [Theory]
    [InlineData(-60f, true)]
    [InlineData(-70f, false)]
    public void The_switch_goes_by_where_the_picture_is_under_a_moved_parent(float cameraZ, bool near)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Car");
        parent.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        parent.Transform.LocalScale = new Vector3(2);
        var model = new SceneObject("Model", parent.Transform);
        model.Transform.LocalPosition = new Vector3(10, 0, 0);
        var body = model.AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Box(1));
        var far = new SceneObject("Far", model.Transform).AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Box(1));
        var detail = model.AddComponent<CarDetail>(d => { d.Near = new[] { body }; d.Far = far; });
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, cameraZ);

        host.Step(2);
        Assert.Equal(near, detail.IsNear);
        Assert.Equal(near, body.Enabled);
        Assert.Equal(!near, far.Enabled);

        // The parent moves, the picture with it: 60 m on, the nearer camera sees the far mesh too.
        parent.Transform.Position = new Vector3(0, 0, 60);
        host.Step(1);
        Assert.False(detail.IsNear);
    }
}
