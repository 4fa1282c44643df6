using System.Collections;
using System.Globalization;
using AulaVial.Engine;
using AulaVial.Protocol;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.Questions;
using static AulaVial.Data.Serialized;

namespace AulaVial.PlayerHub;

/// <summary>
/// The player hub: rounds are entered from here once the backend says they are open, progress is
/// saved, and the course's avatar ranking is reloaded while the side menu shows it.
/// </summary>
public class PlayerMainSceneController : SceneController
{
    public const float WAIT_TIME = 15f;

    public PlayerMainUiController uiController = null!;
    public Contenidos contenidos = null!;
    public AudioSource? audioInicioRonda;
    protected readonly WaitForSeconds waitForSeconds_01SEC = new(0.1f);
    protected readonly WaitForSeconds waitForSeconds_05SEC = new(0.5f);
    protected readonly WaitForSeconds waitForSeconds_1SEC = new(1f);
    protected readonly WaitForSeconds waitForSeconds_2SEC = new(2f);
    public Texture[] listaImagenesAvatar = [];
    public readonly Dictionary<string, Texture> _dicTexturas = new(StringComparer.Ordinal);
    public float updateTime;
    public int lastSelectedIdRonda = -1;

    /// <summary>The round entries: one round entered at a time, from the press until the player is back on the list.</summary>
    public readonly PressGuard roundGuard = new();

    /// <summary>The summary's close control: one leave sequence.</summary>
    public readonly PressGuard leaveGuard = new();

    /// <summary>The end card's refresh: one list asked at a time.</summary>
    public readonly PressGuard standingGuard = new();

    /// <summary>The last save to end failed in transport: progress is only on this device for now.</summary>
    public bool SaveOffline { get; private set; }

    // Saves overlap; a save's end speaks for the connection only if no later save has ended.
    private int savesSent;
    private int saveSettled;

    private static Participante? Player => GameDataParticipante.getInstance().Participante;

    protected override void Awake()
    {
        base.Awake();
        AddComponent<RemovedPlayerNotice>();
        RankingListController.ListenInScene(Scene, ErrorCallback, listen: true);
        if (GetComponent<PlayerMainUiController>() is not { } ui)
        {
            Log.Warning("From PlayerMainSceneController.Awake-> No hay PlayerMainUiController en " + Name + ".");
            return;
        }
        uiController = ui;
        uiController.roundController.activate();
        uiController.quizController.deactivate();
        uiController.carouselController.deactivate();
        uiController.resumenPuntosQuizController.deactivate();
        uiController.quizController.VerdictShown += OnVerdict;
        uiController.carouselController.VerdictShown += OnVerdict;
    }

    protected override void OnDestroy() => RankingListController.ListenInScene(Scene, ErrorCallback, listen: false);

    // The class ended for this player: the final list is asked once their last save has answered.
    private bool finalListPending;

    protected override void Start()
    {
        // After the last round the hub asks once on entering whether places are final (never on a timer).
        if (FinalStanding.ClassOver(Player))
        {
            uiController.ShowFinalStanding(null);
            GetUsers();
        }
        if (Player is { } player && player.isRondaAMedias() && roundGuard.TryBegin())
        {
            lastSelectedIdRonda = player.ronda;
            StartCoroutine(animationPonerjuego());
        }
    }

    // Each scored answer moves the points in the header with it.
    private void OnVerdict(Verdict verdict) => uiController.ActualizarPodium();

    protected override void Update()
    {
        if (uiController is null)
        {
            return;
        }
        if (uiController.roundController.GameObject.ActiveSelf && uiController.sideMenuExtended)
        {
            updateTime += Time.DeltaTime;
            if (updateTime >= WAIT_TIME)
            {
                updateTime = 0;
                GetUsers();
            }
        }
        else
        {
            updateTime = WAIT_TIME;
        }
    }

    public void GetUsers()
    {
        if (Player is not { } player)
        {
            return;
        }
        PollList(myHttpServices, player.codigo, _ =>
        {
            if (standingGuard.Busy)
            {
                standingGuard.Release();
                uiController.ShowFinalStanding(GameDataParticipante.getInstance().ListaParticipantes, failed: true);
            }
        });
    }

    /// <summary>The end card's control: asks the course's list again (never on a timer).</summary>
    public void RefreshStanding()
    {
        if (!standingGuard.TryBegin())
        {
            return;
        }
        uiController.ShowFinalStanding(null);
        GetUsers();
    }

