using System.Text;

namespace Engine.UI;

/// <summary>Breaks text into lines that fit a width, measured with <see cref="TextMetrics"/>.</summary>
public static class TextLayout
{
    public static float Width(string line, float size) => line.Length == 0 ? 0f : TextMetrics.Measure(line, size).X;

    /// <summary>Fills <paramref name="lines"/> with the lines of <paramref name="text"/> at <paramref name="size"/>; explicit line breaks always break.</summary>
    public static void BreakLines(string text, float size, float width, bool wrap, List<string> lines)
    {
        lines.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var paragraphs = text.Replace("\r\n", "\n").Split('\n');
        foreach (var paragraph in paragraphs)
        {
            if (!wrap || width <= 0 || Width(paragraph, size) <= width)
            {
                lines.Add(paragraph);
                continue;
            }
            WrapParagraph(paragraph, size, width, lines);
        }
    }

    private static void WrapParagraph(string paragraph, float size, float width, List<string> lines)
    {
        var current = new StringBuilder();
        foreach (var word in paragraph.Split(' '))
        {
            string candidate = current.Length == 0 ? word : current + " " + word;
            if (Width(candidate, size) <= width)
            {
                current.Clear().Append(candidate);
                continue;
            }
            if (current.Length > 0)
            {
                lines.Add(current.ToString());
                current.Clear();
            }
            if (Width(word, size) <= width)
            {
                current.Append(word);
                continue;
            }
            // A word longer than the line is cut where it no longer fits.
            foreach (char ch in word)
            {
                if (current.Length > 0 && Width(current.ToString() + ch, size) > width)
                {
                    lines.Add(current.ToString());
                    current.Clear();
                }
                current.Append(ch);
            }
        }
        lines.Add(current.ToString());
    }
}
