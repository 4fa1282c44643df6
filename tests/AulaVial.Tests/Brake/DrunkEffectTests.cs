/*
 * Checks the drunk-vision camera effect by building a small stage, changing the effect, and
 * reading back either its fields or the passes recorded for the last drawn frame. SetDrunkLevel
 * changes the fields at once, but the shader's values and the pass list exist only after the host
 * has ticked. Level 3 also starts a timed eyelid sequence that rewrites m_EyeClose as the host's
 * clock advances, so tests that want a fixed opening either avoid that level or stop the
 * coroutines first. Time moves only through Tick and RunFor, which makes the timings repeatable.
 */
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Car.Brake;

namespace AulaVial.Tests.Brake;

/// <summary>The drunk-vision effect: strength per level, the eyelid sequence on the manual clock, and what it draws.</summary>
public class DrunkEffectTests
{
    /// <summary>
    /// The shift factor is set to 0.02 here so that tests can tell the scene's own value survives a
    /// change of level.
    /// </summary>
    private static BrakeStage Stage(bool enabled = true) => new((_, camera) =>
    {
        var effect = camera.AddComponent<DrunkEffect>();
        effect.m_RGBShiftFactor = 0.02f;
        effect.Enabled = enabled;
    });

    /// <summary>
    /// Packs the fields in the order of the expected columns, with the sleepy flag as 1 or 0, so
    /// that one array comparison covers them all.
    /// </summary>
    private static float[] Levels(DrunkEffect e) =>
        [e.m_GhostSeeRadius, e.m_GhostSeeMix, e.m_GhostSeeAmplitude, e.m_Frequency, e.m_Period, e.m_Amplitude, e.m_SleepyEye ? 1 : 0, e.m_EyeClose];

    // Radius, mix, ghost amplitude, frequency, period, wave amplitude, sleepy, eyes (level 3: the sequence opens them to 2 at once).
    [Theory]
    [InlineData(-2, 0f, 0f, 0f, 1f, 1.5f, 1f, 0f, 1.5f)]
    [InlineData(0, 0f, 0f, 0f, 1f, 1.5f, 1f, 0f, 1.5f)]
    [InlineData(1, 0.01f, 0.5f, 0.2f, 0f, 0f, 2f, 0f, 1.5f)]
    [InlineData(2, 0.03f, 0.5f, 0.2f, 1f, 5f, 1.5f, 0f, 1.5f)]
    [InlineData(3, 0.06f, 0.5f, 0.2f, 1f, 5f, 10f, 1f, 2f)]
    [InlineData(7, 0.06f, 0.5f, 0.2f, 1f, 5f, 10f, 1f, 2f)]
    public void EachLevelSetsItsStrength(int level, params float[] expected)
    {
        using var stage = Stage();
        var effect = stage.Find<DrunkEffect>();
        // Levels outside 0 to 3 act as the nearest end: -2 gives the row of 0, and 7 gives the row
        // of 3. No tick follows, so the values are those left by the call itself.
        effect.SetDrunkLevel(level);
        Assert.Equal(expected, Levels(effect));
        // The pattern is false for a null sequence as well as for a finished one, so the lower
        // levels pass with no sequence at all.
        Assert.Equal(level >= 3, effect.EyelidSequence is { IsDone: false });
        // The colour shift and the kind of double image are the scene's, never the level's.
        Assert.Equal((0.02f, 3f, DrunkVision.EType.ET_Rotated), (effect.m_RGBShiftFactor, effect.m_RGBShiftPower, effect.m_Type));
    }

    /// <summary>
    /// A level's result depends on the one before it. Level 0 on a new effect leaves period 1.5 and
    /// amplitude 1, but after level 2 it leaves 5 and 1.5, because it resets only the ghosting, the
    /// sleepy flag and the eyes.
    /// </summary>
    [Fact]
    public void ASoberLevelAfterLevelTwoSwitchesTheGhostingOffAndKeepsTheWave()
    {
        using var stage = Stage();
        var effect = stage.Find<DrunkEffect>();
        effect.SetDrunkLevel(2);
        effect.SetDrunkLevel(0);
        Assert.Equal([0f, 0f, 0f, 1f, 5f, 1.5f, 0f, 1.5f], Levels(effect));
    }

