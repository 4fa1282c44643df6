using AulaVial.Engine;

namespace AulaVial.Data;

/// <summary>The question and picture content of the rounds, set up with the scene.</summary>
public class Contenidos : Component
{
    public List<Serialized.Quiz> listaPreguntasQuiz1 = [];
    public List<Serialized.Quiz> listaPreguntasQuiz2 = [];
    public List<Serialized.Caroussel> listaCarrusel = [];

    /// <summary>The quiz list of the current round: the signed-in player's, else the trainer's course's.</summary>
    public List<Serialized.Quiz>? getListaQuizRondaActual()
    {
        var participante = GameDataParticipante.getInstance().Participante;
        var r = participante?.ronda ?? GameDataProfesor.GetInstance().Curso?.rondaMax ?? -1;
        return r switch
        {
            3 => listaPreguntasQuiz2,
            0 => listaPreguntasQuiz1,
            _ => null,
        };
    }

    public List<Serialized.Caroussel> getListaCarruselRondaActual() => listaCarrusel;
}
