using System.Numerics;

namespace Engine;

/// <summary>Sunlight: parallel rays along its object's forward, plus the ambient light of the scene.</summary>
public sealed class DirectionalLight : Component
{
    private RenderWorld? _world;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    /// <summary>Light reaching surfaces that face away from the sun.</summary>
    public Color AmbientColor { get; set; } = new(0.38f, 0.42f, 0.5f);

    /// <summary>Where the light travels (the object's forward).</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The light used for drawing: the first enabled one.</summary>
    public static DirectionalLight? Main => RenderWorld.Current.Lights.Count > 0 ? RenderWorld.Current.Lights[0] : null;

    protected override void OnEnable()
    {
        _world = RenderWorld.Of(SceneObject.Runtime);
        _world.Add(this);
    }

    protected override void OnDisable() => _world?.Remove(this);
}
