using AulaVial.Engine;
using AulaVial.Trainer;

namespace AulaVial.Screens;

/// <summary>
/// For looking at the login screen deep in its flow: with AULAVIAL_TRAINER_DEMO=courses the demo
/// trainer signs in by itself (password from AULAVIAL_DEMO_PASSWORD), and so with =rehearsal; with =wrong a wrong password is sent.
/// </summary>
public sealed class AdminLogInSceneDemo : Component
{
    public const string Variable = "AULAVIAL_TRAINER_DEMO";

    private AdminLoginSceneController controller = null!;
    private string mode = "";
    private bool done;

    public static void AttachIfAsked(GameObject canvas, AdminLoginSceneController controller)
    {
        var mode = Environment.GetEnvironmentVariable(Variable);
        if (mode is "courses" or "wrong" or RehearsalDemo.Mode)
        {
            var demo = canvas.AddComponent<AdminLogInSceneDemo>();
            demo.controller = controller;
            demo.mode = mode;
        }
    }

    protected override void Update()
    {
        if (done || !controller.inputUser.GameObject.ActiveInHierarchy || Time.TimeSinceStart < 1.1f)
        {
            return;
        }
        done = true;
        controller.inputUser.Text = "demo";
        controller.inputPassword.Text = mode == "wrong" ? "no-es-la-clave" : Environment.GetEnvironmentVariable("AULAVIAL_DEMO_PASSWORD") ?? "";
        controller.SendUserToServer();
    }
}
