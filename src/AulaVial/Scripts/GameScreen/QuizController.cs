using AulaVial.Engine;
using static AulaVial.Serialized;

namespace AulaVial;

/// <summary>
/// The quiz round's game screen as the hub drives it. Until the questions are laid out here it
/// holds the list it was given and shows an empty panel with a way back to the hub.
/// </summary>
public class QuizController : Component
{
    public PlayerMainUiController? uiController;
    public List<Quiz> listaPreguntas = [];

    public void activate() => GameObject.SetActive(true);

    public void deactivate() => GameObject.SetActive(false);

    public void InstantiateItems(List<Quiz>? quizList) => listaPreguntas = quizList ?? [];

    public void PutQuestionOnLayout()
    {
    }
}
