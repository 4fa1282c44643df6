/*
 * Checks the card the hub shows to a player whose last round is done: provisional while a
 * classmate still plays, final once the class is over. The device tests store classmates in chosen
 * states through Played, start a device for Ana and wait with UntilAnswered before reading places.
 * The ranking comes from the server, so classmates must be saved before the device asks for it.
 * The last test needs no device and calls FinalStanding.ClassOver directly.
 */
using AulaVial.Data;
using AulaVial.PlayerHub;
using AulaVial.Screens;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Player;

/// <summary>Once a player's last round is done, their hub shows their final place and the podium.</summary>
public sealed class EndOfClassTests : IAsyncLifetime
{
    private PlayerTestServer server = null!;

    /// <summary>
    /// xUnit builds a new instance of the class for each test and awaits this first, so no test
    /// sees another's players or open rounds.
    /// </summary>
    public async Task InitializeAsync() => server = await PlayerTestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>A player who has finished the given rounds, each costing <paramref name="cost"/>.</summary>
    private Participante Played(string apodo, string avatar, int rounds, int cost)
    {
        var p = Participante.init(server.CreatePlayer(apodo, avatar));
        for (var i = 0; i < rounds; i++)
        {
            p.iniciarRonda(i);
            // Rounds 0 and 3 get one answer each, so four rounds at cost 500 end at 15000 - 2 *
            // 500 = 14000, and a single round at cost 500 would end at 14500.
            if (i is 0 or 3)
            {
                p.addQuizAnswer(1, 0, cost == 0, -cost);
            }
            p.terminarRonda();
        }
        return server.Save(p);
    }

    private static FinalStanding Card(GameTestHost t) => t.Find<PlayerMainUiController>().finalStanding!;

    /// <summary>
    /// Slots without a player are inactive and drop out here, so a class of two gives two names.
    /// </summary>
    private static string[] PodiumNames(GameTestHost t) =>
        Card(t).places.Where(p => p.slot.ActiveInHierarchy).Select(p => p.name.Value).ToArray();

    /// <summary>
    /// Ends on Provisional as well as on Final, so a test that cares which one came must assert the
    /// state or the text itself.
    /// </summary>
    private static void UntilAnswered(GameTestHost t) =>
        t.Until(() => Card(t).State != FinalStanding.StandingState.Waiting, "the list arrives");

    [Fact]
    public void FinishingTheLastRoundWhileOthersPlayIsProvisionalUntilTheClassEnds()
    {
        server.OpenAllRounds();
        Played("Bea", "avatar_07", 4, 0);
        Played("Carlos", "avatar_08", 4, 500);
        Played("Dani", "avatar_09", 1, 0);
        var ana = Participante.init(server.CreatePlayer("Ana", "avatar_04"));
        // Ana finishes rounds 0 to 2 without answers: she arrives with 15000 points and round 3
        // still to play, so the hub must open without the final card.
        for (var i = 0; i < 3; i++)
        {
            ana.iniciarRonda(i);
            ana.terminarRonda();
        }
        using var t = server.Device(GameScenes.PlayerMain, server.Save(ana));
        t.Host.Tick();
        Assert.False(t.Shown(PlayerMainScene.FinalCard));
        Assert.True(t.Shown("HowItWorks"));

        // The last quiz: one late answer, then the summary's close.
        var me = GameDataParticipante.getInstance().Participante!;
        // The hub works on the player held by GameDataParticipante, so round 3 is played on that
        // object and not on the local ana.
        me.iniciarRonda(3);
        me.addQuizAnswer(1, 0, true, -200);
        var hub = t.Hub();
        // The test never calls terminarRonda for round 3; showing the summary and leaving the game
        // have to finish it, or the final card would stay hidden.
        hub.mostrarResultadosQuiz();
        t.Tick();
        hub.QuitarJuego();
        t.Tick();
        Assert.True(t.Shown(PlayerMainScene.FinalCard));
        Assert.False(t.Shown("HowItWorks"));

        // Dani still plays: no place is told, only that it is provisional and who still plays.
        UntilAnswered(t);
        Assert.Equal(FinalStanding.StandingState.Provisional, Card(t).State);
        Assert.Equal(FinalStanding.MsgProvisional, Card(t).placeText.Value);
        Assert.StartsWith("Aún juega 1 de 4.", Card(t).detailText!.Value);
        Assert.DoesNotContain("puesto 2", Card(t).placeText.Value + Card(t).detailText!.Value);
        Assert.Empty(Card(t).PodiumNames);
        Assert.True(t.Shown(PlayerMainScene.FinalRefresh));

        // Ending the class changes the server alone. The card learns of it through the refresh
        // button, which is why that button must be visible while the place is provisional.
        server.EndClass();
        t.Press(Card(t).refreshButton!);
        t.Until(() => Card(t).State == FinalStanding.StandingState.Final, "the final place after the class ends");
        Assert.Equal("Has quedado en el puesto 2 de 4", Card(t).placeText.Value);
        Assert.Equal(["Bea", "Ana", "Carlos"], PodiumNames(t));
        // Bea lost nothing, Ana lost 200 in her late answer and Carlos lost 500 twice. Dani has
        // 15000 points too but finished one round, so he is fourth and off the podium.
        Assert.Equal(["15000", "14800", "14000"], Card(t).places.Select(p => p.score.Value));
        Assert.Equal("avatar_04", Card(t).places[1].avatar.TextureName);
        Assert.False(t.Shown(PlayerMainScene.FinalRefresh));
        Assert.Contains("RespuestaUpdateUser :: True", t.Lines());
    }

    [Fact]
    public void APlayerWhoseClassIsOverSeesTheFinalCardWhenTheHubOpens()
    {
        server.OpenAllRounds();
        Played("Carlos", "avatar_08", 1, 0);
        Played("Bea", "avatar_07", 4, 0);
        // Ana ends at 14000 against Carlos's 15000, yet must come before him because he finished
        // one round of four.
        var ana = Played("Ana", "avatar_04", 4, 500);
        server.EndClass();
        using var t = server.Device(GameScenes.PlayerMain, ana);
        t.Host.Tick();
        Assert.True(t.Shown(PlayerMainScene.FinalCard));
        UntilAnswered(t);
        // More rounds finished ranks first, whatever the points.
        Assert.Equal("Has quedado en el puesto 2 de 3", Card(t).placeText.Value);
        Assert.Equal(["Bea", "Ana", "Carlos"], PodiumNames(t));
    }

    [Fact]
    public void TheClassIsOverWithoutTheTrainerOnceEveryoneHasFinished()
    {
        // EndClass is not called here: the final place must follow from both players having
        // finished their four rounds.
        server.OpenAllRounds();
        Played("Bea", "avatar_07", 4, 0);
        var ana = Played("Ana", "avatar_04", 4, 500);
        using var t = server.Device(GameScenes.PlayerMain, ana);
        t.Host.Tick();
        UntilAnswered(t);
        Assert.Equal("Has quedado en el puesto 2 de 2", Card(t).placeText.Value);
        Assert.Equal(["Bea", "Ana"], PodiumNames(t));
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void TheClassIsOverOnceTheLastRoundIsFinished(int rounds, bool over)
    {
        var p = new Participante();
        // With rounds = 3, indexes 0 to 2 are finished and index 3 is open, so the class is not
        // over; with 4, index 3 is finished too.
        p.datos.rondas = [.. Enumerable.Range(0, 4).Select(i => new Round(i, "Ronda " + (i + 1)) { isFinished = i < rounds })];
        Assert.Equal(over, FinalStanding.ClassOver(p));
        Assert.False(FinalStanding.ClassOver(null));
    }
}
