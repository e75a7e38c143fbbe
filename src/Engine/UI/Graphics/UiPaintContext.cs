using System.Numerics;

namespace Engine.UI;

/// <summary>Maps points of a local rectangle (y up) to texture coordinates (0..1, v down) of a texture region.</summary>
public readonly struct UvMapping
{
    private readonly Rect _local;
    private readonly Rect _uv;

    /// <param name="local">The rectangle in local space (lower-left X, Y; y up).</param>
    /// <param name="uv">The region in texture coordinates: X, Y its top-left corner (v down), then size.</param>
    public UvMapping(Rect local, Rect uv) { _local = local; _uv = uv; }

    public Vector2 Map(Vector2 p)
    {
        float fx = _local.Width != 0 ? (p.X - _local.X) / _local.Width : 0;
        float fy = _local.Height != 0 ? (p.Y - _local.Y) / _local.Height : 0;
        return new Vector2(_uv.X + fx * _uv.Width, _uv.YMax - fy * _uv.Height);
    }
}

/// <summary>
/// What a graphic draws into: the frame's draw list and its element's frame. Shapes are given in
/// the element's local space (canvas units, y up) and land on screen transformed, so rotation and
/// scale apply to everything.
/// </summary>
public sealed class UiPaintContext
{
    private readonly Vertex2D[] _scratch = new Vertex2D[6];

    public UiPaintContext(DrawList2D list) { List = list; }

    public DrawList2D List { get; }
    public UiFrame Frame { get; internal set; }
    /// <summary>The product of the canvas groups' alphas above the element.</summary>
    public float Alpha { get; internal set; } = 1f;
    public Rect LocalRect => Frame.LocalRect;

    /// <summary>A colour with the groups' alpha applied.</summary>
    public Color Fade(Color c) => c with { A = c.A * Alpha };

    /// <summary>A local rectangle showing the part <paramref name="uv"/> of a texture (or plain colour without one).</summary>
    public void AddQuad(Rect local, Color color, Texture? texture = null, Rect? uv = null)
    {
        if (local.Width == 0 || local.Height == 0) return;
        var u = uv ?? new Rect(0, 0, 1, 1);
        var map = new UvMapping(local, u);
        var ll = V(new Vector2(local.X, local.Y), map, color);
        var ul = V(new Vector2(local.X, local.YMax), map, color);
        var ur = V(new Vector2(local.XMax, local.YMax), map, color);
        var lr = V(new Vector2(local.XMax, local.Y), map, color);
        Put(0, ul, ur, lr);
        Put(3, ul, lr, ll);
        List.AddTriangles(_scratch, texture);
    }

    /// <summary>One triangle from local points with their texture coordinates.</summary>
    public void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color, Texture? texture)
    {
        Put(0, new Vertex2D(Frame.LocalToScreen(a), uvA, color),
            new Vertex2D(Frame.LocalToScreen(b), uvB, color),
            new Vertex2D(Frame.LocalToScreen(c), uvC, color));
        List.AddTriangles(_scratch.AsSpan(0, 3), texture);
    }

    /// <summary>
    /// Stores a triangle wound like the draw list's own quads (a negative turn in window pixels),
    /// whatever rotation or mirroring the element has, so a renderer that culls keeps it.
    /// </summary>
    private void Put(int at, in Vertex2D a, in Vertex2D b, in Vertex2D c)
    {
        var ab = b.Position - a.Position;
        var ac = c.Position - a.Position;
        bool flip = ab.X * ac.Y - ab.Y * ac.X > 0;
        _scratch[at] = a;
        _scratch[at + 1] = flip ? c : b;
        _scratch[at + 2] = flip ? b : c;
    }

    /// <summary>Text whose top-left corner is the local point; size is the line height in canvas units.</summary>
    public void AddText(string text, Vector2 localTopLeft, float size, Color color)
    {
        var frame = Frame;
        List.AddText(text, frame.LocalToScreen(localTopLeft), size * frame.VerticalScale, color, frame.ScreenRotationDegrees);
    }

    private Vertex2D V(Vector2 local, in UvMapping map, Color color) =>
        new(Frame.LocalToScreen(local), map.Map(local), color);
}
