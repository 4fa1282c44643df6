using System.Collections;
using System.Globalization;
using AulaVial.Engine;
using AulaVial.Core;
using static AulaVial.Data.Serialized;

namespace AulaVial.Questions;

/// <summary>
/// "Localiza los defectos": pictures one after another; the player judges each (OK or STOP), a
/// right STOP leads to a two-answer follow-up question, all within 60 s; the other version of
/// the picture then flashes to show the difference. One outcome is recorded per picture.
/// </summary>
public class CarousselController : QuestionPanel
{
    // The two verdicts on a picture, as its buttons say them.
    public const string OkLabel = "✔  ESTÁ BIEN";
    public const string StopLabel = "STOP: TIENE DEFECTO";

    public const float answerTime = 60f;

    /// <summary>
    /// Must be an element of questionList itself, because the next picture is found by reference.
    /// With a copy, FindIndex gives -1 and the step lands on index 0, the first picture again.
    /// </summary>
    public Caroussel? actualQuestion;
    public List<Caroussel> questionList = [];
    public Text roundText = null!;
    public GameObject answerLayout = null!;
    public Text answer1 = null!;
    public Text answer2 = null!;
    public Button btnAnswer1 = null!;
    public Button btnAnswer2 = null!;
    public Button btnOk = null!;
    public Button btnStop = null!;
    public Text textEnunciado = null!;
    public Text textStop = null!;
    public Image activeImage = null!;
    public Image? backgroundImage1;
    public Image? backgroundImage2;
    public Image inactiveImage = null!;
    public bool isRasPlas;
    public int numeroPregunta = -1;

    /// <summary>Over the picture during the reveal: which version of this same picture shows, so nobody takes it for the next one.</summary>
    public Image? versionBadge;
    public Text? versionText;

    public const string VersionOk = "ESTÁ BIEN";
    public const string VersionDefect = "TIENE DEFECTO";

    /// <summary>The mended version of a picture with a defect: "ESTÁ BIEN" there read as the verdict.</summary>
    public const string VersionMended = "ASÍ, SIN EL DEFECTO";

    // The judgement given stays marked: the chosen button keeps its colour, the other one fades.
    private static readonly Color UnchosenTint = new(0.55f, 0.55f, 0.55f, 0.35f);
    private (Button Button, Color Tint, string Label)[]? judgementLooks;

    /// <summary>The picture on the panel: it takes its judgement, its follow-up answer or the time-out, and yields one outcome.</summary>
    public CarouselPicture? Current { get; private set; }

    // One of each per picture: the drawing, the follow-up's appearance, and what follows the outcome.
    private Coroutine? drawing;
    private Coroutine? followUp;
    private Coroutine? after;
    private Coroutine? reveal;

    protected override void OnEnable() => _listaBtnAnswer ??= [answer1, answer2];

    protected override string FirstDetail => "La primera imagen llega enseguida.";

    protected override void ClearBody() => resetQuestion();

    public void InstantiateItems(List<Caroussel>? inputList)
    {
        // A null or empty list leaves the previous list, position and model untouched, since the
        // return comes before any assignment.
        if (inputList is null || inputList.Count == 0)
        {
            Log.Warning("From CarousselController.InstantiateItems-> Error, lista vacía.");
            return;
        }
        numeroPregunta = -1;
        actualQuestion = null;
        Current = null;
        timeBar.CarousselController = this;
        resetQuestion();
        questionList = inputList;
        var jugador = Jugador;
        var played = jugador.datos.datosCaroussel.Count;
        // Resumes by posing the last answered picture as the current one. With 3 stored answers
        // the index becomes 2, so the next step shows index 3, "Imagen 4"; with all pictures
        // answered it finds nothing and asks for the summary.
        if (jugador.ronda == 1 && played >= 1 && played <= questionList.Count)
        {
            numeroPregunta = played - 1;
            actualQuestion = questionList[played - 1];
        }
    }

    public void PutQuestionOnLayout()
    {
        // Lets the previous picture's AnimRasPlas loop end at its next wake-up, at most a second
        // later. It is cleared before the step so that the flashing also ends after the last
        // picture.
        isRasPlas = false;
        if (StepToNext(questionList, ref numeroPregunta, ref actualQuestion, nameof(CarousselController)))
        {
            DrawQuestionInLayout();
        }
    }

