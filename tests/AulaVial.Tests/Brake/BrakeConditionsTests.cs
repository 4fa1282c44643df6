/*
 * Runs the brake test in a BrakeTestScene and checks what each driving condition changes in the
 * car, the road, the look and the displays. A test starts an attempt with StartNewMode or
 * StartRoundAt, moves the scene forward with Run, and then reads the controller, the player or the
 * UI. Stop ends an attempt, and the next one has begun by the time 4.1 seconds have run. Several
 * tests start one condition after another, because a new attempt must replace what the last one
 * left behind. Each test builds and disposes its own scene.
 */
using AulaVial.Engine;
using AulaVial.Car;
using AulaVial.Data;
using AulaVial.Screens;
using AulaVial.Screens.Track;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Brake;

/// <summary>
/// The six driving conditions in the real scene: the car's setup, the road's grip and the extras
/// each attempt applies, the screen's look, the drunk run's speeds and delay, and the displays.
/// </summary>
public class BrakeConditionsTests
{
    /// <summary>
    /// Two speeds for one mode show where the start position depends on speed: NORMAL starts close
    /// at 80 and at medium range at 120, WET_ROAD goes from close to far, and ICE_ROAD stays at
    /// medium for both 80 and 150.
    /// </summary>
    [Theory]
    // mode, speed, wheel torque, brake torque, spawn z, headlights, label, sky, fog, night road, fading, rain, ice, surface, car state
    [InlineData(Mode.NORMAL, 80, 2000, 650, BrakeTrackLayout.CloseSpawnZ, false, "MODO NORMAL", "Clear", false, false, false, false, false, "dry", "Idle")]
    [InlineData(Mode.NORMAL, 120, 2000, 650, BrakeTrackLayout.MediumSpawnZ, false, "MODO NORMAL", "Clear", false, false, false, false, false, "dry", "Idle")]
    [InlineData(Mode.DRUNK, 80, 2500, 650, BrakeTrackLayout.MediumSpawnZ, false, "MODO ÉBRIO", "Clear", false, false, false, false, false, "dry", "Idle")]
    [InlineData(Mode.WET_ROAD, 80, 2200, 350, BrakeTrackLayout.CloseSpawnZ, true, "MODO MOJADO", "Cloudy", false, false, false, true, false, "wet", "Limpiaparabrisas")]
    [InlineData(Mode.WET_ROAD, 150, 2200, 350, BrakeTrackLayout.FarSpawnZ, true, "MODO MOJADO", "Cloudy", false, false, false, true, false, "wet", "Limpiaparabrisas")]
    [InlineData(Mode.ICE_ROAD, 80, 2250, 650, BrakeTrackLayout.MediumSpawnZ, false, "MODO HELADO", "Cloudy", false, false, false, false, true, "ice", "Idle")]
    [InlineData(Mode.ICE_ROAD, 150, 2250, 650, BrakeTrackLayout.MediumSpawnZ, false, "MODO HELADO", "Cloudy", false, false, false, false, true, "ice", "Idle")]
    [InlineData(Mode.FOG, 80, 2000, 650, BrakeTrackLayout.MediumSpawnZ, true, "MODO NIEBLA", "Cloudy", true, false, true, false, false, "dry", "Idle")]
    [InlineData(Mode.NIGHT, 100, 2000, 650, BrakeTrackLayout.MediumSpawnZ, true, "MODO NOCHE", "Night", true, true, true, false, false, "dry", "Idle")]
    public void EachConditionSetsUpTheCarTheRoadAndTheLook(Mode mode, int speed, float wheelTorque, float brakeTorque, float spawnZ, bool headlights,
        string label, string sky, bool fog, bool nightRoad, bool fading, bool rain, bool ice, string surface, string carState)
    {
        using var s = new BrakeTestScene();
        // Only the drunk mode gets a level above 0 here.
        s.Controller.StartNewMode(mode, speed, mode == Mode.DRUNK ? 2 : 0);
        var car = s.Player.carController!;
        var look = s.T.Find<RenderSettings>();
        Assert.Equal((wheelTorque, brakeTorque), (car.FullTorque, car.MaxHandbrakeTorque));
        Assert.Equal(spawnZ, s.Player.player!.WorldPosition.Z, 2);
        Assert.All(s.Player.lightArrray, l => Assert.Equal(headlights, l.Enabled));
        Assert.Equal(label, s.TextOf(CarBrakeSceneHud.ModeText));
        Assert.Equal(sky, look.Sky!.Name);
        // The sky and the ambient colour are compared with the scene's own fields, picked by mode:
        // clear for NORMAL and DRUNK, night for NIGHT, and cloudy for the rest.
        Assert.Equal(mode == Mode.NIGHT ? s.Ui.nightSkyBox : mode is Mode.NORMAL or Mode.DRUNK ? s.Ui.clearSkybox : s.Ui.cloudSkyBox, look.Sky);
        Assert.Equal(mode is Mode.NORMAL or Mode.DRUNK ? s.Ui.dayLightColor : mode == Mode.NIGHT ? s.Ui.nightLightColor : s.Ui.cloudyLightcolor, look.AmbientColor);
        Assert.Equal(fog, look.Fog);
        // The fog colour is checked only where fog is on; the other rows make no claim about it.
        if (fog)
        {
            Assert.Equal(mode == Mode.NIGHT ? s.Ui.nightFogColor : s.Ui.dayFogColor, look.FogColor);
        }
        // Exactly one of the two roads is active, so a night run must also hide the day road.
        Assert.Equal((!nightRoad, nightRoad), (s.Ui.dayRoad!.ActiveSelf, s.Ui.nightRoad!.ActiveSelf));
        // Assert.All passes on an empty list, so without this line the next check could succeed
        // with no panels at all.
        Assert.NotEmpty(s.Ui.panelList);
        Assert.All(s.Ui.panelList, f => Assert.Equal(fading, f.Enabled));
        Assert.Equal(rain, s.Controller.rainObject!.ActiveSelf);
        Assert.Equal(ice, s.Controller.frozenRoad!.ActiveSelf);
        Assert.Equal(surface, s.Controller.roadMaterial!.Material!.Name);
        Assert.Equal(mode == Mode.DRUNK, s.Ui.drunkEffect!.Enabled);
        Assert.Equal(carState, s.Ui.carAnimmator!.CurrentStateName);
        // The drunk car may go half as fast again as the attempt's speed: 80 gives 120. In the
        // other modes the two speeds are equal.
        Assert.Equal(mode == Mode.DRUNK ? (int)Math.Round(speed * 1.5) : speed, car.MaxSpeed);
    }

