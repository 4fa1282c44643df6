/*
 * Compares answers as they travel, still encoded, with what the ordinary test client reads.
 * RawPostAsync sends a form with a chosen Accept-Encoding and leaves the body untouched; the board
 * test then decodes it by hand and expects the same text the trainer's client got. The second test
 * shows that a short progress answer stays plain even when compression is offered.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Scale;

/// <summary>The answers that carry player lists are compressed for a client that accepts it; small ones are not.</summary>
public sealed class CompressionTests(SqliteServer fixture) : ServerTests(fixture), IClassFixture<SqliteServer>
{
    [SkippableTheory]
    [InlineData("br", true)]
    [InlineData("gzip", true)]
    [InlineData("identity", false)]
    public async Task The_board_answer_is_compressed_when_the_client_accepts_it(string accept, bool compressed)
    {
        var codigo = await F.NewCourseAsync();
        // Two hundred near-identical entries, stored for each of 20 players, give the board plenty
        // of repetition to compress.
        var datos = "{\"datosQuiz1\":[" + string.Join(",", Enumerable.Range(0, 200).Select(i => "{\"id\":" + i % 10 + ",\"points\":-" + i + "}")) + "]}";
        for (var i = 0; i < 20; i++)
        {
            var id = await F.NewPlayerAsync(codigo, "Jugador " + i);
            (await F.Player.PostAsync("api/user/update/", id.ToString(), ("id", id.ToString()), ("codigo", codigo.ToString()),
                ("ronda", "0"), ("estadoRonda", "2"), ("puntos", "15000"), ("datos", datos))).AssertOk();
        }
        // The reference text. Nothing changes the course between this request and the raw one, so
        // both answers must match to the character.
        var plain = await F.AnaClient.PostAsync("api/admin/getFormationUsers/", codigo.ToString(), ("codigo", codigo.ToString()));

        using var raw = await RawPostAsync(F.AnaClient.Url("api/admin/getFormationUsers/", codigo.ToString()), accept,
            F.AnaClient.Cookie("AulaVialSesion"), ("codigo", codigo.ToString()));

        Assert.Equal(HttpStatusCode.OK, raw.StatusCode);
        var bytes = await raw.Content.ReadAsByteArrayAsync();
        // Exactly the requested encoding, or no Content-Encoding header at all for identity.
        Assert.Equal(compressed ? [accept] : [], raw.Content.Headers.ContentEncoding);
        var text = accept switch
        {
            "br" => Decode(new BrotliStream(new MemoryStream(bytes), CompressionMode.Decompress)),
            "gzip" => Decode(new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress)),
            _ => Encoding.UTF8.GetString(bytes),
        };
        Assert.Equal(plain.Text, text);
        // Compression must shrink the answer more than fivefold: 100,000 characters would have to
        // fit in fewer than 20,000 bytes.
        if (compressed) Assert.True(bytes.Length * 5 < text.Length, $"{bytes.Length} bytes for {text.Length} characters");
    }

    [SkippableFact]
    public async Task A_progress_update_is_answered_plain()
    {
        var codigo = await F.NewCourseAsync();
        var id = await F.NewPlayerAsync(codigo, "Sola");
        // Both encodings are offered, so a plain answer here is the server's choice and not the
        // client's limit.
        using var raw = await RawPostAsync(F.Player.Url("api/user/update/", id.ToString()), "br, gzip", null,
            ("id", id.ToString()), ("codigo", codigo.ToString()), ("ronda", "0"), ("estadoRonda", "1"), ("puntos", "15000"), ("datos", "{}"));
        Assert.Empty(raw.Content.Headers.ContentEncoding);
        Assert.StartsWith("{\"status\":true", await raw.Content.ReadAsStringAsync());
    }

    /// <summary>A post that names its accepted encodings and leaves the answer as sent; with a trainer's session cookie when given.</summary>
    static async Task<HttpResponseMessage> RawPostAsync(string url, string accept, string? session, params (string Name, string Value)[] form)
    {
        // Automatic decompression would decode the body and remove the Content-Encoding header,
        // hiding what the tests measure. With UseCookies off, the Cookie header set below is the
        // only source of cookies.
        using var http = new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None, UseCookies = false });
        using var request = new HttpRequestMessage(HttpMethod.Post, url)
        {
            Content = new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))),
        };
        request.Headers.TryAddWithoutValidation("Accept-Encoding", accept);
        if (session is not null) request.Headers.Add("Cookie", "AulaVialSesion=" + session);
        var response = await http.SendAsync(request);
        // The body must be in memory before this method returns, because the client is disposed
        // then and the caller reads the content afterwards. The caller owns the response and
        // disposes it.
        await response.Content.LoadIntoBufferAsync();
        return response;
    }

    /// <summary>
    /// Reads to the end of the decompressed stream; disposing the reader also closes the streams
    /// beneath it.
    /// </summary>
    static string Decode(Stream s)
    {
        using var reader = new StreamReader(s, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
