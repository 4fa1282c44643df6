/*
 * Checks how UiController turns an error type and an optional message into the text on screen. The
 * first class attaches a small subclass to the default scene's canvas and calls it directly. The
 * second loads real scenes and checks that their controller writes to the message text of the
 * shared panel, which starts hidden.
 */
using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Screens;

namespace AulaVial.Tests.Frame;

public class ErrorPanelTests
{
    /// <summary>
    /// Forwards to the inherited SetErrorText, so a test can drive it with any type and message.
    /// </summary>
    private sealed class PanelUi : UiController
    {
        public void Show(ErrorType type, string? msg) => SetErrorText(type, msg);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The text starts empty, so whatever
    /// appears in it was written by the call under test.
    /// </summary>
    private static (GameTestHost, PanelUi) Panel()
    {
        var t = new GameTestHost();
        var canvas = t.Scene.Find(SceneKit.CanvasName)!;
        var ui = canvas.AddComponent<PanelUi>();
        ui.errorMessageText = Widgets.NewText(canvas, "ErrorText", "");
        return (t, ui);
    }

    /// <summary>
    /// A non-empty message wins over the type, as NoConnection with "Servidor caído" shows. Null
    /// falls back to the type's fixed text, and for Other an empty string does too.
    /// </summary>
    [Theory]
    [InlineData(UiController.ErrorType.NoConnection, null, "No hay conexión a internet.")]
    [InlineData(UiController.ErrorType.BadCode, null, "Código de acceso no válido.")]
    [InlineData(UiController.ErrorType.Other, null, "Error desconocido.")]
    [InlineData(UiController.ErrorType.Other, "", "Error desconocido.")]
    [InlineData(UiController.ErrorType.Other, "El apodo ya está en uso.", "El apodo ya está en uso.")]
    [InlineData(UiController.ErrorType.NoConnection, "Servidor caído", "Servidor caído")]
    public void PanelTextByTypeAndMessage(UiController.ErrorType type, string? msg, string shown)
    {
        var (t, ui) = Panel();
        using (t)
        {
            ui.Show(type, msg);
            Assert.Equal(shown, ui.errorMessageText.Value);
            Assert.Empty(t.Warnings);
        }
    }

    /// <summary>
    /// The cast of 7 gives a value the lookup does not recognise: it must still return the text for
    /// Other and log exactly one warning carrying the number.
    /// </summary>
    [Fact]
    public void AnUnknownTypeWarnsAndFallsBack()
    {
        var (t, ui) = Panel();
        using (t)
        {
            Assert.Equal("Error desconocido.", ui.GetErrorMessageCode((UiController.ErrorType)7));
            Assert.Equal(["From UiController.GetErrorMessageCode-> Tipo de error no reconocido: 7. Se aplica el Mensaje de otro error."], t.Warnings);
        }
    }
}

public class OneErrorPanelTests
{
    [Theory]
    [InlineData(GameScenes.PlayerLogIn)]
    [InlineData(GameScenes.PlayerMain)]
    [InlineData(GameScenes.AdminLogIn)]
    [InlineData(GameScenes.AdminMain)]
    public void EveryScreenShowsItsErrorsOnTheSharedPanel(string scene)
    {
        // The host starts without a scene so that the demo state is in place before the scene is
        // built.
        using var t = new GameTestHost(firstScene: null);
        DemoState.ApplyFor(scene);
        t.Host.LoadFirstScene(scene);
        var panel = t.Scene.Get(ErrorPanel.PanelName);
        var ui = t.Find<UiController>();
        Assert.Same(panel.GetChild(ErrorPanel.MessageName).GetComponent<Text>(), ui.errorMessageText);
        Assert.NotNull(panel.GetChild(ErrorPanel.CloseButton).GetComponent<Button>());
        Assert.False(panel.ActiveSelf);
    }
}
