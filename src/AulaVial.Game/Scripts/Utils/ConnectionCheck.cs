using System.Collections;
using AulaVial.Engine;

namespace AulaVial.Core;

/// <summary>The start of both sign-in screens: probe the network, then offer input or say there is none.</summary>
public static class ConnectionCheck
{
    public static IEnumerator Run(PingHelper ping, WaitForSeconds pause, Action offline, Action online)
    {
        ping.PingToServer();
        yield return new WaitUntil(() => ping.isDone);
        yield return pause;
        if (ping.status == PingHelper.Status.Failed)
        {
            offline();
        }
        else
        {
            online();
        }
    }
}
