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

    /// <summary>
    /// A board's answer to a reload by change mark: every player's id in the board's order; the list then
    /// holds only the players changed since the mark (the trainer's board makes the whole board from both).
    /// Null for a whole list.
    /// </summary>
    public List<int>? Orden { get; set; }

    /// <summary>With <see cref="Orden"/>: the mark the next reload sends.</summary>
    public long? Desde { get; set; }
}
