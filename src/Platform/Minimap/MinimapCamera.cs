using System.Numerics;
using Engine;

namespace Platform.Minimap;

/// <summary>
/// A camera looking straight down on its target into a texture: the minimap. It follows
/// <see cref="Target"/> (or, without one, the object it is a child of), heading up when
/// <see cref="RotateWithTarget"/> is on. Show <see cref="Texture"/> with a UI raw image
/// (<see cref="MinimapDisplay"/>).
/// </summary>
public sealed class MinimapCamera : Component
{
    private Camera? _camera;

    public Transform? Target { get; set; }
    /// <summary>Metres above the target.</summary>
    public float Height { get; set; } = 160f;
    /// <summary>Half the shown area's height in metres.</summary>
    public float ViewRadius { get; set; } = 70f;
    public bool RotateWithTarget { get; set; } = true;
    public int TextureSize { get; set; } = 384;
    /// <summary>Draw the map every this many frames at most (the texture keeps the last picture between): the map need not move at the full frame rate.</summary>
    public int RefreshEvery { get; set; } = 2;
    /// <summary>
    /// And at most this many pictures a second of real time (0: no limit). At 30 frames a second
    /// every second frame is drawn as before; at 60 every second or third, at 100 every fourth: in a
    /// window on a software rasteriser, the map drawn every second frame took about a fifth of the chase's frame rate.
    /// </summary>
    public float MaxRefreshesPerSecond { get; set; } = 25f;
    public Color Background { get; set; } = Color.FromHex("#14285A");

    private Texture? _texture;
    private readonly List<MinimapRoute> _routes = new();
    private bool _marksOnly;
    private int _shownPixels;
    private int _lastRefreshFrame = -1;
    private double _nextRefreshAt;

    /// <summary>
    /// How many screen pixels across the map is shown at (0: not known). The camera then draws only
    /// that many texels of its texture (up to all of it), in its top-left corner: a texture larger
    /// than its picture on screen would cost the rasteriser pixels no one sees and blur in the scaling.
    /// <see cref="MinimapPicture"/> keeps it and the picture's part of the texture in step.
    /// </summary>
    public int ShownPixels
    {
        get => _shownPixels;
        set { _shownPixels = Math.Max(0, value); ApplyViewport(); }
    }

    /// <summary>The part of <see cref="Texture"/> that holds the map (0..1, from the top-left), for the picture's UV rectangle.</summary>
    public Rect DrawnPart
    {
        get
        {
            int size = Texture.Width;
            float f = _shownPixels <= 0 || _shownPixels >= size ? 1f : (float)_shownPixels / size;
            return new Rect(0, 0, f, f);
        }
    }

    /// <summary>
    /// True while a <see cref="MinimapBackdrop"/> shows the city's picture: the camera then draws
    /// only the minimap layer (that picture, the marks, the route), not the city's meshes under it.
    /// </summary>
    public bool DrawsMarksOnly
    {
        get => _marksOnly;
        set { _marksOnly = value; if (_camera != null) _camera.CullingMask = value ? MinimapLayers.Mask : -1; }
    }

    /// <summary>The picture showing this camera's texture, sized at each refresh (set by <see cref="MinimapPicture.Camera"/>).</summary>
    internal MinimapPicture? Picture { get; set; }

    /// <summary>A route whose line this camera draws: it is rebuilt when the camera refreshes, not when it is replanned.</summary>
    internal void Shows(MinimapRoute route)
    {
        if (!_routes.Contains(route)) _routes.Add(route);
    }

    internal void StopsShowing(MinimapRoute route) => _routes.Remove(route);

    /// <summary>True once a renderer has drawn this camera's texture (never in a headless run, where no picture is made).</summary>
    public bool IsDrawn => _texture?.RendererData != null;

    /// <summary>The picture the camera draws into; made on first use, so a scene can hand it to the display while it builds.</summary>
    public Texture Texture => _texture ??= Texture.CreateRenderTarget(Math.Clamp(TextureSize, 64, 2048), Math.Clamp(TextureSize, 64, 2048), "minimap");
    public Camera? Camera => _camera;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>() ?? SceneObject.AddComponent<Camera>();
        _camera.Projection = CameraProjection.Orthographic;
        _camera.TargetTexture = Texture;
        _camera.BackgroundColor = Background;
        _camera.NearClip = 1f;
        // The map shows the streets and the marks on them; rain seen from this high is specks under a pixel.
        _camera.DrawParticles = false;
        _camera.CullingMask = _marksOnly ? MinimapLayers.Mask : -1;
        Apply();
        ApplyViewport();
    }

    private void ApplyViewport()
    {
        if (_camera != null) _camera.Viewport = DrawnPart;
    }

    private void Apply()
    {
        if (_camera == null) return;
        _camera.OrthographicSize = MathF.Max(5f, ViewRadius);
        _camera.FarClip = Height + 50f;
        // Corners of the square view are ViewRadius·√2 away.
        _camera.CullingDistance = Height + ViewRadius * 1.5f + 60f;
    }

    /// <summary>Whether the map is drawn this frame; counts it as drawn when it is.</summary>
    internal bool RefreshDue(int frame, double now)
    {
        bool due = _lastRefreshFrame < 0
            || (frame - _lastRefreshFrame >= Math.Max(1, RefreshEvery) && (MaxRefreshesPerSecond <= 0 || now >= _nextRefreshAt));
        if (!due) return false;
        // Due times step by the interval, so the rate holds on average whatever the frame times; never behind now.
        if (MaxRefreshesPerSecond > 0)
        {
            double interval = 1.0 / MaxRefreshesPerSecond;
            _nextRefreshAt = _lastRefreshFrame < 0 ? now + interval : Math.Max(_nextRefreshAt + interval, now);
        }
        _lastRefreshFrame = frame;
        return true;
    }

    private void Refreshing()
    {
        if (Picture.IsAlive() && Picture!.IsActiveAndEnabled) Picture.Fit(this);
        if (_routes.Count == 0 || !IsDrawn) return;
        for (int i = _routes.Count - 1; i >= 0; i--)
        {
            var route = _routes[i];
            if (!route.IsAlive()) _routes.RemoveAt(i);
            else if (route.IsActiveAndEnabled) route.DrawLine();
        }
    }

    protected override void LateUpdate()
    {
        bool due = RefreshDue(Time.FrameCount, Time.RealTimeSinceStartupAsDouble);
        if (_camera != null) _camera.SkipsDrawing = !due;
        // The view and what only the map shows are brought up to date just for the pictures it draws.
        if (!due) return;
        Apply();
        Refreshing();
        var target = Target ?? Transform.Parent;
        if (target == null || !target.SceneObject.IsAlive()) return;
        target.GetPositionAndRotation(out var p, out var rotation);
        var up = Vector3.UnitZ;
        if (RotateWithTarget)
        {
            var f = Vector3.Transform(Vector3.UnitZ, rotation);
            f.Y = 0;
            if (f.LengthSquared() > 1e-6f) up = Vector3.Normalize(f);
        }
        Transform.SetPositionAndRotation(new Vector3(p.X, p.Y + Height, p.Z), EulerMath.LookRotation(-Vector3.UnitY, up));
    }
}
