using AulaVial.Network;

namespace AulaVial.Core;

/// <summary>What the game's code reads about its surroundings, set once per host at start-up.</summary>
public static class AppServices
{
    private static readonly HostLocal<ClassNetwork> classNetwork = new(() => null);

    /// <summary>
    /// How the player's sign-in looks for the class on the room's network; null (the default, and in
    /// every test, screenshot and simulated player) means it does not look.
    /// </summary>
    public static ClassNetwork? ClassNetwork
    {
        get => classNetwork.Value;
        set => classNetwork.Value = value;
    }

    private static readonly HostLocal<IClassOpening> classOpening = new(() => null);

    /// <summary>Opens the game's own server to the room's network; null when the game uses another server.</summary>
    public static IClassOpening? ClassOpening
    {
        get => classOpening.Value;
        set => classOpening.Value = value;
    }

    private static readonly HostLocal<ClientSettings> settings = new(() => ClientSettings.Create(null, null));

    /// <summary>The backend and probe settings of the running host.</summary>
    public static ClientSettings Settings
    {
        get => settings.Value!;
        set => settings.Value = value;
    }
}
