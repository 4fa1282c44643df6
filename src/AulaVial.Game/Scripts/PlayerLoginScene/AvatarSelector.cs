using System.Collections;
using AulaVial.Engine;
using static AulaVial.Serialized;

namespace AulaVial;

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

    protected override void Start()
    {
        avatarScrollView.HorizontalNormalizedPosition = 0;
        backButton.Interactable = false;
        forwardButton.Interactable = true;
        CheckIfInputIsEmpty();
        SelectAvatarId(1);
    }

    /// <summary>Blanks count as a nickname: the backend is the one that judges it.</summary>
    public void CheckIfInputIsEmpty() => sendButton.Interactable = nameInputField.Text.Length > 0;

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
        avatarScrollView.HorizontalNormalizedPosition = finishPoint;
    }
}
