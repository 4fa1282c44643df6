using AulaVial.Server.Protocol;
using AulaVial.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace AulaVial.Server.Features;

/// <summary>The player devices' endpoints ("api/user/…"): sign-in, round checks and progress.</summary>
public static class PlayerEndpoints
{
    /// <summary>Every participant starts with these points.</summary>
    public const int InitPoints = 15000;

    public static RouteGroupBuilder MapPlayerEndpoints(this RouteGroupBuilder api)
    {
        api.MapAction("api/user/codeExistsAndPlayable/", CodeExistsAndPlayable);
        api.MapAction("api/user/create/", Create);
        api.MapAction("api/user/getUser/", GetUser);
        api.MapAction("api/user/isRoundOpen/", IsRoundOpen);
        api.MapAction("api/user/update/", Update);
        api.MapAction("api/user/getUsers/", GetUsers);
        api.MapAction("api/user/isGPSActivate/", IsGpsActivate);
        return api;
    }

    static async Task<IResult> CodeExistsAndPlayable(HttpContext http, ServerContext server)
    {
        await CourseAsync(http, server);
        return ProtocolJson.Ok(new EnvelopeData());
    }

    static async Task<IResult> Create(HttpContext http, ServerContext server)
    {
        var req = ProtocolRequest.Of(http);
        var codigo = Validate.Codigo(req.ParamField("codigo"));
        var apodo = Validate.Apodo(req.Text("apodo"));
        var avatar = Validate.Avatar(req.Text("avatar"));
        var datos = Validate.Datos(req.Text("datos"));
        if (await server.Store.GetCourseAsync(codigo, http.RequestAborted) is null)
            throw RefusalException.NotFound(Mensajes.CursoNoExiste);

        var created = await server.Store.AddParticipantAsync(
            new NewParticipant(codigo, apodo, avatar, -1, 0, InitPoints, datos, server.NowText()), http.RequestAborted)
            ?? throw RefusalException.Conflict(Mensajes.ApodoEnUso);
        return await SignedInAsync(http, server, created);
    }

    static async Task<IResult> GetUser(HttpContext http, ServerContext server)
    {
        var id = Validate.Id(ProtocolRequest.Of(http).ParamField("id"));
        var participant = await server.Store.GetParticipantAsync(id, http.RequestAborted)
            ?? throw RefusalException.NotFound(Mensajes.ParticipanteNoExiste);
        return await SignedInAsync(http, server, participant);
    }

    /// <summary>A round is open once the trainer has reached it: 0 up to the course's current round.</summary>
    static async Task<IResult> IsRoundOpen(HttpContext http, ServerContext server)
    {
        var course = await CourseAsync(http, server);
        var idRonda = ProtocolRequest.Of(http).Int("idRonda", 0, FieldLimits.MaxRound, Mensajes.RondaNoValida);
        if (idRonda > course.RondaMax) throw RefusalException.Closed(Mensajes.RondaCerrada);
        return ProtocolJson.Ok(new EnvelopeData());
    }

    static async Task<IResult> Update(HttpContext http, ServerContext server)
    {
        var req = ProtocolRequest.Of(http);
        var id = Validate.Id(req.ParamField("id"));
        var codigo = req.Int("codigo", FieldLimits.MinCodigo, FieldLimits.MaxCodigo, Mensajes.CodigoNoValido);
        var progress = new ProgressUpdate(
            req.Int("ronda", FieldLimits.MinRound, FieldLimits.MaxRound, Mensajes.RondaNoValida),
            req.Int("estadoRonda", FieldLimits.MinEstadoRonda, FieldLimits.MaxEstadoRonda, Mensajes.EstadoRondaNoValido),
            req.Int("puntos", FieldLimits.MinPuntos, FieldLimits.MaxPuntos, Mensajes.PuntosNoValidos),
            Validate.Datos(req.Text("datos")));

        if (await server.Store.UpdateProgressAsync(id, codigo, progress, http.RequestAborted))
            return ProtocolJson.Ok(new EnvelopeData());
        // Nothing was written; say why.
        throw await server.Store.GetParticipantAsync(id, http.RequestAborted) is null
            ? RefusalException.NotFound(Mensajes.ParticipanteNoExiste)
            : RefusalException.Forbidden(Mensajes.ParticipanteDeOtroCurso);
    }

    static async Task<IResult> GetUsers(HttpContext http, ServerContext server)
    {
        var course = await CourseAsync(http, server);
        return ProtocolJson.Ok(new EnvelopeData { Participantes = await ShortListAsync(http, server, course.Codigo) });
    }

    static async Task<IResult> IsGpsActivate(HttpContext http, ServerContext server)
    {
        var course = await CourseAsync(http, server);
        return ProtocolJson.Ok(new EnvelopeData { Curso = CourseJson.From(course, withOwner: false) });
    }

    static async Task<IResult> SignedInAsync(HttpContext http, ServerContext server, ParticipantRecord participant) =>
        ProtocolJson.Ok(new EnvelopeData
        {
            Participante = ParticipantJson.Full(participant),
            Participantes = await ShortListAsync(http, server, participant.Codigo),
        });

    /// <summary>The course's players in the short form the avatar ranking reads, by points.</summary>
    static async Task<List<ParticipantJson>> ShortListAsync(HttpContext http, ServerContext server, int codigo) =>
        (await server.Store.ListParticipantsAsync(codigo, withDatos: false, http.RequestAborted)).Select(p => ParticipantJson.Short(p)).ToList();

    /// <summary>The existing course named by the request's "codigo" field.</summary>
    static async Task<CourseRecord> CourseAsync(HttpContext http, ServerContext server)
    {
        var codigo = Validate.Codigo(ProtocolRequest.Of(http).ParamField("codigo"));
        return await server.Store.GetCourseAsync(codigo, http.RequestAborted)
            ?? throw RefusalException.NotFound(Mensajes.CursoNoExiste);
    }
}
