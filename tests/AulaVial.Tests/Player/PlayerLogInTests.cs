/*
 * Tests the sign-in scene from the connection check to the hub, mostly against a real server. A
 * device first checks its connection, then asks for the class code, then for a nickname and
 * avatar, and sending these either creates a player or resumes one. Which of the two happens
 * depends on an id kept in PreferenceStore under nickname and code, so several tests sign in twice
 * on one device to reuse it. Error cases check both the message and the step to which closing the
 * panel returns.
 */
using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.PlayerHub;
using AulaVial.Screens;

namespace AulaVial.Tests.Player;

/// <summary>The sign-in screen against the real server: code, nickname, avatar, and the stored id.</summary>
public sealed class PlayerLogInTests : IAsyncLifetime
{
    private PlayerTestServer server = null!;

    public async Task InitializeAsync() => server = await PlayerTestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Reads the highlight on the avatar's own object, so it works for avatars on either page.
    /// </summary>
    private static bool Chosen(GameTestHost t, int id) => t.Object(PlayerLogInScene.AvatarName(id)).GetComponent<AvatarItemList>()!.selectedLayout.GameObject.ActiveSelf;

    [Fact]
    public void ANewPlayerTypesTheCodeANicknameAndPicksAnAvatar()
    {
        using var t = server.Device();
        t.Host.Tick();
        // The code bar stays hidden while the connection is being checked.
        Assert.False(t.Shown(PlayerLogInScene.LoginBar));
        Assert.True(t.Shown(PlayerLogInScene.CheckingText));

        t.ReachNickname(server.Code);
        Assert.False(t.Shown(PlayerLogInScene.LoginBar));
        var selector = t.Find<AvatarSelector>();
        Assert.Equal(12, selector.avatarList.Count);
        Assert.Equal(1, selector.selectedAvatar!.id);
        // Avatar 1 is chosen from the start, so the empty nickname is what keeps the send button
        // off; one letter is enough to enable it.
        Assert.False(selector.sendButton.Interactable);
        Assert.False(selector.backButton.Interactable);
        Assert.True(selector.forwardButton.Interactable);

        t.Host.Input.Type(PlayerLogInScene.NicknameField, "A");
        t.Host.Tick();
        Assert.True(selector.sendButton.Interactable);
        t.Host.Input.Type(PlayerLogInScene.NicknameField, "na");
        t.Host.Tick();

        // Two choices in a row: the second must undo the first. The chosen avatar's button is
        // disabled, so exactly one highlight and one disabled button remain, both on avatar 2.
        t.Host.Input.Click(PlayerLogInScene.AvatarName(5));
        t.Host.Tick();
        t.Host.Input.Click(PlayerLogInScene.AvatarName(2));
        t.Host.Tick();
        Assert.Equal([2], selector.avatarList.Where(e => e.selectedLayout.GameObject.ActiveSelf).Select(e => e.avatar.id));
        Assert.Equal([2], selector.avatarList.Where(e => !e.button.Interactable).Select(e => e.avatar.id));
        Assert.All(selector.avatarList.Where(e => e.avatar.id != 2), e => Assert.True(e.idleLayout.GameObject.ActiveSelf));

        // The second page slides in over 0.5625 s; its avatars are pressable once it is in view.
        Assert.Throws<InvalidOperationException>(() => t.Host.Input.Click(PlayerLogInScene.AvatarName(9)));
        t.Host.Input.Click(PlayerLogInScene.ForwardButton);
        t.Host.Tick();
        Assert.True(selector.backButton.Interactable);
        Assert.False(selector.forwardButton.Interactable);
        // After 0.3 s of 0.5625 s the view is about halfway; after 0.6 s it must rest at exactly
        // 1.
        t.Host.RunFor(0.3f);
        Assert.InRange(selector.avatarScrollView.HorizontalNormalizedPosition, 0.2f, 0.8f);
        t.Host.RunFor(0.3f);
        Assert.Equal(1f, selector.avatarScrollView.HorizontalNormalizedPosition);
        t.Host.Input.Click(PlayerLogInScene.AvatarName(9));
        t.Host.Tick();
        Assert.True(Chosen(t, 9));
        Assert.False(Chosen(t, 2));

        t.Host.Input.Click(PlayerLogInScene.SendButton);
        t.Until(() => t.SceneName == GameScenes.PlayerMain, "the hub opens");

        var me = GameDataParticipante.getInstance().Participante!;
        // A new player has entered no round (-1) and starts with 15000 points.
        Assert.Equal(("Ana", "avatar_09", server.Codigo, -1, 15000), (me.apodo, me.avatar, me.codigo, me.ronda, me.puntos));
        Assert.Equal(4, me.datos.rondas.Count);
        // The key joins nickname and code, and the id under it is what a later sign-in resumes
        // with.
        Assert.Equal(me.id, PreferenceStore.Current.GetInt("InfoId_Ana_" + server.Code, -1));
        Assert.Contains(GameDataParticipante.getInstance().ListaParticipantes, p => p.id == me.id);
        var log = t.Host.Log.Entries.Select(e => e.Text).ToList();
        Assert.Contains("RespuestaCodeExistsAndPlayable :: True", log);
        Assert.Contains("RespuestaCreate :: True", log);
        Assert.Contains("avatar_12", log);
        var stored = Assert.Single(server.Players(withDatos: true));
        // The server holds an empty object for the rounds at this point, although the device
        // already has its four.
        Assert.Equal(("Ana", "avatar_09", "{}"), (stored.Apodo, stored.Avatar, stored.Datos));
    }

