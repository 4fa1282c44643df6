using System.Globalization;
using static AulaVial.Data.Serialized;

namespace AulaVial.Data;

/// <summary>
/// What one row of a player list shows, ready to put on screen: texts already formatted and the
/// podium's finished rounds already counted, so applying a large class on the frame loop parses and
/// formats nothing. The long answer's reader builds these on its worker; a short list builds them
/// with <see cref="From"/>. <see cref="Player"/> is the record the row stands for.
/// </summary>
public sealed class BoardRow
{
    private static readonly string[] SmallNumbers = MakeNumbers(512);

    // Positions run as far as the class: their texts are made once and kept, so numbering a board whose
    // rows all moved a place makes no new string, nor writes one into a long-lived row (which every
    // young collection would then have to scan). Grown on the main thread; capped against a bad count.
    private const int MostPositions = 1 << 17;
    private static string[] positions = SmallNumbers;

    // Not counted yet: a record's game data is parsed only when its row may take a podium place.
    private const int Uncounted = -2;

    private int finishedRounds;

    public BoardRow(Participante player, string apodo, string? avatar, string roundText, string pointsText, int finishedRounds)
    {
        Player = player;
        Apodo = apodo;
        Avatar = avatar;
        RoundText = roundText;
        PointsText = pointsText;
        this.finishedRounds = finishedRounds;
    }

    public Participante Player { get; }
    public int Id => Player.id;
    public string Apodo { get; }
    public string? Avatar { get; }
    public string RoundText { get; }
    public string PointsText { get; }
    public int EstadoRonda => Player.estadoRonda;
    public int FinishedRounds => finishedRounds == Uncounted ? finishedRounds = Podium.FinishedRounds(Player) : finishedRounds;

    /// <summary>The finished rounds as the answer said them (a short record has no game data to count them from).</summary>
    internal void CountedAs(int rounds) => finishedRounds = rounds;

    /// <summary>A podium place (gold, silver, bronze) needs a finished round (<see cref="Podium"/>).</summary>
    public bool HasEarnedAPlace => FinishedRounds > 0;

    /// <summary>The row of a record; its finished rounds are counted from its game data when first asked.</summary>
    public static BoardRow From(Participante p) =>
        new(p, p.apodo ?? "", p.avatar, RoundOf(p.ronda), Number(p.puntos), Uncounted);

    /// <summary>The round as people count it, "--" before the first.</summary>
    public static string RoundOf(int ronda) => ronda == -1 ? "--" : Number(ronda + 1);

    /// <summary>Decimal text of a number; the small ones (positions, rounds) are made once.</summary>
    public static string Number(int value) =>
        (uint)value < (uint)SmallNumbers.Length ? SmallNumbers[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Decimal text of a place in the list, made once per place.</summary>
    public static string Position(int value)
    {
        var known = Volatile.Read(ref positions);
        if ((uint)value < (uint)known.Length)
        {
            return known[value];
        }
        if (value < 0 || value >= MostPositions)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }
        var grown = MakeNumbers((int)Math.Min(MostPositions, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)value + 1)), known);
        Volatile.Write(ref positions, grown);
        return grown[value];
    }

    private static string[] MakeNumbers(int n, string[]? known = null)
    {
        var all = new string[n];
        known?.CopyTo(all, 0);
        for (var i = known?.Length ?? 0; i < n; i++)
        {
            all[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return all;
    }
}
