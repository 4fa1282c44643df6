using System.Collections;
using AulaVial.Engine;
using static AulaVial.Serialized;

namespace AulaVial;

/// <summary>
/// The player's sign-in: checks the connection, has the backend confirm the course code, then
/// signs the player in as new or as the one this device already created for nickname and code.
/// </summary>
public class PlayerLogInSceneController : SceneController
{
    public PlayerLogInUiController uiController = null!;
    public PingHelper ping = null!;

    /// <summary>Set once the backend accepted the code, so a later refusal keeps the nickname layout.</summary>
    public bool correctCode;

    private readonly WaitForSeconds waitForSeconds_05SEC = new(0.5f);

    protected override void Awake()
    {
        base.Awake();
        uiController = GetComponent<PlayerLogInUiController>()!;
        ping = AddComponent<PingHelper>();
    }

    protected override void Start() => StartCoroutine(CheckConnection());

    private IEnumerator CheckConnection() => ConnectionCheck.Run(ping, waitForSeconds_05SEC,
        () => uiController.AppearErrorMessage(UiController.ErrorType.NoConnection, null), uiController.AppearLogInLayout);

    public void SendCodeToServer()
    {
        myHttpServices.prepareCodeExistsAndPlayable(uiController.inputCode.Text, RespuestaCodeExistsAndPlayable);
        myHttpServices.post();
    }

    public void RespuestaCodeExistsAndPlayable(ResponseModel response)
    {
        Log.Info("RespuestaCodeExistsAndPlayable :: " + (response.status ? "True" : "False"));
        if (!response.status)
        {
            uiController.AppearErrorMessage(UiController.ErrorType.Other, response.message);
            return;
        }
        correctCode = true;
        uiController.DisappearLogInLayout();
        uiController.AppearNicknameLayout();
    }

    public void SendAvatarToServer()
    {
        var codigo = uiController.inputCode.Text;
        var apodo = uiController.inputApodo.Text;
        var avatar = uiController.avatarSelector.selectedAvatar?.image?.Name;
        if (avatar is null)
        {
            Log.Warning("From PlayerLogInSceneController.SendAvatarToServer-> No hay avatar elegido.");
            return;
        }
        const string datos = "{}";
        var storedId = GameDataParticipante.StoredId(apodo, codigo);
        if (storedId == -1)
        {
            myHttpServices.prepareCreate(codigo, apodo, avatar, datos, RespuestaCreate);
        }
        else
        {
            myHttpServices.prepareGetUser(storedId, RespuestaCreate);
        }
        myHttpServices.post();
    }

    public void RespuestaCreate(ResponseModel response)
    {
        Log.Info("RespuestaCreate :: " + (response.status ? "True" : "False"));
        if (!response.status)
        {
            uiController.AppearErrorMessage(UiController.ErrorType.Other, response.message);
            return;
        }
        var signIn = GameDataParticipante.getInstance();
        var participante = Participante.init(response.data.participante);
        signIn.Participante = participante;
        signIn.ListaParticipantes = response.data.participantes;
        uiController.DisappearLogInLayout();
        sceneLoader.LoadPlayerMainScene();
        PreferenceStore.Current.SetInt(GameDataParticipante.getPrefsInformacionId(participante.apodo ?? "", participante.codigo), participante.id);
        PreferenceStore.Current.Save();
    }

    public void CloseErrorMessage()
    {
        uiController.DisappearErrorMessage();
        if (ping.status == PingHelper.Status.Failed)
        {
            sceneLoader.ReloadScene();
        }
        else if (!correctCode)
        {
            uiController.AppearLogInLayout();
        }
    }
}
