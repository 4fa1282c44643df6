namespace AulaVial.Protocol;

// Each request names its answer as the server writes it (course and participant records in their
// wire form); the game reads the same answer over its own records.

// The trainer's requests; all but the login need the session a login starts.

[Action(Routes.LoginAdmin)]
public sealed record LoginAdminRequest([property: Field(Fields.User), Sealed] string User, [property: Field(Fields.Pass)] string Pass) : SealedRequest<CoursesAnswer<CourseJson>>;

[Action(Routes.ToCourse)]
public sealed record ToCourseRequest([property: Field(Fields.Codigo), Sealed] int Codigo) : SealedRequest<CourseAnswer<CourseJson>>;

/// <summary>Every player of the course with their game data: the trainer's board.</summary>
[Action(Routes.LoadGamers)]
public sealed record LoadGamersRequest(
    [property: Field(Fields.Codigo), Sealed] int Codigo,
    [property: Field(Fields.Desde)] long? Desde = null) : SealedRequest<PlayersAnswer<ParticipantJson>>;

[Action(Routes.TopRanking)]
public sealed record TopRankingRequest([property: Field(Fields.Codigo), Sealed] int Codigo) : SealedRequest<PlayersAnswer<ParticipantJson>>;

[Action(Routes.NextRound)]
public sealed record NextRoundRequest([property: Field(Fields.Codigo), Sealed] int Codigo, [property: Field(Fields.NewRound)] int NewRound) : SealedRequest<RowsAnswer>;

[Action(Routes.ActivateGps)]
public sealed record ActivateGpsRequest([property: Field(Fields.Codigo), Sealed] int Codigo) : SealedRequest<CourseAnswer<CourseJson>>;

/// <summary>Takes a player out of one of the trainer's courses; the player's device is told on its next request that names them.</summary>
[Action(Routes.RemoveUser)]
public sealed record RemoveUserRequest([property: Field(Fields.Codigo), Sealed] int Codigo, [property: Field(Fields.Id)] int Id) : SealedRequest<RowsAnswer>;

/// <summary>The trainer ends the class (after the last round): from then on every player's place is final.</summary>
[Action(Routes.EndClass)]
public sealed record EndClassRequest([property: Field(Fields.Codigo), Sealed] int Codigo) : SealedRequest<RowsAnswer>;

/// <summary>The trainer makes a course of their own; the server chooses its access code.</summary>
[Action(Routes.NewCourse)]
public sealed record NewCourseRequest([property: Field(Fields.Fecha), Sealed] string Fecha, [property: Field(Fields.Descripcion)] string Descripcion) : SealedRequest<CourseAnswer<CourseJson>>;

// The player devices' requests. A code is sent exactly as the player typed it.

[Action(Routes.CodeExistsAndPlayable)]
public sealed record CodeExistsAndPlayableRequest([property: Field(Fields.Codigo), Sealed] string Codigo) : SealedRequest<EmptyAnswer>;

[Action(Routes.Create)]
public sealed record CreateRequest(
    [property: Field(Fields.Codigo), Sealed] string Codigo,
    [property: Field(Fields.Apodo)] string Apodo,
    [property: Field(Fields.Avatar)] string Avatar,
    [property: Field(Fields.Datos)] string Datos) : SealedRequest<ClassListAnswer<CourseJson, ParticipantJson>>;

[Action(Routes.GetUser)]
public sealed record GetUserRequest([property: Field(Fields.Id), Sealed] int Id) : SealedRequest<ClassListAnswer<CourseJson, ParticipantJson>>;

/// <summary>Names the asking player too (the game always does), so a player the trainer removed is told so.</summary>
[Action(Routes.IsRoundOpen)]
public sealed record IsRoundOpenRequest(
    [property: Field(Fields.Codigo), Sealed] string Codigo,
    [property: Field(Fields.IdRonda)] int IdRonda,
    [property: Field(Fields.Id)] int? Id) : SealedRequest<EmptyAnswer>;

[Action(Routes.Update)]
public sealed record UpdateRequest(
    [property: Field(Fields.Id), Sealed] int Id,
    [property: Field(Fields.Codigo)] int Codigo,
    [property: Field(Fields.Ronda)] int Ronda,
    [property: Field(Fields.EstadoRonda)] int EstadoRonda,
    [property: Field(Fields.Puntos)] int Puntos,
    [property: Field(Fields.Datos)] string Datos) : SealedRequest<EmptyAnswer>;

/// <summary>The course's short list, the player's hub poll.</summary>
[Action(Routes.GetUsers)]
public sealed record GetUsersRequest([property: Field(Fields.Codigo), Sealed] int Codigo) : SealedRequest<ClassListAnswer<CourseJson, ParticipantJson>>;

[Action(Routes.IsGpsActivate)]
public sealed record IsGpsActivateRequest([property: Field(Fields.Codigo), Sealed] int Codigo) : SealedRequest<CourseAnswer<CourseJson>>;
