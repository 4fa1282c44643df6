namespace AulaVial.Protocol;

/// <summary>Scoring constants both ends rely on.</summary>
public static class Scoring
{
    /// <summary>Every participant starts with these points.</summary>
    public const int InitPoints = 15000;
}
