/*
 * Drives LoginThrottle through TryBegin and Failed, with time supplied by a ManualClock, so waits
 * of minutes or a day cost no real time. A null attempt means refused, and the out value then
 * tells how long to wait. Each test builds its own throttle, so no failures carry over between
 * them.
 */
using AulaVial.Server.Security;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Security;

/// <summary>The throttle on its own, on a manual clock: delays grow, cap, and still stop guessing.</summary>
public sealed class LoginThrottleTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(9, 16)]
    [InlineData(10, 32)]
    [InlineData(11, 60)]
    [InlineData(500, 60)]
    public void The_wait_doubles_after_the_free_failures_up_to_a_minute(int failures, int seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds), LoginThrottle.DelayAfter(failures, LoginThrottle.FreeFailuresPerUser));

    [Fact]
    public void A_guesser_trying_every_second_for_a_day_gets_about_one_guess_a_minute()
    {
        var clock = new ManualClock();
        var throttle = new LoginThrottle(clock);
        var guesses = 0;
        var refused = 0;
        for (var second = 0; second < 24 * 3600; second++)
        {
            // A new address every second: only the user's own throttle holds the attacker back.
            using var attempt = throttle.TryBegin("ana", "192.0.2." + (second % 250), out var wait);
            if (attempt is null)
            {
                Assert.True(wait > TimeSpan.Zero && wait <= LoginThrottle.MaxDelay);
                refused++;
            }
            else
            {
                attempt.Failed();
                guesses++;
            }
            clock.Advance(TimeSpan.FromSeconds(1));
        }
        // A day holds 86400 / 60 = 1440 guesses at the longest wait. The margin of 20 covers the
        // start, where five free guesses and waits of 1, 2, 4, 8, 16 and 32 seconds let guesses
        // through faster.
        Assert.InRange(guesses, 1440, 1440 + 20);
        Assert.Equal(24 * 3600 - guesses, refused);
    }

    [Fact]
    public void Attempts_still_being_checked_count_as_failures_so_a_burst_takes_only_the_free_places()
    {
        var throttle = new LoginThrottle(new ManualClock());
        // ToList makes the 50 calls happen once, here; a lazy query would begin new attempts at
        // each later enumeration.
        var taken = Enumerable.Range(0, 50).Select(_ => throttle.TryBegin("ana", "198.51.100.7")).ToList();

        Assert.Equal(LoginThrottle.FreeFailuresPerUser, taken.Count(a => a is not null));
        foreach (var a in taken) a?.Failed();
        Assert.Null(throttle.TryBegin("ana", "198.51.100.8", out var wait));
        Assert.Equal(LoginThrottle.FirstDelay, wait);
        // Another user from another address is not held up.
        Assert.NotNull(throttle.TryBegin("luis", "198.51.100.9"));
    }

    [Fact]
    public void A_quiet_quarter_of_an_hour_forgets_the_failures()
    {
        var clock = new ManualClock();
        var throttle = new LoginThrottle(clock);
        // Moving the clock by the longest wait after each failure keeps every attempt admitted, so
        // all eight failures are recorded.
        for (var i = 0; i < LoginThrottle.FreeFailuresPerUser + 3; i++)
        {
            using var a = throttle.TryBegin("ana", "203.0.113.1");
            a!.Failed();
            clock.Advance(LoginThrottle.MaxDelay);
        }
        clock.Advance(LoginThrottle.Forget);
        // The clock stands still in this loop, so a remembered failure count would refuse the
        // second attempt.
        for (var i = 0; i < LoginThrottle.FreeFailuresPerUser; i++)
        {
            using var a = throttle.TryBegin("ana", "203.0.113.1");
            Assert.NotNull(a);
            a.Failed();
        }
        Assert.Null(throttle.TryBegin("ana", "203.0.113.1"));
    }
}
