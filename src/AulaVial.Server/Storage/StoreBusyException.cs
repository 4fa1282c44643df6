using System.Data.Common;

namespace AulaVial.Server.Storage;

/// <summary>
/// Every database connection of this process stayed busy: the request is refused at once as busy, and
/// the same request can be sent again in a moment. A database error like any other store failure.
/// </summary>
public sealed class StoreBusyException(string message, Exception? inner = null) : DbException(message, inner);
