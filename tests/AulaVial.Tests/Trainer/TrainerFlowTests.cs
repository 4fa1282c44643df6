/*
 * Follows the trainer from sign-in through the course list into a course and back again. Most
 * tests use the server that InitializeAsync starts, while the offline test answers the ping and
 * the HTTP requests by hand to control when the server seems to be down. Steps wait on scene
 * objects, scene names or log entries with a time limit, then run a short extra time before the
 * next click. The signed-in session and the chosen course outlive a scene change, and the tests
 * rely on that when they return to the login scene.
 */
using AulaVial.Trainer;
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.Screens;

namespace AulaVial.Tests.Trainer;

/// <summary>The trainer console against the real server: sign-in, course choice, and a course driven through every round.</summary>
public sealed class TrainerFlowTests : IAsyncLifetime
{
    private TrainerClass world = null!;

    public async Task InitializeAsync() => world = await TrainerClass.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    /// <summary>
    /// One session runs through a refused login, an accepted one, a repeated one and the opening of
    /// a course, so each part starts from the screen the last one left.
    /// </summary>
    [Fact]
    public void AWrongPasswordShowsTheServersMessageThenOnlyTheTrainersCoursesAreListed()
    {
        using var t = world.Host();
        var ui = t.Find<AdminLoginSceneUiController>();
        var controller = t.Find<AdminLoginSceneController>();
        Assert.True(t.Host.RunUntil(() => t.Scene.Find(AdminLogInScene.LoginBarName)!.ActiveInHierarchy, 10f));
        Assert.False(t.Scene.Find("CheckingLabel")!.ActiveSelf);
        t.Host.RunFor(0.5f);

        t.Host.Input.Type(AdminLogInScene.UserField, TrainerClass.Trainer);
        t.Host.Tick();
        t.Host.Input.Type(AdminLogInScene.PasswordField, "no-es-esta");
        t.Host.Tick();
        Assert.Equal("no-es-esta", controller.inputPassword.Text);
        // The field keeps the real text and masks only what it displays: "no-es-esta" has ten
        // characters, so ten bullets are expected.
        Assert.Equal(new string(InputField.Bullet, 10), controller.inputPassword.DisplayText);
        t.Host.Input.Click(AdminLogInScene.LoginButton);
        Assert.True(t.Host.RunUntil(() => t.Scene.Find(ErrorPanel.PanelName)!.ActiveInHierarchy, 10f));
        Assert.Equal("Usuario o contraseña incorrectos.", ui.errorMessageText.Value);
        // This holds the state to return to when the error panel closes, which is why the login
        // bar must be back a few steps further down.
        Assert.Equal(AdminLoginSceneUiController.StateAppearLoginBar, ui.beforeAnimatorName);

        // Closing the panel brings the login bar back as it was.
        t.Host.RunFor(0.5f);
        t.Host.Input.Click(ErrorPanel.CloseButton);
        t.Host.RunFor(0.6f);
        Assert.False(t.Scene.Find(ErrorPanel.PanelName)!.ActiveInHierarchy);
        Assert.True(t.Scene.Find(AdminLogInScene.LoginBarName)!.ActiveInHierarchy);

        // Emptied first so that the field holds only the right password when it is sent.
        controller.inputPassword.Text = "";
        t.Host.Input.Type(AdminLogInScene.PasswordField, TrainerClass.Password);
        t.Host.Tick();
        t.Host.Input.Click(AdminLogInScene.LoginButton);
        // Both conditions are needed: the entries must have been built and the list must be
        // visible before its contents are compared.
        Assert.True(t.Host.RunUntil(() => ui.Entries.Count() == 2 && t.Scene.Find(AdminLogInScene.CourseListName)!.ActiveInHierarchy, 10f));
        Assert.Equal([("23/12/2026", "Grupo de mañana"), ("24/12/2026", "Grupo de tarde")],
            ui.Entries.Select(e => (e.dateText.Value, e.descriptionText.Value)));
        Assert.DoesNotContain(ui.Entries, e => e.courseItem.codigo == world.OtherTrainersCourse);
        t.Host.RunFor(0.6f);
        Assert.False(t.Scene.Find(AdminLogInScene.LoginBarName)!.ActiveInHierarchy);

        // A second login replaces the entries instead of adding to them.
        controller.SendUserToServer();
        // Two entries are already listed from the first login, so waiting for that number would
        // end at once. The second accepted login in the log is the sign that the new answer has
        // arrived; the refused attempt is not counted.
        Assert.True(t.Host.RunUntil(() => t.Host.Log.Entries.Count(e => e.Text == "RespuestaLogin :: True") == 2, 10f));
        t.Host.Tick();
        Assert.Equal(2, ui.Entries.Count());

        var code = world.Evening.ToString();
        t.Host.RunFor(0.6f);
        // Entry objects are named "Curso_" plus the course code, which lets a click pick out one
        // course.
        t.Host.Input.Click("Curso_" + code);
        t.Host.Tick();
        Assert.Contains("From CourseItem.GoToCourse-> " + code, t.Warnings);
        Assert.True(t.Host.RunUntil(() => t.SceneName == GameScenes.AdminMain, 10f));
        var curso = GameDataProfesor.GetInstance().Curso!;
        // The choice carries code, description and round into the next scene. The -1 means no
        // round has been opened, hence "Arrancando..." as the title.
        Assert.Equal((world.Evening, "Grupo de tarde", -1), (curso.codigo, curso.descripcion, curso.rondaMax));
        t.Host.RunFor(0.6f);
        var main = t.Find<AdminMainUiController>();
        Assert.Equal(code, main.codigoCurso.Value);
        Assert.Equal("Arrancando...", main.mainTitle.Value);
    }

