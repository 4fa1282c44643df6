/*
 * Checks the seal that ends each action URL: a parameter, a five-digit number and a value computed
 * from both with the shared secret. The tests send broken suffixes, the ends of the number range
 * and parameters that disagree with the form, then look at the answer and at the store. The class
 * fixture shares one server among the tests of a class, so each test makes its own courses and
 * asserts only on those. The sealed classes run the same tests on SQLite and PostgreSQL.
 */
using AulaVial.Server.Protocol;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Endpoints;

public abstract class SealedRequestTests(ServerFixture fixture) : ServerTests(fixture)
{
    /// <summary>Ways a URL can fail its seal: (description, builds the suffix after the action path from the param).</summary>
    public static TheoryData<string> BadSuffixes => ["wrong secret", "number too small", "number 99999", "number not digits",
        "uppercase seal", "short seal", "seal of another param", "no seal", "nothing after the action", "extra segment"];

    /// <summary>
    /// Turns a case name into a URL suffix at run time, because the seal depends on a course code
    /// that does not exist when the theory data is listed. The numbers 9999 and 99999 carry a
    /// correctly computed seal, so only the range rule can refuse them.
    /// </summary>
    static string Suffix(string kind, string param) => kind switch
    {
        "wrong secret" => $"{param}/12345/{Seal.Create(param, 12345, "otro-secreto-de-23-char")}",
        "number too small" => $"{param}/9999/{Seal.Create(param, 9999, ServerFixture.Secret)}",
        "number 99999" => $"{param}/99999/{Seal.Create(param, 99999, ServerFixture.Secret)}",
        "number not digits" => $"{param}/1234a/{Seal.Create(param, 12345, ServerFixture.Secret)}",
        "uppercase seal" => $"{param}/12345/{Seal.Create(param, 12345, ServerFixture.Secret).ToUpperInvariant()}",
        "short seal" => $"{param}/12345/{Seal.Create(param, 12345, ServerFixture.Secret)[..39]}",
        "seal of another param" => $"{param}/12345/{Seal.Create(param + "0", 12345, ServerFixture.Secret)}",
        "no seal" => $"{param}/12345",
        "nothing after the action" => "",
        "extra segment" => $"{param}/12345/{Seal.Create(param, 12345, ServerFixture.Secret)}/x",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [SkippableTheory]
    [MemberData(nameof(BadSuffixes))]
    public async Task A_bad_or_missing_seal_is_refused_with_403_before_anything_is_stored(string kind)
    {
        var codigo = (await F.NewCourseAsync()).ToString();
        // Joined by hand, since the client's Url helper would add a valid seal.
        var url = F.Server.BaseUrl + "api/user/create/" + Suffix(kind, codigo);

        var answer = await F.Player.PostToAsync(url, ("codigo", codigo), ("apodo", "Intrusa"), ("avatar", "a"), ("datos", "{}"));

        Assert.Equal(403, answer.HttpStatus);
        Assert.Equal(Mensajes.PeticionNoAutorizada, answer.Message);
        Assert.Empty(await F.Store.ListParticipantsAsync(int.Parse(codigo), withDatos: false));
        // The refusal is logged with its action path so it can be traced, but no log line may
        // contain the secret itself.
        Assert.Contains(F.Log, l => l.Contains("bad or missing seal") && l.Contains("api/user/create/"));
        Assert.DoesNotContain(F.Log, l => l.Contains(ServerFixture.Secret));
    }

    /// <summary>
    /// Distinct gives an action found in both request lists a single test case.
    /// </summary>
    public static TheoryData<string> EveryAction => new(Requests.Trainer.Concat(Requests.Player).Select(r => r.Action).Distinct());

    [SkippableTheory]
    [MemberData(nameof(EveryAction))]
    public async Task Every_request_of_the_contract_is_served_and_sealed(string action)
    {
        // The seal has the right length but was not computed, so the URL has the expected shape.
        // The BadSeal code then shows that the seal check gave the 403.
        var answer = await F.Player.PostToAsync(F.Server.BaseUrl + action + "1/12345/" + new string('0', Seal.Length), ("codigo", "1"));

        Assert.Equal(403, answer.HttpStatus);
        Assert.Equal(ErrorCodes.BadSeal, answer.Root.GetProperty("error").GetString());
    }

    /// <summary>
    /// Both ends are inclusive: the neighbours 9999 and 99999 are refused in the bad suffix cases
    /// above.
    /// </summary>
    [SkippableTheory]
    [InlineData(10000)]
    [InlineData(99998)]
    public async Task The_ends_of_the_number_range_are_accepted(int n)
    {
        var codigo = (await F.NewCourseAsync()).ToString();
        (await F.Player.PostToAsync(F.Player.Url("api/user/getUsers/", codigo, n), ("codigo", codigo))).AssertOk();
    }

    [SkippableFact]
    public async Task A_sealed_parameter_must_match_the_field_it_stands_for()
    {
        var sealedFor = (await F.NewCourseAsync()).ToString();
        var target = await F.NewCourseAsync();
        // The three requests below carry a valid seal, but for another value than the form field:
        // the course code in create, the player id in update and the user in login. Without that
        // comparison, a seal made for one player would let the form change another.
        var player = await F.NewPlayerAsync(target, "Suplantada");

        (await F.Player.PostAsync("api/user/create/", sealedFor, ("codigo", target.ToString()), ("apodo", "Colada"),
            ("avatar", "a"), ("datos", "{}"))).AssertRefused(Mensajes.PeticionIncoherente);
        (await F.Player.PostAsync("api/user/update/", (player + 1).ToString(), ("id", player.ToString()), ("codigo", target.ToString()),
            ("ronda", "3"), ("estadoRonda", "3"), ("puntos", "99999"), ("datos", "{}"))).AssertRefused(Mensajes.PeticionIncoherente);
        (await F.Player.PostAsync("api/admin/login/", "otro", ("user", ServerFixture.Ana), ("pass", ServerFixture.AnaPassword)))
            .AssertRefused(Mensajes.PeticionIncoherente);

        Assert.Equal(["Suplantada"], (await F.Store.ListParticipantsAsync(target, withDatos: false)).Select(p => p.Apodo));
        // The player keeps the starting score, so the 99999 points of the refused update were not
        // stored.
        Assert.Equal(15000, (await F.Store.GetParticipantAsync(player))!.Puntos);
    }

    [SkippableFact]
    public async Task A_parameter_with_reserved_characters_is_percent_decoded_once_before_sealing()
    {
        // The %41 tells one decoding from two: it travels as %2541, which decodes once to %41 and
        // twice to A. After a second decoding the parameter would no longer equal the form's user
        // and the login would be refused.
        const string user = "María José/2 %41+b";
        await F.Server.Trainers.AddAsync(user, "clave-de-maria");
        using var client = F.NewClient();

        (await client.LoginAsync(user, "clave-de-maria")).AssertOk();
    }

    [SkippableFact]
    public async Task The_base_url_answers_the_connection_check_and_unknown_actions_are_not_found()
    {
        // Action paths are appended directly to BaseUrl, so it has to end in a slash.
        Assert.EndsWith("/admin/", F.Server.BaseUrl);
        Assert.Equal("AulaVial", await F.Player.GetTextAsync(F.Server.BaseUrl));
        // The URL is properly sealed, so the 404 is about the action and not the seal.
        var unknown = await F.Player.PostToAsync(F.Player.Url("api/user/borrarTodo/", "1"), ("id", "1"));
        Assert.Equal(404, unknown.HttpStatus);
    }
}

public sealed class SqliteSealedRequestTests(SqliteServer f) : SealedRequestTests(f), IClassFixture<SqliteServer>;

public sealed class PostgresSealedRequestTests(PostgresServer f) : SealedRequestTests(f), IClassFixture<PostgresServer>;
