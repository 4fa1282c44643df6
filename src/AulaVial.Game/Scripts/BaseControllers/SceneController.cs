using AulaVial.Engine;
using AulaVial.Network;

namespace AulaVial.Core;

/// <summary>
/// Base of every scene's controller: equips the scene with its loader and its own backend client,
/// and lifts a pause another scene may have left.
/// </summary>
public abstract class SceneController : Component
{
    protected SceneLoader sceneLoader = null!;
    protected MyHttpServices myHttpServices = null!;

    public SceneLoader SceneLoader => sceneLoader;

    /// <summary>The scene's backend client.</summary>
    public MyHttpServices HttpServices => myHttpServices;

    protected override void Awake()
    {
        sceneLoader = GameObject.AddComponent<SceneLoader>();
        myHttpServices = new MyHttpServices(this);
        if (Time.TimeScale != 1f)
        {
            Time.TimeScale = 1f;
        }
        Input.MultiTouchEnabled = false;
    }
}
