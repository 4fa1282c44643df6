using AulaVial.Protocol;
using AulaVial.Server.Admin;
using AulaVial.Server.Protocol;
using AulaVial.Server.Security;
using AulaVial.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace AulaVial.Server.Features;

/// <summary>
/// The trainer console's endpoints ("api/admin/…"). All but login need the session cookie a login
/// sets, and act only on a course of that trainer.
/// </summary>
public static class TrainerEndpoints
{
    const int LastRound = FieldLimits.MaxRound;

    public static RouteGroupBuilder MapTrainerEndpoints(this RouteGroupBuilder api)
    {
        api.MapAction<LoginAdminRequest>(Login);

        var withSession = api.MapGroup("/").AddEndpointFilter<TrainerSessionFilter>();
        withSession.MapAction<ToCourseRequest>(ToCourse);
        withSession.MapAction<LoadGamersRequest>(GetFormationUsers);
        withSession.MapAction<TopRankingRequest>(GetTopRanking);
        withSession.MapAction<NextRoundRequest>(UpdateRound);
        withSession.MapAction<ActivateGpsRequest>(ActivateGps);
        withSession.MapAction<RemoveUserRequest>(RemoveUser);
        withSession.MapAction<EndClassRequest>(EndClass);
        withSession.MapAction<NewCourseRequest>(NewCourse);
        return api;
    }

    static async Task<IResult> Login(HttpContext http, ServerContext server)
    {
        var req = ProtocolRequest.Of(http).Bind<LoginAdminRequest>();
        var (user, pass) = req;
        // No stored name or password is longer, so these are refused before any hashing.
        if (FieldLimits.CountChars(user) > FieldLimits.Usuario) throw RefusalException.BadRequest(Mensajes.CampoDemasiadoLargo(Fields.User));
        if (pass.Length > FieldLimits.Password) throw RefusalException.BadRequest(Mensajes.CampoDemasiadoLargo(Fields.Pass));

        var address = http.Connection.RemoteIpAddress?.ToString() ?? "";
        // The place is taken before the password is checked, so a burst cannot pass the throttle.
        using var attempt = server.Throttle.TryBegin(user, address, out var wait)
            ?? throw RefusalException.TooManyAttempts(Mensajes.EsperaParaReintentar(wait));

        var trainer = await server.Store.GetTrainerAsync(user, http.RequestAborted);
        var check = await server.Passwords.VerifyAsync(trainer?.PasswordHash, pass, http.RequestAborted);
        if (check == PasswordCheck.Wrong || trainer is not { Activo: true })
        {
            attempt.Failed();
            throw RefusalException.Unauthorized(Mensajes.CredencialesIncorrectas);
        }
        attempt.Succeeded();
        if (check == PasswordCheck.RightRehash)
            await server.Store.SetTrainerPasswordHashAsync(user, server.Passwords.Hash(pass), http.RequestAborted);

        await server.Sessions.StartAsync(http, user, http.RequestAborted);
        var cursos = await server.Store.ListCoursesAsync(user, http.RequestAborted);
        return ProtocolJson.Answer(req, new CoursesAnswer<CourseJson> { cursos = cursos.Select(c => c.ToJson()).ToList() });
    }

    static async Task<IResult> ToCourse(HttpContext http, ServerContext server)
    {
        var req = ProtocolRequest.Of(http).Bind<ToCourseRequest>();
        var course = await OwnCourseAsync(http, server, req.Codigo);
        return ProtocolJson.Answer(req, new CourseAnswer<CourseJson> { curso = course.ToJson() });
    }

    /// <summary>
    /// The board. Without a mark, every player with their game data (what every device has always been
    /// sent); with the mark of the console's last answer, only the players changed since, in the short
    /// form, beside every player's id in order: a class of 10,000 reloaded every 5 s costs what changed.
    /// </summary>
    static async Task<IResult> GetFormationUsers(HttpContext http, ServerContext server)
    {
        var req = ProtocolRequest.Of(http).Bind<LoadGamersRequest>();
        var course = await OwnCourseAsync(http, server, req.Codigo);
        if (req.Desde is { } since)
        {
            var changes = await server.Store.ListParticipantChangesAsync(course.Codigo, since, http.RequestAborted);
            return new BoardChangesAnswer(changes);
        }
        var players = await server.Store.ListParticipantsAsync(course.Codigo, withDatos: true, http.RequestAborted);
        return ProtocolJson.Answer(req, new PlayersAnswer<ParticipantJson> { participantes = players.Select(p => p.ToFullJson()).ToList() });
    }

    static async Task<IResult> GetTopRanking(HttpContext http, ServerContext server)
    {
        var req = ProtocolRequest.Of(http).Bind<TopRankingRequest>();
        var course = await OwnCourseAsync(http, server, req.Codigo);
        var players = await server.Store.ListParticipantsAsync(course.Codigo, withDatos: false, http.RequestAborted);
        return ProtocolJson.Answer(req, new PlayersAnswer<ParticipantJson>
        {
            participantes = players.Select((p, i) => p.ToShortJson(position: i + 1)).ToList(),
        });
    }

