using System.Globalization;
using AulaVial.Questions;
using static AulaVial.Data.Serialized;

namespace AulaVial.Trainer;

/// <summary>What the group did with one question (or carousel picture): how many chose each answer, and how many ran out of time.</summary>
public sealed class QuestionTally
{
    /// <summary>One answer the players could give, whether it was the right one, and how many gave it; <paramref name="Brief"/> names it in the summary.</summary>
    public sealed record Line(string Text, bool Right, int Count, string? Brief = null);

    public int Id { get; init; }
    public List<Line> Lines { get; init; } = [];

    /// <summary>How many ran out of time; null where the stored answers cannot tell it apart (see <see cref="ForCarousel"/>).</summary>
    public int? TimedOut { get; init; }

    /// <summary>The players saw the answers under the letters A, B, C (the quiz); elsewhere the summary names them by their own words.</summary>
    public bool Lettered { get; init; }

    /// <summary>The short summary under the question: "A 5 · B 2 · C 1 · sin tiempo 3", or the answers' own words where no letters were shown.</summary>
    public string Summary()
    {
        var parts = Lines.Select((l, k) => (Lettered ? ((char)('A' + k)).ToString() : l.Brief ?? Short(l.Text)) + " " + Dec(l.Count)).ToList();
        if (TimedOut is { } t)
        {
            parts.Add("sin tiempo " + Dec(t));
        }
        return string.Join(" · ", parts);
    }

    /// <summary>A quiz question: each of its answers (the stored chosen index) and the time-outs (index -1).</summary>
    public static QuestionTally ForQuiz(Quiz question, IEnumerable<DatosQuiz> answers)
    {
        var chosen = new int[question.answerArray.Length];
        var timedOut = 0;
        foreach (var a in answers)
        {
            if (a.id != question.id)
            {
                continue;
            }
            if (a.userAnswer >= 0 && a.userAnswer < chosen.Length)
            {
                chosen[a.userAnswer]++;
            }
            else if (a.userAnswer < 0)
            {
                timedOut++;
            }
        }
        return new QuestionTally
        {
            Id = question.id,
            Lines = question.answerArray.Select((text, k) => new Line(text, k == question.correctQuestionIndex, chosen[k])).ToList(),
            TimedOut = timedOut,
            Lettered = true,
        };
    }

    // The carousel's answers in the words of its buttons.
    public static readonly string SaidOk = "«" + OkWords + "»";
    public static readonly string SaidNoDefect = "Pulsaron «" + OkWords + "»";
    public static readonly string SaidDefectOrTimedOut = "«" + CarousselController.StopLabel + "» o sin tiempo";
    private static readonly string SaidDefectBrief = "«STOP» o sin tiempo";
    private static string OkWords => CarousselController.OkLabel.TrimStart('✔', ' ');

    /// <summary>
    /// A carousel picture. With a defect: each follow-up answer, those who said it had none, and the
    /// time-outs. Without one: those who said so, and the rest together, since the game stores a
    /// wrong STOP on such a picture exactly as it stores a time-out.
    /// </summary>
    public static QuestionTally ForCarousel(Caroussel picture, IEnumerable<DatosCaroussel> answers)
    {
        var mine = answers.Where(a => a.id == picture.id).ToList();
        if (!picture.hasQuestion)
        {
            var right = mine.Count(a => a.answerIdOK);
            return new QuestionTally
            {
                Id = picture.id,
                Lines = [new Line(SaidOk, true, right), new Line(SaidDefectOrTimedOut, false, mine.Count - right, SaidDefectBrief)],
            };
        }
        var lines = picture.answerArray.Select((text, k) => new Line(text, k == picture.correctQuestionIndex, mine.Count(a => a.answerId == k))).ToList();
        lines.Add(new Line(SaidNoDefect, false, mine.Count(a => a.answerId < 0 && a.userAnswerOK && !a.isImageOK), SaidOk));
        return new QuestionTally
        {
            Id = picture.id,
            Lines = lines,
            TimedOut = mine.Count(a => a.answerId < 0 && !a.userAnswerOK && a.isImageOK),
        };
    }

    private static string Short(string text) => text.Length <= 20 ? text : text[..19].TrimEnd() + "…";

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
