using System.Collections;
using AulaVial.Engine;

namespace AulaVial.Core;

/// <summary>Caps this text's best-fit size at the size another text chose, so the two read as one size.</summary>
public class CopyFontSize : Component
{
    public Text originalText = null!;
    public Text textToChange = null!;

    protected override void Awake() => textToChange = GetComponent<Text>()!;

    protected override void Start() => StartCoroutine(Match());

    private IEnumerator Match()
    {
        textToChange.BestFit = true;
        textToChange.MinSize = 10;
        // The reference is laid out by the end of the frame.
        yield return WaitForEndOfFrame.Instance;
        textToChange.MaxSize = originalText.ChosenFontSize;
    }
}
