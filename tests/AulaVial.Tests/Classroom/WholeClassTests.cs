/*
 * Runs one class from sign-in to export and checks that the console's reports, the podium and the
 * files agree with the server's stored records. The console is driven on the test's thread while
 * BotRun plays the players on a background task, so ConsoleUntil alternates between polling the
 * store and running the console. Each round is opened from the menu, played until every stored
 * record shows it finished, and only then followed by the next. Expected figures are worked out
 * anew from the stored records by small helpers, not taken from the console.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using AulaVial.Bot;
using AulaVial.Engine;
using global::CsvHelper;
using MiniExcelLibs;
using Xunit.Abstractions;
using AulaVial.Circuit;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.Screens;
using AulaVial.Trainer;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Classroom;

/// <summary>
/// A whole class on one machine: the real server on loopback, the trainer driving the real console
/// from sign-in to the export, and twenty simulated players through all four rounds.
/// </summary>
public sealed class WholeClassTests : IAsyncLifetime
{
    private const int Players = 20;

    private readonly ITestOutputHelper output;
    /// <summary>
    /// A fresh folder for this instance, so the searches for the one exported .xlsx and .csv cannot
    /// meet files of another run.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("aulavial-clase-").FullName;
    private TrainerClass world = null!;

    public WholeClassTests(ITestOutputHelper output) => this.output = output;

    public async Task InitializeAsync() => world = await TrainerClass.StartAsync();

    public async Task DisposeAsync()
    {
        await world.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    private sealed record Stored(string Apodo, int Ronda, int EstadoRonda, int Puntos, DatosPartida Datos);

    /// <summary>
    /// Reads the course's records on the thread pool and blocks for them. Game data that reads as
    /// null becomes an empty DatosPartida, so the helpers can walk its lists without null checks.
    /// </summary>
    private List<Stored> Records(int code) =>
        Task.Run(() => world.Server.Store.ListParticipantsAsync(code, withDatos: true)).GetAwaiter().GetResult()
            .Select(p => new Stored(p.Apodo, p.Ronda, p.EstadoRonda, p.Puntos, GameJson.Read<DatosPartida>(p.Datos) ?? new DatosPartida()))
            .ToList();

    /// <summary>Keeps the console running until the stored records satisfy <paramref name="done"/>; the players play meanwhile.</summary>
    private List<Stored> ConsoleUntil(GameTestHost t, int code, Func<List<Stored>, bool> done, string what, Task<BotReport> run)
    {
        // Measures real time, not the console's simulated time, because the server and the players
        // run on the real clock.
        var limit = Stopwatch.StartNew();
        while (true)
        {
            // A last save can land between this read and the look at run.IsCompleted, so the check
            // below reads the store once more before it reports that the players ended too early.
            var records = Records(code);
            if (done(records))
            {
                // Returns the same snapshot that met the condition, so the caller's figures come
                // from the state it waited for.
                return records;
            }
            // The message reads the players' report, so it is made only once they have ended.
            if (run.IsCompleted && !done(Records(code)))
                Assert.Fail(what + ": the players ended first: " + string.Join(" | ", run.Result.Players.Select(BotRun.FinalLine)));
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(100), what + ": still waiting; " + string.Join(", ", records.Select(r => $"{r.Apodo} {r.Ronda}/{r.EstadoRonda}")));
            t.Host.RunFor(0.25f);
            // Gives the players' threads real time to get on and keeps the loop from reading the
            // store without pause.
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// The same menu button serves three purposes, depending on how far the class is: it offers the
    /// next round, the GPS switch once the third round is open, or the end of the class after the
    /// fourth. A panel still open from the previous step is waited out first.
    /// </summary>
    private static void OpenTheNextFromTheMenu(GameTestHost t, AdminMainUiController ui)
    {
        t.Until(() => !t.Shown(AdminMainScene.RoundPanelName) && !t.Shown(AdminMainScene.ConfirmPanelName), "the menu free");
        t.Host.Input.Click(AdminMainScene.MenuButton);
        t.Host.RunFor(0.4f);
        t.Host.Input.Click(AdminMainScene.NextRoundButton);
        t.Host.RunFor(0.1f);
    }

    /// <summary>
    /// Takes the round counted from 0, while the screen counts from 1: ronda 2 is titled "Ronda 3".
    /// It returns only after the round sign has closed, which leaves the menu free for the next
    /// step.
    /// </summary>
    private static void OpenRound(GameTestHost t, AdminMainUiController ui, int ronda)
    {
        var curso = GameDataProfesor.GetInstance().Curso!;
        OpenTheNextFromTheMenu(t, ui);
        t.Until(() => t.Shown(AdminMainScene.RoundPanelName) && ui.tutorial.ActiveInHierarchy, "round " + (ronda + 1) + "'s tutorial");
        t.Host.RunFor(0.5f);
        Assert.Equal("Ronda " + (ronda + 1), ui.tutorialTitle.Value);
        // Only a round that shows the video button plays the explanation. The start is unavailable
        // while it runs, so the wait covers its whole length plus 2 s.
        if (ui.btnShowVideo.GameObject.ActiveInHierarchy)
        {
            t.Host.Input.Click(AdminMainScene.VideoButton);
            t.Until(() => ui.btnNextRound.Interactable, "the explanation gives the start back", CarouselExplanation.Length + 2f);
        }
        t.Host.Input.Click(AdminMainScene.StartRoundButton);
        // The console's own course moves on only when the opening has succeeded; for the first
        // round rondaMax becomes 0.
        t.Until(() => curso.rondaMax == ronda, "round " + (ronda + 1) + " opens");
        t.Until(() => t.Shown(AdminMainScene.RoundPanelName) && ui.roundMessage.ActiveSelf, "the round sign", 5f);
        t.Until(() => !t.Shown(AdminMainScene.RoundPanelName), "the round sign closes");
    }

    /// <summary>
    /// Goes through the same menu button and panel as a new round, but sets gpsactivo and opens no
    /// further round. The circuit refuses to start until then, so the players cannot finish the
    /// third round before this has run.
    /// </summary>
    private static void SwitchGpsOn(GameTestHost t, AdminMainUiController ui)
    {
        var curso = GameDataProfesor.GetInstance().Curso!;
        OpenTheNextFromTheMenu(t, ui);
        t.Until(() => t.Shown(AdminMainScene.RoundPanelName) && ui.tutorial.ActiveInHierarchy, "the GPS switch");
        t.Host.RunFor(0.5f);
        Assert.Equal(AdminMainUiController.TitleGps, ui.tutorialTitle.Value);
        t.Host.Input.Click(AdminMainScene.StartRoundButton);
        t.Until(() => curso.gpsactivo == 1, "the GPS switched on");
        t.Until(() => t.Shown(AdminMainScene.ConfirmPanelName), "the GPS confirmation");
        t.Host.RunFor(0.4f);
        // The confirmation has to be closed here, because opening the next round waits until that
        // panel is gone.
        t.Host.Input.Click(AdminMainScene.ConfirmOkButton);
        t.Host.RunFor(0.4f);
    }

    // The players end on their own threads once the last round is stored; the test waits for their last lines.
    private static BotReport Ended(Task<BotReport> run) => run.GetAwaiter().GetResult();

    /// <summary>
    /// Round 0 gives the first quiz and any other number the second, so callers must pass only 0 or
    /// 3, the two quiz rounds.
    /// </summary>
    private static IEnumerable<DatosQuiz> Quiz(DatosPartida d, int ronda) => ronda == 0 ? d.datosQuiz1 : d.datosQuiz2;

    /// <summary>Per question of a quiz round, in the content's order, how many players missed it.</summary>
    private static List<int> MissedPerQuestion(List<Stored> records, int ronda, IEnumerable<int> ids) =>
        ids.Select(id => records.Count(r => Quiz(r.Datos, ronda).Any(a => a.id == id && !a.answerOK))).ToList();

    /// <summary>The report's rows as they should read: most missed first, ties in the questions' order.</summary>
    private static List<(int Id, string Missed)> ReportRows(List<Stored> records, int ronda, IEnumerable<int> ids)
    {
        // Made a list because the ids are walked twice, once for the counts and once for the
        // pairing.
        var list = ids.ToList();
        // OrderByDescending is stable, which keeps ties in the questions' order: questions 1, 2
        // and 3 missed 2, 5 and 5 times come out as 2, 3, 1.
        return list.Zip(MissedPerQuestion(records, ronda, list), (id, n) => (id, n))
            .OrderByDescending(q => q.n).Select(q => (q.id, q.n.ToString(CultureInfo.InvariantCulture))).ToList();
    }

    /// <summary>Per brake test (the circuit's last), the average metres of the runs that braked, each player's last run.</summary>
    private static List<double?> AverageBraking(List<Stored> records) =>
        Enumerable.Range(0, 8).Select(row =>
        {
            // Rows 0 to 6 stand for the brake tests with ids 1 to 7; the eighth row is the
            // circuit, which has an id of its own.
            var id = row == 7 ? CircuitRecord.Id : row + 1;
            // Takes each player's last run of this test. The pattern drops players without such a
            // run and runs with negative metres, which mean no braking.
            var braked = records.Select(r => r.Datos.datosSimulador.LastOrDefault(s => s.id == id)).Where(s => s is { brakeMeters: >= 0 }).ToList();
            // Metres of 50, 60 and -1 average 55. If nobody braked the result is null and not 0,
            // which would read as a real distance.
            return braked.Count == 0 ? (double?)null : braked.Average(s => (double)s!.brakeMeters);
        }).ToList();

    private void CloseReport(GameTestHost t, FeedbackWindowBase window)
    {
        t.Host.RunFor(1.2f);
        window.Hide();
        t.Host.RunFor(0.3f);
    }

    // Reading the course's records while the twenty players sign in does not come back yet; until
    // that is found, this test would hold the suite.
    [Fact]
    public void TwentyPlayersPlayTheWholeClassAndEveryFigureAgreesWithTheStoredRecords()
    {
        var clock = Stopwatch.StartNew();
        using var t = world.Host();

        // Sign-in and a new course from the course choice.
        t.Until(() => t.Shown(AdminLogInScene.LoginBarName), "the login bar");
        t.Host.RunFor(0.5f);
        t.Host.Input.Type(AdminLogInScene.UserField, TrainerClass.Trainer);
        t.Tick();
        t.Host.Input.Type(AdminLogInScene.PasswordField, TrainerClass.Password);
        t.Tick();
        t.Host.Input.Click(AdminLogInScene.LoginButton);
        t.Until(() => t.Shown(AdminLogInScene.CourseListName) && !t.Find<Animator>().IsPlaying(), "the course list");
        t.Host.Input.Click(AdminLogInScene.NewCourseButton);
        t.Until(() => t.Shown(AdminLogInScene.NewCourseCardName), "the new course's card");
        t.Host.Input.Type(AdminLogInScene.NewCourseDescriptionField, "Clase entera");
        t.Tick();
        t.Host.Input.Click(AdminLogInScene.CreateCourseButton);
        t.Until(() => t.Shown(AdminLogInScene.NewCourseCodeText), "the new code");
        var code = int.Parse(t.Find<AdminLoginSceneUiController>().newCourseCode!.Value, CultureInfo.InvariantCulture);
        // A code shared with one of the existing courses would mix that course's participants into
        // every count below.
        Assert.DoesNotContain(code, new[] { world.Morning, world.Evening, world.OtherTrainersCourse, CODIGO_CURSO_FAKE });
        t.Host.Input.Click(AdminLogInScene.GoToNewCourseButton);
        t.Until(() => t.SceneName == GameScenes.AdminMain, "the course's main screen");
        t.Host.RunFor(0.7f);
        var ui = t.Find<AdminMainUiController>();
        var controller = t.Find<AdminMainSceneController>();

        // The class arrives and waits in the hub for the first round.
        var lines = new ConcurrentQueue<string>();
        // The players write their lines from their own threads, hence the concurrent queue; each
        // player's total is looked up in it at the end.
        var options = new BotOptions
        {
            Code = code.ToString(CultureInfo.InvariantCulture),
            Nick = "Alumno",
            Count = Players,
            Seed = 40,
            Settings = ClientSettings.Create(world.Server.BaseUrl, world.Server.SealSecret, "127.0.0.1"),
            HubCheckEvery = TimeSpan.FromMilliseconds(100),
            Output = lines.Enqueue,
        };
        // Started on another thread because this one has to keep the console running. The report
        // is collected through Ended after the last round.
        var run = Task.Run(() => BotRun.Run(options));
        // The waits below use All, which is also true for an empty or incomplete list, so the
        // whole class has to be stored before the first round opens.
        ConsoleUntil(t, code, r => r.Count == Players, "the class signs in", run);

        for (var ronda = 0; ronda < 4; ronda++)
        {
            OpenRound(t, ui, ronda);
            if (ronda == 2)
            {
                SwitchGpsOn(t, ui);
            }
            // A for loop's variable is shared by the lambdas made inside it; this copy keeps the
            // round fixed for the wait.
            var at = ronda;
            var records = ConsoleUntil(t, code, r => r.All(p => p.Ronda == at && p.EstadoRonda == (int)RoundStatus.FINISHED), "round " + (ronda + 1) + " finished", run);

            if (ronda == 0)
            {
                controller.ShowFedbackWindow();
                t.Until(() => ui.feedbackWindow.GameObject.ActiveInHierarchy && ui.feedbackWindow.Rows.Any(), "the question report");
                var rows = ui.feedbackWindow.Rows.ToList();
                Assert.Equal("Resultados - Ronda 1", ui.feedbackWindow.titulo.Value);
                // Compares id and displayed count as ordered pairs, so a wrong sort fails just as
                // a wrong number does.
                Assert.Equal(ReportRows(records, 0, ContentLibrary.LoadQuiz(ContentLibrary.QuizRound1).Select(q => q.id)),
                    rows.Select(r => (r.Id, r.errorsText.Value)));
                CloseReport(t, ui.feedbackWindow);
            }
            if (ronda == 2)
            {
                controller.ShowFedbackWindow();
                t.Until(() => ui.feedbackWindowBrake.GameObject.ActiveInHierarchy && ui.feedbackWindowBrake.Tests.Count == 8, "the brake report");
                Assert.Equal(AverageBraking(records), ui.feedbackWindowBrake.Tests.Select(b => b.Measured));
                // Each of the eight tests must list the whole class, including players who did not
                // brake and so are left out of the average.
                Assert.All(ui.feedbackWindowBrake.Tests, b => Assert.Equal(Players, b.Players.Count));
                CloseReport(t, ui.feedbackWindowBrake);
            }
        }
        var report = Ended(run);
        Assert.True(report.ExitCode == 0, string.Join(" | ", report.Players.Select(BotRun.FinalLine)));
        // Read once the players have ended, so these records no longer change; the podium, the
        // last report and the export are all compared with them.
        var final = Records(code);

        // Every player at the end of the last round, with exactly the points its game data records.
        Assert.Equal(Players, final.Count);
        Assert.All(final, p =>
        {
            Assert.Equal((3, (int)RoundStatus.FINISHED), (p.Ronda, p.EstadoRonda));
            var d = p.Datos;
            // Kept in round order (quiz, carousel, simulator, quiz), since the list is compared
            // position by position with the scores stored per round. Its sum must also explain the
            // player's points.
            int[] perRound = [d.datosQuiz1.Sum(a => a.points), d.datosCaroussel.Sum(a => a.points), d.datosSimulador.Sum(s => s.score), d.datosQuiz2.Sum(a => a.points)];
            Assert.Equal(Participante.INIT_POINTS + perRound.Sum(), p.Puntos);
            Assert.Equal(perRound, d.rondas.Take(4).Select(r => r.score));
            Assert.All(d.rondas.Take(4), r => Assert.True(r.isFinished));
            // Having " total" follow the nick keeps a nick like Alumno1 from also matching
            // Alumno10, and Single fails if a total is missing or printed twice.
            Assert.Equal("Bot " + p.Apodo + " total: " + p.Puntos + " puntos", lines.Single(l => l.StartsWith("Bot " + p.Apodo + " total", StringComparison.Ordinal)));
        });

        // The end of the class: the top three are the three highest scores.
        OpenTheNextFromTheMenu(t, ui);
        t.Until(() => ui.globalRanking.ActiveInHierarchy, "the end of class");
        Assert.Equal(AdminMainUiController.TitleClassEnded, ui.topThreeTitle!.Value);
        var best = final.OrderByDescending(p => p.Puntos).Take(3).Select(p => p.Puntos.ToString(CultureInfo.InvariantCulture)).ToList();
        // Compares points only, because players with equal scores may appear in either order. The
        // next check then ties each shown name to a player who has exactly the points beside it.
        Assert.Equal(best, ui.topRankingPoints.Select(n => n.Value));
        Assert.All(ui.topRankingNames.Zip(ui.topRankingPoints), np =>
            Assert.Contains(final, p => p.Apodo == np.First.Value && p.Puntos.ToString(CultureInfo.InvariantCulture) == np.Second.Value));

        // From there, the last round's question report.
        t.Host.RunFor(0.6f);
        t.Host.Input.Click(AdminMainScene.TopThreeReportsButton);
        t.Until(() => ui.feedbackWindow.GameObject.ActiveInHierarchy && ui.feedbackWindow.Rows.Any(), "the last round's report");
        Assert.Equal("Resultados - Ronda 4", ui.feedbackWindow.titulo.Value);
        var quiz2 = ContentLibrary.LoadQuiz(ContentLibrary.QuizRound4).Select(q => q.id).ToList();
        Assert.Equal(ReportRows(final, 3, quiz2), ui.feedbackWindow.Rows.Select(r => (r.Id, r.errorsText.Value)));
        CloseReport(t, ui.feedbackWindow);

        // The export, read back with the libraries that wrote it.
        controller.exportFolder = folder;
        t.Host.Input.Click(AdminMainScene.MenuButton);
        t.Until(() => t.Shown(AdminMainScene.SideMenuName) && !t.Find<Animator>().IsPlaying(), "the side menu");
        t.Host.Input.Click(AdminMainScene.ExportButton);
        t.Until(() => t.Shown(AdminMainScene.ConfirmPanelName), "the export's answer", 30f);
        Assert.Equal(AdminMainSceneController.ExportedTitle, ui.confirmTitle.Value);
        var xlsx = Directory.GetFiles(folder, "resultados-" + code + "-*.xlsx").Single();
        IDictionary<string, object?>[] Sheet(string name) =>
            MiniExcel.Query(xlsx, useHeaderRow: true, sheetName: name).Cast<IDictionary<string, object?>>().ToArray();

        // ToDictionary throws on a repeated nick, so together with the comparison of the keys this
        // proves exactly one row per player.
        var results = Sheet("Resultados").ToDictionary(r => (string)r["Apodo"]!);
        Assert.Equal(final.Select(p => p.Apodo).Order(), results.Keys.Order());
        foreach (var p in final)
        {
            var row = results[p.Apodo];
            // Numbers come back from the workbook as double, so the expected integers are cast; an
            // int compared with the boxed double would not be equal.
            Assert.Equal((double)p.Puntos, row["Puntos"]);
            for (var k = 0; k < 4; k++)
            {
                Assert.Equal((double)p.Datos.rondas[k].score, row["Puntos Ronda " + (k + 1)]);
            }
            Assert.Equal((double)p.Datos.datosQuiz1.Count(a => a.answerOK), row["Quiz 1 aciertos"]);
            Assert.Equal((double)p.Datos.datosQuiz2.Count(a => !a.answerOK), row["Quiz 2 fallos"]);
        }

        var questions = Sheet("Preguntas");
        foreach (var (ronda, ids) in new[] { (0, ContentLibrary.LoadQuiz(ContentLibrary.QuizRound1).Select(q => q.id).ToList()), (3, quiz2) })
        {
            // The sheet counts rounds from 1, so rounds 0 and 3 are looked up as 1 and 4. Its rows
            // are expected in the content's order, unlike the report on screen, which puts the
            // most missed first.
            var missed = questions.Where(r => Convert.ToInt32(r["Ronda"], CultureInfo.InvariantCulture) == ronda + 1).Select(r => Convert.ToInt32(r["Fallos"], CultureInfo.InvariantCulture));
            Assert.Equal(MissedPerQuestion(final, ronda, ids), missed);
        }

        // A test nobody braked in has no number in its cell; anything that is not a double becomes
        // null, to match the null of AverageBraking.
        var braking = Sheet("Frenada").Select(r => r["Distancia media medida (m)"] is double m ? m : (double?)null).ToList();
        // Both sides are rounded to one decimal, so digits lost in the sheet do not count as a
        // difference.
        Assert.Equal(AverageBraking(final).Select(a => a is null ? (double?)null : Math.Round(a.Value, 1)), braking.Select(b => b is null ? (double?)null : Math.Round(b.Value, 1)));

        // The CSV says the same as the sheet.
        var csvBytes = File.ReadAllBytes(Directory.GetFiles(folder, "resultados-" + code + "-*.csv").Single());
        // With HasHeader off, the header line arrives as the first row, which is where the column
        // positions are looked up below.
        using (var reader = CsvReader.Create(new MemoryStream(csvBytes), new CsvReaderOptions { Separator = ';', HasHeader = false }, false))
        {
            var table = new List<string[]>();
            while (reader.Read())
            {
                table.Add(reader.Current.ToArray());
            }
            // The first header may carry the byte order mark, and IndexOf would then miss that
            // column and return -1.
            var head = table[0].Select(h => h.TrimStart('\uFEFF')).ToList();
            var (nick, points) = (head.IndexOf("Apodo"), head.IndexOf("Puntos"));
            // Both sides are sorted by nick, so the comparison does not depend on the order of the
            // rows in the file.
            Assert.Equal(final.ToDictionary(p => p.Apodo, p => p.Puntos).OrderBy(kv => kv.Key),
                table.Skip(1).ToDictionary(r => r[nick], r => int.Parse(r[points], CultureInfo.InvariantCulture)).OrderBy(kv => kv.Key));
        }

        output.WriteLine($"Clase entera: {Players} jugadores, cuatro rondas, en {clock.Elapsed.TotalSeconds:0.0} s");
        Console.WriteLine($"Clase entera: {Players} jugadores, cuatro rondas, en {clock.Elapsed.TotalSeconds:0.0} s");
    }
}
