using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.Network;

namespace AulaVial.PlayerHub;

/// <summary>
/// On the hub: once an answer has said that the trainer removed this player from the course
/// (<see cref="PlayerRemoval"/>), the error panel shows the server's Spanish message and closing it
/// takes the device back to the code bar, the player signed out and their stored id forgotten.
/// </summary>
public sealed class RemovedPlayerNotice : Component
{
    private bool shown;
    private bool seenOpen;
    private bool leaving;

    /// <summary>The message is on the panel and the close control leads back to the code bar.</summary>
    public bool Shown => shown;

    protected override void Update()
    {
        if (leaving)
        {
            return;
        }
        if (shown)
        {
            // Once the message has been up and is closed, the device goes back to the code bar.
            var open = Scene.Find(UiController.ErrorPanelName)?.ActiveInHierarchy == true;
            seenOpen |= open;
            if (seenOpen && !open)
            {
                BackToCodeBar();
            }
            return;
        }
        if (GameDataParticipante.getInstance().Participante is not { } player || PlayerRemoval.MessageFor(player.id) is not { } message)
        {
            return;
        }
        shown = true;
        Log.Info("From RemovedPlayerNotice-> El formador ha quitado al participante " + player.id.ToString(System.Globalization.CultureInfo.InvariantCulture) + " del curso.");
        var ui = GetComponent<PlayerMainUiController>();
        // A refused round check shows the same words already: not twice.
        if (ui is not null && !(ui.errorMessageText.Value == message && Scene.Find(UiController.ErrorPanelName)?.ActiveInHierarchy == true))
        {
            ui.ShowErrorMessage(UiController.ErrorType.Other, message);
        }
    }

    /// <summary>Signs the removed player out on this device and opens the code bar.</summary>
    public void BackToCodeBar()
    {
        if (leaving || GameDataParticipante.getInstance().Participante is not { } player)
        {
            return;
        }
        leaving = true;
        PreferenceStore.Current.DeleteKey(GameDataParticipante.getPrefsInformacionId(player.apodo ?? "", player.codigo));
        StoredSignIns.Forget(PreferenceStore.Current, player.id);
        PreferenceStore.Current.Save();
        PlayerRemoval.Forget(player.id);
        GameDataParticipante.getInstance().Participante = null;
        GetComponent<SceneController>()?.SceneLoader.LoadPlayerLogInScene();
    }
}
