/*
 * Loads each listed scene with demo data and collects its texts, hidden ones included, plus the
 * circuit's not-open message, then expects none to contain "profesor" in any letter case.
 */
using AulaVial.Engine;
using AulaVial.Circuit;
using AulaVial.Screens;

namespace AulaVial.Tests.Player;

/// <summary>Players read one word for the trainer everywhere: "formador".</summary>
public sealed class TrainerWordTests
{
    [Theory]
    [InlineData(GameScenes.Title)]
    [InlineData(GameScenes.PlayerLogIn)]
    [InlineData(GameScenes.PlayerMain)]
    [InlineData(GameScenes.CarBrake)]
    [InlineData(GameScenes.CarCircuit)]
    public void NoTextAPlayerReadsCallsTheTrainerProfesor(string scene)
    {
        // Starts without a scene because the demo state has to be in place before the scene loads
        // and reads it.
        using var t = new GameTestHost(firstScene: null);
        DemoState.ApplyFor(scene);
        t.Host.LoadFirstScene(scene);
        t.Host.RunFor(0.5f);
        var texts = t.Scene.RootObjects
            .SelectMany(r => r.GetComponentsInChildren<Text>(includeInactive: true))
            .Select(x => x.Value)
            .Concat([CarCircuitUiController.NotOpenMessage])
            .Where(v => v.Contains("profesor", StringComparison.OrdinalIgnoreCase))
            .ToList();
        Assert.Empty(texts);
    }
}
