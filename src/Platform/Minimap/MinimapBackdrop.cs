using System.Numerics;
using Engine;

namespace Platform.Minimap;

/// <summary>
/// The still part of the minimap: the city on <see cref="MinimapLayers.Backdrop"/>, drawn once from
/// straight above into a picture kept while the level runs, and laid on the ground as one opaque
/// textured quad that only minimap cameras see. The map camera then draws that quad, the marks and
/// the route at each refresh instead of every mesh of the city under it. The picture is drawn
/// without fog; the quad takes the fog where it is shown, as the ground it covers did.
/// </summary>
public sealed class MinimapBackdrop : Component
{
    private SceneObject? _painter, _ground;
    private Camera? _painterCamera;
    private MeshRenderer? _groundRenderer;
    private bool _painted;

    /// <summary>The map camera that shows the picture; it draws only the minimap layer while the picture is shown.</summary>
    public MinimapCamera? Map { get; set; }
    /// <summary>
    /// Metres of ground per texel of the picture: a little coarser than the map shows in a pixel in
    /// a 720-line window. The picture and its depth buffer take eight bytes a texel on a software
    /// rasteriser, kept through the level: a district of 920 m at 0.8 m is 10 MB (32 MB at 0.45 m).
    /// </summary>
    public float MetresPerTexel { get; set; } = 0.8f;
    public int MaxTextureSize { get; set; } = 2048;
    /// <summary>Height of the picture's quad: the ground's, so it is fogged like the ground was.</summary>
    public float GroundHeight { get; set; }
    /// <summary>How high above the ground the city's tallest parts may stand (the picture's camera looks down from above them).</summary>
    public float CityHeight { get; set; } = 150f;

    /// <summary>The picture of the area shown, null before <see cref="Show"/> and after <see cref="Hide"/>.</summary>
    public Texture? Picture { get; private set; }
    /// <summary>The part of the world the picture covers: X and Z of its corners.</summary>
    public (Vector2 Min, Vector2 Max) Area { get; private set; }
    public bool IsShown => Picture != null;

    /// <summary>Pictures the area between <paramref name="min"/> and <paramref name="max"/> (X, Z) in the next drawn frame and shows it from then on.</summary>
    public void Show(Vector2 min, Vector2 max)
    {
        var size = max - min;
        if (!(size.X > 0 && size.Y > 0)) throw new ArgumentException("The pictured area needs a positive size");
        Hide();
        int limit = Math.Max(64, MaxTextureSize);
        float metres = MathF.Max(MathF.Max(0.05f, MetresPerTexel), MathF.Max(size.X, size.Y) / limit);
        int w = Math.Min(limit, (int)MathF.Ceiling(size.X / metres)), h = Math.Min(limit, (int)MathF.Ceiling(size.Y / metres));
        Picture = Texture.CreateRenderTarget(w, h, "minimap backdrop");
        // Whole square texels from the area's north-west corner: a little more than asked for.
        var covered = new Vector2(w * metres, h * metres);
        Area = (new Vector2(min.X, max.Y - covered.Y), new Vector2(min.X + covered.X, max.Y));
        var centre = (Area.Min + Area.Max) / 2;

        _painter = new SceneObject("Minimap Backdrop Painter");
        _painter.Transform.SetPositionAndRotation(new Vector3(centre.X, GroundHeight + CityHeight + 10f, centre.Y), EulerMath.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        var picture = Picture;
        _painterCamera = _painter.AddComponent<Camera>(c =>
        {
            c.Projection = CameraProjection.Orthographic;
            c.OrthographicSize = covered.Y / 2;
            c.NearClip = 1f;
            // Meshes are culled by their distance from the eye, which sees the area's corners far off to the side.
            c.FarClip = CityHeight + 70f + covered.Length() / 2;
            c.CullingMask = MinimapLayers.BackdropMask;
            c.TargetTexture = picture;
            c.BackgroundColor = Map?.Background ?? Color.Black;
            c.DrawParticles = false;
            c.DrawFog = false;
            // Before the map camera, so the first map drawn already shows the picture.
            c.Depth = -1000f;
        });
        _painted = false;

        _ground = new SceneObject("Minimap Backdrop") { Layer = MinimapLayers.Minimap };
        _ground.Transform.Position = new Vector3(centre.X, GroundHeight, centre.Y);
        var material = Material.CreateUnlit(Color.White, "minimap backdrop");
        material.MainTexture = picture;
        var mesh = Mesh.Plane(covered.X, covered.Y, name: "minimap backdrop");
        _groundRenderer = _ground.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
        if (Map != null) Map.DrawsMarksOnly = true;
    }

    /// <summary>Stops showing the picture (the level ended); the map camera draws the whole world again.</summary>
    public void Hide()
    {
        if (_painter.IsAlive()) SceneObject.Destroy(_painter);
        if (_ground.IsAlive()) SceneObject.Destroy(_ground);
        _painter = _ground = null;
        _painterCamera = null;
        _groundRenderer = null;
        Picture = null;
        if (Map.IsAlive()) Map!.DrawsMarksOnly = false;
    }

    /// <summary>The camera painting the picture: on until one frame has been drawn with it.</summary>
    internal Camera? PainterCamera => _painterCamera;
    internal MeshRenderer? GroundRenderer => _groundRenderer;

    protected override void LateUpdate()
    {
        if (_painterCamera == null || !_painterCamera.Enabled) return;
        // Frames are drawn after the late update: on here means painted by the next one.
        if (_painted) _painterCamera.Enabled = false;
        else _painted = true;
    }

    protected override void OnDestroy() => Hide();
}
