using AulaVial.Engine;
using AulaVial.Trainer.Login;
using AulaVial.Core;
using AulaVial.Data;

namespace AulaVial.Trainer;

/// <summary>The login screen's widgets: login bar, course list and error panel, changed through named states.</summary>
public class AdminLoginSceneUiController : UiController
{
    public const string StateAppearLoginBar = "AppearLoginBar";
    public const string StateDisappearLoginBar = "DisappearLoginBar";
    public const string StateAppearErrorMessage = "AppearErrorMessage";
    public const string StateDisappearErrorMessage = "DisappearErrorMessage";
    public const string StateAppearCourseList = "AppearCourseListLayout";
    public const string StateDisappearCourseList = "DisappearCourseListLayout";

    public Prefab courseItemTemplate = null!;
    public ScrollList courseListScrollView = null!;

    public readonly Dictionary<string, string> animationNameDictionary = new[]
    {
        StateAppearLoginBar, StateDisappearLoginBar, StateAppearErrorMessage,
        StateDisappearErrorMessage, StateAppearCourseList, StateDisappearCourseList,
    }.ToDictionary(n => n, n => n);

    public string beforeAnimatorName = "";

    /// <summary>Shown while the connection is checked and hidden once the login bar comes.</summary>
    public GameObject? checkingLabel;

    /// <summary>Shown in the list when the trainer has no course.</summary>
    public GameObject? emptyListHint;

    /// <summary>The "Nuevo curso" card: its form, and the part that shows the new code.</summary>
    public GameObject? newCourseCard;
    public GameObject? newCourseForm;
    public GameObject? newCourseDone;
    public Text? newCourseCode;
    public Text? newCourseTitle;

    /// <summary>Opens the card on its form.</summary>
    public void ShowNewCourseForm()
    {
        newCourseForm?.SetActive(true);
        newCourseDone?.SetActive(false);
        if (newCourseTitle is not null)
        {
            newCourseTitle.Value = "Nuevo curso";
        }
        newCourseCard?.SetActive(true);
        newCourseCard?.SetAsLastSibling();
    }

    /// <summary>The course made: its access code large, and the way in.</summary>
    public void ShowNewCourseCode(Serialized.CourseItem course)
    {
        if (newCourseTitle is not null)
        {
            newCourseTitle.Value = string.IsNullOrWhiteSpace(course.descripcion) ? "Curso creado" : "Curso creado: " + course.descripcion;
        }
        if (newCourseCode is not null)
        {
            newCourseCode.Value = course.codigo.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        newCourseForm?.SetActive(false);
        newCourseDone?.SetActive(true);
    }

    public void HideNewCourse() => newCourseCard?.SetActive(false);

    public GameObject? loginBar;

    /// <summary>The error panel's control's label: "REINTENTAR" after a failed start, else "CERRAR".</summary>
    public Text? errorCloseLabel;

    public const string MsgOffline = "No hay conexión con el servidor.\nComprueba la red y pulsa REINTENTAR.";
    public const string LabelRetry = "REINTENTAR";
    public const string LabelClose = "CERRAR";

    public bool IsLoginBarShown => loginBar is null || loginBar.ActiveInHierarchy;

    /// <summary>The course entries currently listed, in order.</summary>
    public IEnumerable<CourseItem> Entries =>
        courseListScrollView.Content!.GameObject.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<CourseItem>()).OfType<CourseItem>();

    public void AppearLogInLayout()
    {
        checkingLabel?.SetActive(false);
        uiAnimator.Play(StateAppearLoginBar);
    }

    public void DisappearLogInLayout() => uiAnimator.Play(StateDisappearLoginBar);

    /// <summary>The connection check failed: the panel says so and its control tries again.</summary>
    public void AppearOffline()
    {
        AppearErrorMessage(ErrorType.NoConnection, MsgOffline);
        if (errorCloseLabel is not null)
        {
            errorCloseLabel.Value = LabelRetry;
        }
    }

    /// <summary>Trying again: the panel goes and "Comprobando la conexión…" comes back.</summary>
    public void DisappearOffline()
    {
        uiAnimator.Play(StateDisappearErrorMessage);
        checkingLabel?.SetActive(true);
        if (errorCloseLabel is not null)
        {
            errorCloseLabel.Value = LabelClose;
        }
    }

    /// <summary>Still signed in: the course list comes at once, without the connection check.</summary>
    public void ShowCoursesAgain(List<Serialized.CourseItem> courses)
    {
        checkingLabel?.SetActive(false);
        InstantiateCourseItems(courses);
        AppearCourseListLayout();
    }

    public void AppearCourseListLayout() => uiAnimator.Play(StateAppearCourseList);

    public void DisappearCourseListLayout() => uiAnimator.Play(StateDisappearCourseList);

    public void AppearErrorMessage(ErrorType errorType, string? msg)
    {
        checkingLabel?.SetActive(false);
        beforeAnimatorName = uiAnimator.GetCurrentStateName(0);
        SetErrorText(errorType, msg);
        uiAnimator.Play(StateAppearErrorMessage);
    }

    public void DisappearErrorMessage()
    {
        uiAnimator.Play(StateDisappearErrorMessage);
        Log.Info(beforeAnimatorName);
        if (!string.IsNullOrEmpty(beforeAnimatorName) && animationNameDictionary.ContainsKey(beforeAnimatorName))
        {
            uiAnimator.Play(beforeAnimatorName);
        }
    }

    public void InstantiateCourseItems(List<Serialized.CourseItem> courseItems)
    {
        var content = courseListScrollView.Content!.GameObject;
        foreach (var child in content.Children.ToList())
        {
            GameObject.Destroy(child);
        }
        foreach (var course in courseItems)
        {
            var entry = courseItemTemplate.Instantiate(content).GetComponent<CourseItem>();
            entry?.FillInfo(course);
        }
        emptyListHint?.SetActive(courseItems.Count == 0);
    }
}
