namespace AulaVial.Questions;

public enum QuizPhase
{
    /// <summary>Being drawn: no answer is taken.</summary>
    Drawing = 0,
    /// <summary>The countdown runs: the first answer or the time-out is taken.</summary>
    Answering = 1,
    /// <summary>Answered or timed out: nothing more is taken.</summary>
    Done = 2,
}

/// <summary>The one record a quiz question yields: the arguments of <c>Participante.addQuizAnswer</c>.</summary>
public readonly record struct QuizOutcome(int QuestionId, int AnswerNumber, bool Right, int Points)
{
    public const int TimedOut = -1;

    public Verdict Verdict(int rightAnswer) => new(Right, Points, AnswerNumber, rightAnswer);
}

/// <summary>
/// One quiz question from the player's side: it takes exactly one answer, or the time-out, and only
/// while its countdown runs; everything after the first is refused, whatever the taps or timers.
/// </summary>
public sealed class QuizQuestion(int questionId, int rightAnswer)
{
    public int QuestionId { get; } = questionId;
    public int RightAnswer { get; } = rightAnswer;
    public QuizPhase Phase { get; private set; } = QuizPhase.Drawing;
    public QuizOutcome? Outcome { get; private set; }

    /// <summary>The countdown has started.</summary>
    public void Open()
    {
        if (Phase == QuizPhase.Drawing)
        {
            Phase = QuizPhase.Answering;
        }
    }

    /// <summary>Answer <paramref name="answerNumber"/> with the countdown worth <paramref name="countdownPoints"/>; null when not taken.</summary>
    public QuizOutcome? Answer(int answerNumber, int countdownPoints) =>
        Take(answerNumber, QuestionScoring.Score(answerNumber == RightAnswer, countdownPoints));

    /// <summary>The countdown ran out; null when the question was already answered.</summary>
    public QuizOutcome? TimeOut() => Take(QuizOutcome.TimedOut, QuestionScoring.MinPoints);

    private QuizOutcome? Take(int answerNumber, int points)
    {
        if (Phase != QuizPhase.Answering)
        {
            return null;
        }
        Phase = QuizPhase.Done;
        Outcome = new QuizOutcome(QuestionId, answerNumber, answerNumber == RightAnswer, points);
        return Outcome;
    }
}
