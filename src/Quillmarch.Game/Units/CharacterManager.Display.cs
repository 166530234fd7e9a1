/*
 * Draws a unit's card from its CharacterData record: attack, health, item icons, level, name,
 * portrait, colours and draw order. Nearly all of it is pushed, not watched, so code that changes
 * the record must call the matching refresh afterwards, as LevelUp does for items, numbers and
 * pips. Update is the exception: it polls each frame for the gamepad's information button, the
 * card's depth and the lock picture. Parts of the card may be missing or destroyed, so they are
 * tested before use, and layering and floating numbers are skipped where nothing is drawn.
 */
using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Units;

/// <summary>What the card shows: numbers and the goals on high numbers, item slots, level pips, colours, layers, floating numbers.</summary>
public partial class CharacterManager
{
    /// <summary>The high-number goals, in the order they are checked: threshold (greater than), attainment, achievement.</summary>
    private static readonly (int Threshold, string Attainment, string Achievement)[] HighNumberGoals =
    [
        (32, "goal/buff-unit-to-33-or-higher", "buff-to-33"),
        (65, "goal/buff-to-66-or-higher", "buff-to-66"),
        (98, "goal/buff-to-99-or-higher", "buff-to-99"),
    ];

    /// <summary>
    /// Besides writing the two numbers, this is where the high-number goals are tested, so a change
    /// of attack or health on the player's board counts towards them only once this has run.
    /// </summary>
    public void UpdateDisplayNumbers()
    {
        var d = Data;
        if (attackDisplay.IsAlive()) attackDisplay.Text = U.NumberTruncation(d.Attack);
        if (healthDisplay.IsAlive()) healthDisplay.Text = U.NumberTruncation(d.Health);

        if (GameManager.Instance is { } gm && IsOnPlayerGrid)
        {
            // These flags pair with HighNumberGoals by index. A goal added, removed or moved there
            // needs the same change here, or the loop reads the wrong flag or runs past the end.
            bool[] cached = [gm.cachedResultHasBuffTo33Achievement, gm.cachedResultHasBuffTo66Achievement, gm.cachedResultHasBuffTo99Achievement];
            for (int i = 0; i < HighNumberGoals.Length; i++)
            {
                var (threshold, attainment, achievement) = HighNumberGoals[i];
                // Either number alone is enough, and the comparison is strict: attack 66 with
                // health 10 passes 32 and 65 but not 98, so two goals unlock in one call. A goal
                // whose flag is already set is skipped.
                if (cached[i] || (d.Health <= threshold && d.Attack <= threshold)) continue;
                AttainmentsController.UnlockAttainment(attainment, false);
                AttainmentsController.UnlockAchievement(achievement);
            }
        }

        // The text and the goals above are handled even when nothing is drawn; only the layering
        // below depends on drawing.
        if (!Application.IsDrawn) return;
        int portrait = PortraitRenderer()?.SortingOrder ?? 0;
        foreach (var number in new[] { attackDisplay, healthDisplay })
        {
            if (!number.IsAlive()) continue;
            // Orders here are relative to the portrait's current order, or to 0 without a
            // portrait: a portrait at 12 puts the plate at 13 and the number at 18.
            // SetSortingOrderOfEverything counts from the card's base instead, so the later of the
            // two calls decides.
            if (number.Transform.Parent?.GameObject.GetComponent<SpriteRenderer>() is { } plate) plate.SortingOrder = portrait + 1;
            number.SortingOrder = portrait + 1 + 5;
        }
    }

    public void AssignItemImagesAndDescriptions()
    {
        var d = Data;
        // A missing item list is replaced in the record itself, so code that runs later can read
        // its length.
        d.Items ??= [];
        for (int i = 0; i < ItemSpotGameObjects.Length; i++)
        {
            var slot = ItemSpotGameObjects[i];
            if (!slot.IsAlive()) continue;
            slot.SetActive(i < d.MaxItemCount);
            if (slot.Transform.Find("TinyItemSprites") is not { } icons) continue;
            icons.GameObject.SetActive(true);
            // All icons go dark before the slot's item is looked up, so a slot that is now empty,
            // or holds another item, does not keep its old picture.
            for (int c = 0; c < icons.ChildCount; c++) icons.GetChild(c).GameObject.SetActive(false);
            if (i >= d.Items.Length || d.Items[i] is not { } item) continue;
            var icon = icons.Find(item.Id.ToString());
            // Icons are children found by the item id as their name, and one is made only when the
            // slot lacks it. The name must match the id, or the next refresh makes another.
            if (icon is null && ItemIconFactory is { } make)
            {
                icon = make(item.Id).Transform;
                icon.SetParent(icons, worldPositionStays: false);
            }
            if (icon is null) continue;
            // The kind names the icon; a distilled item carries a kind but shows the distillation's picture.
            if (icon.GetComponent<SpriteRenderer>() is { } picture) picture.Sprite = CatalogueArt.Get(CatalogueArt.ItemIcon(item));
            icon.GameObject.SetActive(true);
        }
    }

