using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.PlayerHub;

namespace AulaVial.Trainer;

/// <summary>
/// The trainer's board: the course's players in the backend's order, each with a traffic light. It
/// scrolls by wheel, by dragging the rows, by its scroll bar (shown when the class does not fit) and
/// by the page keys, so every row of a large class can be reached.
/// </summary>
public class AdminRankingList : RankingListController
{
    /// <summary>The bar along the board's edge: where the board is scrolled to, and dragging it scrolls.</summary>
    public Slider? scrollBar;

    /// <summary>The bar's lowest value: at the top of the board it is still filled a little, so it is seen.</summary>
    public const float ScrollBarFloor = -0.15f;

    private bool wired;

    /// <summary>The board's rows currently shown, in order.</summary>
    public IEnumerable<AdminRankingItem> BoardRows => Rows.OfType<AdminRankingItem>();

    protected override string LogSource => nameof(AdminRankingList);

    /// <summary>The board's line that says when medals are given.</summary>
    public const string MsgMedalRule = "Medallas cuando acaban la ronda todos los que la juegan";

    /// <summary>
    /// Mid-round the server's order puts whoever finishes first on top (one more finished round), so
    /// while anyone who entered the course's round is still playing it the board gives no medals.
    /// </summary>
    public static bool RoundUnderWay(IReadOnlyList<BoardRow> rows, int rondaMax)
    {
        foreach (var row in rows)
        {
            if (row.Player.ronda == rondaMax && row.EstadoRonda is (int)RoundStatus.PENDING or (int)RoundStatus.DOING)
            {
                return true;
            }
        }
        return false;
    }

    protected override bool MedalsHeld(IReadOnlyList<BoardRow> rows) =>
        GameDataProfesor.GetInstance().Curso is { rondaMax: >= 0 } curso && RoundUnderWay(rows, curso.rondaMax);

    /// <summary>The rows do not all fit: the board scrolls.</summary>
    public bool Scrolls => scrollView.ScrollRange.Y > 0.5f;

    /// <summary>Empties the board (its last player was removed).</summary>
    public void Clear() => ClearRankingList();

    protected override void Update()
    {
        base.Update();
        if (scrollBar is not null && !wired)
        {
            wired = true;
            scrollBar.OnValueChanged.AddListener(v => scrollView.VerticalNormalizedPosition = Math.Clamp(v, 0, 1));
            scrollView.OnValueChanged.AddListener(v => scrollBar.SetValueWithoutNotify(v.Y));
        }
        if (scrollBar is not null && scrollBar.GameObject.ActiveSelf != Scrolls)
        {
            scrollBar.GameObject.SetActive(Scrolls);
        }
        if (!Scrolls)
        {
            return;
        }
        var page = new System.Numerics.Vector2(0, scrollView.ViewportSize.Y * 0.9f);
        if (Input.GetKeyDown(Key.PageDown))
        {
            scrollView.ScrollBy(page);
        }
        else if (Input.GetKeyDown(Key.PageUp))
        {
            scrollView.ScrollBy(-page);
        }
        else if (Input.GetKeyDown(Key.End))
        {
            scrollView.VerticalNormalizedPosition = 1;
        }
        else if (Input.GetKeyDown(Key.Home))
        {
            scrollView.VerticalNormalizedPosition = 0;
        }
    }
}
