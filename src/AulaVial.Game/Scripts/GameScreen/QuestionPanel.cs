using System.Collections;
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.PlayerHub;
using AulaVial.Core;
using static AulaVial.Data.Serialized;

namespace AulaVial.Questions;

/// <summary>
/// What the quiz and the carousel panels share: the hub they report to, the reusable waits, the
/// answer marking colours, the fades, and the demo course's keys.
/// </summary>
public abstract class QuestionPanel : Component
{
    public const int maxPoints = QuestionScoring.MaxPoints;
    public const int minPoints = QuestionScoring.MinPoints;

    public static readonly Color notSelectedColor = new(1f, 1f, 1f, 1f);
    public static readonly Color selectedColor = new(0.984375f, 0.8671875f, 0.6171875f, 1f);
    public static readonly Color correctColor = new(0f, 0.87890625f, 0.46875f, 1f);
    public static readonly Color incorrectColor = new(0.99609375f, 0.59765625f, 0.59765625f, 1f);

    public TimeBar timeBar = null!;
    public AudioSource? audioAnswerOK;
    public AudioSource? audioAnswerError;
    public AudioSource? audioTimeout;
    public AudioSource? audioFinal;
    public AudioSource? audioMarcada;
    public AudioSource? audioInicioReto;
    public AudioSource? audioStartTime;
    public readonly WaitForSeconds delay = new(4f);
    public Text[] _listaBtnAnswer = null!;

    protected readonly WaitForSeconds waitForSeconds_01SEC = new(0.1f);
    protected readonly WaitForSeconds waitForSeconds_05SEC = new(0.5f);
    protected readonly WaitForSeconds waitForSeconds_1SEC = new(1f);
    protected readonly WaitForSeconds waitForSeconds_2SEC = new(2f);
    protected PlayerMainUiController? _uiController;

    public const string MsgPreparate = "¡Prepárate!";
    public const string MsgCorrecto = "¡Correcto!";
    public const string MsgIncorrecto = "Incorrecto";
    public const string MsgTiempo = "Se acabó el tiempo";

    /// <summary>Stands in for the body while nothing is drawn (entering the round, between questions).</summary>
    public GameObject? readyCard;
    public Text? readyDetail;

    /// <summary>Covers the countdown once the answer is judged: right or wrong, and the points it cost.</summary>
    public Image? verdictCard;
    public Text? verdictText;

    // The marked answers keep their full colour while their buttons are off, so their text stays readable.
    private readonly Dictionary<Button, Color> fadedTints = [];

    /// <summary>Raised when the player is told right or wrong, as the points are sent.</summary>
    public event Action<Verdict>? VerdictShown;

    /// <summary>The hub screen this panel reports to.</summary>
    public PlayerMainUiController? UiController
    {
        set => _uiController = value;
    }

    protected static Participante Jugador => GameDataParticipante.getInstance().Participante!;

    /// <summary>Shows the panel with its "¡Prepárate!" card, never an empty picture or blank answers.</summary>
    public void activate()
    {
        GameObject.SetActive(true);
        ClearBody();
        ShowReady(FirstDetail);
    }

    /// <summary>Hides every part of the question or picture (the panel's reset).</summary>
    protected abstract void ClearBody();

    /// <summary>What the "¡Prepárate!" card says on entering the round.</summary>
    protected abstract string FirstDetail { get; }

    protected void ShowReady(string detail)
    {
        if (readyDetail is not null)
        {
            readyDetail.Value = detail;
        }
        readyCard?.SetActive(true);
    }

    protected void HideReady() => readyCard?.SetActive(false);

    protected void HideVerdict() => verdictCard?.GameObject.SetActive(false);

    /// <summary>"¡Correcto!", "Incorrecto" or the time-out, with what the answer cost ("−500 pts").</summary>
    public static string VerdictLine(Verdict verdict, bool timedOut) =>
        (verdict.Right ? MsgCorrecto : timedOut ? MsgTiempo : MsgIncorrecto) + "   " + PointsText(verdict.Points);

    /// <summary>Points as the player reads them, with a real minus sign.</summary>
    public static string PointsText(int points) =>
        (points < 0 ? "−" + (-(long)points).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : points.ToString(System.Globalization.CultureInfo.InvariantCulture)) + " pts";

    public void deactivate() => GameObject.SetActive(false);

    /// <summary>The countdown ran out without an answer.</summary>
    public abstract void QuizTimeout();

    /// <summary>The marking colour answer <paramref name="index"/> shows now.</summary>
    public Color ColorOfAnswer(int index) => _listaBtnAnswer[index].GameObject.Parent!.GetComponent<Image>()!.Color;

