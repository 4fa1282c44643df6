using System.Collections;
using System.Globalization;
using AulaVial.Engine;
using AulaVial.Protocol;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.Network;

namespace AulaVial.Trainer;

/// <summary>
/// The trainer's first screen: checks the connection, signs the trainer in, lists their courses
/// and opens the main screen on the chosen one.
/// </summary>
public class AdminLoginSceneController : SceneController
{
    public AdminLoginSceneUiController uiController = null!;
    public PingHelper ping = null!;
    public bool correctCode;
    public InputField inputUser = null!;
    public InputField inputPassword = null!;
    public List<Serialized.CourseItem> testList = [];

    private readonly WaitForSeconds waitForSeconds_05SEC = new(0.5f);

    /// <summary>The login control (and Enter): one sign-in at a time.</summary>
    public readonly PressGuard loginGuard = new();

    /// <summary>The course entries: one course opened at a time.</summary>
    public readonly PressGuard courseGuard = new();

    /// <summary>The connection check at the start failed: the error panel's control tries again.</summary>
    public bool OfflineAtStart { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        uiController = GetComponent<AdminLoginSceneUiController>()!;
        ping = GameObject.AddComponent<PingHelper>();
    }

    protected override void Start()
    {
        EnterKey.Sends(inputPassword, () => uiController.IsLoginBarShown, SendUserToServer);
        if (TrainerSignIn.Courses is { } courses)
        {
            // Back from a course ("CAMBIAR DE CURSO"): still signed in, straight to the list.
            uiController.ShowCoursesAgain(courses);
            return;
        }
        StartCoroutine(CheckConnection());
    }

    private IEnumerator CheckConnection() => ConnectionCheck.Run(ping, waitForSeconds_05SEC, () =>
    {
        OfflineAtStart = true;
        uiController.AppearOffline();
    }, uiController.AppearLogInLayout);

    /// <summary>The error panel's control: after a failed start it checks the connection again, else it closes the panel.</summary>
    public void CloseErrorMessage()
    {
        if (!OfflineAtStart)
        {
            uiController.DisappearErrorMessage();
            return;
        }
        OfflineAtStart = false;
        uiController.DisappearOffline();
        // A new probe with its whole time budget: the old one spent it.
        Destroy(ping);
        ping = GameObject.AddComponent<PingHelper>();
        StartCoroutine(CheckConnection());
    }

    /// <summary>"CAMBIAR DE USUARIO": signs the trainer out on this console and shows the login bar.</summary>
    public void ChangeUser()
    {
        TrainerSignIn.SignOut();
        uiController.AppearLogInLayout();
    }

    public void SendUserToServer()
    {
        if (!loginGuard.TryBegin())
        {
            return;
        }
        myHttpServices.Send(new LoginAdminRequest(inputUser.Text, inputPassword.Text), RespuestaLogin, failure => Failed(loginGuard, failure));
    }

    public void RespuestaLogin(ResponseModel<CoursesAnswer> response)
    {
        loginGuard.Release();
        Log.Info("RespuestaLogin :: " + (response.status ? "True" : "False"));
        if (!response.status)
        {
            uiController.AppearErrorMessage(UiController.ErrorType.Other, response.message);
            return;
        }
        TrainerSignIn.Courses = response.data.cursos;
        uiController.InstantiateCourseItems(response.data.cursos);
        uiController.AppearCourseListLayout();
    }

    /// <summary>The "Nuevo curso" form's fields.</summary>
    public InputField? inputFecha;
    public InputField? inputDescripcion;

    /// <summary>The create control: one new course per press, until the server answers.</summary>
    public readonly PressGuard newCourseGuard = new();

    /// <summary>The course the card made, once the server has answered.</summary>
    public Serialized.CourseItem? NewCourse { get; private set; }

    public const string MsgFechaVacia = "Escribe la fecha del curso.";

    /// <summary>"Nuevo curso": the form, with today's date filled in.</summary>
    public void OpenNewCourse()
    {
        NewCourse = null;
        if (inputFecha is not null)
        {
            inputFecha.Text = DateTime.Now.ToString("dd/MM/yyyy", CultureInfo.InvariantCulture);
        }
        if (inputDescripcion is not null)
        {
            inputDescripcion.Text = "";
        }
        uiController.ShowNewCourseForm();
    }

    public void CloseNewCourse()
    {
        if (!newCourseGuard.Busy)
        {
            uiController.HideNewCourse();
        }
    }

    /// <summary>Asks the server for the course; the server chooses the code, under the rules of "course add".</summary>
    public void CreateCourse()
    {
        var fecha = (inputFecha?.Text ?? "").Trim();
        var descripcion = (inputDescripcion?.Text ?? "").Trim();
        // The date names the request, so it cannot be empty; the rest the server checks as it checks any course.
        if (fecha.Length == 0)
        {
            uiController.AppearErrorMessage(UiController.ErrorType.Other, MsgFechaVacia);
            return;
        }
        if (!newCourseGuard.TryBegin())
        {
            return;
        }
        myHttpServices.Send(new NewCourseRequest(fecha, descripcion), RespuestaNewCourse, failure => Failed(newCourseGuard, failure));
    }

    public void RespuestaNewCourse(ResponseModel<CourseAnswer> response)
    {
        newCourseGuard.Release();
        Log.Info("RespuestaNewCourse :: " + (response.status ? "True" : "False"));
        if (!response.status || response.data.curso is not { } course)
        {
            uiController.AppearErrorMessage(UiController.ErrorType.Other, response.message);
            return;
        }
        NewCourse = course;
        var courses = TrainerSignIn.Courses ?? [];
        courses.Add(course);
        TrainerSignIn.Courses = courses;
        uiController.InstantiateCourseItems(courses);
        uiController.ShowNewCourseCode(course);
    }

    /// <summary>"IR AL CURSO": the new course, as if chosen from the list.</summary>
    public void GoToNewCourse()
    {
        if (NewCourse is { } course)
        {
            LoadCourse(course.codigo);
        }
    }

    public void LoadCourse(int courseId)
    {
        if (!courseGuard.TryBegin())
        {
            return;
        }
        myHttpServices.Send(new ToCourseRequest(courseId), RespuestaToCourse, failure => Failed(courseGuard, failure));
    }

    public void RespuestaToCourse(ResponseModel<CourseAnswer> response)
    {
        Log.Info("RespuestaToCourse :: " + (response.status ? "True" : "False"));
        if (!response.status)
        {
            courseGuard.Release();
            uiController.AppearErrorMessage(UiController.ErrorType.Other, response.message);
            return;
        }
        // The course stays taken while the main screen loads.
        GameDataProfesor.GetInstance().Curso = response.data.curso;
        sceneLoader.LoadAdminMainScene();
    }

    private void Failed(PressGuard guard, RequestFailure failure)
    {
        guard.Release();
        uiController.AppearErrorMessage(UiController.ErrorType.NoConnection, failure.Message);
    }

    public void DisappearLogInLayout() => uiController.DisappearLogInLayout();

    public void DisappearCourseListLayout() => uiController.DisappearCourseListLayout();

    internal static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
