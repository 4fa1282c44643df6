/*
 * Checks how a camera's chain of post effect steps is chosen, validated, run and recorded. Some
 * tests go through Start, which builds a scene, turns recording on and ticks once, so they begin
 * with a drawn frame and tick again after changing something. Others draw nothing: they put a
 * PostEffect on an object in an empty scene and ask GetSteps or Validate directly, where null from
 * Validate means the chain is sound. The material made by Five, with passes 0 to 4, serves both
 * kinds.
 */
using System.Numerics;

namespace AulaVial.Engine.Tests.Rendering;

public class PostEffectTests
{
    private const string Pass = "#version 330\nvoid main() {}";

    /// <summary>
    /// One trivial source serves for the five passes, since the tests compare pass numbers, images
    /// and parameter values, not what a pass computes.
    /// </summary>
    private static PostMaterial Five() => new("Drunk", Pass, Pass, Pass, Pass, Pass);

    /// <summary>Sets the chain each frame the way a drunk-vision effect does: with or without the eyelid pass.</summary>
    private sealed class Chain : Component
    {
        public bool Sleepy;
        public float Eye = 0.2f;

        /// <summary>
        /// Sets the chain before the frame is drawn, so a field changed between two ticks shows in
        /// the next recorded frame. The effect must sit on the same object and have its Material.
        /// </summary>
        protected override void LateUpdate()
        {
            var fx = GetComponent<PostEffect>()!;
            fx.Material!.SetVector("_Dimensions", new Vector4(0.8f, Eye, 0, 0));
            fx.Material.SetFloat("_Amplitude", 10);
            // In the sleepy chain pass 4 may write A a second time because step 1 has already read
            // it. Pass 2 is left out of both chains, so the recorded order comes from the steps
            // and not from the material.
            if (Sleepy)
                fx.SetSteps(new(0, PostImage.Frame, PostImage.A), new(1, PostImage.A, PostImage.B),
                    new(4, PostImage.B, PostImage.A), new(3, PostImage.A, PostImage.Screen));
            else
                fx.SetSteps(new(0, PostImage.Frame, PostImage.A), new(1, PostImage.A, PostImage.B), new(4, PostImage.B, PostImage.Screen));
        }
    }

    /// <summary>
    /// onCamera has to run after WorldScene.Build, which makes the Main Camera it is handed. The
    /// host comes back undisposed, so the caller takes over disposing it.
    /// </summary>
    private static (HeadlessHost, RecordingRenderer, PostEffect) Start(Action<GameObject> onCamera)
    {
        var host = TestHost.With(s =>
        {
            WorldScene.Build(s);
            onCamera(s.Get("Main Camera"));
        });
        // Recording has to start before the tick, or the first frame would not be in rec.Last.
        var rec = host.RecordDrawing();
        host.Tick();
        return (host, rec, host.Scenes.ActiveScene!.Get<PostEffect>("Main Camera"));
    }

    [Fact]
    public void StepsAndParameterValuesAreRecordedInTheOrderTheyRan()
    {
        var (host, rec, _) = Start(cam =>
        {
            cam.AddComponent<PostEffect>().Material = Five();
            cam.AddComponent<Chain>().Sleepy = true;
        });
        // A deconstructed tuple cannot be declared with using, so a second variable disposes the
        // host when the test ends.
        using var _h = host;
        var f = rec.Last!;
        Assert.Equal([0, 1, 4, 3], f.PassOrder);
        Assert.Equal([PostImage.A, PostImage.B, PostImage.A, PostImage.Screen], f.PostPasses.Select(p => p.Target));
        Assert.Equal(new Vector4(0.8f, 0.2f, 0, 0), f.PostPasses[0].Vector("_Dimensions"));
        Assert.Equal(10, f.PostPasses[3].Float("_Amplitude"));

        var chain = host.Scenes.ActiveScene!.Get<Chain>("Main Camera");
        chain.Sleepy = false;
        chain.Eye = 1.5f;
        host.Tick();
        Assert.Equal([0, 1, 4], rec.Last!.PassOrder);
        // The chain now has three steps, so index 2 is the last one, pass 4, and it carries the
        // new Eye.
        Assert.Equal(1.5f, rec.Last.PostPasses[2].Vector("_Dimensions").Y);
        // The earlier frame's record kept its own values.
        Assert.Equal(0.2f, f.PostPasses[0].Vector("_Dimensions").Y);
    }

