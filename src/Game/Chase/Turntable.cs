using System.Numerics;
using Engine;

/// <summary>Turns its object about the world's up axis on real time (a display stand keeps turning whatever the game's time scale).</summary>
public sealed class Turntable : Component
{
    public float degreesPerSecond = 20f;

    protected override void Update() =>
        Transform.Rotate(new Vector3(0f, degreesPerSecond * Time.UnscaledDeltaTime, 0f), inWorldSpace: true);
}
