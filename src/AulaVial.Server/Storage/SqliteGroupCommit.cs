using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace AulaVial.Server.Storage;

/// <summary>
/// Progress updates that queue up while others are being written go into the database together, in
/// one transaction, and each is answered only once that transaction has committed. One writer can do
/// no more than one commit at a time; a batch shares it, and after a checkpoint has held the writer the
/// updates that waited go in at once instead of one behind another. If a batch fails, each of its
/// updates is written again on its own, so one update's failure is never another's.
/// </summary>
sealed class SqliteGroupCommit : IAsyncDisposable
{
    const int MaxBatch = 512;

    readonly Func<Func<DbConnection, Task<int>>, Task<int>> _write;
    readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    readonly List<Pending> _batch = new(MaxBatch);
    readonly Task _loop;
    SqliteCommand? _update;
    readonly string _updateSql;

    /// <param name="write">Runs its argument on the writer connection under the store's write lock.</param>
    /// <param name="updateSql">The progress update's statement (<see cref="SqlGameStore.UpdateProgressSqlStamped"/>).</param>
    public SqliteGroupCommit(Func<Func<DbConnection, Task<int>>, Task<int>> write, string updateSql)
    {
        _write = write;
        _updateSql = updateSql;
        _loop = Task.Run(RunAsync);
    }

    /// <returns>true when a participant with that id in that course was updated, once it is committed.</returns>
    public Task<bool> UpdateAsync(int id, int codigo, ProgressUpdate u)
    {
        // Counted and packed here, on the request's thread: the one writer only binds and writes.
        var pending = new Pending(id, codigo, u, SqlGameStore.FinishedRoundsOf(u.Datos), SqliteGameData.Pack(u.Datos));
        if (!_queue.Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(SqliteGameStore));
        return pending.Task;
    }

    async Task RunAsync()
    {
        while (await _queue.Reader.WaitToReadAsync())
        {
            _batch.Clear();
            while (_batch.Count < MaxBatch && _queue.Reader.TryRead(out var p)) _batch.Add(p);
            try
            {
                await _write(c => Task.FromResult(WriteBatch((SqliteConnection)c)));
                foreach (var p in _batch) p.Answer();
            }
            catch (Exception e)
            {
                foreach (var p in _batch) p.TrySetException(e);
            }
        }
    }

    int WriteBatch(SqliteConnection c)
    {
        try
        {
            WriteInOneTransaction(c, _batch);
        }
        catch (Exception) when (_batch.Count > 1)
        {
            foreach (var p in _batch)
            {
                try { WriteInOneTransaction(c, [p]); }
                catch (Exception e) { p.Failure = e; }
            }
        }
        return _batch.Count;
    }

    void WriteInOneTransaction(SqliteConnection c, List<Pending> batch)
    {
        using var tx = c.BeginTransaction();
        var cmd = Statement(c);
        cmd.Transaction = tx;
        foreach (var p in batch) p.Written = p.Bind(cmd).ExecuteNonQuery() == 1;
        tx.Commit();
    }

    // Prepared once and reused: its SQL is parsed once for the writer connection's life.
    SqliteCommand Statement(SqliteConnection c)
    {
        if (_update?.Connection == c) return _update;
        _update?.Dispose();
        _update = c.CreateCommand();
        _update.CommandText = _updateSql;
        foreach (var name in Pending.Parameters) _update.Parameters.Add(new SqliteParameter(name, null));
        return _update;
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop;
        _update?.Dispose();
        _update = null;
    }

    sealed class Pending(int id, int codigo, ProgressUpdate u, int finished, byte[] datos)
        : TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously)
    {
        public static readonly string[] Parameters = ["@id", "@codigo", "@ronda", "@estado", "@puntos", "@terminadas", "@datos"];

        public bool Written;
        public Exception? Failure;

        public SqliteCommand Bind(SqliteCommand cmd)
        {
            var p = cmd.Parameters;
            p[0].Value = id;
            p[1].Value = codigo;
            p[2].Value = u.Ronda;
            p[3].Value = u.EstadoRonda;
            p[4].Value = u.Puntos;
            p[5].Value = finished;
            p[6].Value = datos;
            return cmd;
        }

        public void Answer()
        {
            if (Failure is not null) TrySetException(Failure);
            else TrySetResult(Written);
        }
    }
}
