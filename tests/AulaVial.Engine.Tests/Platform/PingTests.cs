/*
 * Drives pings and name lookups on a headless host whose transport and resolver are fakes, so a
 * reply comes when the test gives one. Each test starts operations through the static Ping class,
 * feeds the fake, and then runs the host, since results are asserted after frames have passed.
 */
using AulaVial.Engine;

namespace AulaVial.Engine.Tests.Platform;

public class PingTests
{
    private static HeadlessHost Host(out FakePingTransport fake, FakeNameResolver? resolver = null)
    {
        var f = new FakePingTransport();
        fake = f;
        return TestHost.With(_ => { }, options: new HostOptions
        {
            LogToConsole = false, HttpTransport = new FakeHttpTransport(), PingTransport = f,
            NameResolver = resolver ?? new FakeNameResolver(),
        });
    }

    [Fact]
    public void ReplyAtAChosenTimeCompletesOnTheNextFrame()
    {
        using var host = Host(out var fake);
        var op = Ping.Send("203.0.113.7");
        Assert.Equal(new[] { "203.0.113.7" }, fake.Sent);
        // Before a reply TimeMs is already -1, the same value a lost ping ends with, so IsDone is
        // what tells the two apart.
        host.RunFor(4.9f);
        Assert.False(op.IsDone);
        Assert.Equal(-1, op.TimeMs);
        fake.Reply(23);
        host.Tick();
        Assert.True(op.IsDone);
        Assert.Equal(23, op.TimeMs);
    }

    [Fact]
    public void NoReplyEndsWithMinusOneAndANeverAnsweringTargetStaysPending()
    {
        using var host = Host(out var fake);
        var lost = Ping.Send("203.0.113.8");
        var never = Ping.Send("203.0.113.9");
        // One NoReply call ends the older ping alone. The other is still pending after 10 more
        // seconds.
        fake.NoReply();
        host.RunFor(10);
        Assert.True(lost.IsDone);
        Assert.Equal(-1, lost.TimeMs);
        Assert.False(never.IsDone);
        never.Dispose();
    }

    [Fact]
    public void NameLookupGivesAddressesOrAnError()
    {
        var resolver = new FakeNameResolver();
        // The second name is left out of the table, which makes its lookup fail with an error
        // text.
        resolver.Table["backend.example"] = new[] { "192.0.2.10" };
        using var host = Host(out _, resolver);
        var ok = Ping.Resolve("backend.example");
        var bad = Ping.Resolve("nowhere.example");
        host.Tick();
        Assert.True(ok.Succeeded);
        Assert.Equal(new[] { "192.0.2.10" }, ok.Addresses);
        Assert.False(bad.Succeeded);
        Assert.False(string.IsNullOrEmpty(bad.Error));
    }
}
