using AulaVial.Bot;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Circuit;
using AulaVial.Core;
using AulaVial.Network;
using AulaVial.PlayerHub;
using AulaVial.Questions;
using AulaVial.Screens;
using AulaVial.Screens.Circuit;
using AulaVial.Screens.Models;
using AulaVial.Screens.Track;
using AulaVial.Trainer;

namespace AulaVial.Data;

/// <summary>Marks a record field the JSON writer never emits and the reader never fills
/// (pictures, and game data that only travels as its own text).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotInJsonAttribute : Attribute
{
}
