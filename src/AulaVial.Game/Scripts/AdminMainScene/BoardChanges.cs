using AulaVial.Data;
using AulaVial.Network;
using static AulaVial.Data.Serialized;

namespace AulaVial.Trainer;

/// <summary>
/// The console's board between reloads by change mark: each reload asks only for the players changed
/// since the last answer (<see cref="Mark"/>), and the answer's order of every player's id makes the whole
/// board from the players already known and the changed ones. A player no longer in the order was
/// removed. A server that answers with the whole list (one that does not know marks) is taken as it is.
/// </summary>
public sealed class BoardChanges
{
    private Dictionary<int, (Participante Player, BoardRow Row)> known = [];
    private Dictionary<int, (Participante Player, BoardRow Row)> next = [];

    /// <summary>The mark the next reload sends: 0 until an answer gave one (everyone is sent then).</summary>
    public long Mark { get; private set; }

    /// <summary>Starts over: the next reload asks for everyone.</summary>
    public void Forget()
    {
        Mark = 0;
        known.Clear();
    }

    /// <summary>
    /// The whole board after an answer: the answer's list itself when it is a whole list, else the players
    /// in the answer's order. Null when the answer names a player neither it nor an earlier one carried (an
    /// answer from another database, or one that overtook a newer one): the board stays as it is and the
    /// next reload asks for everyone.
    /// </summary>
    public List<Participante>? Apply(PlayersAnswer answer)
    {
        var changes = answer.participantes;
        // Changes come with their mark; an answer without one is a whole list (a writer of every member may
        // give the absent order as an empty one).
        if (answer.orden is not { } order || answer.desde is not { } mark)
        {
            Remember(changes);
            Mark = 0;
            return changes;
        }
        // The long answer's reader made each row beside its record; a short answer's are made here.
        var rows = changes is PlayerList { Rows.Count: var n } list && n == changes.Count ? list.Rows : null;
        var finished = answer.rondasTerminadas is { } said && said.Count == changes.Count ? said : null;
        for (var i = 0; i < changes.Count; i++)
        {
            var row = rows?[i] ?? BoardRow.From(changes[i]);
            if (finished is not null)
            {
                // Short records carry no game data: their finished rounds are the answer's.
                changes[i].rondasTerminadasSabidas = finished[i];
                row.CountedAs(finished[i]);
            }
            known[changes[i].id] = (changes[i], row);
        }
        var board = new PlayerList(order.Count);
        next.Clear();
        foreach (var id in order)
        {
            if (!known.TryGetValue(id, out var player))
            {
                Forget();
                return null;
            }
            board.Add(player.Player);
            board.Rows.Add(player.Row);
            next.TryAdd(id, player);
        }
        // Only who is on the board now is kept: the removed are forgotten.
        (known, next) = (next, known);
        next.Clear();
        Mark = mark;
        return board;
    }

    private void Remember(List<Participante> whole)
    {
        known.Clear();
        var rows = whole is PlayerList { Rows.Count: var n } list && n == whole.Count ? list.Rows : null;
        for (var i = 0; i < whole.Count; i++)
        {
            if (whole[i] is { } p)
            {
                known[p.id] = (p, rows?[i] ?? BoardRow.From(p));
            }
        }
    }
}
