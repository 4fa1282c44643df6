namespace AulaVial.Protocol;

/// <summary>The short codes of an answer's <c>error</c> member when its status is false.</summary>
public static class ErrorCodes
{
    public const string BadSeal = "bad_seal";
    public const string BadRequest = "bad_request";
    public const string NotFound = "not_found";
    public const string Conflict = "conflict";
    public const string Forbidden = "forbidden";
    public const string Unauthorized = "unauthorized";
    public const string TooManyAttempts = "too_many_attempts";
    public const string Closed = "closed";

    /// <summary>The player named by the request was taken out of the course by the trainer; the device goes back to the code bar.</summary>
    public const string Removed = "removed";

    /// <summary>The server could not store or read now (database down, disk full); the same request may succeed later.</summary>
    public const string Unavailable = "unavailable";

    /// <summary>A fault of the server itself (answered with HTTP 500).</summary>
    public const string Internal = "internal";
}
