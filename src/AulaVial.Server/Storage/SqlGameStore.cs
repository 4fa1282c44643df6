using System.Buffers;
using System.Data.Common;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using AulaVial.Protocol;

namespace AulaVial.Server.Storage;

/// <summary>
/// The SQL both stores share. Every value travels as a bound parameter; the texts below are the only
/// SQL the server runs. Subclasses supply connections, the schema and how writes are serialised.
/// </summary>
public abstract class SqlGameStore : IGameStore
{
    const string CourseColumns = "codigo, profesor, fecha, zona, ronda_max, gps_activo, descripcion, actualizado";
    const string ParticipantColumns = "id, codigo, apodo, avatar, ronda, estado_ronda, puntos, datos, actualizado, created, seq";
    const string ParticipantColumnsNoDatos = "id, codigo, apodo, avatar, ronda, estado_ronda, puntos, '' AS datos, actualizado, created, seq";
    // What a row of a ranking poll shows; the table keeps these columns, and the ranking's, before the game data.
    const string ParticipantColumnsShort = "id, codigo, apodo, avatar, ronda, estado_ronda, puntos, '' AS datos, 0 AS actualizado, '' AS created, seq";

    /// <summary>
    /// Rounds a participant has finished: the finished marks of the round list in the game data.
    /// Everyone starts with the most points and answers only take points away, so ranking by points
    /// alone puts whoever has played nothing first. The data is counted as text, blanks removed,
    /// because it is stored verbatim and need not be valid JSON (a JSON cast would fail the query).
    /// </summary>
    /// The ranking reads it from the column <c>rondas_terminadas</c>, set from the game data by every
    /// write (<see cref="FinishedRoundsOf"/>) and filled by this expression once for older rows: computed
    /// in the query, it read every row's game data on every ranking read.
    public const string FinishedRounds =
        "((length(replace(replace(replace(replace(participants.datos, ' ', ''), '\t', ''), '\n', ''), '\r', '')) - " +
        "length(replace(replace(replace(replace(replace(participants.datos, ' ', ''), '\t', ''), '\n', ''), '\r', ''), '\"isFinished\":true', ''))) / 17)";

    /// <summary>
    /// The ranking order of every player list, as SQL. <see cref="RankingComparer"/> and
    /// <see cref="FinishedRoundsOf"/> are the same order in memory: change them together.
    /// </summary>
    /// Ties go by joining order (<c>seq</c>): ids are random, so they order nothing.
    public const string RankingOrder = "rondas_terminadas DESC, puntos DESC, seq";

    /// <summary>The index that serves <see cref="RankingOrder"/> within a course (PostgreSQL; the SQLite store sorts instead).</summary>
    public const string RankingIndex =
        "CREATE INDEX IF NOT EXISTS participants_by_rank_seq ON participants (codigo, rondas_terminadas DESC, puntos DESC, seq)";

    /// <summary>The rounds <see cref="FinishedRounds"/> counts, for game data in memory (what writes store).</summary>
    public static int FinishedRoundsOf(string datos)
    {
        // One pass into a pooled buffer: on every update, four replaced copies of 5 KB were garbage.
        var buffer = ArrayPool<char>.Shared.Rent(datos.Length);
        try
        {
            var length = 0;
            foreach (var ch in datos)
                if (ch is not (' ' or '\t' or '\n' or '\r')) buffer[length++] = ch;
            var text = buffer.AsSpan(0, length);
            var n = 0;
            for (var at = text.IndexOf(FinishedMark); at >= 0; at = text.IndexOf(FinishedMark))
            {
                n++;
                text = text[(at + FinishedMark.Length)..];
            }
            return n;
        }
        finally { ArrayPool<char>.Shared.Return(buffer); }
    }

    const string FinishedMark = "\"isFinished\":true";

    /// <summary>The ranking order of <see cref="RankingOrder"/> over (record, finished rounds) pairs.</summary>
    public static readonly Comparer<(ParticipantRecord P, int Finished)> RankingComparer = Comparer<(ParticipantRecord P, int Finished)>.Create((a, b) =>
        a.Finished != b.Finished ? b.Finished.CompareTo(a.Finished)
        : a.P.Puntos != b.P.Puntos ? b.P.Puntos.CompareTo(a.P.Puntos)
        : a.P.Seq.CompareTo(b.P.Seq));

