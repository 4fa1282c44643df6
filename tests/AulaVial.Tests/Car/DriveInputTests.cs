using AulaVial.Car;
using AulaVial.Circuit;

namespace AulaVial.Tests.Car;

/// <summary>The brake-test input and the circuit's autopilot each keep their own class-wide flags, per host.</summary>
public class DriveInputTests
{
    [Fact]
    public void Each_input_keeps_its_own_flags()
    {
        using var t = new GameTestHost(firstScene: null);
        CarUserControl.isBraking = true;
        CarUserControl.accelerating = false;
        CarAutoController.canBrake = true;

        Assert.False(CarAutoController.isBraking);
        Assert.True(CarAutoController.accelerating);
        Assert.False(CarUserControl.canBrake);
    }

    [Fact]
    public void A_new_host_starts_with_the_first_values()
    {
        using (new GameTestHost(firstScene: null)) CarUserControl.isBraking = true;
        using var t = new GameTestHost(firstScene: null);
        Assert.False(CarUserControl.isBraking);
        Assert.True(CarUserControl.accelerating);
    }
}
