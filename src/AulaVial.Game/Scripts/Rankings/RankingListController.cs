using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Network;
using AulaVial.Trainer;
using AulaVial.Data;
using static AulaVial.Data.Serialized;

namespace AulaVial.PlayerHub;

public delegate void ErrorInstantiatingItem();

/// <summary>
/// A scrolling list of a course's players in the order the backend gave them, numbered from 1;
/// the first three rows use the gold, silver and bronze templates when their players have earned a
/// place (<see cref="Podium"/>). Base of the trainer's board.
/// </summary>
public class RankingListController : Component
{
    public ScrollList scrollView = null!;
    public Prefab itemTemplate = null!;
    public Prefab goldItemTemplate = null!;
    public Prefab silverItemTemplate = null!;
    public Prefab bronzeItemTemplate = null!;

    /// <summary>Lists of up to this many players with rows already made are applied whole in the frame they arrive.</summary>
    public const int OneFrameRows = 300;

    /// <summary>Rows a frame may make: a board with more new rows than this is made over frames.</summary>
    public const int RowsMadePerFrame = 16;

    /// <summary>
    /// What a frame may do of a list's work while the board shows nothing yet (its opening), and the most a
    /// list of up to <see cref="OneFrameRows"/> applied whole in its frame may cost: at most
    /// <see cref="RowsMadePerFrame"/> rows made. Making all 300 rows of a class in the frame its first list
    /// arrived held that frame about 13 times a steady one.
    /// </summary>
    public const int OneFrameWork = RowsMadePerFrame * RowPlaces.MakeCost;

    /// <summary>A list on a board already shown is applied over frames, this much of its work a frame (<see cref="RowPlaces.FillCost"/>).</summary>
    public const int FrameBudget = 400;

    // Each player's row, kept from one reload to the next: a reload is one pass over the list.
    private RowPlaces? places;

    /// <summary>Frames after a list takes its places before the board asks for a due collection (<see cref="GameHost.CollectYoungIfDue"/>).</summary>
    public const int QuietFrames = 2;

    // Counts down to the quiet frame after a list: the frame after placing lays the moved rows out.
    private int quietIn;

    // An empty list is said once, not at every reload, until a list with players comes.
    private bool emptySaid;

    /// <summary>Raised when this list cannot be built; the main screen of its scene logs it.</summary>
    public event ErrorInstantiatingItem? OnErrorInstantiating;

    /// <summary>Subscribes <paramref name="handler"/> to every list of <paramref name="scene"/> (or removes it); returns how many.</summary>
    public static int ListenInScene(Scene scene, ErrorInstantiatingItem handler, bool listen)
    {
        var lists = scene.FindObjectsOfType<RankingListController>(includeInactive: true);
        foreach (var list in lists)
        {
            if (listen)
            {
                list.OnErrorInstantiating += handler;
            }
            else
            {
                list.OnErrorInstantiating -= handler;
            }
        }
        return lists.Count;
    }

    protected override void Awake() => ClearRankingList();

    /// <summary>The rows currently shown, in order.</summary>
    public IEnumerable<RankingItem> Rows => Places.Shown;

    /// <summary>Rows this list has made since it began (what a frame of an opening made is counted from it).</summary>
    public int RowsMade => places?.RowsMade ?? 0;

    /// <summary>A long list is still being applied: the rows shown are the last list's until it ends.</summary>
    public bool Applying => places?.Applying ?? false;

    /// <summary>A list has taken its places on the board (at once for a short one, after a few frames for a long one).</summary>
    public event Action? Applied;

    /// <summary>The class named in this list's log lines.</summary>
    protected virtual string LogSource => nameof(RankingListController);

    private RowPlaces Places => places ??= new RowPlaces(scrollView.Content!.GameObject, scrollView.GameObject);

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
        // The long answer's reader made the rows on its worker; a short list is made here.
        var rows = itemList is PlayerList { Rows.Count: var n } read && n == itemList.Count ? read.Rows : RowsOf(itemList);
        medalsHeld = MedalsHeld(rows);
        Places.Begin(rows, TemplateFor);
        // A long list only plans in the frame it arrives (which has read it too); its rows come in the next ones.
        if (rows.Count <= OneFrameRows && Places.PlannedWork <= OneFrameWork)
        {
            Advance(null);
        }
    }

    protected override void Update()
    {
        if (Applying)
        {
            // Nothing on the board yet (a course just opened): its rows are made as fast as a frame allows.
            Advance(Places.ShowsRows ? FrameBudget : OneFrameWork);
        }
        else if (quietIn > 0 && --quietIn == 0)
        {
            // Until the next reload the board only draws: a young collection nearly due is taken now,
            // not in the middle of the next list's frames, where its pause would double one of them.
            Host.CollectYoungIfDue();
        }
    }

    /// <summary>Ends a list being applied over frames at once, in this frame.</summary>
    public void ApplyNow()
    {
        if (Applying)
        {
            Advance(null);
        }
    }

    private void Advance(int? budget)
    {
        if (Places.Step(budget, Failed))
        {
            quietIn = QuietFrames;
            Applied?.Invoke();
        }
    }

    private void Failed(BoardRow row, Exception e)
    {
        Log.Warning("From " + LogSource + ".InstantiateItem-> No se pudo instanciar el elemento con playerId " + row.Id + "\n" + e.Message);
        ThrowErrorEvent();
    }

    private List<BoardRow> RowsOf(List<Participante> players)
    {
        var rows = new List<BoardRow>(players.Count);
        foreach (var p in players)
        {
            if (p is null)
            {
                // No record, no row: said as a row that could not be made.
                Log.Warning("From " + LogSource + ".InstantiateItem-> No se pudo instanciar el elemento con playerId \nsin datos del participante");
                ThrowErrorEvent();
                continue;
            }
            rows.Add(BoardRow.From(p));
        }
        return rows;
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
        places?.Discard();
        places = null;
    }

    protected Prefab TemplateFor(int index) => index switch
    {
        0 => goldItemTemplate,
        1 => silverItemTemplate,
        2 => bronzeItemTemplate,
        _ => itemTemplate,
    };

    private bool medalsHeld;

    /// <summary>Whether this list gives no gold, silver or bronze rows for now (<see cref="AdminRankingList"/>).</summary>
    protected virtual bool MedalsHeld(IReadOnlyList<BoardRow> rows) => false;

    // A podium place only for a player who has earned it.
    private Prefab TemplateFor(int index, BoardRow row) =>
        index < 3 && row.HasEarnedAPlace && !medalsHeld ? TemplateFor(index) : itemTemplate;

    protected void ThrowErrorEvent() => OnErrorInstantiating?.Invoke();
}
