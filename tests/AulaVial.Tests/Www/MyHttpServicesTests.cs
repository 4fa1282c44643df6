/*
 * Checks how the HTTP client forms and seals its requests and what it does with the answers,
 * without a network. Client starts a test host and takes the client from its title scene; a test
 * then prepares a request, posts it and picks the exchange up from t.Http. It answers with Reply
 * or Fail and runs the host, which is when callbacks and warnings arrive. The last tests send the
 * polls of the trainer's and player's controllers along the same path and look at the lists and
 * log lines they leave.
 */
using System.Text.RegularExpressions;
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.PlayerHub;
using AulaVial.Screens;
using AulaVial.Trainer;

namespace AulaVial.Tests.Www;

public class MyHttpServicesTests
{
    /// <summary>
    /// The address and the secret must equal those a GameTestHost uses when it is given no
    /// settings, as the expected URLs and seals are built from them.
    /// </summary>
    private const string Base = "http://127.0.0.1:9/admin/";
    private const string Secret = "secreto-de-pruebas-0001";
    private const string Ok = "{\"status\":true,\"error\":\"\",\"data\":{},\"message\":\"\"}";

    /// <summary>
    /// The caller owns the host and must dispose it, which is why each test wraps its body in using
    /// (t).
    /// </summary>
    private static (GameTestHost, MyHttpServices) Client()
    {
        var t = new GameTestHost();
        return (t, t.Find<TitleSceneController>().HttpServices);
    }

    /// <summary>
    /// The fixed digests pin the seal's exact form: a change in the order of its parts, the text
    /// encoding or the letter case breaks them. The second case covers a non-ASCII letter and a
    /// slash, sealed without percent-encoding.
    /// </summary>
    [Theory]
    [InlineData("42", 12345, "12366d6bd66ffc77280be2f21c55eaeab4f881aa")]
    [InlineData("ñu/1", 10000, "eaf73b3a40fba75b75ba89f2034822fed1be6873")]
    public void SealIsTheDigestOfParamNumberAndSecret(string param, int n, string seal)
    {
        Assert.Equal(seal, MyHttpServices.createSeal(param, n, Secret));
    }

