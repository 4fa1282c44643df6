/*
 * Crosses each request shape with its numeric fields and several misspellings of a valid number,
 * then checks the refusal message and that the course is unchanged. Cases lists the combinations,
 * CourseWithPlayerAsync prepares a new course for each, SendAsync posts a form with at most one
 * field misspelled, and StateAsync is read before and after. A companion test sends the plain
 * values first accepted by the same shapes, which shows that a refusal comes from the spelling
 * alone. The sealed classes at the end run it all on two server fixtures.
 */
using AulaVial.Server.Protocol;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Endpoints;

/// <summary>
/// Every numeric field of every request takes its number in one spelling only, the plain decimal one:
/// a sign, a leading zero or a blank is refused, and nothing is stored or changed.
/// </summary>
public abstract class NumericFieldTests(ServerFixture fixture) : ServerTests(fixture)
{
    /// <summary>
    /// Only fields listed here are misspelled, so a new numeric field gets no cases until it is
    /// added; it also needs a value in Plain.
    /// </summary>
    static readonly string[] NumericFields = [Fields.Codigo, Fields.Id, Fields.IdRonda, Fields.Ronda, Fields.EstadoRonda, Fields.Puntos, Fields.NewRound, Fields.Desde];

    static IEnumerable<RequestShape> Shapes => Requests.Trainer.Concat(Requests.Player);

    /// <summary>
    /// Single throws if two shapes share an action, so an action name is enough to identify a shape
    /// in the theory data.
    /// </summary>
    static RequestShape Shape(string action) => Shapes.Single(s => s.Action == action);

    /// <summary>A valid value for each field, given the course, a player in it, and round 0 open.</summary>
    static string Plain(string field, int codigo, int id) => field switch
    {
        Fields.Codigo => codigo.ToString(),
        Fields.Id => id.ToString(),
        Fields.IdRonda or Fields.Ronda => "0",
        Fields.NewRound => "1",
        Fields.EstadoRonda => "2",
        Fields.Puntos => "14500",
        Fields.Apodo => "Nueva",
        Fields.Avatar => "avatar_01",
        Fields.Datos => "{}",
        Fields.Desde => "0",
        _ => throw new ArgumentException(field),
    };

    /// <summary>
    /// Functions that turn a plain value into a refused one: "0" becomes "+0", "00", " 0", "0 " and
    /// "0.0". Round fields also get "-0", which ignores the value passed in.
    /// </summary>
    static IEnumerable<Func<string, string>> OtherSpellings(string field) =>
    [
        v => "+" + v, v => "0" + v, v => " " + v, v => v + " ", v => v + ".0",
        .. field is Fields.IdRonda or Fields.Ronda ? new Func<string, string>[] { _ => "-0" } : [],
    ];

    /// <summary>
    /// A case carries the index of the spelling, not the function, and the test looks it up again
    /// with ElementAt. The order in OtherSpellings therefore decides which spelling a case number
    /// means.
    /// </summary>
    public static TheoryData<string, string, int> Cases()
    {
        var data = new TheoryData<string, string, int>();
        foreach (var shape in Shapes)
            foreach (var field in shape.Fields.Where(NumericFields.Contains))
                for (var i = 0; i < OtherSpellings(field).Count(); i++) data.Add(shape.Action, field, i);
        return data;
    }

    public static TheoryData<string> ShapesWithNumbers() => new(Shapes.Where(s => s.Fields.Any(NumericFields.Contains)).Select(s => s.Action));

    static string ExpectedRefusal(RequestShape shape, string field) => field switch
    {
        Fields.Codigo => Mensajes.CodigoNoValido,
        Fields.Id => Mensajes.IdNoValido,
        _ => Mensajes.CampoNoNumerico(field),
    };

    /// <summary>
    /// Opening the first round must return 1. That makes round 0 playable and 1 the next number to
    /// open, which the values in Plain rely on.
    /// </summary>
    async Task<(int Codigo, int Id)> CourseWithPlayerAsync()
    {
        var codigo = await F.NewCourseAsync();
        var id = await F.NewPlayerAsync(codigo, "Existente");
        Assert.Equal(1, await F.Store.OpenNextRoundAsync(codigo, 0, 3));
        return (codigo, id);
    }

    /// <summary>
    /// With no field given, nothing matches and every value stays plain. When a field is given,
    /// spelled must be given too.
    /// </summary>
    Task<Answer> SendAsync(RequestShape shape, int codigo, int id, string? field = null, string? spelled = null)
    {
        var form = shape.Fields.Select(f => (f, f == field ? spelled! : Plain(f, codigo, id))).ToArray();
        // The param is read back from the form, so it carries the same misspelling as its field.
        // Taken from the plain value instead, it would disagree with the form and could be refused
        // for that reason.
        var param = form.Single(f => f.Item1 == shape.ParamField).Item2;
        var client = Requests.Trainer.Contains(shape) ? F.AnaClient : F.Player;
        return client.PostAsync(shape.Action, param, form);
    }

    /// <summary>
    /// The tuple is returned as an object but still compares by value, so two readings are equal
    /// when the course switches and each player's stored fields are.
    /// </summary>
    async Task<object> StateAsync(int codigo)
    {
        var course = (await F.Store.GetCourseAsync(codigo))!;
        var players = await F.Store.ListParticipantsAsync(codigo, withDatos: true);
        return (course.RondaMax, course.GpsActivo, string.Join(";", players.Select(p => $"{p.Id}/{p.Apodo}/{p.Ronda}/{p.EstadoRonda}/{p.Puntos}/{p.Datos}/{p.Actualizado}")));
    }

    [SkippableTheory]
    [MemberData(nameof(ShapesWithNumbers))]
    public async Task The_plain_spelling_is_accepted(string action)
    {
        var (codigo, id) = await CourseWithPlayerAsync();
        (await SendAsync(Shape(action), codigo, id)).AssertOk();
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public async Task Another_spelling_of_a_number_is_refused_and_changes_nothing(string action, string field, int spelling)
    {
        var shape = Shape(action);
        var (codigo, id) = await CourseWithPlayerAsync();
        var before = await StateAsync(codigo);
        var spelled = OtherSpellings(field).ElementAt(spelling)(Plain(field, codigo, id));

        var answer = await SendAsync(shape, codigo, id, field, spelled);

        answer.AssertRefused(ExpectedRefusal(shape, field));
        Assert.Equal(before, await StateAsync(codigo));
    }
}

public sealed class SqliteNumericFieldTests(SqliteServer f) : NumericFieldTests(f), IClassFixture<SqliteServer>;

public sealed class PostgresNumericFieldTests(PostgresServer f) : NumericFieldTests(f), IClassFixture<PostgresServer>;
