using AulaVial.Engine.Raylib;

namespace AulaVial.Engine.Tests.Rendering;

/// <summary>How finely the window cuts a rounded corner: never visibly off the arc, never finer than needed.</summary>
public class CornerSegmentsTests
{
    // Largest gap between a quarter arc and its chords.
    private static float Gap(float radius, int segments) => radius * (1 - MathF.Cos(MathF.PI / 4 / segments));

    [Fact]
    public void EveryCornerUpTo12SegmentsStaysWithinATenthOfAPixelOfItsArc()
    {
        for (float r = 0; r <= 200; r += 0.25f)
        {
            int n = RaylibRenderer.CornerSegments(r);
            Assert.InRange(n, 4, 12);
            if (n < 12) Assert.True(Gap(r, n) <= 0.1f, $"radius {r}: {n} segments leave {Gap(r, n):0.000} px");
            if (n > 4) Assert.True(Gap(r, n - 1) > 0.1f, $"radius {r}: {n - 1} segments would do");
        }
    }

    [Theory]
    [InlineData(10, 6)]   // a board row
    [InlineData(12, 7)]   // cards and buttons
    [InlineData(16, 8)]   // panels
    [InlineData(40, 12)]  // the podium's rings: as fine as before
    public void CornersOfTheThemesRadii(float radius, int segments) =>
        Assert.Equal(segments, RaylibRenderer.CornerSegments(radius));
}
