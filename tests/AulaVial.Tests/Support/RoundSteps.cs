using AulaVial.Engine;
using AulaVial.PlayerHub;
using AulaVial.Questions;

namespace AulaVial.Tests;

/// <summary>Scripted steps of a player inside the question rounds of the hub.</summary>
internal static class RoundSteps
{
    public const float Dt = 1f / 60f;

    public static PlayerMainSceneController Hub(this GameTestHost t) => t.Find<PlayerMainSceneController>();

    public static QuizController Quiz(this GameTestHost t) => t.Scene.FindObjectOfType<QuizController>(includeInactive: true)!;

    public static CarousselController Carousel(this GameTestHost t) => t.Scene.FindObjectOfType<CarousselController>(includeInactive: true)!;

    /// <summary>Picks round <paramref name="ronda"/> in the hub (the trainer has opened it).</summary>
    public static void Enter(this GameTestHost t, int ronda)
    {
        t.Until(() => !t.Find<Animator>().IsPlaying(), "the hub settles");
        t.Hub().entrarEnRonda(ronda);
    }

    /// <summary>Runs until the quiz takes answers; returns the game time its countdown started.</summary>
    public static float UntilAnswerable(this GameTestHost t, Func<bool> answerable, float seconds = 40f)
    {
        t.Until(answerable, "answers become usable", seconds);
        return Time.TimeSinceStart;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed since <paramref name="since"/>.</summary>
    public static void RunUntilTime(this GameTestHost t, float since, float seconds)
    {
        while (Time.TimeSinceStart - since < seconds - Dt / 2)
        {
            t.Tick(Dt);
        }
    }

    public static int Count(this GameTestHost t, string line) => t.Host.Log.Entries.Count(e => e.Text == line);
}
