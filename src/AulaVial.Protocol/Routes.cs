namespace AulaVial.Protocol;

/// <summary>
/// The action paths, appended to the backend base URL (which ends in <see cref="BasePath"/>). Each
/// is followed by the sealed suffix param/n/seal.
/// </summary>
public static class Routes
{
    /// <summary>The base URL's path always ends in this segment.</summary>
    public const string BasePath = "admin/";

    public const string Api = "api/";
    public const string Admin = "admin/";
    public const string User = "user/";
    public const string Room = "room/";

    public const string LoginAdmin = Api + Admin + "login/";
    public const string ToCourse = Api + Admin + "toCourse/";
    public const string LoadGamers = Api + Admin + "getFormationUsers/";
    public const string TopRanking = Api + Admin + "getTopRanking/";
    public const string NextRound = Api + Admin + "updateRound/";
    public const string ActivateGps = Api + Admin + "activateGPS/";
    public const string RemoveUser = Api + Admin + "removeUser/";
    public const string EndClass = Api + Admin + "endClass/";
    public const string NewCourse = Api + Admin + "newCourse/";

    public const string CodeExistsAndPlayable = Api + User + "codeExistsAndPlayable/";
    public const string Create = Api + User + "create/";
    public const string GetUser = Api + User + "getUser/";
    public const string IsRoundOpen = Api + User + "isRoundOpen/";
    public const string Update = Api + User + "update/";
    public const string GetUsers = Api + User + "getUsers/";
    public const string IsGpsActivate = Api + User + "isGPSActivate/";

    /// <summary>The seal secret for a device in the room; unsealed, so it has no param/n/seal suffix.</summary>
    public const string RoomSecret = Api + Room + "secret/";
}
