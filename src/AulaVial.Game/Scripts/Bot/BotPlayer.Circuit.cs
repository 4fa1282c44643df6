using System.Globalization;
using AulaVial.Engine;
using AulaVial.Circuit;
using AulaVial.PlayerHub;
using AulaVial.Screens;
using AulaVial.Screens.Circuit;

namespace AulaVial.Bot;

/// <summary>
/// The simulator round as a simulated player plays it: the brake test leads into the GPS circuit,
/// where it starts once the trainer has switched the circuit on, taps the way the GPS shows (or,
/// once the message covers the map, the way the voice said), brakes when the obstacle appears,
/// and goes back to the hub from the statistics.
/// </summary>
public sealed partial class BotPlayer
{
    // The brake test's seven runs take a few minutes of game time before the circuit.
    private const float BrakeTestTimeout = 900f;
    private const float AttemptTimeout = 120f;
    private const float StartAnswerTime = 3f;

    private const string RightVoice = "gps_derecha";
    private const string LeftVoice = "gps_izquierda";

    private bool InCarScene() => host.Scenes.ActiveSceneName is GameScenes.CarBrake or GameScenes.CarCircuit;

    private bool InCircuit() => host.Scenes.ActiveSceneName == GameScenes.CarCircuit;

    private void PlaySimulator()
    {
        Must(() => InCircuit() || host.Scenes.ActiveSceneName == GameScenes.PlayerMain, BrakeTestTimeout, "el circuito");
        if (InCircuit())
        {
            PlayCircuit();
        }
        Must(() => HubSettled(), ScreenTimeout, "la vuelta al menú de rondas");
        if (Me?.datos.rondas.ElementAtOrDefault(2)?.isFinished == true)
        {
            finished.Add(2);
        }
    }

    private void PlayCircuit()
    {
        Must(() => StatsShown() || (Shown(CarCircuitHud.StartButton) && Idle()), ScreenTimeout, "la presentación del circuito");
        var told = false;
        while (!StatsShown() && Shown(CarCircuitHud.IntroLayout))
        {
            host.Input.Click(CarCircuitHud.StartButton);
            if (Until(() => !Shown(CarCircuitHud.IntroLayout), StartAnswerTime))
            {
                break;
            }
            if (!told)
            {
                options.Output($"Bot {Nick} espera a que se abra el circuito");
                told = true;
            }
            WaitInHub();
        }
        var judged = 0;
        while (!StatsShown())
        {
            var result = PlayAttempt(judged);
            judged++;
            options.Output($"Bot {Nick} ronda 3 circuito intento {judged}: {result}");
        }
        Until(() => Shown(CarCircuitHud.BackButton) && Idle(), ScreenTimeout);
        var record = Me?.datos.datosSimulador.LastOrDefault(d => d.id == CircuitRecord.Id);
        var reaction = TextOf(Scene.Get(CarCircuitHud.StatsLayout), CarCircuitHud.ReactionText);
        options.Output($"Bot {Nick} ronda 3 circuito: {(record?.score ?? 0).ToString(CultureInfo.InvariantCulture)} puntos. {reaction}");
        Must(() => host.Input.TryClick(CarCircuitHud.BackButton), ScreenTimeout, "volver al panel");
    }

    /// <summary>One attempt, from the car's start to its light; returns what the player saw.</summary>
    private string PlayAttempt(int judged)
    {
        var wentWrong = false;
        var asked = false;
        float? brakeAt = null;
        Must(() =>
        {
            var buttonsUp = Interactable(CarCircuitHud.RightButton) && Interactable(CarCircuitHud.LeftButton);
            if (buttonsUp && !asked)
            {
                asked = true;
                var right = GpsSaysRight();
                var takeIt = circuit.NextTurnRight();
                wentWrong |= !takeIt;
                host.Input.TryClick(right == takeIt ? CarCircuitHud.RightButton : CarCircuitHud.LeftButton);
            }
            else if (!Shown(CarCircuitHud.RightButton))
            {
                asked = false;
            }
            if (brakeAt is null && Shown(CarCircuitTown.ObstacleName))
            {
                brakeAt = Now + circuit.NextReaction();
            }
            if (brakeAt is { } at && Now >= at)
            {
                host.Input.PressKey(Key.Space);
                brakeAt = float.PositiveInfinity;
            }
            return JudgedAttempts() > judged;
        }, AttemptTimeout, "el final del intento " + (judged + 1));
        var lights = Scene.FindObjectsOfType<Attempts>().OrderBy(a => a.Name).ToList();
        var success = lights.Count > judged && lights[judged].result == Attempts.AttemptResult.Success;
        return success ? "dentro de la zona" : wentWrong ? "giro equivocado" : "fuera de la zona";
    }

    /// <summary>The arrow on the map; once the message covers it, the last instruction the voice gave.</summary>
    private bool GpsSaysRight()
    {
        if (Shown(CarCircuitHud.RightArrow) || Shown(CarCircuitHud.LeftArrow))
        {
            return Shown(CarCircuitHud.RightArrow);
        }
        var said = host.Sound.PlayedClips.LastOrDefault(c => c.Name is RightVoice or LeftVoice);
        return said?.Name != LeftVoice;
    }

    private int JudgedAttempts() => Scene.FindObjectsOfType<Attempts>().Count(a => a.result != Attempts.AttemptResult.NotTaken);

    private bool StatsShown() => Shown(CarCircuitHud.StatsLayout);
}
