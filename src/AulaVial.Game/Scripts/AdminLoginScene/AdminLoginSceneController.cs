using System.Collections;
using System.Globalization;
using AulaVial.Engine;
using static AulaVial.Serialized;

namespace AulaVial;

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

    protected override void Awake()
    {
        base.Awake();
        uiController = GetComponent<AdminLoginSceneUiController>()!;
        ping = GameObject.AddComponent<PingHelper>();
    }

    protected override void Start() => StartCoroutine(CheckConnection());

    protected override void Update()
    {
        // Enter in the password field signs in, as a login form does.
        if (Input.GetKeyDown(Key.Enter) && inputPassword.IsFocused && uiController.IsLoginBarShown)
        {
            SendUserToServer();
        }
    }

    private IEnumerator CheckConnection() => ConnectionCheck.Run(ping, waitForSeconds_05SEC,
        () => uiController.AppearErrorMessage(UiController.ErrorType.NoConnection, null), uiController.AppearLogInLayout);

    public void SendUserToServer()
    {
        myHttpServices.prepareLogin(inputUser.Text, inputPassword.Text, RespuestaLogin);
        myHttpServices.post();
    }

    public void RespuestaLogin(ResponseModel response)
    {
        Log.Info("RespuestaLogin :: " + (response.status ? "True" : "False"));
        if (!response.status)
        {
            uiController.AppearErrorMessage(UiController.ErrorType.Other, response.message);
            return;
        }
        uiController.InstantiateCourseItems(response.data.cursos);
        uiController.AppearCourseListLayout();
    }

    public void LoadCourse(int courseId)
    {
        myHttpServices.prepareToCourse(courseId, RespuestaToCourse);
        myHttpServices.post();
    }

    public void RespuestaToCourse(ResponseModel response)
    {
        Log.Info("RespuestaToCourse :: " + (response.status ? "True" : "False"));
        if (!response.status)
        {
            uiController.AppearErrorMessage(UiController.ErrorType.Other, response.message);
            return;
        }
        GameDataProfesor.GetInstance().Curso = response.data.curso;
        sceneLoader.LoadAdminMainScene();
    }

    public void DisappearLogInLayout() => uiController.DisappearLogInLayout();

    public void DisappearCourseListLayout() => uiController.DisappearCourseListLayout();

    internal static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
