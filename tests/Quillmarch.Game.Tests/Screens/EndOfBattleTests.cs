/*
 * Checks the display that ends a battle: which text it shows, which outcome it writes to the run,
 * and when it takes a press. Show sets wins and lives on the shared run data, plays the display's
 * routine and steps until the texts have faded in, after which the tests read both the display and
 * the run. The last test starts from the board's own game-over check instead, to cover the timing
 * between prompt, press and next level.
 */
using Quillmarch.Engine.Input;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Tests.Board;

namespace Quillmarch.Game.Tests.Screens;

public class EndOfBattleTests
{
    private static EndOfBattleDisplay Show(BattleFixture fx, BattleOutcome outcome, int wins, int lives)
    {
        // The run data is shared state that the display judges by and then writes to, so wins and
        // lives must be set before the routine starts.
        var run = GameDataManager.GameData;
        (run.Wins, run.Lives) = (wins, lives);
        var display = EndOfBattleDisplay.Instance!;
        fx.Run(display.ShowEndOfBattleDisplay(outcome));
        // The texts fade in over up to 2 s of real time.
        fx.Host.Step(180);
        return display;
    }

    /// <summary>
    /// Looks at the whole set of outcome texts, so comparing the result with a single name also
    /// proves that the others are hidden.
    /// </summary>
    private static string[] ShownTexts(EndOfBattleDisplay d) =>
        [.. new[] { d.VictoryText, d.DefeatText, d.DrawText, d.HonorableVictoryText, d.TotalVictoryText, d.TotalDefeatText, d.TotalDefeatDuringEndless, d.InitiationComplete }
            .Where(static t => t!.ActiveSelf).Select(static t => t!.Name)];

