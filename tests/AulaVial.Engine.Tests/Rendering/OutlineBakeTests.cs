using AulaVial.Engine.Raylib;

namespace AulaVial.Engine.Tests.Rendering;

/// <summary>The baked outline of a glyph: eight copies of it on a circle, stacked.</summary>
public class OutlineBakeTests
{
    private static byte At(byte[] cell, int width, int margin, int x, int y) => cell[(y + margin) * (width + 2 * margin) + x + margin];

    [Fact]
    public void ADotBecomesEightDotsOnTheCircleAndNoneInTheMiddle()
    {
        const int margin = 5;
        var cell = OutlineBake.Outline([255], 1, 1, 3, margin);
        Assert.Equal(0, At(cell, 1, margin, 0, 0));
        foreach (var (x, y) in new[] { (3, 0), (-3, 0), (0, 3), (0, -3) }) Assert.Equal(255, At(cell, 1, margin, x, y));
        // The diagonal copies fall between texels: shared out, the same in every quarter.
        int diagonal = At(cell, 1, margin, 2, 2);
        Assert.InRange(diagonal, 120, 230);
        Assert.Equal(diagonal, At(cell, 1, margin, -2, -2));
        Assert.Equal(diagonal, At(cell, 1, margin, 2, -2));
        Assert.Equal(diagonal, At(cell, 1, margin, -2, 2));
        Assert.Equal(0, At(cell, 1, margin, 4, 0));
    }

    [Fact]
    public void ABlockGrowsByTheRadiusAndStaysSolidInside()
    {
        const int size = 10, margin = 4;
        var block = Enumerable.Repeat((byte)255, size * size).ToArray();
        var cell = OutlineBake.Outline(block, size, size, 2, margin);
        Assert.Equal(size + 2 * margin, (int)Math.Sqrt(cell.Length));
        Assert.Equal(255, At(cell, size, margin, 5, 5));
        Assert.Equal(255, At(cell, size, margin, -2, 5));      // the radius out, along a side
        Assert.Equal(255, At(cell, size, margin, size + 1, 5));
        Assert.Equal(0, At(cell, size, margin, -3, 5));        // past it
        Assert.Equal(0, At(cell, size, margin, 5, size + 2));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 255)]   // a texel's centre
    [InlineData(1.0f, 0.5f, 127)]   // half way to the empty outside
    [InlineData(-0.5f, 0.5f, 0)]
    public void SamplesBetweenTexelCentres(float x, float y, int expected) =>
        Assert.Equal(expected / 255f, OutlineBake.Sample([255], 1, 1, x, y), 2);
}
