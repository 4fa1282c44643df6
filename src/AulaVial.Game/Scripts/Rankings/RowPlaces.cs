using System.Numerics;
using AulaVial.Engine;
using static AulaVial.Serialized;

namespace AulaVial;

/// <summary>
/// The rows of a player list, kept from one reload to the next: one row per player (by id), each
/// in the place of its position. The places are the list content's children, made as the class
/// grows and hidden when it shrinks; a player who moves has their row moved to another place, so a
/// reload is one pass over the list however the order changes, and an unchanged reload makes and
/// destroys nothing. A row is remade only when its new position takes another template (the podium
/// rows look different from the rest).
/// </summary>
internal sealed class RowPlaces
{
    private readonly GameObject content;
    private readonly List<RectTransform> places = [];
    private readonly Dictionary<Participante, int> firstPlace = new(ReferenceEqualityComparer.Instance);
    private List<Row> shown = [];
    private List<Row> next = [];
    private Dictionary<int, Row> byId = [];
    private Dictionary<int, Row> nextById = [];
    private Row? taken;
    private bool takenIsNew;
    private int takenId;

    public RowPlaces(GameObject content) => this.content = content;

    /// <summary>The rows shown, in order.</summary>
    public IEnumerable<RankingItem> Shown => shown.Select(r => r.Item);

    public void Begin()
    {
        next.Clear();
        nextById.Clear();
        firstPlace.Clear();
        taken = null;
    }

    /// <summary>The index of the first occurrence of <paramref name="x"/> in the list being shown (<paramref name="i"/> when it is new).</summary>
    public int FirstPlaceOf(Participante x, int i) => firstPlace.TryAdd(x, i) ? i : firstPlace[x];

    /// <summary>The row that will show <paramref name="x"/> next: its own when the template still fits, else a new one.</summary>
    public RankingItem Take(Participante x, Prefab template)
    {
        var place = PlaceAt(next.Count);
        takenId = x.id;
        if (byId.Remove(x.id, out var own) && own.Template == template)
        {
            (taken, takenIsNew) = (own, false);
        }
        else
        {
            (taken, takenIsNew) = (Make(template, place), true);
        }
        return taken.Item;
    }

    /// <summary>Shows the row just taken (and filled) in the next place.</summary>
    public void Keep()
    {
        var row = taken!;
        taken = null;
        var place = PlaceAt(next.Count);
        if (row.Item.GameObject.Parent != place.GameObject)
        {
            row.Item.GameObject.SetParent(place.GameObject);
        }
        place.SizeDelta = row.Size;
        row.Kept = true;
        next.Add(row);
        nextById.TryAdd(takenId, row);
    }

    /// <summary>The row just taken could not be filled: a new one goes, an old one is not kept.</summary>
    public void Drop()
    {
        if (taken is not null && takenIsNew)
        {
            GameObject.Destroy(taken.Item.GameObject);
        }
        taken = null;
    }

    /// <summary>Destroys the rows nobody kept and hides the places left over.</summary>
    public void End()
    {
        foreach (var row in shown)
        {
            if (!row.Kept)
            {
                GameObject.Destroy(row.Item.GameObject);
            }
        }
        foreach (var row in next)
        {
            row.Kept = false;
        }
        for (var k = next.Count; k < places.Count && places[k].GameObject.ActiveSelf; k++)
        {
            places[k].GameObject.SetActive(false);
        }
        (shown, next) = (next, shown);
        (byId, nextById) = (nextById, byId);
        next.Clear();
        nextById.Clear();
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

    private static Row Make(Prefab template, RectTransform place)
    {
        var go = template.Instantiate(place.GameObject);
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

    private sealed class Row(RankingItem item, Prefab template, Vector2 size)
    {
        public RankingItem Item { get; } = item;
        public Prefab Template { get; } = template;
        public Vector2 Size { get; } = size;
        public bool Kept { get; set; }
    }
}
