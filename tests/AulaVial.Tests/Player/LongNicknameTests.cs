/*
 * Checks how the hub draws nicknames that are too long or hold signs its font lacks. Both tests
 * store players on a real server and open the hub on one of them, then compare a text's Value,
 * which is the stored nickname, with its VisibleText and Layout, which are what is drawn.
 * Shortening and filtering must happen in the drawing alone, so Value is used to find an entry.
 */
using AulaVial.Engine;
using AulaVial.PlayerHub;
using AulaVial.Questions;
using AulaVial.Screens;

namespace AulaVial.Tests.Player;

/// <summary>Nicknames on the hub stay inside their boxes, and none is drawn with signs the font lacks.</summary>
public sealed class LongNicknameTests : IAsyncLifetime
{
    private const string Longest = "WOLFGANG MAXIMILIANO WÜRTTEMBERG";
    private PlayerTestServer server = null!;

    public async Task InitializeAsync() => server = await PlayerTestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Allows half a unit for rounding in the measured width.
    /// </summary>
    private static void InsideItsBox(Text text)
    {
        Assert.True(text.Layout.Width <= text.RectTransform.LocalRect.Width + 0.5f, text.Name + " runs past its box: " + text.VisibleText);
    }

    [Fact]
    public void TheLongestNicknameIsCutWithAnEllipsisAndOthersStayWhole()
    {
        // Ties the constant to the protocol: if the limit changes, this fails first and the
        // nickname needs a new length.
        Assert.Equal(Protocol.FieldLimits.Apodo, Longest.Length);
        // Eleven players: the avatar ranking takes two narrow columns.
        server.CreatePlayer("Bea", "avatar_07");
        for (var i = 0; i < 9; i++)
        {
            server.CreatePlayer("Jugador" + i);
        }
        var me = server.CreatePlayer(Longest, "avatar_04");
        using var t = server.Device(GameScenes.PlayerMain, me);
        t.Host.Tick();
        t.Host.Input.Click(PlayerMainScene.SideButton);
        // Gives the side menu time to slide in, so that the ranking is laid out before it is
        // measured.
        t.Host.RunFor(0.6f);
        var ui = t.Find<PlayerMainUiController>();
        InsideItsBox(ui.podiumName);
        var names = t.Scene.FindObjectsOfType<AvatarRankingItem>().Select(e => e.txtName).ToList();
        Assert.Equal(11, names.Count);
        Assert.All(names, InsideItsBox);
        Assert.Contains(names, n => n.VisibleText == "Bea");
        // Value must still be the full nickname; the ellipsis belongs to VisibleText.
        var cut = Assert.Single(names, n => n.Value == Longest);
        Assert.EndsWith("…", cut.VisibleText);
        Assert.StartsWith("WOLFGANG", cut.VisibleText);
    }

    [Fact]
    public void ANicknameStoredWithAnEmojiIsShownWithoutIt()
    {
        // Another client (or an older device) stored it; this device draws what its font has.
        server.CreatePlayer("Ana\U0001F600", "avatar_07");
        var me = server.CreatePlayer("Bea", "avatar_04");
        using var t = server.Device(GameScenes.PlayerMain, me);
        t.Host.Tick();
        // Matched by its start because Value may still carry the emoji.
        var entry = Assert.Single(t.Find<PlayerMainUiController>().avatarRankingController.RightEntries, e => e.txtName.Value.StartsWith("Ana", StringComparison.Ordinal));
        Assert.Equal("Ana", entry.txtName.VisibleText);
        Assert.DoesNotContain('?', entry.txtName.VisibleText);
    }
}
