/*
 * Checks when a cell's effect acts, what it does to the unit standing there and whether it is used
 * up. Tests place units with BattleFixture, lay effects on a GridSpot and then run DoCellEffect
 * for one cell or DoStartOfBattleCellEffects for the board. The returned bool tells whether the
 * effect acted, while the effect left on the cell tells whether it was spent, and the two vary
 * independently. The last two tests cover what a cell shows and which encounters it writes to
 * prefs.
 */
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using static Quillmarch.Game.Tests.Board.BattleFixture;

namespace Quillmarch.Game.Tests.Board;

public class CellEffectTests
{
    [Fact]
    public void A_cell_with_both_effects_enacts_only_the_negative_one_which_is_used_up()
    {
        using var fx = new BattleFixture();
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 4, 5)));
        var cell = fx.Player.GridSpots[0];
        // A cell holds one negative and one positive effect side by side, so laying the second
        // does not displace the first.
        cell.SetNegativeCellEffect(NegativeCellEffect.ReduceAttackCellEffect, false);
        cell.SetPositiveSpellEffect(PositiveCellEffect.StartOfBattlePlusAttack, false);

        Assert.True(fx.Run(cell.DoCellEffect()));
        // The attack falls from 4 to 0. Had the positive effect acted as well, it would have
        // raised the attack.
        Assert.Equal(0, fx.At(fx.Player, 1).CharacterData!.Attack);
        Assert.Equal((NegativeCellEffect.None, PositiveCellEffect.StartOfBattlePlusAttack), (cell.NegativeCellEffect, cell.PositiveCellEffect));
        Assert.True(fx.Player.TriggeredACellEffectThisBattle);
    }

    /// <summary>
    /// The rows separate acting from being spent. Copying the highest attack lifts 2/2 to 9/2
    /// beside the 9/9 ally; a unit already at 9 gains nothing and reports false, yet the effect is
    /// gone.
    /// </summary>
    [Theory]
    // effect, attack and health of the unit in cell 1 (cell 2 holds a 9/9 ally), triggered, effect left on the cell
    [InlineData(PositiveCellEffect.StartOfBattleBuffAttackAndDefenseEqually, 2, 2, 5, 5, true, false)]
    [InlineData(PositiveCellEffect.CopyHighestAttack, 2, 2, 9, 2, true, false)]
    [InlineData(PositiveCellEffect.CopyHighestAttack, 9, 2, 9, 2, false, false)]
    [InlineData(PositiveCellEffect.CopyHighestDefense, 2, 2, 2, 9, true, false)]
    [InlineData(PositiveCellEffect.StartOfBattleDoSpecialAbility, 2, 2, 2, 2, false, true)]
    [InlineData(PositiveCellEffect.TriggerItemsCellEffect, 2, 2, 2, 2, false, true)]
    public void Positive_effects_act_or_stay_by_their_conditions(PositiveCellEffect effect, int attack, int health, int endAttack, int endHealth,
        bool triggered, bool stays)
    {
        using var fx = new BattleFixture();
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, attack, health)), (2, Unit(CharacterId.Welder, 9, 9)));
        var cell = fx.Player.GridSpots[0];
        // Leaves the unit without triggers, so the effect that sets off its special ability finds
        // nothing to do and stays on the cell.
        fx.At(fx.Player, 1).CharacterData!.AbilityTriggers = [];
        cell.SetPositiveSpellEffect(effect, false);

        Assert.Equal(triggered, fx.Run(cell.DoCellEffect()));
        // Gives anything the effect may have left running sixty frames to finish before the stats
        // are read.
        fx.Host.Step(60);
        var d = fx.At(fx.Player, 1).CharacterData!;
        Assert.Equal((endAttack, endHealth), (d.Attack, d.Health));
        Assert.Equal(stays ? effect : PositiveCellEffect.None, cell.PositiveCellEffect);
    }

    [Fact]
    public void Destroying_no_items_vanishes_silently_and_sending_to_a_full_board_stays()
    {
        using var fx = new BattleFixture();
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 2, 2)), (2, Unit(CharacterId.SentryDroid, 2, 2)));
        // Fills all nine enemy cells, so there is no free place to send the unit to.
        fx.Place(fx.Enemy, [.. Enumerable.Range(1, 9).Select(static n => (n, Unit(CharacterId.Welder, 1, 1)))]);
        var cells = fx.Player.GridSpots;
        cells[0].SetNegativeCellEffect(NegativeCellEffect.DestroyItemsCellEffect, false);
        cells[1].SetNegativeCellEffect(NegativeCellEffect.SendToEnemyGrid, false);

        // Both effects report false but end differently: with no items to destroy the first is
        // used up, while the second stays because the move could not be made.
        Assert.False(fx.Run(cells[0].DoCellEffect()));
        Assert.Equal(NegativeCellEffect.None, cells[0].NegativeCellEffect);
        Assert.False(fx.Run(cells[1].DoCellEffect()));
        Assert.Equal(NegativeCellEffect.SendToEnemyGrid, cells[1].NegativeCellEffect);
        // The flag follows effects that acted, so a vanished one does not raise it.
        Assert.False(fx.Player.TriggeredACellEffectThisBattle);
    }

    [Fact]
    public void The_imp_keeps_the_level_and_takes_twice_the_level_less_one()
    {
        using var fx = new BattleFixture(authored: true); // the imp is a summonable kind of the catalogue
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 9, 9, level: 3)));
        var cell = fx.Player.GridSpots[0];
        cell.SetNegativeCellEffect(NegativeCellEffect.ImpCellEffect, false);
        Assert.True(fx.Run(cell.DoCellEffect()));
        var d = fx.At(fx.Player, 1).CharacterData!;
        // Level 3 gives 2 * 3 - 1 = 5 for both attack and health, and the former 9/9 is lost.
        Assert.Equal((CharacterId.LittleImp, 3, 5, 5), (d.Id, d.Level, d.Attack, d.Health));
    }

    [Fact]
    public void The_start_of_battle_pass_skips_cells_whose_effect_acts_later()
    {
        using var fx = new BattleFixture();
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 2, 2)), (2, Unit(CharacterId.SentryDroid, 2, 2)));
        var cells = fx.Player.GridSpots;
        // This negative effect is not one for the start of battle, and it also holds back the
        // positive one on the same cell.
        cells[0].SetNegativeCellEffect(NegativeCellEffect.NegateSpecialAbility, false);
        cells[0].SetPositiveSpellEffect(PositiveCellEffect.StartOfBattlePlusAttack, false);
        cells[1].SetPositiveSpellEffect(PositiveCellEffect.StartOfBattlePlusAttack, false);
        fx.Run(fx.Player.DoStartOfBattleCellEffects());
        fx.Host.Step(60);
        // The first unit stays at 2, and the second goes from 2 to 2 + 6 = 8.
        Assert.Equal((2, 8), (fx.At(fx.Player, 1).CharacterData!.Attack, fx.At(fx.Player, 2).CharacterData!.Attack));
        Assert.Equal(NegativeCellEffect.NegateSpecialAbility, cells[0].NegativeCellEffect);
    }

    [Fact]
    public void Placing_shows_the_effect_and_marks_it_encountered_and_a_restore_list_removes_with_none()
    {
        using var fx = new BattleFixture();
        var cell = fx.Player.GridSpots[0];
        cell.SetPositiveSpellEffect(PositiveCellEffect.StartOfBattlePlusAttack, true);
        Assert.True(Game.Prefs.BetterPrefs.HasKey(GridSpot.EncounteredKey(PositiveCellEffect.StartOfBattlePlusAttack)));
        // Takes the first digit of the description, which has to match the 6 attack the effect
        // gives.
        Assert.Equal("6", cell.CellEffectDescription.Where(char.IsDigit).Select(static c => c.ToString()).FirstOrDefault());
        Assert.True(cell.GoodCellEffectIndicator!.GameObject.ActiveSelf);

        // List positions are cell positions, and the lists may be shorter than the board and
        // differ in length. None at index 0 clears the positive effect, while the negative list
        // lays a new one on the same cell.
        fx.Player.LoadCellEffectsFromSaveData([PositiveCellEffect.None], [NegativeCellEffect.LockUnitCellEffect, NegativeCellEffect.None]);
        Assert.Equal((PositiveCellEffect.None, NegativeCellEffect.LockUnitCellEffect), (cell.PositiveCellEffect, cell.NegativeCellEffect));
        Assert.False(cell.GoodCellEffectIndicator.GameObject.ActiveSelf);
        // The name stays as it was until something else is placed.
        Assert.Equal(GridSpot.NegativeTerms[NegativeCellEffect.LockUnitCellEffect].Name, cell.CellEffectNameTerm);
    }

    [Fact]
    public void A_compendium_cell_writes_no_encounter_and_an_unmet_effect_shows_how_to_learn_it()
    {
        using var fx = new BattleFixture();
        var cell = fx.Player.GridSpots[0];
        // Has to be set before the effect is laid, since laying it is what would write the
        // encounter to prefs.
        cell.CompendiumMode = true;
        cell.SetPositiveSpellEffect(PositiveCellEffect.CopyHighestAttack, false);
        Assert.False(Game.Prefs.BetterPrefs.HasKey(GridSpot.EncounteredKey(PositiveCellEffect.CopyHighestAttack)));

        // Selecting the cell opens its description box. As no encounter was written for this
        // effect, the text tells how to learn it instead of what it does.
        cell.OnSelect(new Engine.Input.BaseEventData(Engine.Input.EventSystem.Current));
        Assert.Equal(Game.Utilities.GameText.Translate(GridSpot.EncounterToUnlockTerm), cell.CellEffectDescription);
        Assert.True(cell.CellEffectDescriptionBoxHandle!.ActiveSelf);
    }
}
