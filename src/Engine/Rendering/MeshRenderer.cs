namespace Engine;

/// <summary>Draws a <see cref="Mesh"/> with a <see cref="Material"/> at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private static Material? _defaultMaterial;
    private Material? _material;
    private bool _ownsInstance;
    private RenderWorld? _world;
    /// <summary>Where the render world holds this renderer while it is enabled (-1: not held).</summary>
    internal int WorldSlot = -1;
    private int _boundsTransformVersion = -1, _boundsMeshVersion = -1;
    private Mesh? _boundsMesh;
    private MeshBounds _worldBounds;

    /// <summary>The light grey every renderer without a material shares.</summary>
    public static Material DefaultMaterial => _defaultMaterial ??= new Material("default", new Color(0.8f, 0.8f, 0.8f));

    public Mesh? Mesh { get; set; }

    /// <summary>
    /// False hides the mesh while the renderer stays enabled and in the render world: a lamp that
    /// blinks several times a second then pays no enable and disable bookkeeping at each switch.
    /// </summary>
    public bool Shown { get; set; } = true;

    /// <summary>The material in use, possibly shared with other renderers.</summary>
    public Material SharedMaterial
    {
        get => _material ?? DefaultMaterial;
        set { _material = value; _ownsInstance = false; }
    }

    /// <summary>This renderer's own material: made from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsInstance)
            {
                _material = new Material(SharedMaterial);
                _ownsInstance = true;
            }
            return _material!;
        }
        set { _material = value; _ownsInstance = true; }
    }

    /// <summary>The box around the mesh in world space, recomputed when the object or mesh changes.</summary>
    public MeshBounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh == null) return new MeshBounds(Transform.Position, default);
            if (_boundsTransformVersion != Transform.Version || _boundsMeshVersion != mesh.Version || !ReferenceEquals(_boundsMesh, mesh))
            {
                _worldBounds = mesh.Bounds.Transformed(Transform.LocalToWorld);
                _boundsTransformVersion = Transform.Version;
                _boundsMeshVersion = mesh.Version;
                _boundsMesh = mesh;
            }
            return _worldBounds;
        }
    }

    protected override void OnEnable()
    {
        _world = RenderWorld.Of(SceneObject.Runtime);
        _world.Add(this);
    }

    protected override void OnDisable() => _world?.Remove(this);
}
