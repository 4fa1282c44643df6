using System.Collections;
using System.Globalization;
using AulaVial.Engine;
using static AulaVial.Serialized;

namespace AulaVial;

/// <summary>
/// The visible side of the trainer's main screen: title with the course code, side menu, board,
/// round panel (tutorial or the big round message), top three, feedback windows and error panel.
/// Screen changes are named states of <see cref="UiController.uiAnimator"/>.
/// </summary>
public class AdminMainUiController : UiController
{
    public const string roundContent = "RONDA ";
    public const string emptyRoundContent = "SIGUIENTE\nRONDA";

    public const string StateAppearSideMenu = "AppearSideMenu";
    public const string StateDisappearSideMenu = "DisappearSideMenu";
    public const string StateShowErrorMessage = "ShowErrorMessage";
    public const string StateHideErrorMessage = "HideErrorMessage";
    public const string StateShowGlobalRanking = "ShowGlobalRanking";
    public const string StateHideGlobalRanking = "HideGlobalRanking";
    public const string StateShowRoundNumber = "ShowRoundNumber";
    public const string StateHideRoundNumber = "HideRoundNumber";

    public Text codigoCurso = null!;
    public GameObject globalRanking = null!;
    public Text[] topRankingNames = [];
    public Text[] topRankingPoints = [];
    public Text mainTitle = null!;
    public GameObject roundMessage = null!;
    public GameObject tutorial = null!;
    public Text tutorialTitle = null!;
    public GameObject[] tutorialRoundContent = [];
    public GameObject tutorialGPS = null!;
    public FeedbackWindow feedbackWindow = null!;
    public FeedbackWindowBrake feedbackWindowBrake = null!;
    public Button btnNextRound = null!;
    public Button btnShowVideo = null!;
    public MyHttpServices myHttpServices = null!;
    public AdminRankingList rankingList = null!;
    public Text roundText = null!;
    public bool sideMenuExtended;

    public readonly Dictionary<string, string> animationNameDictionary = new[]
    {
        StateAppearSideMenu, StateDisappearSideMenu, StateShowErrorMessage, StateHideErrorMessage,
        StateShowGlobalRanking, StateHideGlobalRanking, StateShowRoundNumber, StateHideRoundNumber,
    }.ToDictionary(n => n, n => n);

    public readonly WaitForSeconds waitForSeconds_01SEC = new(0.1f);
    public readonly WaitForSeconds waitForSeconds_05SEC = new(0.5f);
    public readonly WaitForSeconds waitForSeconds_1SEC = new(1f);
    public readonly WaitForSeconds waitForSeconds_2SEC = new(2f);
    private readonly WaitForSeconds waitForSeconds_5SEC = new(5f);

    /// <summary>The course's description under the title.</summary>
    public Text? courseDescription;

    /// <summary>Shown over the board while nobody has joined the course.</summary>
    public GameObject? emptyBoardHint;

    /// <summary>The carousel round's short animated explanation, played by the video control.</summary>
    public CarouselExplanation? videoExplanation;

    /// <summary>Over the board while its reloads fail, with <see cref="boardOfflineText"/> saying how old the data shown is.</summary>
    public GameObject? boardOffline;
    public Text? boardOfflineText;

    public const string MsgBoardOffline = "Sin conexión con el servidor · último dato hace ";
    public const string MsgNoPodium = "Aún no hay tres participantes con una ronda terminada.";

    /// <summary>The next-round control while its GPS query is out.</summary>
    public readonly PressGuard tutorialGuard = new();

    private AudioSource? backgroundSound;
    private Coroutine? nextRoundSequence;

    private static Serialized.CourseItem? Curso => GameDataProfesor.GetInstance().Curso;

    public AudioSource? BackgroundSound => backgroundSound ??= GetComponent<AudioSource>();

    public AudioSource GlobalRankingSound => globalRanking.GetOrAddComponent<AudioSource>();

    protected override void Awake() => myHttpServices = new MyHttpServices(this);

