/*
 * Checks how Podium counts a player's finished rounds and whether that earns a place. The count
 * comes from decoded game data if there is any, then from the stored text, and last from the
 * player's own round state. The final test covers filling a ranking's records with game data from
 * the board.
 */
using AulaVial.Data;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Rankings;

public class PodiumTests
{
    /// <summary>
    /// Flags apply to the rounds in order and the rest stay as Fresh makes them, so Stored(true,
    /// false, true) finishes the first and third. More flags than rounds would throw.
    /// </summary>
    private static string Stored(params bool[] finished)
    {
        var datos = DatosPartida.Fresh();
        for (var i = 0; i < finished.Length; i++)
        {
            datos.rondas[i].isFinished = finished[i];
        }
        return GameJson.Write(datos);
    }

    public static TheoryData<string, Participante, int> Records => new()
    {
        { "joined, nothing played", new Participante { datosStringJson = Stored() }, 0 },
        { "stored text, two finished", new Participante { datosStringJson = Stored(true, false, true) }, 2 },
        { "playing its second round", new Participante { estadoRonda = 2, datosStringJson = Stored(true) }, 1 },
        { "decoded data wins over the text", Decoded(finished: 3, text: Stored(true)), 3 },
        { "short record, own round finished", new Participante { estadoRonda = (int)RoundStatus.FINISHED }, 1 },
        { "short record, own round going on", new Participante { estadoRonda = (int)RoundStatus.DOING }, 0 },
        { "broken text falls back to the round state", new Participante { estadoRonda = 1, datosStringJson = "{\"rondas\":[" }, 0 },
    };

    /// <summary>
    /// Gives the record decoded data and text that can disagree, so the count shows which was used:
    /// 3 from the data against 1 from the text.
    /// </summary>
    private static Participante Decoded(int finished, string text)
    {
        var p = new Participante { datosStringJson = text, datos = DatosPartida.Fresh() };
        for (var i = 0; i < finished; i++)
        {
            p.datos.rondas[i].isFinished = true;
        }
        return p;
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void FinishedRoundsComeFromTheGameData(string what, Participante player, int finished)
    {
        Assert.True(finished == Podium.FinishedRounds(player), what);
        Assert.Equal(finished > 0, Podium.HasEarnedAPlace(player));
    }

    [Fact]
    public void TheTopThreeTakesTheBoardsGameDataForThePlayersItNames()
    {
        var board = new List<Participante>
        {
            new() { id = 1, datosStringJson = Stored(true) },
            new() { id = 2, datosStringJson = Stored() },
        };
        var ranked = new List<Participante> { new() { id = 2 }, new() { id = 1 }, new() { id = 3 }, new() { id = 4, datosStringJson = Stored(true, true) } };

        var filled = Podium.WithBoardData(ranked, board);

        // Ranked order is kept: player 2 has an empty board record (0), player 1 gets one round
        // from the board (1), player 3 is in neither source (0), and player 4, absent from the
        // board, keeps the two in its own text.
        Assert.Equal([0, 1, 0, 2], filled.Select(Podium.FinishedRounds));
    }
}
