using AulaVial.Engine;

namespace AulaVial.Circuit;

/// <summary>The circuit's brake area: the brake goes on the moment a finger touches it, not when it lifts.</summary>
public class BrakeTouch : Component
{
    public CarCircuitSceneController? controller;

    protected override void OnPointerDown(PointerEvent e) => controller?.Brake();
}
