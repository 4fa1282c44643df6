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

    /// <summary>Raised when a list of this kind cannot be built; the main screens log it.</summary>
    public static event ErrorInstantiatingItem? OnErrorInstantiating
    {
        add => errorHandlers.Value!.Handlers += value;
        remove => errorHandlers.Value!.Handlers -= value;
    }

    protected override void Awake() => ClearRankingList();

    /// <summary>The rows currently shown, in order.</summary>
    public IEnumerable<RankingItem> Rows =>
        scrollView.Content!.GameObject.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<RankingItem>()).OfType<RankingItem>();

    /// <summary>The class named in this list's log lines.</summary>
    protected virtual string LogSource => nameof(RankingListController);

    public void InstantiateItems(List<Participante>? itemList)
    {
        if (itemList is null || itemList.Count == 0)
        {
            Log.Warning("From " + LogSource + ".InstantiateItem-> Error en la lista.");
            ThrowErrorEvent();
            return;
        }
        ClearRankingList();
        foreach (var x in itemList)
        {
            try
            {
                var index = itemList.IndexOf(x);
                var row = TemplateFor(Podium.HasEarnedAPlace(x) ? index : int.MaxValue).Instantiate(scrollView.Content!.GameObject);
                var item = row.GetComponent<RankingItem>() ?? throw new InvalidOperationException("La plantilla no tiene RankingItem.");
                item.FillWithInfo(x, index + 1);
            }
            catch (Exception e)
            {
                Log.Warning("From " + LogSource + ".InstantiateItem-> No se pudo instanciar el elemento con playerId " + x?.id + "\n" + e.Message);
                ThrowErrorEvent();
            }
        }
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
    }

    protected Prefab TemplateFor(int index) => index switch
    {
        0 => goldItemTemplate,
        1 => silverItemTemplate,
        2 => bronzeItemTemplate,
        _ => itemTemplate,
    };

    protected void ThrowErrorEvent() => errorHandlers.Value!.Handlers?.Invoke();

    private sealed class ErrorHandlers
    {
        public ErrorInstantiatingItem? Handlers;
    }
}
