using System.Collections;
using AulaVial.Engine;

using AulaVial.Bot;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Circuit;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.PlayerHub;
using AulaVial.Questions;
using AulaVial.Screens;
using AulaVial.Screens.Circuit;
using AulaVial.Screens.Models;
using AulaVial.Screens.Track;
using AulaVial.Trainer;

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