    /// <summary>
    /// The list shows only the trainer's own courses, so the test plants an entry for a foreign one
    /// to make the request reach the server.
    /// </summary>
    [Fact]
    public void ACourseAnotherTrainerOwnsIsRefusedWithTheServersMessage()
    {
        using var t = world.Host();
        world.SignInTo(t, world.Morning);
        t.Host.Input.PressKey(Key.Space);
        // Back on the login screen, a stale entry for a course that is not the trainer's is refused.
        t.Find<AdminMainSceneController>().LeaveCourse();
        Assert.True(t.Host.RunUntil(() => t.SceneName == GameScenes.AdminLogIn, 10f));
        var ui = t.Find<AdminLoginSceneUiController>();
        Assert.True(t.Host.RunUntil(() => t.Scene.Find(AdminLogInScene.CourseListName)!.ActiveInHierarchy, 10f));
        ui.InstantiateCourseItems([new Serialized.CourseItem { codigo = world.OtherTrainersCourse, fecha = "x", descripcion = "y" }]);
        ui.AppearCourseListLayout();
        t.Host.RunFor(0.7f);
        // Single throws unless exactly one entry is left, so this also requires that the planted
        // entry replaced the listed ones.
        ui.Entries.Single().GoToCourse();
        Assert.True(t.Host.RunUntil(() => t.Scene.Find(ErrorPanel.PanelName)!.ActiveInHierarchy, 10f));
        Assert.Equal("No tienes acceso a este curso.", ui.errorMessageText.Value);
        // A refusal must leave the trainer on the login scene, not in a course that was never
        // granted.
        Assert.Equal(GameScenes.AdminLogIn, t.SceneName);
    }

