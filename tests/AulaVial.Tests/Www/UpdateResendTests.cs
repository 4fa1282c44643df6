/*
 * Tests the outbox behind the client's progress updates with faked exchanges and game time. A test
 * posts an update, fails or answers it through t.Http.Next, runs the host and then looks in the
 * list of requests for another send. UpdateOutbox.Current.Unconfirmed reaches zero once an update
 * is stored or refused for good, and BackOff holds the waits between tries. The error code in an
 * answer decides whether the update is kept.
 */
using AulaVial.Engine;
using AulaVial.Protocol;
using AulaVial.Network;
using AulaVial.Screens;

namespace AulaVial.Tests.Www;

/// <summary>
/// A progress update that does not get through is kept, newest only, and sent again after a back-off
/// or as soon as another request gets through; a refused one is not.
/// </summary>
public class UpdateResendTests
{
    private const string Ok = "{\"status\":true,\"error\":\"\",\"data\":{},\"message\":\"\"}";
    /// <summary>
    /// Sent with HTTP status 200, so only the error code in the body tells the client that the
    /// update was not stored and must be kept.
    /// </summary>
    private static readonly string Unavailable =
        "{\"status\":false,\"error\":\"" + ErrorCodes.Unavailable + "\",\"data\":{},\"message\":\"El servidor no puede guardar ahora; inténtelo de nuevo.\"}";

    private static (GameTestHost, MyHttpServices) Client()
    {
        var t = new GameTestHost();
        return (t, t.Find<TitleSceneController>().HttpServices);
    }

    /// <summary>
    /// Writes the points both as a form field and inside the game data, and posts without a failure
    /// callback, since the outbox does the retrying.
    /// </summary>
    private static void Update(MyHttpServices client, int id, int puntos, Action<ResponseModel>? answered = null)
    {
        client.prepareUpdate(id, 12345678, 0, 2, puntos, "{\"p\":" + puntos + "}", r => answered?.Invoke(r));
        client.post();
    }

    private static string Points(FakeHttpExchange e) => e.Request.Field("puntos")!;

    /// <summary>
    /// Lists first sends and repeats alike, answered or not, so a single entry means that nothing
    /// has been sent again.
    /// </summary>
    private static List<FakeHttpExchange> Updates(GameTestHost t) =>
        t.Http.Requests.Where(e => e.Request.Url.Contains(Routes.Update)).ToList();

    [Fact]
    public void AnUpdateLostToTheNetworkIsSentAgainAfterTheBackOffAndOnlyUntilStored()
    {
        var (t, client) = Client();
        using (t)
        {
            var answers = 0;
            Update(client, 42, 14500, _ => answers++);
            t.Http.Next.Fail();
            // Stops 0.2 s short of the first wait; the 0.4 s further down then ends 0.2 s past it.
            t.Host.RunFor(UpdateOutbox.BackOff[0] - 0.2f);
            Assert.Single(Updates(t));

            t.Host.RunFor(0.4f);
            var again = t.Http.Next;
            Assert.Equal(Updates(t)[0].Request.Form, again.Request.Form);
            Assert.NotEqual(Updates(t)[0].Request.Url, again.Request.Url); // sealed anew
            again.Reply(200, Ok);
            // A full minute without a third send shows that a stored update has left the outbox.
            t.Host.RunFor(60f);

            Assert.Equal(2, Updates(t).Count);
            Assert.Equal(0, answers); // the caller heard of its own request only, which failed
            Assert.Equal(0, UpdateOutbox.Current.Unconfirmed);
        }
    }

    [Fact]
    public void OfSeveralUnsentUpdatesOnlyEachPlayersNewestIsSentAgain()
    {
        var (t, client) = Client();
        using (t)
        {
            foreach (var (id, puntos) in new[] { (42, 14900), (42, 14800), (7, 15000), (42, 14700), (7, 14950) })
            {
                Update(client, id, puntos);
                t.Http.Next.Fail();
                t.Host.Tick();
            }
            // The last back-off entry plus a margin gives both players time for their repeat.
            t.Host.RunFor(UpdateOutbox.BackOff[^1] + 0.5f);

            // The first five entries are the failed originals. What follows must be one repeat per
            // player, with 14950 and 14700 as their latest points.
            var resent = Updates(t).Skip(5).ToList();
            Assert.Equal([("7", "14950"), ("42", "14700")], resent.Select(e => (e.Request.Field("id")!, Points(e))));
        }
    }

