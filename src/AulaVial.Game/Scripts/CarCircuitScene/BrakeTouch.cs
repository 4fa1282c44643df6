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

/// <summary>The circuit's brake area: the brake goes on the moment a finger touches it, not when it lifts.</summary>
public class BrakeTouch : Component
{
    public CarCircuitSceneController? controller;

    protected override void OnPointerDown(PointerEvent e) => controller?.Brake();
}
