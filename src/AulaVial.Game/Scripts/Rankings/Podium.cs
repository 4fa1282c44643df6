using static AulaVial.Data.Serialized;

namespace AulaVial.Data;

/// <summary>
/// Who has earned a podium place. Every player starts with the most points and answers only take
/// points away, so points alone would crown whoever has not played: a place (gold, silver, bronze,
/// the top three) needs at least one finished round. The server ranks players with more finished
/// rounds first for the same reason.
/// </summary>
public static class Podium
{
    /// <summary>Rounds the player has finished, from their game data; a short record without it counts its own round when that is finished.</summary>
    public static int FinishedRounds(Participante player)
    {
        var rondas = player.datos.rondas;
        if (rondas.Count == 0 && GameJson.TryRead<DatosPartida>(player.datosStringJson, out var stored, out _) && stored is not null)
        {
            rondas = stored.rondas;
        }
        if (rondas.Count > 0)
        {
            return rondas.Count(r => r.isFinished);
        }
        if (player.rondasTerminadasSabidas is { } said)
        {
            return said;
        }
        return player.estadoRonda == (int)RoundStatus.FINISHED ? 1 : 0;
    }

    public static bool HasEarnedAPlace(Participante player) => FinishedRounds(player) > 0;

    /// <summary>
    /// The top-three answer carries no game data; the board's last list does (or, from a reload by mark,
    /// the finished rounds). Each ranked player without data takes them from the same player on the board.
    /// </summary>
    public static List<Participante> WithBoardData(List<Participante> ranked, IReadOnlyList<Participante> board)
    {
        var byId = new Dictionary<int, Participante>(board.Count);
        foreach (var p in board)
        {
            byId.TryAdd(p.id, p);
        }
        foreach (var p in ranked)
        {
            if (string.IsNullOrEmpty(p.datosStringJson) && byId.TryGetValue(p.id, out var known))
            {
                p.datosStringJson = known.datosStringJson;
                // The board's reloads by mark carry the count instead of the data.
                p.rondasTerminadasSabidas ??= known.rondasTerminadasSabidas;
            }
        }
        return ranked;
    }
}
