using AulaVial.Engine;

using AulaVial.Bot;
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
using AulaVial.Trainer;

namespace AulaVial.Car.Brake;

/// <summary>A marker component on track objects; it has no behaviour.</summary>
public class CollisionManager : Component
{
}
