/*
 * Checks how many fixed steps an accumulator hands out for each frame time. Advance adds the frame
 * to the remainder kept from earlier calls, so the order of frames matters and each test uses a
 * fresh instance.
 */
using AulaVial.Engine;

namespace AulaVial.Engine.Tests.Timing;

public class FixedStepAccumulatorTests
{
    [Theory]
    // frame times (s), steps expected per frame
    [InlineData(new[] { 0.02f, 0.02f, 0.02f }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 1f / 60, 1f / 60, 1f / 60, 1f / 60, 1f / 60, 1f / 60 }, new[] { 0, 1, 1, 1, 1, 1 })]
    [InlineData(new[] { 0.01f, 0.01f, 0.01f, 0.01f }, new[] { 0, 1, 0, 1 })]
    [InlineData(new[] { 0.05f, 0.05f }, new[] { 2, 3 })]
    [InlineData(new[] { 0f, -1f, float.NaN }, new[] { 0, 0, 0 })]
    [InlineData(new[] { 5f }, new[] { 12 })]              // a stall is clamped to 0.25 s
    [InlineData(new[] { 5f, 0.02f }, new[] { 12, 1 })]    // ... and leaves only a small remainder
    public void StepsPerFrame(float[] frames, int[] expected)
    {
        // With a 0.02 s step, a frame of 0.05 s gives 2 steps and keeps 0.01 s, so the next gives
        // 3. Zero, negative and NaN frames give none.
        var acc = new FixedStepAccumulator(0.02f, 0.25f);
        var steps = frames.Select(acc.Advance).ToArray();
        Assert.Equal(expected, steps);
    }

    [Fact]
    public void LongRunOfOddFramesKeepsTheAverageRate()
    {
        var acc = new FixedStepAccumulator();
        int total = 0;
        for (int i = 0; i < 6000; i++) total += acc.Advance(1f / 60); // 100 s
        // 100 s at 0.02 s a step is 5000; rounding may leave the last step still pending.
        Assert.InRange(total, 4999, 5000);
    }
}
