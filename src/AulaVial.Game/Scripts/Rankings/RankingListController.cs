using AulaVial.Engine;
using static AulaVial.Serialized;

namespace AulaVial;

public delegate void ErrorInstantiatingItem();

/// <summary>
/// A scrolling list of a course's players in the order the backend gave them, numbered from 1;
/// the first three rows use the gold, silver and bronze templates when their players have earned a
/// place (<see cref="Podium"/>). Base of the trainer's board.
/// </summary>
public class RankingListController : Component
{
    private static readonly HostLocal<ErrorHandlers> errorHandlers = new(() => new ErrorHandlers());

    public ScrollList scrollView = null!;
    public Prefab itemTemplate = null!;
    public Prefab goldItemTemplate = null!;
    public Prefab silverItemTemplate = null!;
    public Prefab bronzeItemTemplate = null!;

    // Each player's row, kept from one reload to the next: a reload is one pass over the list.
    private RowPlaces? places;

    // An empty list is said once, not at every reload, until a list with players comes.
    private bool emptySaid;

    /// <summary>Raised when a list of this kind cannot be built; the main screens log it.</summary>
    public static event ErrorInstantiatingItem? OnErrorInstantiating
    {
        add => errorHandlers.Value!.Handlers += value;
        remove => errorHandlers.Value!.Handlers -= value;
    }

    protected override void Awake() => ClearRankingList();

    /// <summary>The rows currently shown, in order.</summary>
    public IEnumerable<RankingItem> Rows => Places.Shown;

    /// <summary>The class named in this list's log lines.</summary>
    protected virtual string LogSource => nameof(RankingListController);

    private RowPlaces Places => places ??= new RowPlaces(scrollView.Content!.GameObject);

    public void InstantiateItems(List<Participante>? itemList)
    {
        if (itemList is null || itemList.Count == 0)
        {
            if (!emptySaid)
            {
                emptySaid = true;
                Log.Warning("From " + LogSource + ".InstantiateItem-> Error en la lista.");
                ThrowErrorEvent();
            }
            return;
        }
        emptySaid = false;
        var rows = Places;
        rows.Begin();
        for (var i = 0; i < itemList.Count; i++)
        {
            var x = itemList[i];
            try
            {
                var index = rows.FirstPlaceOf(x, i);
                rows.Take(x, TemplateFor(index, x)).FillWithInfo(x, index + 1);
                rows.Keep();
            }
            catch (Exception e)
            {
                rows.Drop();
                Log.Warning("From " + LogSource + ".InstantiateItem-> No se pudo instanciar el elemento con playerId " + x?.id + "\n" + e.Message);
                ThrowErrorEvent();
            }
        }
        rows.End();
    }

    protected void ClearRankingList()
    {
        if (scrollView?.Content is not { } content)
        {
            return;
        }
        foreach (var child in content.GameObject.Children.ToList())
        {
            GameObject.Destroy(child);
        }
        places = null;
    }

    protected Prefab TemplateFor(int index) => index switch
    {
        0 => goldItemTemplate,
        1 => silverItemTemplate,
        2 => bronzeItemTemplate,
        _ => itemTemplate,
    };

    // A podium place only for a player who has earned it (the game data is read only for the first three).
    private Prefab TemplateFor(int index, Participante player) =>
        index < 3 && Podium.HasEarnedAPlace(player) ? TemplateFor(index) : itemTemplate;

    protected void ThrowErrorEvent() => errorHandlers.Value!.Handlers?.Invoke();

    private sealed class ErrorHandlers
    {
        public ErrorInstantiatingItem? Handlers;
    }
}
