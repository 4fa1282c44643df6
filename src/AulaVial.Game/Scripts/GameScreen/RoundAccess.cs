using static AulaVial.Serialized;

namespace AulaVial;

/// <summary>How a round of the list can be pressed.</summary>
public enum RoundAccessState
{
    /// <summary>Finished: shown as done, not pressable.</summary>
    Done,

    /// <summary>The round to play now: pressable and marked as the one to press.</summary>
    Next,

    /// <summary>Pressable too, though an earlier bonus round is still to play.</summary>
    Open,

    /// <summary>An earlier round is still to play.</summary>
    Locked,
}

/// <summary>
/// The order of the rounds on the player's list: they are played one after another, so a round
/// waits for every earlier one, except the simulator, a bonus round that holds back none after it.
/// Whether the trainer has opened the round is still the server's to say when it is pressed.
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
        for (var i = 0; i < index; i++)
        {
            if (!rounds[i].isFinished && rounds[i].id != BonusRound)
            {
                return RoundAccessState.Locked;
            }
        }
        for (var i = 0; i < index; i++)
        {
            if (!rounds[i].isFinished)
            {
                return RoundAccessState.Open;
            }
        }
        return RoundAccessState.Next;
    }
}
