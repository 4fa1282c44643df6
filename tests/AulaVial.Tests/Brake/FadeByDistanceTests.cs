/*
 * Places a roadside text at chosen distances from the camera and checks the opacity that
 * FadeByDistance gives it on each tick. The expected values follow 50 / distance - 1, where 50 is
 * the component's range, and the colour shown holds that result between 0 and 1. The component
 * also registers itself with the scene's panel list and restores the text's colour when it is
 * disabled.
 */
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Car.Brake;

namespace AulaVial.Tests.Brake;

/// <summary>Roadside texts fading with their distance from the camera.</summary>
public class FadeByDistanceTests
{
    /// <summary>Stands in for the brake screen's list of fading texts.</summary>
    private sealed class PanelList : Component, FadeByDistance.IPanelList
    {
        public readonly List<FadeByDistance> panelList = [];

        public void Register(FadeByDistance text) => panelList.Add(text);
    }

    private static readonly Color Yellow = new(1f, 0.76f, 0.05f, 1f);

    private static BrakeStage Stage() => new((scene, _) =>
    {
        // The list is in the scene before the fading text is added, and the text has its colour by
        // then, since both are taken over by the component.
        scene.CreateObject("Screen").AddComponent<PanelList>();
        var sign = scene.CreateObject("Cartel");
        var text = sign.AddComponent<WorldText>();
        text.Value = "CURVA PELIGROSA";
        text.Color = Yellow;
        sign.AddComponent<FadeByDistance>();
    });

    [Theory]
    [InlineData(5f, 9f, 1f)]
    [InlineData(10f, 4f, 1f)]
    [InlineData(12.5f, 3f, 1f)]
    [InlineData(25f, 1f, 1f)]
    [InlineData(100f / 3f, 0.5f, 0.5f)]
    [InlineData(55f, -0.0909f, 0f)]
    [InlineData(60f, -0.1667f, 0f)]
    [InlineData(61f, -0.1803f, 0f)]
    public void TheTextFadesWithItsDistance(float distance, float alpha, float shown)
    {
        using var stage = Stage();
        // Camera and text share the same height, so their distance is exactly the z value of the
        // row.
        stage.Camera.Transform.Position = new Vector3(0, 1.2f, 0);
        var fade = stage.Find<FadeByDistance>();
        fade.Transform.Position = new Vector3(0, 1.2f, distance);
        stage.Host.Tick();
        Assert.Equal(distance, fade.distanceFromTarget, 3);
        // The raw result is not limited: 5 units give 50/5 - 1 = 9 and 55 give about -0.09. Only
        // the colour below is held to 1 and 0.
        Assert.Equal(alpha, fade.GetAlphaFromDistance(), 3);
        var color = fade.txtRenderer.Color;
        Assert.Equal((Yellow.r, Yellow.g, Yellow.b), (color.r, color.g, color.b));
        Assert.Equal(shown, color.a, 3);
        Assert.Equal(distance > FadeByDistance.transparentDistance ? fade.alphaColor : color, color);
    }

    [Fact]
    public void TheTextJoinsTheScreensListAndGetsItsColourBackWhenFadingStops()
    {
        using var stage = Stage();
        var fade = stage.Find<FadeByDistance>();
        Assert.Equal([fade], stage.Find<PanelList>().panelList);
        Assert.Equal((50f, Yellow, Yellow with { a = 0f }), (fade.range, fade.defaultColor, fade.alphaColor));
        fade.Transform.Position = new Vector3(0, 0, 80);
        stage.Host.Tick();
        Assert.Equal(0f, fade.txtRenderer.Color.a);
        Assert.Empty(stage.Frame.Texts);
        // Disabling restores the colour at once, before any tick, and the next frame draws the
        // text again.
        fade.Enabled = false;
        Assert.Equal(Yellow, fade.txtRenderer.Color);
        stage.Host.Tick();
        Assert.Equal(Yellow, stage.Frame.Texts.Single().Color);
    }
}
