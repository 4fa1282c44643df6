/*
 * Shows and speaks the phone's guidance. SetLayout swaps between the map and the message screen,
 * while ShowDirection sets the arrows and has PlayAudio fetch the matching clip; the two are
 * independent, so showing a direction does not bring up the map.
 */
using AulaVial.Engine;
using static AulaVial.Circuit.TurnZone;

namespace AulaVial.Circuit;

/// <summary>The phone navigator: the map with the turn arrows, or the message screen; and its voice.</summary>
public class GpsController : Component
{
    public enum Layout
    {
        None = 0,
        Map = 1,
        Message = 2,
    }

    public enum Voice
    {
        Left = 0,
        Right = 1,
        Message = 2,
    }

    public GameObject? mapLayout;
    public GameObject? messageLayout;
    public GameObject? leftArrow;
    public GameObject? rightArrow;
    public AudioSource? audioSource;
    public AudioClip? leftAudio;
    public AudioClip? rightAudio;
    public AudioClip? callAudio;

    public void SetLayout(Layout layout)
    {
        // Layout.None matches neither screen, so it hides both.
        messageLayout?.SetActive(layout == Layout.Message);
        mapLayout?.SetActive(layout == Layout.Map);
    }

    public void ShowDirection(Direction direction)
    {
        switch (direction)
        {
            case Direction.Left:
                leftArrow?.SetActive(true);
                rightArrow?.SetActive(false);
                PlayAudio(Voice.Left);
                break;
            case Direction.Right:
                leftArrow?.SetActive(false);
                rightArrow?.SetActive(true);
                PlayAudio(Voice.Right);
                break;
            case Direction.None:
                // Only the arrows go: no clip is started, and one already playing is not stopped.
                leftArrow?.SetActive(false);
                rightArrow?.SetActive(false);
                break;
        }
    }

    /// <summary>Plays the voice's clip once, over anything already playing.</summary>
    public void PlayAudio(Voice voice)
    {
        if (GetAudioFromVoiceType(voice) is { } clip)
        {
            audioSource?.PlayOneShot(clip);
        }
    }

    /// <summary>
    /// ShowDirection asks only for Left and Right; the Message clip has to be requested through
    /// PlayAudio by a caller. An unknown voice gives null, which PlayAudio treats as nothing to
    /// play.
    /// </summary>
    public AudioClip? GetAudioFromVoiceType(Voice voice) => voice switch
    {
        Voice.Left => leftAudio,
        Voice.Right => rightAudio,
        Voice.Message => callAudio,
        _ => null,
    };
}
