using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Data;

namespace AulaVial.PlayerHub;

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

    /// <summary>The code bar's "Continuar como …" controls, one per sign-in stored on this device (layout data).</summary>
    public Button[] continueButtons = [];

    /// <summary>The row that holds them, hidden when nobody has signed in on this device.</summary>
    public GameObject? continueRow;

    /// <summary>Called with the stored sign-in a continue control stands for.</summary>
    public Action<StoredSignIns.Entry>? onContinue;

    private readonly List<StoredSignIns.Entry> shownSignIns = [];

    /// <summary>Offers the most recent stored sign-ins on the code bar.</summary>
    public void ShowStoredSignIns(IReadOnlyList<StoredSignIns.Entry> entries)
    {
        shownSignIns.Clear();
        shownSignIns.AddRange(entries.Take(continueButtons.Length));
        for (var i = 0; i < continueButtons.Length; i++)
        {
            var shown = i < shownSignIns.Count;
            continueButtons[i].GameObject.SetActive(shown);
            if (shown && continueButtons[i].Label is { } label)
            {
                label.Value = shownSignIns[i].Label;
            }
        }
        continueRow?.SetActive(shownSignIns.Count > 0);
    }

    /// <summary>A continue control's press.</summary>
    public void Continue(int index)
    {
        if (index < shownSignIns.Count)
        {
            onContinue?.Invoke(shownSignIns[index]);
        }
    }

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
