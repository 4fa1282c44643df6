/*
 * Checks the tables behind the brake test, then plays them through the real scene. The first tests
 * walk the condition and run rows for gaps, duplicates and bad ranges; the next ones start runs
 * and compare the car's position with the run's spawn point. The last ones append an invented
 * condition to the controller's list and expect its values to reach the car, the look and the
 * displays, which would fail if the scene chose by known mode instead of by row.
 */
using AulaVial.Engine;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Data;
using AulaVial.Screens;
using AulaVial.Screens.Track;

namespace AulaVial.Tests.Brake;

/// <summary>
/// The brake test's conditions and runs are rows: each row is complete, and the scene plays a
/// made-up row with its own values without any other code knowing about it.
/// </summary>
public class ConditionRowTests
{
    /// <summary>A condition no code has heard of, mixing looks no real condition mixes.</summary>
    private static readonly BrakeCondition MadeUp = new()
    {
        Mode = (Mode)7, Name = "madeup", Label = "MODO INVENTADO",
        WheelTorque = 1234, BrakeTorque = 321, Spawn = SpawnPoint.Far,
        Sky = SkyLook.Night, Fog = FogLook.Day, Headlights = HeadlightLook.Night, Road = RoadSurface.Ice,
        Wipers = true, DrunkVision = true, FadingTexts = true, NightRoad = true,
        SpeedFactor = 1.25f, DisplayFactor = 0.5f, ReactionDelay = (1f, 1f),
    };

    [Fact]
    public void EveryModeHasOneCompleteRow()
    {
        // NONE stands for no condition and has no row. Comparing the full sorted lists catches a
        // missing row as well as a mode with two rows, which a lookup per mode would miss.
        var modes = Enum.GetValues<Mode>().Where(m => m != Mode.NONE).ToList();
        Assert.Equal(modes, BrakeConditions.All.Select(c => c.Mode).Order());
        Assert.All(BrakeConditions.All, c =>
        {
            Assert.False(string.IsNullOrWhiteSpace(c.Name));
            Assert.StartsWith("MODO ", c.Label, StringComparison.Ordinal);
            Assert.True(c.WheelTorque > 0 && c.BrakeTorque > 0, c.Name);
            Assert.True(c.SpeedFactor > 0 && c.DisplayFactor > 0, c.Name);
            // A row may have no reaction delay at all. If it has one, the range must be positive
            // and in order; equal ends, such as (1, 1), are allowed.
            Assert.True(c.ReactionDelay is not { } d || d.Min > 0 && d.Min <= d.Max, c.Name);
            Assert.True(Enum.IsDefined(c.Spawn) && Enum.IsDefined(c.Sky) && Enum.IsDefined(c.Fog) && Enum.IsDefined(c.Headlights) && Enum.IsDefined(c.Road), c.Name);
        });
        // Names and labels must each be unique: two rows sharing one would make the distinct count
        // smaller than the row count.
        Assert.Equal(BrakeConditions.All.Count, BrakeConditions.All.Select(c => c.Name).Distinct().Count());
        Assert.Equal(BrakeConditions.All.Count, BrakeConditions.All.Select(c => c.Label).Distinct().Count());
    }

    [Fact]
    public void EveryRunIsCompleteAndNamesItsOwnSpawnPoint()
    {
        var runs = BrakeRuns.Create();
        Assert.Equal(BrakeRuns.Count, runs.Count);
        // Ids run from 1 in list order, so the run at index i has id i + 1.
        Assert.Equal(Enumerable.Range(1, runs.Count), runs.Select(r => r.datosSimulador.id));
        Assert.All(runs, r =>
        {
            // Each run's mode must lead to a row, as the run itself holds only the mode and not
            // the condition's values.
            Assert.NotNull(BrakeConditions.Find(r.mode));
            Assert.False(string.IsNullOrWhiteSpace(r.datosSimulador.title));
            Assert.False(string.IsNullOrWhiteSpace(r.roundDescription));
            Assert.True(r.maxSpeed > 0);
            Assert.True(r.datosSimulador.reactionMeters > 0 && r.datosSimulador.theoricalBrakeDistance > 0);
            // A run's start does not hang on a speed rule: changing its speed leaves the car where it was.
            Assert.True(r.spawn is SpawnPoint.Close or SpawnPoint.Medium or SpawnPoint.Far, r.datosSimulador.title);
        });
    }

    [Fact]
    public void EachRunStartsTheCarAtItsSpawnPoint()
    {
        using var s = new BrakeTestScene();
        var runs = s.Rounds.roundList;
        for (var i = 0; i < runs.Count; i++)
        {
            // The position is read straight after the start, without moving the clock, so the car
            // has had no time to roll away from its spawn point.
            s.Controller.StartRoundAt(i);
            Assert.Equal(SpawnZ(runs[i].spawn!.Value), s.Player.player!.WorldPosition.Z, 2);
        }
    }

    [Theory]
    [InlineData(0, 130)] // dry, faster than the speed rule would keep at the close start
    [InlineData(6, 80)] // night, slower than the speed rule would keep in the middle
    public void ARunsSpawnPointStaysWhenItsSpeedChanges(int index, int speed)
    {
        using var s = new BrakeTestScene();
        var run = s.Rounds.roundList[index];
        var spawn = run.spawn!.Value;
        // Changed before the start, while the spawn point was noted beforehand, so a start
        // position worked out from the speed would show up as a difference.
        run.maxSpeed = speed;
        s.Controller.StartRoundAt(index);
        Assert.Equal(SpawnZ(spawn), s.Player.player!.WorldPosition.Z, 2);
        // The new speed does reach the car, which shows that the unchanged position is not due to
        // the edit being ignored.
        Assert.Equal(speed, s.Player.carController!.MaxSpeed);
        // Every later attempt of the run starts there too.
        s.Controller.ContinueMode();
        Assert.Equal(SpawnZ(spawn), s.Player.player!.WorldPosition.Z, 2);
    }

