/*
 * Drives the real circuit scene through its four junctions and checks what a junction shows, how a
 * choice steers the car, when a mistake brakes it and when the obstacle appears. Drive takes a
 * function that gives the choice for a zone, with null for no tap, and a condition that ends the
 * drive. Many checks count exact log lines such as "Exit turn zone", so changing those texts
 * breaks them. The last two theories call the heading functions directly, without a scene.
 */
using AulaVial.Engine;
using AulaVial.Car;
using AulaVial.Circuit;
using AulaVial.PlayerHub;
using AulaVial.Screens.Circuit;
using static AulaVial.Circuit.TurnZone;

namespace AulaVial.Tests.Circuit;

/// <summary>The junctions as the autopilot drives through them in the real scene.</summary>
public class TurnZoneTests
{
    /// <summary>
    /// Stops as soon as a direction can be chosen, with nothing tapped, so the test makes the
    /// choice itself. The caller owns the stage and disposes it.
    /// </summary>
    private static CircuitStage AtFirstJunction()
    {
        var stage = new CircuitStage();
        stage.Start();
        stage.Drive(_ => null, () => stage.Auto.canChooseDirection);
        return stage;
    }

    [Fact]
    public void EnteringAJunctionShowsBothButtonsTheZonesArrowAndSpeaksIt()
    {
        using var s = AtFirstJunction();

        var zone = s.Auto.actualTurnZone!;
        Assert.Equal("J1", zone.Name);
        Assert.Equal(Direction.Right, zone.turnDirection);
        Assert.True(s.T.Shown(CarCircuitHud.LeftButton) && s.T.Shown(CarCircuitHud.RightButton));
        Assert.True(s.Ui.btnLeft!.Interactable && s.Ui.btnRight!.Interactable);
        Assert.True(s.Gps.rightArrow!.ActiveInHierarchy);
        Assert.False(s.Gps.leftArrow!.ActiveInHierarchy);
        Assert.Equal(s.Gps.rightAudio, s.T.Host.Sound.PlayedClips.Last());
    }