    /// <summary>
    /// A reported Lose is a lost battle, while a written Lose is a lost run: at rank 18 a loss with
    /// 2 lives is written as NormalDefeat, with 0 lives as Lose. A draw at 9 wins counts like a win
    /// there, but at rank 45 nine wins are not yet enough.
    /// </summary>
    public static TheoryData<int, BattleOutcome, int, int, BattleOutcome, string, bool, string> Cases => new()
    {
        // rank, reported outcome, wins, lives → run outcome written, text shown, tips, what follows ("prompt", "choice", "button")
        { 18, BattleOutcome.Lose, 3, 2, BattleOutcome.NormalDefeat, "Defeat Text", true, "prompt" },
        { 0, BattleOutcome.Lose, 1, 2, BattleOutcome.NormalDefeat, "Defeat Text", false, "prompt" },
        { 18, BattleOutcome.Lose, 3, 0, BattleOutcome.Lose, "Total Defeat Text", false, "prompt" },
        { 18, BattleOutcome.Draw, 4, 2, BattleOutcome.Draw, "Draw Text", true, "prompt" },
        { 18, BattleOutcome.Draw, 4, 0, BattleOutcome.Lose, "Total Defeat Text", false, "prompt" },
        { 18, BattleOutcome.Draw, 9, 2, BattleOutcome.Honorable, "Honorable Victory Text", false, "choice" },
        { 18, BattleOutcome.Win, 9, 2, BattleOutcome.Honorable, "Honorable Victory Text", false, "choice" },
        { 18, BattleOutcome.Win, 2, 2, BattleOutcome.Renounce, "Victory Text", false, "prompt" },
        { 45, BattleOutcome.Win, 9, 2, BattleOutcome.Renounce, "Victory Text", false, "prompt" },
        // Below the rank rituals the wins needed are all the enemy's candles: the honourable victory ends the run.
        { 5, BattleOutcome.Win, 6, 2, BattleOutcome.Honorable, "Honorable Victory Text", false, "prompt" },
        { 0, BattleOutcome.Win, 3, 2, BattleOutcome.Honorable, "Initiation Complete", false, "button" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachOutcomeShowsItsTextAndWritesTheRunsOutcome(int rank, BattleOutcome outcome, int wins, int lives, BattleOutcome written, string text,
        bool tips, string follows)
    {
        using var fx = new BattleFixture(rank: rank);
        var d = Show(fx, outcome, wins, lives);
        Assert.Equal(written, GameDataManager.GameData.BattleOutcome);
        Assert.Equal([text], ShownTexts(d));
        Assert.Equal(tips, d.tips!.ActiveSelf);
        Assert.Equal(follows == "prompt", d.PressAnyButtonText!.ActiveSelf);
        // A choice or a button must be answered by itself, so a press is accepted only in the rows
        // that show the prompt.
        Assert.Equal(follows == "prompt", d.AcceptsPress);
        Assert.Equal(follows == "choice", d.HonorableVictoryChoice!.ActiveSelf);
        Assert.StartsWith("WINS: " + wins + "/", d.WinsText!.Text);
        Assert.True(d.WinsText.GameObject.ActiveInHierarchy);
        // Nothing is left to step: the step control is not left showing under the shade.
        Assert.False(AdvanceButton.Instance!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void EveryTipWrapsWithinTheAisleBetweenThePromptAndTheOverkillCount()
    {
        using var fx = new BattleFixture(rank: 18);
        var d = Show(fx, BattleOutcome.Lose, 3, 2);
        var tip = d.tips!.GetComponent<Engine.Rendering.TextRenderer>()!;
        // Gives a board's outermost cell edge on one side: a cell at x = 2 with width 1 yields 2.5
        // on the right and 1.5 on the left, and the largest or smallest over the cells is kept.
        float CellEdge(Game.Board.GridManager board, bool right) => board.GridSpots
            .Select(c => c.Transform.Position.X + (right ? 1 : -1) * c.GetComponent<Engine.Physics2D.BoxCollider2D>()!.Size.X / 2)
            .Aggregate(right ? Math.Max : Math.Min);
        float left = CellEdge(fx.Player, right: true), right = CellEdge(fx.Enemy, right: false);
        var prompt = d.PressAnyButtonText!.GetComponent<Engine.Rendering.TextRenderer>()!.Bounds;
        foreach (var term in Game.Tutorial.Tips.Terms)
        {
            // Each tip is put into the same renderer in turn, so the check does not depend on
            // which one the display picked.
            tip.Text = Game.Utilities.GameText.Translate(term);
            var at = tip.Bounds;
            Assert.True(at.X > left && at.XMax < right, $"{term} {at} leaves the aisle {left}..{right}");
            Assert.True(at.YMax < prompt.Y, $"{term} {at} runs into the prompt {prompt}");
            foreach (var overkill in fx.Manager.OverkillCount!.GetComponentsInChildren<Engine.Rendering.TextRenderer>(true))
                Assert.False(at.Overlaps(overkill.Bounds), $"{term} {at} covers {overkill.GameObject.Name} {overkill.Bounds}");
        }
    }

    [Fact]
    public void APressCountsOnlyOnceThePromptShowsAndTheGameOverTakesIt()
    {
        // Time runs at normal speed here, which leaves frames between the display appearing and
        // its prompt.
        using var fx = new BattleFixture(rank: 18, timeScale: 1);
        var run = GameDataManager.GameData;
        (run.Wins, run.Lives) = (3, 2);
        fx.Place(fx.Player, (1, BattleFixture.Unit(CharacterId.SentryDroid, 2, 3)));
        var d = EndOfBattleDisplay.Instance!;
        // The task is kept rather than run to its end, because it finishes only after the press
        // made below.
        var over = fx.Player.CheckAndProcessGameOver();
        Assert.True(fx.Host.RunUntil(() => d.Shown, 2_000));
        // A key pressed before the victory text has faded in is not an answer.
        fx.Host.TapKey(Key.Space);
        // The display sees the key only when a frame runs, so the check needs this step to mean
        // anything.
        fx.Host.Step();
        Assert.False(d.clicked);
        Assert.True(fx.Host.RunUntil(() => d.AcceptsPress, 600));
        fx.Host.TapKey(Key.Space);
        Assert.True(fx.Host.RunUntil(() => over.IsCompleted, 2_000));
        // The level goes on and the press is spent.
        Assert.Equal(1, fx.Screens.NextLevels);
        Assert.False(d.clicked);
    }
}
