using System.Numerics;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Store;
using Quillmarch.Game.UI.Navigation;
using Quillmarch.Game.Utilities;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Board;

/// <summary>A press on a cell in preparation: buying a unit onto it, moving, swapping or putting a unit back; and putting a unit on it.</summary>
public partial class GridSpot : IPointerOverHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler, IBoardCell
{
    public const string CannotBeMovedTerm = "store/cannot-be-moved";
    public const string RankThreeMoveGoal = "2-1-goal-1";

    /// <summary>The rest colour of a highlight plate.</summary>
    public static readonly Color RestColor = new(1, 1, 1, 0.176f);

    public static readonly Color HoverColor = new(0, 1, 0, 1);

    /// <summary>The cell's highlight plate.</summary>
    public SpriteRenderer? UnderDinger;

    /// <summary>Shows where a unit from the offers can be placed.</summary>
    public GameObject? Arrow;

    /// <summary>The pointer or the pad's selection rests on the cell (or on its unit).</summary>
    public bool hovering;

    /// <summary>A display cell of the compendium: presses do nothing.</summary>
    public bool CompendiumMode;

    public void OnPointerOver(PointerEventData eventData)
    {
        if (!Input.GetMouseButtonUp(0)) return;
        // The pointer finds the cell over the card standing on it: a held item let go here goes to that unit.
        if (GameManager.Instance is { SelectedItem: not null } && AssignedCharacter is { } unit) unit.Interact(true);
        else Interact();
    }

    public void OnPointerEnter(PointerEventData eventData) => HoverIn();

    public void OnPointerExit(PointerEventData eventData) => HoverOut();

    public void OnSelect(BaseEventData eventData) => HoverIn();

    public void OnDeselect(BaseEventData eventData) => HoverOut();

    /// <summary>The pad's submit: on a unit it is the unit's press, on an empty cell the cell's.</summary>
    /// <summary>The compendium's marks of an effect not yet met, and of a positive and a negative effect.</summary>
    public GameObject? UnknownCellEffectIndicator;
    public GameObject? CompendiumUnknownCellEffectIndicator;
    public GameObject? CompendiumPositiveCellEffectIndicator;
    public GameObject? CompendiumNegativeCellEffectIndicator;

    public const string EncounterToUnlockTerm = "encounter-to-unlock-message";

    private void HoverIn()
    {
        hovering = true;
        if (CompendiumMode && CompendiumHoverOfUnmet()) return;
        if (PositiveCellEffect == PositiveCellEffect.None && NegativeCellEffect == NegativeCellEffect.None) return;
        if (CompendiumMode)
        {
            CellEffectName?.GameObject.SetActiveIfAlive(true);
            CompendiumUnknownCellEffectIndicator.SetActiveIfAlive(false);
            CompendiumPositiveCellEffectIndicator.SetActiveIfAlive(PositiveCellEffect != PositiveCellEffect.None);
            CompendiumNegativeCellEffectIndicator.SetActiveIfAlive(NegativeCellEffect != NegativeCellEffect.None);
            SetPositiveSpellEffect(PositiveCellEffect, false);
        }
        ShowCellEffectsDescriptionBox();
    }

    /// <summary>In the compendium an effect not yet met shows only its picture and how to learn it; true when that is so.</summary>
    private bool CompendiumHoverOfUnmet()
    {
        CompendiumPositiveCellEffectIndicator.SetActiveIfAlive(false);
        CompendiumNegativeCellEffectIndicator.SetActiveIfAlive(false);
        string? unmet = PositiveCellEffect != PositiveCellEffect.None && !BetterPrefs.HasKey(EncounteredKey(PositiveCellEffect)) ? PositiveCellEffect.ToString()
            : NegativeCellEffect != NegativeCellEffect.None && !BetterPrefs.HasKey(EncounteredKey(NegativeCellEffect)) ? NegativeCellEffect.ToString() : null;
        if (unmet is null) return false;
        CellEffectName?.GameObject.SetActiveIfAlive(false);
        SetCellEffectDescription("", GameText.Translate(EncounterToUnlockTerm), "", "");
        CellEffectDescriptionBoxHandle.SetActiveIfAlive(true);
        CompendiumUnknownCellEffectIndicator.SetActiveIfAlive(true);
        if (TinyItemSpritesForCellEffectInfoBox.IsAlive())
            for (int i = 0; i < TinyItemSpritesForCellEffectInfoBox.ChildCount; i++)
            {
                var child = TinyItemSpritesForCellEffectInfoBox.GetChild(i).GameObject;
                child.SetActive(child.Name == unmet);
            }
        return true;
    }

