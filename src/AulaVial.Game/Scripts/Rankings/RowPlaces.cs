using System.Numerics;
using AulaVial.Engine;
using AulaVial.Data;
using static AulaVial.Data.Serialized;

namespace AulaVial.PlayerHub;

/// <summary>
/// The rows of a player list, kept from one reload to the next: one row per player (by id), each
/// in the place of its position. The places are the list content's children, made as the class
/// grows and hidden when it shrinks; a player who moves has their row moved to another place, so a
/// reload is one pass over the list however the order changes, and an unchanged reload makes and
/// destroys nothing. A row is remade only when its new position takes another template (the podium
/// rows look different from the rest).
///
/// A list is applied in two stages so a large class can be spread over frames (<see cref="Step"/>)
/// without the board ever showing a mix of two orders: first each row is made or filled with its
/// player's new texts (new rows wait outside the list's viewport, where nothing draws them), then,
/// in one step of its own, every row takes its new place and number and the rows nobody kept go.
/// Until then the board keeps the last list's order, each row still showing its own player.
/// </summary>
internal sealed class RowPlaces
{
    /// <summary>What a fill costs in <see cref="Step"/>'s budget.</summary>
    public const int FillCost = 1;

    /// <summary>What making a row costs: it is built, woken and laid out once, measured at about 100 fills or more.</summary>
    public const int MakeCost = 100;

    private readonly GameObject content;
    private readonly GameObject waiting;
    private readonly List<RectTransform> places = [];
    private readonly Dictionary<Participante, int> firstPlace = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> plan = [];
    private List<Row> shown = [];
    private List<Row> next = [];
    private Dictionary<int, Row> byId = [];
    private Dictionary<int, Row> nextById = [];

    // Rows made for a list that a newer one replaced before it was shown: the newer one may use them.
    private readonly Dictionary<int, Row> made = [];
    private int cursor;
    private int generation;
    private bool planned;

    public RowPlaces(GameObject content, GameObject scroll)
    {
        this.content = content;
        // Beside the content, far outside the viewport: laid out and woken like the list's rows, never drawn or hit.
        waiting = new GameObject("WaitingRows", scroll);
        var rt = waiting.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(-100_000, -100_000);
        rt.SizeDelta = Vector2.Zero;
    }

    /// <summary>The rows shown, in order.</summary>
    public IEnumerable<RankingItem> Shown => shown.Select(r => r.Item);

    /// <summary>Rows made since this board began (a frame's share of an opening, counted).</summary>
    public int RowsMade { get; private set; }

    /// <summary>A list is being applied and has not taken its places yet.</summary>
    public bool Applying => planned;

    /// <summary>Some list has taken its places: the board shows rows.</summary>
    public bool ShowsRows => shown.Count > 0;

    /// <summary>What applying the list begun last costs in <see cref="Step"/>'s budget (rows to make and rows to fill).</summary>
    public int PlannedWork { get; private set; }

