/*
 * Gives the export tests input with known answers, and ways to read an exported file back. Datos
 * writes one player's game data as JSON text, and SeedAsync puts a trainer, a course and three
 * such players into whichever store it is given. The test then runs the export and passes the
 * resulting path to ReadCsv, ReadSheet, SheetNames or HeaderRowsFrozen. The class holds no state
 * beyond its two constant nicknames, so stores and files belong to the caller.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using AulaVial.Export;
using AulaVial.Server.Admin;
using AulaVial.Server.Storage;
using CsvHelper;
using MiniExcelLibs;

namespace AulaVial.Server.Tests.Export;

/// <summary>
/// A course with players whose stored game data holds known answers and brake runs, and the readers
/// of an export's files (the libraries that wrote them).
/// </summary>
public static class ExportFixture
{
    /// <summary>
    /// Holds the three things a CSV field must be quoted for here: the ';' separator, double quotes
    /// and a line break.
    /// </summary>
    public const string Tricky = "Ana; \"la\"\nPérez";
    public const string Accented = "Íñigo Muñoz ñÁÉü";

    /// <summary>Game data with the round scores, quiz answers (id, answer, ok), pictures (id, ok) and brake runs (id, score, attempt, metres).</summary>
    public static string Datos(int[] scores, (int Id, int Answer, bool Ok)[] quiz1, (int Id, bool Ok)[] carousel,
        (int Id, int Score, int Attempt, int Meters)[] brake, (int Id, int Answer, bool Ok)[] quiz2)
    {
        // JSON needs lower-case true and false, while formatting a C# bool gives "True" and
        // "False".
        static string B(bool b) => b ? "true" : "false";
        string[] titles = ["Ronda 1: QUIZ", "Ronda 2: Localiza los defectos", "Ronda 3: Simulador (Bonus)", "Ronda 4: QUIZ"];
        // Four rounds are always written, so scores needs at least four entries; a shorter array
        // throws an index error.
        var rondas = string.Join(",", Enumerable.Range(0, 4).Select(i =>
            $"{{\"id\":{i},\"isFinished\":true,\"title\":\"{titles[i]}\",\"score\":{scores[i]}}}"));
        string Quiz((int Id, int Answer, bool Ok)[] list) => string.Join(",", list.Select(q =>
            $"{{\"id\":{q.Id},\"userAnswer\":{q.Answer},\"answerOK\":{B(q.Ok)},\"points\":{(q.Ok ? 0 : -500)}}}"));
        // The answer is derived from the flag: a right picture stores answerId 0 and a wrong one
        // answerId 1 with -500 points.
        var car = string.Join(",", carousel.Select(c =>
            $"{{\"id\":{c.Id},\"userAnswerOK\":true,\"isImageOK\":true,\"answerId\":{(c.Ok ? 0 : 1)},\"points\":{(c.Ok ? 0 : -500)},\"answerIdOK\":{B(c.Ok)}}}"));
        var sim = string.Join(",", brake.Select(s =>
            $"{{\"id\":{s.Id},\"title\":\"Prueba {s.Id}\",\"score\":{s.Score},\"attempt\":{s.Attempt},\"brakeMeters\":{s.Meters},\"theoricalBrakeDistance\":60,\"reactionMeters\":17}}"));
        return $"{{\"puntosAnteriores\":-1,\"rondas\":[{rondas}],\"datosQuiz1\":[{Quiz(quiz1)}],\"datosQuiz2\":[{Quiz(quiz2)}],\"datosCaroussel\":[{car}],\"datosSimulador\":[{sim}]}}";
    }

    /// <summary>Three players: the tricky nickname, the accented one and one who never answered.</summary>
    public static async Task<CourseRecord> SeedAsync(IGameStore store, string trainer = "marta")
    {
        // The trainer goes in first because the course is added under that name.
        await new TrainerAdmin(store).AddAsync(trainer, "clave-de-prueba-1");
        var course = await new CourseAdmin(store).AddAsync(trainer, "04/01/2027", "Grupo de mañana");
        // The points agree with the round scores: one quiz miss and one picture miss take 1000,
        // and brake runs of 500 and 200 add 700, giving 14700.
        await store.AddParticipantAsync(new NewParticipant(course.Codigo, Tricky, "avatar_03", 3, 3, 15000 - 1000 + 700,
            Datos([-500, -500, 700, 0], [(0, 1, true), (1, 2, false)], [(0, true), (1, false)], [(1, 500, 2, 40), (2, 0, 0, -1), (-1, 200, 1, 55)], [(0, 0, false)]),
            "2027-01-04 09:00:00"));
        await store.AddParticipantAsync(new NewParticipant(course.Codigo, Accented, "avatar_07", 3, 3, 15000 - 1500 + 900,
            Datos([-1000, 0, 900, -500], [(0, 0, false), (1, -1, false)], [(0, true), (1, true)], [(1, 0, 0, -1), (2, 900, 1, 58)], [(0, 1, true), (1, 2, false)]),
            "2027-01-04 09:01:00"));
        await store.AddParticipantAsync(new NewParticipant(course.Codigo, "Nadie", "avatar_01", -1, 0, 15000, "", "2027-01-04 09:02:00"));
        return course;
    }

    public static List<string[]> ReadCsv(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble), "a CSV starts with the UTF-8 byte-order mark");
        // HasHeader is false so that the header line comes back as the first row and tests can
        // check it too.
        using var reader = CsvReader.Create(new MemoryStream(bytes), new CsvReaderOptions { Separator = ';', HasHeader = false }, false);
        var rows = new List<string[]>();
        while (reader.Read()) rows.Add(reader.Current.ToArray());
        return rows;
    }

    public static List<IDictionary<string, object?>> ReadSheet(string path, string sheet) =>
        MiniExcel.Query(path, useHeaderRow: true, sheetName: sheet).Cast<IDictionary<string, object?>>().ToList();

    public static IReadOnlyList<string> SheetNames(string path) => MiniExcel.GetSheetNames(path);

    /// <summary>Whether every sheet of the workbook keeps its first row in view (a frozen pane below row 1).</summary>
    public static bool HeaderRowsFrozen(string path)
    {
        using var zip = ZipFile.OpenRead(path);
        var sheets = zip.Entries.Where(e => e.FullName.StartsWith("xl/worksheets/sheet", StringComparison.Ordinal)).ToList();
        // All is true for an empty list, so the count is checked first; otherwise a workbook whose
        // sheets were not found would pass.
        Assert.Equal(3, sheets.Count);
        return sheets.All(e =>
        {
            using var r = new StreamReader(e.Open());
            var xml = r.ReadToEnd();
            return xml.Contains("state=\"frozen\"") && xml.Contains("ySplit=\"1\"");
        });
    }

    /// <summary>
    /// Spanish numbers use a decimal comma: "66,7" gives 66.7, whereas "66.7" would be read as 667
    /// because the point groups thousands.
    /// </summary>
    public static double Number(string csvCell) => double.Parse(csvCell, CultureInfo.GetCultureInfo("es-ES"));
}
