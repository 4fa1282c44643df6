/*
 * Plays the first brake run through the real scene with simulated keys and clicks. Scene registers
 * a participant, loads the scene and presses the start button; the tests then wait for log lines,
 * mainly "ObtainScore-> ", which mark the verdict, and read lights, texts and car position. The
 * last test needs no brake scene: it clicks on a bare collider in front of a camera.
 */
using AulaVial.Engine;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Data;
using AulaVial.PlayerHub;
using AulaVial.Screens;
using AulaVial.Screens.Track;

namespace AulaVial.Tests.Car;

/// <summary>
/// The brake scene's first run as a player drives it: normal at 80 km/h, started from its
/// introduction, with the three attempt lights, the brake by key, by the one FRENAR area,
/// and the demo way out.
/// </summary>
public class BrakeSceneRunTests
{
    /// <summary>
    /// Returns a host whose first run has just been started. The course code is a parameter because
    /// Escape behaves differently on the demo course.
    /// </summary>
    private static GameTestHost Scene(int codigo = 1234)
    {
        // Created without a scene, so the participant is in place before the brake scene loads.
        var t = new GameTestHost(firstScene: null);
        GameDataParticipante.getInstance().Participante = Serialized.Participante.init(new Serialized.Participante
        {
            id = 5, codigo = codigo, apodo = "Ana", avatar = "avatar_01", ronda = 2, puntos = 14000,
        });
        t.Host.LoadFirstScene(GameScenes.CarBrake);
        t.Host.RunFor(0.5f);
        t.Host.Input.Click(CarBrakeScenePanels.StartButton);
        t.Host.RunFor(0.05f);
        return t;
    }

    private static PlayerController Player(GameTestHost t) => t.Find<PlayerController>();

    /// <summary>
    /// Lists the stored results of the three lights, not their pictures, for example
    /// "Fail,NotTaken,NotTaken".
    /// </summary>
    private static string Lights(GameTestHost t)
    {
        var m = t.Find<AttemptsManager>();
        return string.Join(",", new[] { m.attempt1, m.attempt2, m.attempt3 }.Select(a => a.result));
    }

    private static void Until(GameTestHost t, Func<bool> done, float seconds) => t.Until(done, "condition", seconds);

    [Fact]
    public void ACarNobodyBrakesFailsTheAttemptAndFourSecondsLaterTheNextStartsFromTheSpawnPoint()
    {
        using var t = Scene();
        var player = Player(t);
        // A score of 0 is logged when the unbraked car has been judged, so nothing after this line
        // depends on how long the drive took.
        Until(t, () => t.Lines().Contains("ObtainScore-> 0"), 20);
        Assert.Equal("Fail,NotTaken,NotTaken", Lights(t));
        Assert.Equal("Fuera de la zona: 0 puntos", t.Scene.Find(CarBrakeSceneHud.ResultText)!.GetComponent<Text>()!.Value);
        var passed = player.player!.WorldPosition.Z;
        Assert.True(passed > BrakeTrackLayout.ConeZ);

        t.Host.RunFor(3.9f);
        // 3.9 s after the verdict the car still stands where it stopped; 0.2 s later it is back at
        // the spawn point. The two waits enclose the four seconds.
        Assert.Equal(passed, player.player.WorldPosition.Z, 2);
        t.Host.RunFor(0.2f);
        Assert.Equal(BrakeTrackLayout.CloseSpawnZ, player.player.WorldPosition.Z, 2);
        Assert.False(t.Scene.Find(CarBrakeSceneHud.ResultText)!.ActiveSelf);
    }

    [Fact]
    public void SpaceAtTheRightMomentStopsInsideTheZoneAndLightsGreen()
    {
        using var t = Scene();
        var front = t.Find<ScoreManager>().playerFrontPosition!;
        // Waits on the front of the car, not its centre. The key goes down 44 units before the
        // cones: 34 to stop in and 10 to spare.
        Until(t, () => front.WorldPosition.Z >= CarDriveZ, 20);
        t.Host.Input.PressKey(Key.Space);
        Until(t, () => t.Lines().Any(l => l.StartsWith("ObtainScore-> ", StringComparison.Ordinal)), 10);
        Assert.Equal("Success,NotTaken,NotTaken", Lights(t));
        Assert.StartsWith("¡Dentro de la zona! ", t.Scene.Find(CarBrakeSceneHud.ResultText)!.GetComponent<Text>()!.Value);
        // A range, because the exact stopping place depends on the frame in which the key is seen.
        Assert.InRange(Player(t).GetTotalBrakeDistance(), 35, 50);
        // The next run's introduction blanks the meter at once: the verdict keeps what it read.
        Assert.EndsWith("\nFrenada: " + Player(t).GetCurrentBrakeDistance() + " m", t.Scene.Find(CarBrakeSceneHud.ResultText)!.GetComponent<Text>()!.Value);
        // The screen meter is blank while the player still holds the reading, so the verdict above
        // has to be compared with the player's value.
        Assert.Equal("---", t.Scene.Find(CarBrakeSceneHud.BrakeDistanceText)!.GetComponent<Text>()!.Value);

        // A success ends the run: the next one is introduced at once, and its lights start over when it starts.
        t.Host.RunFor(0.5f);
        // After a success the remaining two attempts are not played: the introduction of the
        // second run is already open.
        Assert.True(t.Scene.Get(CarBrakeScenePanels.RoundInitPanel).ActiveInHierarchy);
        Assert.Equal(BrakeRuns.Create()[1].datosSimulador.title, t.Scene.Get(CarBrakeScenePanels.RoundTitleText).GetComponent<Text>()!.Value);
        t.Host.Input.Click(CarBrakeScenePanels.StartButton);
        t.Host.RunFor(0.1f);
        Assert.Equal("NotTaken,NotTaken,NotTaken", Lights(t));
    }

