/*
 * Checks that CarUserControl and CarAutoController keep separate flags although both are built on
 * one CarSceneContext, and that a reloaded scene starts with fresh ones. Flags are written through
 * one object and read back through the other, or through the context's Drive and Autopilot.
 */
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Circuit;
using AulaVial.Screens;

namespace AulaVial.Tests.Car;

/// <summary>The brake-test input and the circuit's autopilot each keep their own flags, on their scene's context.</summary>
public class DriveInputTests
{
    [Fact]
    public void Each_input_keeps_its_own_flags()
    {
        using var t = new GameTestHost();
        var context = new CarSceneContext();
        var car = new Engine.GameObject("Car");
        var input = car.AddComponent(new CarUserControl(context));
        var autopilot = car.AddComponent(new CarAutoController(context));
        input.isBraking = true;
        input.accelerating = false;
        autopilot.canBrake = true;

        // These read the side that was not written, so flags shared between the two would fail
        // here.
        Assert.False(autopilot.isBraking);
        Assert.True(autopilot.accelerating);
        Assert.False(input.canBrake);
        Assert.Equal((true, false), (context.Drive.isBraking, context.Drive.accelerating));
        Assert.True(context.Autopilot.canBrake);
    }

    [Fact]
    public void A_reloaded_scene_starts_with_the_first_values()
    {
        using var t = new GameTestHost(GameScenes.CarBrake);
        var old = t.Find<CarBrakeSceneController>().Context;
        // Both flags are moved off their first values, so anything carried over by the reload
        // would show.
        old.Drive.isBraking = true;
        old.Drive.accelerating = false;
        t.Host.Scenes.LoadSceneAsync(GameScenes.CarBrake);
        t.Host.RunFor(0.5f);
        var context = t.Find<CarBrakeSceneController>().Context;
        Assert.NotSame(old, context);
        Assert.False(context.Drive.isBraking);
        Assert.True(context.Drive.accelerating);
    }
}