    [Fact]
    public void NightRightAfterFogSaysNightAndEveryAttemptReappliesTheWholeCondition()
    {
        using var s = new BrakeTestScene();
        s.Controller.StartNewMode(Mode.FOG, 80, 0);
        s.Controller.StartNewMode(Mode.NIGHT, 100, 0);
        // The night run names its own condition, not the one played before it.
        Assert.Equal("MODO NOCHE", s.TextOf(CarBrakeSceneHud.ModeText));

        // The wet road suits this check because it has rain but no fog, so both a leftover setting
        // and a missing extra would show.
        s.Controller.StartNewMode(Mode.WET_ROAD, 80, 0);
        s.Run(1.5f);
        // Fog is switched on by hand as a foreign change, which the next attempt has to undo.
        s.T.Find<RenderSettings>().Fog = true;
        s.Stop(0);
        // Long enough for the next attempt to start and apply the condition again.
        s.Run(4.1f);
        Assert.False(s.T.Find<RenderSettings>().Fog);
        Assert.True(s.Controller.rainObject!.ActiveSelf);
        Assert.Equal(BrakeTrackLayout.CloseSpawnZ, s.Player.player!.WorldPosition.Z, 2);
    }

    [Fact]
    public void AnUnknownConditionIsAWarningAndPlaysAsNormal()
    {
        using var s = new BrakeTestScene();
        // C# allows casting an undefined number to an enum, so 42 reaches the controller without
        // an exception.
        s.Controller.StartNewMode((Mode)42, 80, 0);
        Assert.Contains("From MainSceneController.SwitchMode-> Modo 42 no reconocido. Cambiamos a NORMAL por defecto.", s.T.Warnings);
        Assert.Equal("MODO NORMAL", s.TextOf(CarBrakeSceneHud.ModeText));
        Assert.Equal("dry", s.Controller.roadMaterial!.Material!.Name);
    }

    [Theory]
    [InlineData(Mode.NORMAL, 0.9f)]
    [InlineData(Mode.WET_ROAD, 0.5f)]
    [InlineData(Mode.ICE_ROAD, 0.12f)]
    public void TheWheelsGripFollowsTheRoadSurfaceOfTheCondition(Mode mode, float friction)
    {
        using var s = new BrakeTestScene();
        // Every row begins on ice, so the normal and wet rows must replace a low grip and cannot
        // pass on the wheels' initial values.
        s.Controller.StartNewMode(Mode.ICE_ROAD, 80, 0);
        s.Run(1.5f);
        s.Controller.StartNewMode(mode, 80, 0);
        s.Run(1.5f);
        Assert.All(s.Player.carController!.Wheels, w =>
        {
            // The expected stiffness is the surface friction times 1.5: 1.35 when dry, 0.75 when
            // wet and 0.18 on ice. Sideways stiffness is 0 on all three.
            Assert.Equal(friction * 1.5f, w.ForwardFriction.Stiffness, 4);
            Assert.Equal(0f, w.SidewaysFriction.Stiffness);
        });
    }

