using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Timing;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Units;

/// <summary>Taking damage, dying and the short freeze of a melee blow.</summary>
public partial class CharacterManager
{
    /// <summary>Applies one amount of damage with its modifiers, its hit animation, the run's totals and the damage triggers.</summary>
    public async Task ReceiveAttack(int damage)
    {
        bool reduced = await OfferCurrentAbility(AbilityTrigger.WhenDamagedBeforeReceiving);
        if (!this.IsAlive()) return;
        if (reduced && CurrentAbility?.Type == AbilityType.ReduceIncomingDamage)
        {
            // The reduction caps the damage at 1: a blow of 0 stays 0.
            damage = Math.Min(damage, 1);
            await ShowChangedHit(damage);
            if (!this.IsAlive()) return;
        }
        if (AssignedGridSpot is { NegativeCellEffect: NegativeCellEffect.DoubleDamageCellEffect } cell)
        {
            await cell.DoCellEffect();
            if (!this.IsAlive()) return;
            damage *= 2;
            await ShowChangedHit(damage);
            if (!this.IsAlive()) return;
        }

        if (DuringHitsAttackDisplayBacking.IsAlive())
        {
            var plate = DuringHitsAttackDisplayBacking.Transform;
            if (DuringHitReceiveDamageAimSpot.IsAlive())
                await plate.TweenPosition(DuringHitReceiveDamageAimSpot.Position, 0.25f).SetEase(Ease.InBack);
            if (!this.IsAlive()) return;
            plate.GameObject.SetActive(false);
            plate.LocalPosition = OriginalDuringHitsAttackDisplayPosition;
        }
        if (damage > 0) AnimateLilHealthNum(-damage, false);
        var d = Data;
        d.Health = unchecked(d.Health - damage);
        if (healthDisplay.IsAlive()) healthDisplay.Text = d.Health.ToString(CultureInfo.InvariantCulture);
        if (damage > 0)
        {
            PlaySoundNum(6);
            if (GetActiveSpriteGameObjectForCharacter() is { } portrait)
            {
                portrait.Transform.LocalRotation = 0;
                _ = portrait.Transform.TweenShakePosition(0.8f, new Vector3(0.03f, 0, 0), 10, 90, true);
            }
            var run = GameDataManager.GameData;
            if (GameManager.Instance is { } gm && ParentGrid == gm.PlayerGrid) run.TotalDamageTaken = unchecked(run.TotalDamageTaken + damage);
            else run.TotalDamageDealt = unchecked(run.TotalDamageDealt + damage);
        }
        await U.TimeScaleWait(600);
        if (!this.IsAlive()) return;
        LastAttackReceivedData = AttackReceivedData;
        AttackReceivedData = null;
        if (d.Health > 0 && damage > 0) await OfferCurrentAbility(AbilityTrigger.WhenDamaged);
    }

    /// <summary>A changed hit: the hit number shows the new damage, the marker follows it, and the plate punches.</summary>
    private async Task ShowChangedHit(int damage)
    {
        if (DuringHitsAttackDisplay.IsAlive()) DuringHitsAttackDisplay.Text = (-damage).ToString(CultureInfo.InvariantCulture);
        WillDieSignifier?.GameObject.SetActiveIfAlive(damage >= Data.Health);
        if (DuringHitsAttackDisplayBacking.IsAlive())
        {
            var plate = DuringHitsAttackDisplayBacking.Transform;
            await plate.TweenPunchScale(plate.LocalScale + new Vector3(0.05f), 0.3f, 0, 0);
        }
        await U.TimeScaleWait(300);
    }

