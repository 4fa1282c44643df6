/*
 * Drives the code and nickname fields of a test device against a running test server and checks
 * both ends: what the field and its hint show, and which players the server then holds. Each test
 * reaches the nickname step with the server's code or types the code itself, feeds input, and lets
 * frames pass before it reads the result. Refusals are checked twice where it matters, once at the
 * field and once by calling the send method directly.
 */
using AulaVial.Engine;
using AulaVial.Protocol;
using AulaVial.PlayerHub;
using AulaVial.Screens;

namespace AulaVial.Tests.Player;

/// <summary>The sign-in fields take only what the server and the screens can use, and say why when they refuse.</summary>
public sealed class SignInFieldsTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body. xUnit makes a new instance
    /// of the class for each test case, so each has its own server and no players left by another.
    /// </summary>
    private PlayerTestServer server = null!;

    public async Task InitializeAsync() => server = await PlayerTestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    private static string Hint(GameTestHost t) => t.Object(PlayerLogInScene.NicknameHint).GetComponent<Text>()!.Value;

    [Theory]
    [InlineData("{0} {1}")]
    [InlineData(" {0}-{1} 77")]
    public void ACodeTypedInGroupsIsTakenAsItsDigits(string typed)
    {
        using var t = server.Device();
        var code = server.Code;
        // The code is split after its fourth character to fill the two groups. The second format
        // also puts a space in front and two more digits behind, so the field must drop the
        // separators and stop once the code is complete.
        t.EnterCode(string.Format(typed, code[..4], code[4..]));
        Assert.Equal(code, t.Find<PlayerLogInUiController>().inputCode.Text);
        t.Until(() => t.Shown(PlayerLogInScene.NicknameLayout), "the code is accepted");
    }

    [Fact]
    public void TheNicknameStopsAtTheServersLimitAndStaysInsideItsBox()
    {
        using var t = server.Device();
        t.ReachNickname(server.Code);
        // W is a wide letter, and eight more than the limit are typed, so this tests both the
        // length cut and the fit in the box.
        t.Host.Input.Type(PlayerLogInScene.NicknameField, new string('W', FieldLimits.Apodo + 8));
        t.Tick();
        t.Tick();
        var field = t.Find<PlayerLogInUiController>().inputApodo;
        Assert.Equal(FieldLimits.Apodo, field.Text.Length);
        var text = field.TextComponent!;
        // Single throws if the nickname has wrapped or split into several segments, so this line
        // also demands one run of text. The 0.01 below leaves room for float rounding.
        var line = text.Layout.Segments.Single();
        Assert.True(line.X + line.Width <= text.RectTransform.LocalRect.Width + 0.01f, "the end of the nickname is inside the field");
        var box = field.RectTransform.WorldRect;
        Assert.True(text.RectTransform.ClipRect.X > box.X && text.RectTransform.ClipRect.Right < box.Right, "the nickname is cut inside the field");
    }

    [Fact]
    public void ANicknameOfBlanksIsRefusedBeforeSending()
    {
        using var t = server.Device();
        t.ReachNickname(server.Code);
        var selector = t.Find<AvatarSelector>();
        Assert.Equal("", Hint(t));
        t.Host.Input.Type(PlayerLogInScene.NicknameField, "   \n");
        t.Tick();
        Assert.False(selector.sendButton.Interactable);
        Assert.Equal(AvatarSelector.MsgApodoEnBlanco, Hint(t));
        // Calls the send method past the disabled button, so the method itself has to refuse the
        // blank nickname.
        t.Find<PlayerLogInSceneController>().SendAvatarToServer();
        // Gives a wrongly sent request time to be answered; without the wait, the two checks that
        // nothing happened could pass too early.
        t.Settle(1f);
        Assert.DoesNotContain(t.Lines(), l => l.StartsWith("RespuestaCreate", StringComparison.Ordinal));
        Assert.Empty(server.Players());

        t.Host.Input.Type(PlayerLogInScene.NicknameField, "Eva");
        t.Tick();
        Assert.True(selector.sendButton.Interactable);
        Assert.Equal("", Hint(t));
    }

    /// <summary>
    /// The emoji is two UTF-16 units and both must go; the zero-width space sits inside the word,
    /// so the letters on either side must close up; and Ł has to stay while the character before it
    /// is dropped.
    /// </summary>
    [Theory]
    [InlineData("Ana\U0001F600", "Ana")]
    [InlineData("Ma\u200Bría", "María")]
    [InlineData("李Łukasz", "Łukasz")]
    public void ACharacterTheFontCannotDrawIsRefusedAtTheFieldWithAWordWhy(string typed, string kept)
    {
        using var t = server.Device();
        t.ReachNickname(server.Code);
        t.Host.Input.Type(PlayerLogInScene.NicknameField, typed);
        t.Tick();
        Assert.Equal(kept, t.Find<PlayerLogInUiController>().inputApodo.Text);
        Assert.Equal(AvatarSelector.MsgCaracterNoValido, Hint(t));

        t.Host.Input.Click(PlayerLogInScene.SendButton);
        t.Until(() => t.SceneName == GameScenes.PlayerMain, "the hub opens");
        // The server must hold the same cleaned nickname as the field, for exactly one player.
        Assert.Equal(kept, Assert.Single(server.Players()).Apodo);
    }

    [Theory]
    [InlineData("Ana\u202Eodnum")]
    [InlineData("Ana\u2066Bea")]
    [InlineData("Ana\u2028Bea")]
    public void CharactersThatReorderOrBreakTheBoardAreLeftOutOfTheNickname(string text)
    {
        // Each case has its special character at index 3, right after "Ana", so removing one
        // character there gives the expected text, for example "AnaBea". A new case must keep that
        // position.
        var cleaned = text.Remove(3, 1);
        using var t = server.Device();
        t.ReachNickname(server.Code);
        var field = t.Find<PlayerLogInUiController>().inputApodo;
        // Typed, the character is refused at the field.
        t.Host.Input.Type(PlayerLogInScene.NicknameField, text);
        t.Tick();
        Assert.Equal(cleaned, field.Text);
        Assert.Equal(AvatarSelector.MsgCaracterNoValido, Hint(t));

        // One that reaches the field some other way never gets sent: nor with the field unaware of it.
        field.SetTextWithoutNotify(text);
        t.Find<PlayerLogInSceneController>().SendAvatarToServer();
        t.Settle(1f);
        Assert.DoesNotContain(t.Lines(), l => l.StartsWith("RespuestaCreate", StringComparison.Ordinal));
        Assert.Empty(server.Players());

        // Set as a paste would, it is left out, with the same word why; what is left is sent.
        field.Text = "";
        // The field already held this same text from the silent set above, so it is emptied first
        // to make this assignment a real change of value.
        field.Text = text;
        t.Tick();
        Assert.Equal(cleaned, field.Text);
        Assert.Equal(AvatarSelector.MsgCaracterNoValido, Hint(t));
        t.Host.Input.Click(PlayerLogInScene.SendButton);
        t.Until(() => t.SceneName == GameScenes.PlayerMain, "the hub opens");
        Assert.Equal(cleaned, Assert.Single(server.Players()).Apodo);
    }

    [Fact]
    public void AfterARefusedNicknameThePlayerCanGoBackToTheCodeBar()
    {
        // Takes the nickname on the server before the device asks for it, which is what makes the
        // later send fail.
        server.CreatePlayer("Ana");
        using var t = server.Device();
        t.ReachNickname(server.Code);
        t.Choose("Ana", 3);
        t.Host.Input.Click(PlayerLogInScene.SendButton);
        t.Until(() => t.ErrorSays("El apodo ya está en uso en este curso."), "the nickname is refused");
        t.CloseError();
        Assert.True(t.Shown(PlayerLogInScene.NicknameLayout));

        t.Host.Input.Click(PlayerLogInScene.ChangeCodeButton);
        t.Until(() => t.Shown(PlayerLogInScene.LoginBar) && !t.Shown(PlayerLogInScene.NicknameLayout), "back on the code bar");
        // Going back must also clear the accepted-code flag, not only swap the layouts.
        Assert.False(t.Find<PlayerLogInSceneController>().correctCode);
        // Nothing is typed here, so the code bar must still hold the earlier code for this click
        // to be accepted.
        t.Host.Input.Click(PlayerLogInScene.CodeButton);
        t.Until(() => t.Shown(PlayerLogInScene.NicknameLayout) && !t.Shown(PlayerLogInScene.LoginBar), "the code is sent again");
    }
}
