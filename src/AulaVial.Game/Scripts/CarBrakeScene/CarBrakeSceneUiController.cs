using System.Globalization;
using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Data;
using static AulaVial.Data.Serialized;

namespace AulaVial.Car.Brake;

/// <summary>
/// The brake test's screen: the introduction of each run, the speed and braking-distance
/// displays, the condition's label and look (sky, light, fog, road, wipers, drunk vision, fading
/// roadside texts), the statistics panel, and the demo course's mode buttons.
/// </summary>
public class CarBrakeSceneUiController : UiController, FadeByDistance.IPanelList
{
    public const string ShowRoundInitPanelState = "ShowRoundInitPanel";
    public const string HideRoundInitPanelState = "HideRoundInitPanel";
    public const string ShowStatsPanelState = "ShowStatsPanel";

    public const string IdleAnimation = "Idle";
    public const string WipersAnimation = "Limpiaparabrisas";

    public required Text txtRoundTitle;
    public required Text txtDescription;
    public required Text? txtBrakeDistance;
    public required Text? txtVelocity;
    public required GameObject? modeButtons;

    public required Text? modeText;
    public required GameObject? dayRoad;
    public required GameObject? nightRoad;
    public Color dayFogColor = new(0.66f, 0.68f, 0.70f);
    public Color nightFogColor = new(0.02f, 0.025f, 0.04f);
    public required Sky? clearSkybox;
    public required Sky? cloudSkyBox;
    public required Sky? nightSkyBox;
    public Color dayLightColor = new(0.52f, 0.55f, 0.60f);
    public Color cloudyLightcolor = new(0.34f, 0.36f, 0.40f);
    /// <summary>The sky's light on a moonless night: the road and the country stay dark outside the headlights.</summary>
    public Color nightLightColor = new(0.035f, 0.04f, 0.06f);
    public required Animator? carAnimmator;
    public required DrunkEffect? drunkEffect;
    public List<FadeByDistance> panelList = [];

    /// <summary>
    /// How thick the day's fog is (per metre, thickening with distance): clear round the car, the
    /// zone hidden until about 60 m, where braking for it starts to matter at 80 km/h.
    /// </summary>
    public float dayFogDensity = 0.018f;
    /// <summary>The night's haze, metres where it starts and where it hides all.</summary>
    public (float Start, float End) nightFog = (20f, 150f);

    /// <summary>The scene's look; the active one when not set.</summary>
    public required RenderSettings? renderSettings;

    /// <summary>The sun, dimmed under cloud and nearly gone at night, so the sky and the road agree.</summary>
    public required Light? sun;
    public float clearSunIntensity = 1.05f;
    public float cloudySunIntensity = 0.5f;
    public float nightSunIntensity = 0.04f;

    /// <summary>
    /// The car's headlights and how strong they look: in the dark the eye sees their beams, by day
    /// (rain, fog) they barely add to the daylight. Switching them on and off is the car's.
    /// </summary>
    public required Light[] headlights;
    public float dayHeadlightIntensity = 1.1f;
    public float nightHeadlightIntensity = 4.5f;

    /// <summary>The introduction's "Prueba N de 7" and one marker per run, recorded ones marked as such.</summary>
    public required Text? txtRoundNumber;
    public required List<Image> progressMarks;

    public static readonly Color MarkDone = Theme.Go;
    /// <summary>
    /// For a recorded run whose score is zero or less.
    /// </summary>
    public static readonly Color MarkFailed = Theme.Stop;
    public static readonly Color MarkCurrent = Theme.Accent;
    public static readonly Color MarkPending = new(0.45f, 0.48f, 0.53f);

    /// <summary>
    /// The mode buttons show only when the participant's code is the demo course's; with no
    /// participant the comparison is false and they stay hidden.
    /// </summary>
    protected override void Start()
    {
        var participante = GameDataParticipante.getInstance().Participante;
        modeButtons?.SetActive(participante?.codigo == CODIGO_CURSO_FAKE);
        SetFadeForPanels(false);
    }

    /// <summary>
    /// Adding the same text twice has no effect. A text that joins late keeps its own enabled state
    /// until the next SetFadeForPanels call.
    /// </summary>
    public void Register(FadeByDistance text)
    {
        if (!panelList.Contains(text))
        {
            panelList.Add(text);
        }
    }

    /// <summary>
    /// The text is written before the state plays, so the panel does not open with the previous
    /// run's words.
    /// </summary>
    public void ShowRoundInitPanel(string title, string description)
    {
        SetRoundInitPanelText(title, description);
        uiAnimator.Play(ShowRoundInitPanelState);
    }

    public void SetRoundInitPanelText(string title, string description)
    {
        txtRoundTitle.Value = title;
        txtDescription.Value = description;
    }

    public void HideRoundInitPanel() => uiAnimator.Play(HideRoundInitPanelState);

    public void ShowStatsPanel() => uiAnimator.Play(ShowStatsPanelState);

