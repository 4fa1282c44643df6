namespace AulaVial.Engine;

/// <summary>
/// Measures text for layout. Sizes are font sizes in canvas units (the height of a line box
/// before line spacing); results are canvas units.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one character at the given size.</summary>
    float Advance(char c, float fontSize, bool bold);

    /// <summary>Distance between baselines of consecutive lines at the given size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// Deterministic stand-in used headless: every character advances 0.5 × size (0.55 × size in
/// bold; a space 0.3 × size), and lines are 1.2 × size apart. Close enough to a real sans-serif
/// font that best-fit sizes chosen in tests are plausible, and exactly repeatable.
/// </summary>
public sealed class ApproxFontMetrics : IFontMetrics
{
    public static readonly ApproxFontMetrics Instance = new();

    public float Advance(char c, float fontSize, bool bold)
    {
        if (c == ' ') return fontSize * 0.3f;
        if (char.IsControl(c)) return 0;
        return fontSize * (bold ? 0.55f : 0.5f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
