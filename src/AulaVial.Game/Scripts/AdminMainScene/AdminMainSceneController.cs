using AulaVial.Engine;
using AulaVial.Export;
using AulaVial.Protocol;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.PlayerHub;
using static AulaVial.Data.Serialized;

namespace AulaVial.Trainer;

/// <summary>
/// The trainer's main screen: keeps the course's board fresh, moves the course through its rounds
/// on the backend, and fetches the top three and the round's feedback. It draws nothing itself.
/// </summary>
public partial class AdminMainSceneController : SceneController
{
    public const float WAIT_TIME = 5f;

    public const string MsgMaxRounds = "Ya has alcanzado el máximo número de rondas.";
    public const string MsgQueryError = "ERROR de consulta, inténtelo de nuevo...";
    public const string MsgUpdateError = "ERROR de actualización, inténtelo de nuevo...";
    public const string MsgNotStarted = "No has iniciado el concurso...";

    public AdminMainUiController? uiController;
    public required Contenidos? contenidos;
    public float updateTime;

    /// <summary>The players last handed to the board.</summary>
    public List<Participante> LastBoard { get; private set; } = [];

    /// <summary>The start control: one request chain (GPS query, switch-on or round update) at a time.</summary>
    public readonly PressGuard startGuard = new();

    /// <summary>The top-three control.</summary>
    public readonly PressGuard rankingGuard = new();

    /// <summary>The report control.</summary>
    public readonly PressGuard reportGuard = new();

    /// <summary>The board's reload control.</summary>
    public readonly PressGuard reloadGuard = new();

    /// <summary>The control that goes back to the course list.</summary>
    public readonly PressGuard leaveGuard = new();

    /// <summary>The export control: one export (fetch and write) at a time.</summary>
    public readonly PressGuard exportGuard = new();

    /// <summary>Where "Exportar resultados" writes; chosen by AULAVIAL_EXPORT_DIR, else the user's documents.</summary>
    public string exportFolder = ResultsExport.DefaultFolder(Environment.GetEnvironmentVariable);

    /// <summary>The day the export's file names carry.</summary>
    public Func<DateOnly> exportDay = () => DateOnly.FromDateTime(DateTime.Now);

    public const string ExportedTitle = "Resultados exportados";
    public const string ExportFailedTitle = "No se pudieron exportar los resultados";

    /// <summary>The confirmation of an export: the folder and the files written in it.</summary>
    public static string ExportedMessage(string folder, IEnumerable<string> files) =>
        "En la carpeta " + folder + ":\n" + string.Join("\n", files.Select(Path.GetFileName));

    /// <summary>A removal the trainer confirmed: one at a time.</summary>
    public readonly PressGuard removeGuard = new();

    public const string MsgGpsOnTitle = "Circuito GPS activado";
    public const string MsgGpsOn = "Los participantes ya pueden hacer el circuito con GPS.\nCuando todos lo hayan hecho, abre la Ronda 4 desde «SIGUIENTE RONDA».";
    public const string RemoveTitle = "Quitar del curso";

    /// <summary>The confirmation asked before a player is removed.</summary>
    public static string RemoveQuestion(string? apodo) =>
        "¿Quitar a «" + (apodo ?? "") + "» del curso?\nSu dispositivo volverá a la pantalla del código.";

    /// <summary>Game time of the last board answer (or of the screen's start, before the first).</summary>
    public float LastBoardTime { get; private set; }

    /// <summary>A reload failed and no good one has come since.</summary>
    public bool BoardOffline { get; private set; }

    private int lastBoardFrame = -1;

    private static Serialized.CourseItem? Curso => GameDataProfesor.GetInstance().Curso;

    protected override void Awake()
    {
        base.Awake();
        uiController = GetComponent<AdminMainUiController>();
        RankingListController.ListenInScene(Scene, ErrorCallback, listen: true);
    }