    /// <summary>The level pips and the level on the name line.</summary>
    public void UpdateLevelPips()
    {
        int level = CharacterData?.Level ?? 0;
        // Level 3 lights pips 0, 1 and 2; a card without a record counts as level 0 and lights
        // none.
        for (int i = 0; i < LevelPips.Length; i++) LevelPips[i].SetActiveIfAlive(i < level);
        UpdateNameLine();
    }

    /// <summary>
    /// The name line: the unit's name and its level. A name too long to stand beside its level on the line shows
    /// alone; the level pips under it still tell the level.
    /// </summary>
    public void UpdateNameLine()
    {
        if (!NameDisplay.IsAlive() || CharacterData is not { } d) return;
        NameDisplay.Text = string.Format(CultureInfo.InvariantCulture, "{0} <color=#8C4500>LVL {1}</color>", d.LocalizedUnitDisplayName, d.Level);
        // The full text has to be set before its width can be measured. A rectangle of zero width
        // turns the check off, and the small margin keeps rounding from dropping a level that just
        // fits.
        if (NameDisplay.RectSize.X > 0 && NameDisplay.LocalBounds.Width > NameDisplay.RectSize.X + 1e-4f) NameDisplay.Text = d.LocalizedUnitDisplayName;
    }

    public void SetCardColor()
    {
        if (GameManager.Instance is { CurrentPhase: GamePhase.Battle }) SetBattleCardColor();
    }

    public void SetBattleCardColor()
    {
        if (CardBacking.IsAlive()) CardBacking.Color = BattleInnerColor;
    }

    /// <summary>The portrait child named as the unit's kind; none without a portrait holder.</summary>
    public GameObject? GetActiveSpriteGameObjectForCharacter() =>
        CharacterSpriteParent.IsAlive() && CharacterData is { } d ? CharacterSpriteParent.Find(d.Id.ToString())?.GameObject : null;

    private SpriteRenderer? PortraitRenderer() => GetActiveSpriteGameObjectForCharacter()?.GetComponent<SpriteRenderer>();

    /// <summary>Shows only the portrait child named as the unit's kind, making it first when the holder lacks it.</summary>
    public void SetCharacterSprite()
    {
        if (!CharacterSpriteParent.IsAlive() || CharacterData is not { } d) return;
        string name = d.Id.ToString();
        // A new portrait is attached before the loop, so the loop switches it on along with hiding
        // the others.
        if (CharacterSpriteParent.Find(name) is null && PortraitFactory is { } make)
            make(d.Id).Transform.SetParent(CharacterSpriteParent, worldPositionStays: false);
        for (int i = 0; i < CharacterSpriteParent.ChildCount; i++)
        {
            var child = CharacterSpriteParent.GetChild(i).GameObject;
            child.SetActive(child.Name == name);
        }
    }

    /// <summary>Layers every part of the card from one base order (where nothing is drawn, there is nothing to layer).</summary>
    public void SetSortingOrderOfEverything(int sortingOrder)
    {
        if (!Application.IsDrawn) return;
        // With a base of 10 the card runs from 10 (inner backing) through 12 (portrait), 14
        // (plates, pips, slots) and 15 (numbers, name, icons) to 19 (negation text). Cards in one
        // sorting layer therefore need bases at least 10 apart to keep their parts from
        // interleaving.
        if (InnerCardBacking.IsAlive()) InnerCardBacking.SortingOrder = sortingOrder;
        if (LockedInPlaceVisual.IsAlive())
            foreach (var r in LockedInPlaceVisual.GetComponentsInChildren<SpriteRenderer>(true))
                r.SortingOrder = sortingOrder + (r.GameObject.Name == "lock" ? 5 : 1);
        if (CardBacking.IsAlive()) CardBacking.SortingOrder = sortingOrder + 1;
        if (CharacterSpriteParent.IsAlive())
            foreach (var r in CharacterSpriteParent.GameObject.GetComponentsInChildren<Renderer>(true)) r.SortingOrder = sortingOrder + 2;
        foreach (var number in new[] { attackDisplay, healthDisplay })
        {
            if (!number.IsAlive()) continue;
            if (number.Transform.Parent?.GameObject.GetComponent<SpriteRenderer>() is { } plate) plate.SortingOrder = sortingOrder + 4;
            number.SortingOrder = sortingOrder + 5;
        }
        foreach (var pip in LevelPips)
            if (pip.IsAlive() && pip.GetComponent<SpriteRenderer>() is { } r) r.SortingOrder = sortingOrder + 4;
        foreach (var slot in ItemSpotGameObjects)
        {
            if (!slot.IsAlive()) continue;
            if (slot.GetComponent<SpriteRenderer>() is { } r) r.SortingOrder = sortingOrder + 4;
            // Icons are taken from the slot's first child, not by name, so that child must be the
            // icon holder.
            if (slot.Transform.ChildCount > 0)
                foreach (var icon in slot.Transform.GetChild(0).GameObject.GetComponentsInChildren<SpriteRenderer>(true)) icon.SortingOrder = sortingOrder + 5;
        }
        if (DuringHitsAttackDisplayBacking.IsAlive()) DuringHitsAttackDisplayBacking.SortingOrder = sortingOrder + 6;
        if (DuringHitsAttackDisplay.IsAlive()) DuringHitsAttackDisplay.SortingOrder = sortingOrder + 7;
        if (WillDieSignifier.IsAlive()) WillDieSignifier.SortingOrder = sortingOrder + 8;
        if (AbilityNegationIcon.IsAlive())
        {
            foreach (var r in AbilityNegationIcon.GetComponentsInChildren<SpriteRenderer>(true)) r.SortingOrder = sortingOrder + 8;
            foreach (var t in AbilityNegationIcon.GetComponentsInChildren<TextRenderer>(true)) t.SortingOrder = sortingOrder + 9;
        }
        if (NameDisplay.IsAlive())
        {
            NameDisplay.SortingOrder = sortingOrder + 5;
            foreach (var ribbon in NameDisplay.GetComponentsInChildren<SpriteRenderer>(true)) ribbon.SortingOrder = sortingOrder + 4;
        }
    }

