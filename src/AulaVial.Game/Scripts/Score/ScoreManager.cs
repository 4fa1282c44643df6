using System.Numerics;
using AulaVial.Engine;
using AulaVial.Car;

namespace AulaVial.PlayerHub;

/// <summary>
/// Scores a stop from where the car's front stands relative to the cones: 1000 within 2 units,
/// down to 10 at 100 units or more, and 0 for any stop outside the score zone.
/// </summary>
public class ScoreManager : Component
{
    public const int baseScore = 1000;

    public Transform? coneZone;
    public Transform? playerFrontPosition;
    public ZeltaCar? player;
    public int score;

    private readonly CarSceneContext context;

    public ScoreManager(CarSceneContext context) => this.context = context;

    protected override void Awake()
    {
        player = GetComponent<ZeltaCar>();
        context.OnBrake += CountScore;
    }

    protected override void OnDestroy() => context.OnBrake -= CountScore;

    public int GetScore() => score;

    public void CountScore()
    {
        if (playerFrontPosition is null || coneZone is null)
        {
            Log.Warning("FromScoreManager.CountScore-> Falta algun componente por asignar.");
            return;
        }
        var d = Vector3.Distance(playerFrontPosition.WorldPosition, coneZone.WorldPosition);
        score = baseScore / Steps(d);
        var status = player?.playerStatus ?? ZeltaCar.PlayerStatus.BeforeScoreZone;
        switch (status)
        {
            case ZeltaCar.PlayerStatus.InScoreZone:
                break;
            case ZeltaCar.PlayerStatus.BeforeScoreZone or ZeltaCar.PlayerStatus.AfterScoreZone:
                score = 0;
                break;
            default:
                Log.Warning("From ScoreManager.CountScore-> estado " + status + " no reconocido.");
                return;
        }
        GetComponent<CarSceneController>()?.ObtainScore(score);
    }

    /// <summary>A distance-and-repetition score; the scenes' flow does not use it.</summary>
    public int GetScoreFromDistance(float distance, int timesBraked)
    {
        var t = Math.Min(timesBraked, 5);
        if (t < 2)
        {
            t = 1;
        }
        return baseScore / Steps(distance) / t;
    }

    /// <summary>The distance clamped to 1–100 and truncated to whole units.</summary>
    private static int Steps(float distance) => (int)Math.Clamp(distance, 1f, 100f);
}
