/*
 * Checks what the circuit's screen and the phone navigator show and say, using the real scene but
 * calling their methods directly instead of driving. The scene supplies the wired-up buttons,
 * arrows, layouts and sounds. The reaction sentences need no scene, as they come from a static
 * method given plain numbers.
 */
using AulaVial.Circuit;
using AulaVial.Core;
using AulaVial.Screens.Circuit;
using static AulaVial.Circuit.TurnZone;

namespace AulaVial.Tests.Circuit;

/// <summary>The phone navigator and the circuit's screen.</summary>
public class CircuitScreenTests
{
    [Theory]
    [InlineData(612.4f, "500")]
    [InlineData(-3f, "0")]
    [InlineData(80.5f, "80")]
    [InlineData(81.5f, "82")]
    [InlineData(29.6f, "30")]
    public void TheSpeedIsShownInWholeKmhBetweenZeroAnd500(float kmh, string shown)
    {
        using var s = new CircuitStage();
        // Clamped to 0 to 500 and rounded to a whole number, with halves going to the even
        // neighbour: 80.5 shows 80, but 81.5 shows 82.
        s.Ui.UpdateVelocity(kmh);
        Assert.Equal(shown, s.Ui.txtVelocity!.Value);
    }

    [Fact]
    public void NoArrowAfterARightArrowHidesItAndSaysNothing()
    {
        using var s = new CircuitStage();
        s.Gps.ShowDirection(Direction.Right);
        // Counted after the right arrow has had its say, so any later rise would come from the
        // None call.
        var spoken = s.T.Host.Sound.PlayedClips.Count();

        s.Gps.ShowDirection(Direction.None);

        Assert.False(s.Gps.rightArrow!.ActiveSelf || s.Gps.leftArrow!.ActiveSelf);
        Assert.Equal(spoken, s.T.Host.Sound.PlayedClips.Count());
        Assert.Equal([s.Gps.leftAudio, s.Gps.rightAudio, s.Gps.callAudio],
            new[] { GpsController.Voice.Left, GpsController.Voice.Right, GpsController.Voice.Message }.Select(s.Gps.GetAudioFromVoiceType));
        // The comparison above would also pass if both sides were null, so the clips are checked
        // on their own.
        Assert.All(new[] { s.Gps.leftAudio, s.Gps.rightAudio, s.Gps.callAudio }, Assert.NotNull);
    }

    [Fact]
    public void AMessageSwitchesThePhoneToItsMessageScreenAndShakesItOnce()
    {
        using var s = new CircuitStage();
        var phone = s.T.Scene.Find(CarCircuitHud.Phone)!.RectTransform!;
        // Read before the message, as the resting size the phone has to return to exactly once the
        // shake is over.
        var scale = phone.Scale;

        s.Ui.SetMessageLayout();
        s.T.Host.Tick(CircuitStage.Dt);

        Assert.True(s.Gps.messageLayout!.ActiveSelf && !s.Gps.mapLayout!.ActiveSelf);
        Assert.Equal(scale.X * ObjectShake.scaleConstant, phone.Scale.X, 3);
        s.Run(0.6f);
        Assert.Equal(scale, phone.Scale);
        s.Ui.SetDirectionLayout();
        Assert.True(s.Gps.mapLayout.ActiveSelf && !s.Gps.messageLayout.ActiveSelf);
    }

    [Fact]
    public void AnUnknownChoiceIsWarnedAndLeavesBothButtonsLocked()
    {
        using var s = new CircuitStage();
        // Both buttons are unlocked first; otherwise the final check would pass even if
        // SelectDirection did not lock them.
        s.Ui.SetDirectionButtonsActive(true);

        s.Ui.SelectDirection(Direction.None);

        Assert.Contains("From CarCircuitUiController.SelectDirection-> Dirección no reconocida: None", s.T.Warnings);
        Assert.False(s.Ui.btnLeft!.Interactable || s.Ui.btnRight!.Interactable);
    }

    /// <summary>
    /// The covered metres are rounded (28.6 gives 29) but the metres left are cut (18.9 gives 18),
    /// so 0.4 counts as not having stopped in time. A negative left drops the second sentence.
    /// Negative seconds mean no brake, and shown then picks between having met the obstacle and
    /// never having reached it.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 100f, 41.4f, 18.9f, true, "Has tardado 1,2 s en frenar: a 100 km/h son 41 m sin frenar. Te has parado a 18 m del coche averiado.")]
    [InlineData(0.84f, 99.6f, 28.6f, 0.4f, true, "Has tardado 0,8 s en frenar: a 100 km/h son 29 m sin frenar. No has podido parar antes del coche averiado.")]
    [InlineData(0.3f, 100f, 10.2f, -1f, true, "Has tardado 0,3 s en frenar: a 100 km/h son 10 m sin frenar.")]
    [InlineData(-1f, 0f, -1f, 12f, true, "No has frenado ante el coche averiado: el coche ha seguido solo hasta la zona.")]
    [InlineData(-1f, 0f, -1f, 70f, false, "No has llegado hasta el coche averiado: el intento terminó antes.")]
    public void TheReactionLineSaysWhatTheDelayCostAndWhatWasLeft(float seconds, float kmh, float covered, float left, bool shown, string line) =>
        Assert.Equal(line, ReactionTimer.Line(seconds, kmh, covered, left, shown));
}
