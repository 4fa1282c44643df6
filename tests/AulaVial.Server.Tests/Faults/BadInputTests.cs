/*
 * Sends malformed requests to a running server and checks both the refusal and that the store is
 * untouched. Cases maps a readable name to a Case, whose Body builds the request once the course
 * code and player id exist; the small form helpers write those bodies. The theory receives only
 * the name, looks the case up, sends it and then reads the course and its players straight from
 * the store. A second theory covers the accepting side of the length limit. The tests live in an
 * abstract class, and the two sealed classes at the end run them against SQLite and PostgreSQL.
 */
using System.Net.Http.Headers;
using System.Text;
using AulaVial.Server.Protocol;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Faults;

/// <summary>
/// Hostile and broken requests, each refused with a message the game can show, and nothing stored:
/// no participant made, no progress changed, no round opened.
/// </summary>
public abstract class BadInputTests(ServerFixture fixture) : ServerTests(fixture)
{
    /// <summary>
    /// Selects the action, the URL parameter and the client in the refusal test. A value added here
    /// would fall into that test's default branch and be sent as NextRound, so extend the switch
    /// along with it.
    /// </summary>
    public enum Target { Create, Update, NextRound }

    /// <summary>A bad request: which action it hits, its body (given the course code and a player id) and the refusal.</summary>
    public sealed record Case(Target Target, Func<int, int, HttpContent> Body, string Message);

    /// <summary>
    /// Percent-encodes the text as UTF-8, so "ñ" becomes %C3%B1 and "+0" becomes %2B0. A bare plus
    /// sign in a form would be read as a space, and the signed-number cases would then test
    /// something else.
    /// </summary>
    static string Q(string s) => Uri.EscapeDataString(s);

    /// <summary>
    /// The body must already be percent-encoded, since ASCII encoding turns any other character
    /// into "?". Cases that need a raw byte, such as 0xF1, call Raw instead.
    /// </summary>
    static HttpContent Form(string body) => Raw(Encoding.ASCII.GetBytes(body), "application/x-www-form-urlencoded");

