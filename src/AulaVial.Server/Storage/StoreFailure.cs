using System.Data.Common;
using System.Net.Sockets;

namespace AulaVial.Server.Storage;

/// <summary>Tells a store that cannot work now (database down or restarting, disk full) from a fault of the server.</summary>
public static class StoreFailure
{
    /// <summary>
    /// Nothing was done because the database was busy: every connection taken, or a statement that
    /// waited on a lock past its limit (PostgreSQL's statement timeout and lock timeout). The same
    /// request may pass in a moment.
    /// </summary>
    public static bool IsBusy(Exception e) => e switch
    {
        StoreBusyException => true,
        DbException { SqlState: "57014" or "55P03" } => true,
        { InnerException: { } inner } => IsBusy(inner),
        _ => false,
    };

    public static bool IsUnavailable(Exception e) => e switch
    {
        DbException or IOException or TimeoutException or SocketException => true,
        // The pool of a data source that lost its server reports through its own wrappers.
        { InnerException: { } inner } => IsUnavailable(inner),
        _ => false,
    };
}
