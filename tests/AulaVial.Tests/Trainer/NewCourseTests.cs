/*
 * Creates a course from the console's course list and checks it on screen and in the store of a
 * real server. ReachCourseList signs the trainer in and stops once the list is ready for clicks.
 * The first test then fills the card, enters the new course and goes as far as a player joining
 * and round one opening. The second sends a request past the card, so it is the server's own limit
 * that is tested.
 */
using AulaVial.Engine;
using AulaVial.Protocol;
using AulaVial.Data;
using AulaVial.Screens;
using AulaVial.Trainer;

namespace AulaVial.Tests.Trainer;

/// <summary>"Nuevo curso" in the course choice, against a real server.</summary>
public sealed class NewCourseTests : IAsyncLifetime
{
    private TrainerClass world = null!;

    public async Task InitializeAsync() => world = await TrainerClass.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    /// <summary>
    /// Signs in through the real fields. A tick after each entry lets the screen take the text
    /// before the next input, and the final wait covers the list's animation so that later clicks
    /// find it in place.
    /// </summary>
    private static void ReachCourseList(GameTestHost t)
    {
        t.Until(() => t.Shown(AdminLogInScene.LoginBarName), "the login bar");
        t.RunFor(0.5f);
        t.Host.Input.Type(AdminLogInScene.UserField, TrainerClass.Trainer);
        t.Tick();
        t.Host.Input.Type(AdminLogInScene.PasswordField, TrainerClass.Password);
        t.Tick();
        t.Host.Input.Click(AdminLogInScene.LoginButton);
        t.Until(() => t.Shown(AdminLogInScene.CourseListName) && !t.Find<Animator>().IsPlaying(), "the course list");
    }

    [Fact]
    public async Task TheConsoleMakesAPlayableCourseWithAFreshCodeShownLarge()
    {
        using var t = world.Host();
        ReachCourseList(t);
        var controller = t.Find<AdminLoginSceneController>();
        var ui = t.Find<AdminLoginSceneUiController>();

        t.Host.Input.Click(AdminLogInScene.NewCourseButton);
        t.Until(() => t.Shown(AdminLogInScene.NewCourseCardName), "the card");
        // The card opens with today's date filled in, and the test leaves it as it is.
        Assert.Equal(DateTime.Now.ToString("dd/MM/yyyy"), controller.inputFecha!.Text);
        t.Host.Input.Type(AdminLogInScene.NewCourseDescriptionField, "Grupo de noche · Ávila");
        t.Tick();
        t.Host.Input.Click(AdminLogInScene.CreateCourseButton);
        // A second press before the answer makes no second course.
        controller.CreateCourse();
        t.Until(() => t.Shown(AdminLogInScene.NewCourseCodeText), "the new code");

        var code = int.Parse(ui.newCourseCode!.Value);
        Assert.InRange(code, FieldLimits.MinCodigo, FieldLimits.MaxCodigo);
        Assert.NotEqual(Serialized.CODIGO_CURSO_FAKE, code);
        Assert.DoesNotContain(code, new[] { world.Morning, world.Evening, world.OtherTrainersCourse });
        var mine = await world.Server.Store.ListCoursesAsync(TrainerClass.Trainer);
        // The trainer starts with two courses, so three means that the double press made just one.
        Assert.Equal(3, mine.Count);
        var stored = Assert.Single(mine, c => c.Codigo == code);
        // -1 means no round has been opened yet.
        Assert.Equal(("Grupo de noche · Ávila", -1), (stored.Descripcion, stored.RondaMax));
        Assert.True(t.Scene.Find(AdminLogInScene.CourseEntryPrefix + code) is not null, "the list shows the new course");

        t.Host.Input.Click(AdminLogInScene.GoToNewCourseButton);
        t.Until(() => t.SceneName == GameScenes.AdminMain, "the course's main screen");
        Assert.Equal(code, GameDataProfesor.GetInstance().Curso!.codigo);

        // Players can join it and the trainer can open its first round.
        t.RunFor(0.7f);
        TrainerClass.Join(t, code, "Primera");
        // Rounds count from zero, so 0 opens the first one.
        var open = TrainerClass.Call<RowsAnswer>(t, (c, cb) => c.prepareNextRound(code, 0, cb));
        Assert.True(open.status, open.message);
    }

    [Fact]
    public async Task TheServerRefusesWhatCourseAddRefusesAndNothingIsMade()
    {
        using var t = world.Host();
        ReachCourseList(t);

        // One character over the limit, the shortest description that must be refused.
        var tooLong = TrainerClass.Call<CourseAnswer>(t, (c, cb) => c.prepareNewCourse("04/01/2027", new string('d', FieldLimits.Descripcion + 1), cb));

        Assert.False(tooLong.status);
        Assert.Equal("El campo «descripcion» no es válido.", tooLong.message);
        // Still the two courses the trainer started with.
        Assert.Equal(2, (await world.Server.Store.ListCoursesAsync(TrainerClass.Trainer)).Count);
    }
}
