/*
 * Runs the console scene in a GameTestHost and checks the panel that opens the class to the
 * network. The IClassOpening behind it is a fake whose tasks the test completes, fails or leaves
 * pending, so each stage of opening and closing can be held still and looked at. Console prepares
 * the shared state and loads the scene, PressEntry reaches the panel as a user would, and the
 * assertions read the panel's texts, its guard and the fake's counters.
 */
using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Network;
using AulaVial.Screens;
using AulaVial.PlayerHub;
using AulaVial.Data;
using AulaVial.Trainer;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Room;

/// <summary>The console's "Abrir la clase en la red": one opening per press, every wait answered, the fingerprint to read out.</summary>
public sealed class ClassNetworkPanelTests
{
    /// <summary>
    /// Counts calls and hands out tasks that the test controls. A second call gets the same task,
    /// so a repeated press shows up in the counters alone.
    /// </summary>
    private sealed class Opening : IClassOpening
    {
        public TaskCompletionSource<OpenClass> Opened = new();
        public TaskCompletionSource Closed = new();
        public int Opens, Closes;
        public OpenClass? Open { get; private set; }

        public Task<OpenClass> OpenAsync()
        {
            Opens++;
            return Opened.Task;
        }

        public Task CloseAsync()
        {
            Closes++;
            return Closed.Task;
        }

        // Done here, on the test's thread: nothing waits for the pool.
        public void Answer(OpenClass open)
        {
            // Open is set before the task completes, so code resumed by the completion already
            // finds the class open. Close keeps the same order with null.
            Open = open;
            Opened.SetResult(open);
        }

        public void Close()
        {
            Open = null;
            Closed.SetResult();
        }
    }

    /// <summary>
    /// One IPv4 and one bracketed IPv6 address: the panel must cut scheme and path from both
    /// without damaging the brackets.
    /// </summary>
    private static readonly OpenClass Room = new(["https://192.168.1.10:5443/admin/", "https://[fd00::5]:5443/admin/"], "3F2A-91C0-77D4-0B1E", "Aula 3");

    private static (GameTestHost, ClassNetworkPanel) Console(IClassOpening? opening)
    {
        var t = new GameTestHost(firstScene: null);
        // The opening and the course are static state and are set before the scene loads, so the
        // panel finds them when it starts. A null opening stands for a console that cannot open a
        // class here.
        AppServices.ClassOpening = opening;
        GameDataProfesor.GetInstance().Curso = new CourseItem { codigo = 12345678, rondaMax = 0 };
        t.Host.LoadFirstScene(GameScenes.AdminMain);
        t.Tick();
        // The panel is hidden until its entry is pressed, hence the search through inactive
        // objects. The caller owns the returned host and disposes it.
        return (t, t.Scene.FindObjectOfType<ClassNetworkPanel>(includeInactive: true)!);
    }

    private static void PressEntry(GameTestHost t)
    {
        t.Host.Input.Click(AdminMainScene.MenuButton);
        // The menu slides in; the entry is clicked once the animation has ended, when it is in its
        // final place.
        t.Until(() => t.Shown(AdminMainScene.SideMenuName) && !t.Find<Animator>().IsPlaying(), "the side menu");
        t.Host.Input.Click(ClassNetworkPanel.MenuButton);
        t.Tick();
    }

    [Fact]
    public void Opening_takes_one_press_then_shows_the_addresses_and_the_short_fingerprint_and_closing_undoes_it()
    {
        var opening = new Opening();
        var (t, panel) = Console(opening);
        using var _ = t;
        PressEntry(t);
        // Asks again while the first opening is still pending; Opens must stay at 1.
        panel.Show();
        t.Tick();
        Assert.Equal(1, opening.Opens);
        Assert.Equal(ClassNetworkPanel.Opening, panel.status.Value);
        Assert.Equal("", panel.fingerprint.Value);

        opening.Answer(Room);
        t.Until(() => panel.fingerprint.Value == "3F2A-91C0-77D4-0B1E", "the fingerprint is shown");
        Assert.Equal("192.168.1.10:5443   [fd00::5]:5443", panel.addresses.Value);
        Assert.True(panel.closeNetwork.GameObject.ActiveInHierarchy);
        Assert.Equal(ClassNetworkPanel.ShowLabel, panel.menuLabel!.Value);

        t.Host.Input.Click(ClassNetworkPanel.CloseNetworkButton);
        t.Tick();
        // A second close while the first is pending, which the counter below must not show.
        panel.CloseToNetwork();
        opening.Close();
        t.Until(() => !panel.IsOpen, "the panel closes once the class is closed");
        Assert.Equal(1, opening.Closes);
        Assert.Equal(ClassNetworkPanel.OpenLabel, panel.menuLabel.Value);
    }

    [Fact]
    public void An_opening_that_never_answers_is_given_up_with_a_message_and_the_control_back()
    {
        var opening = new Opening();
        var (t, panel) = Console(opening);
        using var _ = t;
        PressEntry(t);
        // Opened is never completed here, so only the panel's own time-out can end the wait.
        t.RunFor(ClassNetworkPanel.OpenTimeout + 0.5f);

        Assert.False(panel.guard.Busy);
        Assert.StartsWith("No se pudo abrir la clase en la red: sin respuesta en 20 s", panel.status.Value);
        Assert.False(panel.closeNetwork.GameObject.ActiveInHierarchy);
        Assert.Equal(ClassNetworkPanel.OpenLabel, panel.menuLabel!.Value);
    }

    [Fact]
    public void A_refused_opening_says_why()
    {
        var opening = new Opening();
        // The task has failed before the panel asks for it, so the error arrives with the first
        // await. Its message must end up in the status text.
        opening.Opened.SetException(new IOException("Address already in use"));
        var (t, panel) = Console(opening);
        using var _ = t;
        PressEntry(t);
        t.Until(() => !panel.guard.Busy, "the opening ends");

        Assert.Equal("No se pudo abrir la clase en la red: Address already in use", panel.status.Value);
    }

    [Fact]
    public void With_another_server_set_the_panel_says_where_the_class_is_and_opens_nothing()
    {
        var (t, panel) = Console(null);
        using var _ = t;
        PressEntry(t);

        // The panel still opens when there is no opening to call; the address it shows therefore
        // cannot come from an OpenClass.
        Assert.True(panel.IsOpen);
        Assert.Equal("La clase está solo en este equipo", panel.title.Value);
        Assert.Equal("127.0.0.1:9", panel.addresses.Value);
        Assert.False(panel.closeNetwork.GameObject.ActiveInHierarchy);
    }
}
