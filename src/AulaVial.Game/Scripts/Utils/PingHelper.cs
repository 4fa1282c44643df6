/*
 * Finds out whether a target answers, in up to two stages run as coroutines. The PingToServer
 * overloads set the budget and go through Begin or BeginResolving, the latter optionally looking
 * the host up first. PrimaryCheck then waits for an echo within timeOut, and on failure hands over
 * to SecondaryCheck, which sends a GET. Callers poll isDone together with status, since status
 * alone can read Failed while the second stage is still running.
 */
using System.Collections;
using AulaVial.Engine;

namespace AulaVial.Core;

/// <summary>
/// Checks that the network is reachable before a sign-in screen offers input: an echo request to
/// the primary target, falling back to a GET of the backend. Removes itself after a success; the
/// screen that created it keeps reading <see cref="isDone"/> and <see cref="status"/>.
/// </summary>
public class PingHelper : Component
{
    public enum Status
    {
        None = 0,
        Checking = 1,
        Failed = 2,
        Success = 3,
    }

    /// <summary>Echo budget in seconds, spent in place: a later check gets only what is left.</summary>
    public float timeOut = 5f;

    /// <summary>Secondary target when a check is given none; by default the backend base URL.</summary>
    public string escapeUrl = AppServices.Settings.BaseUrl ?? "";

    /// <summary>
    /// Turns true with the final result: an echo, a failed lookup or the end of the GET. A failed
    /// echo sets it to false, because the GET is still to come.
    /// </summary>
    public bool isDone { get; private set; }

    public Status status { get; private set; } = Status.None;

    /// <summary>Milliseconds the secondary check took; -1 until one completes.</summary>
    public int deliverTime { get; private set; } = -1;

    private static string DefaultTarget => AppServices.Settings.ProbeTarget;

    /// <summary>Checks the default target; a host name (the backend's own, by default) is resolved first.</summary>
    public void PingToServer()
    {
        // A literal address needs no lookup and goes straight to the echo.
        if (System.Net.IPAddress.TryParse(DefaultTarget, out _))
        {
            Begin(DefaultTarget, "");
        }
        else
        {
            BeginResolving(DefaultTarget, "", getIpNum: true);
        }
    }

    /// <summary>
    /// Replaces whatever budget is left, and passes the default target to the echo as it stands,
    /// without a lookup.
    /// </summary>
    public void PingToServer(float timeOutSeconds)
    {
        timeOut = timeOutSeconds;
        Begin(DefaultTarget, "");
    }

    public void PingToServer(string ipNum) => Begin(ipNum, "");

    public void PingToServer(string ipNum, string secondaryUrl) => Begin(ipNum, secondaryUrl);

    public void PingToServer(string hostName, bool getIpNum) => BeginResolving(hostName, "", getIpNum);

    public void PingToServer(string hostName, string secondaryUrl, bool getIpNum) => BeginResolving(hostName, secondaryUrl, getIpNum);

    public void PingToServer(string ipNum, float timeOutSeconds)
    {
        timeOut = timeOutSeconds;
        Begin(ipNum, "");
    }

    public void PingToServer(string ipNum, string secondaryUrl, float timeOutSeconds)
    {
        timeOut = timeOutSeconds;
        Begin(ipNum, secondaryUrl);
    }

    public void PingToServer(string hostName, float timeOutSeconds, bool getIpNum)
    {
        timeOut = timeOutSeconds;
        BeginResolving(hostName, "", getIpNum);
    }

    public void PingToServer(string hostName, string secondaryUrl, float timeOutSeconds, bool getIpNum)
    {
        timeOut = timeOutSeconds;
        BeginResolving(hostName, secondaryUrl, getIpNum);
    }

    /// <summary>
    /// The cast drops the fraction: 1.2345 s gives 1234. The result is negative when the end
    /// precedes the start.
    /// </summary>
    public static int TimeDiferenceInMilliseconds(DateTime startingDateTime, DateTime endingDateTime) =>
        (int)(endingDateTime - startingDateTime).TotalMilliseconds;

    private void BeginResolving(string hostName, string secondaryUrl, bool getIpNum)
    {
        status = Status.Checking;
        // Without a lookup the name itself is the echo's target.
        if (!getIpNum)
        {
            StartCoroutine(PrimaryCheck(hostName, secondaryUrl));
            return;
        }
        StartCoroutine(ResolveThenCheck(hostName, secondaryUrl));
    }

