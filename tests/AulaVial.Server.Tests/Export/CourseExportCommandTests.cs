/*
 * Runs the course export command inside the test process and reads back the files it writes. Each
 * test has a temporary folder that serves as the server's data folder and, in the tests that
 * export, holds the output folder too. SeedAsync must come before RunAsync there: it fills the
 * SQLite database in that folder and closes it, and the command then finds it through
 * AULAVIAL_DATA_DIR. The tests check the files and their rows, then single figures in both
 * formats, then the exit codes for bad arguments.
 */
using AulaVial.Export;
using AulaVial.Server.Commands;
using AulaVial.Server.Storage;

namespace AulaVial.Server.Tests.Export;

public sealed class CourseExportCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees the database or the exports of
    /// another.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("aulavial-export-").FullName;
    /// <summary>
    /// The command looks up its settings here and not in the real environment; a name that is not
    /// in it gives null.
    /// </summary>
    readonly Dictionary<string, string?> _env = new();

    public CourseExportCommandTests() => _env["AULAVIAL_DATA_DIR"] = _dir;

    /// <summary>
    /// Deletes the database and the exports together, so the store has to be closed by then.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Gives the command empty input and captures both outputs, so a test can check the exit code,
    /// the printed paths and the error text.
    /// </summary>
    async Task<(int Code, string Out, string Err)> RunAsync(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await ServerCommands.RunAsync(args, new StringReader(""), output, error, k => _env.GetValueOrDefault(k));
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The players are read while the store is open, and the store is disposed on return, before
    /// the command opens the same file. Their order in Stored is the row order expected in the
    /// exports.
    /// </summary>
    async Task<(CourseRecord Course, IReadOnlyList<ParticipantRecord> Stored)> SeedAsync()
    {
        await using var store = await GameStores.OpenAsync(Path.Combine(_dir, GameStores.DefaultSqliteFileName));
        var course = await ExportFixture.SeedAsync(store);
        return (course, await store.ListParticipantsAsync(course.Codigo, withDatos: true));
    }

    [Fact]
    public async Task The_command_writes_the_workbook_and_three_csv_files_with_every_player_and_question()
    {
        var (course, stored) = await SeedAsync();
        var outDir = Path.Combine(_dir, "salida");

        var run = await RunAsync("course", "export", course.Codigo.ToString(), "--out", outDir);

        Assert.Equal(0, run.Code);
        // The file names carry the local date without separators: 4 January 2027 gives 20270104.
        var day = DateOnly.FromDateTime(DateTime.Now).ToString("yyyyMMdd");
        // The name resultados appears twice because index 0 is the workbook and the other three
        // are CSV. Code 12345678 on that day would give resultados-12345678-20270104.xlsx first.
        var names = new[] { "resultados", "resultados", "preguntas", "frenada" }
            .Select((n, i) => $"{n}-{course.Codigo}-{day}.{(i == 0 ? "xlsx" : "csv")}").ToArray();
        // The command prints one full path per line, in this order and with nothing else.
        Assert.Equal(names.Select(n => Path.Combine(outDir, n)), run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Both sides are sorted because GetFiles promises no order. An extra file left in the
        // folder would also fail here.
        Assert.Equal(names.Order(), Directory.GetFiles(outDir).Select(Path.GetFileName).Order());

        var questions = ExportContent.Default.Quiz1.Count + ExportContent.Default.Carousel.Count + ExportContent.Default.Quiz2.Count;

        // CSV, read back with CsvHelper.
        var results = ExportFixture.ReadCsv(Path.Combine(outDir, names[1]));
        Assert.Equal(["Apodo", "Puntos"], results[0][..2]);
        // The first row is the header, so it is skipped. The comparison is by position, so the
        // players must also come in the store's order.
        Assert.Equal(stored.Select(p => (p.Apodo, p.Puntos.ToString())), results.Skip(1).Select(r => (r[0], r[1])));
        Assert.Contains(results, r => r[0] == ExportFixture.Tricky);
        Assert.Contains(results, r => r[0] == ExportFixture.Accented);
        var preguntas = ExportFixture.ReadCsv(Path.Combine(outDir, names[2]));
        // Every question has a row, answered or not; the one taken off is the header.
        Assert.Equal(questions, preguntas.Count - 1);
        var frenada = ExportFixture.ReadCsv(Path.Combine(outDir, names[3]));
        Assert.Equal(ResultTables.BrakeTests, frenada.Count - 1);

        // The workbook, read back with MiniExcel: the same rows, numbers stored as numbers.
        var xlsx = Path.Combine(outDir, names[0]);
        Assert.Equal(["Resultados", "Preguntas", "Frenada"], ExportFixture.SheetNames(xlsx));
        Assert.True(ExportFixture.HeaderRowsFrozen(xlsx));
        var sheet = ExportFixture.ReadSheet(xlsx, "Resultados");
        // The points are cast to double because that is how numbers come back from the sheet; a
        // number written as text would be a string and fail.
        Assert.Equal(stored.Select(p => (p.Apodo, (object?)(double)p.Puntos)), sheet.Select(r => ((string)r["Apodo"]!, r["Puntos"])));
        Assert.Equal(questions, ExportFixture.ReadSheet(xlsx, "Preguntas").Count);
        Assert.Equal(ResultTables.BrakeTests, ExportFixture.ReadSheet(xlsx, "Frenada").Count);
    }

    [Fact]
    public async Task The_figures_are_those_of_the_stored_answers_and_runs_in_both_formats()
    {
        var (course, _) = await SeedAsync();
        var outDir = Path.Combine(_dir, "salida");
        Assert.Equal(0, (await RunAsync("course", "export", course.Codigo.ToString(), "--out", outDir)).Code);
        // The extension is needed because resultados exists in both formats. Single fails if there
        // is no match or more than one.
        string File(string prefix, string ext) => Directory.GetFiles(outDir, prefix + "-*." + ext).Single();

        var results = ExportFixture.ReadCsv(File("resultados", "csv"));
        var head = results[0].ToList();
        var tricky = results.Single(r => r[0] == ExportFixture.Tricky);
        // Finds the cell by its header, so columns may move without breaking the test. An unknown
        // header gives index -1 and throws.
        string Cell(string[] row, string column) => row[head.IndexOf(column)];
        Assert.Equal(("avatar_03", "-500", "700"), (Cell(tricky, "Avatar"), Cell(tricky, "Puntos Ronda 1"), Cell(tricky, "Puntos Ronda 3")));
        Assert.Equal(("1", "1", "1", "1", "0", "1"), (Cell(tricky, "Quiz 1 aciertos"), Cell(tricky, "Quiz 1 fallos"),
            Cell(tricky, "Imágenes acertadas"), Cell(tricky, "Imágenes falladas"), Cell(tricky, "Quiz 2 aciertos"), Cell(tricky, "Quiz 2 fallos")));
        Assert.Equal(("500", "2", "40"), (Cell(tricky, "Prueba 1 puntos"), Cell(tricky, "Prueba 1 intento"), Cell(tricky, "Prueba 1 metros de frenada")));
        // A failed test has its score and no attempt or distance; a run stored with id -1 is the last test.
        Assert.Equal(("0", "", ""), (Cell(tricky, "Prueba 2 puntos"), Cell(tricky, "Prueba 2 intento"), Cell(tricky, "Prueba 2 metros de frenada")));
        Assert.Equal(("200", "55"), (Cell(tricky, "Prueba 8 puntos"), Cell(tricky, "Prueba 8 metros de frenada")));
        var nadie = results.Single(r => r[0] == "Nadie");
        // A player who did nothing keeps 15000 points. Counts are then 0, but the score of a test
        // never run is blank, which keeps it apart from a failed test with 0.
        Assert.Equal(("15000", "0", ""), (Cell(nadie, "Puntos"), Cell(nadie, "Quiz 1 fallos"), Cell(nadie, "Prueba 1 puntos")));

        // Preguntas: round, number, misses, share and the count of each answer.
        var preguntas = ExportFixture.ReadCsv(File("preguntas", "csv"));
        var q = preguntas[0].ToList();
        string[] Row(int ronda, int numero) => preguntas.Single(r => r[0] == ronda.ToString() && r[1] == numero.ToString());
        var q2 = Row(1, 2);
        // The list counts from 0 and the export from 1, so Quiz1[1] is question 2 of round 1.
        Assert.Equal(ExportContent.Default.Quiz1[1].Question, q2[q.IndexOf("Pregunta")]);
        Assert.Equal(ExportContent.Default.Quiz1[1].Answers[ExportContent.Default.Quiz1[1].CorrectIndex], q2[q.IndexOf("Respuesta correcta")]);
        // Two answers and two misses: one player chose C and the other gave no answer, which
        // counts both as an answer and as a miss.
        Assert.Equal(("2", "2", "0", "0", "1", "1"), (q2[q.IndexOf("Respuestas")], q2[q.IndexOf("Fallos")],
            q2[q.IndexOf("Respuesta A")], q2[q.IndexOf("Respuesta B")], q2[q.IndexOf("Respuesta C")], q2[q.IndexOf("Sin respuesta")]));
        Assert.Equal(50.0, ExportFixture.Number(Row(1, 1)[q.IndexOf("Porcentaje de fallos")]));
        Assert.Equal(("2", "1"), (Row(2, 2)[q.IndexOf("Respuestas")], Row(2, 2)[q.IndexOf("Fallos")]));
        Assert.Equal(("1", "1"), (Row(4, 2)[q.IndexOf("Respuestas")], Row(4, 2)[q.IndexOf("Fallos")]));
        // Nobody answered question 10, so its share of misses is left blank, as there is nothing
        // to divide by.
        Assert.Equal(("0", "0", ""), (Row(1, 10)[q.IndexOf("Respuestas")], Row(1, 10)[q.IndexOf("Fallos")], Row(1, 10)[q.IndexOf("Porcentaje de fallos")]));

        // Frenada: one row per test from the stored runs.
        var frenada = ExportFixture.ReadCsv(File("frenada", "csv"));
        var f = frenada[0].ToList();
        // Row 0 is the header, so the index of each row here is also the number of its test.
        Assert.Equal(["1", "Prueba 1", "2", "40", "60", "1", "1"], frenada[1]);
        Assert.Equal(["2", "Prueba 2", "2", "58", "60", "1", "0"], frenada[2]);
        // A test without runs keeps its row: its counts are 0, and its name, distances and average
        // are blank.
        Assert.Equal(["3", "", "0", "", "", "0", ""], frenada[3]);
        Assert.Equal(["8", "Distracciones al volante", "1", "55", "60", "1", "0"], frenada[8]);
        Assert.Equal(7, f.Count);

        // The same figures in the workbook, as numbers.
        var xlsx = File("resultados", "xlsx");
        var sheet = ExportFixture.ReadSheet(xlsx, "Resultados").Single(r => (string?)r["Apodo"] == ExportFixture.Tricky);
        Assert.Equal((500.0, 2.0, 40.0, 200.0), ((double)sheet["Prueba 1 puntos"]!, (double)sheet["Prueba 1 intento"]!,
            (double)sheet["Prueba 1 metros de frenada"]!, (double)sheet["Prueba 8 puntos"]!));
        // A blank cell must come back as null and not as 0, as it does for the failed test in the
        // CSV.
        Assert.Null(sheet["Prueba 2 intento"]);
        var accented = ExportFixture.ReadSheet(xlsx, "Resultados").Single(r => (string?)r["Apodo"] == ExportFixture.Accented);
        Assert.Equal(14400.0, accented["Puntos"]);
        var brake = ExportFixture.ReadSheet(xlsx, "Frenada");
        Assert.Equal((40.0, 60.0, 1.0), ((double)brake[0]["Distancia media medida (m)"]!, (double)brake[0]["Distancia teórica (m)"]!,
            (double)brake[0]["Fallos medios antes de superarla"]!));
        var pq = ExportFixture.ReadSheet(xlsx, "Preguntas").Single(r => (double)r["Ronda"]! == 1 && (double)r["Número"]! == 1);
        // The share is stored as 50 and not as the fraction 0.5.
        Assert.Equal(50.0, pq["Porcentaje de fallos"]);
    }

    /// <summary>
    /// No course is seeded here. A code that is malformed or matches no course ends with 1, and a
    /// missing --out ends with 2, so a script can tell a bad course from a bad command line.
    /// </summary>
    [Theory]
    [InlineData(1, "course", "export", "123", "--out", "x")]
    [InlineData(1, "course", "export", "../../etc", "--out", "x")]
    [InlineData(1, "course", "export", "99999998", "--out", "x")]
    [InlineData(2, "course", "export", "12345678")]
    public async Task A_bad_code_or_no_folder_writes_nothing(int expected, params string[] args)
    {
        var run = await RunAsync(args);

        Assert.Equal(expected, run.Code);
        // A failure must also explain itself on the error output, not only through the exit code.
        Assert.NotEqual("", run.Err);
        Assert.False(Directory.Exists(Path.Combine(_dir, "x")));
    }
}
