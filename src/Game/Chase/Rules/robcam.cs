#pragma warning disable CS8981 // the component keeps the lower-case name the scenes know it by
using Engine;
using Platform.CameraRig;

/// <summary>Aims the intro camera at the robbers' car of the running level when it starts.</summary>
public sealed class robcam : Component
{
    public SceneObject? robcar;

    protected override void Start() => camset();

    public void camset()
    {
        robcar = SceneObject.FindWithTag(ChaseTags.RobberyCar);
        if (robcar == null) { Log.Warning("robcam: no active robbers' car to look at"); return; }
        var camera = GamePlay.instance?.lookatcamera?.GetComponent<VirtualCamera>();
        if (camera == null) { Log.Warning("robcam: the level run has no intro camera"); return; }
        camera.LookAt = robcar.Transform;
        camera.Follow = robcar.Transform;
    }
}
