using AulaVial.Engine;

namespace AulaVial.Core;

/// <summary>
/// The only way scenes change: a fade to <see cref="transitionColor"/>, the load, a fade back; the
/// car scenes fade to the loading card instead, and open under it.
/// </summary>
public class SceneLoader : Component
{
    public const float transitionTime = 0.5f;

    public const string TitleSceneName = "TitleScene";

    public const string KeyPlayerLogIn = "PlayerLogIn";
    public const string KeyAdminLogIn = "AdminLogInScene";
    public const string KeyPlayerMain = "PlayerMainScene";
    public const string KeyAdminMain = "AdminMainScene";
    public const string KeyPlayerBrake = "CarBrakeScene";
    public const string KeyPlayerGps = "CarCircuitScene";

    public Color transitionColor = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// Maps the keys to the scene names that are loaded; the two can differ, as with "PlayerLogIn"
    /// and "PlayerLogInScene". The Load methods index it directly, so a missing key throws.
    /// </summary>
    public readonly Dictionary<string, string> sceneNameDictionary = new()
    {
        [KeyPlayerLogIn] = "PlayerLogInScene",
        [KeyAdminLogIn] = "ADMIN_LogInScene",
        [KeyPlayerMain] = "PlayerMainScene",
        [KeyAdminMain] = "ADMIN_MainScene",
        [KeyPlayerBrake] = "CarBrakeScene",
        [KeyPlayerGps] = "CarCircuitScene",
    };

    public string actualSceneName = "";

    /// <summary>
    /// Set in Awake so that Start can log it and ReloadScene can use it.
    /// </summary>
    protected override void Awake() => actualSceneName = Scene.Name;

    protected override void Start()
    {
        Log.Dev("From SceneLoader.Start-> Escena cargada: " + actualSceneName);
        if (!LoadingCard.Uncover(transitionTime))
        {
            CameraEffects.FadeToAlpha(transitionColor, transitionTime);
        }
    }

    public void LoadPlayerLogInScene() => Leave(sceneNameDictionary[KeyPlayerLogIn]);

    public void LoadAdminLogInScene() => Leave(sceneNameDictionary[KeyAdminLogIn]);

    public void LoadPlayerMainScene() => Leave(sceneNameDictionary[KeyPlayerMain]);

    public void LoadAdminMainScene() => Leave(sceneNameDictionary[KeyAdminMain]);

    // The car scenes are slow to build and to draw the first time: their load shows the card.
    public void LoadPlayerBrakeScene() => Leave(sceneNameDictionary[KeyPlayerBrake], LoadingCard.BrakeDetail);

    public void LoadPlayerGpsScene() => Leave(sceneNameDictionary[KeyPlayerGps], LoadingCard.CircuitDetail);

    public void ReloadScene() => Leave(actualSceneName);

    /// <summary>Back to the opening screen, where the role is chosen.</summary>
    public void LoadTitleScene() => Leave(TitleSceneName);

    private void Leave(string sceneName, string? card = null)
    {
        if (card is null || !LoadingCard.Cover(card, transitionTime, () => LoadScene(sceneName)))
        {
            CameraEffects.FadeToColor(transitionColor, transitionTime, () => LoadScene(sceneName));
        }
    }

    private void LoadScene(string sceneName)
    {
        try
        {
            SceneManager.LoadSceneAsync(sceneName);
        }
        catch (Exception e)
        {
            Log.Warning("From SceneLoader.LoadScene-> No se pudo cargar la escena: " + sceneName + "." + "\n" + e.Message);
            // The card would go on saying something loads: the plain cover stands instead, as for any other scene.
            if (LoadingCard.Pending is not null)
            {
                LoadingCard.Cancel();
                CameraEffects.FadeToColor(transitionColor, transitionTime);
            }
        }
    }
}
