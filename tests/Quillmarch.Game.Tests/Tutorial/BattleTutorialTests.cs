/*
 * Covers the tutorial panels shown over a battle and the reticles that mark enemy cells. The tests
 * load the store fixture, switch on the battle controls and step a frame, after which the
 * controller's Shown index, active panels and active reticles are read. One test picks the opening
 * panel by rank degree and level, and the other follows the marks as a unit falls and the panel
 * closes.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Tests.Store;
using Quillmarch.Game.Tutorial;

namespace Quillmarch.Game.Tests.Tutorial;

public class BattleTutorialTests
{
    [Theory]
    // rank degree, level, the panel shown when the battle comes in (−1: none)
    [InlineData(0, 0, 0)]
    [InlineData(0, 1, 3)]
    [InlineData(0, 2, -1)]
    [InlineData(18, 0, -1)]
    public void TheTutorialsFirstTwoBattlesEachOpenWithTheirPanel(int degree, int level, int panel)
    {
        // The level is set through the run hook, so it's already in the record when the scene
        // loads.
        using var f = new StoreFixture(rankDegree: degree, run: r => r.Level = level);
        f.Manager.BattleControls!.SetActive(true);
        f.Host.Step();

        var battle = BattleTutorialController.Instance!;
        Assert.Equal(panel, battle.Shown);
        // Shown is only an index, so the panels themselves are counted too: panel 3 must mean one
        // active panel, and -1 none.
        Assert.Equal(panel >= 0 ? 1 : 0, battle.Tutorials.Count(static p => p!.ActiveSelf));
        Assert.DoesNotContain(battle.DefaultAttackReticles, static r => r!.ActiveSelf);
    }

    [Fact]
    public void TheThirdPanelMarksOnlyTheEnemyCellsThatHoldAUnitAndFollowsTheirFall()
    {
        using var f = new StoreFixture(rankDegree: 0);
        var enemy = f.Manager.EnemyGrid!;
        var team = new GridCharacterAndIndulgenceData();
        foreach (int c in new[] { 0, 4, 8 }) team.CharacterDatas[c] = new CharacterData { Id = CharacterId.Grunt1, Level = 1, Attack = 1, Health = 3 };
        f.Host.RunTask(enemy.PopulateGridData(team, false));
        f.Manager.BattleControls!.SetActive(true);
        f.Host.Step();
        var battle = BattleTutorialController.Instance!;
        f.Manager.CurrentPhase = GamePhase.Battle;

        battle.ShowTutorial(BattleTutorialController.FirstBattleRounds);
        Assert.Equal([0, 4, 8], Marked(battle));

        // A unit's fall is imitated by destroying its object and clearing the cell. The marks
        // follow on the next frame, without another ShowTutorial call.
        EngineObject.Destroy(enemy.GridSpots[4].AssignedCharacter!.GameObject);
        enemy.GridSpots[4].AssignedCharacter = null;
        f.Host.Step();
        Assert.Equal([0, 8], Marked(battle));

        // Index 99 closes the tutorial: Shown falls back to -1, and the reticles go out together
        // with the panel.
        battle.ShowTutorial(99);
        Assert.Equal(-1, battle.Shown);
        Assert.Empty(Marked(battle));
        Assert.DoesNotContain(battle.Tutorials, static p => p!.ActiveSelf);
    }

    /// <summary>
    /// Gives the indices of the lit reticles in ascending order, so they can be compared directly
    /// with the cell indices of the team.
    /// </summary>
    private static int[] Marked(BattleTutorialController battle) =>
        [.. Enumerable.Range(0, battle.DefaultAttackReticles.Length).Where(i => battle.DefaultAttackReticles[i]!.ActiveSelf)];
}
