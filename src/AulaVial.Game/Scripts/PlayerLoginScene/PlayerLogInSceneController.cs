using System.Collections;
using AulaVial.Engine;
using AulaVial.Protocol;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.Network;
using static AulaVial.Data.Serialized;

namespace AulaVial.PlayerHub;

/// <summary>
/// The player's sign-in: checks the connection, has the backend confirm the course code, then
/// signs the player in as new or as the one this device already created for nickname and code.
/// </summary>
public class PlayerLogInSceneController : SceneController
{
    public PlayerLogInUiController uiController = null!;
    public PingHelper ping = null!;

    /// <summary>The search for the class on the room's network (idle where the game does not look).</summary>
    public ClassSearch? search;

    /// <summary>Set once the backend accepted the code, so a later refusal keeps the nickname layout.</summary>
    public bool correctCode;

    private readonly WaitForSeconds waitForSeconds_05SEC = new(0.5f);

    /// <summary>The code bar's control (and Enter): one check at a time.</summary>
    public readonly PressGuard codeGuard = new();

    /// <summary>The nickname's send control (and Enter): one sign-in at a time.</summary>
    public readonly PressGuard sendGuard = new();

    protected override void Awake()
    {
        base.Awake();
        uiController = GetComponent<PlayerLogInUiController>()!;
        ping = AddComponent<PingHelper>();
    }

    protected override void Start()
    {
        uiController.ShowStoredSignIns(StoredSignIns.Read(PreferenceStore.Current));
        EnterKey.Sends(uiController.inputCode, () => uiController.inputCode.GameObject.ActiveInHierarchy, SendCodeToServer);
        EnterKey.Sends(uiController.inputApodo, () => uiController.avatarSelector.sendButton.IsInteractable(), SendAvatarToServer);
        StartCoroutine(CheckConnection());
    }

    private IEnumerator CheckConnection() => ConnectionCheck.Run(ping, waitForSeconds_05SEC,
        () => uiController.AppearErrorMessage(UiController.ErrorType.NoConnection, null), uiController.AppearLogInLayout);

    public void SendCodeToServer()
    {
        if (!codeGuard.TryBegin())
        {
            return;
        }
        var typed = uiController.inputCode.Text;
        myHttpServices.Send(new CodeExistsAndPlayableRequest(typed), response =>
        {
            // This machine's own server does not know the code: it may be a class on the room's network.
            // A course it knows but refuses (closed, say) is its answer to show.
            if (!response.status && response.error is ErrorCodes.NotFound && SearchFor(typed))
            {
                return;
            }
            // The demo course is on every game's own server: where a class on the network has it too,
            // that is the trainer's demonstration, and this device's own demo only when none does.
            if (response.status && typed == DemoCode && SearchFor(typed, () => RespuestaCodeExistsAndPlayable(response)))
            {
                return;
            }
            RespuestaCodeExistsAndPlayable(response);
        }, failure =>
        {
            if (!SearchFor(typed))
            {
                Failed(codeGuard, failure);
            }
        });
    }

    /// <summary>Hands a well-formed code to the network search, where there is one; the code bar stays taken.</summary>
    private bool SearchFor(string typed, Action? noneFound = null)
    {
        if (search is not { Searches: true } || !IntegerRules.Codigo.TryParse(typed, out var codigo))
        {
            return false;
        }
        search.Look(codigo, noneFound);
        return true;
    }

    private static readonly string DemoCode = CODIGO_CURSO_FAKE.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The search joined a class that has the code: on to the nickname, as after the code's answer.</summary>
    public void JoinedClass() => RespuestaCodeExistsAndPlayable(new ResponseModel<EmptyAnswer> { status = true });

    /// <summary>The search ended without joining (the choice or the address panel takes over).</summary>
    public void SearchEnded() => codeGuard.Release();

    /// <summary>A server refused for its certificate: the message, and the code bar back.</summary>
    public void ShowSearchRefusal(string message)
    {
        codeGuard.Release();
        uiController.AppearErrorMessage(UiController.ErrorType.Other, message);
    }

