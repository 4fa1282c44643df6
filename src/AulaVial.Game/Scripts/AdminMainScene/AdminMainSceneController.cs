using System.Globalization;
using AulaVial.Engine;
using static AulaVial.Serialized;

namespace AulaVial;

/// <summary>
/// The trainer's main screen: keeps the course's board fresh, moves the course through its rounds
/// on the backend, and fetches the top three and the round's feedback. It draws nothing itself.
/// </summary>
public class AdminMainSceneController : SceneController
{
    public const float WAIT_TIME = 5f;

    public const string MsgMaxRounds = "Ya has alcanzado el máximo número de rondas.";
    public const string MsgQueryError = "ERROR de consulta, inténtelo de nuevo...";
    public const string MsgUpdateError = "ERROR de actualización, inténtelo de nuevo...";
    public const string MsgNotStarted = "No has iniciado el concurso...";

    public AdminMainUiController? uiController;
    public Contenidos? contenidos;
    public float updateTime;

    /// <summary>The players last handed to the board.</summary>
    public List<Participante> LastBoard { get; private set; } = [];

    private static Serialized.CourseItem? Curso => GameDataProfesor.GetInstance().Curso;

    protected override void Awake()
    {
        base.Awake();
        uiController = GetComponent<AdminMainUiController>();
        RankingListController.OnErrorInstantiating += ErrorCallback;
    }

    protected override void Start() => LoadGamers();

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
    }

    protected override void OnDestroy() => RankingListController.OnErrorInstantiating -= ErrorCallback;

    public void LoadGamers()
    {
        if (Curso is not { } curso)
        {
            return;
        }
        myHttpServices.postGetUsers(curso.codigo, Dec(curso.codigo), this);
    }

    public void InstantiateRankingElements(List<Participante> participantes)
    {
        LastBoard = participantes;
        uiController?.InstantiateRankingElements(participantes);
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
            uiController.ShowErrorMessage(UiController.ErrorType.Other, MsgMaxRounds);
            return;
        }
        uiController.ShowRoundTutorial();
    }

    public void StartRound()
    {
        if (Curso is not { } curso)
        {
            return;
        }
        if (curso.rondaMax == 2)
        {
            myHttpServices.prepareIsGPSActivate(curso.codigo, RespuestaObtenerCursoIsGPS);
            myHttpServices.post();
            return;
        }
        AskNextRound(curso);
    }

    private void AskNextRound(Serialized.CourseItem curso)
    {
        myHttpServices.prepareNextRound(curso.codigo, curso.rondaMax + 1, RespuestaHttpNextRound);
        myHttpServices.post();
    }

    public void RespuestaObtenerCursoIsGPS(ResponseModel response)
    {
        Log.Info("RespuestaObtenerCursoIsGPS :: " + TrueFalse(response.status));
        if (Curso is not { } curso)
        {
            return;
        }
        if (!response.status)
        {
            ShowError(MsgQueryError);
            return;
        }
        if (response.data.curso.gpsactivo != 0)
        {
            AskNextRound(curso);
            return;
        }
        myHttpServices.prepareActivateGPS(curso.codigo, RespuestaObtenerCursoIsGPSActivado);
        myHttpServices.post();
    }

    public void RespuestaObtenerCursoIsGPSActivado(ResponseModel response)
    {
        Log.Info("RespuestaObtenerCursoIsGPSActivado :: " + TrueFalse(response.status));
        if (Curso is not { } curso)
        {
            return;
        }
        if (!response.status)
        {
            ShowError(MsgQueryError);
            return;
        }
        curso.gpsactivo = response.data.curso.gpsactivo;
        uiController?.HideRoundNumber();
    }

    public void RespuestaHttpNextRound(ResponseModel response)
    {
        Log.Info("RespuestaHttpNextRound :: " + TrueFalse(response.status));
        if (Curso is not { } curso)
        {
            return;
        }
        if (!response.status)
        {
            ShowError(response.message);
            return;
        }
        if (response.data.filas <= 0)
        {
            ShowError(MsgUpdateError);
            return;
        }
        curso.aumentarRonda();
        uiController?.StartNextRound();
    }

    public void ShowGlobalRanking()
    {
        if (Curso is not { } curso)
        {
            return;
        }
        myHttpServices.prepareTopRanking(curso.codigo, RespuestaHttpTopRanking);
        myHttpServices.post();
    }

    public void RespuestaHttpTopRanking(ResponseModel response)
    {
        Log.Info("RespuestaHttpTopRanking :: " + TrueFalse(response.status));
        if (response.status)
        {
            uiController?.ShowGlobalRanking(response.data.participantes);
        }
        else
        {
            ShowError(response.message);
        }
    }

    public void HideGlobalRanking() => uiController?.HideGlobalRanking();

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
        myHttpServices.prepareLoadGamers(curso.codigo, RespuestaHttpLoadFeedback);
        myHttpServices.post();
    }

    public void RespuestaHttpLoadFeedback(ResponseModel response)
    {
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

    public void ShowRoundNumber() => uiController?.ShowRoundNumber();

    public void HideRoundNumber() => uiController?.HideRoundNumber();

    public void OnSideMenuClicked() => uiController?.SwitchSideMenu();

    public void HideErrorMessage() => uiController?.HideErrorMessage();

    public void ErrorCallback() => Log.Info("AdminMainSceneController.ErrorCallback");

    /// <summary>Back to the login screen, to choose another course.</summary>
    public void LeaveCourse() => sceneLoader.LoadAdminLogInScene();

    private void ShowError(string? message) => uiController?.ShowErrorMessage(UiController.ErrorType.Other, message);

    private static string TrueFalse(bool value) => value ? "True" : "False";

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
