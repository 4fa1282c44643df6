using AulaVial.Engine;
using static AulaVial.Serialized;

namespace AulaVial;

/// <summary>
/// Fills the trainer's <see cref="Contenidos"/> with the question texts shipped with the game; the
/// reports need the texts and answers only, not the pictures.
/// </summary>
public static class TrainerContent
{
    private sealed class QuizFile
    {
        public List<Quiz> items = [];
    }

    private sealed class CarouselFile
    {
        public List<Caroussel> items = [];
    }

    public static string ContentDir => Path.Combine(AppContext.BaseDirectory, "Content");

    public static void Load(Contenidos contenidos)
    {
        contenidos.listaPreguntasQuiz1 = Read<QuizFile>(Path.Combine("Quiz", "ronda1.json"))?.items ?? [];
        contenidos.listaPreguntasQuiz2 = Read<QuizFile>(Path.Combine("Quiz", "ronda4.json"))?.items ?? [];
        contenidos.listaCarrusel = Read<CarouselFile>(Path.Combine("Carousel", "carrusel.json"))?.items ?? [];
    }

    private static T? Read<T>(string relative) where T : class, new()
    {
        var path = Path.Combine(ContentDir, relative);
        try
        {
            // The files hold a bare list; the record reader wants an object around it.
            if (GameJson.TryRead<T>("{\"items\":" + File.ReadAllText(path) + "}", out var file, out var error))
            {
                return file;
            }
            Log.Warning("From TrainerContent.Load-> Contenido no válido en " + relative + ": " + error);
        }
        catch (IOException e)
        {
            Log.Warning("From TrainerContent.Load-> No se pudo leer " + relative + ": " + e.Message);
        }
        return null;
    }
}
