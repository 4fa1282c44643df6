using System.Collections;
using System.Globalization;
using AulaVial.Engine;
using static AulaVial.Serialized;

namespace AulaVial;

/// <summary>
/// "Localiza los defectos": pictures one after another; the player judges each (OK or STOP), a
/// right STOP leads to a two-answer follow-up question, all within 60 s; the other version of
/// the picture then flashes to show the difference. One outcome is recorded per picture.
/// </summary>
public class CarousselController : QuestionPanel
{
    public const float answerTime = 60f;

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

    protected override void OnEnable() => _listaBtnAnswer ??= [answer1, answer2];

    public void InstantiateItems(List<Caroussel>? inputList)
    {
        if (inputList is null || inputList.Count == 0)
        {
            Log.Warning("From CarousselController.InstantiateItems-> Error, lista vacía.");
            return;
        }
        numeroPregunta = -1;
        actualQuestion = null;
        timeBar.CarousselController = this;
        resetQuestion();
        questionList = inputList;
        var jugador = Jugador;
        var played = jugador.datos.datosCaroussel.Count;
        if (jugador.ronda == 1 && played >= 1 && played <= questionList.Count)
        {
            numeroPregunta = played - 1;
            actualQuestion = questionList[played - 1];
        }
    }

    public void PutQuestionOnLayout()
    {
        isRasPlas = false;
        if (StepToNext(questionList, ref numeroPregunta, ref actualQuestion, nameof(CarousselController)))
        {
            DrawQuestionInLayout();
        }
    }

    /// <summary>The judgement: STOP passes true (a defect), OK false.</summary>
    public void HasQuestions(bool answer)
    {
        btnOk.Interactable = false;
        btnStop.Interactable = false;
        var picture = actualQuestion!;
        if (answer == picture.hasQuestion && !picture.hasQuestion)
        {
            Log.Info("From CarousselController.HasQuestions-> Respuesta correcta.");
            Log.Info("From CarousselController.HasQuestions-> No tiene respuesta asociada, se contabiliza como acierto.");
            timeBar.StopCountdown();
            Jugador.addCarrouselAnswer(picture.id, false, false, -1, timeBar.GetActualValue(), true);
            SendProgress();
            audioAnswerOK?.Play();
            StartCoroutine(AnimQuestionAnswered_OK());
        }
        else if (answer == picture.hasQuestion)
        {
            Log.Info("From CarousselController.HasQuestions-> Respuesta correcta.");
            Log.Info("From CarousselController.HasQuestions->Tiene respuesta asociada, se espera a contestar las preguntas antes de contabilizar.");
            audioMarcada?.Play();
            StartCoroutine(AnimPonerOpciones());
        }
        else
        {
            Log.Info("From CarousselController.HasQuestions-> Respuesta incorrecta.");
            timeBar.StopCountdown();
            Jugador.addCarrouselAnswer(picture.id, answer, picture.hasQuestion, -1, minPoints, false);
            SendProgress();
            audioAnswerError?.Play();
            if (picture.hasQuestion)
            {
                ShowLesson(picture);
            }
            StartCoroutine(AnimPonerSiguiente());
        }
    }

    /// <summary>A follow-up answer: 0 or 1.</summary>
    public void QuestionAnswered(int answerNumber)
    {
        timeBar.StopCountdown();
        btnAnswer1.Interactable = false;
        btnAnswer2.Interactable = false;
        audioMarcada?.Play();
        MarcarRespuestaColor(answerNumber, selectedColor);
        StartCoroutine(AnimQuestionAnswered(answerNumber));
    }

    public override void QuizTimeout()
    {
        audioTimeout?.Play();
        btnAnswer1.Interactable = false;
        btnAnswer2.Interactable = false;
        btnOk.Interactable = false;
        btnStop.Interactable = false;
        var picture = actualQuestion!;
        Jugador.addCarrouselAnswer(picture.id, true, false, -1, minPoints, false);
        SendProgress();
        StartCoroutine(AnimQuizTimeout());
    }

    // Demo course: key 1 to 8 shows picture 1 to 8.
    protected override void JumpTo(int key)
    {
        if (key == 0 || key > 8)
        {
            return;
        }
        var preset = key == 1 ? -1 : key - 2;
        if (Math.Max(preset, 0) >= questionList.Count)
        {
            return;
        }
        numeroPregunta = preset;
        actualQuestion = questionList[Math.Max(preset, 0)];
        PutQuestionOnLayout();
    }

