/*
 * Drives the stopping straight without a screen, brakes, and writes the car's state to the test
 * output to be read by eye. Nothing is asserted, so a row fails only when something throws.
 */
using AulaVial.Engine;
using Xunit.Abstractions;

namespace AulaVial.Tests.Car;

public class ScratchTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(Mode.NORMAL, 120, false)]
    [InlineData(Mode.ICE_ROAD, 50, false)]
    [InlineData(Mode.ICE_ROAD, 50, true)]
    public void Drive(Mode mode, int speed, bool noGrip)
    {
        using var host = new HeadlessHost(new HostOptions { RandomSeed = 1, LogToConsole = false });
        host.Scenes.Register(StoppingStraight.SceneName, scene => StoppingStraight.Build(scene, mode == Mode.ICE_ROAD ? BrakeTrack.IceRoad : BrakeTrack.DryRoad));
        var scene = host.LoadFirstScene(StoppingStraight.SceneName);
        // Switching these components off makes the third row the same ice drive as the second
        // without their effect, so the two outputs can be compared.
        if (noGrip) foreach (var e in scene.FindObjectsOfType<EnableWheelPhysicMaterial>()) e.Enabled = false;
        var wrapper = scene.FindObjectOfType<PlayerController>()!;
        wrapper.SwitchMode(mode, speed);
        // 1500 ticks of 0.02 s give 30 simulated seconds to get up to speed.
        for (var i = 0; i < 1500; i++) host.Tick(0.02f);
        output.WriteLine($"v={wrapper.GetCurrentVelocity()} can={CarUserControl.canBrake} acc={CarUserControl.accelerating}");
        wrapper.StartBraking();
        CarUserControl.isBraking = true;
        var body = wrapper.playerRigidbody!;
        var wheels = wrapper.carController!.Wheels;
        for (var i = 0; i < 1500; i++)
        {
            host.Tick(0.02f);
            // Every 50th tick is one simulated second, so the braking phase writes 30 lines.
            if (i % 50 == 0) output.WriteLine($"{i} v={body.Velocity} w={body.AngularVelocity.Y:G3} mph={wrapper.carController!.CurrentSpeed:G4} rpm={wheels[0].Rpm:G3},{wheels[2].Rpm:G3} side={wheels[0].SidewaysFriction.Stiffness} z={wrapper.player!.Position.Z:F3}");
        }
    }
}
