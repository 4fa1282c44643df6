namespace AulaVial.Protocol;

/// <summary>Every request the game sends, with its fields in order, as its record declares them.</summary>
public static class Requests
{
    public static readonly RequestShape LoginAdmin = RequestRecords.Of<LoginAdminRequest>().Shape;
    public static readonly RequestShape ToCourse = RequestRecords.Of<ToCourseRequest>().Shape;
    public static readonly RequestShape LoadGamers = RequestRecords.Of<LoadGamersRequest>().Shape;
    public static readonly RequestShape TopRanking = RequestRecords.Of<TopRankingRequest>().Shape;
    public static readonly RequestShape NextRound = RequestRecords.Of<NextRoundRequest>().Shape;
    public static readonly RequestShape ActivateGps = RequestRecords.Of<ActivateGpsRequest>().Shape;
    public static readonly RequestShape RemoveUser = RequestRecords.Of<RemoveUserRequest>().Shape;
    public static readonly RequestShape EndClass = RequestRecords.Of<EndClassRequest>().Shape;
    public static readonly RequestShape NewCourse = RequestRecords.Of<NewCourseRequest>().Shape;

    public static readonly RequestShape CodeExistsAndPlayable = RequestRecords.Of<CodeExistsAndPlayableRequest>().Shape;
    public static readonly RequestShape Create = RequestRecords.Of<CreateRequest>().Shape;
    public static readonly RequestShape GetUser = RequestRecords.Of<GetUserRequest>().Shape;
    public static readonly RequestShape IsRoundOpen = RequestRecords.Of<IsRoundOpenRequest>().Shape;
    public static readonly RequestShape Update = RequestRecords.Of<UpdateRequest>().Shape;
    public static readonly RequestShape GetUsers = RequestRecords.Of<GetUsersRequest>().Shape;
    public static readonly RequestShape IsGpsActivate = RequestRecords.Of<IsGpsActivateRequest>().Shape;

    /// <summary>Every request record of the contract, in declaration order: a new record is in these lists by being declared.</summary>
    public static IReadOnlyList<RequestShape> All { get; } = typeof(SealedRequest).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(SealedRequest)) && !t.IsAbstract)
        .OrderBy(t => t.MetadataToken)
        .Select(t => RequestRecords.Of(t).Shape)
        .ToArray();

    /// <summary>The trainer's requests; all but the login need the session a login starts.</summary>
    public static IReadOnlyList<RequestShape> Trainer { get; } = All.Where(r => r.Action.StartsWith(Routes.Api + Routes.Admin, StringComparison.Ordinal)).ToArray();

    public static IReadOnlyList<RequestShape> Player { get; } = All.Where(r => r.Action.StartsWith(Routes.Api + Routes.User, StringComparison.Ordinal)).ToArray();
}
