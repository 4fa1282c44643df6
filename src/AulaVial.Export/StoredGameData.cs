using System.Text.Json;

namespace AulaVial.Export;

/// <summary>
/// The parts of a player's stored game data the export reads. Read the way the game reads it: an
/// unknown member or one of the wrong type is ignored, a missing one keeps its default, and a text
/// that is not game data at all gives empty data.
/// </summary>
internal sealed class StoredGameData
{
    public readonly int[] RoundScores = new int[4];
    public readonly List<QuizAnswer> Quiz1 = [];
    public readonly List<QuizAnswer> Quiz2 = [];
    public readonly List<CarouselAnswer> Carousel = [];
    public readonly List<BrakeRun> Simulator = [];

    public readonly record struct QuizAnswer(int Id, int UserAnswer, bool AnswerOK, int Points);
    public readonly record struct CarouselAnswer(int Id, int AnswerId, bool AnswerIdOK, int Points);
    public readonly record struct BrakeRun(int Id, string Title, int Score, int Attempt, int BrakeMeters, int TheoricalBrakeDistance);

    public static StoredGameData Parse(string datos)
    {
        var data = new StoredGameData();
        if (string.IsNullOrEmpty(datos)) return data;
        try
        {
            using var doc = JsonDocument.Parse(datos);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return data;
            foreach (var r in Array(root, "rondas"))
            {
                var id = Int(r, "id", -1);
                if (id is >= 0 and < 4) data.RoundScores[id] = Int(r, "score", 0);
            }
            foreach (var q in Array(root, "datosQuiz1")) data.Quiz1.Add(Quiz(q));
            foreach (var q in Array(root, "datosQuiz2")) data.Quiz2.Add(Quiz(q));
            foreach (var c in Array(root, "datosCaroussel"))
                data.Carousel.Add(new CarouselAnswer(Int(c, "id", 0), Int(c, "answerId", 0), Bool(c, "answerIdOK"), Int(c, "points", 0)));
            foreach (var s in Array(root, "datosSimulador"))
                data.Simulator.Add(new BrakeRun(Int(s, "id", -1), Text(s, "title"), Int(s, "score", 0), Int(s, "attempt", -1),
                    Int(s, "brakeMeters", -1), Int(s, "theoricalBrakeDistance", 0)));
        }
        catch (JsonException)
        {
            // Stored text the game could not read either: the player counts with no answers.
        }
        return data;
    }

    static QuizAnswer Quiz(JsonElement q) => new(Int(q, "id", 0), Int(q, "userAnswer", 0), Bool(q, "answerOK"), Int(q, "points", 0));

    static IEnumerable<JsonElement> Array(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array
            ? v.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.Object).ToList()
            : [];

    static int Int(JsonElement o, string name, int fallback) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;

    static bool Bool(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    static string Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
}