    private void HoverOut()
    {
        hovering = false;
        if (!CompendiumMode) HideCellEffectsDescriptionBox();
    }

    /// <summary>The plate rests unless the cell is hovered; the arrow shows where a held offer can go.</summary>
    protected override void Update()
    {
        if (CompendiumMode || GameManager.Instance is not { } gm) return;
        var store = Grid?.AssociatedStore;
        if (store is not null && gm.SelectedCharacter is null && !hovering)
        {
            if (gm.SelectedItem is not null) return;
            RestPlate(UnderDinger);
        }
        bool arrow = !HasUnit && store is not null && gm.SelectedCharacter?.AssignedCharacterBuySpot?.StoreManager == store;
        if (Arrow.IsAlive() && Arrow.ActiveSelf != arrow) Arrow.SetActive(arrow);
        UpdateTargetWarning(gm);
    }

    /// <summary>The warning that an enemy unit will single out this cell's unit; the last matching rule's term is kept.</summary>
    private void UpdateTargetWarning(GameManager gm)
    {
        string? term = null;
        if (gm.CurrentPhase == GamePhase.Store && Grid is { } board && board != gm.EnemyGrid && gm.EnemyGrid is { } enemy
            && AssignedCharacter is { CharacterData: { } d } unit && unit != gm.SelectedCharacter)
        {
            var own = board.GetCharacters();
            foreach (var spot in enemy.GridSpots)
            {
                if (spot.AssignedCharacter?.CharacterData is not { } foe) continue;
                bool inRow = GridLookups.CellToRowLookup[spot.CellNumber].Contains(CellNumber);
                string? match = foe.Id switch
                {
                    CharacterId.EnemyFascist when d.Locked => "target-warning/fascist",
                    CharacterId.EnemyGoat when inRow => "target-warning/goat",
                    CharacterId.EnemyCrow when inRow && d.MaxItemCount >= 1 && (d.Items ?? []).Length > 0 => "target-warning/crow",
                    CharacterId.EnemyMothman when own.MaxBy(static u => u.CharacterData!.Attack) == unit => "target-warning/mothman",
                    CharacterId.EnemyJester when spot.CellNumber == CellNumber => "target-warning/jester",
                    CharacterId.EnemyQueen when own.Take(foe.Level).Contains(unit) => "target-warning/queen",
                    _ => null,
                };
                if (match is not null && (term is null || WarningOrder(match) >= WarningOrder(term))) term = match;
            }
        }
        if (term is not null) WarningTerm = term;
        if (BeingTargettedWarning.IsAlive() && BeingTargettedWarning.ActiveSelf != (term is not null)) BeingTargettedWarning.SetActive(term is not null);
    }

    /// <summary>The order of the warning rules; a later rule's term wins.</summary>
    private static readonly string[] WarningRules =
        ["target-warning/fascist", "target-warning/goat", "target-warning/crow", "target-warning/mothman", "target-warning/jester", "target-warning/queen"];

    private static int WarningOrder(string term) => Array.IndexOf(WarningRules, term);

    /// <summary>A press on the cell; nothing waits for it.</summary>
    public void Interact() => InteractWrapped().Forget(this);

