using System.Globalization;
using System.Text;
using AulaVial.Data;
using AulaVial.Network;
using static AulaVial.Data.Serialized;

namespace AulaVial.Bench;

/// <summary>A class as the board sees it, for the board benchmarks: players in the server's order, each with game data.</summary>
internal static class BoardClass
{
    /// <summary>
    /// A class of <paramref name="n"/> in the server's order (points first). The scored answer has a
    /// tenth of the class 500 points down and a step further in its round, the last player gone and a
    /// new one in. With <paramref name="datosBytes"/> each player carries game data of about that size.
    /// </summary>
    public static List<Participante> Players(int n, bool scored, int datosBytes = 0)
    {
        var players = new List<Participante>(n);
        for (var i = 0; i < n; i++)
        {
            var hit = scored && i % 10 == 3;
            players.Add(new Participante
            {
                id = 1000 + i,
                codigo = 12345678,
                apodo = "Jugador " + i.ToString(CultureInfo.InvariantCulture),
                avatar = "avatar_" + (i % 12 + 1),
                ronda = i % 5 == 4 ? -1 : 0,
                estadoRonda = i % 5 == 4 ? 0 : (hit ? 3 : 1 + i % 2),
                puntos = 15000 - i * 3 - (hit ? 500 : 0),
                datosStringJson = datosBytes > 0 ? GameData(datosBytes, i) : null,
            });
        }
        if (scored)
        {
            players.RemoveAt(n - 1);
            players.Add(new Participante { id = 1000 + n, codigo = 12345678, apodo = "Nuevo", ronda = -1, puntos = 15000, datosStringJson = "{}" });
        }
        players.Sort((a, b) => b.puntos.CompareTo(a.puntos));
        return players;
    }

    /// <summary>The board's answer as the server sends it.</summary>
    public static string Answer(List<Participante> players) =>
        GameJson.Write(new ResponseModel<PlayersAnswer> { status = true, data = new PlayersAnswer { participantes = players } });

    /// <summary>Game data of about the given size, shaped like a player's mid-game record.</summary>
    public static string GameData(int bytes, int variant)
    {
        var sb = new StringBuilder("{\"puntosAnteriores\":15000,\"rondas\":[");
        string[] titles = ["Ronda 1: QUIZ", "Ronda 2: Localiza los defectos", "Ronda 3: Simulador (Bonus)", "Ronda 4: QUIZ"];
        for (var r = 0; r < 4; r++)
            sb.Append(r > 0 ? "," : "").Append($"{{\"id\":{r},\"isFinished\":{(r == 0 ? "true" : "false")},\"title\":\"{titles[r]}\",\"score\":0}}");
        sb.Append("],\"datosQuiz1\":[");
        var q = 0;
        while (sb.Length < bytes - 80)
        {
            sb.Append(q > 0 ? "," : "").Append($"{{\"id\":{q % 10},\"userAnswer\":{(q + variant) % 3},\"answerOK\":{((q + variant) % 2 == 0 ? "true" : "false")},\"points\":-{(q * 37 + variant) % 500}}}");
            q++;
        }
        sb.Append("],\"datosQuiz2\":[],\"datosCaroussel\":[],\"datosSimulador\":[]}");
        return sb.ToString();
    }
}