    /// <summary>
    /// The rows are played at J1, whose direction is Right, so Left is the wrong choice there. The
    /// sign of the steering follows the side, and no choice leaves it at 0.
    /// </summary>
    public static TheoryData<Direction?, float, bool, string> Choices => new()
    {
        // choice, steering on leaving, exit event run, verdict
        { Direction.Right, 0.4f, true, "Correct direction" },
        { Direction.Left, -0.4f, false, "Wrong direction" },
        { null, 0f, false, "Wrong direction" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void LeavingTheJunctionSteersAsChosenAndOnlyARightChoiceRunsTheExitEvent(Direction? choice, float steering, bool exitRun, string verdict)
    {
        using var s = AtFirstJunction();
        var zone = s.Auto.actualTurnZone!;
        var exits = 0;
        zone.onExitEvent!.AddListener(() => exits++);
        if (choice is { } d)
        {
            s.T.Host.Input.Click(d == Direction.Left ? CarCircuitHud.LeftButton : CarCircuitHud.RightButton);
        }

        Assert.True(s.RunUntil(() => s.Count("Exit turn zone") == 1, 10));
        var left = s.Clock;

        Assert.Equal(steering, s.Auto.steeringAngle, 3);
        // The car steers towards the marker of the side that was tapped, even the wrong one; with
        // no tap there is no marker.
        Assert.Equal(choice switch { Direction.Right => zone.rightDirection, Direction.Left => zone.leftDirection, _ => null }, s.Auto.turnPoint);
        Assert.Equal(1, s.Count(verdict));
        Assert.Equal(exitRun ? 1 : 0, exits);
        Assert.False(s.T.Shown(CarCircuitHud.LeftButton) || s.T.Shown(CarCircuitHud.RightButton));
        Assert.False(s.Gps.rightArrow!.ActiveInHierarchy || s.Gps.leftArrow!.ActiveInHierarchy);

        // A wrong or missing choice brakes one second later, not before.
        s.Run(0.9f);
        // The first check falls 0.9 s after leaving and the second at 1.1 s, one on each side of
        // the one-second delay.
        Assert.False(s.Controller.Context.Autopilot.isBraking);
        s.Run(0.2f);
        Assert.Equal(!exitRun, s.Controller.Context.Autopilot.isBraking);
        // Confirms that the stage's clock really moved by about 1.1 s, without which the two
        // checks above would prove nothing about the delay.
        Assert.InRange(s.Clock - left, 1f, 1.2f);
    }

    [Fact]
    public void ASecondTapAfterAChoiceChangesNothing()
    {
        using var s = AtFirstJunction();
        s.T.Host.Input.Click(CarCircuitHud.RightButton);
        s.Run(0.1f);

        // The first choice has already taken Interactable from both buttons, so this tap is
        // refused and the selected direction stays Right.
        Assert.False(s.T.Host.Input.TryClick(CarCircuitHud.LeftButton));
        s.Run(0.1f);

        Assert.Equal(Direction.Right, s.Auto.selectedDirection);
        Assert.False(s.Ui.btnLeft!.Interactable || s.Ui.btnRight!.Interactable);
        Assert.Equal(s.Ui.inactiveColor, s.Ui.btnLeft.BackgroundColor);
        Assert.Equal(s.Ui.originalColorInactive, s.Ui.leftIcon!.Color);
        Assert.Equal(s.Ui.activeColor, s.Ui.btnRight.BackgroundColor);
    }

    [Fact]
    public void TheRightChoicesTakeTheCarThroughTheTownToTheScoreZoneAndTheLastStretchPutsTheObstacleOnTheRoad()
    {
        using var s = new CircuitStage();
        s.Start();
        var obstacle = s.Controller.roadObstacle!;

        s.Drive(CircuitStage.Right, () => s.Count("Exit turn zone") == 4);
        // It appears once the car is well down the last stretch, at its top speed.
        Assert.False(obstacle.ActiveSelf);
        Assert.True(s.RunUntil(() => obstacle.ActiveSelf, 5));
        // Waiting for the obstacle and reading the speed at that moment ties its appearance to a
        // car already near top speed.
        Assert.InRange(s.Controller.carController!.GetCurrentVelocity(), 95f, 100.5f);
        Assert.Equal(4, s.Count("Correct direction"));
        Assert.Equal(1, s.Count("Exit MessageZone"));
        Assert.True(s.Gps.messageLayout!.ActiveSelf && !s.Gps.mapLayout!.ActiveSelf);

        // Not braked: held by the handbrake from "FinishZone" on, and it stops past the cones.
        Assert.True(s.RunUntil(() => s.Controller.carController!.playerStatus == ZeltaCar.PlayerStatus.InScoreZone, 10));
        s.Run(0.1f);
        Assert.False(s.Controller.Context.Autopilot.accelerating);
        Assert.Equal(1f, s.Auto.m_Car!.HandbrakeInput);
        Assert.True(s.RunUntil(() => s.Controller.attemptsManager!.attempt1.result != Attempts.AttemptResult.NotTaken, 15));
        // The car was inside the zone a moment earlier and still fails, because the result depends
        // on where it comes to rest.
        Assert.Equal(Attempts.AttemptResult.Fail, s.Controller.attemptsManager!.attempt1.result);
    }

    [Theory]
    [InlineData("J1", false)]
    [InlineData("J2", false)]
    [InlineData("J3", false)]
    [InlineData("J4", false)]
    [InlineData("J4", true)]
    public void AWrongOrMissingChoiceAtAnyJunctionEndsTheAttemptOutsideTheZone(string junction, bool noTap)
    {
        using var s = new CircuitStage();
        s.Start();

        // Chooses correctly at every junction except the named one; there it gives null when noTap
        // is set, and otherwise the opposite side.
        s.Drive(zone => zone.Name != junction ? zone.turnDirection
            : noTap ? null
            : zone.turnDirection == Direction.Left ? Direction.Right : Direction.Left,
            () => s.Controller.attemptsManager!.attempt1.result != Attempts.AttemptResult.NotTaken);

        Assert.Equal(Attempts.AttemptResult.Fail, s.Controller.attemptsManager!.attempt1.result);
        // A missing tap is logged as "Wrong direction" too. One such line shows that the attempt
        // ended at the first mistake, without a second junction being judged wrong.
        Assert.Equal(1, s.Count("Wrong direction"));
        Assert.NotEqual(ZeltaCar.PlayerStatus.InScoreZone, s.Controller.carController!.playerStatus);
        Assert.False(s.Controller.roadObstacle!.ActiveSelf);
    }

    [Fact]
    public void StopDetectionIsDisarmedForThreeSecondsAfterARespawn()
    {
        using var s = new CircuitStage();
        var stops = 0;
        void OnStop() => stops++;
        // A named function instead of a lambda, so that the finally block can remove this same
        // handler.
        s.Controller.Context.OnBrake += OnStop;
        try
        {
            s.Start();
            Assert.False(s.Controller.Context.Autopilot.canBrake);
            // The checks place the arming between 2.3 s and 2.7 s after Start returns. Time spent
            // inside Start counts as well, so changing its length shifts both checks.
            s.Run(2.3f);
            Assert.False(s.Controller.Context.Autopilot.canBrake);
            s.Run(0.4f);
            Assert.True(s.Controller.Context.Autopilot.canBrake);
            Assert.Equal(0, stops);
            // Were the car still standing when detection is armed, the start itself could be taken
            // for a stop.
            Assert.True(s.Controller.carController!.GetCurrentVelocity() > 1f, "moving when the detection is armed");
        }
        finally
        {
            s.Controller.Context.OnBrake -= OnStop;
        }
    }

    /// <summary>
    /// The limit lies between the last two rows: 87.4 against 90 differs by 2.6 and is not aligned,
    /// 180 against 182.4 differs by 2.4 and is. The first two rows swap car and marker, which must
    /// not change the answer.
    /// </summary>
    [Theory]
    [InlineData(358f, 1f, false)]
    [InlineData(1f, 358f, false)]
    [InlineData(88f, 90f, true)]
    [InlineData(87.4f, 90f, false)]
    [InlineData(180f, 182.4f, true)]
    public void ATurnIsCompleteWhenTheHeadingsDifferByLessThanTwoAndAHalfDegreesWithoutWrapping(float car, float marker, bool aligned) =>
        Assert.Equal(aligned, CarAutoController.IsAligned(car, marker));

    /// <summary>
    /// A yaw of -90 comes back as 270. The comparison allows two decimals because the angle passes
    /// through a quaternion and back.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(-90f, 270f)]
    [InlineData(358f, 358f)]
    public void TheHeadingIsTheYAngleInZeroTo360(float yaw, float heading) =>
        Assert.Equal(heading, CarAutoController.Heading(Quaternions.Euler(0, yaw, 0)), 2);
}
