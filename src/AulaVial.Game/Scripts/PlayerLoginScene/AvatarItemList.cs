/*
 * Enters one avatar picture in the scene's AvatarSelector, which passes a chosen id over its whole
 * list and calls SelectThis or DeselectThis on each entry.
 */
using AulaVial.Engine;
using static AulaVial.Data.Serialized;

namespace AulaVial.PlayerHub;

/// <summary>One avatar of the chooser: its picture, its idle and chosen looks, and its button.</summary>
public class AvatarItemList : Component
{
    public AvatarItem avatar = new();
    public Image avatarImage = null!;
    public Image idleLayout = null!;
    public Image selectedLayout = null!;
    public Button button = null!;
    public AvatarSelector selector = null!;

    protected override void Awake()
    {
        Log.Info(avatarImage.TextureName ?? "");
        // Sign-in sends this texture's name as the avatar key, and stops if there is no image.
        avatar.image = avatarImage.Texture;
        button = GetComponent<Button>()!;
        selector = Scene.FindObjectOfType<AvatarSelector>(includeInactive: true)!;
        // Must precede the selector's Start, which picks id 1 among the entries listed by then.
        selector.avatarList.Add(this);
    }

    public void SelectThisInSelector() => selector.SelectAvatarId(avatar.id);

    /// <summary>
    /// Changes looks only; called directly, it would leave selectedAvatar and the previously chosen
    /// entry as they were.
    /// </summary>
    public void SelectThis()
    {
        idleLayout.GameObject.SetActive(false);
        selectedLayout.GameObject.SetActive(true);
        button.Interactable = false;
    }

    public void DeselectThis()
    {
        idleLayout.GameObject.SetActive(true);
        selectedLayout.GameObject.SetActive(false);
        button.Interactable = true;
    }
}
