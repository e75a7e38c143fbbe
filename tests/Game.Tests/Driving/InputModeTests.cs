/*
 * Checks that the static VehicleInput.MobileMode decides which on-screen control reaches
 * PlayerCarInput.Last.Steer, while keyboard and pedals go on working. xUnit makes a new instance
 * for each test case, so the constructor gives each one its own world, car and HUD, and Dispose
 * ends that world. The helpers press a control through the simulated pointer or keyboard, let
 * frames pass, read the steer while the control is still held, then release it and step again so
 * that the next reading starts from rest.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Platform.Vehicles;

namespace Game.Tests.Driving;

/// <summary>
/// The global mobile input mode decides which on-screen control steers the player's car; the
/// keyboard steers in every mode. Driven through the real on-screen controls and pointer.
/// </summary>
public sealed class InputModeTests : IDisposable
{
    private readonly DrivingWorld _w = new();
    private readonly PlayerCarInput _input;
    private readonly DriveControlsHud _hud;

    public InputModeTests()
    {
        // Pointer positions are worked out from screen rects, so the screen size is set before the
        // canvas is built.
        _w.Host.Runtime.ScreenInfo.Width = 1920;
        _w.Host.Runtime.ScreenInfo.Height = 1080;
        var car = _w.AddCar(new Vector3(0, 0.05f, 0));
        _input = car.SceneObject.AddComponent<PlayerCarInput>();
        var canvas = UiBuilder.Canvas("HUD");
        canvas.KeyboardNavigation = false;
        _hud = DriveControlsHud.Create(canvas.Transform);
        _w.Host.Step();
    }

    public void Dispose() => _w.Dispose();

    private Vector2 CentreOf(string path) => RectTransform.Of(_hud.Transform.Find(path)!.SceneObject).GetScreenRect().Center;

    private float SteerWhilePressing(string path)
    {
        var at = CentreOf(path);
        _w.Input.PointerDown(at);
        _w.Host.Step(2);
        float steer = _input.Last.Steer;
        _w.Input.PointerUp();
        _w.Host.Step(2);
        return steer;
    }

    private float SteerWhileTurningWheel()
    {
        var rect = RectTransform.Of(_hud.Transform.Find("Steering Wheel")!.SceneObject).GetScreenRect();
        var centre = rect.Center;
        // 0.4 of the width is 80% of the radius, so the grab lands inside the control's edge
        // rather than on it.
        float r = rect.Width * 0.4f;
        // Grab the rim at the top and drag a quarter turn clockwise, to the right side.
        _w.Input.PointerDown(centre + new Vector2(0, -r));
        _w.Host.Step();
        // Six moves of 15 degrees with a frame after each, so the wheel sees a gradual turn.
        // Screen Y grows downwards: the start is (0, -r) at the top and i = 6 gives (r, 0), right
        // of the centre.
        for (int i = 1; i <= 6; i++)
        {
            float a = i / 6f * MathF.PI / 2;
            _w.Input.PointerPosition = centre + new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r);
            _w.Host.Step();
        }
        float steer = _input.Last.Steer;
        _w.Input.PointerUp();
        _w.Host.Step(30);
        return steer;
    }

    private float SteerWhileHolding(Key key, float seconds = 1f)
    {
        _w.Input.PressKey(key);
        // Counts 60 frames to the second: the default holds for 60 frames, 0.1 s for 6.
        _w.Host.Step((int)(seconds * 60));
        float steer = _input.Last.Steer;
        _w.Input.ReleaseKey(key);
        _w.Host.Step(60);
        return steer;
    }

    [Theory]
    [InlineData(MobileInputMode.TouchButtons)]
    [InlineData(MobileInputMode.SteeringWheel)]
    [InlineData(MobileInputMode.Tilt)]
    public void Only_the_control_of_the_current_mode_steers(MobileInputMode mode)
    {
        VehicleInput.MobileMode = mode;
        _w.Host.Step(2);

        float arrows = SteerWhilePressing("Arrows/Left");
        float wheel = SteerWhileTurningWheel();
        float tilt = SteerWhileHolding(Key.Q);

        // A button gives full lock at once, so its value is compared exactly; the wheel and tilt
        // only have to pass a threshold.
        Assert.Equal(mode == MobileInputMode.TouchButtons ? -1f : 0f, arrows);
        if (mode == MobileInputMode.SteeringWheel) Assert.True(wheel > 0.5f, $"wheel steer {wheel:0.00}");
        else Assert.Equal(0f, wheel);
        if (mode == MobileInputMode.Tilt) Assert.True(tilt < -0.9f, $"tilt steer {tilt:0.00}");
        else Assert.Equal(0f, tilt);

        // Keyboard and pedals work whatever the mode.
        Assert.Equal(1f, SteerWhileHolding(Key.D, 0.1f));
        var gas = CentreOf("Pedals/Gas");
        _w.Input.PointerDown(gas);
        _w.Host.Step(2);
        Assert.Equal(1f, _input.Last.Gas);
        _w.Input.PointerUp();
        _w.Host.Step(2);
        Assert.Equal(0f, _input.Last.Gas);
    }

    [Fact]
    public void Switching_mode_shows_the_matching_control_and_releases_held_buttons()
    {
        VehicleInput.MobileMode = MobileInputMode.TouchButtons;
        _w.Host.Step();
        _w.Input.PointerDown(CentreOf("Arrows/Right"));
        _w.Host.Step(2);
        Assert.Equal(1f, _input.Last.Steer);

        VehicleInput.MobileMode = MobileInputMode.SteeringWheel;
        // The pointer is still down on the arrow here, so the steer can only fall to 0 because the
        // mode changed.
        _w.Host.Step(2);
        Assert.False(_hud.Arrows!.ActiveSelf);
        Assert.True(_hud.Wheel!.ActiveSelf);
        Assert.Equal(0f, _input.Last.Steer);
        _w.Input.PointerUp();

        // 7 names no mode: the setter must keep the wheel mode and log a message.
        VehicleInput.MobileMode = (MobileInputMode)7;
        Assert.Equal(MobileInputMode.SteeringWheel, VehicleInput.MobileMode);
        Assert.True(_w.Host.LogCapture!.Contains("does not exist"));
    }
}
