namespace AulaVial.Protocol;

/// <summary>
/// Characters a name may not hold (nicknames, avatar names, the trainer's texts): control characters,
/// and those that change how the text around them is laid out — the bidirectional embeddings,
/// overrides and isolates (U+202A–U+202E, U+2066–U+2069), which reorder a board row, and the line and
/// paragraph separators (U+2028, U+2029), which break it. The server refuses them and the sign-in
/// screen does not take them.
/// </summary>
public static class TextRules
{
    public static bool IsRefusedInName(char c) =>
        char.IsControl(c) || c is (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069') or '\u2028' or '\u2029';

    public static bool HasRefusedChar(string text)
    {
        foreach (var ch in text) if (IsRefusedInName(ch)) return true;
        return false;
    }
}
