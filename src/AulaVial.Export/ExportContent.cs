using System.Reflection;
using System.Text.Json;

namespace AulaVial.Export;

/// <summary>The questions of the three question rounds, each list in id order (an id is its position).</summary>
public sealed record ExportContent(
    IReadOnlyList<ExportQuestion> Quiz1,
    IReadOnlyList<ExportQuestion> Carousel,
    IReadOnlyList<ExportQuestion> Quiz2)
{
    static readonly Lazy<ExportContent> Shipped = new(() => new ExportContent(
        Read("Content.ronda1.json"), Read("Content.carrusel.json"), Read("Content.ronda4.json")));

    /// <summary>The content the game ships (the same files, built into this library).</summary>
    public static ExportContent Default => Shipped.Value;

    static List<ExportQuestion> Read(string resource)
    {
        using var stream = typeof(ExportContent).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException("Missing content " + resource);
        using var doc = JsonDocument.Parse(stream);
        var list = new List<ExportQuestion>();
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            var answers = e.TryGetProperty("answerArray", out var a) && a.ValueKind == JsonValueKind.Array
                ? a.EnumerateArray().Select(x => x.GetString() ?? "").ToList()
                : [];
            list.Add(new ExportQuestion(
                e.GetProperty("id").GetInt32(),
                e.TryGetProperty("question", out var q) ? q.GetString() ?? "" : "",
                answers,
                e.TryGetProperty("correctQuestionIndex", out var c) ? c.GetInt32() : 0,
                // Quiz questions always have their question; a carousel picture only when it has a defect.
                !e.TryGetProperty("hasQuestion", out var h) || h.GetBoolean()));
        }
        return list;
    }
}
