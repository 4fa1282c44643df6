using System.Globalization;
using AulaVial.Engine;
using AulaVial.Core;
using static AulaVial.Circuit.TurnZone;

namespace AulaVial.Circuit;

/// <summary>
/// The circuit's screen: the phone navigator, the two turn buttons, the speed and braking
/// distance, the introduction and the statistics. It only changes what is shown.
/// </summary>
public class CarCircuitUiController : UiController
{
    public const string ShowInitLayoutState = "ShowInitLayout";
    public const string HideInitLayoutState = "HideInitLayout";
    public const string ShowStatsLayoutState = "ShowStatsLayout";

    /// <summary>What the trainee reads when the trainer has not switched the circuit on yet.</summary>
    public const string NotOpenMessage = "Tu formador todavía no ha abierto el circuito. Espera a que lo abra y pulsa EMPEZAR otra vez.";

    public required GpsController? gpsController;
    public required Button? btnLeft;
    public required Button? btnRight;
    public required Image? leftIcon;
    public required Image? rightIcon;
    public Color inactiveColor = new(0.35f, 0.37f, 0.41f, 1f);
    public Color originalColorActive;
    public Color originalColorInactive;
    public required Text? txtVelocity;
    public required Text? txtBrakeDistance;
    public Color activeColor = new(1f, 1f, 1f, 1f);

    /// <summary>The notice on the introduction under the start control.</summary>
    public required Text? txtNotice;
    /// <summary>The reaction line under the statistics.</summary>
    public required Text? txtReaction;

    public readonly Dictionary<string, string> animationStates = new()
    {
        ["ShowInit"] = ShowInitLayoutState,
        ["HideInit"] = HideInitLayoutState,
        ["ShowStats"] = ShowStatsLayoutState,
    };

    protected override void Awake()
    {
        originalColorActive = leftIcon?.Color ?? Color.White;
        originalColorInactive = originalColorActive.WithAlpha(0.25f);
    }

    public void ShowInitMessage() => uiAnimator.Play(animationStates["ShowInit"]);

    public void HideInitMessage() => uiAnimator.Play(animationStates["HideInit"]);

    public void ShowStats() => uiAnimator.Play(animationStates["ShowStats"]);

    public void SetDirectionLayout() => gpsController?.SetLayout(GpsController.Layout.Map);

    public void SetMessageLayout()
    {
        gpsController?.SetLayout(GpsController.Layout.Message);
        Scene.FindObjectOfType<ObjectShake>()?.ShakeObject();
    }

    public void ShowDirection(Direction direction) => gpsController?.ShowDirection(direction);

    public void SetDirectionButtonsActive(bool state)
    {
        Paint(leftIcon, btnLeft, originalColorActive, activeColor);
        Paint(rightIcon, btnRight, originalColorActive, activeColor);
        foreach (var button in new[] { btnLeft, btnRight })
        {
            if (button is not null)
            {
                button.GameObject.SetActive(state);
                button.Interactable = state;
            }
        }
    }

    /// <summary>Marks the choice; both buttons stay locked until the next junction.</summary>
    public void SelectDirection(Direction selectedDirection)
    {
        if (btnLeft is not null)
        {
            btnLeft.Interactable = false;
        }
        if (btnRight is not null)
        {
            btnRight.Interactable = false;
        }
        switch (selectedDirection)
        {
            case Direction.Right:
                Paint(leftIcon, btnLeft, originalColorInactive, inactiveColor);
                Paint(rightIcon, btnRight, originalColorActive, activeColor);
                break;
            case Direction.Left:
                Paint(leftIcon, btnLeft, originalColorActive, activeColor);
                Paint(rightIcon, btnRight, originalColorInactive, inactiveColor);
                break;
            default:
                var name = Enum.IsDefined(selectedDirection) ? selectedDirection.ToString() : ((int)selectedDirection).ToString(CultureInfo.InvariantCulture);
                Log.Warning("From CarCircuitUiController.SelectDirection-> Dirección no reconocida: " + name);
                break;
        }
    }

    /// <summary>The speed in whole km/h (halves to even), 0 to 500.</summary>
    public void UpdateVelocity(float velocity)
    {
        if (txtVelocity is not null)
        {
            txtVelocity.Value = SpeedText(velocity);
        }
    }

    public static string SpeedText(float velocity)
    {
        var rounded = Math.Round(float.IsFinite(velocity) ? velocity : 0, MidpointRounding.ToEven);
        return ((int)Math.Clamp(rounded, 0, 500)).ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateBrakeDistance(string distance)
    {
        if (txtBrakeDistance is not null)
        {
            txtBrakeDistance.Value = distance;
        }
    }

    /// <summary>Tells the trainee on the introduction that the circuit is not open yet.</summary>
    public void ShowNotOpenNotice() => ShowNotice(NotOpenMessage);

    /// <summary>A line under the start control (the circuit is not open, the server cannot be reached).</summary>
    public void ShowNotice(string notice)
    {
        if (txtNotice is not null)
        {
            txtNotice.Value = notice;
            txtNotice.GameObject.SetActive(true);
        }
    }

    public void ShowReactionLine(string line)
    {
        if (txtReaction is not null)
        {
            txtReaction.Value = line;
        }
    }

    private static void Paint(Image? icon, Button? button, Color iconColor, Color background)
    {
        if (icon is not null)
        {
            icon.Color = iconColor;
        }
        if (button is not null)
        {
            button.BackgroundColor = background;
        }
    }
}
