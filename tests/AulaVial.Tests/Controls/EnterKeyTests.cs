/*
 * Runs the trainer's and the player's login scenes against started test servers and presses Enter
 * where a click on the button would do. Each step waits until the wanted bar is shown and its
 * animation has stopped, types, ticks once, then presses the key. A press that must do nothing is
 * checked by running on for half a second and finding no response line; a press that must send is
 * checked by the next screen and by what was logged or stored.
 */
using AulaVial.Engine;
using AulaVial.Screens;

namespace AulaVial.Tests.Controls;

/// <summary>Enter sends from the trainer's password field and from the player's code and nickname fields.</summary>
public sealed class EnterKeyTests : IAsyncLifetime
{
    private TrainerClass world = null!;
    private PlayerTestServer server = null!;

    public async Task InitializeAsync()
    {
        world = await TrainerClass.StartAsync();
        server = await PlayerTestServer.StartAsync();
    }

    public async Task DisposeAsync()
    {
        await world.DisposeAsync();
        await server.DisposeAsync();
    }

    [Fact]
    public void EnterInThePasswordFieldSignsTheTrainerIn()
    {
        using var t = world.Host();
        t.Until(() => t.Shown(AdminLogInScene.LoginBarName) && !t.Find<Animator>().IsPlaying(), "the login bar");
        t.Host.Input.Type(AdminLogInScene.UserField, TrainerClass.Trainer);
        t.Host.Tick();
        // Enter in the user field is only the end of that field's edit.
        t.Host.Input.PressKey(Key.Enter);
        // The half second gives a wrongly sent login time to be answered; without it the check
        // below could pass just because the answer was still on its way.
        t.Host.RunFor(0.5f);
        Assert.DoesNotContain(t.Lines(), l => l.StartsWith("RespuestaLogin", StringComparison.Ordinal));

        t.Host.Input.Type(AdminLogInScene.PasswordField, TrainerClass.Password);
        t.Host.Tick();
        t.Host.Input.PressKey(Key.Enter);
        t.Until(() => t.Shown("Curso_" + world.Morning), "the course list");
        // Exactly one accepted login: the Enter in the user field sent nothing late, and the Enter
        // in the password field sent once.
        Assert.Equal(1, t.Count("RespuestaLogin :: True"));
    }

    [Fact]
    public void EnterSendsThePlayersCodeAndThenTheirNickname()
    {
        using var t = server.Device();
        t.Host.Tick();
        t.Until(() => t.Shown(PlayerLogInScene.LoginBar) && !t.Find<Animator>().IsPlaying(), "the code bar");
        t.Host.Input.Type(PlayerLogInScene.CodeField, server.Code);
        t.Host.Tick();
        // The code goes with the keypad's Enter and the nickname with the main one, so the test
        // needs both keys to work.
        t.Host.Input.PressKey(Key.KeypadEnter);
        t.Until(() => t.Shown(PlayerLogInScene.NicknameLayout) && !t.Find<Animator>().IsPlaying(1), "the nickname layout");

        // No nickname yet: Enter sends nothing, as the send button would not.
        t.Host.Input.Type(PlayerLogInScene.NicknameField, "");
        t.Host.Tick();
        t.Host.Input.PressKey(Key.Enter);
        t.Host.RunFor(0.5f);
        Assert.DoesNotContain(t.Lines(), l => l.StartsWith("RespuestaCreate", StringComparison.Ordinal));

        t.Host.Input.Type(PlayerLogInScene.NicknameField, "Intro");
        t.Host.Tick();
        t.Host.Input.PressKey(Key.Enter);
        t.Until(() => t.SceneName == GameScenes.PlayerMain, "the hub opens");
        // A single stored player also shows that the Enter on the empty nickname created none.
        Assert.Equal("Intro", Assert.Single(server.Players()).Apodo);
    }
}
