/*
 * Starts each brake run in one shared scene and looks for numeric signs between the car's start
 * and the finish zone. Exactly one must be found, close to the start, showing the run's own speed
 * limit.
 */
using System.Globalization;
using AulaVial.Engine;
using AulaVial.Car.Brake;
using AulaVial.Screens.Track;

namespace AulaVial.Tests.Brake;

public class SpeedSignTests
{
    /// <summary>Roadside numbers the car passes between its start and the zone: speed-limit legends (the boards read "150 m").</summary>
    private static List<(int Kmh, float Z)> LimitsAhead(BrakeTestScene s, float fromZ) =>
        s.T.Scene.FindObjectsOfType<WorldText>()
            .Where(t => t.GameObject.ActiveInHierarchy && int.TryParse(t.Value, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            .Select(t => (int.Parse(t.Value, CultureInfo.InvariantCulture), t.Transform.WorldPosition.Z))
            .Where(l => l.Z > fromZ && l.Z < BrakeTrackLayout.FinishZoneZ)
            .ToList();

    [Fact]
    public void EveryRunPassesOneLimitSignJustAfterItsStartShowingTheRunsOwnSpeed()
    {
        using var s = new BrakeTestScene();
        foreach (var run in BrakeRuns.Create())
        {
            s.Controller.StartNewMode(run.mode, run.maxSpeed, run.drunkLevel);
            // Read after StartNewMode, because the signs are picked by their distance from where
            // this run begins.
            var start = s.Player.player!.WorldPosition.Z;

            var limits = LimitsAhead(s, start);

            var id = run.datosSimulador.id;
            Assert.True(limits.Count == 1, $"run {id}: limits ahead {string.Join(", ", limits)}");
            // The id stands on both sides, so a wrong speed also names its run in the failure
            // message.
            Assert.Equal((id, run.maxSpeed), (id, limits[0].Kmh));
            // Near enough to be seen at once, yet not beside the car.
            Assert.InRange(limits[0].Z - start, 8f, 40f);
        }
    }
}