    /// <summary>
    /// The nickname must match exactly: a different case or a trailing space counts as another
    /// player and leaves two on the server.
    /// </summary>
    [Theory]
    [InlineData("Ana", true)]
    [InlineData("ana", false)]
    [InlineData("Ana ", false)]
    public void TheSameNicknameAndCodeOnTheSameDeviceResumes(string again, bool resumes)
    {
        using var t = server.Device();
        t.SignIn(server.Code, "Ana", 3);
        var first = GameDataParticipante.getInstance().Participante!.id;
        // Some progress on the server, which a resumed player gets back.
        var played = Serialized.Participante.init(GameDataParticipante.getInstance().Participante!);
        played.iniciarRonda(1);
        played.terminarRonda();
        // Sent straight to the server so that the device's own copy stays behind; the values
        // checked later can then come from nowhere but the server.
        server.Post("api/user/update/", first.ToString(), ("id", first.ToString()), ("codigo", server.Code),
            ("ronda", "1"), ("estadoRonda", "3"), ("puntos", "14500"), ("datos", played.getJsonDatos()));

        t.Find<SceneLoader>().LoadPlayerLogInScene();
        t.Until(() => t.SceneName == GameScenes.PlayerLogIn, "back on the sign-in screen");
        t.SignIn(server.Code, again, 4);

        var me = GameDataParticipante.getInstance().Participante!;
        var players = server.Players();
        if (resumes)
        {
            // Avatar 4 was picked the second time, but a resumed player keeps the stored avatar 3.
            Assert.Equal((first, 1, 3, 14500, "avatar_03"), (me.id, me.ronda, me.estadoRonda, me.puntos, me.avatar));
            Assert.Single(players);
        }
        else
        {
            Assert.NotEqual(first, me.id);
            Assert.Equal((again, -1, "avatar_04"), (me.apodo, me.ronda, me.avatar));
            Assert.Equal(2, players.Count);
            // The new player gets a key of their own, so Ana's id is not overwritten.
            Assert.Equal(me.id, PreferenceStore.Current.GetInt(GameDataParticipante.getPrefsInformacionId(again, server.Code), -1));
        }
    }

    /// <summary>
    /// The first code is not a number at all; the second is well formed but belongs to no course,
    /// and the server answers each with its own message.
    /// </summary>
    [Theory]
    [InlineData("abc", "Código de acceso no válido.")]
    [InlineData("12345678", "No existe ningún curso con ese código de acceso.")]
    public void AWrongCodeShowsTheServersMessageAndClosingBringsBackTheCodeBar(string code, string message)
    {
        using var t = server.Device();
        t.EnterCode(code);
        var ui = t.Find<PlayerLogInUiController>();
        t.Until(() => t.Shown(ErrorPanel.PanelName), "the error panel appears");
        Assert.Equal(message, ui.errorMessageText.Value);
        Assert.Contains("RespuestaCodeExistsAndPlayable :: False", t.Host.Log.Entries.Select(e => e.Text));
        Assert.False(t.Find<PlayerLogInSceneController>().correctCode);

        // The half-second waits let the panel finish its animation, first so that the close button
        // can be clicked and then so that the panel is really gone.
        t.Host.RunFor(0.5f);
        t.Host.Input.Click(ErrorPanel.CloseButton);
        t.Host.RunFor(0.5f);
        Assert.False(t.Shown(ErrorPanel.PanelName));
        Assert.True(t.Shown(PlayerLogInScene.LoginBar));
        Assert.False(t.Shown(PlayerLogInScene.NicknameLayout));
    }

    [Fact]
    public async Task APlayerRemovedWhileTheAppWasClosedIsToldSoAndTheNextSendJoinsAnew()
    {
        using var t = server.Device();
        t.SignIn(server.Code, "Ana", 3);
        var first = GameDataParticipante.getInstance().Participante!.id;
        // Removed behind the device's back: its stored id now points to a player who no longer
        // exists.
        Assert.True(await server.Server.Store.RemoveParticipantAsync(first, server.Codigo));

        t.Find<SceneLoader>().LoadPlayerLogInScene();
        t.Until(() => t.SceneName == GameScenes.PlayerLogIn, "back on the sign-in screen");
        t.ReachNickname(server.Code);
        t.Choose("Ana", 3);
        t.Host.Input.Click(PlayerLogInScene.SendButton);
        t.Until(() => t.Shown(ErrorPanel.PanelName), "the device is told");
        Assert.Equal(PlayerRemoval.DefaultMessage, t.Find<PlayerLogInUiController>().errorMessageText.Value);
        // The stale id must be forgotten along with the message, or every later send would try to
        // resume the removed player again.
        Assert.Equal(-1, GameDataParticipante.StoredId("Ana", server.Code));

        t.Host.RunFor(0.5f);
        t.Host.Input.Click(ErrorPanel.CloseButton);
        t.Host.RunFor(0.5f);
        // Nickname and avatar are still filled in, so pressing send again is enough; with no
        // stored id it creates a new player.
        t.Host.Input.Click(PlayerLogInScene.SendButton);
        t.Until(() => t.SceneName == GameScenes.PlayerMain, "the hub opens");
        Assert.NotEqual(first, GameDataParticipante.getInstance().Participante!.id);
    }

