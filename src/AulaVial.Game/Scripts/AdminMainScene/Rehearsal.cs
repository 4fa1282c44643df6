using System.Collections.Concurrent;
using System.Globalization;
using AulaVial.Bot;
using AulaVial.Core;
using AulaVial.Network;

namespace AulaVial.Trainer;

/// <summary>
/// A rehearsal: simulated players filling one course, run in the console's own process. Each has a
/// headless host of its own on a thread of its own (below normal priority), so the console's frames
/// do not wait on them. It belongs to the console's host, not to a screen: changing course keeps it
/// running, and "Terminar ensayo" ends it from any course.
/// </summary>
public sealed class Rehearsal
{
    /// <summary>How many simulated players a rehearsal takes: the dialog and the start both check these.</summary>
    public const int MinPlayers = 1;
    public const int MaxPlayers = 50;

    private static readonly HostLocal<Rehearsal> current = new(() => null);

    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentDictionary<string, int> ids = new();
    private readonly Thread runner;
    private readonly BotOptions options;
    private volatile BotReport? report;

    private Rehearsal(ClientSettings settings, int codigo, int count, double speed, TimeSpan hubCheckEvery)
    {
        Codigo = codigo;
        Count = count;
        options = new BotOptions
        {
            Code = codigo.ToString(CultureInfo.InvariantCulture),
            Nick = "Sim",
            Names = Enumerable.Range(1, count).Select(Nickname).ToList(),
            // A different strategy seed per course, so two rehearsals do not play alike.
            Seed = codigo % 1000 + 1,
            RealTime = true,
            Speed = speed,
            HubCheckEvery = hubCheckEvery,
            Settings = settings,
            Priority = ThreadPriority.BelowNormal,
            SignedIn = (nick, id) => ids[nick] = id,
            Output = _ => { },
        };
        runner = new Thread(() => report = BotRun.Run(options, stop.Token))
        {
            Name = "rehearsal",
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
        };
        // Closing the console ends the process; the players stop with it and say so to nobody.
        AppDomain.CurrentDomain.ProcessExit += StopOnExit;
        runner.Start();
    }

    /// <summary>The rehearsal of the console's host, running or being ended; null when there is none.</summary>
    public static Rehearsal? Current
    {
        get => current.Value;
        private set => current.Value = value;
    }

    /// <summary>The players' game seconds per wall second.</summary>
    public double Speed
    {
        get => options.Speed;
        set => options.Speed = value;
    }

    /// <summary>The course the simulated players fill.</summary>
    public int Codigo { get; }

    /// <summary>How many simulated players were asked for.</summary>
    public int Count { get; }

    /// <summary>"Terminar ensayo" has been pressed: the players are stopping or being removed.</summary>
    public bool Ending => stop.IsCancellationRequested;

    /// <summary>Every player has stopped (none of them will send anything any more).</summary>
    public bool Stopped => report is not null;

    /// <summary>How each player ended, once they all have.</summary>
    public BotReport? Report => report;

    /// <summary>The ids of the players who got into the course, by nickname.</summary>
    public IReadOnlyDictionary<string, int> Players => ids;

    /// <summary>"Sim 01", "Sim 02"…: the nickname says the player is simulated.</summary>
    public static string Nickname(int k) => "Sim " + k.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>The count the dialog's field holds, when it is a whole number inside the limits.</summary>
    public static bool TryParseCount(string? text, out int count) =>
        int.TryParse(text?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out count)
        && count is >= MinPlayers and <= MaxPlayers;

    public static string MsgBadCount => $"Escribe un número de {MinPlayers} a {MaxPlayers}.";

    /// <summary>Starts a rehearsal unless one is already under way (it answers null then).</summary>
    public static Rehearsal? Start(ClientSettings settings, int codigo, int count, double speed, TimeSpan hubCheckEvery)
    {
        if (Current is not null || count is < MinPlayers or > MaxPlayers)
        {
            return null;
        }
        return Current = new Rehearsal(settings, codigo, count, speed, hubCheckEvery);
    }

    /// <summary>Asks every player to stop; <see cref="Stopped"/> says when they all have.</summary>
    public void End() => stop.Cancel();

    /// <summary>The player is out of the course.</summary>
    public void Removed(string nick) => ids.TryRemove(nick, out _);

    /// <summary>The players are out of the course: the console may start another rehearsal.</summary>
    public void Forget()
    {
        AppDomain.CurrentDomain.ProcessExit -= StopOnExit;
        if (Current == this)
        {
            Current = null;
        }
    }

    private void StopOnExit(object? sender, EventArgs e) => stop.Cancel();
}