    private void resetQuestion()
    {
        isRasPlas = false;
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
        StartCoroutine(animDrawQuestionInLayout());
    }

    private IEnumerator animDrawQuestionInLayout()
    {
        var picture = actualQuestion!;
        inactiveImage.GameObject.SetActive(false);
        roundText.Value = "Imagen " + (numeroPregunta + 1).ToString(CultureInfo.InvariantCulture);
        roundText.GameObject.SetActive(true);
        yield return AnimTextAlpha(roundText);
        yield return waitForSeconds_1SEC;

        activeImage.Texture = picture.hasQuestion ? picture.imageInCorrect : picture.imageCorrect;
        inactiveImage.Texture = picture.hasQuestion ? picture.imageCorrect : picture.imageInCorrect;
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
        timeBar.StartCountdown(maxPoints, minPoints, answerTime);
        btnOk.Interactable = true;
        btnStop.Interactable = true;
        answer1.Value = picture.answerArray[0];
        answer2.Value = picture.answerArray[1];
    }

    private IEnumerator AnimPonerOpciones()
    {
        textStop.GameObject.SetActive(false);
        textEnunciado.GameObject.SetActive(true);
        yield return AnimTextAlpha(textEnunciado);
        answerLayout.SetActive(true);
        btnAnswer1.Interactable = true;
        btnAnswer2.Interactable = true;
    }

    private IEnumerator AnimQuestionAnswered_OK()
    {
        StartCoroutine(AnimRasPlas());
        yield return waitForSeconds_2SEC;
        yield return waitForSeconds_2SEC;
        yield return waitForSeconds_2SEC;
        PutQuestionOnLayout();
    }

    private IEnumerator AnimPonerSiguiente()
    {
        StartCoroutine(AnimRasPlas());
        for (var i = 0; i < 4; i++)
        {
            yield return waitForSeconds_2SEC;
        }
        PutQuestionOnLayout();
    }

    private IEnumerator AnimQuestionAnswered(int answerNumber)
    {
        var picture = actualQuestion!;
        var right = answerNumber == picture.correctQuestionIndex;
        var points = right ? timeBar.GetActualValue() : minPoints;
        yield return waitForSeconds_2SEC;
        if (right)
        {
            Log.Info("From CarousselController.Question answered-> Respuesta correcta.");
            Jugador.addCarrouselAnswer(picture.id, false, true, answerNumber, points, true);
            SendProgress();
            audioAnswerOK?.Play();
            MarcarRespuestaColor(answerNumber, correctColor);
        }
        else
        {
            Log.Info("From CarousselController.Question answered-> Respuesta incorrecta.");
            Jugador.addCarrouselAnswer(picture.id, false, true, answerNumber, minPoints, false);
            SendProgress();
            audioAnswerError?.Play();
            MarcarRespuestaColor(answerNumber, incorrectColor);
            MarcarRespuestaColor(picture.correctQuestionIndex, correctColor);
        }
        StartCoroutine(AnimRasPlas());
        yield return waitForSeconds_2SEC;
        yield return waitForSeconds_2SEC;
        yield return waitForSeconds_2SEC;
        PutQuestionOnLayout();
    }

    private IEnumerator AnimQuizTimeout()
    {
        var picture = actualQuestion!;
        if (picture.hasQuestion)
        {
            ShowLesson(picture);
        }
        StartCoroutine(AnimRasPlas());
        for (var i = 0; i < 4; i++)
        {
            yield return waitForSeconds_2SEC;
        }
        PutQuestionOnLayout();
    }

    // The follow-up question shown as a lesson: the right answer in green, nothing clickable.
    private void ShowLesson(Caroussel picture)
    {
        textStop.GameObject.SetActive(false);
        textEnunciado.GameObject.SetActive(true);
        textEnunciado.SetAlpha(1f);
        answerLayout.SetActive(true);
        btnAnswer1.Interactable = false;
        btnAnswer2.Interactable = false;
        MarcarRespuestaColor(picture.correctQuestionIndex, correctColor);
    }

    /// <summary>The reveal: the other version shows at once, then alternates every second until the next picture.</summary>
    private IEnumerator AnimRasPlas()
    {
        isRasPlas = true;
        while (isRasPlas)
        {
            inactiveImage.GameObject.SetActive(!inactiveImage.GameObject.ActiveSelf);
            yield return waitForSeconds_1SEC;
        }
        activeImage.GameObject.SetActive(true);
        inactiveImage.GameObject.SetActive(false);
    }

    private static CanvasGroup Group(Button button) => button.GetComponent<CanvasGroup>()!;
}