    [Fact]
    public void ATakenNicknameShowsTheServersMessageAndKeepsTheNicknameLayout()
    {
        // The first device is closed before the second starts. The second has no stored id for
        // Ana, so its send is a request to create her and meets the taken nickname.
        using (var other = server.Device())
        {
            other.SignIn(server.Code, "Ana", 1);
        }
        using var t = server.Device();
        t.ReachNickname(server.Code);
        t.Choose("Ana", 6);
        t.Host.Input.Click(PlayerLogInScene.SendButton);
        t.Until(() => t.Shown(ErrorPanel.PanelName), "the error panel appears");
        Assert.Equal("El apodo ya está en uso en este curso.", t.Find<PlayerLogInUiController>().errorMessageText.Value);

        t.Host.RunFor(0.5f);
        t.Host.Input.Click(ErrorPanel.CloseButton);
        t.Host.RunFor(0.5f);
        // Closing returns to the nickname and not to the code, since the code was accepted.
        Assert.True(t.Shown(PlayerLogInScene.NicknameLayout));
        Assert.False(t.Shown(PlayerLogInScene.LoginBar));

        // Typing adds to what is in the field, which makes the nickname "Ana2"; the avatar chosen
        // before still applies.
        t.Host.Input.Type(PlayerLogInScene.NicknameField, "2");
        t.Host.Tick();
        t.Host.Input.Click(PlayerLogInScene.SendButton);
        t.Until(() => t.SceneName == GameScenes.PlayerMain, "the hub opens");
        Assert.Equal(("Ana2", "avatar_06"), (GameDataParticipante.getInstance().Participante!.apodo, GameDataParticipante.getInstance().Participante!.avatar));
    }

    [Fact]
    public void WithNoConnectionTheCodeBarNeverShowsAndClosingReloadsTheScreen()
    {
        // Nothing listens on port 9 and the echo never comes back.
        using var t = new GameTestHost(firstScene: null, settings: ClientSettings.Create("http://127.0.0.1:9/admin/", server.Server.SealSecret, "127.0.0.1"), realNetwork: true);
        t.Ping.AutoReplyMs = -1;
        t.Host.LoadFirstScene(GameScenes.PlayerLogIn);
        // A generous limit, because the check has to run out of time before the panel can appear.
        t.Until(() => t.Shown(ErrorPanel.PanelName), "the error panel appears", 12f);
        Assert.Equal("No hay conexión a internet.", t.Find<PlayerLogInUiController>().errorMessageText.Value);
        Assert.False(t.Shown(PlayerLogInScene.LoginBar));

        // The reloaded scene has the same name, so a different controller object is the proof that
        // it was loaded again.
        var before = t.Find<PlayerLogInSceneController>();
        t.Host.RunFor(0.5f);
        t.Host.Input.Click(ErrorPanel.CloseButton);
        t.Until(() => t.Scene.FindObjectOfType<PlayerLogInSceneController>() is { } now && now != before, "the screen reloads");
        Assert.Equal(GameScenes.PlayerLogIn, t.SceneName);
        t.Until(() => t.Shown(ErrorPanel.PanelName), "the probe fails again", 12f);
        Assert.False(t.Shown(PlayerLogInScene.LoginBar));
    }

    /// <summary>
    /// Sweeps last 0.5625 s and are not cancelled by a new one. The first runs from 0 to 0.5625 s
    /// and the second from 0.2 to 0.7625 s, so at 0.65 s just the second is still moving and at
    /// 0.85 s the view must rest at 0.
    /// </summary>
    [Fact]
    public void TwoPageChangesAtOnceEndWhereTheLastOneEnds()
    {
        using var t = server.Device();
        t.ReachNickname(server.Code);
        var selector = t.Find<AvatarSelector>();
        selector.GoToSecondGroup();
        t.Host.RunFor(0.2f);
        selector.GoToFirstGroup();
        t.Host.RunFor(0.45f);
        // The first sweep has ended at 1; the second, still running, goes on towards 0.
        Assert.True(selector.avatarScrollView.HorizontalNormalizedPosition < 1f);
        t.Host.RunFor(0.2f);
        Assert.Equal(0f, selector.avatarScrollView.HorizontalNormalizedPosition);
        // The buttons follow the last page asked for, here the first one.
        Assert.False(selector.backButton.Interactable);
        Assert.True(selector.forwardButton.Interactable);
    }
}
