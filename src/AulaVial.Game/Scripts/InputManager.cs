using AulaVial.Engine;

namespace AulaVial.Car;

/// <summary>Keyboard shortcuts of the car scenes: A and S switch to lighting set 0 and 1.</summary>
public class InputManager : Component
{
    public LightmapSwitcher? lightmapSwitcher;

    protected override void Start() => lightmapSwitcher = GetComponent<LightmapSwitcher>();

    protected override void Update()
    {
        if (lightmapSwitcher is null)
        {
            return;
        }
        if (Input.GetKeyDown(Key.A))
        {
            lightmapSwitcher.ChangeLigthMap(0);
        }
        if (Input.GetKeyDown(Key.S))
        {
            lightmapSwitcher.ChangeLigthMap(1);
        }
    }
}
