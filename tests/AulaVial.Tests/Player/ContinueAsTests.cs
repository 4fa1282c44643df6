/*
 * Plays sign-ins against a test server that is started before each test and disposed after it.
 * SignedInOnce signs in on one device and copies its prefs.json to a new directory, and a second
 * device opened on that directory acts as the relaunched app. Two tests follow the stored player
 * from there, one back into the hub and one to a refusal. The last works on the stored list alone,
 * without a device.
 */
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.Screens;

namespace AulaVial.Tests.Player;

/// <summary>A relaunched device offers the sign-ins stored on it: back in without the code and the exact nickname.</summary>
public sealed class ContinueAsTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body runs, so a test does not
    /// see the null.
    /// </summary>
    private PlayerTestServer server = null!;

    public async Task InitializeAsync() => server = await PlayerTestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    private static Button Continue(GameTestHost t, int n) => t.Object(PlayerLogInScene.ContinueButton(n)).GetComponent<Button>()!;

    /// <summary>Signs Pedro in on a fresh device, then keeps a copy of that device's stored preferences, as after closing the app.</summary>
    private string SignedInOnce(string apodo)
    {
        using var first = server.Device();
        first.Until(() => first.Shown(PlayerLogInScene.LoginBar), "the code bar appears");
        // Nothing is stored on a fresh device yet, so there is nobody to offer.
        Assert.False(first.Shown(PlayerLogInScene.ContinueRow));
        first.SignIn(server.Code, apodo, 4);
        // The copy gets its own directory and is made before the first device is disposed, so it
        // does not depend on that device's files afterwards.
        var copy = Directory.CreateTempSubdirectory("aulavial-relaunch-").FullName;
        File.Copy(Path.Combine(first.DataDir, "prefs.json"), Path.Combine(copy, "prefs.json"));
        return copy;
    }

    /// <summary>
    /// Being shown is not enough: the animation must be over too, so that presses and position
    /// reads happen on a settled screen.
    /// </summary>
    private static void UntilCodeBar(GameTestHost t) =>
        t.Until(() => t.Shown(PlayerLogInScene.LoginBar) && !t.Find<Animator>().IsPlaying(), "the code bar appears");

    [Fact]
    public void ARelaunchedDeviceContinuesAsTheStoredPlayer()
    {
        var dir = SignedInOnce("Pedro");
        var pedro = server.Players().Single();
        using var t = server.Device(dataDir: dir);
        UntilCodeBar(t);

        Assert.True(t.Shown(PlayerLogInScene.ContinueRow));
        Assert.Equal("Continuar como Pedro", Continue(t, 0).Label!.Value);
        Assert.False(t.Shown(PlayerLogInScene.ContinueButton(1)));

        t.Press(Continue(t, 0));
        // A second tap while the sign-in is asked starts nothing more.
        t.Host.Input.ClickAt(Continue(t, 0).RectTransform.WorldRect.Center.X, Continue(t, 0).RectTransform.WorldRect.Center.Y);
        t.Until(() => t.SceneName == GameScenes.PlayerMain, "the hub opens");
        Assert.Equal(pedro.Id, GameDataParticipante.getInstance().Participante!.id);
        // One player on the server, one accepted answer and no create call together show that the
        // stored player was reused and the second tap started nothing.
        Assert.Single(server.Players());
        Assert.Equal(1, t.Lines().Count(l => l == "RespuestaCreate :: True"));
        Assert.DoesNotContain(t.Lines(), l => l.StartsWith("api/user/create/", StringComparison.Ordinal));
    }

    [Fact]
    public void AStoredPlayerTheTrainerRemovedIsToldAndNoLongerOffered()
    {
        var dir = SignedInOnce("Pedro");
        // The device copy still holds Pedro's sign-in, while the server no longer has him, so the
        // attempt must be refused.
        server.RemovePlayer(server.Players().Single().Id);
        using var t = server.Device(dataDir: dir);
        UntilCodeBar(t);

        t.Press(Continue(t, 0));
        t.Until(() => t.Shown(ErrorPanel.PanelName), "the refusal shows");
        Assert.Contains("RespuestaCreate :: False", t.Lines());
        // The refusal must clear the entry from the store as well as the screen; otherwise the
        // next launch would offer it again.
        Assert.False(t.Shown(PlayerLogInScene.ContinueRow));
        Assert.Empty(StoredSignIns.Read(PreferenceStore.Current));
    }

    /// <summary>
    /// Remembering Ana again moves her to the front instead of adding a second entry, so ids 1, 2,
    /// 1 read back as 1, 2. The nickname containing a tab does not appear in the list, and
    /// forgetting id 1 leaves only 2.
    /// </summary>
    [Fact]
    public void TheMostRecentSignInsComeFirstOncePerPlayer()
    {
        var store = new PreferenceStore(Path.Combine(Directory.CreateTempSubdirectory("aulavial-prefs-").FullName, "prefs.json"));
        StoredSignIns.Remember(store, 1, "12345678", "Ana");
        StoredSignIns.Remember(store, 2, "12345678", "Bea");
        StoredSignIns.Remember(store, 1, "12345678", "Ana");
        StoredSignIns.Remember(store, 3, "87654321", "Tab\there");
        Assert.Equal([(1, "Ana"), (2, "Bea")], StoredSignIns.Read(store).Select(e => (e.Id, e.Apodo)));
        StoredSignIns.Forget(store, 1);
        Assert.Equal([2], StoredSignIns.Read(store).Select(e => e.Id));
    }
}
