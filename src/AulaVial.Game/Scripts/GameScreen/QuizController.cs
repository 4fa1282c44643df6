/*
 * Runs a quiz round as a chain of coroutines. InstantiateItems loads the questions and must come
 * before PutQuestionOnLayout, which steps to the next one and starts its drawing sequence. That
 * sequence ends by starting the countdown and opening Current; then QuestionAnswered or
 * QuizTimeout takes the one outcome and starts the answered sequence, which records it, shows the
 * verdict and calls PutQuestionOnLayout again. The chain ends when StepToNext returns false.
 * Current's phase decides whether a tap or time-out counts, while numPregunta and actualQuiz hold
 * the position.
 */
using System.Collections;
using System.Globalization;
using AulaVial.Engine;
using static AulaVial.Data.Serialized;

namespace AulaVial.Questions;

/// <summary>
/// The timed multiple-choice quiz of rounds 0 and 3: one question after another, three answers,
/// a 45 s countdown; every answer is recorded and sent through the hub, and the hub closes the
/// round after the last one.
/// </summary>
public class QuizController : QuestionPanel
{
    public const float answerTime = 45f;

    public Quiz? actualQuiz;
    public List<Quiz> quizList = [];
    public Text roundText = null!;
    public Text question = null!;
    public Image image = null!;
    public Text answer1 = null!;
    public Text answer2 = null!;
    public Text answer3 = null!;
    public Button btnAnswer1 = null!;
    public Button btnAnswer2 = null!;
    public Button btnAnswer3 = null!;
    public int numPregunta = -1;

    /// <summary>The question on the panel: it takes its one answer or time-out.</summary>
    public QuizQuestion? Current { get; private set; }

    private Button[] Buttons => [btnAnswer1, btnAnswer2, btnAnswer3];

    // At most one drawing and one answered sequence: a second would run a second countdown or step on twice.
    private Coroutine? drawing;
    private Coroutine? answered;

    protected override void OnEnable() => _listaBtnAnswer ??= [answer1, answer2, answer3];

    protected override string FirstDetail => "La primera pregunta llega enseguida.";

    protected override void ClearBody() => resetQuestion();

    public void InstantiateItems(List<Quiz>? inputList)
    {
        if (inputList is null || inputList.Count == 0)
        {
            Log.Warning("From QuizController.InstantiateItems-> input list vacía.");
        }
        numPregunta = -1;
        actualQuiz = null;
        Current = null;
        timeBar.QuizControler = this;
        resetQuestion();
        quizList = inputList ?? [];
        var jugador = Jugador;
        var answered = jugador.ronda switch
        {
            0 => jugador.datos.datosQuiz1.Count,
            3 => jugador.datos.datosQuiz2.Count,
            _ => 0,
        };
        // A count of 0 leaves the position before the first question, and a count above the list's
        // length, as with an empty list, is ignored so the indexing below stays in range.
        if (answered >= 1 && answered <= quizList.Count)
        {
            // Position on the last question already answered, because PutQuestionOnLayout steps
            // before it draws: with 3 answers recorded this is index 2, and the next question
            // shown is "Pregunta 4".
            numPregunta = answered - 1;
            actualQuiz = quizList[answered - 1];
        }
    }

    public void PutQuestionOnLayout()
    {
        if (StepToNext(quizList, ref numPregunta, ref actualQuiz, nameof(QuizController)))
        {
            DrawQuestionInLayout();
        }
    }

    /// <summary>An answer button: 0, 1 or 2. Only the first answer while the countdown runs is taken.</summary>
    public void QuestionAnswered(int answerNumber)
    {
        // Null means no question, one still being drawn, or one already taken. The bar's value is
        // read before the countdown is stopped: at −120 a right answer records −120 and a wrong
        // one −500.
        if (Current?.Answer(answerNumber, timeBar.GetActualValue()) is not { } outcome)
        {
            return;
        }
        SetButtons(false);
        timeBar.StopCountdown();
        Log.Info("From QuizController.QuestionAnswered-> Puntuación: " + timeBar.GetActualValue().ToString(CultureInfo.InvariantCulture));
        audioMarcada?.Play();
        MarcarRespuestaColor(answerNumber, selectedColor);
        answered = StartCoroutine(AnimQuestionAnswered(Current, outcome));
    }

    public override void QuizTimeout()
    {
        // An answer taken first moves the question to Done, so a late time-out gets null here and
        // starts no second sequence. When taken, it is recorded as answer −1 with −500 points.
        if (Current?.TimeOut() is not { } outcome)
        {
            return;
        }
        SetButtons(false);
        audioTimeout?.Play();
        answered = StartCoroutine(AnimQuestionAnswered(Current, outcome));
    }

