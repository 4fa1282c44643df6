using AulaVial.Network;
using static AulaVial.Data.Serialized;

namespace AulaVial.Questions;

/// <summary>How a round of the list can be pressed.</summary>
public enum RoundAccessState
{
    /// <summary>Finished: shown as done, not pressable.</summary>
    Done,

    /// <summary>The round the trainer has opened last: lit and marked as the class's round.</summary>
    Current,

    /// <summary>Open (an earlier round the player has not finished), or the one to try when the course's round is not known: lit.</summary>
    Open,

    /// <summary>Not known to be open: still pressable (the server decides), but not lit.</summary>
    Later,
}

/// <summary>
/// The marks of the player's round list. Every unfinished round can be pressed: the server says
/// whether it is open. The round the trainer has opened last is marked; the rounds up to it are
/// lit. While the course's round is not known, only the first unfinished round is lit, so two
/// rounds that may be closed never both call for a press.
/// </summary>
public static class RoundAccess
{
    /// <param name="courseRound">The course's round (−1 before the first), or <see cref="ClassProgress.Unknown"/>.</param>
    public static RoundAccessState Of(IReadOnlyList<Round> rounds, int index, int courseRound)
    {
        var round = rounds[index];
        if (round.isFinished)
        {
            return RoundAccessState.Done;
        }
        if (courseRound != ClassProgress.Unknown)
        {
            return round.id == courseRound ? RoundAccessState.Current
                : round.id < courseRound ? RoundAccessState.Open
                : RoundAccessState.Later;
        }
        for (var i = 0; i < index; i++)
        {
            if (!rounds[i].isFinished)
            {
                return RoundAccessState.Later;
            }
        }
        return RoundAccessState.Open;
    }
}
