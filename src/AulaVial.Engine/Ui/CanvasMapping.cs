using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// Maps the 1280x720 reference canvas onto a window of any size: uniform scale that fits the
/// whole canvas, centred, with bars on the sides or top and bottom (4:3 shows everything).
/// </summary>
public readonly record struct CanvasMapping(float Scale, Vector2 Offset)
{
    public static CanvasMapping For(int screenWidth, int screenHeight)
    {
        float s = Math.Min(screenWidth / Canvas.ReferenceWidth, screenHeight / Canvas.ReferenceHeight);
        if (!(s > 0)) s = 1;
        var offset = new Vector2((screenWidth - Canvas.ReferenceWidth * s) / 2, (screenHeight - Canvas.ReferenceHeight * s) / 2);
        return new CanvasMapping(s, offset);
    }

    public Vector2 ToCanvas(Vector2 screen) => (screen - Offset) / Scale;

    public Vector2 ToScreen(Vector2 canvas) => canvas * Scale + Offset;
}