    [Fact]
    public void EveryFrameTheShaderGetsTheFieldsAndTheEyesInTheSecondDimension()
    {
        using var stage = Stage();
        var effect = stage.Find<DrunkEffect>();
        effect.SetDrunkLevel(2);
        // Level 2 runs no eyelid sequence, so nothing overwrites this value before the frame is
        // drawn.
        effect.m_EyeClose = 0.7f;
        stage.Host.Tick();
        var pass = stage.Frame.PostPasses[0];
        Assert.Equal(DrunkShader.MaterialName, pass.Material);
        var expected = new Dictionary<string, float>
        {
            ["_RGBShiftFactor"] = 0.02f, ["_RGBShiftPower"] = 3f, ["_GhostSeeRadius"] = 0.03f, ["_GhostSeeMix"] = 0.5f,
            ["_GhostSeeAmplitude"] = 0.2f, ["_Frequency"] = 1f, ["_Period"] = 5f, ["_RandomNumber"] = 1f, ["_Amplitude"] = 1.5f,
        };
        Assert.All(expected, kv => Assert.Equal(kv.Value, pass.Float(kv.Key)));
        Assert.Equal(new Vector4(0.8f, 0.7f, 0f, 0f), pass.Vector("_Dimensions"));

        // Written after a frame was already drawn: the next frame must pick it up without another
        // call to SetDrunkLevel.
        effect.m_GhostSeeMix = 0.25f;
        stage.Host.Tick();
        Assert.Equal(0.25f, stage.Frame.PostPasses[0].Float("_GhostSeeMix"));
    }

    /// <summary>
    /// Each pass reads what the one before it wrote, and the last one writes to the screen. With
    /// sleepy eyes, pass 4 goes back into A, whose earlier content has already been consumed into
    /// Half, so that the eyelids can read A and finish on the screen. The kind of double image only
    /// swaps pass 1 for pass 2.
    /// </summary>
    [Theory]
    [InlineData(DrunkVision.EType.ET_Rotated, false, "Frame→A pass 0|A→Half pass 1|Half→Screen pass 4")]
    [InlineData(DrunkVision.EType.ET_Splitted, false, "Frame→A pass 0|A→Half pass 2|Half→Screen pass 4")]
    [InlineData(DrunkVision.EType.ET_Rotated, true, "Frame→A pass 0|A→Half pass 1|Half→A pass 4|A→Screen pass 3")]
    [InlineData(DrunkVision.EType.ET_Splitted, true, "Frame→A pass 0|A→Half pass 2|Half→A pass 4|A→Screen pass 3")]
    public void ThePassesRunInOrderWithTheEyelidsLastWhenSleepy(DrunkVision.EType type, bool sleepy, string steps)
    {
        using var stage = Stage();
        var effect = stage.Find<DrunkEffect>();
        effect.m_Type = type;
        // Setting the flag directly adds the eyelid pass without starting the timed sequence that
        // level 3 would bring.
        effect.m_SleepyEye = sleepy;
        stage.Host.Tick();
        Assert.Equal(steps, string.Join("|", stage.Frame.PostPasses.Select(p => $"{p.Source}→{p.Target} pass {p.Pass}")));
        Assert.Null(effect.Validate());
    }

    [Fact]
    public void ADisabledEffectDrawsNothingButItsEyelidsStillMove()
    {
        using var stage = Stage(enabled: false);
        var effect = stage.Find<DrunkEffect>();
        effect.SetDrunkLevel(3);
        // Four seconds are three wide open at 2, then one of closing at 1/1.5 a second: 2 - 0.67 =
        // 1.33, inside the range below. The sequence therefore runs on while the effect is
        // disabled.
        stage.Host.RunFor(4f);
        Assert.Empty(stage.Frame.PostPasses);
        Assert.InRange(effect.m_EyeClose, 1.2f, 1.4f);
        effect.Enabled = true;
        stage.Host.Tick();
        // The level chosen while disabled still holds, so the first enabled frame already ends
        // with the eyelids' pass.
        Assert.Equal([0, 1, 4, 3], stage.Frame.PassOrder);
    }

