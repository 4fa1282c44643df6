/*
 * Puts the trainer's main screen into one named state so that it can be looked at without a
 * running class. AttachIfAsked adds the component only when the environment variable holds a
 * value, and the first Update past 0.3 seconds does the work once: it lists the sample players,
 * then a switch on the mode sets the course's round and calls the screen's UI or controller. The
 * helpers at the end make up answers, brake runs and finished rounds. They write into the very
 * Participante objects they are given and return the same list, so players already handed to the
 * ranking change with them.
 */
using AulaVial.Engine;
using AulaVial.Car.Brake;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.Trainer;
using AulaVial.Protocol;
using static AulaVial.Data.Serialized;

namespace AulaVial.Screens;

/// <summary>
/// For looking at the main screen deep in its flow without a class: AULAVIAL_TRAINER_DEMO names what
/// to show (board, menu, tutorial, video, round, top3, report, carousel, brake, brakechart, brakedetail, chart, detail, topten, projector, missing, ended, remove, gpson, export) over a board of twelve sample
/// players; AULAVIAL_TRAINER_DEMO_ROUND sets the course's round for the tutorial (default -1).
/// </summary>
public sealed class AdminMainSceneDemo : Component
{
    private AdminMainUiController ui = null!;
    private AdminMainSceneController controller = null!;
    private string mode = "";
    /// <summary>
    /// Latches the one run: once true, every later Update returns at once.
    /// </summary>
    private bool done;

    /// <summary>
    /// With the variable unset or empty the canvas is left as it was. Any other value attaches the
    /// demo, even one the switch has no case for: "board" has none and so shows just the sample
    /// ranking.
    /// </summary>
    public static void AttachIfAsked(GameObject canvas, AdminMainUiController ui, AdminMainSceneController controller)
    {
        var mode = Environment.GetEnvironmentVariable(AdminLogInSceneDemo.Variable);
        if (string.IsNullOrEmpty(mode))
        {
            return;
        }
        var demo = canvas.AddComponent<AdminMainSceneDemo>();
        demo.ui = ui;
        demo.controller = controller;
        demo.mode = mode;
    }

    /// <summary>
    /// The three arrays are read with one index, so they need an entry for each player: a shorter
    /// one would throw while the list is built. Points fall steadily down the list, 15000 for the
    /// first, 15000 - 180 - 45 = 14775 for the second and 15000 - 540 - 0 = 14460 for the fourth,
    /// so list order is also ranking order.
    /// </summary>
    public static List<Participante> SamplePlayers()
    {
        string[] names = ["Lucía", "Mateo", "Sofía", "Hugo", "Martina", "Leo", "Valeria", "Daniel", "Paula", "Álvaro", "Carmen", "Iker"];
        int[] rondas = [1, 1, 1, 1, 0, 1, 0, 0, 1, 0, -1, -1];
        int[] estados = [3, 3, 2, 2, 3, 1, 3, 2, 1, 3, 0, 0];
        return names.Select((n, i) => new Participante
        {
            id = 100 + i,
            apodo = n,
            avatar = "avatar_" + (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture),
            ronda = rondas[i],
            estadoRonda = estados[i],
            puntos = 15000 - i * 180 - (i % 3) * 45,
        }).ToList();
    }