    /// <summary>The course's players for the avatar ranking, polled while the side menu is open.</summary>
    /// <summary>The hub's ranking poll: the answer comes here, which checks <c>status</c>.</summary>
    public Coroutine PollList(MyHttpServices client, int codigo, ServicesFailure? onFailure = null) =>
        client.Send(new GetUsersRequest(codigo), RespuestaGetUsers, onFailure, SendOptions.Poll);

    public void RespuestaGetUsers(ResponseModel<ClassListAnswer> response)
    {
        Log.Info("RespuestaGetUsers :: " + (response.status ? "True" : "False"));
        standingGuard.Release();
        if (!response.status)
        {
            if (FinalStanding.ClassOver(Player))
            {
                uiController?.ShowFinalStanding(GameDataParticipante.getInstance().ListaParticipantes, failed: true);
            }
            return;
        }
        GameDataParticipante.getInstance().ListaParticipantes = response.data.participantes;
        uiController?.InstantiateAvatarRankingElements(response.data.participantes);
        uiController?.roundController.ShowAccess();
        if (FinalStanding.ClassOver(Player))
        {
            uiController?.ShowFinalStanding(response.data.participantes);
        }
    }

    /// <summary>A round entry's control: asks whether the round is open and enters it; presses while a round is being entered or played are ignored.</summary>
    public void entrarEnRonda(int idRonda)
    {
        if (Player is not { } player || !roundGuard.TryBegin())
        {
            return;
        }
        lastSelectedIdRonda = idRonda;
        // Each answer starts the round its own request asked for.
        myHttpServices.Send(new IsRoundOpenRequest(Dec(player.codigo), idRonda, GameDataParticipante.getInstance().Participante?.id ?? 0), response =>
        {
            lastSelectedIdRonda = idRonda;
            RespuestaIsRondaOpen(response);
        }, failure =>
        {
            roundGuard.Release();
            uiController.ShowErrorMessage(UiController.ErrorType.NoConnection, failure.Message);
        });
    }

    public void RespuestaIsRondaOpen(ResponseModel<EmptyAnswer> response)
    {
        Log.Info("RespuestaIsRondaOpen :: " + (response.status ? "True" : "False"));
        if (response.status || response.error == AulaVial.Protocol.ErrorCodes.Closed)
        {
            ClassProgress.NoteRoundOpen(lastSelectedIdRonda, response.status);
            uiController.roundController.ShowAccess();
        }
        if (!response.status)
        {
            roundGuard.Release();
            // Not opened yet is the usual answer in class: a wait, in the players' own words.
            if (response.error == AulaVial.Protocol.ErrorCodes.Closed)
            {
                uiController.ShowWaitMessage(PlayerMainUiController.MsgRondaNoAbierta);
            }
            else
            {
                uiController.ShowErrorMessage(UiController.ErrorType.Other, response.message);
            }
            return;
        }
        Player!.iniciarRonda(lastSelectedIdRonda);
        updateUser();
        StartCoroutine(animationPonerjuego());
    }

    private IEnumerator animationPonerjuego()
    {
        Log.Info("animationPonerjuego");
        uiController.quizController.UiController = null;
        uiController.carouselController.UiController = null;
        audioInicioRonda?.Play();
        uiController.HideScreen();
        yield return waitForSeconds_1SEC;

        uiController.StartZoomToScreen();
        uiController.roundController.deactivate();
        switch (lastSelectedIdRonda)
        {
            case 0 or 3:
                Log.Info("To QUIZ");
                uiController.quizController.activate();
                break;
            case 1:
                Log.Info("To LOZALIZA2");
                uiController.carouselController.activate();
                break;
            case 2:
                Log.Info("To SIMULATOR");
                uiController.simulatorReady?.SetActive(true);
                break;
            default:
                roundGuard.Release();
                yield break;
        }
        yield return waitForSeconds_2SEC;

        switch (lastSelectedIdRonda)
        {
            case 0 or 3:
                uiController.ShowScreen();
                uiController.quizController.UiController = uiController;
                uiController.InstantiateQuizElements(contenidos.getListaQuizRondaActual());
                yield return waitForSeconds_2SEC;
                uiController.quizController.PutQuestionOnLayout();
                break;
            case 1:
                uiController.ShowScreen();
                uiController.carouselController.UiController = uiController;
                uiController.InstantiateCarousselElements(contenidos.listaCarrusel);
                yield return waitForSeconds_2SEC;
                uiController.carouselController.PutQuestionOnLayout();
                break;
            case 2:
                sceneLoader.LoadPlayerBrakeScene();
                break;
        }
    }

