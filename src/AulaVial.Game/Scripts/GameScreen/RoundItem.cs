using System.Globalization;
using AulaVial.Engine;
using AulaVial.PlayerHub;
using AulaVial.Core;
using static AulaVial.Data.Serialized;

namespace AulaVial.Questions;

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
    public RoundAccessState access = RoundAccessState.Open;

    /// <summary>The mark "ABIERTA AHORA" of the round the trainer has opened last.</summary>
    public Text? currentMark;

    public const string MsgAbiertaAhora = "ABIERTA AHORA";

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

    /// <summary>Done; the class's round (lit and marked); open (lit); or not known to be open (pressable, not lit).</summary>
    public void ShowAccess(RoundAccessState state)
    {
        access = state;
        btnAccess.Interactable = state != RoundAccessState.Done;
        // A done round reads as a word on the row, not as a faded button.
        btnAccess.DisabledTint = Color.Clear;
        var lit = state is RoundAccessState.Current or RoundAccessState.Open;
        // Not lit: pressable all the same, in the row's dark well, not the yellow that calls for a press.
        btnAccess.BackgroundColor = lit ? Theme.Accent : Theme.Background;
        if (btnAccess.Label is { } label)
        {
            (label.Value, label.Color) = state switch
            {
                RoundAccessState.Done => ("HECHA", Theme.Go),
                RoundAccessState.Later => ("JUGAR", Theme.Text),
                _ => ("JUGAR", Theme.AccentText),
            };
        }
        currentMark?.GameObject.SetActive(state == RoundAccessState.Current);
        if (rowBackground is not null)
        {
            rowBackground.Color = state == RoundAccessState.Current ? nextRowColor : idleRowColor;
        }
    }

    /// <summary>The control calls for a press (the class's round, or open).</summary>
    public bool Lit => access is RoundAccessState.Current or RoundAccessState.Open;

    public void AccessThisRound() => playerSceneController?.entrarEnRonda(round.id);
}
