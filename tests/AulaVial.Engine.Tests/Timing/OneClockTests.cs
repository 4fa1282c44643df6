/*
 * Checks that game time, fixed updates and physics all advance from the same clock, whatever the
 * step and frame length. One test runs a whole host with a moving body, and others drive a bare
 * Clock. There BeginFrame comes first, because it sets the DeltaTicks that AdvanceTicks then turns
 * into steps. Time is kept in whole ticks, so remainders carry over without drift.
 */
using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Engine.Tests.Timing;

public class OneClockTests
{
    /// <summary>Counts fixed steps and the time they report.</summary>
    private sealed class StepCounter : Component
    {
        public int Steps;
        /// <summary>
        /// Sums what Time reports inside FixedUpdate, which must be the step and not the frame's
        /// length for the totals to match game time.
        /// </summary>
        public double Seconds;

        protected override void FixedUpdate()
        {
            Steps++;
            Seconds += Time.DeltaTime;
        }
    }

    [Theory]
    [InlineData(0.01f, 1f / 60)]
    [InlineData(0.02f, 1f / 60)]
    [InlineData(0.01f, 0.05f)]
    [InlineData(0.02f, 1f / 144)]
    public void AnyStepSimulatesOneSecondPerSecondOfGameTime(float step, float frame)
    {
        StepCounter counter = null!;
        Rigidbody body = null!;
        double physicsSeconds = 0;
        using var host = TestHost.With(s =>
        {
            counter = s.CreateObject("Counter").AddComponent<StepCounter>();
            var mover = s.CreateObject("Mover");
            body = mover.AddComponent<Rigidbody>();
            body.UseGravity = false;
            mover.AddComponent<BoxCollider>();
        });
        // Set before any frame runs, so all the steps counted have this length.
        host.Clock.FixedDeltaTime = step;
        host.PhysicsStep += dt => physicsSeconds += dt;
        body.Velocity = new Vector3(0, 0, 1); // 1 m/s
        host.RunFor(10f, frame);

        float game = host.Clock.TimeSinceStart;
        Assert.InRange(game, 10f - frame, 10f + frame);
        // Up to one step of time may still be carried and not yet simulated, hence the lower
        // bound; the upper one only allows for float rounding.
        Assert.InRange(counter.Seconds, game - step, game + 1e-4);
        Assert.InRange(physicsSeconds, game - step, game + 1e-4);
        Assert.Equal(step, host.FixedSteps.Step);             // one source for the step
        // At 1 m/s the distance in metres equals the seconds simulated, so the body's position
        // checks the physics time once more.
        Assert.InRange(body.Position.Z, game - step - 1e-3f, game + 1e-3f);
    }

    [Fact]
    public void AnHourOfOddFramesKeepsTheStepsExactlyOnTheGameTime()
    {
        var clock = new Clock();
        long steps = 0;
        // 60 x 60 x 60 = 216000 frames of 1/60 s make 3600 s, and 3600 / 0.02 gives the 180000
        // steps expected below.
        for (int i = 0; i < 60 * 60 * 60; i++)
        {
            clock.BeginFrame(1f / 60);
            steps += clock.FixedSteps.AdvanceTicks(clock.DeltaTicks);
        }
        // Whole ticks: the steps taken are exactly the elapsed ticks over the step, nothing lost.
        Assert.Equal(clock.Ticks / clock.FixedSteps.StepTicks, steps);
        Assert.InRange(clock.TimeSinceStart, 3599.99f, 3600.01f);
        Assert.Equal(180000, steps);
    }

    [Fact]
    public void TheWindowClockClampsALongFrameForGameTimeAndStepsAlike()
    {
        var clock = new Clock { MaxFrameTime = 0.1f };
        clock.BeginFrame(3f); // a stall
        Assert.Equal(0.1f, clock.DeltaTime, 6);
        // The 3 s stall counts as 0.1 s, which is five steps of 0.02 s.
        Assert.Equal(5, clock.FixedSteps.AdvanceTicks(clock.DeltaTicks));
        clock.TimeScale = 0.5f;
        clock.BeginFrame(3f);
        // The clamp comes before the scale: 3 s becomes 0.1 s, then half of it, while the unscaled
        // time stays at 0.1 s.
        Assert.Equal(0.05f, clock.DeltaTime, 6);
        Assert.Equal(0.1f, clock.UnscaledDeltaTime, 6);
    }

    [Fact]
    public void AHeadlessTickIsTakenInFull()
    {
        using var host = TestHost.With(_ => { });
        // Other tests rely on this: they pass long frames such as 0.3 s and count on the whole of
        // it being simulated.
        host.Tick(0.5f);
        Assert.Equal(0.5f, host.Clock.TimeSinceStart, 6);
    }

    [Fact]
    public void ChangingTheStepKeepsTheTimeAlreadyCarried()
    {
        var clock = new Clock();
        clock.BeginFrame(0.015f);
        // 0.015 s is short of the 0.02 s step, so it is carried whole. The next frame makes 0.03
        // s, exactly three of the new 0.01 s steps.
        Assert.Equal(0, clock.FixedSteps.AdvanceTicks(clock.DeltaTicks));
        clock.FixedDeltaTime = 0.01f;
        clock.BeginFrame(0.015f);
        Assert.Equal(3, clock.FixedSteps.AdvanceTicks(clock.DeltaTicks)); // 0.03 s carried and new
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.FixedDeltaTime = 0);
    }
}
