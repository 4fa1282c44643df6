/*
 * Posts sealed requests to a server and turns each reply into an object that tests can query and
 * assert on. Url builds the sealed address, and PostAsync passes it through PostToAsync to
 * SendAsync, which wraps the status and body in an Answer. Cookies from a reply stay in the
 * client's jar, so a login carries over to later calls on the same instance but not to another
 * client.
 */
using System.Net;
using System.Text.Json;

namespace AulaVial.Server.Tests.Support;

/// <summary>Speaks the game's protocol to a server: sealed URLs, form posts, a cookie jar like the game's client.</summary>
public sealed class ProtocolClient : IDisposable
{
    readonly CookieContainer _cookies = new();
    readonly HttpClient _http;

    public ProtocolClient(string baseUrl, string secret) : this(baseUrl, secret, null) { }

    /// <param name="from">A loopback address (127.x.y.z) to connect from, so the server sees another client address; null for the usual one.</param>
    public ProtocolClient(string baseUrl, string secret, IPAddress? from)
    {
        var handler = new SocketsHttpHandler { CookieContainer = _cookies, UseCookies = true };
        // Replaces the handler's own connecting, since the local address has to be chosen on the
        // socket before it connects.
        if (from is not null)
            handler.ConnectCallback = async (context, ct) =>
            {
                var socket = new System.Net.Sockets.Socket(from.AddressFamily, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
                try
                {
                    // Port 0 lets the system pick a free local port.
                    socket.Bind(new IPEndPoint(from, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, ct);
                    // From here the stream owns the socket and closes it; until then a failure
                    // must dispose it in the catch.
                    return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            };
        _http = new HttpClient(handler);
        BaseUrl = baseUrl;
        Secret = secret;
    }

    public string BaseUrl { get; }
    public string Secret { get; }

    /// <summary>The value of a cookie the server set, or null.</summary>
    public string? Cookie(string name) => _cookies.GetCookies(new Uri(BaseUrl))[name]?.Value;

    public HttpResponseMessage? LastResponse { get; private set; }

    /// <summary>
    /// Parts are joined as they stand, so BaseUrl and action must each end in a slash. The seal
    /// covers the unencoded param and n; passing one replaces the computed value, even if it does
    /// not match.
    /// </summary>
    public string Url(string action, string param, int n = 54321, string? seal = null) =>
        BaseUrl + action + PathSegment.Encode(param) + "/" + n + "/" + (seal ?? Seal.Create(param, n, Secret));

    public Task<Answer> PostAsync(string action, string param, params (string Name, string Value)[] form) =>
        PostToAsync(Url(action, param), form);

    public Task<Answer> PostToAsync(string url, params (string Name, string Value)[] form) =>
        SendAsync(url, new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))));

    /// <summary>
    /// An HTTP error status comes back as an Answer, whereas a failed connection throws.
    /// </summary>
    public async Task<Answer> SendAsync(string url, HttpContent content)
    {
        LastResponse = await _http.PostAsync(url, content);
        var text = await LastResponse.Content.ReadAsStringAsync();
        return new Answer((int)LastResponse.StatusCode, text);
    }

    public Task<Answer> LoginAsync(string user, string pass) =>
        PostAsync("api/admin/login/", user, ("user", user), ("pass", pass));

    public Task<string> GetTextAsync(string url) => _http.GetStringAsync(url);

    public void Dispose() => _http.Dispose();
}

/// <summary>An answer: HTTP status and the envelope's members.</summary>
public sealed class Answer
{
    public Answer(int httpStatus, string text)
    {
        HttpStatus = httpStatus;
        Text = text;
        // An empty body leaves Root undefined, so Status, Message and Data then throw; other text
        // that is not JSON throws here. Clone detaches the element from its document.
        Root = text.Length > 0 ? JsonDocument.Parse(text).RootElement.Clone() : default;
    }

    public int HttpStatus { get; }
    public string Text { get; }
    public JsonElement Root { get; }
    public bool Status => Root.GetProperty("status").GetBoolean();
    public string Message => Root.GetProperty("message").GetString()!;
    public JsonElement Data => Root.GetProperty("data");

    /// <summary>The member names of an object, in the order they were written.</summary>
    public static string[] Members(JsonElement obj) => obj.EnumerateObject().Select(p => p.Name).ToArray();

    public void AssertOk()
    {
        // Status is read only after a 200, so an error with an empty body still fails with this
        // text.
        Assert.True(HttpStatus == 200 && Status, $"Expected an accepted answer, got HTTP {HttpStatus}: {Text}");
    }

    public void AssertStatus(int httpStatus) => Assert.True(HttpStatus == httpStatus, $"Expected HTTP {httpStatus}, got {HttpStatus}: {Text}");

    /// <summary>
    /// A refusal travels as HTTP 200 with a false status, and its message must match exactly.
    /// </summary>
    public void AssertRefused(string message)
    {
        Assert.Equal(200, HttpStatus);
        Assert.False(Status, Text);
        Assert.Equal(message, Message);
    }
}
