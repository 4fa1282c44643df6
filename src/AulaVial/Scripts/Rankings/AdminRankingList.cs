/*
 * Rebuilds the trainer's board from a list of players. InstantiateItems checks the list, clears
 * the old rows and then, in list order, instantiates a template row for each player and fills its
 * AdminRankingItem. BoardRows reads the inherited Rows back, filtered to that type.
 */
using AulaVial.Engine;
using static AulaVial.Serialized;

namespace AulaVial;

/// <summary>The trainer's board: the course's players in the backend's order, each with a traffic light.</summary>
public class AdminRankingList : RankingListController
{
    /// <summary>The board's rows currently shown, in order.</summary>
    public IEnumerable<AdminRankingItem> BoardRows => Rows.OfType<AdminRankingItem>();

    public new void InstantiateItems(List<Participante>? itemList)
    {
        // Checked before ClearRankingList, so a null or empty list is reported without reaching
        // the step that clears the board.
        if (itemList is null || itemList.Count == 0)
        {
            Log.Warning("From AdminRankingList.InstantiateItem-> Error en la lista.");
            ThrowErrorEvent();
            return;
        }
        ClearRankingList();
        foreach (var x in itemList)
        {
            // The try sits inside the loop, so a player whose row fails is logged and reported and
            // the loop goes on to the next one.
            try
            {
                var index = itemList.IndexOf(x);
                var row = TemplateFor(index).Instantiate(scrollView.Content!.GameObject);
                var item = row.GetComponent<AdminRankingItem>() ?? throw new InvalidOperationException("La plantilla no tiene AdminRankingItem.");
                item.FillWithInfo(x, index + 1);
            }
            catch (Exception e)
            {
                Log.Warning("From AdminRankingList.InstantiateItem-> No se pudo instanciar el elemento con playerId " + x?.id + "\n" + e.Message);
                ThrowErrorEvent();
            }
        }
    }
}
