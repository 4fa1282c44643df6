using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Data;

namespace AulaVial.Trainer;

/// <summary>The rehearsal's side-menu entry: start one with simulated players, or end the running one.</summary>
public partial class AdminMainSceneController
{
    public const string RehearseLabel = "Ensayar con participantes simulados";
    public const string EndRehearsalLabel = "Terminar ensayo";
    public const string RehearsalEndFailedTitle = "No se pudo terminar el ensayo";

    /// <summary>The simulated players' game seconds per wall second: a person's pace; tests run it faster.</summary>
    public double rehearsalSpeed = 1;

    /// <summary>Real time between a simulated player's checks whether a closed round has opened.</summary>
    public TimeSpan rehearsalHubCheck = TimeSpan.FromSeconds(3);

    /// <summary>Ending a rehearsal: from the press until every simulated player is out of the course.</summary>
    public readonly PressGuard endRehearsalGuard = new();

    public IRehearsalDialog? rehearsalDialog;

    private bool removingSims;

    /// <summary>The entry's words for what it will do now.</summary>
    public static string RehearsalMenuLabel => Rehearsal.Current is null ? RehearseLabel : EndRehearsalLabel;

    /// <summary>The side menu's entry: asks how many when none runs, ends the running one otherwise.</summary>
    public void RehearsalMenu()
    {
        if (Rehearsal.Current is not null)
        {
            EndRehearsal();
        }
        else if (Curso is not null)
        {
            rehearsalDialog?.Open();
        }
    }

    /// <summary>The dialog's start control; refuses a count outside the limits on the screen.</summary>
    public bool StartRehearsal(string? count)
    {
        if (!Rehearsal.TryParseCount(count, out var n))
        {
            rehearsalDialog?.Refuse(Rehearsal.MsgBadCount);
            return false;
        }
        if (Curso is not { } curso)
        {
            return false;
        }
        // One rehearsal at a time: a second start while one runs does nothing.
        var started = Rehearsal.Start(AppServices.Settings, curso.codigo, n, rehearsalSpeed, rehearsalHubCheck);
        rehearsalDialog?.Close();
        if (started is not null)
        {
            Log.Info("Ensayo con " + n + " participantes simulados en el curso " + curso.codigo);
        }
        return started is not null;
    }

    /// <summary>"Terminar ensayo": the simulated players stop, then each is removed from the course as a trainer removes a player.</summary>
    public void EndRehearsal()
    {
        if (Rehearsal.Current is not { } rehearsal || !endRehearsalGuard.TryBegin())
        {
            return;
        }
        rehearsal.End();
    }

    private void UpdateRehearsal()
    {
        rehearsalDialog?.RefreshMenuLabel();
        // Removal waits until no simulated player can send anything any more.
        if (endRehearsalGuard.Busy && !removingSims && Rehearsal.Current is { Stopped: true } rehearsal)
        {
            removingSims = true;
            // A player that could not join or play (a nickname already taken, say) is told in the log.
            foreach (var failed in rehearsal.Report?.Players.Where(p => p.Failed) ?? [])
            {
                Log.Warning("Ensayo: " + Bot.BotRun.FinalLine(failed));
            }
            RemoveNextSim(rehearsal);
        }
    }

    private void RemoveNextSim(Rehearsal rehearsal)
    {
        if (rehearsal.Players.Count == 0)
        {
            removingSims = false;
            rehearsal.Forget();
            endRehearsalGuard.Release();
            Log.Info("Ensayo terminado en el curso " + rehearsal.Codigo);
            LoadGamers();
            return;
        }
        var (nick, id) = rehearsal.Players.OrderBy(p => p.Key, StringComparer.Ordinal).First();
        myHttpServices.prepareRemoveUser(rehearsal.Codigo, id, response =>
        {
            Log.Info("RespuestaRemoveUser :: " + (response.status ? "True" : "False"));
            if (!response.status)
            {
                // The rest stay listed: the next press goes on from here.
                removingSims = false;
                endRehearsalGuard.Release();
                uiController?.ShowErrorMessage(UiController.ErrorType.Other, response.message);
                return;
            }
            rehearsal.Removed(nick);
            DropFromBoard(id);
            RemoveNextSim(rehearsal);
        });
        myHttpServices.post(failure =>
        {
            removingSims = false;
            Failed(endRehearsalGuard, failure);
        });
    }

    private void DropFromBoard(int id)
    {
        if (GameDataProfesor.GetInstance().Curso?.codigo != Rehearsal.Current?.Codigo)
        {
            return;
        }
        var rest = LastBoard.Where(p => p.id != id).ToList();
        if (rest.Count == LastBoard.Count)
        {
            return;
        }
        if (rest.Count == 0)
        {
            LastBoard = rest;
            uiController?.ClearBoard();
        }
        else
        {
            InstantiateRankingElements(rest);
        }
    }
}

/// <summary>What the console asks of the rehearsal dialog its screen builds.</summary>
public interface IRehearsalDialog
{
    void Open();
    void Refuse(string message);
    void Close();
    void RefreshMenuLabel();
}
