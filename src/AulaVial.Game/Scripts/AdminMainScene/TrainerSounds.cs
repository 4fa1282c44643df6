using AulaVial.Engine;

using AulaVial.Bot;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Circuit;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.PlayerHub;
using AulaVial.Questions;
using AulaVial.Screens;
using AulaVial.Screens.Circuit;
using AulaVial.Screens.Models;
using AulaVial.Screens.Track;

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