    protected override void Update()
    {
        if (done || Time.TimeSinceStart < 0.3f)
        {
            return;
        }
        // Set before the work, so a mode that throws halfway is not started again on the next
        // frame.
        done = true;
        // Needs a course already in GameDataProfesor: the modes that set rondaMax would throw on a
        // null one.
        var curso = GameDataProfesor.GetInstance().Curso!;
        var players = SamplePlayers();
        // Runs for every mode, before the switch, so each window opens over a filled ranking.
        ui.InstantiateRankingElements(players);
        switch (mode)
        {
            case "menu":
                controller.OnSideMenuClicked();
                break;
            case "tutorial" or "video":
                // A missing or non-numeric value falls back to -1, while "2" gives round 2.
                curso.rondaMax = int.TryParse(Environment.GetEnvironmentVariable("AULAVIAL_TRAINER_DEMO_ROUND"), out var r) ? r : -1;
                ui.setMainTitle();
                controller.ShowRoundTutorial();
                // The video is a further step from the tutorial, so both modes share the calls
                // above and only this one goes on.
                if (mode == "video")
                {
                    ui.ShowOutputVideo();
                }
                break;
            case "round":
                curso.rondaMax = 1;
                ui.StartNextRound();
                break;
            case "top3":
                curso.rondaMax = 1;
                ui.setMainTitle();
                ui.ShowGlobalRanking(players);
                break;
            case "report":
                curso.rondaMax = 0;
                ui.setMainTitle();
                ui.ShowFeedbackWindow(WithQuizAnswers(players, controller.contenidos!), controller.contenidos!);
                // First throws on an empty list, so this must come after ShowFeedbackWindow and
                // needs contents that gave at least one row.
                ui.feedbackWindow.Rows.First().show();
                break;
            case "carousel":
                curso.rondaMax = 1;
                ui.setMainTitle();
                ui.ShowFeedbackWindow(WithCarouselAnswers(players, controller.contenidos!), controller.contenidos!);
                ui.feedbackWindow.Rows.First().show();
                break;
            case "ended":
                curso.rondaMax = 3;
                ui.setMainTitle();
                ui.ShowClassEnded(WithFinishedRound(players));
                break;
            case "remove":
                // Index 3 is Hugo, the fourth sample player.
                controller.AskToRemove(players[3]);
                break;
            case "gpson":
                curso.rondaMax = 2;
                ui.setMainTitle();
                ui.ShowConfirm(AdminMainSceneController.MsgGpsOnTitle, AdminMainSceneController.MsgGpsOn, "ENTENDIDO", null, withCancel: false);
                break;
            case "export":
                // The sample players as the server would answer them, written to AULAVIAL_EXPORT_DIR.
                var answered = WithQuizAnswers(players, controller.contenidos!);
                foreach (var p in answered)
                {
                    // The string is taken after WithQuizAnswers has added the answers; taken
                    // earlier, it would not contain them.
                    p.datosStringJson = p.getJsonDatos();
                }
                // The response goes straight to the controller's handler, with no request made.
                // The nested initializer on data fills an object that ResponseModel must already
                // have created; it does not make a new one.
                controller.RespuestaHttpExport(new ResponseModel<PlayersAnswer> { status = true, data = { participantes = answered } });
                break;
            case "brake" or "brakechart" or "brakedetail":
                // Rounds count from zero here: 2 goes with the brake report, whose title says
                // "Ronda 3".
                curso.rondaMax = 2;
                ui.setMainTitle();
                ui.ShowFeedbackWindow(WithBrakeRuns(players), controller.contenidos!);
                if (mode == "brakechart")
                {
                    ui.feedbackWindowBrake.ShowChart(true);
                }
                else if (mode == "brakedetail")
                {
                    // Tests are numbered from zero, so 1 opens the second row of the report.
                    ui.feedbackWindowBrake.ShowDetail(1);
                }
                break;
            case "chart" or "detail":
                curso.rondaMax = 0;
                ui.setMainTitle();
                ui.ShowFeedbackWindow(WithQuizAnswers(players, controller.contenidos!), controller.contenidos!);
                if (mode == "chart")
                {
                    ui.feedbackWindow.ShowChart(true);
                }
                else
                {
                    ui.feedbackWindow.Rows.First().ShowDetail();
                }
                break;
            case "topten":
                curso.rondaMax = 3;
                ui.setMainTitle();
                ui.ShowClassEnded(WithFinishedRound(players));
                ui.ShowTopTen(true);
                break;
            case "projector":
                curso.rondaMax = 1;
                ui.setMainTitle();
                // The ranking was first filled before any round was marked as finished, so it is
                // filled again with the changed players, and ApplyNow runs before the projector
                // view is shown.
                ui.InstantiateRankingElements(WithFinishedRound(players));
                ui.rankingList.ApplyNow();
                ui.ShowProjector();
                break;
            case "missing":
                curso.rondaMax = 1;
                ui.setMainTitle();
                break;
        }
    }

