using AulaVial.Protocol;

namespace AulaVial.Server.Protocol;

/// <summary>
/// Raised by request checks; the protocol filter turns it into a refusal envelope (HTTP 200, status
/// false) so the game shows the message. Nothing has been stored when it is raised.
/// </summary>
public sealed class RefusalException(string error, string message) : Exception(message)
{
    /// <summary>Short machine-readable code for the envelope's <c>error</c> member.</summary>
    public string Error { get; } = error;

    public static RefusalException BadRequest(string message) => new(ErrorCodes.BadRequest, message);
    public static RefusalException NotFound(string message) => new(ErrorCodes.NotFound, message);
    public static RefusalException Conflict(string message) => new(ErrorCodes.Conflict, message);
    public static RefusalException Forbidden(string message) => new(ErrorCodes.Forbidden, message);
    public static RefusalException Unauthorized(string message) => new(ErrorCodes.Unauthorized, message);
    public static RefusalException TooManyAttempts(string message) => new(ErrorCodes.TooManyAttempts, message);
    public static RefusalException Closed(string message) => new(ErrorCodes.Closed, message);
    public static RefusalException Removed(string message) => new(ErrorCodes.Removed, message);
}
