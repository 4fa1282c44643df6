/*
 * Checks that the road's two lighting sets are built, switched by key or by index, and carried
 * into the drawn frame. LightmapSwitcher holds the sets and the current lighting, while key
 * presses queued on the host's input take effect as frames run. Ambient and sun are read from the
 * frame, so a tick must follow each switch before they are compared.
 */
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Car;

namespace AulaVial.Tests.Brake;

/// <summary>The two lighting sets of the road and the keys that switch them.</summary>
public class LightmapSwitcherTests
{
    private static BrakeStage Stage() => new((scene, _) =>
    {
        var lighting = scene.CreateObject("Lighting");
        lighting.AddComponent<LightmapSwitcher>().lightMaps = LightmapSwitcher.RoadSets();
        lighting.AddComponent<InputManager>();
    });

    /// <summary>
    /// Looks a set up by its position, the same index that ChangeLigthMap takes.
    /// </summary>
    private static LightmapSwitcher.LightmapData Set(BrakeStage stage, int i) => stage.Find<LightmapSwitcher>().lightmapDatas[i];

    [Fact]
    public void EachPairBecomesASetNamedInTheLog()
    {
        using var stage = Stage();
        Assert.Equal(2, stage.Find<LightmapSwitcher>().lightmapDatas.Count);
        Assert.Equal(["-->Mediodia", "-->Atardecer"], stage.Infos.Where(i => i.StartsWith("-->")));
    }

    /// <summary>
    /// The order of pressing does not count: S before A still logs 0 and then 1. Both switches
    /// happen, and the later one, set 1, is what remains.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.A }, 0)]
    [InlineData(new[] { Key.S }, 1)]
    [InlineData(new[] { Key.A, Key.S }, 1)]
    [InlineData(new[] { Key.S, Key.A }, 1)]
    public void TheKeysSwitchAndBothInOneFrameLeaveTheSecondSet(Key[] keys, int expected)
    {
        using var stage = Stage();
        stage.Host.Tick();
        foreach (var key in keys)
        {
            stage.Host.Input.PressKey(key);
        }
        stage.Host.RunFrames(3);
        var set = Set(stage, expected);
        Assert.Equal([set], stage.Find<LightmapSwitcher>().CurrentLighting);
        Assert.Equal(set.Light.Ambient, stage.Frame.Ambient);
        var sun = stage.Frame.LightsOf(LightType.Directional).Single();
        Assert.Equal((set.Directional.Color, set.Directional.Intensity), (sun.Color, sun.Intensity));
        // A set's direction need not have length 1, so it is normalised first, and the distance
        // allows for rounding.
        Assert.True(Vector3.Distance(Vector3.Normalize(set.Directional.Direction), sun.Direction) < 1e-4f);
        var switches = stage.Infos.Where(i => i.StartsWith("switch to ")).ToList();
        Assert.Equal(keys.Length == 2 ? ["switch to 0", "switch to 1"] : ["switch to " + expected], switches);
    }

    /// <summary>
    /// The two indexes lie just outside the valid 0 and 1, one on each side.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void ASetThatDoesNotExistIsAWarningAndTheLightingStays(int index)
    {
        using var stage = Stage();
        var switcher = stage.Find<LightmapSwitcher>();
        // Starts from the second set, so that a bad index which fell back to the first one would
        // be noticed.
        switcher.ChangeLigthMap(1);
        stage.Host.Tick();
        var before = stage.Frame.Ambient;
        switcher.ChangeLigthMap(index);
        stage.Host.Tick();
        Assert.Equal(before, stage.Frame.Ambient);
        Assert.Equal([Set(stage, 1)], switcher.CurrentLighting);
        // The index error does not reach the caller: its message ends up in one warning.
        Assert.Single(stage.Warnings, w => w.StartsWith("Error: ") && w.Contains("Index was out of range"));
    }
}
