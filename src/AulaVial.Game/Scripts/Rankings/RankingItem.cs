using System.Globalization;
using AulaVial.Engine;
using AulaVial.Data;
using static AulaVial.Data.Serialized;

namespace AulaVial.PlayerHub;

/// <summary>One player's row: position, nickname, round (as people count it) and points.</summary>
public class RankingItem : Component
{
    public Participante item = null!;
    public Text positionText = null!;
    public Text nameText = null!;
    public Text roundText = null!;
    public Text scoreText = null!;

    public virtual void FillWithInfo(Participante inputItem, int positionInRanking)
    {
        item = inputItem;
        item.position = positionInRanking;
        positionText.Value = positionInRanking.ToString(CultureInfo.InvariantCulture);
        nameText.Value = item.apodo ?? "";
        roundText.Value = item.ronda == -1 ? "--" : (item.ronda + 1).ToString(CultureInfo.InvariantCulture);
        scoreText.Value = item.puntos.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Shows a row's player, all but the position (which belongs to the place the row stands in,
    /// <see cref="ShowPosition"/>). The texts come ready, so an unchanged row costs only comparisons.
    /// </summary>
    public virtual void Show(BoardRow row)
    {
        item = row.Player;
        nameText.Value = row.Apodo;
        roundText.Value = row.RoundText;
        scoreText.Value = row.PointsText;
    }

    /// <summary>Numbers the row (and its record) with its place in the list, from 1.</summary>
    public void ShowPosition(int positionInRanking)
    {
        item.position = positionInRanking;
        positionText.Value = BoardRow.Position(positionInRanking);
    }
}
