using AulaVial.Server.Security;
using AulaVial.Server.Storage;

namespace AulaVial.Server.Admin;

/// <summary>
/// The embedded mode's demo data: the trainer "demo" with two courses, one of them the demo course.
/// The password comes from the setting; without one it is generated when the trainer is first made,
/// and handed back so the caller shows it once. It is never stored or logged in the clear.
/// </summary>
public static class DemoSeed
{
    public const string TrainerName = "demo";

    /// <returns>The generated password when the demo trainer was created now without a set password, else null.</returns>
    public static async Task<string?> EnsureAsync(IGameStore store, TrainerPasswords passwords, TimeProvider clock,
        string? password, CancellationToken ct = default)
    {
        var trainers = new TrainerAdmin(store, passwords, clock);
        var courses = new CourseAdmin(store);
        var existing = await store.GetTrainerAsync(TrainerName, ct);
        string? generated = null;
        var created = false;

        if (existing is null)
        {
            var pw = password ?? (generated = TrainerPasswords.Generate());
            // Another process may have seeded in between; its trainer then stands, and its start adds the courses.
            created = await trainers.AddAsync(TrainerName, pw, ct);
            if (!created) generated = null;
        }
        else if (password is not null && passwords.Verify(existing.PasswordHash, password) == PasswordCheck.Wrong)
        {
            // The setting is the demo password: follow it when it changes.
            await trainers.SetPasswordAsync(TrainerName, password, ct);
        }

        var fecha = clock.GetUtcNow().ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        if (await store.GetCourseAsync(CourseAdmin.DemoCourseCode, ct) is null)
            await courses.AddWithCodeAsync(CourseAdmin.DemoCourseCode, TrainerName, fecha, "Curso de demostración", "Demo", ct);
        // Only the start that made the trainer adds the second course: servers starting together would
        // each see one course and add one of their own.
        if (created && (await store.ListCoursesAsync(TrainerName, ct)).Count < 2)
            await courses.AddAsync(TrainerName, fecha, "Segundo curso de demostración", "Demo", ct);
        return generated;
    }
}