    /// <summary>
    /// Opens a round only when it is the one after the course's current round (and not past the last);
    /// the console reads filas 1 as opened and filas 0 as nothing changed.
    /// </summary>
    static async Task<IResult> UpdateRound(HttpContext http, ServerContext server)
    {
        // The course is checked before the round, as it always was.
        var course = await OwnCourseAsync(http, server);
        var req = ProtocolRequest.Of(http).Bind<NextRoundRequest>();
        var filas = await server.Store.OpenNextRoundAsync(course.Codigo, req.NewRound, LastRound, http.RequestAborted);
        return ProtocolJson.Answer(req, new RowsAnswer { filas = filas }, filas > 0 ? "" : Mensajes.SoloSiguienteRonda);
    }

    static async Task<IResult> ActivateGps(HttpContext http, ServerContext server)
    {
        var req = ProtocolRequest.Of(http).Bind<ActivateGpsRequest>();
        var course = await OwnCourseAsync(http, server, req.Codigo);
        var updated = await server.Store.ActivateGpsAsync(course.Codigo, http.RequestAborted)
            ?? throw RefusalException.Forbidden(Mensajes.CursoAjeno);
        return ProtocolJson.Answer(req, new CourseAnswer<CourseJson> { curso = updated.ToJson() });
    }

    /// <summary>
    /// Takes a player out of one of the trainer's courses (filas 1). The player's device learns it on
    /// its next request that names the player (progress, round check, sign-in again).
    /// </summary>
    static async Task<IResult> RemoveUser(HttpContext http, ServerContext server)
    {
        var course = await OwnCourseAsync(http, server);
        var req = ProtocolRequest.Of(http).Bind<RemoveUserRequest>();
        if (!await server.Store.RemoveParticipantAsync(req.Id, course.Codigo, http.RequestAborted))
            throw RefusalException.NotFound(Mensajes.ParticipanteNoExiste);
        return ProtocolJson.Answer(req, new RowsAnswer { filas = 1 });
    }

    /// <summary>
    /// Ends the class once its last round is open (filas 1): from then on the players' hubs show their
    /// final place, whoever has not finished.
    /// </summary>
    static async Task<IResult> EndClass(HttpContext http, ServerContext server)
    {
        var req = ProtocolRequest.Of(http).Bind<EndClassRequest>();
        var course = await OwnCourseAsync(http, server, req.Codigo);
        if (course.RondaMax < LastRound)
            return ProtocolJson.Answer(req, new RowsAnswer { filas = 0 }, Mensajes.ClaseSinUltimaRonda);
        await server.Store.EndClassAsync(course.Codigo, http.RequestAborted);
        return ProtocolJson.Answer(req, new RowsAnswer { filas = 1 });
    }

    /// <summary>
    /// A new course of the session's trainer, under the same rules as the "course add" command (a
    /// fresh random code, never the demo one, its first round not yet open).
    /// </summary>
    static async Task<IResult> NewCourse(HttpContext http, ServerContext server)
    {
        var req = ProtocolRequest.Of(http).Bind<NewCourseRequest>();
        var (fecha, descripcion) = req;
        if (CourseAdmin.InvalidField(fecha, descripcion, "") is { } field)
            throw RefusalException.BadRequest(Mensajes.CampoNoValido(field));
        var course = await new CourseAdmin(server.Store).AddAsync(TrainerSessionFilter.Trainer(http), fecha, descripcion, "", http.RequestAborted);
        return ProtocolJson.Answer(req, new CourseAnswer<CourseJson> { curso = course.ToJson() });
    }

    /// <summary>The course the request names, when it belongs to the session's trainer.</summary>
    static Task<CourseRecord> OwnCourseAsync(HttpContext http, ServerContext server) =>
        OwnCourseAsync(http, server, Validate.Codigo(ProtocolRequest.Of(http).ParamField()));

    static async Task<CourseRecord> OwnCourseAsync(HttpContext http, ServerContext server, int codigo)
    {
        var course = await server.Store.GetCourseAsync(codigo, http.RequestAborted);
        // A missing course and another trainer's course look the same, so codes cannot be probed.
        if (course is null || course.Profesor != TrainerSessionFilter.Trainer(http))
            throw RefusalException.Forbidden(Mensajes.CursoAjeno);
        return course;
    }
}

/// <summary>Lets a request through only with a live trainer session; records who the trainer is.</summary>
public sealed class TrainerSessionFilter(ServerContext server) : IEndpointFilter
{
    const string ItemKey = "AulaVial.Trainer";

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var trainer = await server.Sessions.FindAsync(http, http.RequestAborted)
            ?? throw RefusalException.Unauthorized(Mensajes.SesionNoIniciada);
        http.Items[ItemKey] = trainer;
        return await next(context);
    }

    public static string Trainer(HttpContext http) =>
        http.Items[ItemKey] as string ?? throw new InvalidOperationException("No trainer session filter ran.");
}