    protected override void Start()
    {
        var curso = Curso;
        codigoCurso.Value = curso is null ? "--------" : curso.codigo.ToString(CultureInfo.InvariantCulture);
        if (courseDescription is not null)
        {
            courseDescription.Value = curso is null ? "" : (curso.descripcion ?? "") + "  ·  " + (curso.fecha ?? "");
        }
        feedbackWindow.GameObject.SetActive(false);
        feedbackWindowBrake.GameObject.SetActive(false);
        setMainTitle();
    }

    public void setMainTitle()
    {
        var rondaMax = Curso?.rondaMax ?? -1;
        mainTitle.Value = rondaMax == -1 ? "Arrancando..." : "Ronda " + Dec(rondaMax + 1);
    }

    public void SwitchSideMenu()
    {
        uiAnimator.Play(sideMenuExtended ? StateDisappearSideMenu : StateAppearSideMenu);
        sideMenuExtended = !sideMenuExtended;
    }

    public void ShowErrorMessage(ErrorType errorType, string? msg)
    {
        SetErrorText(errorType, msg);
        uiAnimator.Play(StateShowErrorMessage);
    }

    public void HideErrorMessage() => uiAnimator.Play(StateHideErrorMessage);

    /// <summary>The top three, in the server's order, of the players who have earned a place.</summary>
    public void ShowGlobalRanking(List<Participante> participantes)
    {
        BackgroundSound?.Stop();
        var podium = participantes.Where(Podium.HasEarnedAPlace).Take(3).ToList();
        for (var k = 0; k < podium.Count; k++)
        {
            topRankingNames[k].Value = podium[k].apodo ?? "";
            topRankingPoints[k].Value = Dec(podium[k].puntos);
        }
        if (podium.Count < 3)
        {
            Log.Warning("From AdminMainUiController.ShowGlobalRanking-> Hacen falta tres participantes para el podio; hay " + Dec(podium.Count) + ".");
            // Said, not silent: the control answered.
            ShowErrorMessage(ErrorType.Other, MsgNoPodium);
            return;
        }
        AnimAudioShow(GlobalRankingSound);
        uiAnimator.Play(StateShowGlobalRanking);
    }

    public void HideGlobalRanking()
    {
        AnimAudioHide(GlobalRankingSound);
        uiAnimator.Play(StateHideGlobalRanking);
    }

    public void ShowRoundNumber(int? roundNumber = null)
    {
        roundText.Value = roundNumber is { } n ? roundContent + Dec(n) : emptyRoundContent;
        uiAnimator.Play(StateShowRoundNumber);
    }

    public void HideRoundNumber() => uiAnimator.Play(StateHideRoundNumber);

    /// <summary>Prepares the round panel with the next round's tutorial and opens it.</summary>
    public void ShowRoundTutorial()
    {
        if (Curso is not { } curso)
        {
            return;
        }
        var next = curso.rondaMax + 1;
        if (next == 3 && tutorialGuard.Busy)
        {
            return;
        }
        BackgroundSound?.Stop();
        roundMessage.SetActive(false);
        tutorial.SetActive(true);
        tutorialGPS.SetActive(false);
        foreach (var content in tutorialRoundContent)
        {
            content.SetActive(false);
        }
        videoExplanation?.Stop();
        btnNextRound.Interactable = true;
        btnShowVideo.GameObject.SetActive(false);
        if (curso.rondaMax == 0)
        {
            // The carousel is explained first; the explanation gives the start control back.
            btnNextRound.Interactable = false;
            btnShowVideo.GameObject.SetActive(true);
            btnShowVideo.Interactable = true;
        }
        if (next == 3)
        {
            tutorialTitle.Value = "Ronda 3";
            if (!tutorialGuard.TryBegin())
            {
                return;
            }
            myHttpServices.prepareIsGPSActivate(curso.codigo, RespuestaObtenerCursoIsGPS);
            myHttpServices.post(failure =>
            {
                tutorialGuard.Release();
                ShowErrorMessage(ErrorType.NoConnection, failure.Message);
            });
            return;
        }
        tutorialTitle.Value = "Ronda " + Dec(next + 1);
        tutorialRoundContent[next].SetActive(true);
        uiAnimator.Play(StateShowRoundNumber);
    }

