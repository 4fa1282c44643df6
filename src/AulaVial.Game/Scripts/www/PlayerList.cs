using AulaVial.Data;
using static AulaVial.Data.Serialized;

namespace AulaVial.Network;

/// <summary>
/// A class's players as the long answer's reader built them, with each player's row for the board
/// beside the record (<see cref="BoardRow"/>), made on the reader's worker.
/// </summary>
public sealed class PlayerList : List<Participante>
{
    public PlayerList(int capacity) : base(capacity) => Rows = new List<BoardRow>(capacity);

    /// <summary>One row per player, in the list's order.</summary>
    public List<BoardRow> Rows { get; }
}
