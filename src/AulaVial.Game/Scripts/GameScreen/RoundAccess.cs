using static AulaVial.Serialized;

namespace AulaVial;

/// <summary>How a round of the list can be pressed.</summary>
public enum RoundAccessState
{
    /// <summary>Finished: shown as done, not pressable.</summary>
    Done,

    /// <summary>The round to play now: pressable and marked as the one to press.</summary>
    Next,

    /// <summary>Pressable too: the bonus round, or a round after a bonus round still to play.</summary>
    Open,

    /// <summary>An earlier round is still to play.</summary>
    Locked,
}

/// <summary>
/// The order of the rounds on the player's list: they are played one after another, so a round
/// waits for every earlier one. The simulator is a bonus round: it holds back no round after it
/// and waits for none before it, so it can be played whenever the trainer opens it. Whether the
/// trainer has opened a round is still the server's to say when it is pressed.
/// </summary>
public static class RoundAccess
{
    public const int BonusRound = 2;

    public static RoundAccessState Of(IReadOnlyList<Round> rounds, int index)
    {
        if (rounds[index].isFinished)
        {
            return RoundAccessState.Done;
        }
        var firstToPlay = -1;
        for (var i = 0; i < rounds.Count; i++)
        {
            if (!rounds[i].isFinished)
            {
                firstToPlay = i;
                break;
            }
        }
        if (index == firstToPlay)
        {
            return RoundAccessState.Next;
        }
        if (rounds[index].id == BonusRound)
        {
            return RoundAccessState.Open;
        }
        for (var i = 0; i < index; i++)
        {
            if (!rounds[i].isFinished && rounds[i].id != BonusRound)
            {
                return RoundAccessState.Locked;
            }
        }
        return RoundAccessState.Open;
    }
}
