using System.Globalization;
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.Core;

namespace AulaVial.Car.Brake;

/// <summary>One row of brake-test statistics: title, three attempt lights, distances and score.</summary>
public class StatsItem : Component
{
    public const string yellowCode = "#FFF800B4";
    public const string greenCode = "#00FF2CC5";

    public required Text txtTitle;
    public required Image redLightFirst;
    public required Image redLightSecond;
    public required Image redLightThird;
    public required Image whiteLightFirst;
    public required Image whiteLightSecond;
    public required Image whiteLightThird;
    public required Image greenLightFirst;
    public required Image greenLightSecond;
    public required Image greenLightThird;
    public required Text txtReactionDistance;
    public required Text txtBrakeDistance;
    public required Text txtTheoricalDistance;
    public required Text txtScore;

    /// <summary>Under the title: where the last braked attempt stopped ("9 m antes de la zona"); optional.</summary>
    public required Text? txtStop;

    /// <summary>The outline of <see cref="txtScore"/>: the engine draws outlines on the text itself.</summary>
    public Text? scoreOutline;

    protected override void Awake() => scoreOutline ??= txtScore;

    public void FillInfo(string title, int attemptNumber, int reactionDistance, int brakeDistance, int theoricalDistance, int score)
    {
        txtTitle.Value = title;
        LightAttemptNumber(attemptNumber);
        // Zero or less counts as no distance: 0 gives the question marks, 12 gives 12m.
        txtReactionDistance.Value = reactionDistance <= 0 ? "¿?" : Dec(reactionDistance) + "m";
        // RoundManager stores -1 metres for a failed run, which shows as dashes here.
        txtBrakeDistance.Value = brakeDistance <= 0 ? "---" : Dec(brakeDistance) + "m";
        txtTheoricalDistance.Value = Dec(theoricalDistance) + "m";
        txtScore.Value = Dec(score);
        OutlineScoreText(score);
    }

    /// <summary>
    /// What the stored figures leave out of a run that was braked: a lost run's braking distance and,
    /// for every braked run, where the car stopped. A run never braked keeps "---" and no words.
    /// </summary>
    public void ShowStop(Serialized.DatosSimulador x)
    {
        var braked = StopPlace.Braked(x);
        var metres = StopPlace.ShownBrakeMeters(x);
        if (x.brakeMeters <= 0 && metres > 0)
        {
            txtBrakeDistance.Value = Dec(metres) + "m";
        }
        if (txtStop is null)
        {
            return;
        }
        // A won run stopped in the zone, whatever its record says of the last attempt.
        var stop = x.score > 0 ? 0 : x.stopMeters;
        txtStop.Value = braked ? StopPlace.Words(stop) : "";
        txtStop.Color = stop == 0 ? Theme.Go : Theme.Caution;
        txtStop.GameObject.SetActive(braked);
        txtTitle.Alignment = braked ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft;
    }

    /// <summary>All three lights white: a row that stands for no attempt at all.</summary>
    public void ClearAttemptLights()
    {
        foreach (var light in new[] { redLightFirst, redLightSecond, redLightThird, greenLightFirst, greenLightSecond, greenLightThird })
        {
            light.GameObject.SetActive(false);
        }
        foreach (var light in new[] { whiteLightFirst, whiteLightSecond, whiteLightThird })
        {
            light.GameObject.SetActive(true);
        }
    }

    private void LightAttemptNumber(int attemptNumber)
    {
        // Clearing comes first because the cases below switch only the slots they name; the others
        // must already be white.
        ClearAttemptLights();
        switch (attemptNumber)
        {
            // No attempt succeeded, so all three slots turn red.
            case 0:
                Light(redLightFirst, whiteLightFirst);
                Light(redLightSecond, whiteLightSecond);
                Light(redLightThird, whiteLightThird);
                break;
            case 1:
                Light(greenLightFirst, whiteLightFirst);
                break;
            case 2:
                // The attempts before the successful one failed: 2 gives red, green, white.
                Light(redLightFirst, whiteLightFirst);
                Light(greenLightSecond, whiteLightSecond);
                break;
            case 3:
                Light(redLightFirst, whiteLightFirst);
                Light(redLightSecond, whiteLightSecond);
                Light(greenLightThird, whiteLightThird);
                break;
            default:
                // Any other number, such as -1, keeps the white lights set above.
                Log.Warning("FromStatsItem.LightAttemptNumber-> Numero de intento no reconocido: " + Dec(attemptNumber)
                    + ". Se dejan todos en blanco por defecto.");
                break;
        }
    }

    // A lit light covers the white one of its slot.
    private static void Light(Image lit, Image white)
    {
        white.GameObject.SetActive(false);
        lit.GameObject.SetActive(true);
    }

    private void OutlineScoreText(int score)
    {
        Log.Info("score->" + Dec(score));
        // A row on a hidden panel can be filled before Awake has run, so the outline gets its
        // default here too.
        scoreOutline ??= txtScore;
        // Only a score of exactly 0 takes yellowCode.
        scoreOutline.OutlineColor = Color.FromHex(score != 0 ? greenCode : yellowCode);
        // A width already set on the text is kept; only zero or less is replaced, so the colour
        // shows.
        if (scoreOutline.OutlineWidth <= 0)
        {
            scoreOutline.OutlineWidth = 2;
        }
    }

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