    [Fact]
    public void TheDrunkRunDrivesAt120ShowsSeventyPercentAndBrakesOnlyAfterItsDelay()
    {
        using var s = new BrakeTestScene();
        s.Controller.StartRoundAt(2);
        // actualMaxSpeed keeps the attempt's nominal 80, while the car itself is allowed 120.
        Assert.Equal((Mode.DRUNK, 80, 2), (s.Controller.actualMode, s.Controller.actualMaxSpeed, s.Controller.actualDrunkLevel));
        Assert.Equal(120f, s.Player.carController!.MaxSpeed);
        // The delay is random within its range, so the waits below are worked out from the value
        // drawn for this attempt.
        var delay = s.Controller.drunkDelay!.Seconds;
        Assert.InRange(delay, 0.5f, 2.0f);

        s.Run(6f);
        // Read right after a display update: it shows 70 % of the speed it read.
        s.T.Until(() => Math.Abs(float.Parse(s.TextOf(CarBrakeSceneHud.VelocityText)) - 0.7f * s.Player.GetCurrentVelocity()) <= 1f, "the display", 1f);
        // Shows the car is really moving, so the unchanged brake distance below is due to the
        // delay and not to a standing car.
        Assert.True(s.Player.GetCurrentVelocity() > 40f);

        s.Controller.Brake();
        // Checks just before and just after the delay ends. With a delay of 1.2 s the first
        // reading comes at 1.15 s and the second at 1.25 s; "---" is shown while no braking has
        // begun.
        s.Run(delay - 0.05f);
        Assert.Equal("---", s.Player.GetCurrentBrakeDistance());
        Assert.False(s.Controller.Context.Drive.isBraking);
        s.Run(0.1f);
        Assert.NotEqual("---", s.Player.GetCurrentBrakeDistance());
        Assert.True(s.Controller.Context.Drive.isBraking);
    }

    [Fact]
    public void EachDrunkAttemptDrawsItsOwnDelay()
    {
        using var s = new BrakeTestScene();
        s.Controller.StartRoundAt(2);
        // The delay is read anew after each restart. The first value and two restarts give three,
        // which must all differ.
        var delays = new List<float> { s.Controller.drunkDelay!.Seconds };
        for (var i = 0; i < 2; i++)
        {
            s.Stop(0);
            s.Run(4.1f);
            delays.Add(s.Controller.drunkDelay!.Seconds);
        }
        Assert.All(delays, d => Assert.InRange(d, 0.5f, 2.0f));
        Assert.Equal(3, delays.Distinct().Count());
        // Leaving the drunk mode clears the delay, so a later normal run does not brake late.
        s.Controller.StartNewMode(Mode.NORMAL, 80, 0);
        Assert.Null(s.Controller.drunkDelay);
    }

    [Theory]
    [InlineData(Mode.WET_ROAD, true)]
    [InlineData(Mode.ICE_ROAD, true)]
    [InlineData(Mode.NORMAL, false)]
    [InlineData(Mode.FOG, false)]
    public void ABrakeAboveTenOnAWetOrIcyRoadSkidsAndTheStopEndsTheSkid(Mode mode, bool skids)
    {
        using var s = new BrakeTestScene(scriptedStops: false);
        s.Controller.StartNewMode(mode, 80, 0);
        // Gives the car time to pass the speed of ten that a skid needs.
        s.Run(4f);
        s.Controller.Brake();
        s.Run(0.1f);
        var skid = s.Controller.carRotation!;
        Assert.Equal(skids, skid.isRotating);
        // Calls the stop callback directly instead of waiting for the car to halt. In the dry rows
        // the skid is off both before and after.
        s.Controller.Context.InvokeOnBrakeCallback();
        Assert.False(skid.isRotating);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 79.5 and 80.5 both show 80 while 81.5 shows 82. Values
    /// below 0 show 0, values above 500 show 500, and NaN shows 0.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(79.5f, "80")]
    [InlineData(80.5f, "80")]
    [InlineData(81.5f, "82")]
    [InlineData(-3f, "0")]
    [InlineData(612f, "500")]
    [InlineData(float.NaN, "0")]
    public void TheSpeedDisplayRoundsHalvesToEvenAndClamps(float speed, string shown)
    {
        using var s = new BrakeTestScene();
        s.Ui.UpdateVelocity(speed);
        Assert.Equal(shown, s.TextOf(CarBrakeSceneHud.VelocityText));
    }

    [Theory]
    [InlineData(CODIGO_CURSO_FAKE, true)]
    [InlineData(1234, false)]
    public void TheModeButtonsShowOnlyOnTheDemoCourseAndStartTheirCondition(int codigo, bool shown)
    {
        using var s = new BrakeTestScene(codigo: codigo);
        Assert.Equal(shown, s.Shown(CarBrakeSceneHud.ModeButtons));
        if (shown)
        {
            // The click is handled as the scene runs on, hence the short run before the mode is
            // read. The button sets level 3, at which the sleepy-eye effect is on.
            s.T.Host.Input.Click("BtnModoEbrio3");
            s.Run(0.1f);
            Assert.Equal((Mode.DRUNK, 3), (s.Controller.actualMode, s.Controller.actualDrunkLevel));
            Assert.True(s.Ui.drunkEffect!.m_SleepyEye);
        }
    }

    [Fact]
    public void TheLightingKeysWorkInTheScene()
    {
        using var s = new BrakeTestScene();
        // Single also requires that exactly one lighting is current after the key press.
        s.T.Host.Input.PressKey(Key.S);
        s.Run(0.05f);
        Assert.Equal("Atardecer", s.T.Find<LightmapSwitcher>().CurrentLighting.Single().Light.Name);
    }
}
