/*
 * Drives a PingHelper through its two-stage connection check: an echo to a host first and, when
 * that brings no reply, an HTTP GET to the backend whose outcome decides the result. A test builds
 * a GameTestHost, puts the component on the canvas, starts the check with PingToServer, then fakes
 * a network answer and runs frames so that the probe notices it. The status and isDone values are
 * read together, because status is already Failed while the fallback is still under way and only
 * isDone tells that the check has ended.
 */
using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Network;
using AulaVial.Screens;

namespace AulaVial.Tests.Www;

public class PingHelperTests
{
    /// <summary>
    /// Frames of 50 ms: the margins of 0.1 s or more around the time limits below are at least two
    /// frames wide.
    /// </summary>
    private const float Dt = 0.05f;

    /// <summary>
    /// The host is handed over undisposed, so the caller has to wrap it in a using block.
    /// </summary>
    private static (GameTestHost, PingHelper) Probe()
    {
        var t = new GameTestHost();
        var probe = t.Scene.Find(SceneKit.CanvasName)!.AddComponent<PingHelper>();
        return (t, probe);
    }

    [Fact]
    public void AReplyWithinTheBudgetSucceedsAndTheProbeRemovesItself()
    {
        var (t, probe) = Probe();
        using (t)
        {
            probe.PingToServer();
            Assert.Equal(PingHelper.Status.Checking, probe.status);
            Assert.Equal(["127.0.0.1"], t.Ping.Sent);
            // 4.9 s is just inside the five-second budget, so the probe must still be waiting when
            // the reply comes.
            t.Host.RunFor(4.9f, Dt);
            Assert.False(probe.isDone);
            t.Ping.Reply(12);
            t.Host.RunFrames(2, Dt);

            Assert.True(probe.isDone);
            Assert.Equal(PingHelper.Status.Success, probe.status);
            Assert.Contains("From ConnectionHelper.PingToServer -> Objetivo alcanzado.", t.Host.Log.Entries.Select(e => e.Text));
            Assert.Null(t.Scene.Find(SceneKit.CanvasName)!.GetComponent<PingHelper>());
            // No HTTP request was made, so the echo alone settled the result and the fallback
            // never started.
            Assert.Empty(t.Http.Requests);
        }
    }

    [Fact]
    public void NoReplyInFiveSecondsFallsBackToTheBackend()
    {
        var (t, probe) = Probe();
        using (t)
        {
            probe.PingToServer();
            t.Host.RunFor(5.2f, Dt);

            Assert.Contains("From ConnectionHelper.PingToServer -> No se ha alcanzado el objetivo: 127.0.0.1", t.Warnings);
            // Failed but not done is the state between the two stages: the echo has been given up
            // and the GET is still unanswered.
            Assert.Equal((PingHelper.Status.Failed, false), (probe.status, probe.isDone));
            var get = t.Http.Next;
            Assert.Equal(("GET", "http://127.0.0.1:9/admin/"), (get.Request.Method, get.Request.Url));

            get.Reply(200, "AulaVial");
            t.Host.RunFrames(2, Dt);
            Assert.Equal((PingHelper.Status.Success, true), (probe.status, probe.isDone));
        }
    }

    [Fact]
    public void ANoReplyAnswerGoesStraightToTheFallback()
    {
        var (t, probe) = Probe();
        using (t)
        {
            probe.PingToServer("10.0.0.1", "http://127.0.0.1:9/otro/");
            t.Ping.NoReply();
            t.Host.RunFrames(2, Dt);

            Assert.Equal("http://127.0.0.1:9/otro/", t.Http.Next.Request.Url);
            // Two frames of 0.05 s leave about 4.9 s of the five, which shows that the fallback
            // did not wait for the budget to run out.
            Assert.True(probe.timeOut > 4.8f);
        }
    }

    /// <summary>
    /// A null status means that no HTTP response came at all, which the test plays with Fail
    /// instead of Reply. The first case shows that a 200 is not enough: with an empty body the
    /// backend still counts as not reached.
    /// </summary>
    public static TheoryData<string, int?, string> SecondaryFailures => new()
    {
        { "empty body", 200, "From ConnectionHelper.PingToServer.SecondaryPing -> No se ha alcanzado el objetivo: http://127.0.0.1:9/admin/" },
        { "http error", 503, "http://127.0.0.1:9/admin/: HTTP Error: HTTP/1.1 503 Service Unavailable" },
        { "transport", null, "http://127.0.0.1:9/admin/: Error: Cannot connect to destination host" },
    };

