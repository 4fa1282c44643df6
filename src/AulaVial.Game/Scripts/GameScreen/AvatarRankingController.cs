using AulaVial.Engine;
using AulaVial.Network;
using AulaVial.PlayerHub;
using AulaVial.Core;
using static AulaVial.Data.Serialized;

namespace AulaVial.Questions;

/// <summary>
/// The hub's avatar ranking in the backend's order: one column up to ten players, two above
/// that (odd places on the right, even ones on the left).
/// </summary>
public class AvatarRankingController : Component
{
    public const int ONE_COLUMN_MAX = 10;

    public ScrollList leftList = null!;
    public ScrollList rightList = null!;
    public Prefab leftTemplate = null!;
    public Prefab rightTemplate = null!;
    public GameObject leftColumn = null!;
    public GameObject rightColumn = null!;
    public PlayerMainSceneController playerMainSceneController = null!;

    /// <summary>
    /// Says how many players the course has when the ranking shows only its head (the backend sends
    /// the first 100). Made above the columns when the layout gives none.
    /// </summary>
    public Text? countNote;

    /// <summary>Width of the right column when it is alone, and when it shares the row.</summary>
    public float wideColumnWidth = 440;
    public float narrowColumnWidth = 214;

    protected override void Awake()
    {
        playerMainSceneController = Scene.FindObjectOfType<PlayerMainSceneController>(includeInactive: true)!;
        countNote ??= MakeCountNote();
    }

    public IEnumerable<AvatarRankingItem> LeftEntries => Entries(leftList);

    public IEnumerable<AvatarRankingItem> RightEntries => Entries(rightList);

    public void InstantiateAvatarRankingElements(List<Participante>? avatarRankingList)
    {
        if (avatarRankingList is null || avatarRankingList.Count == 0)
        {
            return;
        }
        // The ranking may be filled before its menu is first shown, that is, before it wakes.
        playerMainSceneController ??= Scene.FindObjectOfType<PlayerMainSceneController>(includeInactive: true)!;
        Clear(leftList);
        Clear(rightList);
        var oneColumn = avatarRankingList.Count <= ONE_COLUMN_MAX;
        leftColumn.SetActive(!oneColumn);
        rightColumn.SetActive(true);
        var size = rightColumn.RectTransform!.SizeDelta;
        rightColumn.RectTransform.SetSize(oneColumn ? wideColumnWidth : narrowColumnWidth, size.Y);
        ShowCount(avatarRankingList.Count, CoursePlayers.Total);
        foreach (var x in avatarRankingList)
        {
            var toLeft = !oneColumn && avatarRankingList.IndexOf(x) % 2 == 1;
            var entry = (toLeft ? leftTemplate : rightTemplate).Instantiate((toLeft ? leftList : rightList).Content!.GameObject);
            entry.GetComponent<AvatarRankingItem>()?.FillFromInfo(x, playerMainSceneController);
        }
    }

    /// <summary>The note's text for a ranking of <paramref name="shown"/> players of a course of <paramref name="total"/>; empty when it shows them all.</summary>
    public static string CountText(int shown, int total) =>
        total > shown ? "Los " + shown + " primeros de " + total + " jugadores" : "";

    private void ShowCount(int shown, int total)
    {
        countNote ??= MakeCountNote();
        if (countNote is null)
        {
            return;
        }
        countNote.Value = CountText(shown, total);
        countNote.GameObject.SetActive(countNote.Value.Length > 0);
    }

    private Text? MakeCountNote()
    {
        if (GameObject.RectTransform is not { } own || GameObject.Parent is not { } parent)
        {
            return null;
        }
        // A sibling of the columns (their layout group would take a child), on the strip just above them.
        var note = Widgets.NewText(parent, "AvatarRankingCount", "", 16, TextAnchor.MiddleLeft, Theme.TextSecondary);
        var at = own.AnchoredPosition;
        note.RectTransform.Place(Anchor.TopLeft, at.X + 4, at.Y - 18, own.SizeDelta.X - 8, 18);
        note.GameObject.SetActive(false);
        return note;
    }

    private static IEnumerable<AvatarRankingItem> Entries(ScrollList list) =>
        list.Content!.GameObject.Children.Where(c => !c.IsDestroyed && !c.IsPendingDestroy)
            .Select(c => c.GetComponent<AvatarRankingItem>()).OfType<AvatarRankingItem>();

    private static void Clear(ScrollList list)
    {
        foreach (var child in list.Content!.GameObject.Children.ToList())
        {
            GameObject.Destroy(child);
        }
    }
}
