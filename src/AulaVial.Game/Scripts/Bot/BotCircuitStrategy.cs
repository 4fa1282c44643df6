namespace AulaVial.Bot;

/// <summary>
/// The seeded choices of a simulated player in the GPS circuit: the way it takes at each junction
/// and how long it takes to brake once the obstacle is on the road. Its own generator, so the
/// question rounds' moves stay the same whether the circuit is played or not.
/// </summary>
public sealed class BotCircuitStrategy
{
    // Out of 100: junctions taken the way the GPS says; brakes that come in time.
    public const int RightTurnShare = 90;
    public const int TimelyBrakeShare = 70;

    /// <summary>Reactions that stop the car inside the zone, and ones that come too late (seconds).</summary>
    public const float TimelyFrom = 0.5f;
    public const float TimelyTo = 0.9f;
    public const float LateFrom = 2.0f;
    public const float LateTo = 2.4f;

    private readonly Random random;

    public BotCircuitStrategy(int seed) => random = new Random(unchecked(seed * 7919 + 17));

    /// <summary>Whether the next junction is taken the way the GPS says.</summary>
    public bool NextTurnRight() => random.Next(100) < RightTurnShare;

    /// <summary>Seconds from the obstacle appearing to the brake.</summary>
    public float NextReaction() => random.Next(100) < TimelyBrakeShare ? Between(TimelyFrom, TimelyTo) : Between(LateFrom, LateTo);

    private float Between(float from, float to) => from + (float)random.NextDouble() * (to - from);
}