    [Fact]
    public void SecuritySuffixHasAFiveDigitNumberAndTheMatchingSeal()
    {
        // calculateSecurity is static and isn't handed the secret, so a host has to be up first;
        // no scene is needed.
        using var t = new GameTestHost(firstScene: null);
        var numbers = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var parts = MyHttpServices.calculateSecurity("42").Split('/');
            Assert.Equal(3, parts.Length);
            Assert.Equal("42", parts[0]);
            var n = int.Parse(parts[1]);
            // Both ends are included, so 99999 would fail.
            Assert.InRange(n, 10000, 99998);
            Assert.Matches("^[0-9a-f]{40}$", parts[2]);
            Assert.Equal(MyHttpServices.createSeal("42", n, Secret), parts[2]);
            numbers.Add(n);
        }
        // With 89999 possible numbers, 2000 draws repeat only about 22 times on average, so 1500
        // leaves ample room for chance and still catches a number that is reused.
        Assert.True(numbers.Count > 1500, "the number is drawn anew for every request");
    }

    /// <summary>
    /// The path carries the encoded text, while the seal and the form field use the text as typed.
    /// "12 34/5?" becomes "12%2034%2F5%3F": were the slash left alone, the number and the seal
    /// would move to other segments.
    /// </summary>
    [Fact]
    public void ParamIsOnePercentEncodedSegmentSealedAsTyped()
    {
        var (t, client) = Client();
        using (t)
        {
            client.prepareCodeExistsAndPlayable("12 34/5?", _ => { });
            client.post();
            var url = t.Http.Next.Request.Url;

            var m = Regex.Match(url, @"^http://127\.0\.0\.1:9/admin/api/user/codeExistsAndPlayable/12%2034%2F5%3F/(\d{5})/([0-9a-f]{40})$");
            Assert.True(m.Success, url);
            Assert.Equal(MyHttpServices.createSeal("12 34/5?", int.Parse(m.Groups[1].Value), Secret), m.Groups[2].Value);
            Assert.Equal("12 34/5?", t.Http.Next.Request.Field("codigo"));
        }
    }

    /// <summary>
    /// "@" is legal in a path segment and stays. Spaces and non-ASCII letters are encoded as UTF-8
    /// bytes, so "é" becomes "%C3%A9" and "ª" becomes "%C2%AA".
    /// </summary>
    [Theory]
    [InlineData("marta@aula", "marta@aula")]
    [InlineData("José Mª", "Jos%C3%A9%20M%C2%AA")]
    public void ALoginParamKeepsWhatAPathSegmentMayHold(string user, string segment)
    {
        var (t, client) = Client();
        using (t)
        {
            client.prepareLogin(user, "clave", _ => { });
            client.post();

            Assert.Matches(@"^http://127\.0\.0\.1:9/admin/api/admin/login/" + Regex.Escape(segment) + @"/\d{5}/[0-9a-f]{40}$", t.Http.Next.Request.Url);
        }
    }

    [Fact]
    public void UpdateSendsItsFieldsInOrderSealedWithTheId()
    {
        var (t, client) = Client();
        using (t)
        {
            client.prepareUpdate(42, 12345678, 0, 2, 15700, "{\"puntosAnteriores\":15000}", _ => { });
            client.post();
            var request = t.Http.Next.Request;

            Assert.Equal("POST", request.Method);
            Assert.Matches(@"^http://127\.0\.0\.1:9/admin/api/user/update/42/\d{5}/[0-9a-f]{40}$", request.Url);
            // Compared as a sequence, so the order of the fields counts too. The id is sent twice,
            // in the path and as the first field.
            Assert.Equal(
                [("id", "42"), ("codigo", "12345678"), ("ronda", "0"), ("estadoRonda", "2"), ("puntos", "15700"), ("datos", "{\"puntosAnteriores\":15000}")],
                request.Form!.Select(kv => (kv.Key, kv.Value)));
            // The action and param stay readable on the client after the request has been posted.
            Assert.Equal("api/user/update/", client.action);
            Assert.Equal("42", client.param);
        }
    }

    /// <summary>
    /// Each row holds a case name for the switch below, the action path, the path parameter and the
    /// form fields in order. Codes passed as text keep their leading zero ("0123"); those passed as
    /// int can't have one.
    /// </summary>
    public static TheoryData<string, string, string, string[]> Prepares => new()
    {
        { "login", "api/admin/login/", "ana", ["user", "pass"] },
        { "toCourse", "api/admin/toCourse/", "123", ["codigo"] },
        { "loadGamers", "api/admin/getFormationUsers/", "123", ["codigo"] },
        { "gamersFeedback", "api/admin/getFormationUsers/", "123", ["codigo"] },
        { "topRanking", "api/admin/getTopRanking/", "123", ["codigo"] },
        { "nextRound", "api/admin/updateRound/", "123", ["codigo", "newRound"] },
        { "activateGPS", "api/admin/activateGPS/", "123", ["codigo"] },
        { "codeExists", "api/user/codeExistsAndPlayable/", "0123", ["codigo"] },
        { "create", "api/user/create/", "0123", ["codigo", "apodo", "avatar", "datos"] },
        { "getUser", "api/user/getUser/", "7", ["id"] },
        { "isRondaOpen", "api/user/isRoundOpen/", "0123", ["codigo", "idRonda", "id"] },
        { "removeUser", "api/admin/removeUser/", "123", ["codigo", "id"] },
        { "isGPSActivate", "api/user/isGPSActivate/", "123", ["codigo"] },
    };

    [Theory]
    [MemberData(nameof(Prepares))]
    public void EveryPrepareFormsItsRequest(string which, string action, string param, string[] fields)
    {
        var (t, client) = Client();
        using (t)
        {
            // A new row in Prepares needs a case here, since an unknown name would reach post with
            // nothing prepared.
            switch (which)
            {
                case "login": client.prepareLogin("ana", "contraseña", _ => { }); break;
                case "toCourse": client.prepareToCourse(123, _ => { }); break;
                case "loadGamers": client.prepareLoadGamers(123, _ => { }); break;
                case "gamersFeedback": client.prepareGamersFeedback(123, _ => { }); break;
                case "topRanking": client.prepareTopRanking(123, _ => { }); break;
                case "nextRound": client.prepareNextRound(123, 2, _ => { }); break;
                case "activateGPS": client.prepareActivateGPS(123, _ => { }); break;
                case "codeExists": client.prepareCodeExistsAndPlayable("0123", _ => { }); break;
                case "create": client.prepareCreate("0123", "Ana", "avatar_01", "{}", _ => { }); break;
                case "getUser": client.prepareGetUser(7, _ => { }); break;
                case "isRondaOpen": client.prepareIsRondaOpen("0123", 1, 42, _ => { }); break;
                case "removeUser": client.prepareRemoveUser(123, 42, _ => { }); break;
                case "isGPSActivate": client.prepareIsGPSActivate(123, _ => { }); break;
            }
            client.post();
            var request = t.Http.Next.Request;

            // The closing "/" makes the parameter match as a whole: "123" can't pass as the start
            // of "1234".
            Assert.StartsWith(Base + action + param + "/", request.Url);
            Assert.Equal(fields, request.Form!.Select(kv => kv.Key));
            // Posting leaves the callback registered, and preparing has added it just once.
            Assert.Equal(1, client.CallbackCount);
        }
    }

    [Fact]
    public void AnHttpErrorLogsOneWarningAndCallsNothing()
    {
        var (t, client) = Client();
        using (t)
        {
            var called = 0;
            client.prepareGetUser(7, _ => called++);
            client.post();
            var exchange = t.Http.Next;
            // Warnings logged while the host started are skipped, so the comparison sees just what
            // this reply caused.
            var before = t.Warnings.Count();
            exchange.Reply(404, "no");
            // Runs on well past the reply, so that a late callback or a second warning would show
            // up.
            t.Host.RunFor(2f);

            Assert.Equal(0, called);
            Assert.Equal(["api/user/getUser/: HTTP Error: HTTP/1.1 404 Not Found"], t.Warnings.Skip(before));
        }
    }

    /// <summary>
    /// The HTTP status is 200 in both cases, so it is the parsing that fails. An empty body counts
    /// as unreadable and not as an empty answer. Only the start of the warning is checked, as the
    /// rest is the error's own text.
    /// </summary>
    [Theory]
    [InlineData("no es json")]
    [InlineData("")]
    public void AnAnswerThatIsNotJsonCallsNothing(string body)
    {
        var (t, client) = Client();
        using (t)
        {
            var called = 0;
            client.prepareGetUser(7, _ => called++);
            client.post();
            var exchange = t.Http.Next;
            exchange.Reply(200, body);
            t.Host.RunFor(2f);

            Assert.Equal(0, called);
            Assert.Contains(t.Warnings, w => w.StartsWith("api/user/getUser/: Error: "));
        }
    }

    [Fact]
    public void AConnectionFailureLogsAndCallsNothing()
    {
        var (t, client) = Client();
        using (t)
        {
            var called = 0;
            client.prepareGetUser(7, _ => called++);
            client.post();
            var exchange = t.Http.Next;
            // No HTTP status exists here, so the warning reads "Error:" and not "HTTP Error:" as
            // it does for a 404.
            exchange.Fail(HttpResult.ConnectionError, "Cannot connect to destination host");
            t.Host.RunFor(2f);

            Assert.Equal(0, called);
            Assert.Contains("api/user/getUser/: Error: Cannot connect to destination host", t.Warnings);
        }
    }

    /// <summary>
    /// Preparing drops the handlers added before it, so a handler must be passed to the prepare
    /// call or added after it. Otherwise a callback from an earlier request would receive this
    /// answer.
    /// </summary>
    [Fact]
    public void PreparingEmptiesTheCallbacks()
    {
        var (t, client) = Client();
        using (t)
        {
            var early = 0;
            var mine = 0;
            client.ServiceCallback += _ => early++;
            client.prepareToCourse(1, _ => mine++);
            client.post();
            t.Http.Next.Reply(200, Ok);
            t.Host.RunFor(0.1f);

            Assert.Equal((0, 1), (early, mine));
        }
    }

    /// <summary>
    /// The client is reused while its first request is still open. Each request must hold on to the
    /// callbacks it was posted with, because the second prepare empties the client's list.
    /// </summary>
    [Fact]
    public void EachStartedRequestAnswersItsOwnCallback()
    {
        var (t, client) = Client();
        using (t)
        {
            var answers = new List<string>();
            client.prepareToCourse(1, r => answers.Add("first:" + r.message));
            client.post();
            client.prepareToCourse(2, r => answers.Add("second:" + r.message));
            client.post();
            // The copy keeps the posting order, so the indexes below hold however Pending changes
            // as answers come in.
            var pending = t.Http.Pending.ToList();
            Assert.Equal(2, pending.Count);

            pending[1].Reply(200, "{\"status\":true,\"message\":\"b\"}");
            // Ticking after each reply delivers them one at a time, the second request first, so
            // the list shows the order of arrival.
            t.Host.Tick();
            pending[0].Reply(200, "{\"status\":false,\"message\":\"a\"}");
            t.Host.Tick();

            Assert.Equal(["second:b", "first:a"], answers);
        }
    }

    [Fact]
    public void TheAnswerKeepsItsRawText()
    {
        var (t, client) = Client();
        using (t)
        {
            ResponseModel<CourseAnswer>? got = null;
            client.prepareToCourse(1, r => got = r);
            client.post();
            // "extra" has no place in the model: it is ignored in the parsed data but survives in
            // Json. "profesor" is absent from the body and stays null.
            const string body = "{\"status\":true,\"data\":{\"curso\":{\"codigo\":1,\"rondaMax\":2}},\"extra\":1}";
            t.Http.Next.Reply(200, body);
            t.Host.Tick();

            Assert.Equal(body, got!.Json);
            Assert.Equal(2, got.data.curso.rondaMax);
            Assert.Null(got.data.curso.profesor);
        }
    }

    /// <summary>
    /// The first body has no data at all and must give an empty list, not an error. The second is
    /// refused yet carries two players, and both are taken over.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":false,\"message\":\"Sin permiso\"}", 0)]
    [InlineData("{\"status\":false,\"data\":{\"participantes\":[{\"id\":1},{\"id\":2}]}}", 2)]
    [InlineData("{\"status\":true,\"data\":{\"participantes\":[{\"id\":1,\"apodo\":\"Ana\"}]}}", 1)]
    public void TheTrainersPollHandsTheListOnWhateverTheStatus(string body, int count)
    {
        var (t, client) = Client();
        using (t)
        {
            var admin = t.Scene.Find(SceneKit.CanvasName)!.AddComponent(new AdminMainSceneController { contenidos = null });
            // Puts a player on the board beforehand, so a count of 0 shows that the answer
            // replaced the old list.
            admin.InstantiateRankingElements([new Serialized.Participante { id = 99 }]);
            admin.PollBoard(client, 123);
            var exchange = t.Http.Next;
            Assert.StartsWith(Base + "api/admin/getFormationUsers/123/", exchange.Request.Url);
            // The console asks by change mark: everyone (0) until an answer gives one.
            Assert.Equal([("codigo", "123"), ("desde", "0")], exchange.Request.Form!.Select(kv => (kv.Key, kv.Value)));
            exchange.Reply(200, body);
            t.Host.Tick();

            Assert.Equal(count, admin.LastBoard.Count);
            // The action and its outcome, never the seal nor the whole answer of every reload.
            var seal = exchange.Request.Url[exchange.Request.Url.LastIndexOf('/')..];
            // Of the three bodies, only the accepted one contains "true". The refused ones carry
            // no error code, which the log line states as "sin código".
            Assert.Contains("api/admin/getFormationUsers/ :: " + (body.Contains("true") ? "ok" : "rechazada (sin código)"), t.Host.Log.Entries.Select(e => e.Text));
            Assert.DoesNotContain(t.Host.Log.Entries, e => e.Text.Contains(seal, StringComparison.Ordinal) || e.Text.Contains(body, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void WithDebuggingOnTheSealedUrlAndTheWholeAnswerAreDebugLines()
    {
        var (t, client) = Client();
        using (t)
        {
            // The flag is static and has to be set before the poll, because the URL is logged as
            // well as the answer.
            RequestLog.Debug = true;
            var admin = t.Scene.Find(SceneKit.CanvasName)!.AddComponent(new AdminMainSceneController { contenidos = null });
            admin.PollBoard(client, 123);
            var exchange = t.Http.Next;
            const string body = "{\"status\":true,\"data\":{\"participantes\":[{\"id\":1,\"apodo\":\"Ana\"}]}}";
            exchange.Reply(200, body);
            t.Host.Tick();

            var lines = t.Host.Log.Entries.Select(e => e.Text).ToList();
            Assert.Contains(RequestLog.DebugPrefix + exchange.Request.Url, lines);
            Assert.Contains(RequestLog.DebugPrefix + body, lines);
            // The body may appear only behind the debug prefix, so turning debugging on doesn't
            // add it to the ordinary lines.
            Assert.All(lines.Where(l => l.Contains(body, StringComparison.Ordinal)), l => Assert.StartsWith(RequestLog.DebugPrefix, l));
        }
    }

    /// <summary>
    /// Players poll "api/user/getUsers/", not the trainer's "getFormationUsers", and the list lands
    /// in the shared GameDataParticipante instance, where other screens can read it.
    /// </summary>
    [Fact]
    public void ThePlayersPollGoesToTheHub()
    {
        var (t, client) = Client();
        using (t)
        {
            var hub = t.Scene.Find(SceneKit.CanvasName)!.AddComponent<PlayerMainSceneController>();
            hub.PollList(client, 123);
            var exchange = t.Http.Next;
            Assert.StartsWith(Base + "api/user/getUsers/123/", exchange.Request.Url);
            exchange.Reply(200, "{\"status\":true,\"data\":{\"participantes\":[{\"id\":5,\"apodo\":\"Leo\"}]}}");
            t.Host.Tick();

            Assert.Equal("Leo", GameDataParticipante.getInstance().ListaParticipantes.Single().apodo);
        }
    }
}