    public void updateUser()
    {
        if (Player is not { } p)
        {
            return;
        }
        Log.Info("updateUser");
        var n = ++savesSent;
        myHttpServices.Send(new UpdateRequest(p.id, p.codigo, p.ronda, p.estadoRonda, p.puntos, p.getJsonDatos()), response =>
        {
            SaveSettled(n, offline: false);
            RespuestaUpdateUser(response);
        }, _ => SaveSettled(n, offline: true));
    }

    public void RespuestaUpdateUser(ResponseModel<EmptyAnswer> response) =>
        Log.Info("RespuestaUpdateUser :: " + (response.status ? "True" : "False"));

    private void SaveSettled(int n, bool offline)
    {
        if (n < saveSettled)
        {
            return;
        }
        saveSettled = n;
        SaveOffline = offline;
        uiController.ShowSaveOffline(offline);
        // The last round's result is stored: now the course's final order includes it.
        if (finalListPending && n == savesSent)
        {
            if (offline)
            {
                // Shown from the list at hand; the next save that answers brings the final one.
                uiController.ShowFinalStanding(GameDataParticipante.getInstance().ListaParticipantes);
            }
            else
            {
                finalListPending = false;
                GetUsers();
            }
        }
    }

    /// <summary>The round is over once its summary shows: saved now, so the board counts the player as finished.</summary>
    public void mostrarResultadosQuiz()
    {
        Player?.terminarRonda();
        updateUser();
        uiController.resumenPuntosQuizController.activate();
        uiController.resumenPuntosQuizController.AnimAparecer();
    }

    public void QuitarJuego()
    {
        if (!leaveGuard.TryBegin())
        {
            return;
        }
        if (FinalStanding.ClassOver(Player))
        {
            finalListPending = true;
            uiController.ShowFinalStanding(null);
        }
        updateUser();
        uiController.actualizarDatosParticipante();
        StartCoroutine(AnimQuitarJuego());
    }

    /// <summary>
    /// Back to the list without an empty screen: as the summary fades the road view zooms back in
    /// with the updated list, and the HUD stays; the panels are put away once out of sight.
    /// </summary>
    private IEnumerator AnimQuitarJuego()
    {
        Log.Info("AnimQuitarJuego");
        audioInicioRonda?.Play();
        uiController.resumenPuntosQuizController.AnimQuitar();
        yield return waitForSeconds_05SEC;
        uiController.StartZoomOutFromScreen();
        uiController.roundController.activate();
        yield return waitForSeconds_05SEC;
        uiController.quizController.deactivate();
        uiController.carouselController.deactivate();
        uiController.resumenPuntosQuizController.deactivate();
        yield return waitForSeconds_01SEC;
        yield return waitForSeconds_01SEC;
        // Back on the list: its entries and the summary's close take presses again.
        roundGuard.Release();
        leaveGuard.Release();
    }

    /// <summary>The picture of an avatar key; the first of the set when none has that name.</summary>
    public Texture? getTextura(string name)
    {
        if (_dicTexturas.TryGetValue(name, out var cached))
        {
            return cached;
        }
        foreach (var picture in listaImagenesAvatar)
        {
            if (picture.Name == name)
            {
                _dicTexturas[name] = picture;
                return picture;
            }
        }
        return listaImagenesAvatar.Length > 0 ? listaImagenesAvatar[0] : null;
    }

    public void OnSideButtonClicked()
    {
        uiController.SwitchSideMenu();
        // The list's timer reloads the ranking; opened during a round it is reloaded once here.
        if (uiController.sideMenuExtended && !uiController.roundController.GameObject.ActiveSelf)
        {
            GetUsers();
        }
    }

    public void HideErrorMessage() => uiController.HideErrorMessage();

    public void ShowRanking() => uiController.ShowRanking();

    public void HideRanking() => uiController.HideRanking();

    public void ShowScreen() => uiController.ShowScreen();

    public void HideScreen() => uiController.HideScreen();

    public void InstantiateRankingElements(List<Participante>? itemList) => uiController.InstantiateRankingElements(itemList);

    public void InstantiateRoundElements(List<Round>? roundList) => uiController.InstantiateRoundElements(roundList);

    public void InstantiateAvatarRankingElements(List<Participante>? avatarRankingList) => uiController.InstantiateAvatarRankingElements(avatarRankingList);

    public void InstantiateQuizElements(List<Quiz>? quizList) => uiController.InstantiateQuizElements(quizList);

    public void InstantiateCarousselElements(List<Caroussel>? inputList) => uiController.InstantiateCarousselElements(inputList);

    public void ErrorCallback() => Log.Info("PlayerMainSceneController.ErrorCallback");

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
