/*
 * Checks the points given for a stop, from the gap between the car's front and the cone line and
 * from the zone status. Stop builds a small scene with the car, the score manager and a recording
 * judge on one shared context. A test then places the front, sets the status and raises the brake
 * event on that context, and the score manager scores and passes the result to the judge. The
 * manager's own score and the judge's list are compared separately, because a score can be worked
 * out without being handed on.
 */
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Car;
using AulaVial.PlayerHub;
using static AulaVial.Car.ZeltaCar;

namespace AulaVial.Tests.Car;

/// <summary>The score of a stop from the car's front to the cones, and where the car stands.</summary>
public class ScoreTests
{
    /// <summary>
    /// Keeps the scores handed on, so a test can tell a score of 0 (one entry) from no score at all
    /// (empty list).
    /// </summary>
    private sealed class Judge(CarSceneContext context) : CarSceneController(context)
    {
        public readonly List<int> Scores = [];

        public override void ObtainScore(int score) => Scores.Add(score);
    }

    private static CarHost Stop(out ScoreManager score, out Judge judge, bool references = true)
    {
        // Filled by the scene builder, which must have run by the time the CarHost constructor
        // returns, as both are read straight after it.
        ScoreManager? s = null;
        Judge? j = null;
        var t = new CarHost(scene =>
        {
            var context = new CarSceneContext();
            var root = new GameObject("Controller");
            root.AddComponent(new ZeltaCar(context));
            s = root.AddComponent(new ScoreManager(context));
            j = root.AddComponent(new Judge(context));
            if (references)
            {
                s.coneZone = new GameObject("ConeLine").Transform;
                s.coneZone.Position = new Vector3(1.75f, 0.5f, 540);
                s.playerFrontPosition = new GameObject("Front").Transform;
            }
        });
        (score, judge) = (s!, j!);
        return t;
    }

    [Theory]
    [InlineData(PlayerStatus.InScoreZone, 0.4f, 1000)]
    [InlineData(PlayerStatus.InScoreZone, 1.99f, 1000)]
    [InlineData(PlayerStatus.InScoreZone, 2.0f, 500)]
    [InlineData(PlayerStatus.InScoreZone, 3f, 333)]
    [InlineData(PlayerStatus.InScoreZone, 7f, 142)]
    [InlineData(PlayerStatus.InScoreZone, 150f, 10)]
    [InlineData(PlayerStatus.BeforeScoreZone, 5f, 0)]
    [InlineData(PlayerStatus.BeforeScoreZone, 150f, 0)]
    [InlineData(PlayerStatus.AfterScoreZone, -0.4f, 0)]
    [InlineData(PlayerStatus.AfterScoreZone, -30f, 0)]
    public void AStopScoresByTheDistanceToTheConesOnlyInsideTheZone(PlayerStatus status, float unitsBefore, int expected)
    {
        using var t = Stop(out var score, out var judge);
        // Only Z differs, so the gap is exactly unitsBefore: positive stops short of the cones,
        // negative past them.
        score.playerFrontPosition!.Position = score.coneZone!.Position - new Vector3(0, 0, unitsBefore);
        score.player!.playerStatus = status;
        judge.Context.InvokeOnBrakeCallback();
        Assert.Equal([expected], judge.Scores);
        Assert.Equal(expected, score.GetScore());
    }

    [Fact]
    public void AMissingReferencePointWarnsAndScoresNothing()
    {
        using var t = Stop(out _, out var judge, references: false);
        judge.Context.InvokeOnBrakeCallback();
        Assert.Empty(judge.Scores);
        Assert.Contains("FromScoreManager.CountScore-> Falta algun componente por asignar.", t.Lines(LogLevel.Warning));
    }

    [Fact]
    public void AnUnknownStatusWarnsAndHandsNoScoreOn()
    {
        using var t = Stop(out var score, out var judge);
        score.playerFrontPosition!.Position = score.coneZone!.Position - new Vector3(0, 0, 4);
        score.player!.playerStatus = (PlayerStatus)7;
        judge.Context.InvokeOnBrakeCallback();
        Assert.Empty(judge.Scores);
        // The 4-unit gap is still scored as 1000 / 4 = 250 inside the manager; only the handing on
        // is held back.
        Assert.Equal(250, score.score);
        Assert.Contains("From ScoreManager.CountScore-> estado 7 no reconocido.", t.Lines(LogLevel.Warning));
    }

    [Fact]
    public void TheScoreManagerLetsGoOfTheBrakeEventWhenDestroyed()
    {
        using var t = Stop(out var score, out var judge);
        EngineObject.Destroy(score);
        t.Host.Tick();
        judge.Context.InvokeOnBrakeCallback();
        Assert.Empty(judge.Scores);
    }

    [Theory]
    [InlineData(0.5f, 0, 1000)]
    [InlineData(250f, 9, 2)]
    [InlineData(4.5f, 3, 83)]
    [InlineData(4.5f, 1, 250)]
    [InlineData(10f, 2, 50)]
    [InlineData(10f, -4, 100)]
    public void TheDistanceAndRepetitionScore(float distance, int timesBraked, int expected)
    {
        // Fractions are dropped on the way: 4.5 counts as 4, 1000 / 4 is 250, and three brakes
        // give 250 / 3 = 83. Zero or negative brakes score like one.
        using var t = Stop(out var score, out _);
        Assert.Equal(expected, score.GetScoreFromDistance(distance, timesBraked));
    }
}
