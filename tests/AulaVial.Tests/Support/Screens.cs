using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Screens;

namespace AulaVial.Tests;

/// <summary>Reading a screen the way a person does, whatever its layout.</summary>
internal static class Screens
{
    /// <summary>The error panel of the current screen is up and says <paramref name="message"/>.</summary>
    public static bool ErrorSays(this GameTestHost t, string message) =>
        t.Scene.FindObjectOfType<UiController>() is { errorMessageText: { } text } && text.GameObject.ActiveInHierarchy && text.Value == message;

    /// <summary>The error panel of the current screen is up (appearing, shown or still fading out).</summary>
    public static bool ErrorShown(this GameTestHost t) =>
        t.Scene.FindObjectOfType<UiController>() is { errorMessageText: { } text } && text.GameObject.ActiveInHierarchy;

    /// <summary>The error panel's close control: both sides' panels name it alike.</summary>
    public const string ErrorClose = PlayerScreenKit.ErrorCloseName;

    /// <summary>Closes the error panel once it has come up, and waits until it is gone.</summary>
    public static void CloseError(this GameTestHost t)
    {
        t.Until(() => t.ErrorShown() && t.Host.Input.TryClick(ErrorClose), "the error panel takes its close");
        t.Until(() => !t.ErrorShown(), "the error panel closes");
    }

    public static string ErrorText(this GameTestHost t) => t.Scene.FindObjectOfType<UiController>()?.errorMessageText.Value ?? "";

    /// <summary>The requests sent to an action (e.g. "api/admin/login/"), after the first <paramref name="since"/> requests of all.</summary>
    public static List<FakeHttpExchange> Sent(this GameTestHost t, string action, int since = 0) =>
        t.Http.Requests.Skip(since).Where(r => new Uri(r.Request.Url).AbsolutePath.Contains("/" + action, StringComparison.Ordinal)).ToList();
}
