namespace AulaVial.Protocol;

/// <summary>Every request the game sends, with its fields in order.</summary>
public static class Requests
{
    public static readonly RequestShape LoginAdmin = new(Routes.LoginAdmin, Fields.User, Fields.User, Fields.Pass);
    public static readonly RequestShape ToCourse = new(Routes.ToCourse, Fields.Codigo, Fields.Codigo);
    public static readonly RequestShape LoadGamers = new(Routes.LoadGamers, Fields.Codigo, Fields.Codigo);
    public static readonly RequestShape TopRanking = new(Routes.TopRanking, Fields.Codigo, Fields.Codigo);
    public static readonly RequestShape NextRound = new(Routes.NextRound, Fields.Codigo, Fields.Codigo, Fields.NewRound);
    public static readonly RequestShape ActivateGps = new(Routes.ActivateGps, Fields.Codigo, Fields.Codigo);

    /// <summary>Takes a player out of one of the trainer's courses; the player's device is told on its next request that names them.</summary>
    public static readonly RequestShape RemoveUser = new(Routes.RemoveUser, Fields.Codigo, Fields.Codigo, Fields.Id);

    /// <summary>The trainer ends the class (after the last round): from then on every player's place is final.</summary>
    public static readonly RequestShape EndClass = new(Routes.EndClass, Fields.Codigo, Fields.Codigo);

    /// <summary>The trainer makes a course of their own; the server chooses its access code.</summary>
    public static readonly RequestShape NewCourse = new(Routes.NewCourse, Fields.Fecha, Fields.Fecha, Fields.Descripcion);

    public static readonly RequestShape CodeExistsAndPlayable = new(Routes.CodeExistsAndPlayable, Fields.Codigo, Fields.Codigo);
    public static readonly RequestShape Create = new(Routes.Create, Fields.Codigo,
        Fields.Codigo, Fields.Apodo, Fields.Avatar, Fields.Datos);
    public static readonly RequestShape GetUser = new(Routes.GetUser, Fields.Id, Fields.Id);
    /// <summary>Names the asking player too, so a player the trainer removed is told so.</summary>
    public static readonly RequestShape IsRoundOpen = new(Routes.IsRoundOpen, Fields.Codigo, Fields.Codigo, Fields.IdRonda, Fields.Id);
    public static readonly RequestShape Update = new(Routes.Update, Fields.Id,
        Fields.Id, Fields.Codigo, Fields.Ronda, Fields.EstadoRonda, Fields.Puntos, Fields.Datos);
    public static readonly RequestShape GetUsers = new(Routes.GetUsers, Fields.Codigo, Fields.Codigo);
    public static readonly RequestShape IsGpsActivate = new(Routes.IsGpsActivate, Fields.Codigo, Fields.Codigo);

    /// <summary>The trainer's requests; all but the login need the session a login starts.</summary>
    public static IReadOnlyList<RequestShape> Trainer { get; } = [LoginAdmin, ToCourse, LoadGamers, TopRanking, NextRound, ActivateGps, RemoveUser, EndClass, NewCourse];

    public static IReadOnlyList<RequestShape> Player { get; } =
        [CodeExistsAndPlayable, Create, GetUser, IsRoundOpen, Update, GetUsers, IsGpsActivate];
}
