using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Car.Brake;

/// <summary>
/// A roadside text that fades out with its distance from the camera: opaque up close, gone far
/// away. The brake screen switches fading on only where distance should hide things (fog, night).
/// </summary>
public class FadeByDistance : Component
{
    /// <summary>The screen that keeps the list of fading texts; each text joins it when created.</summary>
    public interface IPanelList
    {
        void Register(FadeByDistance text);
    }

    public const float visibleDistance = 10f;
    public const float transparentDistance = 60f;

    public Transform? target;
    public WorldText txtRenderer = null!;
    public float distanceFromTarget;
    public Color defaultColor;
    public Color alphaColor;
    public float range;

    protected override void Awake()
    {
        target = Camera.Main?.Transform;
        txtRenderer ??= GetComponent<WorldText>()!;
        if (txtRenderer is null)
        {
            Log.Warning("From FadeByDistance.Awake-> " + Name + " no tiene texto.");
            Enabled = false;
            return;
        }
        defaultColor = txtRenderer.Color;
        alphaColor = defaultColor with { a = 0f };
        range = 50f;
        Scene.FindObjectOfType<IPanelList>(includeInactive: true)?.Register(this);
    }

    protected override void Update()
    {
        if (txtRenderer is null)
        {
            return;
        }
        target ??= Camera.Main?.Transform;
        if (target is null)
        {
            return;
        }
        distanceFromTarget = Vector3.Distance(target.WorldPosition, Transform.WorldPosition);
        txtRenderer.Color = ColorAt(distanceFromTarget);
    }

    protected override void OnDisable()
    {
        if (txtRenderer is not null)
        {
            txtRenderer.Color = defaultColor;
        }
    }

    /// <summary>Opaque at half the range or closer, half transparent at two thirds of it, gone from the range on.</summary>
    public float GetAlphaFromDistance() => range / distanceFromTarget - 1f;

    private Color ColorAt(float distance)
    {
        if (distance <= visibleDistance)
        {
            return defaultColor;
        }
        if (distance > transparentDistance)
        {
            return alphaColor;
        }
        return defaultColor with { a = Math.Clamp(GetAlphaFromDistance(), 0f, 1f) };
    }
}
