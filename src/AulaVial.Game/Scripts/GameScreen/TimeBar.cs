using System.Collections;
using System.Globalization;
using AulaVial.Engine;

namespace AulaVial.Questions;

/// <summary>
/// The answer countdown: a bar that empties over the answer time, and beside it the points a right
/// answer is worth now (0 for the first half, then down to the bar's minimum).
/// </summary>
public class TimeBar : Component
{
    public Text valueText = null!;
    public Bar slider = null!;
    public Coroutine? StartCount;
    private CarousselController? _carousselController;
    private QuizController? _quizControler;

    /// <summary>The carousel told on time-out (replaces any quiz).</summary>
    public CarousselController? CarousselController
    {
        set
        {
            _carousselController = value;
            _quizControler = null;
        }
    }

    /// <summary>The quiz told on time-out (replaces any carousel).</summary>
    public QuizController? QuizControler
    {
        set
        {
            _quizControler = value;
            _carousselController = null;
        }
    }

    public void ResetCountdown(int maxValue, int minValue)
    {
        slider.MaxValue = maxValue;
        slider.MinValue = minValue;
        slider.Value = maxValue;
        valueText.Value = GetActualValue().ToString(CultureInfo.InvariantCulture);
    }

    public void StartCountdown(int maxValue, int minValue, float totalTime)
    {
        ResetCountdown(maxValue, minValue);
        StartCount = StartCoroutine(Countdown(maxValue, minValue, totalTime));
    }

    public void StopCountdown()
    {
        if (StartCount is not null)
        {
            StopCoroutine(StartCount);
        }
    }

    /// <summary>Points of a right answer now: 0 while the bar is above half, then twice what is left of the half.</summary>
    public int GetActualValue() => QuestionScoring.PointsAt(slider.MinValue, slider.MaxValue, slider.Value);

    private IEnumerator Countdown(int maxValue, int minValue, float totalTime)
    {
        var elapsedTime = 0f;
        var differenceValue = (Math.Abs(maxValue) + Math.Abs(minValue)) / totalTime;
        Log.Info("differenceValue: " + differenceValue.ToString(CultureInfo.InvariantCulture));
        while (totalTime > elapsedTime)
        {
            slider.Value -= differenceValue * Time.DeltaTime;
            elapsedTime += Time.DeltaTime;
            valueText.Value = GetActualValue().ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
        Log.Info("Finish");
        slider.Value = minValue;
        valueText.Value = GetActualValue().ToString(CultureInfo.InvariantCulture);
        _quizControler?.QuizTimeout();
        _carousselController?.QuizTimeout();
    }
}
