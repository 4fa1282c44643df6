/*
 * Puts each control through one scenario: Screen brings a host to the point where the control can
 * be pressed, Press presses it and names the action its request goes to, and the theory counts
 * what was sent. Requests stay pending until the test answers them, fails them or lets
 * MyHttpServices.TIMEOUT pass. Screen must therefore answer whatever its own setup sends, because
 * the theory expects exactly one pending request after the double tap.
 */
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.PlayerHub;
using AulaVial.Screens;
using AulaVial.Trainer;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Controls;

/// <summary>
/// Every control that starts a request takes one press until that request ends: a double tap sends
/// one request, and a request that fails in transport or never answers shows "No hay conexión con el
/// servidor." and gives the control back, so the next press sends again.
/// </summary>
public class OnePressTests
{
    private const string Ok = "{\"status\":true,\"data\":{}}";

    /// <summary>
    /// A new value gets a failure case by itself, since Cases walks the enum, but it also needs its
    /// own arms: without them Screen would open the trainer's board and Press would click a round's
    /// access button.
    /// </summary>
    public enum Control { TrainerSignIn, CoursePick, Start, GpsSwitch, NextRoundTutorial, TopThree, Report, CodeBar, NicknameSend, RoundEntry }

    public enum Ending { Fails, TimesOut }

    private static GameTestHost Screen(Control control)
    {
        var t = new GameTestHost(firstScene: null);
        // Pings are answered without the test's help, so only HTTP requests have to be replied to
        // by hand.
        t.Ping.AutoReplyMs = 1;
        switch (control)
        {
            case Control.TrainerSignIn or Control.CoursePick:
                t.Host.LoadFirstScene(GameScenes.AdminLogIn);
                t.Until(() => t.Shown(AdminLogInScene.LoginBarName) && !t.Find<Animator>().IsPlaying(), "the login bar");
                // The course list comes only after a login, so this one goes a step further and
                // answers it with one course. Its codigo 12345678 gives the button name
                // Curso_12345678 that Press clicks.
                if (control == Control.CoursePick)
                {
                    t.Find<AdminLoginSceneController>().SendUserToServer();
                    t.Http.Next.Reply(200, "{\"status\":true,\"data\":{\"cursos\":[{\"codigo\":12345678,\"descripcion\":\"Grupo A\"}]}}");
                    t.Until(() => t.Shown("Curso_12345678") && !t.Find<Animator>().IsPlaying(), "the course list");
                }
                break;
            case Control.CodeBar or Control.NicknameSend:
                t.Host.LoadFirstScene(GameScenes.PlayerLogIn);
                t.Host.Tick();
                t.Until(() => t.Shown(PlayerLogInScene.LoginBar) && !t.Find<Animator>().IsPlaying(), "the code bar");
                t.Host.Input.Type(PlayerLogInScene.CodeField, "12345678");
                t.Host.Tick();
                // The nickname layout opens once the code is accepted, so the code request is sent
                // and answered here, before the theory starts counting.
                if (control == Control.NicknameSend)
                {
                    t.Host.Input.Click(PlayerLogInScene.CodeButton);
                    t.Host.Tick();
                    t.Http.Next.Reply(200, Ok);
                    t.Until(() => t.Shown(PlayerLogInScene.NicknameLayout) && !t.Find<Animator>().IsPlaying(1), "the nickname layout");
                    t.Host.Input.Type(PlayerLogInScene.NicknameField, "Ana");
                    t.Host.Tick();
                }
                break;
            case Control.RoundEntry:
                // Set before the scene loads, so the hub opens with a player who has no round yet
                // (ronda -1).
                GameDataParticipante.getInstance().Participante = Participante.init(new Participante { id = 7, codigo = 12345678, apodo = "Ana", ronda = -1, puntos = 15000 });
                t.Host.LoadFirstScene(GameScenes.PlayerMain);
                t.Host.Tick();
                t.Until(() => !t.Find<Animator>().IsPlaying(), "the hub settles");
                break;
            default:
                // The course's rondaMax decides what a press does. StartRound sends updateRound
                // when it is -1, the value for Start, but asks isGPSActivate when it is 2, the
                // value for GpsSwitch. The report is opened with 0.
                var rondaMax = control switch { Control.Report => 0, Control.GpsSwitch or Control.NextRoundTutorial => 2, _ => -1 };
                GameDataProfesor.GetInstance().Curso = new CourseItem { codigo = 12345678, rondaMax = rondaMax };
                t.Host.LoadFirstScene(GameScenes.AdminMain);
                t.Host.Tick();
                // The first board reload answers; the screen is then quiet for 5 s.
                t.Http.Next.Reply(200, "{\"status\":true,\"data\":{\"participantes\":[{\"id\":1,\"apodo\":\"Ana\"}]}}");
                // Lets the screen take in the reply, so the reload is over before the first press.
                t.Host.Tick();
                break;
        }
        return t;
    }

