namespace AulaVial.Questions;

/// <summary>
/// The penalty scheme of both question rounds: a right answer is worth what the countdown shows
/// (nothing lost in the first half of the time, then up to 500 points), anything else costs 500.
/// </summary>
public static class QuestionScoring
{
    public const int MaxPoints = 0;
    public const int MinPoints = -500;

    /// <summary>
    /// Points of a right answer with the countdown at <paramref name="value"/> between
    /// <paramref name="min"/> and <paramref name="max"/>: 0 while more than half is left, then twice
    /// what is left of the half, truncated toward zero before the doubling (always even).
    /// </summary>
    public static int PointsAt(float min, float max, float value)
    {
        var half = (max - min) * 0.5f;
        if (value - min > half)
        {
            return 0;
        }
        return 2 * (int)(half + value);
    }

    /// <summary>What an answer scores: the countdown's points when right, the minimum when wrong or too late.</summary>
    public static int Score(bool right, int countdownPoints) => right ? countdownPoints : MinPoints;
}
