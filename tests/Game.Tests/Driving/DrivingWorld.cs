using System.Numerics;
using Engine;
using Platform.Vehicles;

namespace Game.Tests.Driving;

/// <summary>A headless runtime with a large flat ground slab, for driving cars with the real physics.</summary>
internal sealed class DrivingWorld : IDisposable
{
    public DrivingWorld(float groundSize = 2000f)
    {
        Host = new HeadlessHost();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(groundSize, 1, groundSize));
    }

    public HeadlessHost Host { get; }
    public ScriptedInput Input => (ScriptedInput)Host.Runtime.InputSource;

    public ArcadeCar AddCar(Vector3 position, float yawDegrees = 0, ArcadeCarSettings? settings = null, string name = "Car")
    {
        var obj = new SceneObject(name);
        obj.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        return obj.AddComponent<ArcadeCar>(c => { if (settings != null) c.Settings = settings; });
    }

    /// <summary>Runs frames at 60 per second for <paramref name="seconds"/>, calling <paramref name="each"/> before every frame.</summary>
    public void Drive(float seconds, Action? each = null)
    {
        int frames = (int)MathF.Round(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            each?.Invoke();
            Host.Step();
        }
    }

    public void Dispose() => Host.Dispose();
}
