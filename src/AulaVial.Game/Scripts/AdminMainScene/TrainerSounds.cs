using AulaVial.Engine;
using AulaVial.Data;

namespace AulaVial.Trainer;

/// <summary>The console's own cues, shipped with the app's sounds.</summary>
public static class TrainerSounds
{
    /// <summary>A soft pad that loops under the live board.</summary>
    public static AudioClip? Background() => ContentLibrary.Sound("trainer_background");

    /// <summary>The top three appears.</summary>
    public static AudioClip? Fanfare() => ContentLibrary.Sound("podium");

    /// <summary>A report opens.</summary>
    public static AudioClip? Chime() => ContentLibrary.Sound("report_open");
}
