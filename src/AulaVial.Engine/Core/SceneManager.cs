/*
 * Forwards to the scene system of the calling thread's current host, so scenes registered under
 * one host are unknown to another.
 */
namespace AulaVial.Engine;

/// <summary>Static access to the current host's <see cref="SceneSystem"/>.</summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up afresh on each use, so it follows MakeCurrent; throws InvalidOperationException
    /// when the thread has no current host.
    /// </summary>
    private static SceneSystem S => GameHost.RequireCurrent().Scenes;

    public static void Register(string name, Action<Scene> builder) => S.Register(name, builder);

    /// <inheritdoc cref="SceneSystem.LoadSceneAsync"/>
    public static SceneLoadOperation LoadSceneAsync(string name) => S.LoadSceneAsync(name);

    public static string ActiveSceneName => S.ActiveSceneName;

    public static Scene? ActiveScene => S.ActiveScene;
}
