using System.Collections;
using System.Globalization;
using AulaVial.Engine;
using AulaVial.Protocol;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.PlayerHub;
using static AulaVial.Data.Serialized;

namespace AulaVial.Trainer;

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
    public const string StateShowConfirm = "ShowConfirm";
    public const string StateHideConfirm = "HideConfirm";

    public required Text codigoCurso;
    public required GameObject globalRanking;
    public required Text[] topRankingNames;
    public required Text[] topRankingPoints;
    public required Text mainTitle;
    public required GameObject roundMessage;
    public required GameObject tutorial;
    public required Text tutorialTitle;
    public required GameObject[] tutorialRoundContent;
    public required GameObject tutorialGPS;
    public required FeedbackWindow feedbackWindow;
    public required FeedbackWindowBrake feedbackWindowBrake;
    public required Button btnNextRound;
    public required Button btnShowVideo;
    public MyHttpServices myHttpServices = null!;
    public required AdminRankingList rankingList;
    public required Text roundText;
    public bool sideMenuExtended;

    public readonly Dictionary<string, string> animationNameDictionary = new[]
    {
        StateAppearSideMenu, StateDisappearSideMenu, StateShowErrorMessage, StateHideErrorMessage,
        StateShowGlobalRanking, StateHideGlobalRanking, StateShowRoundNumber, StateHideRoundNumber, StateShowConfirm, StateHideConfirm,
    }.ToDictionary(n => n, n => n);

    public readonly WaitForSeconds waitForSeconds_01SEC = new(0.1f);
    public readonly WaitForSeconds waitForSeconds_05SEC = new(0.5f);
    public readonly WaitForSeconds waitForSeconds_1SEC = new(1f);
    public readonly WaitForSeconds waitForSeconds_2SEC = new(2f);
    private readonly WaitForSeconds waitForSeconds_5SEC = new(5f);

    /// <summary>The course's description under the title.</summary>
    public required Text? courseDescription;

    /// <summary>Shown over the board while nobody has joined the course.</summary>
    public required GameObject? emptyBoardHint;

    /// <summary>The carousel round's short animated explanation, played by the video control.</summary>
    public required CarouselExplanation? videoExplanation;

    /// <summary>Over the board while its reloads fail, with <see cref="boardOfflineText"/> saying how old the data shown is.</summary>
    public required GameObject? boardOffline;
    public required Text? boardOfflineText;

    public const string MsgBoardOffline = "Sin conexión con el servidor · último dato hace ";
    public const string MsgNoPodium = "Aún no hay tres participantes con una ronda terminada.";
    public const string TitleTopThree = "TOP 3 DEL CURSO";
    public const string TitleGps = "Circuito GPS";
    public const string LabelStartRound = "EMPEZAR RONDA";
    public const string LabelActivateGps = "ACTIVAR CIRCUITO GPS";
    public const string LabelNextRound = "SIGUIENTE RONDA";
    public const string LabelClassEnd = "FIN DE LA CLASE";

    /// <summary>The start control's label: it starts a round, or switches the GPS circuit on.</summary>
    public required Text? startRoundLabel;

    /// <summary>The side menu's next-round entry: after the last round it leads to the end of the class.</summary>
    public required Text? nextRoundMenuLabel;

    /// <summary>The play symbol on the carousel explanation's poster: pressed, it plays the explanation.</summary>
    public required Button? videoPlayMark;

    /// <summary>Each report's round choices (round 1 to 4): earlier rounds' reports open as well as the current one's.</summary>
    public required Button[] reportRoundButtons;
    public required Button[] brakeReportRoundButtons;

    /// <summary>The round the open report shows.</summary>
    public int ReportRound { get; private set; } = -1;

    private List<Participante> reportPlayers = [];
    private Contenidos? reportContent;
    public const string TitleClassEnded = "CLASE TERMINADA";

    /// <summary>The console's title once the class has ended.</summary>
    public const string MainTitleClassEnded = "Clase terminada";

    /// <summary>Over the board: how many players have joined and how many have finished the current round.</summary>
    public required Text? boardSummary;

    /// <summary>At the board's foot: who has not finished the open round ("Faltan …").</summary>
    public required Text? boardMissing;

    /// <summary>Who answered what to a question, a picture or a brake test, over the reports.</summary>
    public required PlayerDetail? playerDetail;

    /// <summary>The board and the top three for the room's screen, from the side menu.</summary>
    public required ProjectorView? projector;

    /// <summary>On the podium at the end of the class: the points of the first ten, and its control.</summary>
    public required BarChart? topTenChart;
    public required Button? topTenToggle;

    /// <summary>The players the board shows now, in its order.</summary>
    public IReadOnlyList<Participante> BoardPlayers => boardPlayers;

    /// <summary>Each place's avatar picture on the podium, in place order.</summary>
    public required Image[] topRankingAvatars;

    /// <summary>The podium's title: the top three, or the end of the class.</summary>
    public required Text? topThreeTitle;

    /// <summary>On the podium at the end of the class: the way to the reports.</summary>
    public required Button? topThreeReports;

    /// <summary>The question or notice panel over everything else.</summary>
    public required Text confirmTitle;
    public required Text confirmText;
    public required Button confirmOk;
    public required Button confirmCancel;

    private Action? onConfirm;
    private List<Participante> boardPlayers = [];

    /// <summary>The question or notice panel is up.</summary>
    public bool ConfirmShown { get; private set; }

    /// <summary>The end of the class is on the podium (opened from the next-round control after the last round).</summary>
    public bool ClassEndedShown { get; private set; }

    /// <summary>The trainer has ended the class (after the last round): the title says so from then on.</summary>
    public bool ClassEnded { get; private set; }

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
        emptyBoardHint?.SetActive(boardStands && !rankingList.BoardRows.Any());
        setMainTitle();
    }

    public void setMainTitle()
    {
        var rondaMax = Curso?.rondaMax ?? -1;
        mainTitle.Value = ClassEnded && rondaMax >= 3 ? MainTitleClassEnded : rondaMax == -1 ? "Arrancando..." : "Ronda " + Dec(rondaMax + 1);
        if (nextRoundMenuLabel is not null)
        {
            nextRoundMenuLabel.Value = rondaMax >= 3 ? LabelClassEnd : LabelNextRound;
        }
        UpdateBoardSummary();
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
        var podium = FillPodium(participantes);
        if (podium.Count < 3)
        {
            Log.Warning("From AdminMainUiController.ShowGlobalRanking-> Hacen falta tres participantes para el podio; hay " + Dec(podium.Count) + ".");
            // Said, not silent: the control answered.
            ShowErrorMessage(ErrorType.Other, MsgNoPodium);
            return;
        }
        ShowPodium(ended: false);
    }

    /// <summary>
    /// After the last round: the podium titled "CLASE TERMINADA" with the final top three (the places
    /// nobody has earned stay empty) and the way to the reports.
    /// </summary>
    public void ShowClassEnded(List<Participante> participantes)
    {
        BackgroundSound?.Stop();
        ClassEnded = true;
        setMainTitle();
        FillPodium(participantes);
        var ten = ReportFigures.TopTen(participantes);
        topTenChart?.Show(ten.Select(t => new BarChart.Bar(t.Apodo, t.Puntos)).ToList(), "Puntos de los diez primeros");
        ShowPodium(ended: true);
    }

    private List<Participante> FillPodium(List<Participante> participantes)
    {
        var podium = participantes.Where(Podium.HasEarnedAPlace).Take(3).ToList();
        for (var k = 0; k < topRankingNames.Length; k++)
        {
            var placed = k < podium.Count ? podium[k] : null;
            topRankingNames[k].Value = placed?.apodo ?? "—";
            topRankingPoints[k].Value = placed is null ? "" : Dec(placed.puntos);
            if (k < topRankingAvatars.Length)
            {
                topRankingAvatars[k].Texture = placed is null ? null : AvatarPictures.For(placed.avatar);
                topRankingAvatars[k].GameObject.SetActive(placed is not null);
            }
        }
        return podium;
    }

    private void ShowPodium(bool ended)
    {
        ClassEndedShown = ended;
        if (topThreeTitle is not null)
        {
            topThreeTitle.Value = ended ? TitleClassEnded : TitleTopThree;
        }
        topThreeReports?.GameObject.SetActive(ended);
        topTenToggle?.GameObject.SetActive(ended);
        ShowTopTen(false);
        AnimAudioShow(GlobalRankingSound);
        uiAnimator.Play(StateShowGlobalRanking);
    }

    /// <summary>Asks the trainer (two controls) or tells them (<paramref name="withCancel"/> false: one control).</summary>
    /// <param name="danger">The main control undoes something (a removal): red with white words, not the usual yellow.</param>
    public void ShowConfirm(string title, string message, string okLabel, Action? onOk, bool withCancel = true, bool danger = false)
    {
        confirmTitle.Value = title;
        confirmText.Value = message;
        if (confirmOk.TargetGraphic is { } face)
        {
            face.Color = danger ? Theme.Stop : Theme.Accent;
        }
        if (confirmOk.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.Value = okLabel;
            label.Color = danger ? Theme.Text : Theme.AccentText;
        }
        confirmCancel.GameObject.SetActive(withCancel);
        onConfirm = onOk;
        ConfirmShown = true;
        uiAnimator.Play(StateShowConfirm);
    }

    /// <summary>The panel's main control: it closes, then its action runs.</summary>
    public void ConfirmAccepted()
    {
        var action = onConfirm;
        HideConfirm();
        action?.Invoke();
    }

    public void HideConfirm()
    {
        onConfirm = null;
        if (ConfirmShown)
        {
            ConfirmShown = false;
            uiAnimator.Play(StateHideConfirm);
        }
    }

    /// <summary>
    /// The line over the board: "15 participantes se han unido · Ronda 2: 8 de 15 han terminado". A
    /// player has finished the current round when it is their round and its state is finished.
    /// </summary>
    public static string BoardSummaryText(IReadOnlyList<Participante> players, int rondaMax)
    {
        var n = players.Count;
        if (n == 0)
        {
            return "Aún no se ha unido nadie";
        }
        var joined = n == 1 ? "1 participante se ha unido" : Dec(n) + " participantes se han unido";
        if (rondaMax < 0)
        {
            return joined + " · la Ronda 1 aún no ha empezado";
        }
        var finished = players.Count(p => p.ronda == rondaMax && p.estadoRonda == (int)RoundStatus.FINISHED);
        return joined + " · Ronda " + Dec(rondaMax + 1) + ": " + Dec(finished) + " de " + Dec(n) + (finished == 1 ? " ha terminado" : " han terminado");
    }

    private void UpdateBoardSummary()
    {
        var rondaMax = Curso?.rondaMax ?? -1;
        if (boardSummary is not null)
        {
            boardSummary.Value = boardStands ? BoardSummaryText(boardPlayers, rondaMax) : MsgBoardLoading;
        }
        if (boardMissing is not null)
        {
            boardMissing.Value = MissingList.Text(boardPlayers, rondaMax);
        }
        if (projector is { IsOpen: true })
        {
            projector.Refresh(boardPlayers, rondaMax, CourseCode, ClassEnded);
        }
    }

    private string CourseCode => Curso?.codigo.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "";

    /// <summary>The projector view, from the side menu: what the board shows now, in large type.</summary>
    public void ShowProjector() => projector?.Open(boardPlayers, Curso?.rondaMax ?? -1, CourseCode, ClassEnded);

    /// <summary>The podium's end-of-class chart of the first ten, or the podium again.</summary>
    public void ToggleTopTen() => ShowTopTen(!(topTenChart?.GameObject.ActiveSelf ?? false));

    public void ShowTopTen(bool shown)
    {
        if (topTenChart is null)
        {
            return;
        }
        topTenChart.GameObject.SetActive(shown);
        if (topTenToggle?.Label is { } label)
        {
            label.Value = shown ? "PODIO" : "TOP 10";
        }
    }

    /// <summary>The board without anyone (its last player was removed).</summary>
    public void ClearBoard()
    {
        rankingList.Clear();
        comingPlayers = null;
        boardPlayers = [];
        boardStands = true;
        emptyBoardHint?.SetActive(true);
        UpdateBoardSummary();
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
        SetStartLabel(LabelStartRound);
        btnShowVideo.GameObject.SetActive(false);
        if (curso.rondaMax == 0)
        {
            // The carousel is explained first; the explanation gives the start control back.
            btnNextRound.Interactable = false;
            btnShowVideo.GameObject.SetActive(true);
            btnShowVideo.Interactable = true;
            if (videoPlayMark is not null)
            {
                videoPlayMark.Interactable = true;
            }
        }
        if (next == 3)
        {
            tutorialTitle.Value = "Ronda 3";
            if (!tutorialGuard.TryBegin())
            {
                return;
            }
            myHttpServices.Send(new IsGpsActivateRequest(curso.codigo), RespuestaObtenerCursoIsGPS, failure =>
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

    public void RespuestaObtenerCursoIsGPS(ResponseModel<CourseAnswer> response)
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
            // The GPS switch is a step of its own, before the fourth round: its own title and label.
            tutorialTitle.Value = TitleGps;
            SetStartLabel(LabelActivateGps);
            tutorialGPS.SetActive(true);
        }
        uiAnimator.Play(StateShowRoundNumber);
    }

    private void SetStartLabel(string label)
    {
        if (startRoundLabel is not null)
        {
            startRoundLabel.Value = label;
        }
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
        UpdateBoardSummary();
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

    public void InstantiateRankingElements(List<Participante> itemList, bool refused = false)
    {
        if (!boardHeard)
        {
            boardHeard = true;
            rankingList.Applied += BoardApplied;
        }
        if (itemList.Count > 0)
        {
            comingPlayers = itemList;
        }
        rankingList.InstantiateItems(itemList);
        // A refused reload hands on an empty list and leaves the board as it was: the line too.
        // Before the first board a refusal leaves the loading line: nobody is known to have joined or not.
        if (itemList.Count == 0 && !rankingList.BoardRows.Any() && (boardStands || !refused))
        {
            boardStands = true;
            emptyBoardHint?.SetActive(true);
            boardPlayers = itemList;
            UpdateBoardSummary();
        }
    }

    // The line over the board counts the players the board shows: it changes when their rows take their places.
    private void BoardApplied()
    {
        boardStands = true;
        emptyBoardHint?.SetActive(!rankingList.BoardRows.Any());
        if (comingPlayers is { } players)
        {
            comingPlayers = null;
            boardPlayers = players;
            UpdateBoardSummary();
        }
    }

    private bool boardHeard;

    /// <summary>Said over the board until its first answer has taken its places: who has joined is not known yet.</summary>
    public const string MsgBoardLoading = "Cargando participantes…";

    // False until the first board stands (a large one is made over many frames) or an answer has nobody.
    private bool boardStands;
    private List<Participante>? comingPlayers;

    /// <summary>The report of a round (the current one unless another is given), from the players' last game data.</summary>
    public void ShowFeedbackWindow(List<Participante> participantes, Contenidos contenidos, int? round = null)
    {
        BackgroundSound?.Stop();
        reportPlayers = participantes;
        reportContent = contenidos;
        ShowReportRound(round ?? Curso?.rondaMax ?? 0, fadeIn: true);
    }

    /// <summary>A report's round choice: the report of that round, with the same data (the brake test has its own window).</summary>
    public void ShowReportRound(int round) => ShowReportRound(round, fadeIn: false);

    private void ShowReportRound(int round, bool fadeIn)
    {
        if (reportContent is null || round < 0 || round > (Curso?.rondaMax ?? -1))
        {
            return;
        }
        var brake = round == 2;
        var window = brake ? (FeedbackWindowBase)feedbackWindowBrake : feedbackWindow;
        var other = brake ? (FeedbackWindowBase)feedbackWindow : feedbackWindowBrake;
        var switching = other.GameObject.ActiveSelf;
        if (switching)
        {
            other.Hide();
        }
        ReportRound = round;
        if (brake)
        {
            feedbackWindowBrake.CalculosFeedbackSimulador(reportPlayers);
        }
        else
        {
            feedbackWindow.InstantiateInformation(reportPlayers, reportContent, round);
        }
        MarkRoundChoices(reportRoundButtons, round);
        MarkRoundChoices(brakeReportRoundButtons, round);
        if (fadeIn || switching || !window.GameObject.ActiveSelf)
        {
            window.Show();
        }
    }

    /// <summary>Rounds not reached yet cannot be chosen and look it; the one shown is lit as chosen, not dimmed.</summary>
    private void MarkRoundChoices(Button[] buttons, int shown)
    {
        var reached = Curso?.rondaMax ?? -1;
        for (var r = 0; r < buttons.Length; r++)
        {
            var button = buttons[r];
            var chosen = r == shown;
            button.Interactable = r <= reached && !chosen;
            button.DisabledTint = chosen ? Color.White : UnreachedTabTint;
            button.BackgroundColor = chosen ? Theme.Accent : Theme.Info;
            if (button.GetComponentInChildren<Text>(includeInactive: true) is { } label)
            {
                // On one line: the marked label shrinks to fit rather than wrap.
                label.Wrap = false;
                label.BestFit = true;
                label.MinSize = 12;
                label.Color = chosen ? Theme.AccentText : Theme.Text;
                label.Value = (chosen ? "▶ " : "") + "RONDA " + Dec(r + 1);
            }
        }
    }

    // A round the course has not reached: clearly out of use beside the lit one.
    private static readonly Color UnreachedTabTint = new(0.6f, 0.6f, 0.6f, 0.4f);

    public void HideFeedbackWindow() => feedbackWindow.Hide();

    public void HideFeedbackWindowBrake() => feedbackWindowBrake.Hide();

    /// <summary>The carousel tutorial's video control: a short animated explanation, then the start control is usable.</summary>
    public void ShowOutputVideo()
    {
        if (videoExplanation?.IsPlaying == true)
        {
            return;
        }
        btnShowVideo.Interactable = false;
        if (videoPlayMark is not null)
        {
            videoPlayMark.Interactable = false;
        }
        if (videoExplanation is null)
        {
            btnNextRound.Interactable = true;
            return;
        }
        videoExplanation.Play(() =>
        {
            btnNextRound.Interactable = true;
            btnShowVideo.Interactable = true;
            if (videoPlayMark is not null)
            {
                videoPlayMark.Interactable = true;
            }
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
