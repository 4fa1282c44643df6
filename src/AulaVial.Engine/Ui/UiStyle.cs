namespace AulaVial.Engine;

/// <summary>
/// The look <see cref="Widgets"/> builds with when a caller gives no colour: panels, text,
/// buttons, fields, check boxes and bars. Each host has one (<see cref="UiSystem.Style"/>); a
/// game puts its own theme there once, so its palette is written in one place.
/// </summary>
public sealed record UiStyle
{
    /// <summary>The engine's own look: asphalt panels, white text, sign-yellow buttons.</summary>
    public static UiStyle Default { get; } = new();

    public Color Panel { get; init; } = Color.FromHex("#3A3F47");
    public Color Text { get; init; } = Color.FromHex("#FFFFFF");
    public Color Accent { get; init; } = Color.FromHex("#FFC20E");
    public Color AccentText { get; init; } = Color.FromHex("#1E1E1E");
    public Color Field { get; init; } = Color.White;
    public Color FieldText { get; init; } = Color.FromHex("#1E1E1E");
    public Color Placeholder { get; init; } = new(0.45f, 0.47f, 0.5f, 1);
    public Color Check { get; init; } = Color.FromHex("#00C46A");

    public float PanelRadius { get; init; } = 16;
    public float ButtonRadius { get; init; } = 12;
    public float FieldRadius { get; init; } = 10;
    public float BoxRadius { get; init; } = 8;

    /// <summary>Smallest size a button label shrinks to when it does not fit.</summary>
    public int ButtonMinFontSize { get; init; } = 18;
}
