using AulaVial.Engine;
using AulaVial.Data;

namespace AulaVial.Trainer.Login;

// Its own namespace: the course record Serialized.CourseItem has the same name and is used unqualified elsewhere.

/// <summary>One entry of the trainer's course list: date and description; tapping it opens the course.</summary>
public class CourseItem : Component
{
    public Text dateText = null!;
    public Text descriptionText = null!;

    /// <summary>The course's access code, shown small beside the description.</summary>
    public Text? codeText;

    public Serialized.CourseItem courseItem = null!;

    public void FillInfo(Serialized.CourseItem inputCourseItem)
    {
        courseItem = inputCourseItem;
        GameObject.Name = "Curso_" + AdminLoginSceneController.Dec(inputCourseItem.codigo);
        dateText.Value = inputCourseItem.fecha ?? "";
        descriptionText.Value = inputCourseItem.descripcion ?? "";
        if (codeText is not null)
        {
            codeText.Value = "Código " + AdminLoginSceneController.Dec(inputCourseItem.codigo);
        }
    }

    public void GoToCourse()
    {
        Log.Warning("From CourseItem.GoToCourse-> " + AdminLoginSceneController.Dec(courseItem.codigo));
        Scene.FindObjectOfType<AdminLoginSceneController>()?.LoadCourse(courseItem.codigo);
    }
}
