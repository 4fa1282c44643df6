/*
 * Checks the countdown bar that turns elapsed time into points and tells a controller when time is
 * up. Bar attaches a TimeBar with its slider and text to the canvas of a fresh host, and the tests
 * advance the host's clock in frames of 0.1 s. The slider runs from 0 down to -500, while the text
 * and GetActualValue give the points derived from it. Two stub controllers count the time-outs
 * they are told of, which shows whether, how often and to whom the end was reported.
 */
using AulaVial.Engine;
using AulaVial.Questions;
using AulaVial.Screens;

namespace AulaVial.Tests.Rounds;

public class TimeBarTests
{
    /// <summary>
    /// Replaces the real reaction to a time-out with a counter, so the bar can be tested without a
    /// running quiz.
    /// </summary>
    private sealed class CountingQuiz : QuizController
    {
        public int Timeouts;
        public override void QuizTimeout() => Timeouts++;
    }

    private sealed class CountingCarousel : CarousselController
    {
        public int Timeouts;
        public override void QuizTimeout() => Timeouts++;
    }

    private static (GameTestHost, TimeBar) Bar()
    {
        var t = new GameTestHost();
        var canvas = t.Scene.Find(SceneKit.CanvasName)!;
        var bar = canvas.AddComponent<TimeBar>();
        bar.slider = Widgets.NewBar(canvas, "Slider", 0, 1, 1);
        bar.valueText = Widgets.NewText(canvas, "Value", "");
        return (t, bar);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-249f, 0)]
    [InlineData(-250f, 0)]
    [InlineData(-251f, -2)]
    [InlineData(-333.3f, -166)]
    [InlineData(-388.9f, -276)]
    [InlineData(-499.9f, -498)]
    [InlineData(-500f, -500)]
    public void PointsFromTheBar(float value, int points)
    {
        var (t, bar) = Bar();
        using (t)
        {
            // Sets the limits 0 and -500 before the test places the slider between them by hand.
            bar.ResetCountdown(0, -500);
            Assert.Equal("0", bar.valueText.Value);
            bar.slider.Value = value;
            Assert.Equal(points, bar.GetActualValue());
        }
    }

    [Fact]
    public void TheQuizCountdownFallsFromTheFirstFrameAndTimesOutOnce()
    {
        var (t, bar) = Bar();
        using (t)
        {
            var quiz = t.Scene.Find(SceneKit.CanvasName)!.AddComponent<CountingQuiz>();
            bar.QuizControler = quiz;
            t.Host.Tick(0.1f);
            // No frame runs between this call and the next assertion, so the first step has to
            // come from StartCountdown itself.
            bar.StartCountdown(0, -500, 45f);
            Assert.True(bar.slider.Value < 0f, "the first step is taken in the starting frame");
            // The speed in points per second: 500 / 45.
            Assert.Contains("differenceValue: 11.111111", t.Host.Log.Entries.Select(e => e.Text));

            // The starting step already counted 0.1 s, so this reaches 30 s: 30 * 11.11 is 333.3,
            // and 83 whole points past the half cost 166.
            t.Host.RunFor(30f - 0.1f, 0.1f);
            Assert.InRange(bar.slider.Value, -334f, -332.5f);
            Assert.Equal(-166, bar.GetActualValue());
            t.Host.RunFor(10f, 0.1f);
            Assert.InRange(bar.slider.Value, -445.5f, -443.5f);
            // After 40 s the slider stands near -444; the text shows the points, 194 * 2, and not
            // the slider's value.
            Assert.Equal("-388", bar.valueText.Value);

            // Runs to 46 s, past the end, so the slider must stop at its limit and the time-out
            // must not repeat.
            t.Host.RunFor(6f, 0.1f);
            Assert.Equal(-500f, bar.slider.Value);
            Assert.Equal("-500", bar.valueText.Value);
            Assert.Equal(1, quiz.Timeouts);
            Assert.Contains("Finish", t.Host.Log.Entries.Select(e => e.Text));
        }
    }

    [Fact]
    public void AStoppedCountdownNeverTimesOut()
    {
        var (t, bar) = Bar();
        using (t)
        {
            var quiz = t.Scene.Find(SceneKit.CanvasName)!.AddComponent<CountingQuiz>();
            bar.QuizControler = quiz;
            bar.StartCountdown(0, -500, 45f);
            t.Host.RunFor(10f, 0.1f);
            bar.StopCountdown();
            var value = bar.slider.Value;
            // Only 35 s of the countdown were left, so 60 s would be enough for a time-out had it
            // gone on.
            t.Host.RunFor(60f, 0.1f);

            Assert.Equal(0, quiz.Timeouts);
            Assert.Equal(value, bar.slider.Value);
        }
    }

    [Fact]
    public void OnlyTheLastRegisteredControllerIsTold()
    {
        var (t, bar) = Bar();
        using (t)
        {
            var canvas = t.Scene.Find(SceneKit.CanvasName)!;
            var quiz = canvas.AddComponent<CountingQuiz>();
            var carousel = canvas.AddComponent<CountingCarousel>();
            bar.QuizControler = quiz;
            // Registering the second controller replaces the first, so only the carousel's counter
            // may rise.
            bar.CarousselController = carousel;
            bar.StartCountdown(0, -500, 1f);
            t.Host.RunFor(2f, 0.1f);

            Assert.Equal((0, 1), (quiz.Timeouts, carousel.Timeouts));
        }
    }

    [Fact]
    public void HidingTheBarCancelsTheCountdown()
    {
        var (t, bar) = Bar();
        using (t)
        {
            var quiz = t.Scene.Find(SceneKit.CanvasName)!.AddComponent<CountingQuiz>();
            // The bar gets a holder of its own, because hiding the canvas would hide the quiz and
            // the widgets too. The slider and text stay on the canvas, so only the bar itself goes
            // inactive.
            var holder = Widgets.NewRect(t.Scene.Find(SceneKit.CanvasName)!, "BarHolder").GameObject;
            var own = holder.AddComponent<TimeBar>();
            own.slider = bar.slider;
            own.valueText = bar.valueText;
            own.QuizControler = quiz;
            own.StartCountdown(0, -500, 1f);
            holder.SetActive(false);
            // Twice the length of the countdown, so a merely delayed time-out would show as well.
            t.Host.RunFor(2f, 0.1f);

            Assert.Equal(0, quiz.Timeouts);
        }
    }
}