    public void AnimateLilHealthNum(int num, bool playSound) => AnimateLilNum(LittleHealthNumberPrefab, healthDisplay, num);

    public void AnimateLilAttackNum(int num, bool playSound) => AnimateLilNum(LittleAttackNumberPrefab, attackDisplay, num);

    /// <summary>
    /// A small number rising and fading beside a number plate, on real time, so it plays while the game is paused;
    /// nothing where frames are not drawn.
    /// </summary>
    private static void AnimateLilNum(Prefab? template, TextRenderer? anchor, int num)
    {
        if (template is null || !anchor.IsAlive() || !Application.IsDrawn) return;
        var copy = template.Instantiate(anchor.Transform.Position);
        // Speed divides the times below, so the floor of 0.01 prevents a division by zero. At
        // speed 2 the number waits 0.15 s, then fades for 0.5 s.
        float speed = AdvanceButton.Instance is { } advance ? Math.Max(advance.CurrentSpeed, 0.01f) : 1f;
        if (copy.GetComponentInChildren<TextRenderer>() is { } text)
        {
            text.Text = (num >= 0 ? "+" : "") + num.ToString(CultureInfo.InvariantCulture);
            // The copy is destroyed when the fade ends, at 1.3 / speed, after the rise has
            // finished at 1 / speed. A template without text has no fade to wait for and is
            // removed by time instead.
            text.TweenFade(0, 1f / speed).SetDelay(0.3f / speed).SetRealTime().OnComplete(() => Destroy(copy));
        }
        else Destroy(copy, 1f / speed);
        copy.Transform.TweenPosition(copy.Transform.Position + new Vector3(0, 0.1f, 0), 1f / speed).SetRealTime();
    }

    protected override void Update()
    {
        // HoverIn sets the flag while a gamepad is in use and HoverOut clears it, so this polling
        // runs just for the pointed card.
        if (canPressButtonToShowInfo && GameManager.Instance is { } gm && GetAssociatedStore()?.Grid?.InfoOnHover is { } panel)
        {
            // The pad was put down as the pointer came here: the card shows its information as a pointed card does.
            if (!UI.InputManager.GamepadInUse)
            {
                canPressButtonToShowInfo = false;
                panel.ShowCharacterInfo(this);
            }
            else if (gm.ShowInfoHeld) panel.ShowCharacterInfo(this);
            else panel.HideInfo();
        }
        // Cards on offer or on the bench stop here; the rest applies to units assigned to a board
        // cell.
        if (AssignedGridSpot is null || CharacterData is not { } d) return;
        var p = Transform.Position;
        // Only the depth is corrected. A card lifted to LiftedPosition keeps its cell, so it is
        // brought back to z -1 here but stays out of view by its x and y.
        if (!CompendiumMode && p.Z != -1f) Transform.Position = new Vector3(p.X, p.Y, -1f);
        // Item gifts and level-ups raise or recompute the sell price, so it is set back to 0 every
        // frame.
        if (d.Id == CharacterId.JustARock) d.SellPrice = 0;
        if (LockedInPlaceVisual.IsAlive())
        {
            bool unusedMovementAllower = ParentGrid?.HasMovementAllowerIndulgencesThatHaventBeenUsedThisTurn() ?? false;
            // The order threshold or the record's own flag locks the unit, and an unused movement
            // indulgence or a movement item lifts either. MayBePickedUp decides the actual pick-up
            // by its own test, so a change to the rule must keep the picture and that test in
            // agreement.
            bool locked = (CurrentOrder >= GameManager.START_LOCK_IN_PLACE_ON_LEVEL || d.Locked) && !unusedMovementAllower && !HasMovementAllowerItem();
            if (LockedInPlaceVisual.ActiveSelf != locked) LockedInPlaceVisual.SetActive(locked);
        }
    }
}
