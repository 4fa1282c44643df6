using System.Collections;
using AulaVial.Engine;
using AulaVial.Protocol;
using static AulaVial.Data.Serialized;

namespace AulaVial.PlayerHub;

/// <summary>The avatar chooser: two pages of avatars, one chosen at a time, and the send button's state.</summary>
public class AvatarSelector : Component
{
    public const float transitionTime = 0.75f;

    public AvatarItem? selectedAvatar;
    public ScrollList avatarScrollView = null!;
    public Button backButton = null!;
    public Button forwardButton = null!;
    public readonly List<AvatarItemList> avatarList = [];
    public AnimationCurve transitionCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public InputField nameInputField = null!;
    public Button sendButton = null!;

    /// <summary>The line under the nickname that says why it cannot be sent as it is.</summary>
    public Text? nameHint;

    /// <summary>
    /// Also compared with the shown hint to tell whether that hint may be cleared, so both uses
    /// must share this constant.
    /// </summary>
    public const string MsgApodoEnBlanco = "El apodo no puede estar en blanco: escribe letras o números.";
    public const string MsgCaracterNoValido = "Ese signo no se puede usar en el apodo (emojis tampoco): usa letras, números y signos sencillos.";

    protected override void Start()
    {
        avatarScrollView.HorizontalNormalizedPosition = 0;
        backButton.Interactable = false;
        forwardButton.Interactable = true;
        CheckIfInputIsEmpty();
        SelectAvatarId(1);
    }

    /// <summary>
    /// The send button takes a nickname with something to read; blanks alone are refused here, before
    /// sending. A text that reaches the field without being typed (as a paste would) loses what the
    /// server refuses in a name, as a typed one does, with the same word why.
    /// </summary>
    public void CheckIfInputIsEmpty()
    {
        var text = nameInputField.Text;
        if (TextRules.HasRefusedChar(text))
        {
            // Setting the text checks the cleaned nickname again.
            nameInputField.Text = new string(text.Where(c => !TextRules.IsRefusedInName(c)).ToArray());
            ShowHint(MsgCaracterNoValido);
            return;
        }
        var blank = string.IsNullOrWhiteSpace(text);
        sendButton.Interactable = !blank;
        if (blank && text.Length > 0)
        {
            ShowHint(MsgApodoEnBlanco);
        }
        // A refused sign stays said while the player types on.
        else if (nameHint?.Value == MsgApodoEnBlanco)
        {
            ShowHint("");
        }
    }

    public void ShowHint(string message)
    {
        if (nameHint is not null)
        {
            nameHint.Value = message;
        }
    }

    /// <summary>
    /// Walks the whole list so that the previous choice is put back to idle. An id that no entry
    /// has leaves all entries idle and selectedAvatar unchanged.
    /// </summary>
    public void SelectAvatarId(int avatarId)
    {
        foreach (var entry in avatarList)
        {
            if (entry.avatar.id == avatarId)
            {
                selectedAvatar = entry.avatar;
                entry.SelectThis();
            }
            else
            {
                entry.DeselectThis();
            }
        }
    }

    public void GoToSecondGroup()
    {
        StartCoroutine(Transition(0, 1));
        backButton.Interactable = true;
        forwardButton.Interactable = false;
    }

    public void GoToFirstGroup()
    {
        StartCoroutine(Transition(1, 0));
        backButton.Interactable = false;
        forwardButton.Interactable = true;
    }

    /// <summary>
    /// Moves one step per frame; going back reads the same curve from its end to its start.
    /// </summary>
    private IEnumerator Transition(float initPoint, float finishPoint)
    {
        var p = 0f;
        var forward = initPoint < finishPoint;
        avatarScrollView.HorizontalNormalizedPosition = forward ? 0 : 1;
        while (p < transitionTime)
        {
            p += Time.DeltaTime / transitionTime;
            avatarScrollView.HorizontalNormalizedPosition = transitionCurve.Evaluate(forward ? p / transitionTime : 1 - p / transitionTime);
            yield return null;
        }
        // The last step can run past the curve's end, so the exact end position is set here.
        avatarScrollView.HorizontalNormalizedPosition = finishPoint;
    }
}
