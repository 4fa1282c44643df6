/*
 * Drives scene changes on a headless host: an overlay fades in to cover the old scene, the load
 * runs, and the new scene fades in from covered. SceneLoader finds its target by looking up a key
 * in a name dictionary, which one test alters to provoke a failed load. Tests that watch the
 * overlay first let the opening scene's own fade finish, since it would otherwise mix with theirs.
 * The last tests set or toggle the global time scale, which fades and waits follow.
 */
using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Screens;

namespace AulaVial.Tests.Frame;

public class SceneFlowTests
{
    /// <summary>
    /// One frame at 60 per second; frame counts times this give the durations checked below.
    /// </summary>
    private const float Dt = 1f / 60f;

    [Fact]
    public void ChangingSceneCoversLoadsAndUncovers()
    {
        using var t = new GameTestHost();
        t.Host.RunFor(0.6f);
        Assert.False(t.Overlay!.Enabled);

        t.Host.Input.Click(TitleScene.TrainerButton);
        var coveredFrames = 0;
        // The cap of 200 frames, about 3.3 s, ends the loop if the scene never changes; the range
        // check below then fails.
        while (t.SceneName == GameScenes.Title && coveredFrames < 200)
        {
            t.Host.Tick(Dt);
            coveredFrames++;
            // Tick may have swapped the scene, so the overlay is checked only while the title is
            // still active.
            if (t.SceneName == GameScenes.Title)
            {
                Assert.True(t.Overlay!.Enabled);
            }
        }
        // 0.5 s to cover at 60 frames a second, then the load completes in a later frame.
        Assert.InRange(coveredFrames * Dt, 0.5f, 0.6f);
        Assert.Equal(GameScenes.AdminLogIn, t.SceneName);

        // The new scene's first frame starts its fade before anything is drawn.
        t.Host.Tick(Dt);
        var overlay = t.Overlay!;
        Assert.True(overlay.Enabled);
        Assert.True(overlay.Color.a > 0.95f, "the new scene starts covered");
        // Starts at 1 for the tick already run above. A 0.5 s fade is 30 frames, and the range
        // below allows about 27 to 33.
        var uncoverFrames = 1;
        while (overlay.Enabled && uncoverFrames < 200)
        {
            t.Host.Tick(Dt);
            uncoverFrames++;
        }
        Assert.InRange(uncoverFrames * Dt, 0.45f, 0.55f);
        Assert.Equal(0f, overlay.Color.a);
    }

    /// <summary>
    /// The expected names are literals, not GameScenes constants, so a changed constant cannot slip
    /// through by changing both sides.
    /// </summary>
    public static TheoryData<string, string> LoadOperations => new()
    {
        { nameof(SceneLoader.LoadPlayerLogInScene), "PlayerLogInScene" },
        { nameof(SceneLoader.LoadAdminLogInScene), "ADMIN_LogInScene" },
        { nameof(SceneLoader.LoadPlayerMainScene), "PlayerMainScene" },
        { nameof(SceneLoader.LoadAdminMainScene), "ADMIN_MainScene" },
        { nameof(SceneLoader.LoadPlayerBrakeScene), "CarBrakeScene" },
        { nameof(SceneLoader.LoadPlayerGpsScene), "CarCircuitScene" },
    };

    [Theory]
    [MemberData(nameof(LoadOperations))]
    public void EachLoadOperationReachesItsScene(string operation, string sceneName)
    {
        using var t = new GameTestHost();
        t.Host.Tick();
        // The operation arrives as a name, so it is called by reflection; the null argument list
        // means it must take no parameters.
        typeof(SceneLoader).GetMethod(operation)!.Invoke(t.Find<SceneLoader>(), null);

        Assert.True(t.Host.RunUntil(() => t.SceneName == sceneName, 2f));
        Assert.Equal(sceneName, t.Find<SceneLoader>().actualSceneName);
    }

    /// <summary>
    /// Dictionary keys are not scene names: AdminLogInScene leads to ADMIN_LogInScene, and
    /// PlayerLogIn lacks the suffix its scene carries. A lookup by scene name would miss these.
    /// </summary>
    [Fact]
    public void KeysAndNamesDifferForTheTrainerLogin()
    {
        using var t = new GameTestHost();
        var names = t.Find<SceneLoader>().sceneNameDictionary;

        Assert.Equal("ADMIN_LogInScene", names["AdminLogInScene"]);
        Assert.Equal("PlayerLogInScene", names["PlayerLogIn"]);
        Assert.Equal("ADMIN_MainScene", names["AdminMainScene"]);
    }

