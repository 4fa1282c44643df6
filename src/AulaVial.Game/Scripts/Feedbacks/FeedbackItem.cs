using System.Globalization;
using System.Numerics;
using AulaVial.Engine;
using static AulaVial.Serialized;

namespace AulaVial;

/// <summary>One row of the question report; a quiz row opens to show its three answers.</summary>
public class FeedbackItem : Component
{
    public const float ClosedHeight = 100f;
    public const float OpenFactor = 4.25f;

    private static readonly string[] Prefixes = ["A) ", "B) ", "C) "];

    public FeedbackWindow? feedbackWindow;
    public Text idPregunta = null!;
    public Text questionText = null!;
    public Text errorsText = null!;
    public RectTransform myTransform = null!;
    public GameObject[] goAnswer = [];
    public Button btnShow = null!;

    /// <summary>The control that closes an opened row (layout choice: the open control turns into it).</summary>
    public Button? btnHide;

    /// <summary>Tick or cross beside each answer line, so right and wrong read without colour.</summary>
    public Text[] answerMarks = [];

    public bool IsOpen { get; private set; }

    public void FillWithInfo(DatosFeedback datos, Quiz? quiz, FeedbackWindow window)
    {
        feedbackWindow = window;
        idPregunta.Value = (datos.id + 1).ToString(CultureInfo.InvariantCulture);
        questionText.Value = datos.dato ?? "";
        errorsText.Value = datos.noAcertados.ToString(CultureInfo.InvariantCulture);
        if (quiz is not null)
        {
            for (var j = 0; j < goAnswer.Length; j++)
            {
                var text = j < quiz.answerArray.Length ? quiz.answerArray[j] : "";
                if (j < Prefixes.Length)
                {
                    text = Prefixes[j] + text;
                }
                var right = j == quiz.correctQuestionIndex;
                var line = goAnswer[j].GetComponentInChildren<Text>(includeInactive: true);
                if (line is not null)
                {
                    line.RichText = true;
                    line.Value = (right ? "<color=green>" : "<color=red>") + text + "</color>";
                }
                if (j < answerMarks.Length)
                {
                    answerMarks[j].Value = right ? "✔" : "✘";
                    answerMarks[j].Color = right ? Theme.GoDark : Theme.StopDark;
                }
                goAnswer[j].SetActive(false);
            }
        }
        else
        {
            foreach (var line in goAnswer)
            {
                line.SetActive(false);
            }
            btnShow.Interactable = false;
        }
        hide();
    }

    public void hide()
    {
        foreach (var line in goAnswer)
        {
            line.SetActive(false);
        }
        IsOpen = false;
        myTransform.SizeDelta = new Vector2(myTransform.SizeDelta.X, ClosedHeight);
        SwapControls();
        feedbackWindow?.RecalculateContentSize();
    }

    public void show()
    {
        foreach (var line in goAnswer)
        {
            line.SetActive(true);
        }
        IsOpen = true;
        myTransform.SizeDelta = new Vector2(myTransform.SizeDelta.X, myTransform.SizeDelta.Y * OpenFactor);
        SwapControls();
        feedbackWindow?.RecalculateContentSize();
    }

    private void SwapControls()
    {
        if (btnHide is null)
        {
            return;
        }
        btnHide.GameObject.SetActive(IsOpen);
        btnShow.GameObject.SetActive(!IsOpen);
    }
}
