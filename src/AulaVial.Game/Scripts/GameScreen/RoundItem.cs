using System.Globalization;
using AulaVial.Engine;
using static AulaVial.Serialized;

namespace AulaVial;

/// <summary>One round of the hub's list: finished mark, title, score and the control that enters it.</summary>
public class RoundItem : Component
{
    public Round round = new();
    public Toggle tglFinished = null!;
    public Text txtTitle = null!;
    public Text txtScore = null!;
    public Button btnAccess = null!;
    /// <summary>The score text, whose outline carries the red or green of the score.</summary>
    public Text otlScore = null!;
    public Color greenColor;
    public Color redColor;
    public string redCode = "#FF0000C5";
    public string greenCode = "#00FF2CC5";
    public PlayerMainSceneController? playerSceneController;

    /// <summary>The row's card, lit for the round to play now.</summary>
    public Image? rowBackground;
    public Color idleRowColor;
    public Color nextRowColor;

    /// <summary>How the round can be pressed, from the list as a whole (<see cref="RoundAccess"/>).</summary>
    public RoundAccessState access = RoundAccessState.Next;

    protected override void Awake()
    {
        ColorUtility.TryParseHtmlString(redCode, out redColor);
        ColorUtility.TryParseHtmlString(greenCode, out greenColor);
        otlScore = txtScore;
        playerSceneController = Scene.FindObjectOfType<PlayerMainSceneController>(includeInactive: true);
    }

    public void FillFromInfo(Round roundInfo)
    {
        round = roundInfo;
        tglFinished.SetIsOnWithoutNotify(roundInfo.isFinished);
        txtTitle.Value = roundInfo.title ?? "";
        txtScore.Value = roundInfo.score.ToString(CultureInfo.InvariantCulture);
        otlScore.OutlineColor = roundInfo.score < 0 ? redColor : greenColor;
        btnAccess.Interactable = !roundInfo.isFinished;
        if (btnAccess.Label is { } label)
        {
            label.Value = roundInfo.isFinished ? "HECHA" : "JUGAR";
        }
    }

    /// <summary>Done, the one to press, pressable, or locked behind an earlier round.</summary>
    public void ShowAccess(RoundAccessState state)
    {
        access = state;
        btnAccess.Interactable = state is RoundAccessState.Next or RoundAccessState.Open;
        // A done or locked round reads as a word on the row, not as a faded button.
        btnAccess.DisabledTint = Color.Clear;
        if (btnAccess.Label is { } label)
        {
            (label.Value, label.Color) = state switch
            {
                RoundAccessState.Done => ("HECHA", Theme.Go),
                RoundAccessState.Locked => ("BLOQUEADA", Theme.TextSecondary),
                _ => ("JUGAR", Theme.AccentText),
            };
        }
        if (rowBackground is not null)
        {
            rowBackground.Color = state == RoundAccessState.Next ? nextRowColor : idleRowColor;
        }
    }

    public void AccessThisRound() => playerSceneController?.entrarEnRonda(round.id);
}
