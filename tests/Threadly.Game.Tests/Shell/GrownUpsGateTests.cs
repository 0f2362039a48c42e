using Threadly.Engine.Ui;
using Threadly.Game.Data;
using Threadly.Game.Shell;

namespace Threadly.Game.Tests.Shell;

/// <summary>The gate's wait after wrong answers, driven through its keys like a grown-up (or a child mashing keys).</summary>
public sealed class GrownUpsGateTests
{
    private const string ToRateUs = """
        tap AgreeButton
        wait 1.1
        tap FeedbackButton
        wait 0.5
        tap RateButton
        expect active GrownUpsGate
        """;

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 2f)]
    [InlineData(4, 8f)]
    [InlineData(5, 16f)]
    [InlineData(6, 30f)]
    [InlineData(40, 30f)]
    public void Each_wrong_answer_in_a_row_doubles_the_wait_up_to_half_a_minute(int wrongInARow, float seconds) =>
        Assert.Equal(seconds, GateWait.WaitAfter(wrongInARow));

    [Fact]
    public void After_a_wrong_answer_the_next_question_waits_longer_each_time_and_a_right_answer_resets_the_wait()
    {
        using var game = new GameHost();
        game.Run(ToRateUs);

        // First wrong answer: a second's countdown in place of the keys; `answer` finds nothing to tap.
        game.Run(Wrong(game));
        Assert.True(Gate(game).IsWaiting);
        var fill = game.Host.FindActive("GrownUpsGate/Dialog/Waiting/Bar/Fill")!.GetComponent<Picture>()!;
        game.Run("wait 0.5\nexpect active GrownUpsGate/Dialog/Waiting\nexpect inactive GateDigit0");
        Assert.InRange(fill.FillAmount, 0.3f, 0.7f);
        Assert.Equal(["line 1: answer: the open gate names no keys to tap"], game.Host.RunScenario("answer").Failures);
        game.Run("wait 0.6\nexpect inactive GrownUpsGate/Dialog/Waiting\nexpect active GateDigit0");

        // Second wrong in a row: two seconds, and closing and opening the gate does not cut it short.
        game.Run(Wrong(game));
        game.Run("""
            wait 1.5
            tap GateCloseButton
            expect inactive GrownUpsGate
            tap RateButton
            expect active GrownUpsGate/Dialog/Waiting
            wait 0.6
            expect active GateDigit0
            answer
            expect top MainMenuPanel
            """);
        Assert.Single(game.Host.Platform.OpenedUrls);
        Assert.Equal(0, game.Manager.gateWait.WrongInARow);

        // After the right answer a wrong one waits a second again.
        game.Run("""
            tap FeedbackButton
            wait 0.5
            tap MailButton
            """);
        game.Run(Wrong(game));
        game.Run("wait 1.1\nexpect active GateDigit0");
    }

    [Fact]
    public void Keys_mashed_during_the_countdown_change_nothing()
    {
        using var game = new GameHost();
        game.Run(ToRateUs);
        game.Run(Wrong(game));
        var until = game.Manager.gateWait.Until;

        // The keys are hidden; taps where they were land on the card, and the count stays at one.
        var keys = string.Join('\n', Enumerable.Range(0, 10).Select(d => $"tap GateDigit{d}"));
        var result = game.Host.RunScenario(keys);
        Assert.NotEmpty(result.Failures);
        Assert.Equal(1, game.Manager.gateWait.WrongInARow);
        Assert.Equal(until, game.Manager.gateWait.Until);
        Assert.Empty(game.Host.Platform.OpenedUrls);
    }

    private static GrownUpsGate Gate(GameHost game) => game.Host.FindActive("GrownUpsGate")!.GetComponent<GrownUpsGate>()!;

    /// <summary>Three taps that make a wrong answer: the right first two keys and a wrong third.</summary>
    private static string Wrong(GameHost game)
    {
        var answer = Gate(game).Answer;
        var wrong = Enumerable.Range(0, 10).First(d => d != answer[2]);
        return $"tap GateDigit{answer[0]}\ntap GateDigit{answer[1]}\ntap GateDigit{wrong}";
    }
}
