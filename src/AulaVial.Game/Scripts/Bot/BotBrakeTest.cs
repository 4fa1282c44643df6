using System.Globalization;
using AulaVial.Engine;
using AulaVial.Car.Brake;
using AulaVial.Screens;
using AulaVial.Screens.Track;

namespace AulaVial.Bot;

/// <summary>
/// The simulated player's brake test, through the real scene: EMPEZAR on each introduction, then
/// per attempt Space at a point of its own judgement, and from the statistics on to the circuit.
/// It judges as a driver does, from what it sees: the speed display, the condition's label and the
/// car's place on the road. It aims to stop inside the zone and misses by a seeded amount, so some
/// attempts stop inside and some do not; in the drunk run the display reads low and the brake
/// comes late, as for anyone.
/// </summary>
public sealed class BotBrakeTest
{
    /// <summary>Metres before the cones the bot aims to stop at, and how far either way it may miss.</summary>
    public const float AimBeforeCones = BrakeTrackLayout.ZoneLength / 2;
    public const float Miss = 14f;

    // Game seconds a run's steps may take before the bot gives up.
    private const float StepTimeout = 30f;
    private const float AttemptTimeout = 60f;

    private readonly HeadlessHost host;
    private readonly System.Random picks;
    private readonly Action frame;
    private readonly Func<Func<bool>, float, bool> until;
    private readonly Action<Func<bool>, float, string> must;
    private readonly Action<string> output;

    public BotBrakeTest(HeadlessHost host, System.Random picks, Action frame, Func<Func<bool>, float, bool> until,
        Action<Func<bool>, float, string> must, Action<string> output)
    {
        this.host = host;
        this.picks = picks;
        this.frame = frame;
        this.until = until;
        this.must = must;
        this.output = output;
    }

    private Scene Scene => host.Scenes.ActiveScene!;

    private bool Shown(string name) => Scene.Find(name) is { ActiveInHierarchy: true };

    private bool Idle() => Scene.FindObjectOfType<CarBrakeSceneUiController>()?.uiAnimator is not { } a || (!a.IsPlaying(0) && !a.IsPlaying(1));

    private string TextOf(string name) => Scene.Find(name)?.GetComponent<Text>()?.Value ?? "";

    /// <summary>Plays every run still to play and goes on to the circuit; returns once the circuit scene is loaded.</summary>
    public void Play()
    {
        while (true)
        {
            must(() => Idle() && (Shown(CarBrakeScenePanels.RoundInitPanel) || Shown(StatsPanel.PanelName)), StepTimeout, "la presentación de la prueba");
            if (Shown(StatsPanel.PanelName))
            {
                break;
            }
            var title = TextOf(CarBrakeScenePanels.RoundTitleText);
            host.Input.Click(CarBrakeScenePanels.StartButton);
            must(() => !Shown(CarBrakeScenePanels.RoundInitPanel), StepTimeout, "el comienzo de " + title);
            PlayRun(title);
        }
        foreach (var row in Scene.FindObjectOfType<StatsManager>(includeInactive: true)!.Rows)
        {
            output($"prueba {row.txtTitle.Value}: {row.txtScore.Value} puntos, frenada {row.txtBrakeDistance.Value}");
        }
        host.Input.Click(CarBrakeScenePanels.ContinueButton);
        must(() => host.Scenes.ActiveSceneName == GameScenes.CarCircuit, StepTimeout, "el circuito");
    }

    /// <summary>Attempts until the run ends: its next introduction or the statistics show.</summary>
    private void PlayRun(string title)
    {
        bool RunOver() => Shown(CarBrakeScenePanels.RoundInitPanel) || Shown(StatsPanel.PanelName);
        while (!RunOver())
        {
            var car = Scene.Get(BrakeCar.Name);
            var body = car.GetComponent<Rigidbody>()!;
            // Released from the spawn point and rolling.
            must(() => RunOver() || (!body.IsKinematic && Speed() > 20), StepTimeout, "la salida de " + title);
            if (RunOver())
            {
                return;
            }
            var miss = (float)(picks.NextDouble() * 2 - 1) * Miss;
            var front = car.FindChild(CarSetup.FrontPointName)!.Transform;
            until(() => RunOver() || body.IsKinematic || BrakeNow(front.WorldPosition.Z, miss), AttemptTimeout);
            if (RunOver())
            {
                return;
            }
            // Too late to brake in this attempt (it was judged and the car is back at the start): none.
            if (!body.IsKinematic)
            {
                host.Input.PressKey(Key.Space);
                frame();
            }
            // Judged once the car is back at a spawn point (next attempt) or the run ends.
            must(() => RunOver() || body.IsKinematic, AttemptTimeout, "el final del intento en " + title);
            until(() => RunOver() || !body.IsKinematic, StepTimeout);
        }
    }

    private float Speed() =>
        float.TryParse(TextOf(CarBrakeSceneHud.VelocityText), NumberStyles.Integer, CultureInfo.InvariantCulture, out var kmh) ? kmh : 0;

    /// <summary>Brakes when the stop it expects, at the speed it reads, ends near its aim.</summary>
    private bool BrakeNow(float frontZ, float miss)
    {
        var v = Speed() / 3.6f;
        var stop = v * v / (2 * Deceleration(TextOf(CarBrakeSceneHud.ModeText)));
        return frontZ + stop >= BrakeTrackLayout.ConeZ - AimBeforeCones + miss;
    }

    /// <summary>What the bot expects from the brakes, by the road of the condition the label names (m/s²).</summary>
    private static float Deceleration(string label) => BrakeConditions.All.FirstOrDefault(c => c.Label == label)?.Road switch
    {
        RoadSurface.Wet => 3.7f,
        RoadSurface.Ice => 1.4f,
        _ => 6.9f,
    };
}
