using AulaVial.Engine;
using AulaVial.Circuit;
using AulaVial.Data;
using AulaVial.Screens;
using AulaVial.Screens.Circuit;

namespace AulaVial.Tests.Circuit;

/// <summary>Steps of the circuit on a device, reading the screen as the trainee does.</summary>
internal static class CircuitSteps
{
    /// <summary>The trainer opens the first three rounds, through the console's own client as its menu does.</summary>
    public static void OpenRoundsThroughTheSimulator(this TestClassroom room)
    {
        var console = room.Console;
        console.Host.MakeCurrent();
        var curso = GameDataProfesor.GetInstance().Curso!;
        while (curso.rondaMax < 2)
        {
            var next = curso.nextRound();
            var answer = TrainerClass.Call<RowsAnswer>(console, (c, cb) => c.prepareNextRound(curso.codigo, next, cb));
            Assert.Equal(1, answer.data.filas);
            curso.aumentarRonda();
        }
    }

    /// <summary>The trainer's start after the third round: the first one switches the circuit on.</summary>
    public static void SwitchGpsOn(this TestClassroom room)
    {
        var console = room.Console;
        console.Host.MakeCurrent();
        var curso = GameDataProfesor.GetInstance().Curso!;
        Assert.Equal((2, 0), (curso.rondaMax, curso.gpsactivo));
        console.Host.Input.Click(AdminMainScene.MenuButton);
        console.RunFor(0.4f);
        console.Host.Input.Click(AdminMainScene.NextRoundButton);
        console.RunFor(1.5f);
        console.Host.Input.Click(AdminMainScene.StartRoundButton);
        console.Until(() => curso.gpsactivo == 1, "the circuit is switched on");
        Assert.Equal(2, curso.rondaMax);
    }

    /// <summary>Drives through the junctions, tapping the way the GPS shows, and brakes <paramref name="reaction"/> s after the obstacle appears.</summary>
    public static void DriveAndBrake(this GameTestHost t, float reaction)
    {
        var auto = t.Scene.FindObjectOfType<CarAutoController>()!;
        var gps = t.Scene.FindObjectOfType<GpsController>(includeInactive: true)!;
        var obstacle = t.Scene.Find(CarCircuitTown.ObstacleName)!;
        TurnZone? asked = null;
        t.Until(() =>
        {
            if (auto.canChooseDirection && auto.actualTurnZone != asked && t.Scene.Find(CarCircuitHud.RightButton)!.GetComponent<Button>()!.Interactable)
            {
                asked = auto.actualTurnZone;
                // The arrow, or once the message covers the map, the voice that was heard last.
                var right = gps.rightArrow!.ActiveInHierarchy || (!gps.leftArrow!.ActiveInHierarchy && t.Host.Sound.PlayedClips.Last() == gps.rightAudio);
                t.Host.Input.Click(right ? CarCircuitHud.RightButton : CarCircuitHud.LeftButton);
            }
            return obstacle.ActiveSelf;
        }, "the car reaches the last junction", 90f);
        t.RunFor(reaction);
        t.Host.Input.PressKey(Key.Space);
    }
}
