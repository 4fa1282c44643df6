/*
 * Prints the question data as Markdown text, so the tables come from the same lists the generator
 * uses. The quiz rounds go first, one table each, then the carousel pictures. Nothing is drawn or
 * written to disk here; Program prints the returned string and exits.
 */
using System.Text;

namespace AulaVial.ContentGen;

/// <summary>Markdown tables of the questions for docs/content.md, printed from the same data.</summary>
internal static class DocTables
{
    /// <summary>
    /// Indexed by answer position, so a question with a fourth answer would run past the end and
    /// throw.
    /// </summary>
    static readonly string[] Letters = ["A", "B", "C"];

    public static string Render()
    {
        var sb = new StringBuilder();
        // The number in each tuple goes into the picture file name and differs from the
        // roundNumber in the title: round 4 has files named ronda4_… but roundNumber 3.
        foreach (var (title, round, list) in new[] { ("Ronda 1 (`ronda1.json`, `roundNumber` 0)", 1, Quiz.Round1), ("Ronda 4 (`ronda4.json`, `roundNumber` 3)", 4, Quiz.Round4) })
        {
            sb.AppendLine($"#### {title}").AppendLine();
            sb.AppendLine("| id | picture | question | answers | right | source of the fact |");
            sb.AppendLine("|---|---|---|---|---|---|");
            for (int i = 0; i < list.Count; i++)
            {
                var q = list[i];
                string answers = string.Join("<br>", q.Answers.Select((a, k) => $"{Letters[k]}) {a}"));
                // The id is the position in the list, the same number Quiz.Write stores, so table
                // and JSON agree as long as both walk the list in order.
                sb.AppendLine($"| {i} | `{Quiz.ImageName(round, i)}` | {q.Text} | {answers} | {Letters[q.Correct]} ({q.Correct}) | {q.Source} |");
            }
            sb.AppendLine();
        }
        sb.AppendLine("#### Carousel (`carrusel.json`, `roundNumber` 1)").AppendLine();
        sb.AppendLine("| id | vehicle | `hasQuestion` | shown first | flashed in the reveal | defect drawn | follow-up answers (right one in bold) |");
        sb.AppendLine("|---|---|---|---|---|---|---|");
        foreach (var p in Carousel.All)
        {
            // HasQuestion decides the order of the pair: with a question the defect picture comes
            // first and the correct one is flashed back, without one it is the reverse.
            string first = p.HasQuestion ? Carousel.DefectFile(p) : Carousel.CorrectFile(p);
            string back = p.HasQuestion ? Carousel.CorrectFile(p) : Carousel.DefectFile(p);
            string answers = string.Join("<br>", p.Answers.Select((a, k) => k == p.Correct ? $"**{a}**" : a));
            sb.AppendLine($"| {p.Id} | {p.Label} | {(p.HasQuestion ? "true" : "false")} | `{first}` | `{back}` | {p.Defect} | {answers} |");
        }
        return sb.ToString();
    }
}
