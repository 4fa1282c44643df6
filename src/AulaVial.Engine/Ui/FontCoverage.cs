namespace AulaVial.Engine;

/// <summary>
/// The characters the windowed host loads from its font and can draw: printable Latin-1 and
/// Latin Extended-A (Spanish, and the names of most European languages), the typographic
/// punctuation and the symbols the screens use. Anything else (emoji, other scripts, invisible
/// format characters) would be drawn as "?", so texts leave it out and fields can refuse it.
/// </summary>
public static class FontCoverage
{
    /// <summary>Characters beyond the Latin blocks that must render.</summary>
    public const string ExtraCharacters = "€“”‘’…–—•●◐○✔✘✓✗★▶◀▲▼›‹→←↑↓☰⚠−";

    public static bool Covers(char c) =>
        (c >= ' ' && c <= '~') || (c >= '\u00A0' && c <= '\u017F') || ExtraCharacters.Contains(c);

    /// <summary>Whether every character of <paramref name="text"/> can be drawn (line breaks included).</summary>
    public static bool CoversAll(string text)
    {
        foreach (var c in text)
        {
            if (c != '\n' && !Covers(c)) return false;
        }
        return true;
    }

    /// <summary><paramref name="text"/> without the characters that cannot be drawn; the same instance when it has none.</summary>
    public static string Drawable(string text)
    {
        if (CoversAll(text)) return text;
        var kept = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (c == '\n' || Covers(c)) kept.Append(c);
        }
        return kept.ToString();
    }

    /// <summary>The code points a font is loaded with.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 0x17F; c++)
        {
            if (Covers((char)c)) list.Add(c);
        }
        foreach (var ch in ExtraCharacters) list.Add(ch);
        return list.Distinct().ToArray();
    }
}