    [Fact]
    public void ReloadReloadsTheLoadersOwnScene()
    {
        using var t = new GameTestHost(GameScenes.PlayerLogIn);
        t.Host.Tick();
        // A reload keeps the name, so the test waits for a different scene object instead.
        var before = t.Scene;
        t.Find<SceneLoader>().ReloadScene();

        Assert.True(t.Host.RunUntil(() => t.Scene != before, 2f));
        Assert.Equal(GameScenes.PlayerLogIn, t.SceneName);
    }

    [Fact]
    public void AnUnloadableSceneIsLoggedAndTheSceneStays()
    {
        using var t = new GameTestHost();
        t.Host.RunFor(0.6f);
        var loader = t.Find<SceneLoader>();
        // Pointing an existing key at a name that cannot be loaded makes the ordinary load method
        // take the failure path.
        loader.sceneNameDictionary[SceneLoader.KeyPlayerGps] = "NoExiste";
        loader.LoadPlayerGpsScene();
        t.Host.RunFor(1.5f);

        Assert.Equal(GameScenes.Title, t.SceneName);
        var warning = Assert.Single(t.Warnings, w => w.StartsWith("From SceneLoader.LoadScene-> No se pudo cargar la escena: NoExiste.\n"));
        // The part after the line break must name the scene as well, so the failure's detail
        // reaches the log along with the headline.
        Assert.Contains("NoExiste", warning[warning.IndexOf('\n')..]);
        // Left covered by the transition colour.
        Assert.True(t.Overlay!.Enabled);
        Assert.Equal(1f, t.Overlay.Color.a);
    }

    [Fact]
    public void ANewSceneControllerLiftsAPause()
    {
        using var t = new GameTestHost();
        t.Host.Tick();
        t.Find<SceneLoader>().LoadPlayerLogInScene();
        // 0.3 s falls inside the 0.5 s leave fade, so the loader's own load has not begun when
        // time stops.
        t.Host.RunFor(0.3f);
        Time.TimeScale = 0f;
        // The leave fade runs on game time, so force the load the fade would have started.
        SceneManager.LoadSceneAsync(GameScenes.PlayerLogIn);
        t.Host.RunFrames(2);

        Assert.Equal(GameScenes.PlayerLogIn, t.SceneName);
        // Nothing in the test restores the scale, so the 1 must come from the scene just opened.
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The wait and the fade both last 0.5 s and are paused after 0.2 s. The 3 s run while paused
    /// must not advance either, which leaves 0.3 s, so 0.4 s after resuming both are done.
    /// </summary>
    [Fact]
    public void PauseFreezesWaitsAndFadesAndMutes()
    {
        using var t = new GameTestHost();
        t.Host.RunFor(1f);
        var pause = t.Scene.Find(SceneKit.CanvasName)!.AddComponent<Pause>();
        var waited = false;
        t.Find<TitleSceneController>().StartCoroutine(WaitThen(0.5f, () => waited = true));
        CameraEffects.FadeToColor(new Color(1, 1, 1, 1), 0.5f);
        t.Host.RunFor(0.2f);
        var alpha = t.Overlay!.Color.a;

        pause.SwitchPause();
        Assert.True(pause.isPaused);
        Assert.Equal((0f, 0f), (Time.TimeScale, AudioListener.Volume));
        t.Host.RunFor(3f);
        Assert.False(waited);
        Assert.Equal(alpha, t.Overlay.Color.a);

        pause.SwitchPause();
        Assert.Equal((1f, 1f), (Time.TimeScale, AudioListener.Volume));
        t.Host.RunFor(0.4f);
        Assert.True(waited);
        Assert.Equal(1f, t.Overlay.Color.a);
    }

    /// <summary>
    /// The callback runs only once the wait is over, so the flag it sets shows whether paused time
    /// was counted.
    /// </summary>
    private static System.Collections.IEnumerator WaitThen(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }
}
