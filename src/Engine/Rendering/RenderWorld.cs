namespace Engine;

/// <summary>
/// What there is to draw in a runtime: enabled renderers, cameras, lights and particle systems
/// register here, and the window host's renderer reads it. Holds no GPU resources, so headless
/// runs keep it too (tests read it).
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    // Enabled renderers in the order they were enabled. One switched off leaves a hole (null) that
    // the next compaction closes, before the list is read or when it is full: switching a blinking
    // lamp or a car's near and far meshes then costs no search through a city's thousands.
    private readonly List<MeshRenderer> _renderers = new();
    private int _rendererHoles;
    private readonly List<Camera> _cameras = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<ParticleSystem> _particles = new();

    private readonly MainCameraChoice _main = new();
    // The last runtime asked for and its world, as one reference: the search through the
    // runtime's systems is left out when the runtime has not changed.
    private static Binding? sLast;

    private sealed class Binding(EngineRuntime runtime, RenderWorld world)
    {
        public readonly EngineRuntime Runtime = runtime;
        public readonly RenderWorld World = world;
    }

    internal static RenderWorld Of(EngineRuntime runtime) => runtime.GetOrAddSystem(() => new RenderWorld());
    /// <summary>The current runtime's render world.</summary>
    public static RenderWorld Current
    {
        get
        {
            var runtime = EngineRuntime.Current;
            var last = sLast;
            if (last != null && ReferenceEquals(last.Runtime, runtime)) return last.World;
            var world = Of(runtime);
            sLast = new Binding(runtime, world);
            return world;
        }
    }

    // An ended runtime is not held by the binding.
    void IEngineSystem.Shutdown()
    {
        if (ReferenceEquals(sLast?.World, this)) sLast = null;
        _main.Forget();
    }

    public IReadOnlyList<MeshRenderer> Renderers
    {
        get { CloseRendererHoles(); return _renderers; }
    }
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<DirectionalLight> Lights => _lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;
    public FogSettings Fog { get; } = new();

    /// <summary>The draw list of the frame being drawn; set by the window host while overlays and the GUI pass run.</summary>
    public DrawList2D? OverlayList { get; internal set; }

    internal void Add(MeshRenderer r)
    {
        if (Holds(r)) return;
        // Closed rather than grown: a full list with holes would otherwise take a new array mid-chase.
        if (_rendererHoles > 0 && _renderers.Count == _renderers.Capacity) CloseRendererHoles();
        r.WorldSlot = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        if (!Holds(r)) return;
        _renderers[r.WorldSlot] = null!;
        r.WorldSlot = -1;
        _rendererHoles++;
    }

    private bool Holds(MeshRenderer r) => (uint)r.WorldSlot < (uint)_renderers.Count && ReferenceEquals(_renderers[r.WorldSlot], r);

    private void CloseRendererHoles()
    {
        if (_rendererHoles == 0) return;
        int kept = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r == null) continue;
            r.WorldSlot = kept;
            _renderers[kept++] = r;
        }
        _renderers.RemoveRange(kept, _renderers.Count - kept);
        _rendererHoles = 0;
    }
    internal void Add(Camera c)
    {
        AddOnce(_cameras, c);
        _main.Forget();
    }

    internal void Remove(Camera c)
    {
        _cameras.Remove(c);
        _main.Forget();
    }

    /// <summary>The enabled camera tagged "MainCamera", else the screen camera drawn first.</summary>
    public Camera? MainCamera => _main.Of(_cameras);

    /// <summary>A camera's depth or target changed: the main camera may be another now.</summary>
    internal void CamerasChanged() => _main.Forget();
    internal void Add(DirectionalLight l) => AddOnce(_lights, l);
    internal void Remove(DirectionalLight l) => _lights.Remove(l);
    internal void Add(ParticleSystem p) => AddOnce(_particles, p);
    internal void Remove(ParticleSystem p) => _particles.Remove(p);

    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }

    /// <summary>Cameras in drawing order: those that fill a texture first, then by depth, then by order of enabling.</summary>
    public void SortedCameras(List<Camera> into)
    {
        into.Clear();
        // A stable insertion sort (a handful of cameras, every frame): no comparer or lookup to allocate.
        foreach (var c in _cameras)
        {
            int at = into.Count;
            while (at > 0 && DrawsAfter(into[at - 1], c)) at--;
            into.Insert(at, c);
        }
    }

    /// <summary>True when <paramref name="a"/> draws after <paramref name="b"/>: screen cameras after texture ones, then by depth.</summary>
    private static bool DrawsAfter(Camera a, Camera b)
    {
        bool aTexture = a.TargetTexture != null, bTexture = b.TargetTexture != null;
        if (aTexture != bTexture) return bTexture;
        return a.Depth > b.Depth;
    }

    /// <summary>The renderers <paramref name="camera"/> sees (layer mask, culling distance, view volume).</summary>
    public void CollectVisible(Camera camera, float aspect, List<MeshRenderer> into)
    {
        into.Clear();
        CloseRendererHoles();
        var frustum = ViewMath.Frustum(camera, aspect);
        var eye = camera.Transform.Position;
        float cull = camera.CullingDistance > 0 ? MathF.Min(camera.CullingDistance, camera.FarClip) : camera.FarClip;
        foreach (var r in _renderers)
        {
            if (!r.Shown || r.Mesh == null || r.Mesh.VertexCount == 0) continue;
            if ((camera.CullingMask & (1 << (r.SceneObject.Layer & 31))) == 0) continue;
            var b = r.WorldBounds;
            float distance = DistanceToBox(eye, b);
            if (distance > cull) continue;
            if (!frustum.Intersects(b)) continue;
            into.Add(r);
        }
    }

    internal static float DistanceToBox(System.Numerics.Vector3 p, MeshBounds b)
    {
        var d = System.Numerics.Vector3.Max(System.Numerics.Vector3.Abs(p - b.Center) - b.Extents, System.Numerics.Vector3.Zero);
        return d.Length();
    }
}

/// <summary>Distance fog: full <see cref="Color"/> at <see cref="End"/>, none before <see cref="Start"/>.</summary>
public sealed class FogSettings
{
    public bool Enabled { get; set; }
    public Color Color { get; set; } = new(0.7f, 0.75f, 0.8f);
    public float Start { get; set; } = 30f;
    public float End { get; set; } = 150f;
}

/// <summary>Scene-wide look settings of the current runtime.</summary>
public static class RenderSettings
{
    public static FogSettings FogSettings => RenderWorld.Current.Fog;

    public static bool Fog { get => FogSettings.Enabled; set => FogSettings.Enabled = value; }
    public static Color FogColor { get => FogSettings.Color; set => FogSettings.Color = value; }
    public static float FogStartDistance { get => FogSettings.Start; set => FogSettings.Start = value; }
    public static float FogEndDistance { get => FogSettings.End; set => FogSettings.End = value; }
}
