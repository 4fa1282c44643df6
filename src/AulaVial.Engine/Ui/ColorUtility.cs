/*
 * Translates between HTML colour text and Color. Parsing looks in the name table when the text has
 * no leading '#'; otherwise it checks the digits and picks a layout by their count. Each refusal
 * leaves opaque white in the out value. Formatting goes through Color.ToBytes, so channels outside
 * 0..1 come out as 00 or FF.
 */
using System.Globalization;

namespace AulaVial.Engine;

/// <summary>HTML colour codes.</summary>
public static class ColorUtility
{
    /// <summary>
    /// These differ from the Color properties of the same name: green here is half intensity and
    /// lime is Color.Green, while yellow is pure, unlike Color.Yellow.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = new Color(0, 0.5f, 0, 1),
        ["lime"] = Color.Green, ["blue"] = Color.Blue, ["yellow"] = new Color(1, 1, 0, 1), ["orange"] = new Color(1, 0.647f, 0, 1),
        ["grey"] = new Color(0.5f, 0.5f, 0.5f, 1), ["gray"] = new Color(0.5f, 0.5f, 0.5f, 1), ["clear"] = Color.Clear,
    };

    /// <summary>
    /// Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" (hex digits, either case) or a basic colour
    /// name. Missing alpha means opaque. On failure returns false and leaves opaque white.
    /// </summary>
    public static bool TryParseHtmlString(string? html, out Color color)
    {
        color = Color.White;
        if (string.IsNullOrEmpty(html)) return false;
        // A failed TryGetValue sets color to its default, all zeros, so Fail puts white back.
        if (html[0] != '#') return Named.TryGetValue(html, out color) || Fail(out color);
        var hex = html.AsSpan(1);
        // Checking first keeps int.Parse below from throwing, and refuses blanks, which HexNumber
        // would allow around a digit.
        foreach (var ch in hex)
            if (!char.IsAsciiHexDigit(ch)) return Fail(out color);
        switch (hex.Length)
        {
            case 3:
            case 4:
                color = new Color(Nibble(hex[0]), Nibble(hex[1]), Nibble(hex[2]), hex.Length == 4 ? Nibble(hex[3]) : 1f);
                return true;
            case 6:
            case 8:
                color = new Color(Byte(hex, 0), Byte(hex, 2), Byte(hex, 4), hex.Length == 8 ? Byte(hex, 6) : 1f);
                return true;
            default:
                return Fail(out color);
        }
    }

    /// <summary>"RRGGBB" upper case, no '#'.</summary>
    public static string ToHtmlStringRGB(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return $"{r:X2}{g:X2}{b:X2}";
    }

    /// <summary>"RRGGBBAA" upper case, no '#'.</summary>
    public static string ToHtmlStringRGBA(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return $"{r:X2}{g:X2}{b:X2}{a:X2}";
    }

    private static bool Fail(out Color c)
    {
        c = Color.White;
        return false;
    }

    /// <summary>
    /// Multiplying by 17 doubles the digit: A is 10, and 10 * 17 = 170 = AA, so #A00 equals
    /// #AA0000.
    /// </summary>
    private static float Nibble(char ch) => int.Parse(ch.ToString(), NumberStyles.HexNumber, CultureInfo.InvariantCulture) * 17 / 255f;

    private static float Byte(ReadOnlySpan<char> hex, int at) =>
        int.Parse(hex.Slice(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
}
