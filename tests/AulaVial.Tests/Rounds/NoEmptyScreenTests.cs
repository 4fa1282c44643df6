/*
 * Watches the player's screens frame by frame while a round is entered, answered and left, and
 * fails if a panel is ever shown with nothing in it. InQuiz signs a player in and opens the first
 * round; the tests then enter it and tick in small steps, asserting inside the loop so that a gap
 * of one frame is enough to fail. The colour checks use Contrast, which rests on Luminance, with
 * Over working out the colour really seen when a button is translucent.
 */
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.PlayerHub;
using AulaVial.Questions;
using AulaVial.Screens;
using AulaVial.Core;

namespace AulaVial.Tests.Rounds;

/// <summary>
/// Entering and leaving a round never shows an empty panel, and an answered question says what it
/// cost in colours whose text stays readable.
/// </summary>
public sealed class NoEmptyScreenTests : IAsyncLifetime
{
    private PlayerTestServer server = null!;

    public async Task InitializeAsync() => server = await PlayerTestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Signs in before opening the round, so the round opens while the player is already in the
    /// hub. The caller owns the returned host and must dispose it.
    /// </summary>
    private GameTestHost InQuiz(string apodo)
    {
        var t = server.Device();
        t.SignIn(server.Code, apodo, 3);
        server.OpenNextRound();
        return t;
    }

    private static bool ReadyShown(QuestionPanel panel) => panel.readyCard!.ActiveInHierarchy;