    [Fact]
    public void AMadeUpRowIsPlayedWithItsOwnValues()
    {
        using var s = new BrakeTestScene();
        // The row must be in the controller's list before StartNewMode looks for its mode. The
        // shipped rows stay in the list, so the invented one has to be found among them.
        s.Controller.conditions = [.. BrakeConditions.All, MadeUp];
        s.Controller.StartNewMode(MadeUp.Mode, 80, 1);

        var car = s.Player.carController!;
        var look = s.T.Find<RenderSettings>();
        Assert.Equal("MODO INVENTADO", s.TextOf(CarBrakeSceneHud.ModeText));
        Assert.Equal((1234f, 321f), (car.FullTorque, car.MaxHandbrakeTorque));
        // The requested 80 is multiplied by the row's SpeedFactor of 1.25, giving 100.
        Assert.Equal(100, car.MaxSpeed);
        Assert.Equal(BrakeTrackLayout.FarSpawnZ, s.Player.player!.WorldPosition.Z, 2);
        Assert.All(s.Player.lightArrray, l => Assert.True(l.Enabled));
        Assert.All(s.Ui.headlights, l => Assert.Equal(s.Ui.nightHeadlightIntensity, l.Intensity));
        // Sky and fog come from separate fields of the row: a night sky together with the day's
        // fog colour proves that neither is derived from the other.
        Assert.Equal((s.Ui.nightSkyBox, s.Ui.nightLightColor), (look.Sky, look.AmbientColor));
        Assert.Equal(s.Ui.nightSunIntensity, s.Ui.sun!.Intensity);
        Assert.Equal((true, s.Ui.dayFogColor, FogMode.ExponentialSquared), (look.Fog, look.FogColor, look.FogMode));
        Assert.Equal((false, true), (s.Ui.dayRoad!.ActiveSelf, s.Ui.nightRoad!.ActiveSelf));
        Assert.All(s.Ui.panelList, f => Assert.True(f.Enabled));
        // The ice surface shows the frozen road without the rain object, although the same row has
        // its wipers on, so wipers do not imply rain.
        Assert.Equal((false, true), (s.Controller.rainObject!.ActiveSelf, s.Controller.frozenRoad!.ActiveSelf));
        Assert.Equal("ice", s.Controller.roadMaterial!.Material!.Name);
        Assert.True(s.Ui.drunkEffect!.Enabled);
        Assert.Equal(CarBrakeSceneUiController.WipersAnimation, s.Ui.carAnimmator!.CurrentStateName);
        Assert.NotNull(s.Controller.drunkDelay);
    }

    [Fact]
    public void AMadeUpRunOfAMadeUpRowIsPlayedFromTheRoundList()
    {
        using var s = new BrakeTestScene();
        // The with expression makes a copy, so the shared MadeUp row keeps its Far spawn point for
        // the other test. Medium here differs from the run's Close, which makes it visible which
        // of the two is used.
        s.Controller.conditions = [.. BrakeConditions.All, MadeUp with { Spawn = SpawnPoint.Medium }];
        s.Rounds.roundList[0] = new RoundManager.CarRound
        {
            datosSimulador = new Serialized.DatosSimulador { id = 1, title = "Inventada", reactionMeters = 20, theoricalBrakeDistance = 70 },
            roundDescription = "Una prueba que ningún código conoce.",
            mode = MadeUp.Mode,
            maxSpeed = 60,
            spawn = SpawnPoint.Close,
        };
        s.Controller.StartRoundAt(0);

        Assert.Equal("MODO INVENTADO", s.TextOf(CarBrakeSceneHud.ModeText));
        // 60 from the run times the row's 1.25 gives 75.
        Assert.Equal(75, s.Player.carController!.MaxSpeed);
        // The run's own spawn point wins over its condition's.
        Assert.Equal(BrakeTrackLayout.CloseSpawnZ, s.Player.player!.WorldPosition.Z, 2);
        // The speedometer reads the speed through the row's factor.
        s.Run(6f);
        // Guards the display check below: with the car at a standstill, 0 would match half of 0
        // and the factor would go untested.
        Assert.True(s.Player.GetCurrentVelocity() > 10f, "the car drives off");
        // Read right after a display update: it shows half the speed it read.
        s.T.Until(() => Math.Abs(float.Parse(s.TextOf(CarBrakeSceneHud.VelocityText), System.Globalization.CultureInfo.InvariantCulture)
            - 0.5f * s.Player.GetCurrentVelocity()) <= 1f, "the display", 1f);
    }

    /// <summary>
    /// Works out the expected position independently of the controller. Any value other than Close
    /// or Medium falls to the far start.
    /// </summary>
    private static float SpawnZ(SpawnPoint spawn) => spawn switch
    {
        SpawnPoint.Close => BrakeTrackLayout.CloseSpawnZ,
        SpawnPoint.Medium => BrakeTrackLayout.MediumSpawnZ,
        _ => BrakeTrackLayout.FarSpawnZ,
    };
}
