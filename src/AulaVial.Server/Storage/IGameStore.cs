namespace AulaVial.Server.Storage;

/// <summary>
/// Everything the server keeps. Implementations bind every value as a parameter and make each
/// operation atomic on its own, so several server processes may share one database.
/// Times are passed in by the caller (unix seconds or preformatted text); stores never read a clock.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates the tables when missing. Safe to run from several processes at once.</summary>
    Task InitializeAsync(CancellationToken ct = default);

    /// <returns>false when a trainer with that name already exists.</returns>
    Task<bool> AddTrainerAsync(TrainerRecord trainer, CancellationToken ct = default);

    Task<TrainerRecord?> GetTrainerAsync(string usuario, CancellationToken ct = default);

    /// <returns>false when there is no such trainer.</returns>
    Task<bool> SetTrainerPasswordHashAsync(string usuario, string passwordHash, CancellationToken ct = default);

    /// <returns>false when there is no such trainer.</returns>
    Task<bool> SetTrainerActiveAsync(string usuario, bool activo, CancellationToken ct = default);

    /// <summary>Ends every session of the trainer.</summary>
    Task DeleteSessionsAsync(string usuario, CancellationToken ct = default);

    Task AddSessionAsync(string tokenHash, string usuario, long expiresAtUnix, CancellationToken ct = default);

    /// <returns>The trainer of a session that has not expired at <paramref name="nowUnix"/>, else null.</returns>
    Task<string?> FindSessionAsync(string tokenHash, long nowUnix, CancellationToken ct = default);

    Task DeleteExpiredSessionsAsync(long nowUnix, CancellationToken ct = default);

    /// <returns>false when the access code is already taken.</returns>
    Task<bool> AddCourseAsync(CourseRecord course, CancellationToken ct = default);

    Task<CourseRecord?> GetCourseAsync(int codigo, CancellationToken ct = default);

    /// <summary>Courses in creation order, of one trainer or (null) of all.</summary>
    Task<IReadOnlyList<CourseRecord>> ListCoursesAsync(string? profesor, CancellationToken ct = default);

    /// <summary>Sets the course's round to <paramref name="newRound"/> only when it is the one after the current round.</summary>
    /// <returns>The number of rows changed: 1 or 0.</returns>
    Task<int> OpenNextRoundAsync(int codigo, int newRound, int maxRound, CancellationToken ct = default);

    /// <returns>The course after switching its GPS circuit on, or null when there is no such course.</returns>
    Task<CourseRecord?> ActivateGpsAsync(int codigo, CancellationToken ct = default);

    /// <returns>The stored participant, or null when the nickname is already taken in that course (exact, case-sensitive match).</returns>
    Task<ParticipantRecord?> AddParticipantAsync(NewParticipant participant, CancellationToken ct = default);

    Task<ParticipantRecord?> GetParticipantAsync(int id, CancellationToken ct = default);

    /// <summary>
    /// The course's participants, most finished rounds first (the round list's finished marks in the
    /// game data), then by points, highest first, ties by id. Without game data the <c>Datos</c> texts are empty.
    /// </summary>
    Task<IReadOnlyList<ParticipantRecord>> ListParticipantsAsync(int codigo, bool withDatos, CancellationToken ct = default);

    /// <summary>
    /// The board's reload since a mark an earlier reload gave (0: everyone): every participant's id in the
    /// ranking order, the participants changed since the mark in the short form (no game data) with their
    /// finished rounds and places in the order (from 1), and the
    /// mark for the next reload. Removed participants are those no longer in the order.
    /// </summary>
    Task<ParticipantChanges> ListParticipantChangesAsync(int codigo, long since, CancellationToken ct = default);

    /// <summary>The first <paramref name="limit"/> participants in the same order, in the short form (no game data), and how many the course has.</summary>
    Task<ParticipantPage> ListTopParticipantsAsync(int codigo, int limit, CancellationToken ct = default);

    /// <summary>Deletes the participant and remembers that its id was removed, in one transaction.</summary>
    /// <returns>false when no participant with that id belongs to that course; nothing is changed then.</returns>
    Task<bool> RemoveParticipantAsync(int id, int codigo, CancellationToken ct = default);

    /// <returns>true when a participant with that id was removed from its course (and not just never existed).</returns>
    Task<bool> WasParticipantRemovedAsync(int id, CancellationToken ct = default);

    /// <returns>false when no participant with that id belongs to that course; nothing is changed then.</returns>
    Task<bool> UpdateProgressAsync(int id, int codigo, ProgressUpdate progress, CancellationToken ct = default);

    /// <summary>Marks the course's class as ended by its trainer; ending it again changes nothing.</summary>
    Task EndClassAsync(int codigo, CancellationToken ct = default);

    /// <summary>Whether the trainer ended the class, and how many of its players have not finished the last round.</summary>
    Task<ClassState> GetClassStateAsync(int codigo, CancellationToken ct = default);
}