    [Fact]
    public void EnteringAQuizShowsTheReadyCardUntilTheFirstQuestionIsDrawn()
    {
        using var t = InQuiz("Nora");
        var quiz = t.Quiz();
        t.Enter(0);
        var sawReady = false;
        var since = Time.TimeSinceStart;
        while (!quiz.btnAnswer1.Interactable)
        {
            // Doubles as the way out of the loop if the first question never comes.
            Assert.True(Time.TimeSinceStart - since < 30, "the first question is drawn");
            t.Tick(RoundSteps.Dt);
            // Frames before the quiz panel is active say nothing about its content, so they are
            // skipped.
            if (!quiz.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            // Never a picture frame without its picture, nor answer slots without their text.
            Assert.True(ReadyShown(quiz) || quiz.question.GameObject.ActiveInHierarchy, "the panel shows something at " + Time.TimeSinceStart);
            Assert.False(quiz.image.GameObject.ActiveInHierarchy && quiz.image.Texture is null);
            // The answer list can still be null before the first question, and an empty list then
            // lets the check pass.
            Assert.All(quiz._listaBtnAnswer ?? [], a => Assert.False(a.GameObject.ActiveInHierarchy && a.Value.Length == 0));
            if (ReadyShown(quiz))
            {
                sawReady = true;
                Assert.Equal(QuestionPanel.MsgPreparate, t.Object("ReadyTitle").GetComponent<Text>()!.Value);
            }
        }
        // Without this the test would also pass if the question came at once and the card never
        // showed.
        Assert.True(sawReady);
        Assert.False(ReadyShown(quiz));
    }

    [Fact]
    public void EnteringTheSimulatorShowsTheReadyCardWhileItsSceneLoads()
    {
        // The player is prepared with round 2 already started and saved, so the main scene goes
        // into the simulator by itself, with no earlier round played.
        var played = Serialized.Participante.init(server.CreatePlayer("Rita"));
        played.iniciarRonda(2);
        using var t = server.Device(GameScenes.PlayerMain, server.Save(played));
        t.Until(() => t.Lines().Contains("To SIMULATOR"), "the simulator round is entered", 3f);
        // This moment lies after the round is entered and before the brake scene replaces the hub,
        // the only stretch in which the card can be seen.
        t.Host.RunFor(0.7f);
        Assert.True(t.Shown(PlayerMainScene.GameScreen));
        Assert.True(t.Shown("SimulatorReady"));
        t.Until(() => t.SceneName == GameScenes.CarBrake, "the brake scene loads", 3f);
    }

    [Fact]
    public void LeavingTheSummaryGoesStraightBackToTheRoundList()
    {
        using var t = InQuiz("Omar");
        t.Enter(0);
        var quiz = t.Quiz();
        t.UntilAnswerable(() => quiz.btnAnswer1.Interactable);
        var hub = t.Hub();
        // Jumps to the summary with the questions unanswered, as only the way out of it is tested.
        hub.mostrarResultadosQuiz();
        t.Tick();
        var summary = t.Find<PlayerMainUiController>().resumenPuntosQuizController;
        t.Until(() => summary.btnClose.ActiveInHierarchy, "the summary offers its close", 30f);

        t.Host.Input.Click(PlayerMainScene.SummaryClose);
        t.Tick();
        var left = Time.TimeSinceStart;
        while (hub.roundGuard.Busy)
        {
            t.Tick(RoundSteps.Dt);
            // The game screen alone is just a frame, so it counts as showing something only with
            // the summary or the quiz inside it.
            var gameShown = t.Shown(PlayerMainScene.GameScreen) && (summary.GameObject.ActiveInHierarchy || quiz.GameObject.ActiveInHierarchy);
            Assert.True(gameShown || t.Shown(PlayerMainScene.RoundList), "something is shown at " + (Time.TimeSinceStart - left));
            Assert.True(t.Shown(PlayerMainScene.Screen), "the player's card stays");
            Assert.True(Time.TimeSinceStart - left < 1.5f, "the list takes presses again within 1.5 s");
        }
        Assert.True(t.Shown(PlayerMainScene.RoundList));
        Assert.False(t.Shown(PlayerMainScene.GameScreen));
    }

    /// <summary>
    /// Answering right at 5 s costs nothing and at 30 s costs 166; a wrong answer or none costs
    /// 500. The expected lines use the minus sign "−", not a hyphen, and are compared character by
    /// character.
    /// </summary>
    [Theory]
    [InlineData("right-early", "¡Correcto!   0 pts")]
    [InlineData("right-late", "¡Correcto!   −166 pts")]
    [InlineData("wrong", "Incorrecto   −500 pts")]
    [InlineData("none", "Se acabó el tiempo   −500 pts")]
    public void AnAnsweredQuestionSaysRightOrWrongWithWhatItCost(string move, string line)
    {
        using var t = InQuiz("Pau");
        t.Enter(0);
        var quiz = t.Quiz();
        var started = t.UntilAnswerable(() => quiz.btnAnswer1.Interactable);
        var right = quiz.actualQuiz!.correctQuestionIndex;
        if (move != "none")
        {
            t.RunUntilTime(started, move == "right-late" ? 30f : 5f);
            // The quiz has three answers, so the next index, wrapped round, is a wrong one: 2
            // gives 0.
            t.Host.Input.Click(GamePanels.QuizAnswerButtons[move == "wrong" ? (right + 1) % 3 : right]);
        }
        t.Until(() => quiz.verdictCard!.GameObject.ActiveInHierarchy, "the verdict is shown", 50f);
        Assert.Equal(line, quiz.verdictText!.Value);
        // 4.5:1 is the least contrast WCAG level AA accepts for normal text.
        Assert.True(Contrast(quiz.verdictText.Color, quiz.verdictCard!.Color) >= 4.5);

        // Every marked answer keeps its text readable on its colour, its button off.
        var marked = Enumerable.Range(0, 3).Where(i => quiz.ColorOfAnswer(i) != QuestionPanel.notSelectedColor).ToList();
        Assert.NotEmpty(marked);
        foreach (var i in marked)
        {
            var text = quiz._listaBtnAnswer[i];
            var button = text.GameObject.Parent!.GetComponent<Button>()!;
            Assert.False(button.IsInteractable());
            // The tint multiplies the answer's colour and may make it translucent, so the contrast
            // is measured against the blend with the panel behind.
            var drawn = Over(quiz.ColorOfAnswer(i) * button.CurrentTint, Theme.Panel);
            Assert.True(Contrast(text.Color, drawn) >= 4.5, $"answer {i}: {Contrast(text.Color, drawn):0.00}");
        }
        // The next question starts unmarked, and the verdict goes with the old one.
        t.Until(() => quiz.numPregunta == 1, "the next question", 20f);
        Assert.False(quiz.verdictCard!.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0f, 0.87890625f, 0.46875f)]
    [InlineData(0.99609375f, 0.59765625f, 0.59765625f)]
    public void TheContrastRatioIsComputedAsForTheWeb(float r, float g, float b)
    {
        // Black on white is 21:1, a colour on itself 1:1, and the answer colours lie between.
        Assert.Equal(21, Contrast(Color.Black, Color.White), 0.01);
        var c = new Color(r, g, b, 1);
        Assert.Equal(1, Contrast(c, c), 0.001);
        Assert.InRange(Contrast(Theme.AccentText, c), 4.5, 21);
    }

    /// <summary>
    /// Ordinary alpha blending onto an opaque background: the alpha of under is ignored and the
    /// result is opaque. White at alpha 0.5 over black gives 0.5 in each channel.
    /// </summary>
    private static Color Over(Color top, Color under) =>
        new(top.r * top.a + under.r * (1 - top.a), top.g * top.a + under.g * (1 - top.a), top.b * top.a + under.b * (1 - top.a), 1);

    /// <summary>
    /// The lighter colour always goes on top, so the order of the arguments does not matter. White
    /// and black give 1.05 / 0.05 = 21.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Each sRGB channel, from 0 to 1, is made linear before weighting: 0.5 becomes about 0.214.
    /// The weights add up to 1, so white has luminance 1 and black 0.
    /// </summary>
    private static double Luminance(Color c)
    {
        static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.r) + 0.7152 * Lin(c.g) + 0.0722 * Lin(c.b);
    }
}