    public void RespuestaCodeExistsAndPlayable(ResponseModel<EmptyAnswer> response)
    {
        codeGuard.Release();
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
        if (string.IsNullOrWhiteSpace(apodo) || TextRules.HasRefusedChar(apodo))
        {
            uiController.avatarSelector.CheckIfInputIsEmpty();
            return;
        }
        if (avatar is null)
        {
            Log.Warning("From PlayerLogInSceneController.SendAvatarToServer-> No hay avatar elegido.");
            return;
        }
        if (!sendGuard.TryBegin())
        {
            return;
        }
        const string datos = "{}";
        var storedId = GameDataParticipante.StoredId(apodo, codigo);
        SealedRequest<ClassListAnswer<CourseJson, ParticipantJson>> request =
            storedId == -1 ? new CreateRequest(codigo, apodo, avatar, datos) : new GetUserRequest(storedId);
        myHttpServices.Send(request, RespuestaCreate, failure => Failed(sendGuard, failure));
    }

    public void RespuestaCreate(ResponseModel<ClassListAnswer> response)
    {
        Log.Info("RespuestaCreate :: " + (response.status ? "True" : "False"));
        if (!response.status)
        {
            if (response.error == ErrorCodes.Removed)
            {
                // The trainer removed the stored player: the next send joins as a new one.
                var key = GameDataParticipante.getPrefsInformacionId(uiController.inputApodo.Text, uiController.inputCode.Text);
                var id = PreferenceStore.Current.GetInt(key, continuing?.Id ?? -1);
                PreferenceStore.Current.DeleteKey(key);
                StoredSignIns.Forget(PreferenceStore.Current, id);
                PreferenceStore.Current.Save();
                uiController.ShowStoredSignIns(StoredSignIns.Read(PreferenceStore.Current));
            }
            continuing = null;
            sendGuard.Release();
            uiController.AppearErrorMessage(UiController.ErrorType.Other, response.message);
            return;
        }
        // Signed in: the send stays taken while the hub loads.
        var signIn = GameDataParticipante.getInstance();
        // A sign-in answer always names the player; a blank record is what a missing one always read as.
        var participante = Participante.init(response.data.participante ?? new Participante());
        signIn.Participante = participante;
        signIn.ListaParticipantes = response.data.participantes;
        uiController.DisappearLogInLayout();
        sceneLoader.LoadPlayerMainScene();
        PreferenceStore.Current.SetInt(GameDataParticipante.getPrefsInformacionId(participante.apodo ?? "", participante.codigo), participante.id);
        StoredSignIns.Remember(PreferenceStore.Current, participante.id, participante.codigo.ToString(System.Globalization.CultureInfo.InvariantCulture), participante.apodo ?? "");
        PreferenceStore.Current.Save();
    }

    // The stored sign-in being continued, until its answer.
    private StoredSignIns.Entry? continuing;

    /// <summary>
    /// "Continuar como Pedro": signs in again as a player stored on this device, with their stored id,
    /// as typing the same code and nickname would. One sign-in at a time.
    /// </summary>
    public void ContinueAs(StoredSignIns.Entry entry)
    {
        if (codeGuard.Busy || !sendGuard.TryBegin())
        {
            return;
        }
        continuing = entry;
        // The refusal paths read the code and nickname from the fields, as after typing them.
        uiController.inputCode.Text = entry.Codigo;
        uiController.inputApodo.Text = entry.Apodo;
        myHttpServices.Send(new GetUserRequest(entry.Id), RespuestaCreate, failure =>
        {
            continuing = null;
            Failed(sendGuard, failure);
        });
    }

    private void Failed(PressGuard guard, RequestFailure failure)
    {
        guard.Release();
        uiController.AppearErrorMessage(UiController.ErrorType.NoConnection, failure.Message);
    }

    /// <summary>The nickname layout's way back: another code, e.g. after a refused nickname or a mistyped code.</summary>
    public void BackToCode()
    {
        if (sendGuard.Busy)
        {
            return;
        }
        correctCode = false;
        uiController.DisappearNicknameLayout();
        uiController.AppearLogInLayout();
    }

    public void CloseErrorMessage()
    {
        uiController.DisappearErrorMessage();
        if (ping.status == PingHelper.Status.Failed)
        {
            sceneLoader.ReloadScene();
        }
        else if (!correctCode && search is not { PanelShown: true })
        {
            uiController.AppearLogInLayout();
        }
    }
}