    /// <summary>
    /// Starts applying <paramref name="rows"/> (a list being applied is given up: its new rows are
    /// kept for this one). <paramref name="template"/> gives the template of a row at an index.
    /// </summary>
    public void Begin(IReadOnlyList<BoardRow> rows, Func<int, BoardRow, Prefab> template)
    {
        if (planned)
        {
            foreach (var e in plan)
            {
                if (e.Made && !made.TryAdd(e.Data.Id, e.Row!))
                {
                    GameObject.Destroy(e.Row!.Item.GameObject);
                }
            }
        }
        plan.Clear();
        firstPlace.Clear();
        generation++;
        cursor = 0;
        planned = true;
        PlannedWork = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            var x = rows[i];
            var index = firstPlace.TryAdd(x.Player, i) ? i : firstPlace[x.Player];
            var prefab = template(index, x);
            var row = Claim(byId, x.Id, prefab) ?? Claim(made, x.Id, prefab);
            plan.Add(new Entry(x, index, prefab, row));
            PlannedWork += row is null ? MakeCost : FillCost;
        }
    }

    /// <summary>
    /// Does up to <paramref name="budget"/> of the work (see <see cref="FillCost"/>, <see cref="MakeCost"/>);
    /// once every row is ready, a later step puts them in their places (<paramref name="budget"/> null: all at once).
    /// <paramref name="failed"/> hears of a row that could not be made or filled: its player is left out.
    /// Returns whether the list now stands in its places.
    /// </summary>
    public bool Step(int? budget, Action<BoardRow, Exception> failed)
    {
        if (!planned)
        {
            return true;
        }
        var left = budget ?? int.MaxValue;
        var worked = false;
        while (cursor < plan.Count && left > 0)
        {
            var e = plan[cursor];
            try
            {
                if (e.Row is null)
                {
                    left -= MakeCost;
                    e.Row = Make(e.Template, waiting);
                    RowsMade++;
                    e.Row.Claim = generation;
                    e.Made = true;
                }
                else
                {
                    left -= FillCost;
                }
                e.Row.Item.Show(e.Data);
            }
            catch (Exception ex)
            {
                if (e.Made)
                {
                    GameObject.Destroy(e.Row!.Item.GameObject);
                }
                else if (e.Row is not null)
                {
                    // An old row that cannot show its player is not kept.
                    e.Row.Claim = 0;
                }
                e.Row = null;
                e.Dropped = true;
                failed(e.Data, ex);
            }
            plan[cursor++] = e;
            worked = true;
        }
        if (cursor < plan.Count || (worked && budget is not null))
        {
            return false;
        }
        Place();
        return true;
    }

    /// <summary>Every ready row to its place and number; the rows nobody kept go.</summary>
    private void Place()
    {
        foreach (var e in plan)
        {
            if (e.Dropped)
            {
                continue;
            }
            var row = e.Row!;
            var place = PlaceAt(next.Count);
            if (row.Item.GameObject.Parent != place.GameObject)
            {
                row.Item.GameObject.SetParent(place.GameObject);
            }
            if (place.SizeDelta != row.Size)
            {
                place.SizeDelta = row.Size;
            }
            if (row.Position != e.Index + 1)
            {
                row.Position = e.Index + 1;
                row.Item.ShowPosition(row.Position);
            }
            else
            {
                row.Item.item.position = row.Position;
            }
            next.Add(row);
            nextById.TryAdd(e.Data.Id, row);
        }
        foreach (var row in shown)
        {
            if (row.Claim != generation)
            {
                GameObject.Destroy(row.Item.GameObject);
            }
        }
        foreach (var row in made.Values)
        {
            if (row.Claim != generation)
            {
                GameObject.Destroy(row.Item.GameObject);
            }
        }
        made.Clear();
        for (var k = next.Count; k < places.Count && places[k].GameObject.ActiveSelf; k++)
        {
            places[k].GameObject.SetActive(false);
        }
        (shown, next) = (next, shown);
        (byId, nextById) = (nextById, byId);
        next.Clear();
        nextById.Clear();
        plan.Clear();
        planned = false;
    }

    /// <summary>Takes away the rows waiting to be shown (the list's content itself is its owner's to clear).</summary>
    public void Discard() => GameObject.Destroy(waiting);

    // The row of this id, when it is not yet taken by this list and still fits the template.
    private Row? Claim(Dictionary<int, Row> rows, int id, Prefab template)
    {
        if (rows.TryGetValue(id, out var row) && row.Claim != generation && row.Template == template)
        {
            row.Claim = generation;
            return row;
        }
        return null;
    }

    private RectTransform PlaceAt(int k)
    {
        while (places.Count <= k)
        {
            var go = new GameObject("Place" + (places.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), content);
            var rt = go.AddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            places.Add(rt);
        }
        var place = places[k];
        if (!place.GameObject.ActiveSelf)
        {
            place.GameObject.SetActive(true);
        }
        return place;
    }

    private static Row Make(Prefab template, GameObject parent)
    {
        var go = template.Instantiate(parent);
        if (go.GetComponent<RankingItem>() is not { } item || go.RectTransform is not { } rt)
        {
            GameObject.Destroy(go);
            throw new InvalidOperationException("La plantilla no tiene RankingItem.");
        }
        // The place takes the row's size and the row fills its place, wherever the place is laid out.
        var row = new Row(item, template, rt.SizeDelta);
        rt.Stretch();
        return row;
    }

    private struct Entry(BoardRow data, int index, Prefab template, Row? row)
    {
        public readonly BoardRow Data = data;
        public readonly int Index = index;
        public readonly Prefab Template = template;
        public Row? Row = row;
        public bool Made;
        public bool Dropped;
    }

    private sealed class Row(RankingItem item, Prefab template, Vector2 size)
    {
        public RankingItem Item { get; } = item;
        public Prefab Template { get; } = template;
        public Vector2 Size { get; } = size;
        public int Claim { get; set; }
        public int Position { get; set; }
    }
}