    /// <summary>The eyes over time at 60 frames a second, as (seconds since level 3, openness).</summary>
    private static List<(float T, float Eyes)> Trace(BrakeStage stage, DrunkEffect effect, float seconds)
    {
        var trace = new List<(float, float)>();
        var t = 0f;
        while (t < seconds)
        {
            // The tick comes before the time is added and the eyes are read, so each entry holds
            // the state at the end of its frame and the first one is a full frame after the start.
            stage.Host.Tick();
            t += HeadlessHost.DefaultDelta;
            trace.Add((t, effect.m_EyeClose));
        }
        return trace;
    }

    [Fact]
    public void TheEyelidsOpenWideCloseStayShutReopenAndSettleWithSeededWaits()
    {
        using var stage = Stage();
        var effect = stage.Find<DrunkEffect>();
        // Nothing else draws from the host's generator in this scene: the two waits are its next two numbers.
        var same = new System.Random(BrakeStage.Seed);
        // The order of the draws matters: the shut wait comes first, between 0.5 and 1.5 s, then
        // the open wait, between 0.5 and 2.5 s. Swapping them, or any extra draw in the scene,
        // would shift both expected times.
        var shut = 0.5f + (float)same.NextDouble() * 1f;
        var open = 0.5f + (float)same.NextDouble() * 2f;

        effect.SetDrunkLevel(3);
        Assert.Equal(2f, effect.m_EyeClose);
        // Long enough for the longest waits: 3 + 3 + 1.5 + 0.375 + 2.5 + 1.2 is about 11.6 s,
        // which leaves settled frames to check.
        var trace = Trace(stage, effect, 14f);
        // Looks strictly after the given time, so each search continues from the last event found.
        // It throws if the eyes never meet the condition.
        float FirstTime(Func<float, bool> f, float after = 0) => trace.First(x => x.T > after && f(x.Eyes)).T;

        // Wide open for 3 s, then 2 → 0 at 1/1.5 a second: 3 s more.
        Assert.All(trace.Where(x => x.T < 2.99f), x => Assert.Equal(2f, x.Eyes));
        // An exact comparison: the eyes have to land on 0 itself, not merely come near it. The
        // later checks for 1 and 0.2 ask the same.
        var closed = FirstTime(e => e == 0f);
        Assert.InRange(closed, 5.95f, 6.05f);
        // Shut for the first drawn wait, open to 1 in a quarter of the closing time.
        var opening = FirstTime(e => e > 0f, closed);
        Assert.InRange(opening - closed, shut - 0.02f, shut + 0.02f);
        var wide = FirstTime(e => e == 1f, closed);
        Assert.InRange(wide - opening, 0.36f, 0.4f);
        // Open for the second drawn wait, then down to 0.2 over 1.2 s, and there it stays.
        var drooping = FirstTime(e => e < 1f, wide);
        Assert.InRange(drooping - wide, open - 0.02f, open + 0.02f);
        var settled = FirstTime(e => e == 0.2f, drooping);
        Assert.InRange(settled - drooping, 1.17f, 1.22f);
        Assert.All(trace.Where(x => x.T >= settled), x => Assert.Equal(0.2f, x.Eyes));
        // A sequence that has run to its end is cleared, not kept as a finished one.
        Assert.Null(effect.EyelidSequence);
    }