    [Fact]
    public void ASpaceTapPressedAndReleasedBetweenTwoSlowFramesBrakes()
    {
        using var t = Scene();
        var front = t.Find<ScoreManager>().playerFrontPosition!;
        Until(t, () => front.WorldPosition.Z >= CarDriveZ, 20);
        // Software drawing: frames of 90 ms, and the key is up again before the next one begins.
        t.Host.Input.TapKey(Key.Space);
        t.Host.Tick(0.09f);
        // The key is up at the end of the frame, so braking by the held state alone would have
        // missed the tap.
        Assert.False(t.Host.InputState.GetKey(Key.Space));
        // Goes on in 90 ms frames, so the stop is also judged at the slow rate.
        Assert.True(t.Host.RunUntil(() => t.Lines().Any(l => l.StartsWith("ObtainScore-> ", StringComparison.Ordinal)), 10, 0.09f));
        Assert.Equal("Success,NotTaken,NotTaken", Lights(t));
        Assert.InRange(Player(t).GetTotalBrakeDistance(), 35, 50);
    }

    // Braking here from 80 km/h stops the car about ten metres before the cones.
    private const float CarDriveZ = BrakeTrackLayout.ConeZ - 10f - 34f;

    [Fact]
    public void TheOneFrenarControlOnScreenBrakes()
    {
        using var t = Scene();
        t.Host.RunFor(4f);
        // Four seconds of driving with no input must not brake, or the click below would prove
        // nothing.
        Assert.False(t.Find<CarBrakeSceneController>().Context.Drive.isBraking);
        // One brake control: two on one screen left the trainee asking which one counts.
        var frenar = t.Scene.FindObjectsOfType<Text>().Where(x => x.Value == "FRENAR").ToList();
        Assert.Single(frenar);
        Assert.Equal(CarBrakeSceneHud.BrakeArea, frenar[0].GameObject.Parent!.Name);
        var area = t.Scene.Find(CarBrakeSceneHud.BrakeArea)!.RectTransform!.WorldRect;
        // Clicks the middle of the area, found from its rectangle, so the test does not depend on
        // where the layout puts it.
        t.Host.Input.ClickAt(area.X + area.Width / 2, area.Y + area.Height / 2);
        t.Host.RunFor(0.2f);
        // This control logs "BRAKE 2", while a press on a collider in the view logs "BRAKE", so
        // the log tells which of the two was hit.
        Assert.Contains("BRAKE 2", t.Lines());
        Assert.True(t.Find<CarBrakeSceneController>().Context.Drive.isBraking);
        Assert.NotEqual("---", Player(t).GetCurrentBrakeDistance());
    }

    [Theory]
    [InlineData(Serialized.CODIGO_CURSO_FAKE, true)]
    [InlineData(1234, false)]
    public void EscapeLeavesForTheHubOnlyOnTheDemoCourse(int codigo, bool leaves)
    {
        using var t = Scene(codigo);
        // Fetched before Escape, so the same object can be checked once the scene may have
        // changed.
        var participant = GameDataParticipante.getInstance().Participante!;
        t.Host.RunFor(1f);
        t.Host.Input.PressKey(Key.Escape);
        t.Host.RunFor(1.5f);
        Assert.Equal(leaves ? GameScenes.PlayerMain : GameScenes.CarBrake, t.SceneName);
        // Leaving sets the participant's round to -1; on another course it keeps the 2 given in
        // Scene.
        Assert.Equal(leaves ? -1 : 2, participant.ronda);
    }

    [Theory]
    [InlineData(640, 360, true)]
    [InlineData(100, 100, false)]
    public void APressOnTheBrakeAreasColliderInTheViewBrakes(float x, float y, bool hits)
    {
        // The box lies straight ahead of the camera, ten units away. A click at (640, 360) meets
        // it, while one at (100, 100) passes beside it.
        using var t = new CarHost(scene =>
        {
            new GameObject("Main Camera").AddComponent<Camera>();
            var area = new GameObject("BrakeArea");
            area.Transform.Position = new System.Numerics.Vector3(0, 0, 10);
            area.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(2, 2, 0.2f);
            area.AddComponent<MouseDown>();
        });
        t.Host.Tick();
        t.Host.Input.ClickAt(x, y);
        t.Host.RunFrames(3);
        Assert.Equal(hits ? 1 : 0, t.Count("BRAKE"));
        // The press must go through the collider alone, not also through the on-screen control.
        Assert.Equal(0, t.Count("BRAKE 2"));
    }
}
