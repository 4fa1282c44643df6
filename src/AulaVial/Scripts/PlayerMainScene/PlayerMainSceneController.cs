namespace AulaVial;

/// <summary>The player hub: rounds are entered from here and progress is saved.</summary>
public class PlayerMainSceneController : SceneController
{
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