    /// <summary>The introduction's place in the series: runs before <paramref name="current"/> show how they ended.</summary>
    public void ShowProgress(int current, List<DatosSimulador> runs, IReadOnlySet<DatosSimulador> recorded)
    {
        if (txtRoundNumber is not null)
        {
            // The index counts from zero, so current 2 of 7 runs reads "PRUEBA 3 DE 7".
            txtRoundNumber.Value = "PRUEBA " + Dec(current + 1) + " DE " + Dec(runs.Count);
        }
        for (var i = 0; i < progressMarks.Count; i++)
        {
            var mark = progressMarks[i];
            // There may be more marks than runs; a mark without a run counts as not recorded and
            // shows its plain number.
            var run = i < runs.Count ? runs[i] : null;
            var done = run is not null && recorded.Contains(run);
            // Being recorded wins over being current, and membership of the set decides it, not
            // the position. With current 2 and runs 0 and 1 recorded with scores 5 and 0, the
            // marks are done, failed, current, then pending.
            mark.Color = done ? (run!.score > 0 ? MarkDone : MarkFailed) : i == current ? MarkCurrent : MarkPending;
            if (mark.GameObject.GetComponentInChildren<Text>(includeInactive: true) is { } label)
            {
                label.Value = done ? (run!.score > 0 ? "✔" : "✘") : Dec(i + 1);
            }
        }
    }

    public void UpdateVelocity(float velocity)
    {
        if (txtVelocity is null)
        {
            return;
        }
        // NaN is caught first because Clamp would let it through to the integer cast. The rest is
        // kept within 0 to 500, and halves go to the even number: 42.5 shows 42 and 43.5 shows 44.
        var rounded = float.IsNaN(velocity) ? 0 : Math.Clamp(Math.Round(velocity, MidpointRounding.ToEven), 0, 500);
        txtVelocity.Value = ((int)rounded).ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateBrakeDistance(string distance)
    {
        if (txtBrakeDistance is not null)
        {
            txtBrakeDistance.Value = distance;
        }
    }

    /// <summary>The speed at 0 and the meter blank: what a run that has not started shows.</summary>
    public void ResetDisplays()
    {
        UpdateVelocity(0);
        UpdateBrakeDistance("---");
    }

    /// <summary>
    /// Enabling lets each text's Update fade it by distance; disabling runs its OnDisable, which
    /// restores the default colour, so the text does not stay half transparent.
    /// </summary>
    public void SetFadeForPanels(bool state)
    {
        foreach (var text in panelList)
        {
            text.Enabled = state;
        }
    }

    public void ChangeLayout(Mode selectedMode, int drunkLevel) => ChangeLayout(BrakeConditions.For(selectedMode), drunkLevel);

    /// <summary>The screen's side of a condition: its label, sky, light, fog, road, wipers, vision and fading texts.</summary>
    public void ChangeLayout(BrakeCondition condition, int drunkLevel)
    {
        if (drunkEffect is not null)
        {
            drunkEffect.Enabled = false;
            drunkEffect.SetDrunkLevel(drunkLevel);
        }
        UpdateVelocity(0);
        // Everything back to the clear day first, so each switch re-applies the whole condition.
        SetFadeForPanels(false);
        dayRoad?.SetActive(true);
        nightRoad?.SetActive(false);
        var look = renderSettings ?? RenderSettings.Active;
        SetLabel(condition.Label);
        if (drunkEffect is not null)
        {
            drunkEffect.Enabled = condition.DrunkVision;
        }
        var (sky, ambient, sunIntensity) = condition.Sky switch
        {
            SkyLook.Overcast => (cloudSkyBox, cloudyLightcolor, cloudySunIntensity),
            SkyLook.Night => (nightSkyBox, nightLightColor, nightSunIntensity),
            _ => (clearSkybox, dayLightColor, clearSunIntensity),
        };
        SetLook(look, sky, ambient);
        SetSun(sunIntensity);
        SetHeadlights(condition.Headlights == HeadlightLook.Night ? nightHeadlightIntensity : dayHeadlightIntensity);
        switch (condition.Fog)
        {
            case FogLook.Day:
                SetFog(look, dayFogColor, FogMode.ExponentialSquared, (0, 0), dayFogDensity);
                break;
            case FogLook.Night:
                SetFog(look, nightFogColor, FogMode.Linear, nightFog, 0);
                break;
            default:
                if (look is not null)
                {
                    look.Fog = false;
                }
                break;
        }
        if (condition.NightRoad)
        {
            dayRoad?.SetActive(false);
            nightRoad?.SetActive(true);
        }
        if (condition.FadingTexts)
        {
            SetFadeForPanels(true);
        }
        carAnimmator?.Play(condition.Wipers ? WipersAnimation : IdleAnimation);
    }

    private void SetSun(float intensity)
    {
        if (sun is not null)
        {
            sun.Intensity = intensity;
        }
    }

    private void SetHeadlights(float intensity)
    {
        foreach (var lamp in headlights)
        {
            lamp.Intensity = intensity;
        }
    }

    private void SetLabel(string label)
    {
        if (modeText is not null)
        {
            modeText.Value = label;
        }
    }

    private static void SetLook(RenderSettings? look, Sky? sky, Color ambient)
    {
        if (look is null)
        {
            return;
        }
        look.Sky = sky;
        look.AmbientColor = ambient;
    }

    private static void SetFog(RenderSettings? look, Color color, FogMode mode, (float Start, float End) range, float density)
    {
        if (look is null)
        {
            return;
        }
        look.Fog = true;
        look.FogColor = color;
        look.FogMode = mode;
        (look.FogStart, look.FogEnd) = range;
        look.FogDensity = density;
    }

    /// <summary>
    /// Invariant culture keeps the digits the same whatever the machine's regional settings.
    /// </summary>
    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