    /// <summary>
    /// The press: the selected unit of this board's store is bought onto an empty cell, or a board unit moves here,
    /// swaps with the occupant or is put back. The press takes the selection before its first wait, so a second press
    /// while this one runs finds nothing to move.
    /// </summary>
    public async Task InteractWrapped()
    {
        if (CompendiumMode || Grid is not { AssociatedStore: { } store } board || GameManager.Instance is not { } gm) return;
        if (gm.SelectedCharacter is not { CharacterData: { } data } unit || unit.GetAssociatedStore() != store) return;
        bool putBack = false;
        var occupant = AssignedCharacter;
        if (occupant is not null)
        {
            if (unit.AssignedGridSpot is null || LockShowing(unit) || LockShowing(occupant)) return;
            putBack = occupant == unit;
        }
        int cost = FreeTutorialAlly(gm) ? 0 : data.BuyPrice;
        bool buying = unit.AssignedCharacterBuySpot is not null || unit.AssignedHoldSpot is not null;
        if (buying && store.Gold - cost < 0)
        {
            store.IndicateNotEnoughMoney();
            return;
        }
        ClearSelection(gm, store);
        if (buying)
        {
            TakeFromStore(unit, store, cost);
            FinishPurchase(gm, board, store, unit, cost);
        }
        else if (unit.AssignedGridSpot is { } from)
            await Move(gm, board, unit, from, putBack ? null : occupant, putBack);
        if (unit.IsAlive()) await CheckAndLevelUp(unit);
    }

    /// <summary>
    /// The tutorial's first two allies are free; the step stays shown while it slides away after the second, so the
    /// count of allies, not the step alone, ends the offer.
    /// </summary>
    private static bool FreeTutorialAlly(GameManager gm) =>
        StoreTutorial.Current.tutorialStep == 0 && gm.PlayerGrid is { } player && player.GetCharacters().Count < 2;

    private static bool LockShowing(CharacterManager unit) => unit.LockedInPlaceVisual.IsAlive() && unit.LockedInPlaceVisual.ActiveSelf;

    private static void ClearSelection(GameManager gm, StoreManager store)
    {
        gm.SelectedCharacter = null;
        gm.SelectedItem = null;
        foreach (var slot in store.CharacterBuySpots) RestPlate(slot.UnderDinger);
        foreach (var slot in store.ItemBuySpots) RestPlate(slot.UnderDinger);
    }

    private static void RestPlate(SpriteRenderer? plate)
    {
        if (plate.IsAlive()) plate.Color = RestColor;
    }

    /// <summary>The unit leaves its offer or bench slot for this cell, logged.</summary>
    private void TakeFromStore(CharacterManager unit, StoreManager store, int cost)
    {
        if (unit.AssignedCharacterBuySpot is { } slot)
        {
            slot.ShowPriceObject(false);
            slot.FreezeIndicator.SetActiveIfAlive(false);
            slot.AssignedCharacter = null;
            StoreManager.AppendStoreAction(StoreActionType.BuyCharacter, Array.IndexOf(store.CharacterBuySpots, slot), CellNumber - 1, cost);
            unit.AssignedCharacterBuySpot = null;
        }
        else if (unit.AssignedHoldSpot is { } bench)
        {
            bench.ShowPricePlate(false);
            bench.AssignedCharacter = null;
            StoreManager.AppendStoreAction(StoreActionType.BuyCharacterFromHold, 0, CellNumber - 1, cost);
            GameDataManager.GameData.HoldCharacters.Clear();
            unit.AssignedHoldSpot = null;
        }
        unit.Transform.SetParent(Grid?.Transform, true);
        AudioController.Instance?.PlayButtonClick();
    }

    /// <summary>The bought unit stands on the cell, is paid for, and the goals count it among the board's units.</summary>
    private void FinishPurchase(GameManager gm, GridManager board, StoreManager store, CharacterManager unit, int cost)
    {
        var d = unit.CharacterData!;
        UpdateCharacterPosition(unit, false);
        gm.SelectedCharacterWasJustMoved = true;
        d.BuyPrice = 0;
        d.SellPrice = d.Level + (d.Items?.Length ?? 0);
        if (board.IsPlayerGrid)
        {
            if (CharacterManager.TwoIdentical(d.Items ?? [])) AttainmentsController.UnlockAttainment(CharacterManager.EquipTwoIdenticalGoal);
            CharacterManager.UnlockLevelGoals(board, d.Level);
        }
        store.Buy(cost, store.GoldDisplay?.Transform, unit.Transform);
        if (StoreTutorial.Current.tutorialStep == 0 && gm.PlayerGrid is { } player && player.GetCharacters().Count == 2)
            StoreTutorial.Current.SetTutorialStep(1);
        if (gm.IsMakingEnemyTeams) LogPlayerPower(board);
    }

