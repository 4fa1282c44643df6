using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.Questions;

namespace AulaVial.PlayerHub;

/// <summary>The hub's screen: podium, round list, avatar ranking, side menu, game screens and their zoom.</summary>
public class PlayerMainUiController : UiController
{
    public const string ShowSideMenuState = "ShowSideMenu";
    public const string HideSideMenuState = "HideSideMenu";
    public const string ShowErrorMessageState = "ShowErrorMessage";
    public const string HideErrorMessageState = "HideErrorMessage";
    public const string ShowRankingState = "ShowRanking";
    public const string HideRankingState = "HideRanking";
    public const string ShowScreenState = "ShowScreen";
    public const string HideScreenState = "HideScreen";
    public const string ZoomAnimationState = "ZoomAnimation";
    public const string ZoomAnimationInverseState = "ZoomAnimationInverse";

    public required Image podiumAvataImage;
    public required Text podiumScore;
    public required Text podiumName;
    public required CarousselController carouselController;
    public required QuizController quizController;
    public required ResumenPuntosController resumenPuntosQuizController;
    public required RoundController roundController;
    public required RankingListController rankingList;
    public required AvatarRankingController avatarRankingController;
    public bool sideMenuExtended;

    /// <summary>The end-of-class card: final place and podium, once the player's last round is done.</summary>
    public required FinalStanding? finalStanding;

    /// <summary>Shown in the game screen while the simulator's scene loads.</summary>
    public required GameObject? simulatorReady;

    public readonly Dictionary<string, string> animationNameDictionary = new()
    {
        [ShowSideMenuState] = ShowSideMenuState,
        [HideSideMenuState] = HideSideMenuState,
        [ShowErrorMessageState] = ShowErrorMessageState,
        [HideErrorMessageState] = HideErrorMessageState,
        [ShowRankingState] = ShowRankingState,
        [HideRankingState] = HideRankingState,
        [ShowScreenState] = ShowScreenState,
        [HideScreenState] = HideScreenState,
        [ZoomAnimationState] = ZoomAnimationState,
        [ZoomAnimationInverseState] = ZoomAnimationInverseState,
    };

    public required PlayerMainSceneController playerMainSceneController;

    /// <summary>The small mark shown while saves fail: the progress is kept and goes out with the next save.</summary>
    public required GameObject? saveOfflineMark;

    public const string MsgSaveOffline = "Sin conexión: se guardará al volver";

    /// <summary>The server's answer when the trainer has not opened the round yet, as a wait rather than an error.</summary>
    public const string MsgRondaNoAbierta = "Tu formador aún no ha abierto esta ronda. Espera su aviso.";

    /// <summary>Gives the error panel the calm look of a wait (true) or its stop look (false).</summary>
    public Action<bool>? noticeLook;

    protected override void Start()
    {
        FirstTimeSetPodium();
        ActualizarParticipantes();
        actualizarDatosParticipante();
    }

    private static Serialized.Participante? Player => GameDataParticipante.getInstance().Participante;

    public void SwitchSideMenu()
    {
        Play(sideMenuExtended ? HideSideMenuState : ShowSideMenuState);
        sideMenuExtended = !sideMenuExtended;
    }

    public void ShowErrorMessage(ErrorType errorType, string? msg)
    {
        SetErrorText(errorType, msg);
        noticeLook?.Invoke(false);
        Play(ShowErrorMessageState);
    }

    /// <summary>Nothing went wrong, the player only has to wait: the same panel, in information blue.</summary>
    public void ShowWaitMessage(string msg)
    {
        SetErrorText(ErrorType.Other, msg);
        noticeLook?.Invoke(true);
        Play(ShowErrorMessageState);
    }

    public void HideErrorMessage() => Play(HideErrorMessageState);

    public void ShowRanking() => Play(ShowRankingState);

    public void HideRanking() => Play(HideRankingState);

    public void ShowScreen() => Play(ShowScreenState);

    public void HideScreen() => Play(HideScreenState);

    public void StartZoomToScreen() => Play(ZoomAnimationState);

    public void StartZoomOutFromScreen() => Play(ZoomAnimationInverseState);

    public void InstantiateRankingElements(List<Serialized.Participante>? itemList) => rankingList.InstantiateItems(itemList);

    public void InstantiateRoundElements(List<Serialized.Round>? inputList) => roundController.InstantiateRounds(inputList);

    public void InstantiateAvatarRankingElements(List<Serialized.Participante>? avatarRankingList) =>
        avatarRankingController.InstantiateAvatarRankingElements(avatarRankingList);

    public void InstantiateQuizElements(List<Serialized.Quiz>? quizList) => quizController.InstantiateItems(quizList);

    public void InstantiateCarousselElements(List<Serialized.Caroussel>? carousselList) => carouselController.InstantiateItems(carousselList);

    public void FirstTimeSetPodium()
    {
        var player = Player;
        if (player is null)
        {
            Log.Warning("From PlayerMainUiController.FirstTimeSetPodium-> No hay participante.");
            return;
        }
        InstantiateRoundElements(player.datos.rondas);
        podiumAvataImage.Texture = playerMainSceneController.getTextura(player.avatar ?? "");
        podiumAvataImage.PreserveAspect = true;
        podiumName.Value = player.apodo ?? "";
        podiumScore.Value = Points(player.puntos);
    }

    public void ActualizarPodium()
    {
        if (Player is { } player)
        {
            podiumScore.Value = Points(player.puntos);
        }
    }

    /// <summary>
    /// The end card from the course's list (the server's order): the final place and the podium once
    /// the class is over, else provisional with how many still play; "calculating" without a list.
    /// <paramref name="failed"/>: the list could not be asked again, so the card says so (never final on an old list).
    /// </summary>
    public void ShowFinalStanding(List<Serialized.Participante>? players, bool failed = false)
    {
        if (finalStanding is null || Player is not { } player)
        {
            return;
        }
        if (!failed && (players is null || players.Count == 0))
        {
            finalStanding.ShowWaiting();
            return;
        }
        var total = Math.Max(CoursePlayers.Total, players?.Count ?? 0);
        if (failed || !ClassProgress.Over)
        {
            finalStanding.ShowProvisional(ClassProgress.StillPlaying, total, failed);
            return;
        }
        finalStanding.Show(player, players!, total, name => playerMainSceneController.getTextura(name));
    }

    public void ShowSaveOffline(bool offline) => saveOfflineMark?.SetActive(offline);

    public void ActualizarParticipantes() => InstantiateAvatarRankingElements(GameDataParticipante.getInstance().ListaParticipantes);

    public void actualizarDatosParticipante()
    {
        ActualizarPodium();
        roundController.updateInfor(Player?.datos.rondas);
    }

    private static string Points(int puntos) => puntos.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Play(string key) => uiAnimator.Play(animationNameDictionary[key]);
}