    // Demo course: key 1 to 9 and 0 show question 1 to 10.
    protected override void JumpTo(int key)
    {
        // One before the wanted index, since PutQuestionOnLayout steps forward: key 5 gives 3 and
        // shows question 5, key 0 gives 8 and shows question 10.
        var preset = key switch
        {
            1 => -1,
            0 => 8,
            _ => key - 2,
        };
        // Key 1 presets −1, which is no valid index, so actualQuiz takes the first element until
        // the step.
        var index = Math.Max(preset, 0);
        if (index >= quizList.Count)
        {
            return;
        }
        numPregunta = preset;
        actualQuiz = quizList[index];
        // A pending answered sequence would otherwise call PutQuestionOnLayout after its pauses
        // and step past the chosen question.
        StopCoroutine(answered);
        PutQuestionOnLayout();
    }

    private void resetQuestion()
    {
        _listaBtnAnswer ??= [answer1, answer2, answer3];
        HideVerdict();
        roundText.GameObject.SetActive(false);
        SetButtons(false);
        for (var i = 0; i < 3; i++)
        {
            var slot = Slot(i);
            slot.GameObject.SetActive(false);
            MarcarRespuestaColor(i, notSelectedColor);
            slot.Alpha = 0f;
        }
        question.GameObject.SetActive(false);
        image.GameObject.SetActive(false);
        timeBar.ResetCountdown(maxPoints, minPoints);
        timeBar.GameObject.SetActive(false);
    }

    private void DrawQuestionInLayout()
    {
        resetQuestion();
        ShowReady("Pregunta " + (numPregunta + 1).ToString(CultureInfo.InvariantCulture) + " de " + quizList.Count.ToString(CultureInfo.InvariantCulture));
        Current = new QuizQuestion(actualQuiz!.id, actualQuiz.correctQuestionIndex);
        // An earlier drawing left running would reach its end and open the new Current before this
        // question is fully drawn.
        StopCoroutine(drawing);
        drawing = StartCoroutine(animDrawQuestionInLayout());
    }

    private IEnumerator animDrawQuestionInLayout()
    {
        var quiz = actualQuiz!;
        roundText.Value = "Pregunta " + (numPregunta + 1).ToString(CultureInfo.InvariantCulture);
        roundText.GameObject.SetActive(true);
        yield return AnimTextAlpha(roundText);

        HideReady();
        question.Value = quiz.question ?? "";
        question.GameObject.SetActive(true);
        StartCoroutine(AnimTextAlpha(question));
        if (quiz.image is not null)
        {
            image.Texture = quiz.image;
        }
        image.GameObject.SetActive(true);
        StartCoroutine(AnimImageAlpha(image));
        for (var i = 0; i < 3; i++)
        {
            _listaBtnAnswer[i].Value = quiz.answerArray[i];
            Slot(i).GameObject.SetActive(true);
            StartCoroutine(AnimCanvasGroupAlpha(Slot(i)));
        }
        // The fades above were started without being waited for, so they play during these pauses,
        // before the countdown starts.
        yield return waitForSeconds_1SEC;
        yield return waitForSeconds_2SEC;
        yield return waitForSeconds_2SEC;
        timeBar.GameObject.SetActive(true);
        yield return waitForSeconds_1SEC;
        audioStartTime?.Play();
        timeBar.StartCountdown(maxPoints, minPoints, answerTime);
        // Until this call Answer and TimeOut return null, so a tap or time-out during the drawing
        // has no effect.
        Current?.Open();
        SetButtons(true);
        drawing = null;
    }

    private IEnumerator AnimQuestionAnswered(QuizQuestion question, QuizOutcome outcome)
    {
        // Recorded before the first pause, so stopping this sequence from JumpTo during a pause
        // does not lose the answer.
        Jugador.addQuizAnswer(outcome.QuestionId, outcome.AnswerNumber, outcome.Right, outcome.Points);
        yield return waitForSeconds_2SEC;
        Log.Info(outcome.Right ? "From QuizController.Question answered-> Respuesta correcta." : "From QuizController.Question answered-> Respuesta incorrecta.");
        ShowVerdict(outcome.Verdict(question.RightAnswer), timedOut: outcome.AnswerNumber == -1);
        yield return waitForSeconds_2SEC;
        yield return waitForSeconds_2SEC;
        yield return waitForSeconds_2SEC;
        answered = null;
        PutQuestionOnLayout();
    }

    private CanvasGroup Slot(int index) => _listaBtnAnswer[index].GetComponentInParent<CanvasGroup>()!;

    private void SetButtons(bool usable)
    {
        foreach (var button in Buttons)
        {
            button.Interactable = usable;
        }
    }
}