    private IEnumerator ResolveThenCheck(string hostName, string secondaryUrl)
    {
        var lookup = Ping.Resolve(hostName);
        yield return lookup;
        // A failed lookup is final: neither the echo nor the GET is tried. The time spent
        // resolving is not taken from timeOut.
        if (!lookup.Succeeded)
        {
            Log.Warning(lookup.Error ?? hostName);
            isDone = true;
            status = Status.Failed;
            yield break;
        }
        // The first resolved address is the one tried.
        yield return PrimaryCheck(lookup.Addresses[0], secondaryUrl);
    }

    private void Begin(string target, string secondaryUrl)
    {
        status = Status.Checking;
        StartCoroutine(PrimaryCheck(target, secondaryUrl));
    }

    private IEnumerator PrimaryCheck(string target, string secondaryUrl)
    {
        var ping = Ping.Send(target);
        // Spends the timeOut field itself, one frame's time per pass, until the echo ends or the
        // budget is gone.
        while (!ping.IsDone && timeOut > 0)
        {
            timeOut -= Time.DeltaTime;
            yield return null;
        }
        // An overspent budget counts as failure even if the reply came in that same frame: 0.010 s
        // left minus a 0.016 s frame gives -0.006.
        if (timeOut < 0 || ping.TimeMs == -1)
        {
            Log.Warning("From ConnectionHelper.PingToServer -> No se ha alcanzado el objetivo: " + target);
            status = Status.Failed;
            isDone = false;
            ping.Dispose();
            // Runs as a coroutine of its own, so this one ends here without waiting for the GET,
            // which timeOut does not limit.
            StartCoroutine(SecondaryCheck(secondaryUrl));
            yield break;
        }
        Log.Dev("From ConnectionHelper.PingToServer -> Objetivo alcanzado.");
        status = Status.Success;
        isDone = true;
        ping.Dispose();
        // The result is set before this wait, so the component stays attached for the rest of the
        // frame in which it appears.
        yield return new WaitForEndOfFrame();
        Destroy(this);
    }

    private IEnumerator SecondaryCheck(string url)
    {
        Log.Dev("From ConnectionHelper.SecondaryPing -> Empezando check de seguridad.");
        var start = Now;
        // Overloads that take no secondary URL pass an empty one, which selects escapeUrl here.
        if (string.IsNullOrEmpty(url))
        {
            url = escapeUrl;
        }
        var request = Http.Get(url);
        yield return request;
        switch (request.Result)
        {
            case HttpResult.Success:
                // A successful reply counts as reaching the target when it has a body; an empty
                // one gives Failed. Both outcomes record deliverTime and remove the component.
                if (string.IsNullOrEmpty(request.Text))
                {
                    if (Log.IsDevelopmentBuild)
                    {
                        Log.Warning("From ConnectionHelper.PingToServer.SecondaryPing -> No se ha alcanzado el objetivo: " + url);
                    }
                    status = Status.Failed;
                }
                else
                {
                    Log.Dev("From ConnectionHelper.PingToServer.SecondaryPing -> Objetivo secundario alcanzado: " + url);
                    Log.Dev("-----------------------------" + "\n" + request.Text);
                    status = Status.Success;
                }
                deliverTime = TimeDiferenceInMilliseconds(start, Now);
                Log.Dev("From ConnectionHelper.PingToServer.SecondaryPing -> Tiempo transcurrido: " + deliverTime + " milisegundos.");
                isDone = true;
                request.Dispose();
                yield return new WaitForEndOfFrame();
                Destroy(this);
                break;
            // Status is left at the Failed that PrimaryCheck set, and deliverTime is not written.
            // The component stays attached, as it does in the default case.
            case HttpResult.ProtocolError:
                Log.Warning(url + ": HTTP Error: " + request.Error);
                request.Dispose();
                isDone = true;
                break;
            default:
                Log.Warning(url + ": Error: " + request.Error);
                request.Dispose();
                isDone = true;
                break;
        }
    }

    // The game's own clock, so a check's duration follows the frames that carried it.
    private static DateTime Now => DateTime.UnixEpoch.AddSeconds(Time.UnscaledTime);
}
