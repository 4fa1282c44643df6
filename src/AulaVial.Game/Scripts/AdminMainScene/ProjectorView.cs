/*
 * Shows a course's ranking, podium and missing list as one large board. Open notes the current
 * frame, activates the object and fills it through Refresh, which can be called again with newer
 * data while the view is up. Refresh keeps no copy of the players, so each call rewrites the texts
 * from its arguments. Update polls the keys and hides the view through Close.
 */
using System.Globalization;
using AulaVial.Engine;
using AulaVial.Data;
using static AulaVial.Data.Serialized;

namespace AulaVial.Trainer;

/// <summary>
/// The board for the room's screen: full screen, large type, no controls. It follows the board while
/// open; any key or a click anywhere closes it.
/// </summary>
public class ProjectorView : Component
{
    public const int BoardLines = 8;

    public Text title = null!;
    public Text code = null!;
    public Text summary = null!;
    public Text missing = null!;
    public GameObject[] rows = [];
    public GameObject[] places = [];

    /// <summary>The view itself as one control: the way back.</summary>
    public Button back = null!;

    public bool IsOpen => GameObject.ActiveSelf;

    // Input of the frame that opened the view is not the one that closes it.
    private int openedFrame = -1;

    public void Open(IReadOnlyList<Participante> players, int rondaMax, string codigo, bool ended)
    {
        openedFrame = Time.FrameCount;
        GameObject.SetActive(true);
        Refresh(players, rondaMax, codigo, ended);
    }

    public void Refresh(IReadOnlyList<Participante> players, int rondaMax, string codigo, bool ended)
    {
        // rondaMax counts from zero and is negative before the first round: -1 gives "Aún no ha
        // empezado", 0 gives "Ronda 1". An ended course gets the closing title only from 3 up;
        // ended at 2 still reads "Ronda 3".
        title.Value = ended && rondaMax >= 3 ? AdminMainUiController.MainTitleClassEnded : rondaMax < 0 ? "Aún no ha empezado" : "Ronda " + Dec(rondaMax + 1);
        code.Value = "Código " + codigo;
        summary.Value = AdminMainUiController.BoardSummaryText(players, rondaMax);
        missing.Value = MissingList.Text(players, rondaMax);
        for (var i = 0; i < rows.Length; i++)
        {
            // Positions follow the order of the list as received, so callers must pass it already
            // ranked; tied players get consecutive numbers. With 5 players and 8 rows, the last 3
            // rows are hidden.
            var p = i < players.Count ? players[i] : null;
            rows[i].SetActive(p is not null);
            if (p is null)
            {
                continue;
            }
            rows[i].Get<Text>("Pos").Value = Dec(i + 1);
            rows[i].Get<Text>("Name").Value = p.apodo ?? "";
            rows[i].Get<Text>("Points").Value = Dec(p.puntos);
            rows[i].Get<Text>("State").Value = Word(AdminRankingItem.GetLightFromStatus(p.estadoRonda));
        }
        // Filtering comes before Take, so a player without a place doesn't use up a step. Unfilled
        // places stay visible with a dash.
        var podium = players.Where(Podium.HasEarnedAPlace).Take(places.Length).ToList();
        for (var k = 0; k < places.Length; k++)
        {
            var placed = k < podium.Count ? podium[k] : null;
            places[k].Get<Text>("Name").Value = placed?.apodo ?? "—";
            places[k].Get<Text>("Points").Value = placed is null ? "" : Dec(placed.puntos) + " puntos";
        }
    }

    public void Close() => GameObject.SetActive(false);

    protected override void Update()
    {
        // Without the frame check, the key press that opened the view would close it at once.
        if (!IsOpen || Time.FrameCount == openedFrame)
        {
            return;
        }
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (Input.GetKeyDown(k))
            {
                Close();
                return;
            }
        }
    }

    private static string Word(AdminRankingItem.Light light) => light switch
    {
        AdminRankingItem.Light.Red => AdminRankingItem.WordRed,
        AdminRankingItem.Light.Yellow => AdminRankingItem.WordYellow,
        AdminRankingItem.Light.Green => AdminRankingItem.WordGreen,
        _ => AdminRankingItem.WordNone,
    };

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