    [Fact]
    public void DisabledEffectRunsNoPasses()
    {
        var (host, rec, fx) = Start(cam => cam.AddComponent<PostEffect>().Material = Five());
        using var _ = host;
        // No steps are set, so the five passes run by default. This shows the effect was working
        // before it is switched off.
        Assert.Equal(5, rec.Last!.PostPasses.Count);
        fx.Enabled = false;
        host.Tick();
        Assert.Empty(rec.Last!.PostPasses);
    }

    /// <summary>
    /// Pass i reads what pass i - 1 wrote, the first reading Frame, and writes A for an even i and
    /// B for an odd one, except that the last writes Screen. With four passes, pass 2 goes back to
    /// A once pass 1 has read it, and pass 3 reads A.
    /// </summary>
    public static TheoryData<int, string> DefaultChains => new()
    {
        { 1, "Frame→Screen pass 0" },
        { 2, "Frame→A pass 0|A→Screen pass 1" },
        { 3, "Frame→A pass 0|A→B pass 1|B→Screen pass 2" },
        { 4, "Frame→A pass 0|A→B pass 1|B→A pass 2|A→Screen pass 3" },
    };

    [Theory]
    [MemberData(nameof(DefaultChains))]
    public void WithoutStepsEveryPassRunsOnceInOrder(int passes, string expected)
    {
        using var host = TestHost.With(s => { });
        var fx = host.Scenes.ActiveScene!.CreateObject("Cam").AddComponent<PostEffect>();
        fx.Material = new PostMaterial("m", Enumerable.Repeat(Pass, passes).ToArray());
        var steps = new List<PostStep>();
        fx.GetSteps(steps);
        Assert.Equal(expected, string.Join("|", steps));
        Assert.Null(fx.Validate());
    }

    /// <summary>
    /// Each chain is written as pass:source&gt;target, with a space between steps, beside a part of
    /// the expected message. Some break a second rule too: 0:Screen&gt;A also leaves the screen
    /// unwritten, yet the reason must name the reading of the screen.
    /// </summary>
    public static TheoryData<string, string> BadChains => new()
    {
        { "0:Frame>A 5:A>Screen", "the material has passes 0 to 4" },
        { "0:Frame>A 1:B>Screen", "B is read before it is written" },
        { "0:Screen>A", "the screen cannot be read" },
        { "0:Frame>Frame", "the frame cannot be written" },
        { "0:Frame>A 1:A>A", "reads and writes the same image" },
        { "0:Frame>A 1:A>B", "no step writes the screen" },
        { "0:Frame>Screen 1:Frame>A", "comes after the screen was written" },
        { "0:Frame>A 1:Half>Screen", "Half is read before it is written" },
    };

    [Fact]
    public void AChainThroughTheHalfSizeImageIsSound()
    {
        using var host = TestHost.With(s => { });
        var fx = host.Scenes.ActiveScene!.CreateObject("Cam").AddComponent<PostEffect>();
        fx.Material = Five();
        fx.Steps.Add(new PostStep(0, PostImage.Frame, PostImage.A));
        fx.Steps.Add(new PostStep(1, PostImage.A, PostImage.Half));
        fx.Steps.Add(new PostStep(4, PostImage.Half, PostImage.Screen));
        Assert.Null(fx.Validate());
    }

    [Theory]
    [MemberData(nameof(BadChains))]
    public void WrongChainsAreRefusedWithTheReason(string chain, string reason)
    {
        using var host = TestHost.With(s => { });
        var fx = host.Scenes.ActiveScene!.CreateObject("Cam").AddComponent<PostEffect>();
        fx.Material = Five();
        foreach (var step in chain.Split(' '))
        {
            // 1:A>B splits at both marks into 1, A and B. Enum.Parse minds case here, so the names
            // must be spelled as in PostImage.
            var parts = step.Split(':', '>');
            fx.Steps.Add(new PostStep(int.Parse(parts[0]), Enum.Parse<PostImage>(parts[1]), Enum.Parse<PostImage>(parts[2])));
        }
        Assert.Contains(reason, fx.Validate());
    }

