using System.Text;

namespace AulaVial.Engine;

/// <summary>A stretch of visible text with one style.</summary>
public readonly record struct TextRun(int Start, int Length, Color? Color, bool Bold);

/// <summary>
/// Parses the markup of <see cref="Text"/>: &lt;b&gt;..&lt;/b&gt;, &lt;color=#RRGGBB[AA]&gt; or
/// &lt;color=name&gt;..&lt;/color&gt;, and strips &lt;i&gt;, &lt;size=..&gt; and their closers.
/// Tags nest. Anything that is not a well-formed known tag stays as literal text.
/// </summary>
public static class RichText
{
    /// <summary>Returns the visible text and fills <paramref name="runs"/> with its styled stretches.</summary>
    public static string Parse(string source, List<TextRun> runs, bool baseBold = false)
    {
        runs.Clear();
        if (source.IndexOf('<') < 0)
        {
            // Plain text (the common case): one run, no copies.
            if (source.Length > 0) runs.Add(new TextRun(0, source.Length, null, baseBold));
            return source;
        }
        return ParseTags(source, runs, baseBold);
    }

    // Kept apart from Parse: its captured locals would otherwise cost an allocation on every call.
    private static string ParseTags(string source, List<TextRun> runs, bool baseBold)
    {
        var visible = new StringBuilder(source.Length);
        var colors = new Stack<Color>();
        int boldDepth = 0;
        int runStart = 0;

        void Flush()
        {
            if (visible.Length > runStart)
                runs.Add(new TextRun(runStart, visible.Length - runStart,
                    colors.Count > 0 ? colors.Peek() : null, baseBold || boldDepth > 0));
            runStart = visible.Length;
        }

        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (c == '<')
            {
                int close = source.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = source.AsSpan(i + 1, close - i - 1);
                    if (TryApply(tag, colors, ref boldDepth, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            visible.Append(c);
            i++;
        }
        Flush();
        return visible.ToString();
    }

    private static bool TryApply(ReadOnlySpan<char> tag, Stack<Color> colors, ref int boldDepth, Action flush)
    {
        if (tag.SequenceEqual("b"))
        {
            flush();
            boldDepth++;
            return true;
        }
        if (tag.SequenceEqual("/b"))
        {
            if (boldDepth == 0) return false;
            flush();
            boldDepth--;
            return true;
        }
        if (tag.SequenceEqual("/color"))
        {
            if (colors.Count == 0) return false;
            flush();
            colors.Pop();
            return true;
        }
        if (tag.StartsWith("color="))
        {
            var value = tag["color=".Length..].Trim('"').ToString();
            if (!ColorUtility.TryParseHtmlString(value, out var col)) return false;
            flush();
            colors.Push(col);
            return true;
        }
        if (tag.SequenceEqual("i") || tag.SequenceEqual("/i") || tag.SequenceEqual("/size")) return true;
        if (tag.StartsWith("size=") && int.TryParse(tag["size=".Length..], out _)) return true;
        return false;
    }
}
