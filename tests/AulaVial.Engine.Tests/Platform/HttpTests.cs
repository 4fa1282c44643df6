/*
 * Tests the engine's HTTP requests at two levels. With FakeHttpTransport the test itself answers
 * or fails each request and then ticks the host, because an operation changes only when the host
 * polls. With HttpClientTransport real requests go to TinyServer, a small loopback server that
 * accepts and serves on background tasks, and the test runs frames until the operation is done.
 * Http.Get and Http.Post are static and take no host, so each test builds its host first.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using AulaVial.Engine;

namespace AulaVial.Engine.Tests.Platform;

public class HttpTests
{
    /// <summary>
    /// The last value holds quotes, braces, a non-ASCII letter, a space, &amp; and =, which would
    /// break the form if sent unencoded. In the expected body ñ becomes %C3%B1, the space + and the
    /// inner &amp; %26.
    /// </summary>
    private static readonly KeyValuePair<string, string>[] Form =
    {
        new("id", "42"), new("codigo", "1234"), new("datos", "{\"a\":\"ñ & =\"}"),
    };

    /// <summary>
    /// Hands the caller the same transport the host uses, so the test can play the server.
    /// </summary>
    private static HeadlessHost FakeHost(out FakeHttpTransport fake)
    {
        var f = new FakeHttpTransport();
        fake = f;
        return TestHost.With(_ => { }, options: new HostOptions { LogToConsole = false, HttpTransport = f, PingTransport = new FakePingTransport() });
    }

    [Fact]
    public void PostSendsTheFormInOrderAndCompletesOnTheFrameAfterTheAnswer()
    {
        using var host = FakeHost(out var fake);
        var op = Http.Post("https://backend/admin/api/user/update/42/12345/abc", Form);
        var req = fake.Next.Request;
        Assert.Equal("POST", req.Method);
        Assert.Equal(new[] { "id", "codigo", "datos" }, req.Form!.Select(f => f.Key));
        Assert.Equal("id=42&codigo=1234&datos=%7B%22a%22%3A%22%C3%B1+%26+%3D%22%7D", req.FormBody);

        // Frames passing without an answer must not complete the operation.
        host.RunFrames(5);
        Assert.False(op.IsDone);
        Assert.Equal(HttpResult.InProgress, op.Result);

        fake.Next.Reply(200, "{\"status\":true}");
        Assert.False(op.IsDone);                 // seen only when the host polls
        host.Tick();
        Assert.True(op.IsDone);
        Assert.Equal(HttpResult.Success, op.Result);
        Assert.Equal(200, op.ResponseCode);
        Assert.Equal("{\"status\":true}", op.Text);
        Assert.Null(op.Error);
    }

    /// <summary>
    /// A 302 counts as success with no error, while 404 and 500 are protocol errors whose text is
    /// the status line. The body stays readable in all three cases.
    /// </summary>
    [Theory]
    [InlineData(404, HttpResult.ProtocolError, "HTTP/1.1 404 Not Found")]
    [InlineData(500, HttpResult.ProtocolError, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(302, HttpResult.Success, null)]
    public void StatusCodesMapToResults(int status, HttpResult result, string? error)
    {
        using var host = FakeHost(out var fake);
        var op = Http.Get("https://backend/admin/");
        fake.Next.Reply(status, "body");
        host.Tick();
        Assert.Equal(result, op.Result);
        Assert.Equal(error, op.Error);
        Assert.Equal("body", op.Text);
    }

    [Theory]
    [InlineData(HttpResult.ConnectionError)]
    [InlineData(HttpResult.DataProcessingError)]
    public void TransportFailuresKeepTheirKindAndDescription(HttpResult kind)
    {
        using var host = FakeHost(out var fake);
        var op = Http.Get("https://backend/admin/");
        fake.Next.Fail(kind, "Cannot resolve destination host");
        host.Tick();
        Assert.Equal(kind, op.Result);
        Assert.Equal("Cannot resolve destination host", op.Error);
        // No HTTP answer arrived, so there is no status to report.
        Assert.Equal(0, op.ResponseCode);
    }

    private sealed class Waiter : Component
    {
        public string? Answer;

        public IEnumerator Send(HttpOperation op)
        {
            // Yielding the operation suspends the coroutine until it completes, so Answer stays
            // null while the request is open.
            yield return op;
            Answer = op.Text;
        }
    }

    [Fact]
    public void AnswersReachTheirOwnRequestsWhateverTheOrder()
    {
        Waiter w = null!;
        using var host = TestHost.With(s => w = s.CreateObject("W").AddComponent<Waiter>(),
            options: new HostOptions { LogToConsole = false, HttpTransport = new FakeHttpTransport() });
        var fake = (FakeHttpTransport)host.Http.Transport;
        var first = Http.Post("https://b/1", Form);
        var second = Http.Post("https://b/2", Form);
        var w2 = new GameObject("W2").AddComponent<Waiter>();
        w.StartCoroutine(w.Send(first));
        w2.StartCoroutine(w2.Send(second));
        // The later request is answered first. If answers were matched by arrival instead of by
        // request, the first waiter would receive "two".
        fake.Requests[1].Reply(200, "two");
        host.Tick();
        Assert.Null(w.Answer);
        Assert.Equal("two", w2.Answer);
        fake.Requests[0].Reply(200, "one");
        host.Tick();
        Assert.Equal("one", w.Answer);
    }

    [Fact]
    public void DisposeAbortsARequestInFlight()
    {
        using var host = FakeHost(out var fake);
        var op = Http.Get("https://b/");
        op.Dispose();
        host.Tick();
        // The test never replied, so the fake counts as answered only because disposing the
        // operation reached the transport.
        Assert.True(fake.Requests[0].IsAnswered);
        Assert.True(op.IsDisposed);
    }

    [Fact]
    public void RealTransportPostsToALoopbackServerAndKeepsItsCookie()
    {
        // Declared before the host, so it is disposed after it and outlives the host's requests.
        using var server = new TinyServer();
        using var host = TestHost.With(_ => { }, options: new HostOptions { LogToConsole = false, HttpTransport = new HttpClientTransport() });

        var login = Http.Post(server.Url + "login", Form);
        // RunUntil returns false at its limit, so a request that hangs fails here instead of
        // blocking the test.
        Assert.True(host.RunUntil(() => login.IsDone, 10));
        Assert.Equal(HttpResult.Success, login.Result);
        Assert.Equal("ok", login.Text);

        // The server echoes the Cookie header it received, or "none", so this passes only if the
        // transport kept the cookie from the login answer and sent it back.
        var again = Http.Get(server.Url + "whoami");
        Assert.True(host.RunUntil(() => again.IsDone, 10));
        Assert.Equal("session=abc", again.Text);     // the HttpOnly cookie came back

        var missing = Http.Get(server.Url + "missing");
        Assert.True(host.RunUntil(() => missing.IsDone, 10));
        Assert.Equal(HttpResult.ProtocolError, missing.Result);
        Assert.Equal("HTTP/1.1 404 Not Found", missing.Error);

        var lines = server.Requests;
        // Serve records a request before replying and the requests were made one after another, so
        // the login is entry 0.
        Assert.Contains("Content-Type: application/x-www-form-urlencoded", lines[0].Head);
        Assert.Equal("id=42&codigo=1234&datos=%7B%22a%22%3A%22%C3%B1+%26+%3D%22%7D", lines[0].Body);
    }

    // Long, short, with a byte order mark, with bytes that are not UTF-8, and a long one of many-byte characters.
    public static TheoryData<string, byte[], bool, string> Bodies => new()
    {
        { "long", Encoding.UTF8.GetBytes("{\"a\":\"" + new string('x', 200_000) + "\"}"), true, "{\"a\":\"" + new string('x', 200_000) + "\"}" },
        { "short", Encoding.UTF8.GetBytes("{\"a\":\"ñ\"}"), false, "{\"a\":\"ñ\"}" },
        { "mark", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(new string('y', 70_000))], true, new string('y', 70_000) },
        { "broken", [.. Encoding.UTF8.GetBytes(new string('z', 70_000)), 0xC3, 0x28], true, new string('z', 70_000) + "\uFFFD(" },
        { "wide", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("ñ😀", 20_000))), true, string.Concat(Enumerable.Repeat("ñ😀", 20_000)) },
    };

    /// <summary>
    /// asBytes is the expected IsUtf8. It is true for the bodies of 70,000 bytes and more, even the
    /// one with invalid bytes, and false for the short one. In the "broken" case the stray 0xC3
    /// decodes to the replacement character while the 0x28 after it survives as "(".
    /// </summary>
    [Theory]
    [MemberData(nameof(Bodies))]
    public void RealTransportGivesALongAnswerAsItsBytesAndTheSameText(string name, byte[] body, bool asBytes, string text)
    {
        using var server = new TinyServer();
        // Serve looks bodies up by request path, so the key needs the leading slash that Url
        // supplies in the request.
        server.Bodies["/" + name] = body;
        using var host = TestHost.With(_ => { }, options: new HostOptions { LogToConsole = false, HttpTransport = new HttpClientTransport() });

        var op = Http.Get(server.Url + name);
        Assert.True(host.RunUntil(() => op.IsDone, 10));
        Assert.Equal(HttpResult.Success, op.Result);
        Assert.Equal(asBytes, op.Response!.IsUtf8);
        Assert.Equal(text, op.Text);
        if (asBytes)
        {
            // The byte order mark is not part of the kept bytes, so the comparison starts after
            // its three bytes.
            var start = body.AsSpan().StartsWith((byte[])[0xEF, 0xBB, 0xBF]) ? 3 : 0;
            Assert.True(op.Response.Utf8.Span.SequenceEqual(body.AsSpan(start)));
        }
    }

    [Fact]
    public void RefusedConnectionIsAConnectionError()
    {
        // Port 0 asks the system for a free port. Its number is read while the listener is open;
        // after Stop nothing listens there, so connecting is refused.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        using var host = TestHost.With(_ => { }, options: new HostOptions { LogToConsole = false, HttpTransport = new HttpClientTransport() });
        var op = Http.Get($"http://127.0.0.1:{port}/");
        Assert.True(host.RunUntil(() => op.IsDone, 10));
        Assert.Equal(HttpResult.ConnectionError, op.Result);
        Assert.False(string.IsNullOrEmpty(op.Error));
    }

    /// <summary>A minimal HTTP/1.1 server on loopback: one request per connection.</summary>
    private sealed class TinyServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        /// <summary>
        /// Filled by connection tasks and read by the test's thread, so each access locks the list.
        /// </summary>
        private readonly List<(string Head, string Body)> _requests = new();

        public TinyServer()
        {
            // Must come before Url is built: the real port number exists only once the listener is
            // bound.
            _listener.Start();
            Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
            _ = Task.Run(Loop);
        }

        public string Url { get; }

        /// <summary>Raw bodies answered at their paths.</summary>
        public Dictionary<string, byte[]> Bodies { get; } = new();

        public List<(string Head, string Body)> Requests
        {
            get
            {
                // Returns a copy, so the caller can read it while connections go on adding
                // entries.
                lock (_requests) return _requests.ToList();
            }
        }

        /// <summary>
        /// Accepts until Dispose; the pending accept then ends with one of the two caught
        /// exceptions, which count as a normal end.
        /// </summary>
        private async Task Loop()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (OperationCanceledException) { return; }
                catch (ObjectDisposedException) { return; }
                // Each connection gets its own task, so a slow one does not hold up the next
                // accept.
                _ = Task.Run(() => Serve(client));
            }
        }

        private async Task Serve(TcpClient client)
        {
            // Closes the connection on each way out, as the "Connection: close" header in the
            // replies announces.
            using var _ = client;
            var stream = client.GetStream();
            var buffer = new List<byte>();
            var chunk = new byte[4096];
            int headEnd;
            // TCP may deliver the head in pieces, so reading goes on until the blank line that
            // ends it has arrived. A client that closes before then is dropped without being
            // recorded.
            while ((headEnd = IndexOf(buffer, "\r\n\r\n"u8.ToArray())) < 0)
            {
                int n = await stream.ReadAsync(chunk);
                if (n == 0) return;
                buffer.AddRange(chunk.AsSpan(0, n).ToArray());
            }
            var head = Encoding.ASCII.GetString(buffer.GetRange(0, headEnd).ToArray());
            // Stays 0 when there is no Content-Length header, so such a request is taken to have
            // an empty body.
            int length = 0;
            foreach (var line in head.Split("\r\n"))
                if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
            // Part of the body may already have come in with the head. The 4 is the length of the
            // blank-line marker between them.
            while (buffer.Count < headEnd + 4 + length)
            {
                int n = await stream.ReadAsync(chunk);
                if (n == 0) break;
                buffer.AddRange(chunk.AsSpan(0, n).ToArray());
            }
            var body = Encoding.UTF8.GetString(buffer.GetRange(headEnd + 4, length).ToArray());
            lock (_requests) _requests.Add((head, body));

            // The request line reads like "GET /whoami HTTP/1.1", so the second word is the path.
            var path = head.Split(' ')[1];
            string status = "200 OK", extra = "", text;
            // Registered bodies win over the fixed paths below and go out byte for byte, so marks
            // and invalid sequences reach the client unchanged.
            if (Bodies.TryGetValue(path, out var raw))
            {
                var head200 = $"HTTP/1.1 200 OK\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {raw.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head200).Concat(raw).ToArray());
                return;
            }
            if (path == "/login") { text = "ok"; extra = "Set-Cookie: session=abc; Path=/; HttpOnly\r\n"; }
            else if (path == "/whoami")
                text = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Cookie:"))?[7..].Trim() ?? "none";
            else { status = "404 Not Found"; text = "no"; }
            // Encoded first because Content-Length counts bytes, not characters.
            var bytes = Encoding.UTF8.GetBytes(text);
            var reply = $"HTTP/1.1 {status}\r\nContent-Type: text/plain; charset=utf-8\r\n{extra}Content-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(reply).Concat(bytes).ToArray());
        }

        /// <summary>
        /// Index of the first full match, or -1. Data shorter than the pattern never enters the
        /// loop: 3 bytes against a 4-byte pattern gives -1, and the caller reads more.
        /// </summary>
        private static int IndexOf(List<byte> data, byte[] pattern)
        {
            for (int i = 0; i + pattern.Length <= data.Count; i++)
            {
                int k = 0;
                while (k < pattern.Length && data[i + k] == pattern[k]) k++;
                if (k == pattern.Length) return i;
            }
            return -1;
        }

        public void Dispose()
        {
            // Cancelling ends the pending accept in Loop; stopping the listener then frees the
            // port.
            _stop.Cancel();
            _listener.Stop();
        }
    }
}
