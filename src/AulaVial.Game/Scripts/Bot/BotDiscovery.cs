using System.Diagnostics;
using AulaVial.Engine;
using AulaVial.Protocol;
using AulaVial.Network;

namespace AulaVial.Bot;

/// <summary>The class a group of simulated players found on the room's network, pinned by its key.</summary>
public sealed record FoundClass(ClassAnnouncement Server, string Secret)
{
    /// <summary>Settings for the players' hosts: the server, its secret (in memory only), its address as the probe's target.</summary>
    public ClientSettings Settings => ClientSettings.Create(Server.BaseUrl, Secret, Server.Address);

    /// <summary>A pinned transport for one player's host: only this server's key.</summary>
    public IHttpTransport Transport() =>
        new ClassPin(Server.Name, Server.Fingerprint, Server.Confirmed, Server.Confirmed ?? Server.Fingerprint).Transport();
}

/// <summary>
/// Finds the class of a code for the simulated players of one process (one device), as the sign-in
/// screen does for a person: the same finder, on real time. Several servers with the code: the
/// first by name is taken and the others named. The key joined is kept in the device's preference
/// store, so a later run refuses a changed one.
/// </summary>
public static class BotDiscovery
{
    public static FoundClass? Find(IClassBrowser browser, PreferenceStore trust, string code, Action<string> output, CancellationToken stop)
    {
        if (!IntegerRules.Codigo.TryParse(code, out var codigo))
        {
            output("Bot: el código " + code + " no es un código de curso.");
            return null;
        }
        output("Bot: " + ClassFinder.SearchingText);
        var clock = Stopwatch.StartNew();
        float Now() => (float)clock.Elapsed.TotalSeconds;
        using var finder = new ClassFinder(browser, ClassAsker.OfPreferences(trust), Now());
        finder.Look(codigo, Now());
        while (finder.Poll(Now()) == FinderOutcome.Searching)
        {
            if (stop.WaitHandle.WaitOne(50))
            {
                return null;
            }
        }
        foreach (var refusal in finder.Refusals)
        {
            output("Bot: " + refusal);
        }
        if (finder.Outcome == FinderOutcome.None)
        {
            output("Bot: " + ClassFinder.NoneText);
            foreach (var message in finder.Messages.Distinct())
            {
                output("Bot: " + message);
            }
            return null;
        }
        var chosen = finder.Candidates[0];
        if (finder.Outcome == FinderOutcome.Several)
        {
            output("Bot: hay varias clases con ese código (" + string.Join(", ", finder.Candidates.Select(c => "«" + c.Server.Name + "»")) + "); se elige «" + chosen.Server.Name + "».");
        }
        ClassTrust.Remember(trust, chosen.Server.Name, chosen.Server.Fingerprint);
        output($"Bot: clase «{chosen.Server.Name}» en {chosen.Server.BaseUrl} huella {ClassFingerprint.Short(chosen.Server.Fingerprint)}");
        return new FoundClass(chosen.Server, chosen.Secret);
    }
}