    /// <summary>
    /// Goes through three attempts: two that fail and one that succeeds. The close button of the
    /// error panel doubles as the retry control, and its label tells which role it has.
    /// </summary>
    [Fact]
    public void OfflineAtStartOffersToTryAgainAndTryingAgainOnceTheServerAnswersShowsTheLoginBar()
    {
        using var t = new GameTestHost(firstScene: null);
        t.Host.LoadFirstScene(GameScenes.AdminLogIn);
        t.Host.Tick();
        t.Ping.NoReply();
        // A ping without reply does not settle the matter: the console goes on to an HTTP request,
        // and the offline message comes only after that has failed too.
        Assert.True(t.Host.RunUntil(() => t.Http.Pending.Count > 0, 8f));
        t.Http.Next.Fail();
        Assert.True(t.Host.RunUntil(() => t.Scene.Find(ErrorPanel.PanelName)!.ActiveInHierarchy, 3f));
        var ui = t.Find<AdminLoginSceneUiController>();
        Assert.Equal(AdminLoginSceneUiController.MsgOffline, ui.errorMessageText.Value);
        Assert.Equal(AdminLoginSceneUiController.LabelRetry, ui.errorCloseLabel!.Value);
        Assert.False(t.Scene.Find(AdminLogInScene.LoginBarName)!.ActiveInHierarchy);
        t.Host.RunFor(0.5f);

        // Still down: the same offer again.
        t.Host.Input.Click(ErrorPanel.CloseButton);
        t.Host.Tick();
        // The checking label has to be back one tick after the press, which shows that a new
        // attempt has begun.
        Assert.True(t.Scene.Find("CheckingLabel")!.ActiveSelf);
        Assert.True(t.Host.RunUntil(() => t.Http.Pending.Count > 0, 8f));
        t.Http.Next.Fail();
        Assert.True(t.Host.RunUntil(() => t.ErrorSays(AdminLoginSceneUiController.MsgOffline), 3f));
        Assert.Equal(AdminLoginSceneUiController.LabelRetry, ui.errorCloseLabel.Value);
        t.Host.RunFor(0.5f);

        // The server is up now: trying again reaches it and the login bar comes.
        t.Host.Input.Click(ErrorPanel.CloseButton);
        Assert.True(t.Host.RunUntil(() => t.Http.Pending.Count > 0, 8f));
        // One answered HTTP request is enough to count as online, and the login bar follows
        // without any further press.
        t.Http.Next.Reply(200, "AulaVial");
        Assert.True(t.Host.RunUntil(() => t.Scene.Find(AdminLogInScene.LoginBarName)!.ActiveInHierarchy, 3f), "no login bar after trying again");
        t.Host.RunFor(0.5f);
        Assert.False(t.Scene.Find(ErrorPanel.PanelName)!.ActiveInHierarchy);
        Assert.False(t.Scene.Find("CheckingLabel")!.ActiveSelf);
        // Once the server is reached the label must go back to its closing text, or later errors
        // would offer a retry.
        Assert.Equal(AdminLoginSceneUiController.LabelClose, ui.errorCloseLabel.Value);
    }

    /// <summary>
    /// Leaving a course and changing user differ in what they keep: the first holds on to the
    /// session, the second ends it.
    /// </summary>
    [Fact]
    public void ChangingCourseGoesBackToTheCourseListStillSignedInAndChangingUserSignsOut()
    {
        using var t = world.Host();
        world.SignInTo(t, world.Morning);
        t.Host.Input.Click(AdminMainScene.MenuButton);
        t.Host.RunFor(0.4f);
        t.Host.Input.Click(AdminMainScene.LeaveButton);
        Assert.True(t.Host.RunUntil(() => t.SceneName == GameScenes.AdminLogIn, 10f));
        var ui = t.Find<AdminLoginSceneUiController>();
        Assert.True(t.Host.RunUntil(() => t.Scene.Find(AdminLogInScene.CourseListName)!.ActiveInHierarchy, 3f), "no course list");
        Assert.False(t.Scene.Find(AdminLogInScene.LoginBarName)!.ActiveInHierarchy);
        Assert.False(t.Scene.Find("CheckingLabel")!.ActiveSelf);
        Assert.Equal(2, ui.Entries.Count());
        // Still a single accepted login in the log, so the list of two courses was shown again
        // without signing in a second time.
        Assert.Equal(1, t.Count("RespuestaLogin :: True"));

        // The other course opens with the same session.
        t.Host.RunFor(0.7f);
        t.Host.Input.Click("Curso_" + world.Evening);
        Assert.True(t.Host.RunUntil(() => t.SceneName == GameScenes.AdminMain, 10f), "the other course did not open");
        // The new choice must replace the morning course held in GameDataProfesor, which carries
        // over between scenes.
        Assert.Equal(world.Evening, GameDataProfesor.GetInstance().Curso!.codigo);

        t.Find<AdminMainSceneController>().LeaveCourse();
        Assert.True(t.Host.RunUntil(() => t.SceneName == GameScenes.AdminLogIn, 10f));
        Assert.True(t.Host.RunUntil(() => t.Scene.Find(AdminLogInScene.CourseListName)!.ActiveInHierarchy, 3f));
        t.Host.RunFor(0.7f);
        t.Host.Input.Click(AdminLogInScene.ChangeUserButton);
        Assert.True(t.Host.RunUntil(() => t.Scene.Find(AdminLogInScene.LoginBarName)!.ActiveInHierarchy, 3f));
        // The login bar alone would not prove the sign-out, so the session state is checked as
        // well.
        Assert.False(TrainerSignIn.SignedIn);
    }
}
