/*
 * Checks how MyHttpServices reports the end of a request. A prepare method takes the answer
 * callback, post sends the request and takes the failure callback, and the request then ends in
 * one of the two. The tests fake the outcome on the exchange in t.Http and run frames before they
 * count calls. Prepare has to come first, because it also clears failure callbacks subscribed
 * earlier.
 */
using AulaVial.Engine;
using AulaVial.Network;
using AulaVial.PlayerHub;
using AulaVial.Screens;
using AulaVial.Trainer;

namespace AulaVial.Tests.Www;

/// <summary>Every started request ends in exactly one of its answer or its failure callbacks.</summary>
public class RequestFailureTests
{
    /// <summary>
    /// Uses the client that the title scene's controller owns, so it works only as long as the
    /// returned host, which the caller disposes.
    /// </summary>
    private static (GameTestHost, MyHttpServices) Client()
    {
        var t = new GameTestHost();
        return (t, t.Find<TitleSceneController>().HttpServices);
    }

    /// <summary>
    /// Connection and Lost differ in the transport result they are faked with, but both must be
    /// reported as the Connection kind.
    /// </summary>
    public enum Outcome { Forbidden, ServerError, NotJson, Connection, Lost }

    /// <summary>
    /// The server's own message is passed on only when the error body is JSON that contains one, as
    /// in the 403 case. An HTML page, a body that is not JSON or no body at all gives
    /// NoServerMessage.
    /// </summary>
    public static TheoryData<Outcome, RequestFailureKind, string> Failures => new()
    {
        { Outcome.Forbidden, RequestFailureKind.HttpError, "Petición no autorizada." },
        { Outcome.ServerError, RequestFailureKind.HttpError, RequestFailure.NoServerMessage },
        { Outcome.NotJson, RequestFailureKind.BadAnswer, RequestFailure.NoServerMessage },
        { Outcome.Connection, RequestFailureKind.Connection, RequestFailure.NoServerMessage },
        { Outcome.Lost, RequestFailureKind.Connection, RequestFailure.NoServerMessage },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedRequestReachesItsFailureCallbackOnce(Outcome outcome, RequestFailureKind kind, string message)
    {
        var (t, client) = Client();
        using (t)
        {
            var answers = 0;
            var failures = new List<RequestFailure>();
            client.prepareGetUser(7, _ => answers++);
            client.post(failures.Add);
            var exchange = t.Http.Next;
            switch (outcome)
            {
                case Outcome.Forbidden: exchange.Reply(403, "{\"status\":false,\"message\":\"Petición no autorizada.\"}"); break;
                case Outcome.ServerError: exchange.Reply(500, "<html>"); break;
                case Outcome.NotJson: exchange.Reply(200, "no es json"); break;
                case Outcome.Connection: exchange.Fail(HttpResult.ConnectionError, "Connection refused"); break;
                case Outcome.Lost: exchange.Fail(HttpResult.DataProcessingError, "Connection reset"); break;
            }
            // Two seconds are far more than one callback needs; the extra frames would bring out a
            // second call, which Single then rejects.
            t.Host.RunFor(2f);

            Assert.Equal(0, answers);
            var failure = Assert.Single(failures);
            Assert.Equal((kind, message), (failure.Kind, failure.Message));
            Assert.Equal(exchange.Request.Url, failure.Url);
        }
    }

    [Fact]
    public void AnAnswerNeverReachesTheFailureCallback()
    {
        var (t, client) = Client();
        using (t)
        {
            var failures = 0;
            ResponseModel? got = null;
            client.prepareGetUser(7, r => got = r);
            client.post(_ => failures++);
            // A status of false is still an answer: the server was reached and its JSON was read,
            // so it goes to the answer callback with its message.
            t.Http.Next.Reply(200, "{\"status\":false,\"message\":\"No existe\"}");
            // Twelve seconds go past the ten-second limit, so a time-out still running after the
            // answer would show up as a failure.
            t.Host.RunFor(12f);

            Assert.Equal("No existe", got!.message);
            Assert.Equal(0, failures);
        }
    }

    [Fact]
    public void ARequestWithNoAnswerTimesOutAfterTenSecondsOfGameTimeAndALateAnswerReachesNobody()
    {
        var (t, client) = Client();
        using (t)
        {
            var answers = 0;
            var failures = new List<RequestFailure>();
            client.prepareGetUser(7, _ => answers++);
            client.post(failures.Add);
            var exchange = t.Http.Next;

            // 9.9 s must pass without a failure; the next 0.2 s brings the total to 10.1 s and
            // crosses the limit.
            t.Host.RunFor(MyHttpServices.TIMEOUT - 0.1f);
            Assert.Empty(failures);
            t.Host.RunFor(0.2f);
            var failure = Assert.Single(failures);
            Assert.Equal((RequestFailureKind.TimedOut, RequestFailure.NoServerMessage), (failure.Kind, failure.Message));
            Assert.Contains("api/user/getUser/: Error: " + MyHttpServices.TimeoutDescription, t.Warnings);

            // The time-out may already have closed the exchange, so the late reply is given only
            // if it is still open.
            if (!exchange.IsAnswered)
            {
                exchange.Reply(200, "{\"status\":true}");
            }
            t.Host.RunFor(1f);
            Assert.Equal(0, answers);
            Assert.Single(failures);
        }
    }

    [Fact]
    public void TheTimeOutCountsGameTimeEvenWhileTheGameIsPaused()
    {
        var (t, client) = Client();
        using (t)
        {
            var failures = 0;
            client.prepareGetUser(7, _ => { });
            client.post(_ => failures++);
            Time.TimeScale = 0f;
            // RunFor moves the host on by 10.1 s although the scale is 0, so a time-out counted in
            // scaled time would never be reached.
            t.Host.RunFor(MyHttpServices.TIMEOUT + 0.1f);
            // Set back before the assertion, because the scale is static and a failing assertion
            // would skip any line after it.
            Time.TimeScale = 1f;

            Assert.Equal(1, failures);
        }
    }

    [Fact]
    public void PreparingEmptiesTheFailureCallbacksAndEachRequestKeepsItsOwn()
    {
        var (t, client) = Client();
        using (t)
        {
            var seen = new List<string>();
            // Subscribed before the prepare call that clears the callbacks, so "early" must not
            // appear in the final list.
            client.ServiceFailure += _ => seen.Add("early");
            client.prepareToCourse(1, _ => { });
            client.post(_ => seen.Add("first"));
            client.prepareToCourse(2, _ => { });
            client.post(_ => seen.Add("second"));
            // A copy keeps the indexes 0 and 1 valid after the first exchange has been failed.
            var pending = t.Http.Pending.ToList();

            // The later request fails first. If callbacks belonged to the client instead of the
            // request, the wrong name would be recorded.
            pending[1].Fail();
            t.Host.Tick();
            pending[0].Fail();
            t.Host.Tick();

            Assert.Equal(["second", "first"], seen);
        }
    }

    [Fact]
    public void ThePollsReportTheirFailuresToo()
    {
        var (t, client) = Client();
        using (t)
        {
            var canvas = t.Scene.Find(SceneKit.CanvasName)!;
            var admin = canvas.AddComponent(new AdminMainSceneController { contenidos = null });
            var hub = canvas.AddComponent<PlayerMainSceneController>();
            var failed = new List<string>();
            admin.PollBoard(client, 123, _ => failed.Add("board"));
            hub.PollList(client, 123, _ => failed.Add("hub"));
            foreach (var exchange in t.Http.Pending.ToList())
            {
                exchange.Fail();
            }
            t.Host.Tick();

            // Sorted, because the order in which the two polls report is not part of what is
            // checked.
            Assert.Equal(["board", "hub"], failed.Order());
        }
    }
}
