using System.Numerics;

namespace Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>Truncate drops lines below the rectangle (the first line always stays); Overflow draws them anyway.</summary>
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>A copy behind the text for readability on busy backgrounds.</summary>
public enum TextEffect { None, Shadow, Outline }

/// <summary>
/// A text in its object's rectangle, in the bundled font. Sizes are canvas units (line height).
/// With <see cref="BestFit"/> the size shrinks from <see cref="MaxSize"/> down to <see cref="MinSize"/>
/// until the text fits.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<string> _lines = new();
    private string? _cachedText;
    private float _cachedSize = -1, _cachedWidth = -1;
    private bool _cachedWrap;

    public Text()
    {
        RaycastTarget = false;
        FontSize = UiTheme.BodySize;
        Color = UiTheme.OffWhite;
    }

    /// <summary>The string shown.</summary>
    public string Value { get; set; } = "";
    public float FontSize { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    public bool BestFit { get; set; }
    public float MinSize { get; set; } = 10f;
    public float MaxSize { get; set; } = 300f;
    /// <summary>Line advance as a multiple of the size.</summary>
    public float LineSpacing { get; set; } = 1f;
    public TextEffect Effect { get; set; } = TextEffect.None;
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.6f);
    /// <summary>Offset of the shadow (or outline thickness), canvas units, y up.</summary>
    public Vector2 EffectDistance { get; set; } = new(2, -2);

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or the best fit.</summary>
    public float ResolvedFontSize => BestFit ? FitSize(RectTransform.Size) : FontSize;

    /// <summary>Width of the longest line without wrapping, canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            var lines = new List<string>();
            TextLayout.BreakLines(Value, FontSize, 0, false, lines);
            return lines.Count == 0 ? 0 : lines.Max(l => TextLayout.Width(l, FontSize));
        }
    }

    /// <summary>Height of the lines wrapped at the current width, canvas units.</summary>
    public float PreferredHeight
    {
        get
        {
            var lines = Lines(FontSize, RectTransform.Size.X);
            return lines.Count * FontSize * LineSpacing;
        }
    }

    /// <summary>The lines as laid out at the current size and width.</summary>
    public IReadOnlyList<string> LayoutLines(Vector2 rectSize) => Lines(BestFit ? FitSize(rectSize) : FontSize, rectSize.X);

    protected internal override void Paint(UiPaintContext ctx)
    {
        if (string.IsNullOrEmpty(Value)) return;
        var color = ctx.Fade(DrawColor);
        if (color.A <= 0f) return;
        var rect = ctx.LocalRect;
        float size = BestFit ? FitSize(new Vector2(rect.Width, rect.Height)) : FontSize;
        if (size <= 0) return;
        var lines = Lines(size, rect.Width);
        float lineHeight = size * LineSpacing;
        int count = lines.Count;
        if (VerticalOverflow == VerticalWrapMode.Truncate && count > 1)
            count = Math.Clamp((int)MathF.Floor((rect.Height + 0.01f) / lineHeight), 1, count);
        float blockHeight = count * lineHeight;

        int row = (int)Alignment / 3, column = (int)Alignment % 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + rect.Height / 2 + blockHeight / 2,
            _ => rect.Y + blockHeight,
        };
        var effectColor = ctx.Fade(EffectColor with { A = EffectColor.A * color.A });
        for (int i = 0; i < count; i++)
        {
            string line = lines[i];
            float w = TextLayout.Width(line, size);
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) / 2,
                _ => rect.XMax - w,
            };
            var topLeft = new Vector2(x, top - i * lineHeight - (lineHeight - size) / 2);
            PaintEffect(ctx, line, topLeft, size, effectColor);
            ctx.AddText(line, topLeft, size, color);
        }
    }

    private void PaintEffect(UiPaintContext ctx, string line, Vector2 topLeft, float size, Color color)
    {
        if (Effect == TextEffect.None || color.A <= 0f) return;
        var d = EffectDistance;
        if (Effect == TextEffect.Shadow)
        {
            ctx.AddText(line, topLeft + d, size, color);
            return;
        }
        float dx = MathF.Abs(d.X), dy = MathF.Abs(d.Y);
        for (int ox = -1; ox <= 1; ox++)
            for (int oy = -1; oy <= 1; oy++)
                if (ox != 0 || oy != 0) ctx.AddText(line, topLeft + new Vector2(ox * dx, oy * dy), size, color);
    }

    private List<string> Lines(float size, float width)
    {
        bool wrap = HorizontalOverflow == HorizontalWrapMode.Wrap;
        if (_cachedText != Value || _cachedSize != size || _cachedWidth != width || _cachedWrap != wrap)
        {
            TextLayout.BreakLines(Value, size, width, wrap, _lines);
            _cachedText = Value; _cachedSize = size; _cachedWidth = width; _cachedWrap = wrap;
        }
        return _lines;
    }

    private (string? Text, Vector2 Rect, float Min, float Max, float Spacing, bool Wrap) _fitKey;
    private float _fitSize;

    /// <summary>The largest whole size in [MinSize, MaxSize] at which the text fits the rectangle.</summary>
    private float FitSize(Vector2 rectSize)
    {
        var key = (Value, rectSize, MinSize, MaxSize, LineSpacing, HorizontalOverflow == HorizontalWrapMode.Wrap);
        if (key == _fitKey) return _fitSize;
        _fitKey = key;
        _fitSize = SearchFitSize(rectSize);
        return _fitSize;
    }

    private float SearchFitSize(Vector2 rectSize)
    {
        int lo = (int)MathF.Ceiling(Math.Max(1, MinSize)), hi = (int)MathF.Floor(Math.Max(MinSize, MaxSize));
        if (hi <= lo) return lo;
        var lines = new List<string>();
        bool wrap = HorizontalOverflow == HorizontalWrapMode.Wrap;
        bool Fits(int size)
        {
            TextLayout.BreakLines(Value, size, rectSize.X, wrap, lines);
            if (lines.Count * size * LineSpacing > rectSize.Y + 0.01f) return false;
            foreach (var l in lines) if (TextLayout.Width(l, size) > rectSize.X + 0.01f) return false;
            return true;
        }
        if (!Fits(lo)) return lo;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Fits(mid)) lo = mid; else hi = mid - 1;
        }
        return lo;
    }
}