    public void RespuestaObtenerCursoIsGPS(ResponseModel response)
    {
        tutorialGuard.Release();
        Log.Info("RespuestaObtenerCursoIsGPS :: " + (response.status ? "True" : "False"));
        if (!response.status)
        {
            return;
        }
        if (response.data.curso.gpsactivo != 0)
        {
            tutorialTitle.Value = "Ronda 4";
            tutorialRoundContent[3].SetActive(true);
        }
        else
        {
            tutorialGPS.SetActive(true);
        }
        uiAnimator.Play(StateShowRoundNumber);
    }

    /// <summary>The new round is open: the panel closes, and the big round message shows for five seconds.</summary>
    public void StartNextRound()
    {
        StopCoroutine(nextRoundSequence);
        nextRoundSequence = StartCoroutine(NextRoundSequence());
    }

    private IEnumerator NextRoundSequence()
    {
        setMainTitle();
        uiAnimator.Play(StateHideRoundNumber);
        yield return waitForSeconds_1SEC;
        roundText.Value = "Ronda " + Dec((Curso?.rondaMax ?? -1) + 1);
        roundMessage.SetActive(true);
        tutorial.SetActive(false);
        uiAnimator.Play(StateShowRoundNumber);
        yield return waitForSeconds_5SEC;
        uiAnimator.Play(StateHideRoundNumber);
        nextRoundSequence = null;
    }

    public void ShowBoardOffline(float secondsSinceData)
    {
        // Called every frame while offline: the text changes once a second.
        var seconds = (int)secondsSinceData;
        if (boardOfflineText is not null && seconds != boardOfflineSeconds)
        {
            boardOfflineSeconds = seconds;
            boardOfflineText.Value = MsgBoardOffline + Dec(seconds) + " s";
        }
        boardOffline?.SetActive(true);
    }

    public void HideBoardOffline()
    {
        boardOfflineSeconds = -1;
        boardOffline?.SetActive(false);
    }

    private int boardOfflineSeconds = -1;

    public void InstantiateRankingElements(List<Participante> itemList)
    {
        rankingList.InstantiateItems(itemList);
        emptyBoardHint?.SetActive(!rankingList.BoardRows.Any());
    }

    public void ShowFeedbackWindow(List<Participante> participantes, Contenidos contenidos)
    {
        BackgroundSound?.Stop();
        if (Curso?.rondaMax == 2)
        {
            feedbackWindowBrake.CalculosFeedbackSimulador(participantes);
            feedbackWindowBrake.Show();
        }
        else
        {
            feedbackWindow.InstantiateInformation(participantes, contenidos);
            feedbackWindow.Show();
        }
    }

    public void HideFeedbackWindow() => feedbackWindow.Hide();

    public void HideFeedbackWindowBrake() => feedbackWindowBrake.Hide();

    /// <summary>The carousel tutorial's video control: a short animated explanation, then the start control is usable.</summary>
    public void ShowOutputVideo()
    {
        btnShowVideo.Interactable = false;
        if (videoExplanation is null)
        {
            btnNextRound.Interactable = true;
            return;
        }
        videoExplanation.Play(() =>
        {
            btnNextRound.Interactable = true;
            btnShowVideo.Interactable = true;
        });
    }

    public void AnimAudioShow(AudioSource audioSource) => StartCoroutine(AudioFadeIn(audioSource));

    public void AnimAudioHide(AudioSource audioSource)
    {
        audioSource.Stop();
        audioSource.Volume = 0f;
    }

    private IEnumerator AudioFadeIn(AudioSource audioSource)
    {
        audioSource.Volume = 0f;
        audioSource.Play();
        while (audioSource.Volume < 1f)
        {
            yield return waitForSeconds_01SEC;
            audioSource.Volume = Math.Min(1f, audioSource.Volume + 0.25f);
        }
    }

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