    [Fact]
    public void AnUpdateTheServerCouldNotStoreGoesAgainAsSoonAsAnotherRequestGetsThrough()
    {
        var (t, client) = Client();
        using (t)
        {
            Update(client, 42, 14500);
            t.Http.Next.Reply(200, Unavailable);
            t.Host.Tick();

            client.prepareIsRondaOpen("12345678", 0, _ => { });
            client.post();
            t.Http.Next.Reply(200, Ok);
            // Only two frames pass, far less than a back-off, so the repeat can only come from the
            // success of the other request.
            t.Host.RunFrames(2);

            var again = t.Http.Next;
            Assert.Equal(("42", "14500"), (again.Request.Field("id"), Points(again)));
        }
    }

    [Fact]
    public void AnUpdateRefusedWhileItsAddressMustWaitIsSentAgainAfterTheBackOffNotAtOnce()
    {
        var (t, client) = Client();
        using (t)
        {
            // This refusal is about the moment and not the content, so the update is kept, but it
            // has to wait for its turn.
            const string wait = "{\"status\":false,\"error\":\"" + ErrorCodes.TooManyAttempts +
                "\",\"data\":{},\"message\":\"Demasiados intentos fallidos. Espera 2 s y vuelve a intentarlo.\"}";
            Update(client, 42, 14500);
            t.Http.Next.Reply(200, wait);
            t.Host.Tick();
            // Another request refused the same way is no sign that the update would get through now.
            client.prepareIsRondaOpen("12345678", 0, _ => { });
            client.post();
            t.Http.Next.Reply(200, wait);
            t.Host.RunFor(UpdateOutbox.BackOff[0] - 0.2f);
            Assert.Single(Updates(t));

            t.Host.RunFor(0.4f);
            var again = t.Http.Next;
            Assert.Equal(("42", "14500"), (again.Request.Field("id"), Points(again)));
            again.Reply(200, Ok);
            t.Host.RunFor(60f);
            Assert.Equal(2, Updates(t).Count);
            Assert.Equal(0, UpdateOutbox.Current.Unconfirmed);
        }
    }

    [Fact]
    public void AnUpdateRefusedForItsContentIsNotSentAgain()
    {
        var (t, client) = Client();
        using (t)
        {
            Update(client, 42, 14500);
            // The same update would be refused again, so it is dropped: nothing more is sent and
            // nothing stays unconfirmed.
            t.Http.Next.Reply(200, "{\"status\":false,\"error\":\"forbidden\",\"data\":{},\"message\":\"El participante no pertenece a este curso.\"}");
            t.Host.RunFor(60f);

            Assert.Single(Updates(t));
            Assert.Equal(0, UpdateOutbox.Current.Unconfirmed);
        }
    }

    [Fact]
    public void APlayerOfflineForAMinuteLosesNothing()
    {
        var (t, client) = Client();
        using (t)
        {
            // An update every five seconds for a minute, and every try fails.
            t.Http.AutoRespond = _ => new HttpResponse(200, Unavailable, "OK");
            for (var i = 1; i <= 12; i++)
            {
                // The last round, i = 12, sends 15000 - 120 = 14880, the value that must arrive in
                // the end.
                Update(client, 42, 15000 - i * 10);
                t.Host.RunFor(5f);
            }
            // Twelve failed updates leave one entry, because each newer one replaces the player's
            // older one.
            Assert.Equal(["42"], UpdateOutbox.Current.Unsent.Select(id => id.ToString()));

            t.Http.AutoRespond = _ => new HttpResponse(200, Ok, "OK");
            // By now the wait may have grown to the longest back-off, so the test allows for that
            // one and a second more.
            t.Host.RunFor(UpdateOutbox.BackOff[^1] + 1f);

            var last = Updates(t)[^1];
            Assert.Equal("14880", Points(last));
            Assert.Equal(0, UpdateOutbox.Current.Unconfirmed);
            // Counted after delivery, so that the minute that follows shows whether anything is
            // still being repeated.
            var count = Updates(t).Count;
            t.Host.RunFor(60f);
            Assert.Equal(count, Updates(t).Count);
        }
    }

    [Fact]
    public void AnUnsentUpdateIsTriedAgainFromTheNextScene()
    {
        var (t, client) = Client();
        using (t)
        {
            Update(client, 42, 14500);
            t.Http.Next.Fail();
            t.Host.Tick();
            // The client was taken from the title scene's controller, so the repeat has to work
            // after that scene has been left.
            SceneManager.LoadSceneAsync(GameScenes.PlayerLogIn);
            t.Host.RunFor(1f);
            // Counted once the new scene is running, so the repeat is measured as one more than
            // this and not as a fixed total.
            var before = Updates(t).Count;

            t.Host.RunFor(UpdateOutbox.BackOff[0] + 0.5f);

            Assert.Equal(before + 1, Updates(t).Count);
            Assert.Equal("14500", Points(Updates(t)[^1]));
        }
    }
}
