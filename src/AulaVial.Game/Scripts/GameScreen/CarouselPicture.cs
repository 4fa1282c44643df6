namespace AulaVial.Questions;

public enum CarouselPhase
{
    /// <summary>Being drawn: nothing is taken.</summary>
    Drawing = 0,
    /// <summary>The countdown runs and the player judges: OK (no defect) or STOP (a defect).</summary>
    Judging = 1,
    /// <summary>A right STOP: the same countdown runs on into the follow-up question.</summary>
    FollowUp = 2,
    /// <summary>The picture's one outcome is decided.</summary>
    Done = 3,
}

/// <summary>The five ways a picture ends.</summary>
public enum CarouselCase
{
    /// <summary>A: right OK on a defect-free picture.</summary>
    RightOk = 0,
    /// <summary>B: the wrong judgement.</summary>
    WrongJudgement = 1,
    /// <summary>C: a right STOP, then the right follow-up answer.</summary>
    RightFollowUp = 2,
    /// <summary>D: a right STOP, then the wrong follow-up answer.</summary>
    WrongFollowUp = 3,
    /// <summary>E: the time ran out, judging or in the follow-up.</summary>
    TimedOut = 4,
}

/// <summary>The one record a picture yields: the arguments of <c>Participante.addCarrouselAnswer</c>.</summary>
public readonly record struct CarouselOutcome(CarouselCase Case, int IdImage, bool UserAnswerHasQuestions, bool HasQuestion, int AnswerId,
    int Points, bool AnswerIdOk);

/// <summary>
/// One carousel picture from the player's side: a judgement, and after a right STOP on a defect a
/// follow-up answer, all under one countdown. It yields exactly one outcome; whatever comes after
/// it (a late tap, the time-out) is refused.
/// </summary>
public sealed class CarouselPicture(int idImage, bool hasQuestion, int rightAnswer)
{
    public int IdImage { get; } = idImage;
    public bool HasQuestion { get; } = hasQuestion;
    public int RightAnswer { get; } = rightAnswer;
    public CarouselPhase Phase { get; private set; } = CarouselPhase.Drawing;
    public CarouselOutcome? Outcome { get; private set; }

    /// <summary>The countdown has started.</summary>
    public void Open()
    {
        if (Phase == CarouselPhase.Drawing)
        {
            Phase = CarouselPhase.Judging;
        }
    }

    /// <summary>
    /// The judgement: STOP says a defect, OK none. False when not taken. A right STOP on a defect
    /// decides nothing yet (<paramref name="outcome"/> null, the follow-up question comes next).
    /// </summary>
    public bool Judge(bool saysDefect, int countdownPoints, out CarouselOutcome? outcome)
    {
        outcome = null;
        if (Phase != CarouselPhase.Judging)
        {
            return false;
        }
        if (saysDefect != HasQuestion)
        {
            outcome = Decide(CarouselCase.WrongJudgement, saysDefect, HasQuestion, -1, QuestionScoring.MinPoints, right: false);
        }
        else if (HasQuestion)
        {
            Phase = CarouselPhase.FollowUp;
        }
        else
        {
            outcome = Decide(CarouselCase.RightOk, false, false, -1, countdownPoints, right: true);
        }
        return true;
    }

    /// <summary>A follow-up answer; null when not taken.</summary>
    public CarouselOutcome? Answer(int answerNumber, int countdownPoints)
    {
        if (Phase != CarouselPhase.FollowUp)
        {
            return null;
        }
        var right = answerNumber == RightAnswer;
        return Decide(right ? CarouselCase.RightFollowUp : CarouselCase.WrongFollowUp, false, true, answerNumber,
            QuestionScoring.Score(right, countdownPoints), right);
    }

    /// <summary>The countdown ran out; null when the picture was already decided.</summary>
    public CarouselOutcome? TimeOut() =>
        Phase is CarouselPhase.Judging or CarouselPhase.FollowUp
            ? Decide(CarouselCase.TimedOut, true, false, -1, QuestionScoring.MinPoints, right: false)
            : null;

    private CarouselOutcome Decide(CarouselCase kind, bool userSaysDefect, bool hasQuestion, int answerId, int points, bool right)
    {
        Phase = CarouselPhase.Done;
        Outcome = new CarouselOutcome(kind, IdImage, userSaysDefect, hasQuestion, answerId, points, right);
        return Outcome.Value;
    }

    /// <summary>What the player is told: the follow-up's right answer is shown only for a picture with a defect.</summary>
    public Verdict Verdict(CarouselOutcome outcome) =>
        new(outcome.AnswerIdOk, outcome.Points, outcome.AnswerId, HasQuestion ? RightAnswer : -1);
}
