using AulaVial.Engine;

namespace AulaVial;

/// <summary>The defect-finding picture carousel of round 1.</summary>
public class CarousselController : Component
{
    /// <summary>The answer time ran out.</summary>
    public virtual void QuizTimeout()
    {
    }
}
