using System.Globalization;
using AulaVial.Data;
using static AulaVial.Data.Serialized;

namespace AulaVial.Trainer;

/// <summary>
/// The "Faltan" line on the board: who has not finished the open round yet, by name, in the board's
/// order; past a handful of names the rest are counted, so the line stays one line.
/// </summary>
public static class MissingList
{
    /// <summary>Names listed in full up to this many; a longer list names the first ones and counts the rest.</summary>
    public const int MaxNames = 8;
    public const int NamesWhenLong = 6;

    /// <summary>The players who have not finished the course's open round (none before the first round).</summary>
    public static List<Participante> Unfinished(IReadOnlyList<Participante> players, int rondaMax) =>
        rondaMax < 0 ? [] : players.Where(p => !(p.ronda == rondaMax && p.estadoRonda == (int)RoundStatus.FINISHED)).ToList();

    /// <summary>"Faltan (2): Ana, Luis"; "Faltan 23: Ana, … y 17 más"; empty before the first round or with nobody on the board.</summary>
    public static string Text(IReadOnlyList<Participante> players, int rondaMax)
    {
        if (rondaMax < 0 || players.Count == 0)
        {
            return "";
        }
        var missing = Unfinished(players, rondaMax);
        if (missing.Count == 0)
        {
            return "Han terminado todos la Ronda " + Dec(rondaMax + 1);
        }
        var names = missing.Select(p => p.apodo ?? "").ToList();
        if (names.Count <= MaxNames)
        {
            return "Faltan (" + Dec(names.Count) + "): " + string.Join(", ", names);
        }
        return "Faltan " + Dec(names.Count) + ": " + string.Join(", ", names.Take(NamesWhenLong)) + " y " + Dec(names.Count - NamesWhenLong) + " más";
    }

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
