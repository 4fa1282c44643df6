using AulaVial.Protocol;
using AulaVial.Server.Protocol;
using AulaVial.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace AulaVial.Server.Features;

/// <summary>The player devices' endpoints ("api/user/…"): sign-in, round checks and progress.</summary>
public static class PlayerEndpoints
{
    public static RouteGroupBuilder MapPlayerEndpoints(this RouteGroupBuilder api)
    {
        api.MapAction(Requests.CodeExistsAndPlayable, CodeExistsAndPlayable);
        api.MapAction(Requests.Create, Create);
        api.MapAction(Requests.GetUser, GetUser);
        api.MapAction(Requests.IsRoundOpen, IsRoundOpen);
        api.MapAction(Requests.Update, Update);
        api.MapAction(Requests.GetUsers, GetUsers);
        api.MapAction(Requests.IsGpsActivate, IsGpsActivate);
        return api;
    }

    static async Task<IResult> CodeExistsAndPlayable(HttpContext http, ServerContext server)
    {
        await CourseAsync(http, server);
        return ProtocolJson.Ok(new EnvelopeData());
    }

    static async Task<IResult> Create(HttpContext http, ServerContext server, CourseRankings rankings)
    {
        var req = ProtocolRequest.Of(http);
        var codigo = Validate.Codigo(req.ParamField());
        var apodo = Validate.Apodo(req.Text(Fields.Apodo));
        var avatar = Validate.Avatar(req.Text(Fields.Avatar));
        var datos = Validate.Datos(req.Text(Fields.Datos));
        if (await server.Store.GetCourseAsync(codigo, http.RequestAborted) is null)
            throw RefusalException.NotFound(Mensajes.CursoNoExiste);

        var created = await server.Store.AddParticipantAsync(
            new NewParticipant(codigo, apodo, avatar, FieldLimits.MinRound, 0, Scoring.InitPoints, datos, server.NowText()), http.RequestAborted)
            ?? throw RefusalException.Conflict(Mensajes.ApodoEnUso);
        return await SignedInAsync(server, rankings, created, isNew: true, http.RequestAborted);
    }

    static async Task<IResult> GetUser(HttpContext http, ServerContext server, CourseRankings rankings)
    {
        var id = Validate.Id(ProtocolRequest.Of(http).ParamField());
        var participant = await server.Store.GetParticipantAsync(id, http.RequestAborted)
            ?? throw await MissingAsync(http, server, id);
        return await SignedInAsync(server, rankings, participant, isNew: false, http.RequestAborted);
    }

    /// <summary>
    /// A round is open once the trainer has reached it: 0 up to the course's current round. The asking
    /// player must still be in the course (a removed one is told so).
    /// </summary>
    static async Task<IResult> IsRoundOpen(HttpContext http, ServerContext server)
    {
        var course = await CourseAsync(http, server);
        var req = ProtocolRequest.Of(http);
        var idRonda = req.Int(Fields.IdRonda, 0, FieldLimits.MaxRound, Mensajes.RondaNoValida);
        var id = Validate.Id(req.Text(Fields.Id));
        var player = await server.Store.GetParticipantAsync(id, http.RequestAborted) ?? throw await MissingAsync(http, server, id);
        if (player.Codigo != course.Codigo) throw RefusalException.Forbidden(Mensajes.ParticipanteDeOtroCurso);
        if (idRonda > course.RondaMax) throw RefusalException.Closed(Mensajes.RondaCerrada);
        return ProtocolJson.Ok(new EnvelopeData());
    }

