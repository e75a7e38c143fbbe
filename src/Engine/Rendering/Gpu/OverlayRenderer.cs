using Raylib_cs;

namespace Engine;

/// <summary>Draws a <see cref="DrawList2D"/> in window pixels: triangles, text and nested clip rectangles.</summary>
internal sealed class OverlayRenderer
{
    private readonly GpuResources _gpu;
    private readonly FontLibrary _fonts;
    private readonly TextureAtlas _atlas;
    private readonly List<Rect> _clips = new();
    private int _frame;

    public OverlayRenderer(GpuResources gpu, FontLibrary fonts, TextureAtlas atlas)
    {
        _gpu = gpu;
        _fonts = fonts;
        _atlas = atlas;
    }

    public void Draw(DrawList2D list)
    {
        _frame++;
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
                    if (c.Text != null && c.Size > 0) _fonts.Draw(c.Text, c.Position, c.Size, c.Color, c.Rotation);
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
        uint id;
        // Small pictures come from the shared atlas (fewer draw calls); their 0..1 coordinates map into its region.
        float u0 = 0, v0 = 0, us = 1, vs = 1;
        bool flip = false;
        if (texture == null)
        {
            // Plain colour: any opaque white texel does; the atlas keeps one so colour and pictures share a call.
            id = _atlas.Id;
            (u0, v0, us, vs) = WhiteTexel();
        }
        else if (WithinUnitSquare(v) && _atlas.TryGet(texture, _frame, out var r))
        {
            id = _atlas.Id;
            const float k = 1f / TextureAtlas.Size;
            (u0, v0, us, vs) = (r.X * k, r.Y * k, r.Width * k, r.Height * k);
        }
        else
        {
            id = _gpu.TextureId(texture);
            // GPU images are stored bottom row first.
            flip = texture.IsRenderTarget;
        }
        // Each triangle goes in as a quad with its last corner repeated: rlgl keeps a texture
        // reliably only for quads (starting a batch in another mode resets it to white).
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Quads);
            Corner(v[i], flip, u0, v0, us, vs);
            Corner(v[i + 1], flip, u0, v0, us, vs);
            Corner(v[i + 2], flip, u0, v0, us, vs);
            Corner(v[i + 2], flip, u0, v0, us, vs);
            Rlgl.End();
        }
    }

    private static bool WithinUnitSquare(ReadOnlySpan<Vertex2D> v)
    {
        const float e = 1e-4f;
        foreach (ref readonly var p in v)
            if (p.Uv.X < -e || p.Uv.X > 1 + e || p.Uv.Y < -e || p.Uv.Y > 1 + e) return false;
        return true;
    }

    private (float U, float V, float Us, float Vs) WhiteTexel()
    {
        if (!_atlas.TryGet(WhitePixel, _frame, out var r)) return (0, 0, 0, 0);
        const float k = 1f / TextureAtlas.Size;
        // The middle of the white square, sampled as a point.
        return ((r.X + r.Width * 0.5f) * k, (r.Y + r.Height * 0.5f) * k, 0, 0);
    }

    private static readonly Texture WhitePixel = MakeWhite();

    private static Texture MakeWhite()
    {
        var px = new byte[4 * 4 * 4];
        Array.Fill(px, (byte)255);
        return new Texture(4, 4, px, "atlas white");
    }

    private static void Corner(in Vertex2D p, bool flip, float u0, float v0, float us, float vs)
    {
        var (r, g, b, a) = p.Color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        float u = p.Uv.X, v = flip ? 1 - p.Uv.Y : p.Uv.Y;
        Rlgl.TexCoord2f(u0 + u * us, v0 + v * vs);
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
