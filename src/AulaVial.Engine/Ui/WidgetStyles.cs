namespace AulaVial.Engine;

/// <summary>
/// How a text looks: size, colour, weight, alignment, wrapping and best fit. A theme names a few;
/// a screen takes one and changes what it needs (<c>Theme.Body.Sized(24)</c>).
/// </summary>
public readonly record struct TextStyle(int Size, Color Color, bool Bold = false, TextAnchor Alignment = TextAnchor.MiddleLeft)
{
    public bool Wrap { get; init; } = true;

    /// <summary>With a best fit, the smallest and largest sizes tried (0: no best fit; the size is <see cref="Size"/>).</summary>
    public int FitMin { get; init; }
    public int FitMax { get; init; }

    public TextStyle Sized(int size) => this with { Size = size };
    public TextStyle Colored(Color color) => this with { Color = color };
    public TextStyle Aligned(TextAnchor alignment) => this with { Alignment = alignment };
    public TextStyle Weighted(bool bold) => this with { Bold = bold };
    public TextStyle Wrapped(bool wrap) => this with { Wrap = wrap };

    /// <summary>Shrinks to fit its box, from <paramref name="max"/> down to <paramref name="min"/>.</summary>
    public TextStyle Fit(int min, int max) => this with { FitMin = min, FitMax = max };

    /// <summary>One line that still does not fit is cut with "…" (see <see cref="Text.Ellipsis"/>).</summary>
    public bool Ellipsis { get; init; }

    /// <summary>One line, cut with "…" when even the smallest size does not fit.</summary>
    public TextStyle OneLineCut() => this with { Wrap = false, Ellipsis = true };

    public void ApplyTo(Text text)
    {
        text.FontSize = Size;
        text.Color = Color;
        text.Bold = Bold;
        text.Alignment = Alignment;
        text.Wrap = Wrap;
        text.Ellipsis = Ellipsis;
        if (FitMin > 0)
        {
            text.BestFit = true;
            text.MinSize = FitMin;
            text.MaxSize = FitMax;
        }
    }
}

/// <summary>How a button looks: its background, its label's colour and the label's largest size.</summary>
public readonly record struct ButtonStyle(Color Background, Color Label, int FontSize = 30)
{
    public ButtonStyle Sized(int fontSize) => this with { FontSize = fontSize };
}

/// <summary>How a panel looks: colour, corner radius and whether it casts a shadow.</summary>
public readonly record struct PanelStyle(Color Color, float Radius, bool Shadow = true)
{
    public PanelStyle Colored(Color color) => this with { Color = color };
    public PanelStyle Rounded(float radius) => this with { Radius = radius };
    public PanelStyle Flat() => this with { Shadow = false };
}