    /// <summary>The judgement: STOP passes true (a defect), OK false. Taken only while the picture is being judged.</summary>
    public void HasQuestions(bool answer)
    {
        if (Current is not { } model || !model.Judge(answer, timeBar.GetActualValue(), out var outcome))
        {
            return;
        }
        btnOk.Interactable = false;
        btnStop.Interactable = false;
        MarkJudgement(answer);
        var picture = actualQuestion!;
        switch (outcome)
        {
            case { Case: CarouselCase.RightOk } rightOk:
                Log.Info("From CarousselController.HasQuestions-> Respuesta correcta.");
                Log.Info("From CarousselController.HasQuestions-> No tiene respuesta asociada, se contabiliza como acierto.");
                timeBar.StopCountdown();
                Record(rightOk);
                ShowVerdict(model.Verdict(rightOk));
                after = StartCoroutine(AnimQuestionAnswered_OK());
                break;
            case { } wrong:
                Log.Info("From CarousselController.HasQuestions-> Respuesta incorrecta.");
                timeBar.StopCountdown();
                Record(wrong);
                if (picture.hasQuestion)
                {
                    ShowLesson();
                }
                ShowVerdict(model.Verdict(wrong));
                after = StartCoroutine(AnimPonerSiguiente());
                break;
            default:
                Log.Info("From CarousselController.HasQuestions-> Respuesta correcta.");
                Log.Info("From CarousselController.HasQuestions->Tiene respuesta asociada, se espera a contestar las preguntas antes de contabilizar.");
                audioMarcada?.Play();
                followUp = StartCoroutine(AnimPonerOpciones());
                break;
        }
    }

    /// <summary>A follow-up answer: 0 or 1. Taken only in the follow-up question, before the time runs out.</summary>
    public void QuestionAnswered(int answerNumber)
    {
        if (Current?.Answer(answerNumber, timeBar.GetActualValue()) is not { } outcome)
        {
            return;
        }
        // The model is already Done, so neither a second tap nor a time-out is taken; the outcome
        // keeps the points read before this stop.
        timeBar.StopCountdown();
        btnAnswer1.Interactable = false;
        btnAnswer2.Interactable = false;
        audioMarcada?.Play();
        MarcarRespuestaColor(answerNumber, selectedColor);
        after = StartCoroutine(AnimQuestionAnswered(Current, outcome));
    }

    /// <summary>The 60 s are up, judging or in the follow-up question; too late for a picture already decided.</summary>
    public override void QuizTimeout()
    {
        if (Current?.TimeOut() is not { } outcome)
        {
            return;
        }
        // The follow-up may still be appearing: it must not make its buttons usable after the time is up.
        StopCoroutine(followUp);
        followUp = null;
        audioTimeout?.Play();
        btnAnswer1.Interactable = false;
        btnAnswer2.Interactable = false;
        btnOk.Interactable = false;
        btnStop.Interactable = false;
        Record(outcome);
        if (actualQuestion!.hasQuestion)
        {
            ShowLesson();
        }
        // The time-out sound has already been started, so the verdict's error sound is held back.
        ShowVerdict(Current.Verdict(outcome), withSound: false, timedOut: true);
        after = StartCoroutine(AnimQuizTimeout());
    }

    /// <summary>
    /// Must run before ShowVerdict, which ends in SendProgress, so that the save includes this
    /// answer. Tapping OK on a defect, for example, stores false, true, -1, -500, false after the
    /// picture's id; a time-out stores true, false, -1, -500, false.
    /// </summary>
    private void Record(CarouselOutcome o) =>
        Jugador.addCarrouselAnswer(o.IdImage, o.UserAnswerHasQuestions, o.HasQuestion, o.AnswerId, o.Points, o.AnswerIdOk);

    // Demo course: key 1 to 8 shows picture 1 to 8.
    protected override void JumpTo(int key)
    {
        if (key == 0 || key > 8)
        {
            return;
        }
        // Poses as the picture before the wanted one, so that the normal step arrives at it: key 5
        // gives index 3 and the step shows index 4. Key 1 gives -1, for which StepToNext takes the
        // first item.
        var preset = key == 1 ? -1 : key - 2;
        if (Math.Max(preset, 0) >= questionList.Count)
        {
            return;
        }
        numeroPregunta = preset;
        actualQuestion = questionList[Math.Max(preset, 0)];
        // Otherwise the pause left from the last outcome would step on once more and replace the
        // chosen picture.
        StopCoroutine(after);
        PutQuestionOnLayout();
    }

