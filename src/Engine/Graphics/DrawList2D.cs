using System.Numerics;

namespace Engine;

/// <summary>One vertex of a 2D triangle, in window pixels (y down), with texture coordinates in 0..1.</summary>
public struct Vertex2D
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public Vertex2D(Vector2 position, Vector2 uv, Color color) { Position = position; Uv = uv; Color = color; }
}

public enum DrawCommandKind { Triangles, Text, PushClip, PopClip }

/// <summary>
/// One command of a <see cref="DrawList2D"/>. Triangles use vertices [First, First+Count).
/// Text turns by <see cref="Rotation"/> degrees clockwise on screen about its top-left corner.
/// </summary>
public readonly record struct DrawCommand(
    DrawCommandKind Kind,
    int First = 0,
    int Count = 0,
    Texture? Texture = null,
    string? Text = null,
    Vector2 Position = default,
    float Size = 0,
    Color Color = default,
    Rect Clip = default,
    float Rotation = 0);

/// <summary>
/// The 2D drawing of a frame (UI, overlays), in painter's order: later commands cover earlier
/// ones. The UI builds it; the renderer draws it; tests read it. Reused each frame without allocation.
/// </summary>
public sealed class DrawList2D
{
    private Vertex2D[] _vertices = new Vertex2D[1024];
    private int _vertexCount;
    private readonly List<DrawCommand> _commands = new();
    private int _clipDepth;

    public ReadOnlySpan<Vertex2D> Vertices => _vertices.AsSpan(0, _vertexCount);
    public IReadOnlyList<DrawCommand> Commands => _commands;

    public void Clear()
    {
        _vertexCount = 0;
        _commands.Clear();
        _clipDepth = 0;
    }

    /// <summary>Adds triangles (three vertices each); <paramref name="texture"/> null draws plain colour.</summary>
    public void AddTriangles(ReadOnlySpan<Vertex2D> vertices, Texture? texture)
    {
        if (vertices.Length == 0) return;
        if (vertices.Length % 3 != 0) throw new ArgumentException("Triangles need three vertices each");
        Reserve(vertices.Length);
        vertices.CopyTo(_vertices.AsSpan(_vertexCount));
        AppendTriangles(_vertexCount, vertices.Length, texture);
        _vertexCount += vertices.Length;
    }

    /// <summary>A rectangle filled with colour, or with the part <paramref name="uv"/> (0..1) of a texture.</summary>
    public void AddQuad(Rect r, Color color, Texture? texture = null, Rect? uv = null)
    {
        var u = uv ?? new Rect(0, 0, 1, 1);
        Reserve(6);
        var tl = new Vertex2D(new(r.X, r.Y), new(u.X, u.Y), color);
        var tr = new Vertex2D(new(r.XMax, r.Y), new(u.XMax, u.Y), color);
        var br = new Vertex2D(new(r.XMax, r.YMax), new(u.XMax, u.YMax), color);
        var bl = new Vertex2D(new(r.X, r.YMax), new(u.X, u.YMax), color);
        int start = _vertexCount;
        _vertices[_vertexCount++] = tl; _vertices[_vertexCount++] = br; _vertices[_vertexCount++] = tr;
        _vertices[_vertexCount++] = tl; _vertices[_vertexCount++] = bl; _vertices[_vertexCount++] = br;
        AppendTriangles(start, 6, texture);
    }

    /// <summary>Text with its top-left corner at <paramref name="topLeft"/>; size is the line height in pixels.</summary>
    public void AddText(string text, Vector2 topLeft, float size, Color color) => AddText(text, topLeft, size, color, 0f);

    /// <summary>Text turned by <paramref name="rotationDegrees"/> clockwise on screen about its top-left corner.</summary>
    public void AddText(string text, Vector2 topLeft, float size, Color color, float rotationDegrees)
    {
        if (string.IsNullOrEmpty(text)) return;
        _commands.Add(new DrawCommand(DrawCommandKind.Text, Text: text, Position: topLeft, Size: size, Color: color, Rotation: rotationDegrees));
    }

    /// <summary>Later commands draw only inside <paramref name="clip"/> (intersected with the enclosing clip).</summary>
    public void PushClip(Rect clip)
    {
        _clipDepth++;
        _commands.Add(new DrawCommand(DrawCommandKind.PushClip, Clip: clip));
    }

    public void PopClip()
    {
        if (_clipDepth == 0) return;
        _clipDepth--;
        _commands.Add(new DrawCommand(DrawCommandKind.PopClip));
    }

    private void AppendTriangles(int first, int count, Texture? texture)
    {
        // Neighbouring triangles with the same texture join one command (one draw call).
        if (_commands.Count > 0)
        {
            var last = _commands[^1];
            if (last.Kind == DrawCommandKind.Triangles && ReferenceEquals(last.Texture, texture) && last.First + last.Count == first)
            {
                _commands[^1] = last with { Count = last.Count + count };
                return;
            }
        }
        _commands.Add(new DrawCommand(DrawCommandKind.Triangles, first, count, texture));
    }

    private void Reserve(int more)
    {
        if (_vertexCount + more <= _vertices.Length) return;
        Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + more));
    }
}

/// <summary>Measures text for layout. The renderer installs one that knows the bundled font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line of <paramref name="text"/> at line height <paramref name="size"/>.</summary>
    Vector2 Measure(string text, float size);
}

/// <summary>Metrics without a font file: every character half a line wide. Used headless.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float size) => new(text.Length * size * 0.5f, size);
}

/// <summary>The text measurer of the process; the window host replaces the approximate default.</summary>
public static class TextMetrics
{
    public static ITextMeasurer Current { get; set; } = new ApproximateTextMeasurer();
    public static Vector2 Measure(string text, float size) => Current.Measure(text, size);
}