    [Fact]
    public void LevelThreeAgainRestartsTheEyelidsFromTheFirstStepAndAnotherLevelStopsThem()
    {
        using var stage = Stage();
        var effect = stage.Find<DrunkEffect>();
        effect.SetDrunkLevel(3);
        stage.Host.RunFor(4.5f);
        // 4.5 s is 1.5 s into the closing: 2 - 1.5/1.5 = 1.
        Assert.InRange(effect.m_EyeClose, 0.9f, 1.1f);

        effect.SetDrunkLevel(3);
        Assert.Equal(2f, effect.m_EyeClose);
        // Just short of the new 3 s hold. Had the first sequence gone on, it would now be 7.4 s
        // old and would have moved the eyes away from 2.
        stage.Host.RunFor(2.9f);
        Assert.Equal(2f, effect.m_EyeClose);
        stage.Host.RunFor(1.5f);
        // 4.4 s after the restart: 2 - 1.4/1.5 is about 1.07.
        Assert.InRange(effect.m_EyeClose, 0.9f, 1.1f);

        effect.SetDrunkLevel(2);
        // Long enough for a sequence left running to change the eyes, so a steady 1.5 shows that
        // it was stopped.
        stage.Host.RunFor(5f);
        Assert.Equal(1.5f, effect.m_EyeClose);
        Assert.False(effect.m_SleepyEye);
    }

    // Eyes (0 shut, 1 or more wide open) → the rows the eyelids' pass draws; beyond them the lids are wholly shut.
    [Theory]
    [InlineData(2f, -1f, -1f)]
    [InlineData(0.6f, -1f, -1f)]
    [InlineData(0.5f, 0.021f, 0.979f)]
    [InlineData(0.2f, 0.196f, 0.804f)]
    [InlineData(0f, 0.498f, 0.502f)]
    public void TheEyelidsDrawOnlyTheRowsBetweenTheLidsAndFillTheRestWithTheirColour(float eyes, float bottom, float top)
    {
        using var stage = Stage();
        var effect = stage.Find<DrunkEffect>();
        effect.SetDrunkLevel(3);
        // Level 3 is needed for the sleepy flag, but its sequence would overwrite the chosen
        // opening during the tick, so it is stopped before the eyes are set.
        effect.StopAllCoroutines();
        effect.m_EyeClose = eyes;
        stage.Host.Tick();
        var passes = stage.Frame.PostPasses;
        Assert.Equal(DrunkVision.EyelidPass, passes[^1].Pass);
        Assert.All(passes.SkipLast(1), p => Assert.Null(p.Rows));
        // A bottom of -1 in the data means no row limit: with the eyes at 0.6 or wider the pass
        // draws the full height. Below that the two bounds mirror each other, as 0.196 and 0.804
        // do, and even shut eyes keep a strip 0.004 high.
        if (bottom < 0)
        {
            Assert.Null(passes[^1].Rows);
            return;
        }
        var rows = passes[^1].Rows!.Value;
        Assert.Equal(bottom, rows.Bottom, 0.001f);
        Assert.Equal(top, rows.Top, 0.001f);
        Assert.Equal(DrunkVision.LidSkin, rows.Fill);
    }

    [Fact]
    public void TheMaterialIsTheShippedFivePassShader()
    {
        using var stage = Stage();
        var effect = stage.Find<DrunkEffect>();
        Assert.Equal(5, effect.m_Mat.PassCount);
        Assert.All(effect.m_Mat.Passes, source => Assert.StartsWith("#version 330", source));
        // Parameters are set while a frame is drawn, so the eyelids' own are there only after a
        // sleepy level and a tick.
        effect.SetDrunkLevel(3);
        stage.Host.Tick();
        // Every parameter a pass or a run of passes reads is one the effect sets each frame (an unset one reads 0).
        var read = effect.m_Mat.Passes.Concat(effect.m_Mat.Fusions.Select(f => f.Source))
            .SelectMany(source => System.Text.RegularExpressions.Regex.Matches(source, @"uniform (?:float|vec[234]) (\w+);").Select(m => m.Groups[1].Value))
            .Where(u => u != PostInputs.Time && u != PostInputs.Resolution).Distinct().ToList();
        // Guards the check below, which would pass on an empty list if the pattern stopped
        // matching the shader sources.
        Assert.Contains("_Lids", read);
        Assert.All(read, u => Assert.True(effect.m_Mat.HasParameter(u), $"{u} is read but never set"));
    }
}