    /// <summary>Demo course only: Escape starts the player over, and digit keys jump to a question.</summary>
    protected override void Update()
    {
        if (GameDataParticipante.getInstance().Participante is not { codigo: CODIGO_CURSO_FAKE } jugador)
        {
            return;
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            jugador.Reset();
            _uiController?.playerMainSceneController.SceneLoader.ReloadScene();
            return;
        }
        for (var k = 0; k <= 9; k++)
        {
            if (Input.GetKeyDown(Key.Alpha0 + k) || Input.GetKeyDown(Key.Keypad0 + k))
            {
                JumpTo(k);
                return;
            }
        }
    }

    /// <summary>Demo course: the digit key pressed.</summary>
    protected abstract void JumpTo(int key);

    protected void SendProgress() => _uiController?.playerMainSceneController.updateUser();

    /// <summary>Tells the player: the answers' colours from the verdict, its sound, the event for whoever listens, and the save.</summary>
    protected void ShowVerdict(Verdict verdict, bool withSound = true, bool timedOut = false)
    {
        if (verdictCard is not null && verdictText is not null)
        {
            verdictCard.Color = verdict.Right ? Theme.GoDark : Theme.StopDark;
            verdictText.Value = VerdictLine(verdict, timedOut);
            verdictCard.GameObject.SetActive(true);
        }
        if (verdict.Right)
        {
            if (withSound)
            {
                audioAnswerOK?.Play();
            }
            MarcarRespuestaColor(verdict.ChosenAnswer, correctColor);
        }
        else
        {
            if (withSound)
            {
                audioAnswerError?.Play();
            }
            MarcarRespuestaColor(verdict.ChosenAnswer, incorrectColor);
            MarcarRespuestaColor(verdict.RightAnswer, correctColor);
        }
        VerdictShown?.Invoke(verdict);
        SendProgress();
    }

    protected void ShowSummary() => _uiController?.playerMainSceneController.mostrarResultadosQuiz();

    /// <summary>
    /// Moves to the next question or picture (the first one silently, the others with their cue);
    /// after the last one asks the hub for the summary and returns false.
    /// </summary>
    protected bool StepToNext<T>(List<T> list, ref int shown, ref T? actual, string owner) where T : class
    {
        var next = NextOf(list, shown, actual);
        if (next is null)
        {
            Log.Info("From " + owner + ".PutQuestionOnLayout-> Última pregunta ya contestada.");
            audioFinal?.Play();
            ShowSummary();
            return false;
        }
        if (shown == -1)
        {
            shown = 0;
        }
        else
        {
            audioInicioReto?.Play();
            shown++;
        }
        actual = next;
        return true;
    }

    /// <summary>The next item after <paramref name="actual"/> (by identity), the first when none was shown, or nothing after the last.</summary>
    private static T? NextOf<T>(List<T> list, int shown, T? actual) where T : class
    {
        if (shown == -1)
        {
            return list.Count > 0 ? list[0] : null;
        }
        var i = list.FindIndex(q => ReferenceEquals(q, actual));
        return i + 1 >= list.Count ? null : list[i + 1];
    }

    /// <summary>Colours the button background around answer <paramref name="index"/>.</summary>
    protected void MarcarRespuestaColor(int index, Color color)
    {
        if (index < 0 || index >= _listaBtnAnswer.Length)
        {
            return;
        }
        var holder = _listaBtnAnswer[index].GameObject.Parent;
        if (holder?.GetComponent<Image>() is { } background)
        {
            background.Color = color;
        }
        if (holder?.GetComponent<Button>() is { } button)
        {
            if (color == notSelectedColor)
            {
                if (fadedTints.Remove(button, out var faded))
                {
                    button.DisabledTint = faded;
                }
            }
            else
            {
                fadedTints.TryAdd(button, button.DisabledTint);
                button.DisabledTint = Color.White;
            }
        }
    }

    protected IEnumerator AnimTextAlpha(Text text) => Fade(text.SetAlpha);

    protected IEnumerator AnimImageAlpha(Image picture) => Fade(picture.SetAlpha);

    protected IEnumerator AnimCanvasGroupAlpha(CanvasGroup group) => Fade(a => group.Alpha = a);

    // Alpha from 0 in steps of 0.1 every 0.1 s, then one more pause: 1.1 s.
    private IEnumerator Fade(Action<float> apply)
    {
        var alpha = 0f;
        apply(alpha);
        while (alpha <= 1f)
        {
            alpha += 0.1f;
            apply(Math.Min(alpha, 1f));
            yield return waitForSeconds_01SEC;
        }
        yield return waitForSeconds_01SEC;
    }
}
