using AulaVial.Engine;

using AulaVial.Bot;
using AulaVial.Car;
using AulaVial.Car.Brake;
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

namespace AulaVial.Circuit;

/// <summary>The circuit's junctions, as the scene lists them; the zone being driven through.</summary>
public class CircuitManager : Component
{
    public TurnZone? activeTurnZone;
    public List<TurnZone> turnZoneList = [];
}