    /// <summary>
    /// In turn: a bottom below 0, a top above 1, the two swapped, and a bottom that is not a
    /// number. NaN makes every ordered comparison false, so a test such as bottom &lt; 0 would let
    /// it through.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 0.5f)]
    [InlineData(0.2f, 1.1f)]
    [InlineData(0.6f, 0.4f)]
    [InlineData(float.NaN, 0.5f)]
    public void RowsOutsideThePictureOrUpsideDownAreRefused(float bottom, float top)
    {
        using var host = TestHost.With(s => { });
        var fx = host.Scenes.ActiveScene!.CreateObject("Cam").AddComponent<PostEffect>();
        fx.Material = Five();
        fx.SetSteps(new PostStep(0, PostImage.Frame, PostImage.Screen) { Rows = new PostRows(bottom, top, Color.Black) });
        Assert.Contains("are not within 0 to 1, bottom first", fx.Validate());
        // Both ends of 0 to 1 are allowed. SetSteps must also replace the refused step, or
        // Validate would still report it.
        fx.SetSteps(new PostStep(0, PostImage.Frame, PostImage.Screen) { Rows = new PostRows(0, 1, Color.Black) });
        Assert.Null(fx.Validate());
    }

    // Every row the fractions touch is drawn, none past the picture.
    [Theory]
    [InlineData(0.25f, 0.5f, 360, 90, 180)]
    [InlineData(0.2501f, 0.4999f, 360, 90, 180)]
    [InlineData(0f, 1f, 720, 0, 720)]
    [InlineData(0.498f, 0.502f, 720, 358, 362)]
    [InlineData(0.5f, 0.5f, 720, 360, 360)]
    public void RowsCoverEveryPixelRowTheyTouch(float bottom, float top, int height, int first, int end) =>
        Assert.Equal((first, end), new PostRows(bottom, top, Color.Black).PixelRows(height));

    [Fact]
    public void TheFrameRecordsTheRowsAStepDraws()
    {
        var rows = new PostRows(0.1f, 0.7f, Color.Red);
        var (host, rec, _) = Start(cam =>
        {
            var fx = cam.AddComponent<PostEffect>();
            fx.Material = Five();
            fx.SetSteps(new PostStep(0, PostImage.Frame, PostImage.A), new PostStep(1, PostImage.A, PostImage.Screen) { Rows = rows });
        });
        using var _ = host;
        // The first step sets no Rows, and its record holds null rather than a full 0 to 1 range.
        Assert.Equal([null, rows], rec.Last!.PostPasses.Select(p => p.Rows));
    }

    [Fact]
    public void AWrongEffectIsSkippedAndWarnedAboutOnceWhileTheOthersRun()
    {
        var (host, rec, _) = Start(cam =>
        {
            var bad = cam.AddComponent<PostEffect>();
            bad.Material = Five();
            // The chain ends in A. The effect is refused as a whole, so its pass 0 does not run
            // either.
            bad.SetSteps(new PostStep(0, PostImage.Frame, PostImage.A));
            var good = cam.AddComponent<PostEffect>();
            good.Material = WorldScene.Invert();
        });
        using var _h = host;
        // With the tick in Start this makes four frames, yet the log may hold just one such
        // warning.
        host.RunFrames(3);
        Assert.Equal([0], rec.Last!.PassOrder);
        Assert.Equal("Invert", rec.Last.PostPasses[0].Material);
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no step writes the screen"));
    }

    [Fact]
    public void OnlyEffectsOnTheMainCameraRun()
    {
        var (host, rec, _) = Start(cam => cam.AddComponent<PostEffect>().Material = WorldScene.Invert());
        using var _h = host;
        var other = host.Scenes.ActiveScene!.CreateObject("Spare Camera");
        other.AddComponent<Camera>().IsMain = false;
        // If this effect ran as well, its five default passes would join Invert's single pass 0 in
        // PassOrder.
        other.AddComponent<PostEffect>().Material = Five();
        host.Tick();
        Assert.Equal([0], rec.Last!.PassOrder);
    }
}
