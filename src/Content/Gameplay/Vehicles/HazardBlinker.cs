using Engine;

namespace Content.Gameplay.Vehicles;

/// <summary>
/// Shows and hides a renderer two and a half times a second on real time. It hides the mesh
/// rather than switching the renderer off: five switches a second would each go through the
/// lifecycle's enable and disable bookkeeping.
/// </summary>
public sealed class HazardBlinker : Component
{
    public MeshRenderer? target;

    protected override void Update()
    {
        if (target != null) target.Shown = (int)(Time.RealTimeSinceStartup * 2.5f) % 2 == 0;
    }
}
