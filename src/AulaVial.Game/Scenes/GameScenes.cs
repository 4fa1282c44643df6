/*
 * Gives the game's scenes their names and ties each name to the method that builds it. Other code
 * refers to scenes through these constants, and Register hands the name and builder pairs to
 * SceneManager.
 */
using AulaVial.Engine;
using AulaVial.Screens.Circuit;
using AulaVial.Core;

namespace AulaVial.Screens;

/// <summary>Every scene of the game, registered with a host by name.</summary>
public static class GameScenes
{
    public const string Title = SceneLoader.TitleSceneName;
    public const string PlayerLogIn = "PlayerLogInScene";
    public const string PlayerMain = "PlayerMainScene";
    public const string AdminLogIn = "ADMIN_LogInScene";
    public const string AdminMain = "ADMIN_MainScene";
    public const string CarBrake = "CarBrakeScene";
    public const string CarCircuit = "CarCircuitScene";

    /// <summary>
    /// Kept by hand alongside Register: a new scene has to be added in both.
    /// </summary>
    public static readonly IReadOnlyList<string> All = [Title, PlayerLogIn, PlayerMain, AdminLogIn, AdminMain, CarBrake, CarCircuit];

    public static void Register()
    {
        // Needs a current host, so Register can only be called once one exists.
        GameHost.RequireCurrent().Ui.Style = Theme.Widgets;
        SceneManager.Register(Title, TitleScene.Build);
        SceneManager.Register(PlayerLogIn, PlayerLogInScene.Build);
        SceneManager.Register(PlayerMain, PlayerMainScene.Build);
        SceneManager.Register(AdminLogIn, AdminLogInScene.Build);
        SceneManager.Register(AdminMain, AdminMainScene.Build);
        SceneManager.Register(CarBrake, CarBrakeScene.Build);
        SceneManager.Register(CarCircuit, CarCircuitScene.Build);
    }
}
