namespace AulaVial;

/// <summary>The player hub: rounds are entered from here and progress is saved.</summary>
public class PlayerMainSceneController : SceneController
{
    /// <summary>Sends the signed-in player's progress to the backend.</summary>
    public virtual void updateUser()
    {
    }

    /// <summary>Closes the current round and shows its score summary.</summary>
    public virtual void mostrarResultadosQuiz()
    {
    }

    /// <summary>The course's players for the avatar ranking, polled while the side menu is open.</summary>
    public void RespuestaGetUsers(ResponseModel response)
    {
        Engine.Log.Info("RespuestaGetUsers :: " + (response.status ? "True" : "False"));
        if (response.status)
        {
            GameDataParticipante.getInstance().ListaParticipantes = response.data.participantes;
        }
    }
}