    [Theory]
    [MemberData(nameof(SecondaryFailures))]
    public void AFailedFallbackEndsFailedAndDone(string why, int? status, string warning)
    {
        var (t, probe) = Probe();
        using (t)
        {
            // This overload takes the echo's budget in seconds, so 0.6 s of frames is enough to
            // reach the fallback.
            probe.PingToServer(0.5f);
            t.Host.RunFor(0.6f, Dt);
            var get = t.Http.Next;
            if (status is { } code)
            {
                get.Reply(code, "");
            }
            else
            {
                get.Fail(HttpResult.ConnectionError, "Cannot connect to destination host");
            }
            t.Host.RunFrames(2, Dt);

            Assert.True(probe.isDone, why);
            Assert.Equal(PingHelper.Status.Failed, probe.status);
            Assert.Contains(warning, t.Warnings);
        }
    }

    [Fact]
    public void DeliverTimeIsTheFallbacksDuration()
    {
        var (t, probe) = Probe();
        using (t)
        {
            probe.PingToServer(0.5f);
            t.Ping.NoReply();
            // Frames of 0.25 s add up exactly in binary floating point. Four frames in RunFor and
            // one in Tick make 1.25 s, hence 1250 ms, counted from the start of the fallback and
            // not from the echo.
            t.Host.RunUntil(() => t.Http.Pending.Count > 0, 1f, 0.25f);
            // The answer arrives during the fifth frame of the check and is seen at its end.
            t.Host.RunFor(1f, 0.25f);
            t.Http.Next.Reply(200, "ok");
            t.Host.Tick(0.25f);

            Assert.Equal(1250, probe.deliverTime);
            Assert.Contains("From ConnectionHelper.PingToServer.SecondaryPing -> Tiempo transcurrido: 1250 milisegundos.", t.Host.Log.Entries.Select(e => e.Text));
        }
    }

    [Fact]
    public void AUsedUpBudgetFailsTheEchoAtOnce()
    {
        var (t, probe) = Probe();
        using (t)
        {
            probe.PingToServer("10.0.0.1", "http://127.0.0.1:9/a/");
            t.Host.RunFor(5.2f, Dt);
            t.Http.Next.Fail();
            t.Host.Tick(Dt);
            Assert.True(probe.isDone);

            // The same component is started again with the budget that the first check used up, so
            // a single frame takes it to the new fallback address without any echo answer.
            probe.PingToServer("10.0.0.1", "http://127.0.0.1:9/b/");
            t.Host.Tick(Dt);
            Assert.Contains(t.Http.Requests, r => r.Request.Url == "http://127.0.0.1:9/b/");
        }
    }

    [Fact]
    public void AHostNameThatDoesNotResolveFailsWithoutAnyCheck()
    {
        var (t, probe) = Probe();
        using (t)
        {
            probe.PingToServer("no-existe.invalid", true);
            t.Host.RunFrames(3, Dt);

            // The name is looked up before either stage, so a failed lookup ends the check with
            // nothing sent by echo or by HTTP.
            Assert.Equal((PingHelper.Status.Failed, true), (probe.status, probe.isDone));
            Assert.Empty(t.Ping.Sent);
            Assert.Empty(t.Http.Requests);
            Assert.NotEmpty(t.Warnings);
        }
    }

    [Fact]
    public void ForABackendOnAnotherMachineTheEchoGoesToThatBackendsHost()
    {
        using var t = new GameTestHost(settings: ClientSettings.Create("https://aula.example.org/admin/", "secreto-de-pruebas-0001"));
        ((FakeNameResolver)t.Host.Options.NameResolver!).Table["aula.example.org"] = ["192.0.2.10"];
        var probe = t.Scene.Find(SceneKit.CanvasName)!.AddComponent<PingHelper>();

        probe.PingToServer();
        t.Host.RunFrames(3, Dt);

        Assert.Equal(["192.0.2.10"], t.Ping.Sent);
        t.Ping.Reply(20);
        t.Host.RunFrames(2, Dt);
        Assert.Equal((PingHelper.Status.Success, true), (probe.status, probe.isDone));
    }

    [Fact]
    public void MillisecondsBetweenTwoInstants()
    {
        var start = new DateTime(2026, 12, 23, 10, 0, 0);
        Assert.Equal(1250, PingHelper.TimeDiferenceInMilliseconds(start, start.AddSeconds(1.25)));
    }
}
