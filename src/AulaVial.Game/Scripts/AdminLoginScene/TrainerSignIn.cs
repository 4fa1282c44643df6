using AulaVial.Core;
using AulaVial.Data;

namespace AulaVial.Trainer;

/// <summary>
/// The trainer signed in on this console: their course list from the login's answer. It outlives
/// scenes, so "CAMBIAR DE CURSO" on the main screen comes back to the course list without a new
/// sign-in (the session cookie stays with the console's client); "CAMBIAR DE USUARIO" signs out.
/// </summary>
public static class TrainerSignIn
{
    private static readonly HostLocal<Holder> state = new(() => new Holder());

    /// <summary>The signed-in trainer's courses, or null when nobody is signed in on this console.</summary>
    public static List<Serialized.CourseItem>? Courses
    {
        get => state.Value!.Courses;
        set => state.Value!.Courses = value;
    }

    public static bool SignedIn => Courses is not null;

    public static void SignOut() => Courses = null;

    private sealed class Holder
    {
        public List<Serialized.CourseItem>? Courses;
    }
}
