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

/// <summary>The frame-wide pause: stops game time and mutes the sound.</summary>
public class Pause : Component
{
    public bool isPaused;

    public void SwitchPause()
    {
        if (isPaused)
        {
            Time.TimeScale = 1f;
            AudioListener.Volume = 1f;
            isPaused = false;
        }
        else
        {
            Time.TimeScale = 0f;
            AudioListener.Volume = 0f;
            isPaused = true;
        }
    }
}
