/*
 * Drives the sign-in screen by playing named animator states: the layout methods pass a key to
 * Play, which looks up the state name and hands it to uiAnimator. It decides no order itself; the
 * scene controller calls these methods as the connection and server answers come in, and reads the
 * inputs and selector held here.
 */
using AulaVial.Engine;

namespace AulaVial;

/// <summary>The sign-in screen: the code bar, the nickname and avatar layout, the error panel.</summary>
public class PlayerLogInUiController : UiController
{
    public const string AppearLoginBar = "AppearLoginBar";
    public const string DisappearLoginBar = "DisappearLoginBar";
    public const string AppearErrorMessageState = "AppearErrorMessage";
    public const string DisappearErrorMessageState = "DisappearErrorMessage";
    public const string AppearNicknameLayoutState = "AppearNicknameLayout";
    public const string DisappearNicknameLayoutState = "DisappearNicknameLayout";

    public InputField inputCode = null!;
    public InputField inputApodo = null!;
    public AvatarSelector avatarSelector = null!;

    /// <summary>
    /// Keys and state names are equal here; a key with no entry makes the lookup in Play throw, so
    /// a new state needs its line.
    /// </summary>
    public readonly Dictionary<string, string> animationNameDictionary = new()
    {
        [AppearLoginBar] = AppearLoginBar,
        [DisappearLoginBar] = DisappearLoginBar,
        [AppearErrorMessageState] = AppearErrorMessageState,
        [DisappearErrorMessageState] = DisappearErrorMessageState,
        [AppearNicknameLayoutState] = AppearNicknameLayoutState,
        [DisappearNicknameLayoutState] = DisappearNicknameLayoutState,
    };

    public void AppearLogInLayout() => Play(AppearLoginBar);

    public void DisappearLogInLayout() => Play(DisappearLoginBar);

    public void AppearNicknameLayout() => Play(AppearNicknameLayoutState);

    public void DisappearNicknameLayout() => Play(DisappearNicknameLayoutState);

    public void DisappearErrorMessage() => Play(DisappearErrorMessageState);

    public void AppearErrorMessage(ErrorType errorType, string? msg)
    {
        // The text is set first so the panel does not appear with the previous message.
        SetErrorText(errorType, msg);
        Play(AppearErrorMessageState);
    }

    private void Play(string key) => uiAnimator.Play(animationNameDictionary[key]);
}
