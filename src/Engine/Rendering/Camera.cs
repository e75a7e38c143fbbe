using System.Numerics;

namespace Engine;

public enum CameraProjection { Perspective, Orthographic }

/// <summary>What a camera does with its area before drawing.</summary>
public enum CameraClear { SolidColor, DepthOnly, Nothing }

/// <summary>
/// Draws the scene as seen from its object, looking along the object's forward (+Z) with its up (+Y).
/// Cameras draw in ascending <see cref="Depth"/>; a camera with a <see cref="TargetTexture"/>
/// draws into that texture (a minimap shown by a UI image) before the screen cameras.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";
    private RenderWorld? _world;
    private float _depth;
    private Texture? _targetTexture;

    public CameraProjection Projection { get; set; } = CameraProjection.Perspective;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public CameraClear ClearFlags { get; set; } = CameraClear.SolidColor;
    public Color BackgroundColor { get; set; } = Color.FromHex("#6E8FB5");
    public float Depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
            _world?.CamerasChanged();
        }
    }
    /// <summary>The part of the screen or texture drawn, in 0..1 from the top-left corner.</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);
    /// <summary>A texture from <see cref="Texture.CreateRenderTarget"/>, or null to draw on the screen. What shows the texture sees the picture drawn in an earlier frame (the first one excepted).</summary>
    public Texture? TargetTexture
    {
        get => _targetTexture;
        set
        {
            if (ReferenceEquals(_targetTexture, value)) return;
            _targetTexture = value;
            _world?.CamerasChanged();
        }
    }
    /// <summary>Objects farther than this are not drawn; 0 uses <see cref="FarClip"/>.</summary>
    public float CullingDistance { get; set; }
    /// <summary>Bit mask of the object layers this camera draws.</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>False for a view that shows no particles (a map seen from high above, where rain would be specks under a pixel).</summary>
    public bool DrawParticles { get; set; } = true;
    /// <summary>
    /// True while the camera leaves frames out: it stays enabled and in the render world, and its
    /// texture keeps the last picture. A view drawn every few frames sets this rather than switching
    /// the camera off and on, which would register it again each time and have the main camera chosen anew.
    /// </summary>
    public bool SkipsDrawing { get; set; }
    /// <summary>False for a view drawn without the scene's fog (a map picture drawn once, which gets its fog where it is shown).</summary>
    public bool DrawFog { get; set; } = true;

    /// <summary>The enabled camera tagged "MainCamera", else the screen camera drawn first.</summary>
    public static Camera? Main => RenderWorld.Current.MainCamera;

    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Current.Cameras;

    /// <summary>The pixels this camera covers on its target (the screen or its texture).</summary>
    public Rect PixelRect
    {
        get
        {
            float w = TargetTexture?.Width ?? Screen.Width, h = TargetTexture?.Height ?? Screen.Height;
            var v = Viewport;
            return new Rect(v.X * w, v.Y * h, v.Width * w, v.Height * h);
        }
    }

    public float Aspect
    {
        get { var r = PixelRect; return r.Height > 0 ? r.Width / r.Height : 1f; }
    }

    /// <summary>A world point in target pixels (x right, y down from the top-left) and its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var r = PixelRect;
        var clip = Vector4.Transform(new Vector4(ViewMath.ToGl(world), 1), ViewMath.ViewMatrix(this) * ViewMath.ProjectionMatrix(this, Aspect));
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-8f) return new Vector3(float.NaN, float.NaN, depth);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3(r.X + (nx + 1) * 0.5f * r.Width, r.Y + (1 - ny) * 0.5f * r.Height, depth);
    }

    /// <summary>The ray from the camera through a target pixel (x right, y down).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        var r = PixelRect;
        float nx = r.Width > 0 ? (pixel.X - r.X) / r.Width * 2 - 1 : 0;
        float ny = r.Height > 0 ? 1 - (pixel.Y - r.Y) / r.Height * 2 : 0;
        Matrix4x4.Invert(ViewMath.ViewMatrix(this) * ViewMath.ProjectionMatrix(this, Aspect), out var inv);
        var near = Vector4.Transform(new Vector4(nx, ny, -1, 1), inv);
        var far = Vector4.Transform(new Vector4(nx, ny, 1, 1), inv);
        var a = ViewMath.ToGl(new Vector3(near.X, near.Y, near.Z) / near.W);
        var b = ViewMath.ToGl(new Vector3(far.X, far.Y, far.Z) / far.W);
        return (a, Vector3.Normalize(b - a));
    }

    protected override void OnEnable()
    {
        _world = RenderWorld.Of(SceneObject.Runtime);
        _world.Add(this);
    }

    protected override void OnDisable() => _world?.Remove(this);
}
