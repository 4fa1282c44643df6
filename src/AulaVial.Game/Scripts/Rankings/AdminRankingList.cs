using AulaVial.Engine;
using static AulaVial.Serialized;

namespace AulaVial;

/// <summary>The trainer's board: the course's players in the backend's order, each with a traffic light.</summary>
public class AdminRankingList : RankingListController
{
    /// <summary>The board's rows currently shown, in order.</summary>
    public IEnumerable<AdminRankingItem> BoardRows => Rows.OfType<AdminRankingItem>();

    protected override string LogSource => nameof(AdminRankingList);
}