    /// <summary>
    /// Everything a death sets off, then the card's removal. A unit brought back above 0 health during the battle
    /// stays and is no longer marked; <paramref name="instantKill"/> removes it whatever its health.
    /// </summary>
    public async Task Death(int currentRound, bool instantKill = false)
    {
        bool wasMarked = MarkedToDie;
        MarkedToDie = true;
        if (!wasMarked) await OfferCurrentAbility(AbilityTrigger.Death);
        if (!this.IsAlive()) return;

        if (LastAttackReceivedData is { } last && last.round == currentRound && AssignedGridSpot is not null)
        {
            foreach (var damager in last.CharactersThatCausedDamage.ToArray())
                if (damager is CharacterManager unit && unit.IsAlive() && unit.AssignedGridSpot is not null && unit.GetActiveSpriteGameObjectForCharacter() is not null)
                    await unit.OfferCurrentAbility(AbilityTrigger.OnKill);
            if (!this.IsAlive()) return;
        }

        var d = Data;
        if (!instantKill && GameManager.Instance is { CurrentPhase: GamePhase.Battle } && d.Health > 0)
        {
            MarkedToDie = false;
            return;
        }

        var items = d.Items ?? [];
        for (int i = 0; i < items.Length; i++)
        {
            await CheckForPrepareAndEnactItemAbility(items[i], AbilityTrigger.Death, i);
            if (!this.IsAlive()) return;
        }
        ParentGrid?.SetPlayByPlayText("", PlayByPlayTextTypes.None, null, "");

        if (AssignedGridSpot is { } spot && ParentGrid is { } board)
        {
            foreach (int cell in GridLookups.CellToAdjacentCellsLookup[spot.CellNumber])
                if (board.GridSpots[cell - 1].AssignedCharacter is { } neighbour && neighbour != this)
                    await neighbour.OfferCurrentAbility(AbilityTrigger.PostAdjacentUnitDeath);
            if (!this.IsAlive()) return;
        }

        try
        {
            await Remove();
        }
        catch (Exception e)
        {
            Log.Error("QMERROR");
            Log.Exception(e, this);
        }
    }

    /// <summary>The destroy animation, then the card object goes.</summary>
    private async Task Remove()
    {
        Data.Locked = false;
        LockedInPlaceVisual.SetActiveIfAlive(false);
        attackDisplay?.Transform.Parent?.GameObject.SetActiveIfAlive(false);
        healthDisplay?.Transform.Parent?.GameObject.SetActiveIfAlive(false);
        WillDieSignifier?.GameObject.SetActiveIfAlive(false);
        foreach (var pip in LevelPips) pip.SetActiveIfAlive(false);
        foreach (var slot in ItemSpotGameObjects) slot.SetActiveIfAlive(false);
        PlaySoundNum(2);
        if (CardBacking.IsAlive()) _ = CardBacking.TweenFade(0, 0.8f);
        if (InnerCardBacking.IsAlive()) _ = InnerCardBacking.TweenFade(0, 0.8f);
        if (CharacterSpriteParent.IsAlive())
            foreach (var r in CharacterSpriteParent.GameObject.GetComponentsInChildren<Renderer>()) _ = r.TweenFade(0, 0.8f);
        if (NameDisplay.IsAlive()) _ = NameDisplay.TweenFade(0, 0.8f);
        PoofAnimator?.SetTrigger("Play");
        await U.TimeScaleWait(1000);
        if (this.IsAlive())
        {
            if (AssignedGridSpot is { } spot && spot.AssignedCharacter == this) spot.AssignedCharacter = null;
            Destroy(GameObject);
        }
        await U.TimeScaleWait(100);
    }

    /// <summary>
    /// Holds game time still for a moment on real time. It gives the scale back only while the scale is still the one
    /// it set, and does nothing while the game is already paused.
    /// </summary>
    public void FreezeFrame() => FreezeFrameRoutine().Forget(this);

    private static async Task FreezeFrameRoutine()
    {
        float s = Time.TimeScale;
        if (s <= 0 || U.tils is not { } tils || tils.IsFreezeFraming) return;
        tils.IsFreezeFraming = true;
        try
        {
            await Wait.RealSeconds(0.2f / s);
            if (Time.TimeScale != s) return;
            Time.TimeScale = 0;
            await Wait.RealSeconds(0.15f / s);
            // A step-mode pause that began meanwhile keeps the game at 0.
            if (Time.TimeScale == 0 && AdvanceButton.Instance is not { interactable: true }) Time.TimeScale = s;
        }
        finally
        {
            if (tils.IsAlive()) tils.IsFreezeFraming = false;
        }
    }

    /// <summary>A pause tied to the advance button: 1000 ms of game time with autoplay or without the button, else until it is pressed.</summary>
    public static Task PauseForAdvance()
    {
        if (AdvanceButton.Instance is not { autoPlayOn: false } advance) return U.TimeScaleWait(1000);
        return Wait.Until(() => !advance.IsAlive() || !advance.interactable);
    }
}