    /// <summary>
    /// The SQL value a write stamps on the participant rows it changes (column <c>cambio</c>). With
    /// <see cref="NextChangeMarkAsync"/> it makes the board's change marks: both live in the database, so
    /// every server on it answers alike.
    /// </summary>
    protected abstract string ChangeStamp { get; }

    /// <summary>
    /// The mark a board's reload hands on, taken before it reads the rows: every write stamped below it
    /// has committed (so the rows read after hold it), and every write that commits later is stamped with
    /// it or more. Rows stamped with it or more are the next reload's.
    /// </summary>
    protected abstract Task<long> NextChangeMarkAsync(DbConnection reader, CancellationToken ct);

    /// <summary>Opens a connection for reading.</summary>
    protected abstract ValueTask<DbConnection> OpenReaderAsync(CancellationToken ct);

    /// <summary>Runs one write on a connection; the implementation decides how writers are serialised.</summary>
    protected abstract Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> write, CancellationToken ct);

    public abstract Task InitializeAsync(CancellationToken ct = default);

    public abstract ValueTask DisposeAsync();

    public Task<bool> AddTrainerAsync(TrainerRecord trainer, CancellationToken ct = default) =>
        WriteAsync(async c => await ExecuteAsync(c, ct,
            "INSERT INTO trainers (usuario, password_hash, activo, creado) VALUES (@usuario, @hash, @activo, @creado) " +
            "ON CONFLICT (usuario) DO NOTHING",
            ("usuario", trainer.Usuario), ("hash", trainer.PasswordHash), ("activo", trainer.Activo ? 1 : 0),
            ("creado", trainer.Creado)) == 1, ct);

    public async Task<TrainerRecord?> GetTrainerAsync(string usuario, CancellationToken ct = default)
    {
        await using var c = await OpenReaderAsync(ct);
        await using var cmd = Command(c, "SELECT usuario, password_hash, activo, creado FROM trainers WHERE usuario = @usuario",
            ("usuario", usuario));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new TrainerRecord(r.GetString(0), r.GetString(1), Convert.ToInt32(r.GetValue(2)) != 0, r.GetString(3));
    }

    public Task<bool> SetTrainerPasswordHashAsync(string usuario, string passwordHash, CancellationToken ct = default) =>
        WriteAsync(async c => await ExecuteAsync(c, ct,
            "UPDATE trainers SET password_hash = @hash WHERE usuario = @usuario",
            ("usuario", usuario), ("hash", passwordHash)) == 1, ct);

    public Task<bool> SetTrainerActiveAsync(string usuario, bool activo, CancellationToken ct = default) =>
        WriteAsync(async c => await ExecuteAsync(c, ct,
            "UPDATE trainers SET activo = @activo WHERE usuario = @usuario",
            ("usuario", usuario), ("activo", activo ? 1 : 0)) == 1, ct);

    public Task DeleteSessionsAsync(string usuario, CancellationToken ct = default) =>
        WriteAsync(c => ExecuteAsync(c, ct, "DELETE FROM sessions WHERE usuario = @usuario", ("usuario", usuario)), ct);

    public Task AddSessionAsync(string tokenHash, string usuario, long expiresAtUnix, CancellationToken ct = default) =>
        WriteAsync(c => ExecuteAsync(c, ct,
            "INSERT INTO sessions (token_hash, usuario, expires_at) VALUES (@token, @usuario, @expires)",
            ("token", tokenHash), ("usuario", usuario), ("expires", expiresAtUnix)), ct);

    public async Task<string?> FindSessionAsync(string tokenHash, long nowUnix, CancellationToken ct = default)
    {
        await using var c = await OpenReaderAsync(ct);
        await using var cmd = Command(c,
            "SELECT s.usuario FROM sessions s JOIN trainers t ON t.usuario = s.usuario " +
            "WHERE s.token_hash = @token AND s.expires_at > @now AND t.activo <> 0",
            ("token", tokenHash), ("now", nowUnix));
        return await cmd.ExecuteScalarAsync(ct) as string;
    }

    public Task DeleteExpiredSessionsAsync(long nowUnix, CancellationToken ct = default) =>
        WriteAsync(c => ExecuteAsync(c, ct, "DELETE FROM sessions WHERE expires_at <= @now", ("now", nowUnix)), ct);

    public Task<bool> AddCourseAsync(CourseRecord course, CancellationToken ct = default) =>
        WriteAsync(async c => await ExecuteAsync(c, ct,
            $"INSERT INTO courses ({CourseColumns}) " +
            "VALUES (@codigo, @profesor, @fecha, @zona, @ronda_max, @gps, @descripcion, @actualizado) ON CONFLICT (codigo) DO NOTHING",
            ("codigo", course.Codigo), ("profesor", course.Profesor), ("fecha", course.Fecha), ("zona", course.Zona),
            ("ronda_max", course.RondaMax), ("gps", course.GpsActivo), ("descripcion", course.Descripcion),
            ("actualizado", course.Actualizado)) == 1, ct);

    public async Task<CourseRecord?> GetCourseAsync(int codigo, CancellationToken ct = default)
    {
        await using var c = await OpenReaderAsync(ct);
        return await ReadCourseAsync(c, codigo, ct);
    }

    public async Task<IReadOnlyList<CourseRecord>> ListCoursesAsync(string? profesor, CancellationToken ct = default)
    {
        await using var c = await OpenReaderAsync(ct);
        await using var cmd = profesor is null
            ? Command(c, $"SELECT {CourseColumns} FROM courses ORDER BY seq")
            : Command(c, $"SELECT {CourseColumns} FROM courses WHERE profesor = @profesor ORDER BY seq", ("profesor", profesor));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<CourseRecord>();
        while (await r.ReadAsync(ct)) list.Add(ReadCourse(r));
        return list;
    }

    public Task<int> OpenNextRoundAsync(int codigo, int newRound, int maxRound, CancellationToken ct = default) =>
        // One conditional statement, so two consoles pressing at once cannot skip a round.
        WriteAsync(c => ExecuteAsync(c, ct,
            "UPDATE courses SET ronda_max = @new, actualizado = actualizado + 1 " +
            "WHERE codigo = @codigo AND ronda_max = @new - 1 AND @new <= @max",
            ("codigo", codigo), ("new", newRound), ("max", maxRound)), ct);

    public Task<CourseRecord?> ActivateGpsAsync(int codigo, CancellationToken ct = default) =>
        WriteAsync(async c =>
        {
            await using var cmd = Command(c,
                "UPDATE courses SET gps_activo = 1, actualizado = actualizado + 1 WHERE codigo = @codigo " +
                $"RETURNING {CourseColumns}", ("codigo", codigo));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            return await r.ReadAsync(ct) ? ReadCourse(r) : null;
        }, ct);

    /// <summary>
    /// Draws a new participant id: uniform over every positive int. Devices name a player by the id
    /// alone, so sequential ids let anyone read every course's players by counting.
    /// </summary>
    internal Func<int> NewId { get; set; } = () => RandomNumberGenerator.GetInt32(int.MaxValue) + 1;

    // Draws before giving up; with a million players a draw collides once in 2,000.
    const int IdDraws = 16;

    public Task<ParticipantRecord?> AddParticipantAsync(NewParticipant p, CancellationToken ct = default) =>
        WriteAsync(async c =>
        {
            var terminadas = FinishedRoundsOf(p.Datos);
            var datos = StoredDatos(p.Datos);
            for (var draw = 1; ; draw++)
            {
                // The unique keys settle races: (codigo, apodo) between two devices picking the same
                // nickname, id between two draws. An id once removed is never handed out again.
                await using (var cmd = Command(c,
                    "INSERT INTO participants (id, codigo, apodo, avatar, ronda, estado_ronda, puntos, rondas_terminadas, datos, actualizado, created, cambio) " +
                    $"SELECT @id, @codigo, @apodo, @avatar, @ronda, @estado, @puntos, @terminadas, @datos, 0, @created, {ChangeStamp} " +
                    "WHERE NOT EXISTS (SELECT 1 FROM removed_participants WHERE id = @id) " +
                    $"ON CONFLICT DO NOTHING RETURNING {ParticipantColumns}",
                    ("id", NewId()), ("codigo", p.Codigo), ("apodo", p.Apodo), ("avatar", p.Avatar), ("ronda", p.Ronda),
                    ("estado", p.EstadoRonda), ("puntos", p.Puntos), ("terminadas", terminadas), ("datos", datos), ("created", p.Created)))
                await using (var r = await cmd.ExecuteReaderAsync(ct))
                    if (await r.ReadAsync(ct)) return ReadParticipant(r);
                // Nothing inserted: the nickname is taken, or the id drawn is someone's, now or once.
                await using var taken = Command(c, "SELECT 1 FROM participants WHERE codigo = @codigo AND apodo = @apodo",
                    ("codigo", p.Codigo), ("apodo", p.Apodo));
                if (await taken.ExecuteScalarAsync(ct) is not null) return null;
                if (draw == IdDraws) throw new InvalidOperationException($"No free participant id in {IdDraws} draws.");
            }
        }, ct);

    public async Task<ParticipantRecord?> GetParticipantAsync(int id, CancellationToken ct = default)
    {
        await using var c = await OpenReaderAsync(ct);
        await using var cmd = Command(c, $"SELECT {ParticipantColumns} FROM participants WHERE id = @id", ("id", id));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? ReadParticipant(r) : null;
    }

    public async Task<IReadOnlyList<ParticipantRecord>> ListParticipantsAsync(int codigo, bool withDatos, CancellationToken ct = default)
    {
        await using var c = await OpenReaderAsync(ct);
        await using var cmd = Command(c,
            $"SELECT {(withDatos ? ParticipantColumns : ParticipantColumnsNoDatos)} FROM participants " +
            $"WHERE codigo = @codigo ORDER BY {RankingOrder}", ("codigo", codigo));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<ParticipantRecord>();
        while (await r.ReadAsync(ct)) list.Add(ReadParticipant(r));
        return list;
    }

    public async Task<ParticipantChanges> ListParticipantChangesAsync(int codigo, long since, CancellationToken ct = default)
    {
        await using var c = await OpenReaderAsync(ct);
        // The mark first: whatever committed before it is in the rows read after it.
        var mark = await NextChangeMarkAsync(c, ct);
        // A mark from beyond this database's (another database, one restored from a copy) says nothing here.
        if (since > mark) since = 0;
        // One read of the course's rows, in one statement (one snapshot), sorted here.
        var all = new List<BoardKey>();
        var changedRows = new List<ParticipantRecord>();
        await ReadBoardRowsAsync(c, codigo, since, all, changedRows, ct);
        return InOrder(all, changedRows, mark);
    }

    // The board's work in memory runs once every few seconds a console: compiled optimised from its first
    // call, or the tiered compiler runs it unoptimised (several times slower) for the first minutes.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static ParticipantChanges InOrder(List<BoardKey> all, List<ParticipantRecord> changedRows, long mark)
    {
        all.Sort(BoardOrder.Instance);
        var order = new List<int>(all.Count);
        var inOrder = new List<ParticipantRecord>(changedRows.Count);
        var finished = new List<int>(changedRows.Count);
        var places = new List<int>(changedRows.Count);
        foreach (var row in all)
        {
            order.Add(row.Id);
            if (row.Changed < 0) continue;
            inOrder.Add(changedRows[row.Changed]);
            finished.Add(row.Finished);
            places.Add(order.Count);
        }
        return new ParticipantChanges(order, inOrder, finished, places, mark);
    }

    /// <summary><see cref="RankingOrder"/> over a board's keys, as <see cref="RankingComparer"/> has it.</summary>
    sealed class BoardOrder : IComparer<BoardKey>
    {
        public static readonly BoardOrder Instance = new();

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public int Compare(BoardKey a, BoardKey b) =>
            a.Finished != b.Finished ? b.Finished.CompareTo(a.Finished)
            : a.Puntos != b.Puntos ? b.Puntos.CompareTo(a.Puntos) : a.Seq.CompareTo(b.Seq);
    }

    /// <summary>A row of a board's reload: its ranking's keys, and where its record is when it changed (or -1).</summary>
    protected readonly record struct BoardKey(int Id, int Finished, int Puntos, long Seq, int Changed);

    /// <summary>
    /// The board's read (<see cref="ReadBoardRowsAsync"/>): every row's ranking keys, and the short form's texts
    /// only from the rows changed since the mark (parameters codigo, since). Every column asked for costs per
    /// row, in the database and in the reader, whether the row changed or not.
    /// </summary>
    protected const string BoardRowsSql =
        "SELECT id, rondas_terminadas, puntos, seq, CASE WHEN cambio >= @since THEN apodo END, " +
        "CASE WHEN cambio >= @since THEN avatar END, CASE WHEN cambio >= @since THEN ronda END, CASE WHEN cambio >= @since THEN estado_ronda END " +
        "FROM participants WHERE codigo = @codigo";

    /// <summary>Reads <see cref="BoardRowsSql"/>: a key for every row into <paramref name="all"/>, the changed rows' records into <paramref name="changed"/>.</summary>
    protected virtual async Task ReadBoardRowsAsync(DbConnection c, int codigo, long since, List<BoardKey> all, List<ParticipantRecord> changed, CancellationToken ct)
    {
        await using var cmd = Command(c, BoardRowsSql, ("codigo", codigo), ("since", since));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
        {
            var (id, puntos, seq) = (r.GetInt32(0), r.GetInt32(2), r.GetInt64(3));
            var at = -1;
            if (!r.IsDBNull(4))
            {
                at = changed.Count;
                changed.Add(new ParticipantRecord(id, codigo, r.GetString(4), r.GetString(5), r.GetInt32(6), r.GetInt32(7), puntos, "", 0, "") { Seq = seq });
            }
            all.Add(new BoardKey(id, r.GetInt32(1), puntos, seq, at));
        }
    }

    public async Task<ParticipantPage> ListTopParticipantsAsync(int codigo, int limit, CancellationToken ct = default)
    {
        await using var c = await OpenReaderAsync(ct);
        var top = new List<ParticipantRecord>(Math.Min(limit, 128));
        var finished = new List<int>(Math.Min(limit, 128));
        await using (var cmd = Command(c,
            $"SELECT {ParticipantColumnsShort}, rondas_terminadas FROM participants WHERE codigo = @codigo ORDER BY {RankingOrder} LIMIT @limit",
            ("codigo", codigo), ("limit", limit)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct))
            {
                top.Add(ReadParticipant(r));
                finished.Add(Convert.ToInt32(r.GetValue(11)));
            }
        if (top.Count < limit) return new ParticipantPage(top, top.Count, finished);
        await using var count = Command(c, "SELECT COUNT(*) FROM participants WHERE codigo = @codigo", ("codigo", codigo));
        return new ParticipantPage(top, Convert.ToInt32(await count.ExecuteScalarAsync(ct)), finished);
    }

    public Task<bool> RemoveParticipantAsync(int id, int codigo, CancellationToken ct = default) =>
        WriteAsync(async c =>
        {
            await using var tx = await c.BeginTransactionAsync(ct);
            await using var delete = Command(c, "DELETE FROM participants WHERE id = @id AND codigo = @codigo", ("id", id), ("codigo", codigo));
            delete.Transaction = tx;
            if (await delete.ExecuteNonQueryAsync(ct) != 1)
            {
                await tx.RollbackAsync(ct);
                return false;
            }
            await using var remember = Command(c,
                "INSERT INTO removed_participants (id, codigo) VALUES (@id, @codigo) ON CONFLICT (id) DO NOTHING", ("id", id), ("codigo", codigo));
            remember.Transaction = tx;
            await remember.ExecuteNonQueryAsync(ct);
            await tx.CommitAsync(ct);
            return true;
        }, ct);

    public async Task<bool> WasParticipantRemovedAsync(int id, CancellationToken ct = default)
    {
        await using var c = await OpenReaderAsync(ct);
        await using var cmd = Command(c, "SELECT 1 FROM removed_participants WHERE id = @id", ("id", id));
        return await cmd.ExecuteScalarAsync(ct) is not null;
    }

    public virtual Task<bool> UpdateProgressAsync(int id, int codigo, ProgressUpdate u, CancellationToken ct = default) =>
        WriteAsync(async c => await ExecuteAsync(c, ct, UpdateProgressSqlStamped(ChangeStamp),
            ("id", id), ("codigo", codigo), ("ronda", u.Ronda), ("estado", u.EstadoRonda), ("puntos", u.Puntos),
            ("terminadas", FinishedRoundsOf(u.Datos)), ("datos", StoredDatos(u.Datos))) == 1, ct);

    public Task EndClassAsync(int codigo, CancellationToken ct = default) =>
        WriteAsync(c => ExecuteAsync(c, ct,
            "INSERT INTO ended_classes (codigo) VALUES (@codigo) ON CONFLICT (codigo) DO NOTHING", ("codigo", codigo)), ct);

    /// <summary>
    /// Done with the class: the last round finished, or every round finished (a player may go back to a
    /// round skipped before). Everyone else is still playing.
    /// </summary>
    public async Task<ClassState> GetClassStateAsync(int codigo, CancellationToken ct = default)
    {
        await using var c = await OpenReaderAsync(ct);
        await using var cmd = Command(c,
            "SELECT (SELECT COUNT(*) FROM ended_classes WHERE codigo = @codigo), " +
            "(SELECT COUNT(*) FROM participants WHERE codigo = @codigo AND NOT (estado_ronda = @finished AND (ronda = @last OR rondas_terminadas >= @rounds)))",
            ("codigo", codigo), ("finished", FieldLimits.MaxEstadoRonda), ("last", FieldLimits.MaxRound), ("rounds", FieldLimits.MaxRound + 1));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        await r.ReadAsync(ct);
        return new ClassState(Convert.ToInt32(r.GetValue(0)) > 0, Convert.ToInt32(r.GetValue(1)));
    }

    /// <summary>A progress update stamped with <paramref name="stamp"/> (<see cref="ChangeStamp"/>): parameters id, codigo, ronda, estado, puntos, terminadas, datos.</summary>
    internal static string UpdateProgressSqlStamped(string stamp) =>
        "UPDATE participants SET ronda = @ronda, estado_ronda = @estado, puntos = @puntos, rondas_terminadas = @terminadas, " +
        $"datos = @datos, actualizado = actualizado + 1, cambio = {stamp} WHERE id = @id AND codigo = @codigo";

    static async Task<CourseRecord?> ReadCourseAsync(DbConnection c, int codigo, CancellationToken ct)
    {
        await using var cmd = Command(c, $"SELECT {CourseColumns} FROM courses WHERE codigo = @codigo", ("codigo", codigo));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? ReadCourse(r) : null;
    }

    static CourseRecord ReadCourse(DbDataReader r) => new(
        r.GetInt32(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4), r.GetInt32(5), r.GetString(6), r.GetInt32(7));

    ParticipantRecord ReadParticipant(DbDataReader r) => new(
        r.GetInt32(0), r.GetInt32(1), r.GetString(2), r.GetString(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6),
        DatosOf(r.GetValue(7)), r.GetInt32(8), r.GetString(9)) { Seq = Convert.ToInt64(r.GetValue(10)) };

    /// <summary>The game data as the store keeps it (the text itself unless a store packs it).</summary>
    protected virtual object StoredDatos(string datos) => datos;

    /// <summary>The game data back from what <see cref="StoredDatos"/> kept.</summary>
    protected virtual string DatosOf(object stored) => (string)stored;

    /// <summary>Builds a command whose values are all bound parameters.</summary>
    protected static DbCommand Command(DbConnection c, string sql, params (string Name, object Value)[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    protected static async Task<int> ExecuteAsync(DbConnection c, CancellationToken ct, string sql,
        params (string Name, object Value)[] parameters)
    {
        await using var cmd = Command(c, sql, parameters);
        return await cmd.ExecuteNonQueryAsync(ct);
    }
}
