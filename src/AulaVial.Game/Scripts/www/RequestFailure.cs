namespace AulaVial.Network;

/// <summary>Receives a request that got no answer for its caller: the screen shows it and gives its control back.</summary>
public delegate void ServicesFailure(RequestFailure failure);

/// <summary>Why a request ended without an answer for its caller.</summary>
public enum RequestFailureKind
{
    /// <summary>No connection, a lost one, or a failure while receiving.</summary>
    Connection = 0,
    /// <summary>The server answered with an HTTP error status.</summary>
    HttpError = 1,
    /// <summary>The answer was not an envelope.</summary>
    BadAnswer = 2,
    /// <summary>Nothing came back within <see cref="MyHttpServices.TIMEOUT"/> seconds.</summary>
    TimedOut = 3,
}

/// <summary>A request that failed: where it went, why, and the text its screen shows.</summary>
public sealed record RequestFailure(string Url, RequestFailureKind Kind, string Description, string? ServerMessage = null)
{
    public const string NoServerMessage = "No hay conexión con el servidor.";

    /// <summary>What the error panel says: the server's own words for a refused request that carried them, else that it cannot be reached.</summary>
    public string Message => string.IsNullOrEmpty(ServerMessage) ? NoServerMessage : ServerMessage;
}