    static async Task<IResult> Update(HttpContext http, ServerContext server)
    {
        var req = ProtocolRequest.Of(http);
        var id = Validate.Id(req.ParamField());
        var codigo = req.Int(Fields.Codigo, FieldLimits.MinCodigo, FieldLimits.MaxCodigo, Mensajes.CodigoNoValido);
        var progress = new ProgressUpdate(
            req.Int(Fields.Ronda, FieldLimits.MinRound, FieldLimits.MaxRound, Mensajes.RondaNoValida),
            req.Int(Fields.EstadoRonda, FieldLimits.MinEstadoRonda, FieldLimits.MaxEstadoRonda, Mensajes.EstadoRondaNoValido),
            req.Int(Fields.Puntos, FieldLimits.MinPuntos, FieldLimits.MaxPuntos, Mensajes.PuntosNoValidos),
            Validate.Datos(req.Text(Fields.Datos)));

        if (await server.Store.UpdateProgressAsync(id, codigo, progress, http.RequestAborted))
            return ProtocolJson.Ok(new EnvelopeData());
        // Nothing was written; say why.
        throw await server.Store.GetParticipantAsync(id, http.RequestAborted) is null
            ? await MissingAsync(http, server, id)
            : RefusalException.Forbidden(Mensajes.ParticipanteDeOtroCurso);
    }

    /// <summary>Why a participant id names nobody: the trainer removed them, or there never was one.</summary>
    static async Task<RefusalException> MissingAsync(HttpContext http, ServerContext server, int id) =>
        await server.Store.WasParticipantRemovedAsync(id, http.RequestAborted)
            ? RefusalException.Removed(Mensajes.ParticipanteQuitado)
            : RefusalException.NotFound(Mensajes.ParticipanteNoExiste);

    static async Task<IResult> GetUsers(HttpContext http, ServerContext server, CourseRankings rankings)
    {
        var course = await CourseAsync(http, server);
        var ranking = await rankings.GetAsync(course.Codigo);
        return ProtocolJson.Ok(WithClassState(new EnvelopeData { Participantes = ranking.Participantes, TotalParticipantes = ranking.Total }, course, ranking));
    }

    static async Task<IResult> IsGpsActivate(HttpContext http, ServerContext server)
    {
        var course = await CourseAsync(http, server);
        return ProtocolJson.Ok(new EnvelopeData { Curso = course.ToJson(withOwner: false) });
    }

    /// <summary>The player and the course's short list: the one "getUsers" answers in that second, with the player as they are now.</summary>
    static async Task<IResult> SignedInAsync(ServerContext server, CourseRankings rankings, ParticipantRecord participant, bool isNew, CancellationToken ct)
    {
        var ranking = await rankings.GetWithAsync(participant, isNew);
        var course = await server.Store.GetCourseAsync(participant.Codigo, ct);
        return ProtocolJson.Ok(WithClassState(new EnvelopeData
        {
            Participante = participant.ToFullJson(),
            Participantes = ranking.Participantes,
            TotalParticipantes = ranking.Total,
        }, course, ranking));
    }

    /// <summary>
    /// The course's round beside the list (the hub marks the round the trainer has opened), and once the
    /// last round is open whether the class is over and how many still play. Devices that read only the
    /// list ignore these members.
    /// </summary>
    static EnvelopeData WithClassState(EnvelopeData data, CourseRecord? course, CourseRanking ranking)
    {
        if (course is null)
            return data;
        var lastOpen = course.RondaMax >= FieldLimits.MaxRound && ranking.Class is not null;
        return new EnvelopeData
        {
            Participante = data.Participante,
            Participantes = data.Participantes,
            TotalParticipantes = data.TotalParticipantes,
            Curso = course.ToJson(withOwner: false),
            ClaseTerminada = lastOpen ? ranking.Class!.Ended || ranking.Class.StillPlaying == 0 : null,
            SiguenJugando = lastOpen ? (ranking.Class!.Ended ? 0 : ranking.Class.StillPlaying) : null,
            RondasTerminadas = lastOpen ? ranking.FinishedRounds?.ToList() : null,
        };
    }

    /// <summary>The existing course named by the request's "codigo" field.</summary>
    static async Task<CourseRecord> CourseAsync(HttpContext http, ServerContext server)
    {
        var codigo = Validate.Codigo(ProtocolRequest.Of(http).ParamField());
        return await server.Store.GetCourseAsync(codigo, http.RequestAborted)
            ?? throw RefusalException.NotFound(Mensajes.CursoNoExiste);
    }
}
