/*
 * Exports a course from the trainer's console against a real server and checks the files, the
 * message on screen and the recovery after a failure. Each test seeds players through SeedAsync,
 * signs in to the evening course and points the controller's exportFolder at a temporary folder
 * before exporting. The first test goes through the menu and then runs the server's own export
 * command on the same data directory to compare results. The second calls the controller directly
 * with a path that cannot be a folder.
 */
using AulaVial.Engine;
using AulaVial.Server.Commands;
using AulaVial.Server.Storage;
using MiniExcelLibs;
using AulaVial.Screens;
using AulaVial.Trainer;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Trainer;

/// <summary>"Exportar resultados" in the console, against a real server; the server's "course export" writes the same files.</summary>
public sealed class ExportResultsTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync. xUnit makes a new instance of the class for each test, so no test
    /// shares its server or its folder with another.
    /// </summary>
    private TrainerClass world = null!;
    private readonly string folder = Directory.CreateTempSubdirectory("aulavial-exportar-").FullName;

    public async Task InitializeAsync() => world = await TrainerClass.StartAsync();

    public async Task DisposeAsync()
    {
        await world.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// A semicolon, quotes and accents here and a line break below are the characters that can
    /// split or garble a CSV row when they are not quoted and encoded properly.
    /// </summary>
    private const string Quoted = "Ana; \"la\" Pérez";
    private const string TwoLines = "Línea\nDoble";

    private async Task SeedAsync(GameTestHost t)
    {
        TrainerClass.Join(t, world.Evening, Quoted, ronda: 0, estadoRonda: 3, play: p =>
        {
            p.iniciarRonda(0);
            p.addQuizAnswer(0, 1, true, -120);
            p.addQuizAnswer(1, 0, false, -500);
            p.terminarRonda();
        });
        TrainerClass.Join(t, world.Evening, "Íñigo Muñoz", ronda: 2, estadoRonda: 2, play: p =>
        {
            p.iniciarRonda(2);
            // The score of 640 is looked for again in the workbook, under "Prueba 1 puntos".
            p.AddSimulatorRound(new DatosSimulador { id = 1, title = "Normal", score = 640, attempt = 2, brakeMeters = 44, theoricalBrakeDistance = 60 });
        });
        // The players' sign-in refuses a line break in a nickname; the stored record can still hold one.
        await world.Server.Store.AddParticipantAsync(new NewParticipant(world.Evening, TwoLines, "avatar_02", -1, 0, 15000, "", "2027-01-04 10:00:00"));
    }

    private void OpenExport(GameTestHost t)
    {
        var controller = t.Find<AdminMainSceneController>();
        // Must be set before the click, or the export would go to the controller's own folder.
        controller.exportFolder = folder;
        t.Host.Input.Click(AdminMainScene.MenuButton);
        // The menu is shown while it is still sliding in, so the wait also needs the animation to
        // end before the next click can be aimed at the entry.
        t.Until(() => t.Shown(AdminMainScene.SideMenuName) && !t.Find<Animator>().IsPlaying(), "the side menu");
        t.Host.Input.Click(AdminMainScene.ExportButton);
        // Lets the click start the first export, so that the direct call below really is the
        // second one.
        t.Tick();
        // A second press while the first export runs starts nothing.
        controller.ExportResults();
        t.Until(() => t.Shown(AdminMainScene.ConfirmPanelName), "the export's answer");
    }

    [Fact]
    public async Task TheConsoleWritesTheFilesItNamesAndTheCommandLineWritesTheSameOnes()
    {
        using var t = world.Host();
        await SeedAsync(t);
        world.SignInTo(t, world.Evening);
        var ui = t.Find<AdminMainUiController>();

        OpenExport(t);

        Assert.Equal(AdminMainSceneController.ExportedTitle, ui.confirmTitle.Value);
        var files = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToList();
        // One workbook and three CSV files.
        Assert.Equal(4, files.Count);
        // The message names the workbook first, then the CSV files in the order resultados,
        // preguntas, frenada. Single also fails if one of them is missing or was written twice.
        Assert.Equal(AdminMainSceneController.ExportedMessage(folder, Directory.GetFiles(folder).Where(f => f.EndsWith(".xlsx")).Concat(
            new[] { "resultados", "preguntas", "frenada" }.Select(n => Directory.GetFiles(folder, n + "-*.csv").Single()))), ui.confirmText.Value);
        // A repeated export could overwrite the same file names, so the single log line is what
        // proves that the second press did nothing.
        Assert.Single(t.Lines(), l => l == "RespuestaHttpExport :: True");

        var cli = Path.Combine(folder, "cli");
        var output = new StringWriter();
        var error = new StringWriter();
        // The lookup supplies only the data directory, which makes the command read the very store
        // the console's server is using.
        var code = await ServerCommands.RunAsync(["course", "export", world.Evening.ToString(), "--out", cli], new StringReader(""), output, error,
            k => k == "AULAVIAL_DATA_DIR" ? world.DataDir : null);
        Assert.True(code == 0, error.ToString());
        // CSV files must match byte for byte, encoding and line ends included. The workbook is a
        // zip archive whose bytes can differ while its contents agree, so it is compared sheet by
        // sheet, cell by cell.
        foreach (var csv in files.Where(f => f!.EndsWith(".csv")))
            Assert.Equal(File.ReadAllBytes(Path.Combine(folder, csv!)), File.ReadAllBytes(Path.Combine(cli, csv!)));
        var xlsx = files.Single(f => f!.EndsWith(".xlsx"))!;
        foreach (var sheet in new[] { "Resultados", "Preguntas", "Frenada" })
        {
            var mine = MiniExcel.Query(Path.Combine(folder, xlsx), useHeaderRow: true, sheetName: sheet).Cast<IDictionary<string, object?>>().ToList();
            var theirs = MiniExcel.Query(Path.Combine(cli, xlsx), useHeaderRow: true, sheetName: sheet).Cast<IDictionary<string, object?>>().ToList();
            Assert.Equal(theirs.Select(r => r.ToList()), mine.Select(r => r.ToList()));
        }

        // Every stored player, with the server's points, and their names intact.
        var stored = await world.Server.Store.ListParticipantsAsync(world.Evening, withDatos: false);
        var rows = MiniExcel.Query(Path.Combine(folder, xlsx), useHeaderRow: true, sheetName: "Resultados").Cast<IDictionary<string, object?>>().ToList();
        // Compared in order, so the sheet must keep the store's order too. Numbers read from a
        // workbook come back as double, hence the cast of the stored points.
        Assert.Equal(stored.Select(p => (p.Apodo, (double)p.Puntos)), rows.Select(r => ((string)r["Apodo"]!, (double)r["Puntos"]!)));
        Assert.Contains(rows, r => (string?)r["Apodo"] == TwoLines);
        Assert.Equal(640.0, rows.Single(r => (string?)r["Apodo"] == "Íñigo Muñoz")["Prueba 1 puntos"]);
    }

    [Fact]
    public async Task AFolderThatCannotBeWrittenIsToldAndTheControlComesBack()
    {
        using var t = world.Host();
        await SeedAsync(t);
        world.SignInTo(t, world.Evening);
        var ui = t.Find<AdminMainUiController>();
        var controller = t.Find<AdminMainSceneController>();
        // A plain file stands where the folder should be, so the directory cannot be created and
        // the write fails.
        var blocker = Path.Combine(folder, "no-es-carpeta");
        File.WriteAllText(blocker, "x");

        controller.exportFolder = blocker;
        controller.ExportResults();
        t.Until(() => t.Shown(AdminMainScene.ConfirmPanelName), "the failure");

        Assert.Equal(AdminMainSceneController.ExportFailedTitle, ui.confirmTitle.Value);
        Assert.Equal("No se pudo escribir en la carpeta " + blocker + ".\n" + AdminMainSceneController.ExportFailure(new IOException()), ui.confirmText.Value);
        Assert.Equal(["no-es-carpeta"], Directory.GetFiles(folder).Select(Path.GetFileName));
        // The guard has to be released on failure as well, or no later export could start.
        Assert.False(controller.exportGuard.Busy);

        t.RunFor(0.4f);
        t.Host.Input.Click(AdminMainScene.ConfirmOkButton);
        t.RunFor(0.5f);
        controller.exportFolder = Path.Combine(folder, "nueva");
        controller.ExportResults();
        // The panel also served for the failure, so the title is checked too; otherwise the old
        // answer could end the wait. The folder "nueva" does not exist beforehand, so the export
        // has to create it.
        t.Until(() => t.Shown(AdminMainScene.ConfirmPanelName) && ui.confirmTitle.Value == AdminMainSceneController.ExportedTitle, "the export after the fault");
        Assert.Equal(4, Directory.GetFiles(Path.Combine(folder, "nueva")).Length);
    }
}
