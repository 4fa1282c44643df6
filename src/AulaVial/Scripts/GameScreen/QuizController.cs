using AulaVial.Engine;

namespace AulaVial;

/// <summary>The timed multiple-choice quiz of rounds 0 and 3.</summary>
public class QuizController : Component
{
    /// <summary>The answer time ran out.</summary>
    public virtual void QuizTimeout()
    {
    }
}
