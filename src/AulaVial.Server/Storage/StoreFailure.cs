using System.Data.Common;
using System.Net.Sockets;

namespace AulaVial.Server.Storage;

/// <summary>Tells a store that cannot work now (database down or restarting, disk full) from a fault of the server.</summary>
public static class StoreFailure
{
    public static bool IsUnavailable(Exception e) => e switch
    {
        DbException or IOException or TimeoutException or SocketException => true,
        // The pool of a data source that lost its server reports through its own wrappers.
        { InnerException: { } inner } => IsUnavailable(inner),
        _ => false,
    };
}
