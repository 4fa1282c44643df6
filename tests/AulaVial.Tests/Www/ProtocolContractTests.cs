/*
 * Holds the server's answer types and the game's reading types to one another. Answers are filled
 * in the server's shapes, written with AnswerJson, read back with GameJson into the game's types
 * and compared member by member, so a name that differs on one side shows up as a default value. A
 * second test opens the sign-in scenes and checks that their input fields cut text at the limits
 * in FieldLimits.
 */
using AulaVial.Engine;
using AulaVial.Protocol;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.Screens;

namespace AulaVial.Tests.Www;

/// <summary>The game reads what the server's answer shapes write, and its screens take what the server takes.</summary>
public class ProtocolContractTests
{
    /// <summary>
    /// Wraps the data in a successful envelope and sends it through real JSON text. The two type
    /// parameters may be the same type, as with RowsAnswer, where both sides share one shape.
    /// </summary>
    private static ResponseModel<TGame> Read<TWire, TGame>(TWire data) where TWire : new() where TGame : new() =>
        GameJson.Read<ResponseModel<TGame>>(AnswerJson.Serialize(ResponseModel.Ok(data)))!;

    [Fact]
    public void AnAnswerWrittenInTheContractsShapesReadsIntoTheEnvelopeWithEveryMember()
    {
        // No member is left at its default, and the numbers within one object differ from each
        // other, so both a lost member and two swapped ones are noticed. The accented letters
        // check the text encoding as well.
        var course = new CourseJson
        {
            Codigo = 47205839, Profesor = "ana", Fecha = "2026-03-02", Zona = "Norte", RondaMax = 2, GpsActivo = 1,
            Descripcion = "Curso de mañana", Actualizado = 5,
        };
        var player = new ParticipantJson
        {
            Id = 42, Codigo = 47205839, Apodo = "Ñandú", Avatar = "avatar_03", Ronda = 1, EstadoRonda = 2, Puntos = 14500,
            Position = 3, DatosStringJson = "{\"puntosAnteriores\":15000}", Actualizado = 7, Created = "2026-03-02 09:00:00",
        };

        var refused = GameJson.Read<ResponseModel<EmptyAnswer>>(AnswerJson.Serialize(ResponseModel.Refused(ErrorCodes.Closed, "Esta ronda aún no está abierta.")))!;
        var rows = Read<RowsAnswer, RowsAnswer>(new RowsAnswer { filas = 1 });
        var signedIn = Read<ClassListAnswer<CourseJson, ParticipantJson>, ClassListAnswer>(new() { curso = course, participantes = [player], participante = player });

        Assert.Equal((false, ErrorCodes.Closed, "Esta ronda aún no está abierta.", 1), (refused.status, refused.error, refused.message, rows.data.filas));
        // The same course travels in three answer shapes, so one loop can check them. Single also
        // fails when a list comes back empty or with more than one entry.
        var courses = new[]
        {
            Read<CourseAnswer<CourseJson>, CourseAnswer>(new() { curso = course }).data.curso,
            Read<CoursesAnswer<CourseJson>, CoursesAnswer>(new() { cursos = [course] }).data.cursos.Single(),
            signedIn.data.curso!,
        };
        foreach (var c in courses)
        {
            Assert.Equal((47205839, "ana", "2026-03-02", "Norte", 2, 1, "Curso de mañana", 5),
                (c.codigo, c.profesor, c.fecha, c.zona, c.rondaMax, c.gpsactivo, c.descripcion, c.actualizado));
        }
        var players = new[]
        {
            signedIn.data.participante!, signedIn.data.participantes.Single(),
            Read<PlayersAnswer<ParticipantJson>, PlayersAnswer>(new() { participantes = [player] }).data.participantes.Single(),
        };
        foreach (var p in players)
        {
            Assert.Equal((42, 47205839, "Ñandú", "avatar_03", 1, 2, 14500, 3),
                (p.id, p.codigo, p.apodo, p.avatar, p.ronda, p.estadoRonda, p.puntos, p.position));
            Assert.Equal(("{\"puntosAnteriores\":15000}", 7, "2026-03-02 09:00:00"), (p.datosStringJson, p.actualizado, p.created));
        }
    }

    /// <summary>
    /// Each case gives the scene to open, the name of the field's game object and the greatest
    /// length allowed.
    /// </summary>
    public static TheoryData<string, string, int> SignInFields => new()
    {
        { GameScenes.AdminLogIn, AdminLogInScene.UserField, FieldLimits.Usuario },
        { GameScenes.AdminLogIn, AdminLogInScene.PasswordField, FieldLimits.Password },
        { GameScenes.PlayerLogIn, PlayerLogInScene.CodeField, FieldLimits.CodigoDigits },
        { GameScenes.PlayerLogIn, PlayerLogInScene.NicknameField, FieldLimits.Apodo },
    };

    [Theory]
    [MemberData(nameof(SignInFields))]
    public void ASignInFieldTakesAsManyCharactersAsTheServerAndNoMore(string scene, string field, int limit)
    {
        using var t = new GameTestHost(scene);
        // Inactive objects are searched too, so a field on a hidden panel is found. Single throws
        // if the name is missing or used twice.
        var input = t.Scene.FindObjectsOfType<InputField>(includeInactive: true).Single(f => f.GameObject.Name == field);

        // Digits suit the code field as well as the text fields. With five characters too many,
        // the field itself has to cut the text down to the limit.
        input.Text = new string('7', limit + 5);

        Assert.Equal(limit, input.Text.Length);
    }
}
