/*
 * Drives one MissThrottle that allows ten free misses, with no real waiting. A lookup opens with
 * TryBegin, which returns null when the address is refused, and ends when disposed; calling Missed
 * in between is what marks it as a miss, and that call is the difference between the Miss and
 * Found helpers. xUnit creates the class anew for every test, so clock and throttle start fresh,
 * and time moves only when a test advances the clock.
 */
using AulaVial.Server.Security;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Security;

/// <summary>The throttle of lookups that find nothing, on its own, on a manual clock.</summary>
public sealed class MissThrottleTests
{
    const int Free = 10;
    readonly ManualClock _clock = new();
    readonly MissThrottle _throttle;

    public MissThrottleTests() => _throttle = new MissThrottle(_clock, Free);

    /// <summary>One lookup that finds nothing; false when it was refused unchecked.</summary>
    bool Miss(string address, out TimeSpan wait)
    {
        using var lookup = _throttle.TryBegin(address, out wait);
        lookup?.Missed();
        return lookup is not null;
    }

    /// <summary>
    /// True tells only that the lookup was let through. It is disposed without Missed, so it stands
    /// for one that found something.
    /// </summary>
    bool Found(string address)
    {
        using var lookup = _throttle.TryBegin(address, out _);
        return lookup is not null;
    }

    [Fact]
    public void Past_the_free_misses_each_miss_doubles_the_wait_up_to_a_minute()
    {
        for (var i = 0; i < Free; i++) Assert.True(Miss("a", out _));

        var waits = new List<int>();
        for (var i = 0; i < 9; i++)
        {
            // The refused call is there to read the wait. With a wait of 4 seconds, a lookup at
            // 3.999 is refused, the one at 4 goes through, and its miss makes the next wait 8.
            Assert.False(Miss("a", out var wait));
            waits.Add((int)wait.TotalSeconds);
            _clock.Advance(wait - TimeSpan.FromMilliseconds(1));
            Assert.False(Found("a"), "not a moment before the wait is over");
            _clock.Advance(TimeSpan.FromMilliseconds(1));
            Assert.True(Miss("a", out _));
        }

        Assert.Equal([1, 2, 4, 8, 16, 32, 60, 60, 60], waits);
    }

    [Fact]
    public void Lookups_that_find_something_never_slow_their_address_nor_does_another_address()
    {
        for (var i = 0; i < 10_000; i++) Assert.True(Found("room"));
        for (var i = 0; i < Free + 5; i++) Miss("prober", out _);

        Assert.False(Found("prober"));
        for (var i = 0; i < 1_000; i++) Assert.True(Found("room"));
        // A room's few mistakes stay within its free misses.
        for (var i = 0; i < Free - 1; i++) Assert.True(Miss("room", out _));
        Assert.True(Found("room"));
    }

    [Fact]
    public void Once_slowed_lookups_in_flight_count_so_a_burst_gets_one_through_per_wait()
    {
        for (var i = 0; i < Free + 1; i++) Miss("a", out _);
        _clock.Advance(TimeSpan.FromSeconds(1));

        var burst = Enumerable.Range(0, 100).Select(_ => _throttle.TryBegin("a", out var _)).ToList();

        Assert.Single(burst, l => l is not null);
        foreach (var l in burst) l?.Dispose();
        // Found or not, the one let through started the next wait.
        Assert.False(Found("a"));
    }

    [Fact]
    public void Before_any_miss_a_burst_gets_no_more_than_the_allowance_in_flight()
    {
        var burst = Enumerable.Range(0, MissThrottle.ConcurrentAllowance + 500).Select(_ => _throttle.TryBegin("a", out var _)).ToList();

        Assert.Equal(MissThrottle.ConcurrentAllowance + Free, burst.Count(l => l is not null));
        foreach (var l in burst) l?.Missed();
        Assert.False(Found("a"));
    }

    [Fact]
    public void An_address_quiet_for_fifteen_minutes_starts_again_from_none()
    {
        // The clock stands still, so ten misses go through and the other six are refused.
        for (var i = 0; i < Free + 6; i++) Miss("a", out _);
        Assert.False(Found("a"));

        _clock.Advance(LoginThrottle.Forget);

        for (var i = 0; i < Free; i++) Assert.True(Miss("a", out _));
    }

    [Fact]
    public void A_prober_asking_every_second_for_a_day_gets_about_one_lookup_a_minute()
    {
        var lookups = 0;
        for (var second = 0; second < 24 * 3600; second++)
        {
            if (Miss("prober", out _)) lookups++;
            _clock.Advance(TimeSpan.FromSeconds(1));
        }

        // A day has 86,400 seconds, or 1,440 waits of a minute; the ten free misses and the
        // shorter first waits add a few more.
        Assert.InRange(lookups, 1_400, 1_500);
    }
}
