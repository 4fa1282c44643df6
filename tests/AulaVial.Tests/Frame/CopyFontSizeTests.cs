/*
 * Runs a reference text and a copy through a live host and checks that the copy takes over the
 * reference's best-fit limits, so it can shrink to fit its own box but does not end up larger than
 * the reference.
 */
using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Screens;

namespace AulaVial.Tests.Frame;

public class CopyFontSizeTests
{
    /// <summary>
    /// At a reference size of 24, a 600x120 box must give exactly 24, a 60x30 box at most 12, and a
    /// 20x20 box exactly 10, because there the upper bound meets the minimum.
    /// </summary>
    [Theory]
    [InlineData(24, 600, 120, 24)]
    [InlineData(24, 60, 30, 12)]
    [InlineData(24, 20, 20, 10)]
    public void TheCopyNeverGrowsPastTheReference(int referenceSize, float width, float height, int expectedAtMost)
    {
        using var t = new GameTestHost();
        var canvas = t.Scene.Find(SceneKit.CanvasName)!;
        var reference = Widgets.NewText(canvas, "Reference", "Texto", referenceSize);
        reference.BestFit = true;
        reference.MinSize = 10;
        reference.MaxSize = referenceSize;
        reference.RectTransform.Place(Anchor.Top, 0, 0, 800, 200);
        var copy = Widgets.NewText(canvas, "Copy", "Texto de prueba", 40);
        copy.RectTransform.Place(Anchor.Center, 0, 0, width, height);
        // 40 is above the reference size in each row, so reading back referenceSize later proves
        // the limit was overwritten.
        copy.MaxSize = 40;
        var matcher = copy.GameObject.AddComponent<CopyFontSize>();
        matcher.originalText = reference;
        t.Host.RunFrames(3);

        Assert.Same(copy, matcher.textToChange);
        Assert.Equal(referenceSize, reference.ChosenFontSize);
        Assert.Equal(referenceSize, copy.MaxSize);
        Assert.True(copy.BestFit);
        Assert.Equal(10, copy.MinSize);
        Assert.InRange(copy.ChosenFontSize, 10, expectedAtMost);
        if (expectedAtMost == referenceSize)
        {
            Assert.Equal(referenceSize, copy.ChosenFontSize);
        }
    }
}
