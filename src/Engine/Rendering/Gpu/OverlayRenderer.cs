using Raylib_cs;

namespace Engine;

/// <summary>Draws a <see cref="DrawList2D"/> in window pixels: triangles, text and nested clip rectangles.</summary>
internal sealed class OverlayRenderer
{
    private readonly GpuResources _gpu;
    private readonly FontLibrary _fonts;
    private readonly List<Rect> _clips = new();

    public OverlayRenderer(GpuResources gpu, FontLibrary fonts)
    {
        _gpu = gpu;
        _fonts = fonts;
    }

    public void Draw(DrawList2D list)
    {
        // Make render targets first: creating one mid-list would reset the drawing state.
        foreach (var c in list.Commands)
            if (c.Kind == DrawCommandKind.Triangles && c.Texture is { IsRenderTarget: true } t) _gpu.RenderTarget(t);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _clips.Clear();
        var vertices = list.Vertices;
        foreach (var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawCommandKind.Triangles:
                    DrawTriangles(vertices.Slice(c.First, c.Count), c.Texture);
                    break;
                case DrawCommandKind.Text:
                    if (c.Text != null && c.Size > 0) _fonts.Draw(c.Text, c.Position, c.Size, c.Color);
                    break;
                case DrawCommandKind.PushClip:
                    var clip = _clips.Count > 0 ? Intersect(_clips[^1], c.Clip) : c.Clip;
                    _clips.Add(clip);
                    Scissor(clip);
                    break;
                case DrawCommandKind.PopClip:
                    if (_clips.Count == 0) break;
                    _clips.RemoveAt(_clips.Count - 1);
                    if (_clips.Count > 0) Scissor(_clips[^1]);
                    else Raylib.EndScissorMode();
                    break;
            }
        }
        if (_clips.Count > 0) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawTriangles(ReadOnlySpan<Vertex2D> v, Texture? texture)
    {
        uint id = _gpu.TextureId(texture);
        // GPU images are stored bottom row first.
        bool flip = texture is { IsRenderTarget: true };
        // Each triangle goes in as a quad with its last corner repeated: rlgl keeps a texture
        // reliably only for quads (starting a batch in another mode resets it to white).
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Quads);
            Corner(v[i], flip);
            Corner(v[i + 1], flip);
            Corner(v[i + 2], flip);
            Corner(v[i + 2], flip);
            Rlgl.End();
        }
    }

    private static void Corner(in Vertex2D p, bool flip)
    {
        var (r, g, b, a) = p.Color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(p.Uv.X, flip ? 1 - p.Uv.Y : p.Uv.Y);
        Rlgl.Vertex2f(p.Position.X, p.Position.Y);
    }

    private static void Scissor(Rect r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(r.YMax) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float xm = MathF.Min(a.XMax, b.XMax), ym = MathF.Min(a.YMax, b.YMax);
        return new Rect(x, y, MathF.Max(0, xm - x), MathF.Max(0, ym - y));
    }
}
