namespace AulaVial.Engine;

/// <summary>
/// Base of screen widgets. Adding one to an object also gives the object a
/// <see cref="RectTransform"/> (its layout rectangle).
/// </summary>
public abstract class UiBehaviour : Component
{
    /// <summary>The widget's layout rectangle.</summary>
    public RectTransform RectTransform => GameObject.RectTransform!;
}

/// <summary>A widget that draws something with a colour and can receive pointer hits.</summary>
public abstract class Graphic : UiBehaviour
{
    /// <summary>Colour (tint for pictures); the alpha fades the widget.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer presses can hit this widget.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Sets only the alpha of <see cref="Color"/>.</summary>
    public void SetAlpha(float alpha) => Color = Color.WithAlpha(alpha);
}