    /// <summary>
    /// Adds one answer per question to each player's list without clearing it, so calling it twice
    /// on the same players would double their answers.
    /// </summary>
    private static List<Participante> WithQuizAnswers(List<Participante> players, Contenidos contenidos)
    {
        for (var i = 0; i < players.Count; i++)
        {
            for (var q = 0; q < NUM_QUIZ_QUENSTIONS; q++)
            {
                // A question beyond the end of the loaded list takes 0 as its right answer, so
                // short contents do not throw.
                var right = q < contenidos.listaPreguntasQuiz1.Count ? contenidos.listaPreguntasQuiz1[q].correctQuestionIndex : 0;
                // Spreads right and wrong without randomness, so each run looks the same. Of five
                // consecutive players four get question 0 right and one gets question 3 right,
                // because the bar rises with q % 4. Player 0 on question 0 gives 0 > 0, wrong, and
                // then (0 + 0) % 4 == 0 makes it a time-out, stored as -1. Other wrong choices
                // step 1 or 2 on from the right one, modulo 3, and so never land on it: right 2
                // becomes 0 or 1.
                var ok = (i * 7 + q * 3) % 5 > (q % 4);
                // Right ones chose the right answer; of the rest some ran out of time.
                var chosen = ok ? right : (i + q) % 4 == 0 ? -1 : (right + 1 + i % 2) % 3;
                players[i].datos.datosQuiz1.Add(new DatosQuiz { id = q, answerOK = ok, userAnswer = chosen });
            }
        }
        return players;
    }

    // Every outcome the carousel records: right or wrong follow-ups, a missed defect, a wrong STOP, time-outs.
    private static List<Participante> WithCarouselAnswers(List<Participante> players, Contenidos contenidos)
    {
        for (var i = 0; i < players.Count; i++)
        {
            foreach (var picture in contenidos.listaCarrusel)
            {
                // k runs from 0 to 6 and picks the outcome. For a picture with a question, 0 to 2
                // send the correct index, 3 and 4 the other one, 5 sends -1 as the answer, and 6
                // sends -1 with the question flag off too. Player 1 on picture 1 gives (5 + 3) % 7
                // = 1, a right answer. The other index is 1 - correct, which holds only for
                // questions with two options, 0 and 1.
                var k = (i * 5 + picture.id * 3) % 7;
                players[i].addCarrouselAnswer(picture.id, k == 6, picture.hasQuestion && k != 6,
                    picture.hasQuestion && k < 5 ? (k < 3 ? picture.correctQuestionIndex : 1 - picture.correctQuestionIndex) : -1,
                    0, picture.hasQuestion ? k < 3 : k < 5);
            }
        }
        return players;
    }

    private static List<Participante> WithFinishedRound(List<Participante> players)
    {
        // Marks the first eight, so four of the twelve sample players stay without a finished
        // round. Take accepts a shorter list.
        foreach (var p in players.Take(8))
        {
            p.datos.rondas.Add(new Round(0, "Quiz") { isFinished = true });
        }
        return players;
    }

    private static List<Participante> WithBrakeRuns(List<Participante> players)
    {
        // The sample's tests are the class's own runs, so the report reads as a real one.
        var runs = BrakeRuns.Create();
        // Titles and theoretical distances come from the same runs in the same order, so index t
        // means the same test in both.
        var titles = runs.Select(r => r.datosSimulador.title).ToArray();
        var theory = runs.Select(r => r.datosSimulador.theoricalBrakeDistance).ToArray();
        for (var i = 0; i < players.Count; i++)
        {
            for (var t = 0; t < titles.Length; t++)
            {
                // Each player fails every fourth test, shifted by one per player: player 0 fails
                // tests 0 and 4, player 1 fails test 3. A failure is stored as score 0, attempt 0
                // and -1 metres. Otherwise scores lie from 200 to 899, attempts from 1 to 3, and
                // the distance within 8 metres of the theoretical one: player 1 on test 0 gets 237
                // points, attempt 2 and theory - 3.
                var failed = (i + t) % 4 == 0;
                players[i].datos.datosSimulador.Add(new DatosSimulador
                {
                    id = t + 1,
                    title = titles[t],
                    score = failed ? 0 : 200 + ((i * 37 + t * 53) % 700),
                    attempt = failed ? 0 : 1 + (i + t) % 3,
                    brakeMeters = failed ? -1 : theory[t] - 8 + (i * 5 + t) % 17,
                    theoricalBrakeDistance = theory[t],
                });
            }
            // One more entry follows the tests, with id -1 to keep it apart from their ids, which
            // start at 1.
            players[i].datos.datosSimulador.Add(new DatosSimulador { id = -1, title = "Distracciones al volante", score = 300 + i * 40, attempt = 1, brakeMeters = 55, theoricalBrakeDistance = 60 });
        }
        return players;
    }
}