    private void resetQuestion()
    {
        _listaBtnAnswer ??= [answer1, answer2];
        HideVerdict();
        isRasPlas = false;
        // The last picture's reveal ends now, not up to a second later over the next picture.
        StopCoroutine(reveal);
        reveal = null;
        versionBadge?.GameObject.SetActive(false);
        UnmarkJudgement();
        foreach (var hidden in new[] { roundText.GameObject, activeImage.GameObject, inactiveImage.GameObject, answerLayout,
                     textEnunciado.GameObject, textStop.GameObject, btnOk.GameObject, btnStop.GameObject })
        {
            hidden.SetActive(false);
        }
        btnOk.Interactable = false;
        btnStop.Interactable = false;
        MarcarRespuestaColor(0, notSelectedColor);
        MarcarRespuestaColor(1, notSelectedColor);
        btnAnswer1.Interactable = false;
        btnAnswer2.Interactable = false;
        timeBar.ResetCountdown(maxPoints, minPoints);
        timeBar.GameObject.SetActive(false);
    }

    private void DrawQuestionInLayout()
    {
        resetQuestion();
        ShowReady("Imagen " + (numeroPregunta + 1).ToString(CultureInfo.InvariantCulture) + " de " + questionList.Count.ToString(CultureInfo.InvariantCulture));
        var picture = actualQuestion!;
        Current = new CarouselPicture(picture.id, picture.hasQuestion, picture.correctQuestionIndex);
        // A leftover drawing would start the countdown a second time, and a leftover follow-up
        // would enable the answers on the new picture.
        StopCoroutine(drawing);
        StopCoroutine(followUp);
        drawing = StartCoroutine(animDrawQuestionInLayout());
    }

    /// <summary>
    /// Takes about 5.3 s up to the countdown: a 1.1 s fade, 1 s, two more fades of 1.1 s, and 1 s.
    /// A yielded fade is waited for; one given to StartCoroutine runs alongside.
    /// </summary>
    private IEnumerator animDrawQuestionInLayout()
    {
        var picture = actualQuestion!;
        inactiveImage.GameObject.SetActive(false);
        roundText.Value = "Imagen " + (numeroPregunta + 1).ToString(CultureInfo.InvariantCulture);
        roundText.GameObject.SetActive(true);
        yield return AnimTextAlpha(roundText);
        yield return waitForSeconds_1SEC;

        // The judged image gets the faulty version when there is a defect; the other version waits
        // in inactiveImage for AnimRasPlas to flash.
        activeImage.Texture = picture.hasQuestion ? picture.imageInCorrect : picture.imageCorrect;
        inactiveImage.Texture = picture.hasQuestion ? picture.imageCorrect : picture.imageInCorrect;
        HideReady();
        activeImage.GameObject.SetActive(true);
        StartCoroutine(AnimImageAlpha(activeImage));
        textStop.GameObject.SetActive(true);
        yield return AnimTextAlpha(textStop);

        btnOk.GameObject.SetActive(true);
        btnStop.GameObject.SetActive(true);
        StartCoroutine(AnimCanvasGroupAlpha(Group(btnOk)));
        yield return AnimCanvasGroupAlpha(Group(btnStop));

        timeBar.GameObject.SetActive(true);
        yield return waitForSeconds_1SEC;
        audioStartTime?.Play();
        // No wait separates the countdown, Open and the usable buttons, because a judgement needs
        // both the running time and the Judging phase. The answer texts are filled in the same
        // stretch, ready for the follow-up or the lesson; answerArray needs at least two entries.
        timeBar.StartCountdown(maxPoints, minPoints, answerTime);
        Current?.Open();
        btnOk.Interactable = true;
        btnStop.Interactable = true;
        answer1.Value = picture.answerArray[0];
        answer2.Value = picture.answerArray[1];
        drawing = null;
    }

    private IEnumerator AnimPonerOpciones()
    {
        textStop.GameObject.SetActive(false);
        textEnunciado.GameObject.SetActive(true);
        yield return AnimTextAlpha(textEnunciado);
        answerLayout.SetActive(true);
        btnAnswer1.Interactable = true;
        btnAnswer2.Interactable = true;
        followUp = null;
    }

    private IEnumerator AnimQuestionAnswered_OK()
    {
        StartReveal();
        yield return waitForSeconds_2SEC;
        yield return waitForSeconds_2SEC;
        yield return waitForSeconds_2SEC;
        PutQuestionOnLayout();
    }

