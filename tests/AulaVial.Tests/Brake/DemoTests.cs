using AulaVial.Engine;
using AulaVial.Car.Brake;

namespace AulaVial.Tests.Brake;

/// <summary>The drunk effect's demonstration: the same drawing with a caption naming the double image.</summary>
public class DemoTests
{
    [Theory]
    [InlineData(DrunkVision.EType.ET_Rotated, "Doble imagen: girada", 1)]
    [InlineData(DrunkVision.EType.ET_Splitted, "Doble imagen: partida", 2)]
    public void TheCaptionNamesTheDoubleImageOverTheSameDrawing(DrunkVision.EType type, string caption, int doublePass)
    {
        using var stage = new BrakeStage((_, camera) => camera.AddComponent<Demo>().m_Type = type);
        stage.Host.Tick();
        var demo = stage.Find<Demo>();
        Assert.Equal(caption, demo.caption.Value);
        var box = demo.caption.GameObject.Parent!.RectTransform!.WorldRect;
        Assert.Equal((Canvas.ReferenceWidth / 2f - 175f, 10f, 350f, 25f), (box.X, box.Y, box.Width, box.Height));
        Assert.Equal([0, doublePass, 4], stage.Frame.PassOrder);
        // The demonstration keeps the construction defaults: a light ghosting and a quick wave.
        Assert.Equal((0.01f, 0.05f, 1.5f), (stage.Frame.PostPasses[0].Float("_GhostSeeRadius"), stage.Frame.PostPasses[0].Float("_GhostSeeAmplitude"),
            stage.Frame.PostPasses[0].Float("_Period")));
    }
}
