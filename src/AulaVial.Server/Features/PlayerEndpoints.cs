using AulaVial.Protocol;
using AulaVial.Server.Protocol;
using AulaVial.Server.Security;
using AulaVial.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using ClassList = AulaVial.Protocol.ClassListAnswer<AulaVial.Protocol.CourseJson, AulaVial.Protocol.ParticipantJson>;

namespace AulaVial.Server.Features;

/// <summary>The player devices' endpoints ("api/user/…"): sign-in, round checks and progress.</summary>
public static class PlayerEndpoints
{
    public static RouteGroupBuilder MapPlayerEndpoints(this RouteGroupBuilder api)
    {
        api.MapAction<CodeExistsAndPlayableRequest>(CodeExistsAndPlayable);
        api.MapAction<CreateRequest>(Create);
        api.MapAction<GetUserRequest>(GetUser);
        api.MapAction<IsRoundOpenRequest>(IsRoundOpen);
        api.MapAction<UpdateRequest>(Update);
        api.MapAction<GetUsersRequest>(GetUsers);
        api.MapAction<IsGpsActivateRequest>(IsGpsActivate);
        return api;
    }

    static async Task<IResult> CodeExistsAndPlayable(HttpContext http, ServerContext server)
    {
        var req = ProtocolRequest.Of(http).Bind<CodeExistsAndPlayableRequest>();
        await CourseAsync(http, server, Validate.Codigo(req.Codigo));
        return ProtocolJson.Answer(req, new EmptyAnswer());
    }

    static async Task<IResult> Create(HttpContext http, ServerContext server, CourseRankings rankings)
    {
        var req = ProtocolRequest.Of(http).Bind<CreateRequest>();
        var codigo = Validate.Codigo(req.Codigo);
        await CourseAsync(http, server, codigo);

        var created = await server.Store.AddParticipantAsync(
            new NewParticipant(codigo, req.Apodo, req.Avatar, FieldLimits.MinRound, 0, Scoring.InitPoints, req.Datos, server.NowText()), http.RequestAborted)
            ?? throw RefusalException.Conflict(Mensajes.ApodoEnUso);
        return await SignedInAsync(req, server, rankings, created, isNew: true, http.RequestAborted);
    }

    static async Task<IResult> GetUser(HttpContext http, ServerContext server, CourseRankings rankings)
    {
        var req = ProtocolRequest.Of(http).Bind<GetUserRequest>();
        using var lookup = BeginLookup(http, server.IdLookups);
        var participant = await server.Store.GetParticipantAsync(req.Id, http.RequestAborted)
            ?? throw await MissingAsync(http, server, req.Id, lookup);
        return await SignedInAsync(req, server, rankings, participant, isNew: false, http.RequestAborted);
    }

    /// <summary>
    /// A round is open once the trainer has reached it: 0 up to the course's current round. A device
    /// that also names its player (this game's does) learns when the trainer has removed them; the
    /// protocol's own two fields are enough for the round's answer.
    /// </summary>
    static async Task<IResult> IsRoundOpen(HttpContext http, ServerContext server)
    {
        var course = await CourseAsync(http, server);
        var req = ProtocolRequest.Of(http).Bind<IsRoundOpenRequest>();
        var idRonda = req.IdRonda;
        if (req.Id is { } id)
        {
            using var lookup = BeginLookup(http, server.IdLookups);
            var player = await server.Store.GetParticipantAsync(id, http.RequestAborted) ?? throw await MissingAsync(http, server, id, lookup);
            if (player.Codigo != course.Codigo) throw RefusalException.Forbidden(Mensajes.ParticipanteDeOtroCurso);
        }
        if (idRonda > course.RondaMax) throw RefusalException.Closed(Mensajes.RondaCerrada);
        return ProtocolJson.Answer(req, new EmptyAnswer());
    }

    static async Task<IResult> Update(HttpContext http, ServerContext server)
    {
        var req = ProtocolRequest.Of(http).Bind<UpdateRequest>();
        var (id, codigo) = (req.Id, req.Codigo);
        var progress = new ProgressUpdate(req.Ronda, req.EstadoRonda, req.Puntos, req.Datos);

        using var lookup = BeginLookup(http, server.IdLookups);
        if (await server.Store.UpdateProgressAsync(id, codigo, progress, http.RequestAborted))
            return ProtocolJson.Answer(req, new EmptyAnswer());
        // Nothing was written; say why.
        throw await server.Store.GetParticipantAsync(id, http.RequestAborted) is null
            ? await MissingAsync(http, server, id, lookup)
            : RefusalException.Forbidden(Mensajes.ParticipanteDeOtroCurso);
    }

