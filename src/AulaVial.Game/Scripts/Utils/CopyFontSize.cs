using System.Collections;
using AulaVial.Engine;

using AulaVial.Bot;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Circuit;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.PlayerHub;
using AulaVial.Questions;
using AulaVial.Screens;
using AulaVial.Screens.Circuit;
using AulaVial.Screens.Models;
using AulaVial.Screens.Track;
using AulaVial.Trainer;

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