    /// <summary>
    /// Sends the bytes and content type exactly as given, which lets a case pair a body with a
    /// header that does not fit it.
    /// </summary>
    static HttpContent Raw(byte[] body, string contentType)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        return content;
    }

    /// <summary>
    /// The defaults are a valid request, so a case changes only the nickname or the game data and
    /// the refusal can be put down to that one field.
    /// </summary>
    static HttpContent CreateForm(int codigo, string apodo = "Nueva", string datos = "{}") =>
        Form($"codigo={codigo}&apodo={Q(apodo)}&avatar=avatar_01&datos={Q(datos)}");

    /// <summary>
    /// Takes the nickname already encoded, because Q could only produce valid UTF-8. That is how
    /// %FF (a byte UTF-8 never uses), %C3 (a first byte without its second), %C0%AF (an overlong
    /// "/") and %G1 (not hexadecimal) reach the server.
    /// </summary>
    static HttpContent CreateFormRaw(int codigo, string apodoEncoded) =>
        Form($"codigo={codigo}&apodo={apodoEncoded}&avatar=avatar_01&datos=%7B%7D");

    /// <summary>
    /// Round, state and points are valid and differ from a new player's, so only the game data can
    /// cause the refusal and a wrongly stored update would show. Lone surrogates are written as
    /// JSON escapes in plain ASCII: they survive the form decoding and must be caught when the game
    /// data itself is checked. Sent as the bytes %ED%A0%80 instead, a surrogate already fails as
    /// invalid UTF-8, hence the different message in that case.
    /// </summary>
    static HttpContent UpdateForm(int codigo, int id, string datos) =>
        Form($"id={id}&codigo={codigo}&ronda=0&estadoRonda=2&puntos=14500&datos={Q(datos)}");

    /// <summary>
    /// The value is text so that spelling and range can be tested apart: "5" and the int extremes
    /// are proper numbers refused as a round, while "+0" is refused as not numeric.
    /// </summary>
    static HttpContent NextRoundForm(int codigo, string newRound) => Form($"codigo={codigo}&newRound={Q(newRound)}");

    /// <summary>
    /// With equal boundaries the body is well formed and carries the same fields as a create form.
    /// It is still refused, so the content type alone is enough for a refusal.
    /// </summary>
    static HttpContent Multipart(int codigo, string boundaryInHeader, string boundaryInBody)
    {
        var body = $"--{boundaryInBody}\r\nContent-Disposition: form-data; name=\"codigo\"\r\n\r\n{codigo}\r\n" +
                   $"--{boundaryInBody}\r\nContent-Disposition: form-data; name=\"apodo\"\r\n\r\nMulti\r\n" +
                   $"--{boundaryInBody}\r\nContent-Disposition: form-data; name=\"avatar\"\r\n\r\na\r\n" +
                   $"--{boundaryInBody}\r\nContent-Disposition: form-data; name=\"datos\"\r\n\r\n{{}}\r\n--{boundaryInBody}--\r\n";
        return Raw(Encoding.ASCII.GetBytes(body), $"multipart/form-data; boundary={boundaryInHeader}");
    }

    /// <summary>
    /// Bodies are built anew on each call, because both store classes share this table and an
    /// HttpContent is sent once. The sizes sit just past their limits: 4 named fields plus 13 extra
    /// make 17, one object around 16 arrays makes 17 levels, and the 8 characters of JSON around
    /// FieldLimits.Datos - 7 letters make one too many. Zero-width characters have their own
    /// nickname case because .NET does not count them as white space, so trimming alone would leave
    /// them.
    /// </summary>
    public static readonly Dictionary<string, Case> Cases = new()
    {
        // Game data that is JSON but not Unicode text: readers throw on it later.
        ["datos with a lone high surrogate"] = new(Target.Create, (c, _) => CreateForm(c, datos: "{\"rondas\":[{\"title\":\"\\ud800\"}]}"), Mensajes.DatosNoValidos),
        ["datos with a lone low surrogate"] = new(Target.Update, (c, id) => UpdateForm(c, id, "{\"title\":\"a\\udc00b\"}"), Mensajes.DatosNoValidos),
        ["datos with reversed surrogates"] = new(Target.Update, (c, id) => UpdateForm(c, id, "{\"t\":\"\\udc00\\ud800\"}"), Mensajes.DatosNoValidos),
        ["datos with a surrogate in a name"] = new(Target.Update, (c, id) => UpdateForm(c, id, "{\"\\ud83d\":1}"), Mensajes.DatosNoValidos),
        ["datos as an encoded surrogate"] = new(Target.Update, (c, id) =>
            Form($"id={id}&codigo={c}&ronda=0&estadoRonda=2&puntos=14500&datos=%7B%22t%22%3A%22%ED%A0%80%22%7D"), Mensajes.FormularioNoValido),
        ["datos that is an array"] = new(Target.Update, (c, id) => UpdateForm(c, id, "[]"), Mensajes.DatosNoValidos),
        ["datos with a trailing token"] = new(Target.Update, (c, id) => UpdateForm(c, id, "{} {}"), Mensajes.DatosNoValidos),
        ["datos 17 levels deep"] = new(Target.Update, (c, id) => UpdateForm(c, id, new string('[', 16).Insert(0, "{\"a\":") + new string(']', 16) + "}"), Mensajes.DatosNoValidos),
        // Bodies that are not the protocol's form.
        ["multipart whose boundary does not match"] = new(Target.Create, (c, _) => Multipart(c, "limite-a", "limite-b"), Mensajes.FormularioNoValido),
        ["multipart well formed"] = new(Target.Create, (c, _) => Multipart(c, "limite", "limite"), Mensajes.FormularioNoValido),
        ["multipart without a boundary"] = new(Target.Create, (c, _) => Raw("--x\r\n"u8.ToArray(), "multipart/form-data"), Mensajes.FormularioNoValido),
        ["json body"] = new(Target.Create, (c, _) => Raw(Encoding.UTF8.GetBytes($"{{\"codigo\":\"{c}\"}}"), "application/json"), Mensajes.FormularioNoValido),
        ["form in another charset"] = new(Target.Create, (c, _) =>
            Raw(Encoding.Latin1.GetBytes($"codigo={c}&apodo=Pe%F1a&avatar=a&datos=%7B%7D"), "application/x-www-form-urlencoded; charset=iso-8859-1"), Mensajes.FormularioNoValido),
        // Text that is not UTF-8 is refused, not altered.
        ["encoded byte FF"] = new(Target.Create, (c, _) => CreateFormRaw(c, "Ana%FF"), Mensajes.FormularioNoValido),
        ["encoded half character"] = new(Target.Create, (c, _) => CreateFormRaw(c, "Pe%C3"), Mensajes.FormularioNoValido),
        ["encoded overlong slash"] = new(Target.Create, (c, _) => CreateFormRaw(c, "a%C0%AF"), Mensajes.FormularioNoValido),
        ["raw byte that is not UTF-8"] = new(Target.Create, (c, _) =>
            Raw([.. Encoding.ASCII.GetBytes($"codigo={c}&apodo=Pe"), 0xF1, .. Encoding.ASCII.GetBytes("a&avatar=a&datos=%7B%7D")], "application/x-www-form-urlencoded"), Mensajes.FormularioNoValido),
        ["broken percent escape"] = new(Target.Create, (c, _) => CreateFormRaw(c, "Ana%G1"), Mensajes.FormularioNoValido),
        ["NUL in a field"] = new(Target.Create, (c, _) => CreateFormRaw(c, "Ana%00"), Mensajes.FormularioNoValido),
        ["17 fields"] = new(Target.Create, (c, _) => Form($"codigo={c}&apodo=A&avatar=a&datos=%7B%7D" + string.Concat(Enumerable.Range(0, 13).Select(i => $"&x{i}=1"))), Mensajes.FormularioDemasiadoGrande),
        ["body over the largest valid form"] = new(Target.Update, (c, id) =>
            Form($"id={id}&codigo={c}&ronda=0&estadoRonda=2&puntos=14500&datos=" + new string('a', FieldLimits.RequestBody)), Mensajes.FormularioDemasiadoGrande),
        ["datos one character over its limit"] = new(Target.Update, (c, id) =>
            UpdateForm(c, id, "{\"t\":\"" + string.Concat(Enumerable.Repeat("ñ", FieldLimits.Datos - 7)) + "\"}"), Mensajes.DatosLargos(FieldLimits.Datos)),
        ["field name over 64 characters"] = new(Target.Create, (c, _) => Form($"codigo={c}&apodo=A&avatar=a&datos=%7B%7D&{new string('k', 65)}=1"), Mensajes.FormularioDemasiadoGrande),
        // Numbers outside the protocol's ranges never reach a store.
        ["newRound smallest int"] = new(Target.NextRound, (c, _) => NextRoundForm(c, int.MinValue.ToString()), Mensajes.RondaNoValida),
        ["newRound largest int"] = new(Target.NextRound, (c, _) => NextRoundForm(c, int.MaxValue.ToString()), Mensajes.RondaNoValida),
        ["newRound 5"] = new(Target.NextRound, (c, _) => NextRoundForm(c, "5"), Mensajes.RondaNoValida),
        ["newRound -2"] = new(Target.NextRound, (c, _) => NextRoundForm(c, "-2"), Mensajes.RondaNoValida),
        // A code is its eight digits and nothing else: another spelling of the number is not the code.
        ["update with the code signed"] = new(Target.Update, (c, id) =>
            Form($"id={id}&codigo=%2B{c}&ronda=0&estadoRonda=2&puntos=14500&datos=%7B%7D"), Mensajes.CodigoNoValido),
        ["update with the code after a zero"] = new(Target.Update, (c, id) =>
            Form($"id={id}&codigo=0{c}&ronda=0&estadoRonda=2&puntos=14500&datos=%7B%7D"), Mensajes.CodigoNoValido),
        ["update with the points signed"] = new(Target.Update, (c, id) =>
            Form($"id={id}&codigo={c}&ronda=0&estadoRonda=2&puntos=%2B14500&datos=%7B%7D"), Mensajes.CampoNoNumerico("puntos")),
        ["update with the round after a zero"] = new(Target.Update, (c, id) =>
            Form($"id={id}&codigo={c}&ronda=00&estadoRonda=2&puntos=14500&datos=%7B%7D"), Mensajes.CampoNoNumerico("ronda")),
        ["update with the round state as minus zero"] = new(Target.Update, (c, id) =>
            Form($"id={id}&codigo={c}&ronda=0&estadoRonda=-0&puntos=14500&datos=%7B%7D"), Mensajes.CampoNoNumerico("estadoRonda")),
        ["newRound signed"] = new(Target.NextRound, (c, _) => NextRoundForm(c, "+0"), Mensajes.CampoNoNumerico("newRound")),
        // Text that reorders or breaks the board's rows.
        ["nickname with a right-to-left override"] = new(Target.Create, (c, _) => CreateForm(c, "Ana\u202Eodnum"), Mensajes.ApodoCaracteres),
        ["nickname with a left-to-right embedding"] = new(Target.Create, (c, _) => CreateForm(c, "\u202AAna"), Mensajes.ApodoCaracteres),
        ["nickname with a first-strong isolate"] = new(Target.Create, (c, _) => CreateForm(c, "Ana\u2068Bea\u2069"), Mensajes.ApodoCaracteres),
        ["nickname with a line separator"] = new(Target.Create, (c, _) => CreateForm(c, "Ana\u2028Bea"), Mensajes.ApodoCaracteres),
        ["nickname with a paragraph separator"] = new(Target.Create, (c, _) => CreateForm(c, "Ana\u2029"), Mensajes.ApodoCaracteres),
        // Game data other readers would take differently: infinity, or one of two values for a name.
        ["datos with a number past every double"] = new(Target.Update, (c, id) => UpdateForm(c, id, "{\"puntosAnteriores\":1e999999}"), Mensajes.DatosNoValidos),
        ["datos with a number past every double, negative"] = new(Target.Create, (c, _) => CreateForm(c, datos: "{\"rondas\":[{\"score\":-1e400}]}"), Mensajes.DatosNoValidos),
        ["datos with a name twice"] = new(Target.Update, (c, id) => UpdateForm(c, id, "{\"puntosAnteriores\":-1,\"puntosAnteriores\":15000}"), Mensajes.DatosNoValidos),
        ["datos with a name twice, nested"] = new(Target.Update, (c, id) => UpdateForm(c, id, "{\"rondas\":[{\"id\":0,\"score\":1,\"score\":2}]}"), Mensajes.DatosNoValidos),
        ["datos with a name twice, one escaped"] = new(Target.Update, (c, id) => UpdateForm(c, id, "{\"id\":1,\"\\u0069d\":2}"), Mensajes.DatosNoValidos),
        // A nickname nobody can see.
        ["nickname of spaces"] = new(Target.Create, (c, _) => CreateForm(c, "   "), Mensajes.ApodoVacio),
        ["nickname of no-break and ideographic spaces"] = new(Target.Create, (c, _) => CreateForm(c, "\u00a0\u3000\u2003"), Mensajes.ApodoVacio),
        ["nickname of zero-width characters"] = new(Target.Create, (c, _) => CreateForm(c, "\u200b\u200d\ufeff"), Mensajes.ApodoVacio),
    };

    /// <summary>
    /// Only the names go to the theory, since a Case holds a delegate; the names also label the
    /// test results.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// The limit counts characters, not bytes or UTF-16 units. 65528 cars are 131056 units and, at
    /// 12 characters for each percent-encoded car, about 786 thousand characters of body, so the
    /// limit on the request body must leave room for that.
    /// </summary>
    [SkippableTheory]
    [InlineData("ñ")] // two UTF-8 bytes
    [InlineData("🚗")] // four UTF-8 bytes, two UTF-16 units
    public async Task Game_data_of_the_largest_allowed_length_fits_in_any_script(string ch)
    {
        var codigo = await F.NewCourseAsync();
        var id = await F.NewPlayerAsync(codigo, "Larga");
        // {"t":"…"} with 65536 characters in all.
        var datos = "{\"t\":\"" + string.Concat(Enumerable.Repeat(ch, FieldLimits.Datos - 8)) + "\"}";

        (await F.Player.SendAsync(F.Player.Url(Requests.Update.Action, id.ToString()), UpdateForm(codigo, id, datos))).AssertOk();

        // Compares the whole text, so a value cut short or re-encoded on its way to the store
        // fails.
        Assert.Equal(datos, (await F.Store.GetParticipantAsync(id))!.Datos);
    }

    [SkippableTheory]
    [MemberData(nameof(CaseNames))]
    public async Task A_bad_input_is_refused_with_a_message_and_nothing_is_stored(string name)
    {
        var bad = Cases[name];
        // The class fixture shares one server between the cases, so every case makes its own
        // course and player and the checks below see only its own effects.
        var codigo = await F.NewCourseAsync();
        var id = await F.NewPlayerAsync(codigo, "Existente");
        var client = bad.Target == Target.NextRound ? F.AnaClient : F.Player;
        // The URL parameter is the player's id for an update and the course code for the other two
        // actions.
        var (shape, param) = bad.Target switch
        {
            Target.Create => (Requests.Create, codigo.ToString()),
            Target.Update => (Requests.Update, id.ToString()),
            _ => (Requests.NextRound, codigo.ToString()),
        };

        var answer = await client.SendAsync(client.Url(shape.Action, param), bad.Body(codigo, id));

        answer.AssertRefused(bad.Message);
        // A create that slipped through would show as a second nickname, whatever the answer said.
        Assert.Equal(["Existente"], (await F.Store.ListParticipantsAsync(codigo, withDatos: false)).Select(p => p.Apodo));
        // These are the values the player was created with. The updates in the table carry other
        // points, and Actualizado at 0 shows that no update was recorded.
        var player = (await F.Store.GetParticipantAsync(id))!;
        Assert.Equal((-1, 0, Scoring.InitPoints, "{}", 0), (player.Ronda, player.EstadoRonda, player.Puntos, player.Datos, player.Actualizado));
        // RondaMax at -1 is a course with no round opened, which a next-round request that got
        // through would change.
        Assert.Equal(-1, (await F.Store.GetCourseAsync(codigo))!.RondaMax);
        FaultFigures.Add("bad inputs tried (" + F.Kind + ")", 1);
    }
}

/// <summary>
/// The primary constructor hands the one shared server to the base class, where the tests are
/// inherited from.
/// </summary>
public sealed class SqliteBadInputTests(SqliteServer f) : BadInputTests(f), IClassFixture<SqliteServer>;

public sealed class PostgresBadInputTests(PostgresServer f) : BadInputTests(f), IClassFixture<PostgresServer>;
