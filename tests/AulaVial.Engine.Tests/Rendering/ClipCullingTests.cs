using AulaVial.Engine;
using AulaVial.Engine.Raylib;
using Xunit;

namespace AulaVial.Engine.Tests.Rendering;

/// <summary>Which widgets the window skips: only those their clip would cut away entirely.</summary>
public class ClipCullingTests
{
    // A list's viewport: 400 units wide, rows between y 100 and 500.
    static readonly Rect Clip = new(100, 100, 400, 400);

    [Theory]
    [InlineData(120, 200, 300, 40, false)]   // a row inside
    [InlineData(120, 80, 300, 40, false)]    // a row half scrolled out at the top
    [InlineData(120, 520, 300, 40, false)]   // just below: its shadow or outline may still show
    [InlineData(120, 700, 300, 40, true)]    // rows far below the viewport
    [InlineData(120, -400, 300, 40, true)]   // rows far above
    [InlineData(900, 200, 100, 40, true)]    // far to the right
    [InlineData(540, 200, 0, 0, false)]      // a zero-size label near the edge: its text may run in
    public void Skips_only_what_lies_entirely_outside_the_clip(float x, float y, float w, float h, bool skipped) =>
        Assert.Equal(skipped, RaylibRenderer.OutsideClip(new Rect(x, y, w, h), Clip));

    [Fact]
    public void Nothing_is_skipped_without_a_clip() =>
        Assert.False(RaylibRenderer.OutsideClip(new Rect(5000, 5000, 10, 10), Rect.Infinite));
}
