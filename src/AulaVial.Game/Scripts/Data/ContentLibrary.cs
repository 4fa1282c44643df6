using System.Collections.Concurrent;
using System.Text.Json;
using AulaVial.Engine;

namespace AulaVial.Data;

/// <summary>
/// The rounds' content shipped in the app's Content folder: question lists as JSON arrays of the
/// records, each naming its pictures by file. Pictures are decoded once per process and shared.
/// </summary>
public static class ContentLibrary
{
    public const string QuizRound1 = "Quiz/ronda1.json";
    public const string QuizRound4 = "Quiz/ronda4.json";
    public const string Carousel = "Carousel/carrusel.json";

    private static readonly ConcurrentDictionary<string, Texture> Pictures = new();
    private static readonly ConcurrentDictionary<string, AudioClip> Sounds = new();

    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content");

    public static List<Serialized.Quiz> LoadQuiz(string relativePath) =>
        LoadArray(relativePath, (Serialized.Quiz quiz, JsonElement e) => quiz.image = Picture(Folder(relativePath), Name(e, "image")));

    public static List<Serialized.Caroussel> LoadCarousel(string relativePath = Carousel) =>
        LoadArray(relativePath, (Serialized.Caroussel picture, JsonElement e) =>
        {
            picture.imageCorrect = Picture(Folder(relativePath), Name(e, "imageCorrect"));
            picture.imageInCorrect = Picture(Folder(relativePath), Name(e, "imageInCorrect"));
        });

    /// <summary>Fills a scene's content holder with both quizzes and the carousel; what cannot be read stays empty.</summary>
    public static void Fill(Contenidos contenidos)
    {
        contenidos.listaPreguntasQuiz1 = Safely(QuizRound1, () => LoadQuiz(QuizRound1));
        contenidos.listaPreguntasQuiz2 = Safely(QuizRound4, () => LoadQuiz(QuizRound4));
        contenidos.listaCarrusel = Safely(Carousel, () => LoadCarousel());
    }

    private static List<T> Safely<T>(string relativePath, Func<List<T>> load)
    {
        try
        {
            return load();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException or GameJsonException or InvalidOperationException)
        {
            Log.Warning("From ContentLibrary.Fill-> No se pudo leer " + relativePath + ": " + e.Message);
            return [];
        }
    }

    /// <summary>A picture of the content folder by relative path, decoded once.</summary>
    public static Texture Picture(string folder, string fileName) =>
        Pictures.GetOrAdd(Path.Combine(folder, fileName), path => Texture.LoadPng(Path.Combine(Root, path)));

    /// <summary>A shipped sound by name ("correct" is Sounds/correct.wav), decoded once; null (after a warning) when it cannot be read.</summary>
    public static AudioClip? Sound(string name)
    {
        try
        {
            return Sounds.GetOrAdd(name, n => AudioFiles.Load(Path.Combine(Root, "Sounds", n + ".wav"), n));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or ArgumentException)
        {
            Log.Warning("From ContentLibrary.Sound-> No se pudo leer el sonido " + name + ": " + e.Message);
            return null;
        }
    }

    private static List<T> LoadArray<T>(string relativePath, Action<T, JsonElement> pictures) where T : class, new()
    {
        var path = Path.Combine(Root, relativePath);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        if (doc.RootElement.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException(path + ": se esperaba una lista.");
        }
        var items = new List<T>();
        foreach (var element in doc.RootElement.EnumerateArray())
        {
            var item = GameJson.Read<T>(element.GetRawText()) ?? throw new InvalidDataException(path + ": elemento vacío.");
            pictures(item, element);
            items.Add(item);
        }
        return items;
    }

    private static string Folder(string relativePath) => Path.GetDirectoryName(relativePath) ?? "";

    private static string Name(JsonElement element, string member) =>
        element.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(v.GetString())
            ? v.GetString()!
            : throw new InvalidDataException("Falta la imagen \"" + member + "\".");
}
