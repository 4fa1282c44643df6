namespace AulaVial.Engine;

/// <summary>
/// Uniform random numbers from the current host's generator (seedable per host, so runs repeat).
/// Game code that also imports System should alias: <c>using Random = AulaVial.Engine.Random;</c>.
/// </summary>
public static class Random
{
    private static System.Random R => GameHost.RequireCurrent().Random;

    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : R.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)R.NextDouble();

    /// <summary>Reseeds the current host's generator.</summary>
    public static void InitState(int seed) => GameHost.RequireCurrent().Random = new System.Random(seed);
}
