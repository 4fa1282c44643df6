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
        CheckText(fecha, FieldLimits.Fecha, nameof(fecha));
        CheckText(descripcion, FieldLimits.Descripcion, nameof(descripcion));
        CheckText(zona, FieldLimits.Zona, nameof(zona));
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

    static void CheckText(string text, int max, string name)
    {
        if (!Validate.IsBoundedText(text, max, allowEmpty: true))
            throw new ArgumentException($"'{name}' is at most {max} characters, without control characters.", name);
    }
}
