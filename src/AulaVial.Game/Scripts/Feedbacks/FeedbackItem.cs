using System.Globalization;
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Core;
using static AulaVial.Data.Serialized;

namespace AulaVial.Trainer;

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

    /// <summary>Opens who answered what to this question or picture.</summary>
    public Button? btnDetail;

    /// <summary>The question's or picture's id.</summary>
    public int Id { get; private set; }

    /// <summary>The control that closes an opened row (layout choice: the open control turns into it).</summary>
    public Button? btnHide;

    /// <summary>Tick or cross beside each answer line, so right and wrong read without colour.</summary>
    public Text[] answerMarks = [];

    /// <summary>How many chose each answer, at the line's end.</summary>
    public Text[] answerCounts = [];

    /// <summary>Under the question: the whole tally in one line ("A 5 · B 2 · C 1 · sin tiempo 3").</summary>
    public Text? tallyText;

    /// <summary>The line of those who ran out of time, under the answers, with its count.</summary>
    public GameObject? timedOutLine;
    public Text? timedOutCount;

    /// <summary>A carousel picture's row shows the picture in place of its number.</summary>
    public Image? thumbnail;

    /// <summary>How far the row's texts move right to make room for a thumbnail.</summary>
    public const float ThumbnailShift = 72f;

    /// <summary>What the group answered, once shown.</summary>
    public QuestionTally? Tally { get; private set; }

    // The answer lines in use (a carousel picture without a defect has two).
    private int usedLines = 3;

    public bool IsOpen { get; private set; }

    public void FillWithInfo(DatosFeedback datos, Quiz? quiz, FeedbackWindow window)
    {
        feedbackWindow = window;
        Id = datos.id;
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

    /// <summary>
    /// Writes how many chose each answer and how many ran out of time. A carousel picture takes its
    /// lines from the tally (its answers are not a quiz's), and can then be opened too.
    /// </summary>
    public void ShowTally(QuestionTally? tally)
    {
        Tally = tally;
        if (tallyText is not null)
        {
            tallyText.Value = tally?.Summary() ?? "";
        }
        if (tally is null)
        {
            return;
        }
        if (!btnShow.Interactable)
        {
            // No quiz question: the lines are the tally's own.
            usedLines = Math.Min(tally.Lines.Count, goAnswer.Length);
            for (var j = 0; j < usedLines; j++)
            {
                var line = tally.Lines[j];
                var text = goAnswer[j].GetComponentInChildren<Text>(includeInactive: true);
                if (text is not null)
                {
                    text.RichText = true;
                    text.Value = (line.Right ? "<color=green>" : "<color=red>") + line.Text + "</color>";
                }
                if (j < answerMarks.Length)
                {
                    answerMarks[j].Value = line.Right ? "✔" : "✘";
                    answerMarks[j].Color = line.Right ? Theme.GoDark : Theme.StopDark;
                }
            }
            btnShow.Interactable = usedLines > 0;
        }
        for (var j = 0; j < answerCounts.Length && j < tally.Lines.Count; j++)
        {
            answerCounts[j].Value = Dec(tally.Lines[j].Count) + (tally.Lines[j].Count == 1 ? " persona" : " personas");
        }
        if (timedOutCount is not null)
        {
            timedOutCount.Value = tally.TimedOut is { } t ? Dec(t) + (t == 1 ? " persona" : " personas") : "";
        }
    }

    /// <summary>Shows the picture at the row's start, where the number badge was, and makes room for it.</summary>
    public void ShowThumbnail(Texture? picture)
    {
        if (thumbnail is null || picture is null || thumbnail.GameObject.ActiveSelf)
        {
            return;
        }
        thumbnail.Texture = picture;
        thumbnail.GameObject.SetActive(true);
        idPregunta.GameObject.Parent?.SetActive(false);
        foreach (var text in new[] { questionText, tallyText })
        {
            if (text?.RectTransform is { } rect)
            {
                rect.AnchoredPosition += new Vector2(ThumbnailShift, 0);
                rect.SizeDelta -= new Vector2(ThumbnailShift, 0);
            }
        }
    }

    public void ShowDetail() => feedbackWindow?.ShowDetail(Id, Short(questionText.Value));

    private static string Short(string text) => text.Length <= 60 ? text : text[..59].TrimEnd() + "…";

    public void hide()
    {
        foreach (var line in goAnswer)
        {
            line.SetActive(false);
        }
        timedOutLine?.SetActive(false);
        IsOpen = false;
        myTransform.SizeDelta = new Vector2(myTransform.SizeDelta.X, ClosedHeight);
        SwapControls();
        feedbackWindow?.RecalculateContentSize();
    }

    public void show()
    {
        for (var j = 0; j < goAnswer.Length; j++)
        {
            goAnswer[j].SetActive(j < usedLines);
        }
        timedOutLine?.SetActive(Tally?.TimedOut is not null);
        IsOpen = true;
        myTransform.SizeDelta = new Vector2(myTransform.SizeDelta.X, myTransform.SizeDelta.Y * OpenFactor);
        SwapControls();
        feedbackWindow?.RecalculateContentSize();
    }

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);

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
