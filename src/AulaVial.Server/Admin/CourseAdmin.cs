using AulaVial.Protocol;
using System.Security.Cryptography;
using AulaVial.Server.Protocol;
using AulaVial.Server.Storage;

namespace AulaVial.Server.Admin;

/// <summary>Courses, for the server's commands, the demo seed and tests.</summary>
public sealed class CourseAdmin(IGameStore store)
{
    /// <summary>The demo course's access code; the game turns on its developer shortcuts for it.</summary>
    public const int DemoCourseCode = 47205839;

    /// <summary>Creates a course with a new random eight-digit access code, its first round not yet open.</summary>
    /// <exception cref="ArgumentException">A text outside its bounds, or no such trainer.</exception>
    public async Task<CourseRecord> AddAsync(string profesor, string fecha, string descripcion, string zona = "",
        CancellationToken ct = default)
    {
        if (InvalidField(fecha, descripcion, zona) is { } field)
            throw new ArgumentException($"'{field}' is at most {Limit(field)} characters, without control characters.", field);
        if (await store.GetTrainerAsync(profesor, ct) is null)
            throw new ArgumentException($"There is no trainer '{profesor}'.", nameof(profesor));

        for (var attempt = 0; attempt < 64; attempt++)
        {
            var codigo = RandomNumberGenerator.GetInt32(FieldLimits.MinCodigo, FieldLimits.MaxCodigo + 1);
            // The demo code switches on developer shortcuts in the game; a real course never gets it.
            if (codigo == DemoCourseCode) continue;
            var course = new CourseRecord(codigo, profesor, fecha, zona, -1, 0, descripcion, 0);
            if (await store.AddCourseAsync(course, ct)) return course;
        }
        throw new InvalidOperationException("No free access code was found.");
    }

    /// <summary>The first of a new course's texts that breaks its bounds (too long, or with control characters), or null.</summary>
    public static string? InvalidField(string fecha, string descripcion, string zona) =>
        !Validate.IsBoundedText(fecha, FieldLimits.Fecha, allowEmpty: true) ? Fields.Fecha
        : !Validate.IsBoundedText(descripcion, FieldLimits.Descripcion, allowEmpty: true) ? Fields.Descripcion
        : !Validate.IsBoundedText(zona, FieldLimits.Zona, allowEmpty: true) ? "zona"
        : null;

    /// <summary>Creates a course with a given code.</summary>
    /// <returns>The course, or null when the code is taken.</returns>
    public async Task<CourseRecord?> AddWithCodeAsync(int codigo, string profesor, string fecha, string descripcion,
        string zona = "", CancellationToken ct = default)
    {
        if (codigo is < FieldLimits.MinCodigo or > FieldLimits.MaxCodigo)
            throw new ArgumentOutOfRangeException(nameof(codigo), "An access code has eight digits.");
        var course = new CourseRecord(codigo, profesor, fecha, zona, -1, 0, descripcion, 0);
        return await store.AddCourseAsync(course, ct) ? course : null;
    }

    /// <summary>Courses in creation order, of one trainer or (null) of all.</summary>
    public Task<IReadOnlyList<CourseRecord>> ListAsync(string? profesor = null, CancellationToken ct = default) =>
        store.ListCoursesAsync(profesor, ct);

    static int Limit(string field) => field switch
    {
        Fields.Fecha => FieldLimits.Fecha,
        Fields.Descripcion => FieldLimits.Descripcion,
        _ => FieldLimits.Zona,
    };
}
