using AulaVial.Core;

namespace AulaVial.Network;

/// <summary>
/// The newest progress update of each participant that the server has not confirmed. An update
/// carries the participant's whole state, so only the newest matters: when one fails (no connection,
/// no answer, or the server could not store it) it is kept and sent again once a request gets through
/// or after a short back-off, and a newer update replaces it. A player who is offline for a while loses
/// nothing. Kept per host, so it outlives the scene that sent the update.
/// </summary>
public sealed class UpdateOutbox
{
    private static readonly HostLocal<UpdateOutbox> current = new(() => new UpdateOutbox());

    /// <summary>Seconds to wait before each try while updates stay unsent; the last one repeats.</summary>
    public static readonly float[] BackOff = [2f, 4f, 8f, 15f];

    private readonly Dictionary<int, Entry> entries = [];
    private int nextTicket;
    private int failedTries;

    public static UpdateOutbox Current => current.Value!;

    /// <summary>Participants whose newest update is waiting to be sent again.</summary>
    public IReadOnlyList<int> Unsent => entries.Where(e => e.Value.Unsent).Select(e => e.Key).OrderBy(id => id).ToList();

    /// <summary>Participants whose newest update the server has not confirmed yet (in flight or unsent).</summary>
    public int Unconfirmed => entries.Count;

    /// <summary>How long to wait before the next try: longer after each failure in a row.</summary>
    public float NextBackOff() => BackOff[Math.Clamp(failedTries - 1, 0, BackOff.Length - 1)];

    /// <summary>An update was started: it is the newest of its participant.</summary>
    internal int Started(int participant, KeyValuePair<string, string>[] form, bool resend = false)
    {
        var ticket = ++nextTicket;
        if (entries.TryGetValue(participant, out var entry) && entry.ResendInFlight != 0 && !resend)
        {
            // A resend still on its way could reach the server after this one; it must not have the last word.
            entry.NewerSinceResend = true;
        }
        entries[participant] = new Entry(form, ticket)
        {
            ResendInFlight = resend ? ticket : entry?.ResendInFlight ?? 0,
            NewerSinceResend = !resend && (entry?.NewerSinceResend ?? false),
        };
        return ticket;
    }

    /// <summary>The server stored the update of that ticket.</summary>
    internal void Confirmed(int participant, int ticket)
    {
        failedTries = 0;
        if (!entries.TryGetValue(participant, out var entry))
        {
            return;
        }
        if (entry.Ticket == ticket)
        {
            entries.Remove(participant);
        }
        else if (entry.ResendInFlight == ticket)
        {
            entry.ResendInFlight = 0;
            if (entry.NewerSinceResend)
            {
                // Send the newest once more, so it is the last the server takes.
                entry.Unsent = true;
                entry.NewerSinceResend = false;
            }
        }
    }

    /// <summary>The update of that ticket did not get through; it is kept while nothing newer was started.</summary>
    internal void Failed(int participant, int ticket)
    {
        failedTries++;
        if (!entries.TryGetValue(participant, out var entry))
        {
            return;
        }
        if (entry.ResendInFlight == ticket)
        {
            entry.ResendInFlight = 0;
        }
        if (entry.Ticket == ticket)
        {
            entry.Unsent = true;
        }
    }

    /// <summary>The server refused the update for what it holds: sending it again cannot help.</summary>
    internal void Refused(int participant, int ticket)
    {
        if (entries.TryGetValue(participant, out var entry) && entry.Ticket == ticket)
        {
            entries.Remove(participant);
        }
    }

    /// <summary>The unsent updates to send again now: each participant's newest, marked as on its way.</summary>
    internal List<(int Participant, KeyValuePair<string, string>[] Form)> TakeUnsent()
    {
        var due = new List<(int, KeyValuePair<string, string>[])>();
        foreach (var (participant, entry) in entries.OrderBy(e => e.Key))
        {
            if (entry.Unsent)
            {
                entry.Unsent = false;
                due.Add((participant, entry.Form));
            }
        }
        return due;
    }

    private sealed class Entry(KeyValuePair<string, string>[] form, int ticket)
    {
        public KeyValuePair<string, string>[] Form { get; } = form;
        public int Ticket { get; } = ticket;
        public bool Unsent { get; set; }
        public int ResendInFlight { get; set; }
        public bool NewerSinceResend { get; set; }
    }
}
