using Engine;
using Platform.Minimap;

namespace Content.Gameplay.Scenery;

/// <summary>The screen cameras of the chase: all draw the world but not the minimap's layer.</summary>
public static class SceneCameras
{
    public static Camera Add(SceneObject obj, float fieldOfView = 60f, float depth = 0f)
    {
        var camera = obj.AddComponent<Camera>(c =>
        {
            c.FieldOfView = fieldOfView;
            c.FarClip = 700f;
            c.NearClip = 0.3f;
            c.Depth = depth;
        });
        MinimapLayers.HideFrom(camera);
        return camera;
    }
}

/// <summary>
/// While its object is shown, its camera is the only screen camera that draws (the end scene's
/// camera over the chase camera): the others are switched off and back on when it hides.
/// </summary>
public sealed class CameraTakeover : Component
{
    private readonly List<Camera> _paused = new();
    public Camera? camera;

    protected override void OnEnable()
    {
        _paused.Clear();
        foreach (var other in Camera.AllCameras.ToArray())
        {
            if (ReferenceEquals(other, camera) || other.TargetTexture != null || !other.Enabled) continue;
            other.Enabled = false;
            _paused.Add(other);
        }
    }

    protected override void OnDisable()
    {
        foreach (var other in _paused)
            if (other.IsAlive()) other.Enabled = true;
        _paused.Clear();
    }
}
