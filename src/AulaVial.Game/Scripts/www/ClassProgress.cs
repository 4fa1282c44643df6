using AulaVial.Core;
using AulaVial.Protocol;

namespace AulaVial.Network;

/// <summary>
/// Where the player's course stands, as the last short player list said ("getUsers", "create",
/// "getUser" carry the course's round beside the list, and once the last round is open whether the
/// class is over and how many still play). Per host; answers from a server that does not say leave
/// the round unknown and the class not over.
/// </summary>
public static class ClassProgress
{
    public const int Unknown = -2;

    private static readonly HostLocal<State> state = new(() => new State());

    /// <summary>The round the trainer has opened last (−1 before the first); <see cref="Unknown"/> when no answer has said it.</summary>
    public static int CourseRound
    {
        get => state.Value!.Round;
        set => state.Value!.Round = value;
    }

    /// <summary>Everyone has finished the last round, or the trainer ended the class: places are final.</summary>
    public static bool Over => state.Value!.Over;

    /// <summary>Players who have not finished the last round; −1 when the answer did not say.</summary>
    public static int StillPlaying => state.Value!.StillPlaying;

    /// <summary>A listed player's finished rounds as the last answer counted them, or null when it did not say.</summary>
    public static int? FinishedRounds(int id) => state.Value!.Finished.TryGetValue(id, out var n) ? n : null;

    /// <summary>Keeps what an answer with a short player list says (other answers leave it as it was).</summary>
    public static void Note(ResponseModel response)
    {
        if (!response.status || response is not ResponseModel<ClassListAnswer> { data: var data }
            || data.curso is not { codigo: > 0 } curso || data.participantes.Count == 0)
        {
            return;
        }
        var s = state.Value!;
        s.Round = curso.rondaMax;
        s.Over = data.claseTerminada ?? false;
        s.StillPlaying = data.siguenJugando ?? -1;
        s.Finished.Clear();
        if (data.rondasTerminadas is { } finished && finished.Count == data.participantes.Count)
        {
            for (var i = 0; i < data.participantes.Count; i++)
            {
                s.Finished[data.participantes[i].id] = finished[i];
            }
        }
    }

    /// <summary>An open-round check answered: the round is open (or not) whatever the last list said.</summary>
    public static void NoteRoundOpen(int idRonda, bool open)
    {
        var s = state.Value!;
        if (open && s.Round < idRonda)
        {
            s.Round = idRonda;
        }
        else if (!open && s.Round >= idRonda)
        {
            s.Round = idRonda - 1;
        }
    }

    /// <summary>Sets what an answer would say (the hub's demo states).</summary>
    public static void Set(int courseRound, bool over, int stillPlaying) =>
        state.Value = new State { Round = courseRound, Over = over, StillPlaying = stillPlaying };

    /// <summary>Forgets the course (a new sign-in).</summary>
    public static void Reset() => state.Value = new State();

    private sealed class State
    {
        public int Round = Unknown;
        public bool Over;
        public int StillPlaying = -1;
        public readonly Dictionary<int, int> Finished = [];
    }
}
