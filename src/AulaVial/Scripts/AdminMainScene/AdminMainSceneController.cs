namespace AulaVial;

/// <summary>The trainer's main screen: round control and the live board of the course.</summary>
public class AdminMainSceneController : SceneController
{
    /// <summary>The players last handed to the board.</summary>
    public List<Serialized.Participante> LastBoard { get; private set; } = [];

    public void InstantiateRankingElements(List<Serialized.Participante> participantes) => LastBoard = participantes;
}
