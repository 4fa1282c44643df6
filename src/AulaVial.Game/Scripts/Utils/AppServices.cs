using AulaVial.Network;

namespace AulaVial.Core;

/// <summary>What the game's code reads about its surroundings, set once per host at start-up.</summary>
public static class AppServices
{
    private static readonly HostLocal<ClientSettings> settings = new(() => ClientSettings.Create(null, null));

    /// <summary>The backend and probe settings of the running host.</summary>
    public static ClientSettings Settings
    {
        get => settings.Value!;
        set => settings.Value = value;
    }
}
