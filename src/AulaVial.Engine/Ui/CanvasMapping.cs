using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// Maps the canvas onto a window of any size. The scale matches the window's width or height,
/// whichever keeps the whole 1280x720 reference inside; the canvas then grows along the other
/// axis to cover the window (1280x960 at 4:3, 1280x800 at 16:10, wider than 1280 past 16:9).
/// Layouts anchored to the canvas edges stretch with it, so no strip of the window is left empty.
/// </summary>
public readonly record struct CanvasMapping(float Scale, Vector2 Offset, Vector2 Size)
{
    public static readonly Vector2 Reference = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    public static CanvasMapping For(int screenWidth, int screenHeight)
    {
        float s = Math.Min(screenWidth / Canvas.ReferenceWidth, screenHeight / Canvas.ReferenceHeight);
        if (!(s > 0) || screenWidth <= 0 || screenHeight <= 0) return new CanvasMapping(1, Vector2.Zero, Reference);
        // Never smaller than the reference: rounding must not cut a unit off a full-size layout.
        var size = Vector2.Max(new Vector2(screenWidth / s, screenHeight / s), Reference);
        var offset = new Vector2((screenWidth - size.X * s) / 2, (screenHeight - size.Y * s) / 2);
        return new CanvasMapping(s, offset, size);
    }

    public Vector2 ToCanvas(Vector2 screen) => (screen - Offset) / Scale;

    public Vector2 ToScreen(Vector2 canvas) => canvas * Scale + Offset;
}