    /// <summary>
    /// Why a participant id names nobody: the trainer removed them, or there never was one. Only the
    /// second counts against the asking address: a removed player's device asks once with the id it held.
    /// </summary>
    static async Task<RefusalException> MissingAsync(HttpContext http, ServerContext server, int id, Lookup lookup)
    {
        if (await server.Store.WasParticipantRemovedAsync(id, http.RequestAborted)) return RefusalException.Removed(Mensajes.ParticipanteQuitado);
        lookup.Missed();
        return RefusalException.NotFound(Mensajes.ParticipanteNoExiste);
    }

    static async Task<IResult> GetUsers(HttpContext http, ServerContext server, CourseRankings rankings)
    {
        var req = ProtocolRequest.Of(http).Bind<GetUsersRequest>();
        var course = await CourseAsync(http, server, req.Codigo);
        var ranking = await rankings.GetAsync(course.Codigo);
        return ProtocolJson.Answer(req, WithClassState(new ClassList { participantes = ranking.Participantes, totalParticipantes = ranking.Total }, course, ranking));
    }

    static async Task<IResult> IsGpsActivate(HttpContext http, ServerContext server)
    {
        var req = ProtocolRequest.Of(http).Bind<IsGpsActivateRequest>();
        var course = await CourseAsync(http, server, req.Codigo);
        return ProtocolJson.Answer(req, new CourseAnswer<CourseJson> { curso = course.ToJson(withOwner: false) });
    }

    /// <summary>The player and the course's short list: the one "getUsers" answers in that second, with the player as they are now.</summary>
    static async Task<IResult> SignedInAsync(SealedRequest<ClassList> request, ServerContext server, CourseRankings rankings, ParticipantRecord participant, bool isNew, CancellationToken ct)
    {
        var ranking = await rankings.GetWithAsync(participant, isNew);
        var course = await server.Store.GetCourseAsync(participant.Codigo, ct);
        return ProtocolJson.Answer(request, WithClassState(new ClassList
        {
            participante = participant.ToFullJson(),
            participantes = ranking.Participantes,
            totalParticipantes = ranking.Total,
        }, course, ranking));
    }

    /// <summary>
    /// The course's round beside the list (the hub marks the round the trainer has opened), and once the
    /// last round is open whether the class is over and how many still play. Devices that read only the
    /// list ignore these members.
    /// </summary>
    static ClassList WithClassState(ClassList data, CourseRecord? course, CourseRanking ranking)
    {
        if (course is null)
            return data;
        var lastOpen = course.RondaMax >= FieldLimits.MaxRound && ranking.Class is not null;
        data.curso = course.ToJson(withOwner: false);
        data.claseTerminada = lastOpen ? ranking.Class!.Ended || ranking.Class.StillPlaying == 0 : null;
        data.siguenJugando = lastOpen ? (ranking.Class!.Ended ? 0 : ranking.Class.StillPlaying) : null;
        data.rondasTerminadas = lastOpen ? ranking.FinishedRounds?.ToList() : null;
        return data;
    }

    /// <summary>The existing course named by the request's "codigo" field.</summary>
    static Task<CourseRecord> CourseAsync(HttpContext http, ServerContext server) =>
        CourseAsync(http, server, Validate.Codigo(ProtocolRequest.Of(http).ParamField()));

    /// <summary>The existing course with that code; a code that names none counts against the asking address.</summary>
    static async Task<CourseRecord> CourseAsync(HttpContext http, ServerContext server, int codigo)
    {
        using var lookup = BeginLookup(http, server.CodeLookups);
        var course = await server.Store.GetCourseAsync(codigo, http.RequestAborted);
        if (course is not null) return course;
        lookup.Missed();
        throw RefusalException.NotFound(Mensajes.CursoNoExiste);
    }

    /// <summary>A place for one lookup from the request's address, or the refusal that says how long it must wait.</summary>
    static Lookup BeginLookup(HttpContext http, MissThrottle throttle) =>
        throttle.TryBegin(http.Connection.RemoteIpAddress?.ToString() ?? "", out var wait)
        ?? throw RefusalException.TooManyAttempts(Mensajes.EsperaParaReintentar(wait));
}
