using System.Collections;
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.PlayerHub;

namespace AulaVial.Screens;

/// <summary>
/// Puts the hub in a later state for looking at it (AULAVIAL_DEMO=rondas: two rounds done and the
/// next to press; espera: a round not opened yet; provisional: the last round done while others play;
/// final: the end of the class), without a server
/// round trip. Only added when the variable is set.
/// </summary>
public sealed class PlayerMainSceneDemo : Component
{
    private string mode = "";

    public static void AddIfAsked(GameObject canvas)
    {
        var mode = Environment.GetEnvironmentVariable(PlayerLogInSceneDemo.Variable);
        if (mode is not ("rondas" or "espera" or "final" or "provisional") || GameDataParticipante.getInstance().Participante is not { } me)
        {
            return;
        }
        var done = mode is "final" or "provisional" ? 4 : mode == "rondas" ? 2 : 0;
        for (var i = 0; i < done; i++)
        {
            me.iniciarRonda(i);
            if (i is 0 or 3)
            {
                me.addQuizAnswer(1, 0, false, -500);
                me.addQuizAnswer(2, 0, true, -166);
            }
            me.terminarRonda();
        }
        if (mode == "rondas")
        {
            // The trainer has opened the simulator: its row carries the mark.
            ClassProgress.Set(2, over: false, stillPlaying: -1);
        }
        canvas.AddComponent<PlayerMainSceneDemo>().mode = mode;
    }

    protected override void Start() => StartCoroutine(Show());

    private IEnumerator Show()
    {
        var ui = GetComponent<PlayerMainUiController>()!;
        // After the real reload has answered, so the demo's class is what stays on screen.
        yield return new WaitForSeconds(0.8f);
        if (mode == "espera")
        {
            ui.ShowWaitMessage(PlayerMainUiController.MsgRondaNoAbierta);
        }
        else if (mode is "final" or "provisional")
        {
            ClassProgress.Set(FinalStanding.LastRound, over: mode == "final", stillPlaying: mode == "final" ? 0 : 9);
            var me = GameDataParticipante.getInstance().Participante!;
            var players = DemoState.DemoClass();
            foreach (var p in players)
            {
                p.ronda = 3;
                p.estadoRonda = (int)RoundStatus.FINISHED;
            }
            players[3] = me;
            ui.ShowFinalStanding(players);
        }
    }
}