    /// <summary>While teams are recorded: the board's attack plus health and its units' current ability values.</summary>
    private static void LogPlayerPower(GridManager board)
    {
        var units = board.GetCharacters();
        int power = units.Sum(static u => (u.CharacterData?.Attack ?? 0) + (u.CharacterData?.Health ?? 0));
        var values = string.Concat(units.Select(static u => (u.CurrentAbility?.Value ?? "") + " "));
        Engine.Logging.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "playerPower: {0} & abilityValues: {1}", power, values));
    }

    /// <summary>A board unit moves here from <paramref name="from"/>, swapping with <paramref name="displaced"/> or put back.</summary>
    private async Task Move(GameManager gm, GridManager board, CharacterManager unit, GridSpot from, CharacterManager? displaced, bool putBack)
    {
        bool allowed = board.ShouldAllowMovementAfterPlacement();
        bool allower = board.HasMovementAllowerIndulgencesThatHaventBeenUsedThisTurn();
        bool item = unit.HasMovementAllowerItem();
        if (!allowed && !allower && !item)
        {
            from.UpdateCharacterPosition(unit, false);
            gm.SelectedCharacterWasJustMoved = false;
            unit.DoInfoPopup(GameText.Translate(CannotBeMovedTerm));
            return;
        }
        if (GameManager.CurrentRankDegree() == 3 && !putBack) AttainmentsController.UnlockAttainment(RankThreeMoveGoal);
        StoreManager.AppendStoreAction(StoreActionType.Move, Array.IndexOf(board.GridSpots, from), Array.IndexOf(board.GridSpots, this));
        RestPlate(from.UnderDinger);
        from.AssignedCharacter = null;
        unit.AssignedGridSpot = null;
        gm.SelectedCharacterWasJustMoved = true;
        if (!putBack) AudioController.Instance?.PlayButtonClick();
        if (displaced is not null)
        {
            from.UpdateCharacterPosition(displaced, true);
            UpdateCharacterPosition(unit, false);
            from.CheckAndLevelUp(displaced).Forget(from);
            await EnemyMovesCellReactions(board, displaced, moved: false);
        }
        else UpdateCharacterPosition(unit, false);
        if (!putBack) await EnemyMovesCellReactions(board, unit, moved: true);
        // The indulgence's mark is written at once, so the save below already holds it.
        if (allower && !allowed && !item && !putBack) board.TriggerFirstAvailableMovementAllowerIndulgence();
        (unit.IsAlive() ? unit.GetAssociatedStore() : board.AssociatedStore)?.SaveBoard();
    }

    /// <summary>The opposing board's units and indulgences that react to a unit of this board changing cell.</summary>
    private static async Task EnemyMovesCellReactions(GridManager board, CharacterManager mover, bool moved)
    {
        if (board.OpposingGrid is not { } opposing) return;
        bool authoring = GameManager.Instance is { IsMakingEnemyTeams: true } or { IsRevisingEnemyTeam: true };
        if (authoring && moved) return;
        foreach (var spot in opposing.GridSpots)
        {
            if (spot.AssignedCharacter is not { } reactor || reactor.CurrentAbility is not { Trigger: AbilityTrigger.EnemyMovesCell } row) continue;
            await reactor.CheckForPrepareAndEnactSpecialAbility(row, AbilityTrigger.EnemyMovesCell, [mover]);
            if (authoring) break;
        }
        await opposing.OfferIndulgences(AbilityTrigger.EnemyMovesCell, null, mover);
    }

    /// <summary>Puts the unit on the cell, in front of it, layered above the board; with <paramref name="animate"/> it glides there.</summary>
    public void UpdateCharacterPosition(CharacterManager unit, bool animate)
    {
        AssignedCharacter = unit;
        unit.AssignedGridSpot = this;
        unit.ParentGrid = Grid;
        // Under the board the card takes the pointer before the cell beneath it.
        unit.Transform.SetParent(Grid?.Transform, true);
        var target = Transform.Position + new Vector3(0, 0, -1);
        if (animate) _ = unit.Transform.TweenPosition(target, 0.1f);
        else unit.Transform.Position = target;
        unit.SetSortingOrderOfEverything((Grid?.GridSprite?.SortingOrder ?? 0) + 2);
    }
}
