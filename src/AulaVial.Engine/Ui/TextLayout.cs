namespace AulaVial.Engine;

/// <summary>A piece of one laid-out line in one style; X/Y are relative to the text box's top-left.</summary>
public struct TextSegment
{
    public int Start;
    public int Length;
    public int Run;
    public float X;
    public float Y;
    public float Width;
}

/// <summary>
/// Line breaking and alignment of a text box. Breaks at spaces (a word too long for the line
/// is cut), honours '\n', trims trailing spaces from alignment, and reports whether the result
/// fits the box. Reuses its lists, so re-laying out the same text allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly List<(int Start, int End, float Width)> _lines = new();

    public List<TextSegment> Segments { get; } = new();

    public int LineCount => _lines.Count;

    /// <summary>Size the layout was computed at.</summary>
    public float FontSize { get; private set; }

    public float LineHeight { get; private set; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    public float Height => _lines.Count * LineHeight;

    /// <summary>True when the text fits the box at <see cref="FontSize"/>.</summary>
    public bool Fits { get; private set; }

    public void Compute(string text, List<TextRun> runs, float boxWidth, float boxHeight, float fontSize,
        bool wrap, float lineSpacing, TextAnchor alignment, IFontMetrics metrics)
    {
        FontSize = fontSize;
        LineHeight = metrics.LineHeight(fontSize) * lineSpacing;
        _lines.Clear();
        Segments.Clear();
        bool overflow = BreakLines(text, runs, boxWidth, fontSize, wrap, metrics);

        Width = 0;
        foreach (var l in _lines) Width = Math.Max(Width, l.Width);
        Fits = !overflow && Height <= boxHeight + 0.5f && Width <= boxWidth + 0.5f;

        var align = AnchorMath.Point(alignment);
        float y = (boxHeight - Height) * align.Y;
        foreach (var (start, end, width) in _lines)
        {
            float x = (boxWidth - width) * align.X;
            EmitSegments(text, runs, start, end, x, y, fontSize, metrics);
            y += LineHeight;
        }
    }

    /// <summary>Shifts every segment left so that none ends past <paramref name="boxWidth"/>; nothing moves when all fit.</summary>
    public void KeepEndWithin(float boxWidth)
    {
        float right = 0;
        foreach (var s in Segments) right = Math.Max(right, s.X + s.Width);
        if (right <= boxWidth) return;
        float dx = boxWidth - right;
        for (int i = 0; i < Segments.Count; i++)
        {
            var s = Segments[i];
            s.X += dx;
            Segments[i] = s;
        }
    }

    // Returns true when some word had to be cut because it is wider than the box.
    private bool BreakLines(string text, List<TextRun> runs, float boxWidth, float size, bool wrap, IFontMetrics m)
    {
        bool overflow = false;
        int lineStart = 0, lastSpace = -1;
        float x = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                AddLine(text, runs, lineStart, i, size, m);
                lineStart = i + 1;
                lastSpace = -1;
                x = 0;
                continue;
            }
            float adv = m.Advance(c, size, BoldAt(runs, i));
            if (wrap && c != ' ' && x + adv > boxWidth + 0.5f && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(text, runs, lineStart, lastSpace, size, m);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    overflow = true;
                    AddLine(text, runs, lineStart, i, size, m);
                    lineStart = i;
                }
                lastSpace = -1;
                x = Measure(text, runs, lineStart, i, size, m);
            }
            if (c == ' ') lastSpace = i;
            x += adv;
        }
        AddLine(text, runs, lineStart, text.Length, size, m);
        return overflow;
    }

    private void AddLine(string text, List<TextRun> runs, int start, int end, float size, IFontMetrics m)
    {
        int visibleEnd = end;
        while (visibleEnd > start && text[visibleEnd - 1] == ' ') visibleEnd--;
        _lines.Add((start, end, Measure(text, runs, start, visibleEnd, size, m)));
    }

    private static float Measure(string text, List<TextRun> runs, int start, int end, float size, IFontMetrics m)
    {
        float w = 0;
        for (int i = start; i < end; i++) w += m.Advance(text[i], size, BoldAt(runs, i));
        return w;
    }

    private void EmitSegments(string text, List<TextRun> runs, int start, int end, float x, float y, float size, IFontMetrics m)
    {
        if (end <= start) return;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            int s = Math.Max(start, run.Start), e = Math.Min(end, run.Start + run.Length);
            if (e <= s) continue;
            float w = Measure(text, runs, s, e, size, m);
            Segments.Add(new TextSegment { Start = s, Length = e - s, Run = r, X = x, Y = y, Width = w });
            x += w;
        }
    }

    private static bool BoldAt(List<TextRun> runs, int index)
    {
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (index >= run.Start && index < run.Start + run.Length) return run.Bold;
        }
        return false;
    }
}