    /// <summary>One press of the control, as its button does it; returns the action its request goes to.</summary>
    private static string Press(GameTestHost t, Control control)
    {
        switch (control)
        {
            case Control.TrainerSignIn:
                t.Host.Input.Click(AdminLogInScene.LoginButton);
                return "api/admin/login/";
            case Control.CoursePick:
                t.Host.Input.Click("Curso_12345678");
                return "api/admin/toCourse/";
            case Control.Start:
                t.Find<AdminMainSceneController>().StartRound();
                return "api/admin/updateRound/";
            // The same call as Start; only the rondaMax set by Screen makes it ask for the GPS
            // state first.
            case Control.GpsSwitch:
                t.Find<AdminMainSceneController>().StartRound();
                return "api/user/isGPSActivate/";
            case Control.NextRoundTutorial:
                t.Find<AdminMainSceneController>().ShowRoundTutorial();
                return "api/user/isGPSActivate/";
            case Control.TopThree:
                t.Find<AdminMainSceneController>().ShowGlobalRanking();
                return "api/admin/getTopRanking/";
            case Control.Report:
                t.Find<AdminMainSceneController>().ShowFedbackWindow();
                return "api/admin/getFormationUsers/";
            case Control.CodeBar:
                t.Host.Input.Click(PlayerLogInScene.CodeButton);
                return "api/user/codeExistsAndPlayable/";
            case Control.NicknameSend:
                t.Host.Input.Click(PlayerLogInScene.SendButton);
                return "api/user/create/";
            default:
                // The access button is taken from the first entry of the round list and clicked at
                // the centre of its rectangle, so the press goes through the screen position and
                // not through an object name.
                var access = t.Find<PlayerMainUiController>().roundController._listaRondas[0].btnAccess;
                var centre = access.RectTransform.WorldRect.Center;
                t.Host.Input.ClickAt(centre.X, centre.Y);
                return "api/user/isRoundOpen/";
        }
    }

    /// <summary>
    /// Ten controls with a failed request and three with a time-out give 13 cases.
    /// </summary>
    public static TheoryData<Control, Ending> Cases()
    {
        var cases = new TheoryData<Control, Ending>();
        foreach (var control in Enum.GetValues<Control>())
        {
            cases.Add(control, Ending.Fails);
        }
        cases.Add(Control.Start, Ending.TimesOut);
        cases.Add(Control.CodeBar, Ending.TimesOut);
        cases.Add(Control.RoundEntry, Ending.TimesOut);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ADoubleTapSendsOneRequestAndAFailureGivesTheControlBack(Control control, Ending ending)
    {
        using var t = Screen(control);
        // Setup may already have sent requests, such as the login before CoursePick, so everything
        // below counts from here.
        var before = t.Http.Requests.Count;
        var action = Press(t, control);
        t.Host.RunFor(0.1f);
        Press(t, control);
        t.Host.RunFor(0.1f);
        // Three checks: one request of any kind went out, it went to the expected action, and it
        // is still open, so the second press came while the first request was running.
        Assert.Single(t.Http.Requests.Skip(before));
        Assert.Single(t.Sent(action, before));
        Assert.Single(t.Http.Pending);

        if (ending == Ending.Fails)
        {
            t.Http.Next.Fail();
            t.Host.Tick();
        }
        else
        {
            // About 0.2 s have passed since the first press. This run ends near TIMEOUT - 0.3 s,
            // when no message may show yet, and the next 0.6 s end near TIMEOUT + 0.3 s, when the
            // request must have been given up.
            t.Host.RunFor(MyHttpServices.TIMEOUT - 0.5f);
            Assert.False(t.ErrorSays(RequestFailure.NoServerMessage));
            t.Host.RunFor(0.6f);
        }
        t.Until(() => t.ErrorSays(RequestFailure.NoServerMessage), "the failure is shown");
        if (control == Control.Start)
        {
            // Press calls StartRound directly for this control, so the later press would not
            // notice a button left disabled; its state is checked here.
            Assert.True(t.Find<AdminMainUiController>().btnNextRound.Interactable);
        }

        // The message is closed and given 0.3 s to go before the control is pressed again.
        t.CloseError();
        t.Host.RunFor(0.3f);
        Press(t, control);
        t.Host.RunFor(0.1f);
        // Two in all: one from the double tap and one from this press. Counting by action keeps
        // out other requests the screen may have sent meanwhile.
        Assert.Equal(2, t.Sent(action, before).Count);
    }
}
