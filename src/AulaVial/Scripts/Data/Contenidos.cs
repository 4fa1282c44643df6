using AulaVial.Engine;

namespace AulaVial;

/// <summary>The question and picture content of the rounds, set up with the scene.</summary>
public class Contenidos : Component
{
    public List<Serialized.Quiz> listaPreguntasQuiz1 = [];
    public List<Serialized.Quiz> listaPreguntasQuiz2 = [];
    public List<Serialized.Caroussel> listaCarrusel = [];
}