    private IEnumerator AnimPonerSiguiente()
    {
        StartReveal();
        for (var i = 0; i < 4; i++)
        {
            yield return waitForSeconds_2SEC;
        }
        PutQuestionOnLayout();
    }

    private IEnumerator AnimQuestionAnswered(CarouselPicture model, CarouselOutcome outcome)
    {
        yield return waitForSeconds_2SEC;
        Log.Info(outcome.AnswerIdOk ? "From CarousselController.Question answered-> Respuesta correcta." : "From CarousselController.Question answered-> Respuesta incorrecta.");
        Record(outcome);
        ShowVerdict(model.Verdict(outcome));
        StartReveal();
        yield return waitForSeconds_2SEC;
        yield return waitForSeconds_2SEC;
        yield return waitForSeconds_2SEC;
        PutQuestionOnLayout();
    }

    private IEnumerator AnimQuizTimeout()
    {
        StartReveal();
        for (var i = 0; i < 4; i++)
        {
            yield return waitForSeconds_2SEC;
        }
        PutQuestionOnLayout();
    }

    // The follow-up question shown as a lesson, nothing clickable; the verdict colours the right answer green.
    private void ShowLesson()
    {
        textStop.GameObject.SetActive(false);
        textEnunciado.GameObject.SetActive(true);
        // A time-out may have stopped the fade-in halfway, which would leave the text partly
        // transparent.
        textEnunciado.SetAlpha(1f);
        answerLayout.SetActive(true);
        btnAnswer1.Interactable = false;
        btnAnswer2.Interactable = false;
    }

    /// <summary>The reveal: the other version shows at once, then alternates every second until the next picture.</summary>
    private IEnumerator AnimRasPlas()
    {
        isRasPlas = true;
        while (isRasPlas)
        {
            inactiveImage.GameObject.SetActive(!inactiveImage.GameObject.ActiveSelf);
            ShowVersion();
            yield return waitForSeconds_1SEC;
        }
        activeImage.GameObject.SetActive(true);
        inactiveImage.GameObject.SetActive(false);
        versionBadge?.GameObject.SetActive(false);
        reveal = null;
    }

    private void StartReveal()
    {
        StopCoroutine(reveal);
        reveal = StartCoroutine(AnimRasPlas());
    }

    /// <summary>"Imagen 1 · TIENE DEFECTO", "Imagen 1 · ASÍ, SIN EL DEFECTO" or "Imagen 1 · ESTÁ BIEN": the version on show, named with its picture's number.</summary>
    private string VersionLine(bool defectShown) =>
        "Imagen " + (numeroPregunta + 1).ToString(CultureInfo.InvariantCulture) + " · "
        + (defectShown ? VersionDefect : actualQuestion is { hasQuestion: true } ? VersionMended : VersionOk);

    /// <summary>Whether the version on show is the one with the defect (the front one is, for a picture with a defect).</summary>
    private bool DefectShown => actualQuestion is { } picture && picture.hasQuestion != inactiveImage.GameObject.ActiveSelf;

    private void ShowVersion()
    {
        if (versionBadge is null || versionText is null || actualQuestion is null)
        {
            return;
        }
        var defect = DefectShown;
        versionText.Value = VersionLine(defect);
        versionBadge.Color = defect ? Theme.StopDark : Theme.GoDark;
        versionBadge.GameObject.SetActive(true);
    }

    private void MarkJudgement(bool saidDefect)
    {
        judgementLooks ??= [(btnOk, btnOk.DisabledTint, btnOk.Label?.Value ?? ""), (btnStop, btnStop.DisabledTint, btnStop.Label?.Value ?? "")];
        var chosen = saidDefect ? btnStop : btnOk;
        foreach (var (button, _, label) in judgementLooks)
        {
            var marked = button == chosen;
            button.DisabledTint = marked ? Color.White : UnchosenTint;
            if (button.Label is { } text)
            {
                text.Value = marked ? "▶ " + label + " ◀" : label;
            }
        }
    }

    private void UnmarkJudgement()
    {
        foreach (var (button, tint, label) in judgementLooks ?? [])
        {
            button.DisabledTint = tint;
            if (button.Label is { } text)
            {
                text.Value = label;
            }
        }
    }

    private static CanvasGroup Group(Button button) => button.GetComponent<CanvasGroup>()!;
}