    protected override void Start()
    {
        LastBoardTime = Time.UnscaledTime;
        LoadGamers();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space))
        {
            LoadGamers();
        }
        updateTime += Time.DeltaTime;
        if (updateTime >= WAIT_TIME)
        {
            updateTime = 0f;
            LoadGamers();
        }
        if (BoardOffline)
        {
            uiController?.ShowBoardOffline(Time.UnscaledTime - LastBoardTime);
        }
        UpdateRehearsal();
    }

    protected override void OnDestroy() => RankingListController.ListenInScene(Scene, ErrorCallback, listen: false);

    public void LoadGamers() => LoadGamers(null);

    /// <summary>The board's reload control: one reload at a time from it (the timer's go on regardless).</summary>
    public void ReloadBoard()
    {
        if (reloadGuard.TryBegin())
        {
            LoadGamers(reloadGuard);
        }
    }

    private void LoadGamers(PressGuard? guard)
    {
        if (Curso is not { } curso)
        {
            guard?.Release();
            return;
        }
        var sent = Time.FrameCount;
        PollBoard(myHttpServices, curso.codigo, _ =>
        {
            guard?.Release();
            // Reloads overlap: a failure is old news once a reload sent after it has answered.
            if (lastBoardFrame <= sent)
            {
                BoardOffline = true;
                uiController?.ShowBoardOffline(Time.UnscaledTime - LastBoardTime);
            }
        });
    }

    /// <summary>What the board knows between reloads: each reload asks only for the players changed since the last answer.</summary>
    public BoardChanges BoardChanges { get; } = new();

    /// <summary>The board's poll: the list is handed on whatever the answer's <c>status</c>.</summary>
    public Coroutine PollBoard(MyHttpServices client, int codigo, ServicesFailure? onFailure = null) =>
        client.Send(new LoadGamersRequest(codigo, BoardChanges.Mark), response =>
            {
                if (BoardChanges.Apply(response.data) is { } board)
                {
                    InstantiateRankingElements(board, refused: !response.status);
                }
                else
                {
                    // An answer that does not fit the board: the next reload brings everyone.
                    reloadGuard.Release();
                }
            }, onFailure,
            SendOptions.Poll | SendOptions.LogAnswer);

    /// <param name="refused">The server refused the reload: its empty list says nothing of who has joined.</param>
    public void InstantiateRankingElements(List<Participante> participantes, bool refused = false)
    {
        reloadGuard.Release();
        lastBoardFrame = Time.FrameCount;
        LastBoardTime = Time.UnscaledTime;
        if (BoardOffline)
        {
            BoardOffline = false;
            uiController?.HideBoardOffline();
        }
        LastBoard = participantes;
        uiController?.InstantiateRankingElements(participantes, refused);
    }

    public void ShowRoundTutorial()
    {
        if (Curso is not { } curso || uiController is null)
        {
            return;
        }
        Log.Info("ShowRoundTutorial ::: " + (curso.rondaMax < 3 ? "True" : "False"));
        if (curso.rondaMax > 2)
        {
            // Every round is open: the end of the class, not an error.
            ShowClassEnded();
            return;
        }
        uiController.ShowRoundTutorial();
    }

    /// <summary>
    /// The start control: opens the next round, or first switches the GPS on. The control stays
    /// unusable until the chain of requests ends; a refusal or a failure gives it back.
    /// </summary>
    public void StartRound()
    {
        if (Curso is not { } curso || !startGuard.TryBegin())
        {
            return;
        }
        if (uiController is not null)
        {
            uiController.btnNextRound.Interactable = false;
        }
        if (curso.rondaMax == 2)
        {
            myHttpServices.Send(new IsGpsActivateRequest(curso.codigo), RespuestaObtenerCursoIsGPS, StartFailed);
            return;
        }
        AskNextRound(curso);
    }

    private void AskNextRound(Serialized.CourseItem curso)
    {
        myHttpServices.Send(new NextRoundRequest(curso.codigo, curso.rondaMax + 1), RespuestaHttpNextRound, StartFailed);
    }

    public void RespuestaObtenerCursoIsGPS(ResponseModel<CourseAnswer> response)
    {
        if (!StartAnswerGoesOn("RespuestaObtenerCursoIsGPS", response, MsgQueryError, out var curso))
        {
            return;
        }
        if (response.data.curso.gpsactivo != 0)
        {
            AskNextRound(curso);
            return;
        }
        myHttpServices.Send(new ActivateGpsRequest(curso.codigo), RespuestaObtenerCursoIsGPSActivado, StartFailed);
    }

    public void RespuestaObtenerCursoIsGPSActivado(ResponseModel<CourseAnswer> response)
    {
        if (!StartAnswerGoesOn("RespuestaObtenerCursoIsGPSActivado", response, MsgQueryError, out var curso))
        {
            return;
        }
        curso.gpsactivo = response.data.curso.gpsactivo;
        StartEnded(usable: true);
        uiController?.HideRoundNumber();
        // Said, so the trainer knows the switch took: the round does not change yet.
        uiController?.ShowConfirm(MsgGpsOnTitle, MsgGpsOn, "ENTENDIDO", null, withCancel: false);
    }

    public void RespuestaHttpNextRound(ResponseModel<RowsAnswer> response)
    {
        if (!StartAnswerGoesOn("RespuestaHttpNextRound", response, response.message, out var curso))
        {
            return;
        }
        if (response.data.filas <= 0)
        {
            StartRefused(MsgUpdateError);
            return;
        }
        curso.aumentarRonda();
        // The panel now shows the round message; the next tutorial makes the control usable again.
        StartEnded(usable: false);
        uiController?.StartNextRound();
    }

    /// <summary>
    /// The opening every answer of the start chain shares: its log line, then the chain ends if the
    /// course is no longer chosen (control usable) or the answer is a refusal (shown).
    /// </summary>
    private bool StartAnswerGoesOn(string handler, ResponseModel response, string? refusal,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Serialized.CourseItem? curso)
    {
        Log.Info(handler + " :: " + TrueFalse(response.status));
        curso = Curso;
        if (curso is null)
        {
            StartEnded(usable: true);
            return false;
        }
        if (!response.status)
        {
            StartRefused(refusal);
            return false;
        }
        return true;
    }

    private void StartRefused(string? message)
    {
        StartEnded(usable: true);
        ShowError(message);
    }

    private void StartFailed(RequestFailure failure) => StartRefused(failure.Message);

    private void StartEnded(bool usable)
    {
        startGuard.Release();
        if (usable && uiController is not null)
        {
            uiController.btnNextRound.Interactable = true;
        }
    }

    public void ShowGlobalRanking()
    {
        if (Curso is not { } curso || !rankingGuard.TryBegin())
        {
            return;
        }
        myHttpServices.Send(new TopRankingRequest(curso.codigo), RespuestaHttpTopRanking, failure => Failed(rankingGuard, failure));
    }

    public void RespuestaHttpTopRanking(ResponseModel<PlayersAnswer> response)
    {
        rankingGuard.Release();
        Log.Info("RespuestaHttpTopRanking :: " + TrueFalse(response.status));
        if (response.status)
        {
            uiController?.ShowGlobalRanking(Podium.WithBoardData(response.data.participantes, LastBoard));
        }
        else
        {
            ShowError(response.message);
        }
    }

    public void HideGlobalRanking() => uiController?.HideGlobalRanking();

    /// <summary>
    /// After the last round: the class is ended on the server (every player's hub then shows a final
    /// place), then the final top three under "CLASE TERMINADA", with the way to the reports.
    /// </summary>
    public void ShowClassEnded()
    {
        if (Curso is not { } curso || !rankingGuard.TryBegin())
        {
            return;
        }
        myHttpServices.Send(new EndClassRequest(curso.codigo), response =>
        {
            Log.Info("RespuestaTerminarClase :: " + TrueFalse(response.status));
            if (!response.status)
            {
                rankingGuard.Release();
                ShowError(response.message);
                return;
            }
            AskFinalTopThree(curso);
        }, failure => Failed(rankingGuard, failure));
    }

    private void AskFinalTopThree(Serialized.CourseItem curso)
    {
        myHttpServices.Send(new TopRankingRequest(curso.codigo), response =>
        {
            rankingGuard.Release();
            Log.Info("RespuestaClaseTerminada :: " + TrueFalse(response.status));
            if (response.status)
            {
                uiController?.ShowClassEnded(Podium.WithBoardData(response.data.participantes, LastBoard));
            }
            else
            {
                ShowError(response.message);
            }
        }, failure => Failed(rankingGuard, failure));
    }

    /// <summary>The end-of-class podium's control: it closes and the report of the last round opens (earlier ones from there).</summary>
    public void ShowReportsFromTheEnd()
    {
        HideGlobalRanking();
        ShowFedbackWindow();
    }

    /// <summary>A row's remove control: asks first.</summary>
    public void AskToRemove(Participante? player)
    {
        if (player is null || uiController is null)
        {
            return;
        }
        uiController.ShowConfirm(RemoveTitle, RemoveQuestion(player.apodo), "QUITAR", () => RemovePlayer(player), danger: true);
    }

    /// <summary>Takes the player out of the course; the board loses their row at once.</summary>
    public void RemovePlayer(Participante player)
    {
        if (Curso is not { } curso || !removeGuard.TryBegin())
        {
            return;
        }
        myHttpServices.Send(new RemoveUserRequest(curso.codigo, player.id), response =>
        {
            removeGuard.Release();
            Log.Info("RespuestaRemoveUser :: " + TrueFalse(response.status));
            if (!response.status)
            {
                ShowError(response.message);
                return;
            }
            var rest = LastBoard.Where(p => p.id != player.id).ToList();
            if (rest.Count == 0)
            {
                LastBoard = rest;
                uiController?.ClearBoard();
            }
            else
            {
                InstantiateRankingElements(rest);
            }
        }, failure => Failed(removeGuard, failure));
    }

    public void ShowFedbackWindow()
    {
        if (Curso is not { } curso)
        {
            return;
        }
        if (curso.rondaMax == -1)
        {
            ShowError(MsgNotStarted);
            return;
        }
        if (!reportGuard.TryBegin())
        {
            return;
        }
        myHttpServices.Send(new LoadGamersRequest(curso.codigo), RespuestaHttpLoadFeedback, failure => Failed(reportGuard, failure));
    }

    public void RespuestaHttpLoadFeedback(ResponseModel<PlayersAnswer> response)
    {
        reportGuard.Release();
        Log.Info("RespuestaHttpLoadGamers :: " + TrueFalse(response.status));
        if (!response.status)
        {
            ShowError(response.message);
            return;
        }
        // Stored text that yields no data leaves the player with nothing to count.
        foreach (var p in response.data.participantes)
        {
            p.datos = GameJson.TryRead<DatosPartida>(p.datosStringJson, out var datos, out _) && datos is not null
                ? datos
                : new DatosPartida();
        }
        if (contenidos is null)
        {
            Log.Warning("From AdminMainSceneController.RespuestaHttpLoadFeedback-> No hay contenidos para el informe.");
            return;
        }
        uiController?.ShowFeedbackWindow(response.data.participantes, contenidos);
    }

    /// <summary>
    /// Fetches the course's players with their game data and writes the results files into
    /// <see cref="exportFolder"/>, with the same code as the server's "course export".
    /// </summary>
    public void ExportResults()
    {
        if (Curso is not { } curso || !exportGuard.TryBegin())
        {
            return;
        }
        myHttpServices.Send(new LoadGamersRequest(curso.codigo), RespuestaHttpExport, failure => Failed(exportGuard, failure));
    }

    public void RespuestaHttpExport(ResponseModel<PlayersAnswer> response)
    {
        exportGuard.Release();
        Log.Info("RespuestaHttpExport :: " + TrueFalse(response.status));
        if (!response.status)
        {
            ShowError(response.message);
            return;
        }
        if (Curso is not { } curso)
        {
            return;
        }
        var players = response.data.participantes
            .Select(p => new ExportPlayer(p.id, p.apodo ?? "", p.avatar ?? "", p.ronda, p.estadoRonda, p.puntos, p.datosStringJson ?? ""))
            .ToList();
        try
        {
            var files = ResultsExport.Write(exportFolder, new ExportCourse(curso.codigo, curso.fecha ?? "", curso.descripcion ?? ""), players, exportDay());
            uiController?.ShowConfirm(ExportedTitle, ExportedMessage(exportFolder, files), "ENTENDIDO", null, withCancel: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning("From AdminMainSceneController.RespuestaHttpExport-> No se pudo escribir en " + exportFolder + ": " + e.Message);
            uiController?.ShowConfirm(ExportFailedTitle,
                "No se pudo escribir en la carpeta " + exportFolder + ".\n" + ExportFailure(e), "ENTENDIDO", null, withCancel: false, danger: true);
        }
    }

    /// <summary>Why an export could not be written, in words for the trainer (the system's own text goes to the log).</summary>
    public static string ExportFailure(Exception e) => e switch
    {
        UnauthorizedAccessException => "No hay permiso para escribir en ella.",
        DirectoryNotFoundException => "La carpeta no existe y no se pudo crear.",
        IOException io when (io.HResult & 0xFFFF) is 28 or 112 => "El disco está lleno.",
        IOException => "Comprueba que es una carpeta, que se puede escribir en ella y que ningún archivo de la exportación está abierto en otro programa.",
        _ => "El nombre de la carpeta no es válido.",
    };

    public void ShowRoundNumber() => uiController?.ShowRoundNumber();

    public void HideRoundNumber() => uiController?.HideRoundNumber();

    public void OnSideMenuClicked() => uiController?.SwitchSideMenu();

    public void HideErrorMessage() => uiController?.HideErrorMessage();

    public void ErrorCallback() => Log.Info("AdminMainSceneController.ErrorCallback");

    /// <summary>Back to the login screen, to choose another course.</summary>
    public void LeaveCourse()
    {
        if (leaveGuard.TryBegin())
        {
            sceneLoader.LoadAdminLogInScene();
        }
    }

    private void ShowError(string? message) => uiController?.ShowErrorMessage(UiController.ErrorType.Other, message);

    private void Failed(PressGuard guard, RequestFailure failure)
    {
        guard.Release();
        uiController?.ShowErrorMessage(UiController.ErrorType.NoConnection, failure.Message);
    }

    private static string TrueFalse(bool value) => value ? "True" : "False";

}
