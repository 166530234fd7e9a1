/*
 * Raises a unit's attack and health through flying tokens, and places newly summoned units on the
 * board. Buff picks where tokens start and how fast they fly, then runs SendTokens for attack and
 * again for health; each token changes the target's data only when its Land step runs, which can
 * come after SendTokens has returned. SummonToGridSpot builds a data record from a template, ties
 * card and cell together, slides the card in and only then offers the summon triggers. Both span
 * many awaits, so they check again that units are alive before going on.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Timing;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Units;

/// <summary>Buffs by flying tokens, and summoning a unit onto a cell.</summary>
public partial class CharacterManager
{
    public const int AttackBuffClip = 15;
    public const int HealthBuffClip = 16;

    /// <summary>The caster's pitch and the screen's colour split rise with each token up to these.</summary>
    public const float MaxBuffPitch = 3f;
    public const float MaxBuffAberrationRise = 0.25f;

    /// <summary>
    /// Adds attack and health to <paramref name="targetCharacter"/> by tokens that each add their point on landing.
    /// A negative buff flies as one token. Returns the milliseconds the caller waits for the last token to land, or
    /// −1 when nothing is sent.
    /// </summary>
    public async Task<float> Buff(CharacterManager? targetCharacter, int attackBuffValue, int healthBuffValue, GameObject? fromGameObject = null,
        bool doInOne = false, bool animateOnZero = false)
    {
        if (!targetCharacter.IsAlive()) return -1;
        // A cell that stops buffs plays its effect instead, and neither stat changes.
        if (targetCharacter.AssignedGridSpot is { NegativeCellEffect: NegativeCellEffect.StopBuffsCellEffect } stop)
        {
            await stop.DoCellEffect();
            return -1;
        }
        // Tokens start from the given object, else from the first child of this unit's active
        // sprite, else from the unit itself.
        var source = fromGameObject.IsAlive() ? fromGameObject.Transform
            : GetActiveSpriteGameObjectForCharacter() is { } portrait && portrait.Transform.ChildCount > 0 ? portrait.Transform.GetChild(0) : Transform;
        // The floor of 0.01 keeps the division below from reaching zero. The flight runs on real
        // time, so the button's speed has to be worked in by hand: speed 2 gives 0.15 seconds.
        float speed = AdvanceButton.Instance is { } advance ? Math.Max(advance.CurrentSpeed, 0.01f) : 1f;
        float flight = 0.3f / speed;
        var effects = PostProcessing.Instance?.Volume;
        float aberrationStart = PostProcessing.StartingChromaticAberrationValue;
        if (effects.IsAlive()) effects.ChromaticAberration = aberrationStart;

        await SendTokens(targetCharacter, attackBuffValue, doInOne, animateOnZero, AttackBuffProjectilePrefab, AttackBuffClip, source, flight,
            static t => t.attackDisplay, static (d, v) => d.Attack = unchecked(d.Attack + v), t => t.ogAttackDisplayScale, aberrationStart);
        // The token run leaves the shared audio source at a raised pitch, so it goes back to 1
        // before other sounds use it.
        if (AudioSource.IsAlive()) AudioSource.Pitch = 1;
        if (healthBuffValue != 0)
            await SendTokens(targetCharacter, healthBuffValue, doInOne, animateOnZero, HealthBuffProjectilePrefab, HealthBuffClip, source, flight,
                static t => t.healthDisplay, static (d, v) => d.Health = unchecked(d.Health + v), t => t.ogHealthDisplayScale, aberrationStart, healthLanding: true);

        // The summary numbers show for gains only. When both stats rise, a 300 ms gap keeps the
        // two apart.
        if (attackBuffValue > 0 && targetCharacter.IsAlive())
        {
            targetCharacter.AnimateLilAttackNum(attackBuffValue, true);
            if (healthBuffValue > 0) await U.TimeScaleWait(300);
        }
        if (healthBuffValue > 0 && targetCharacter.IsAlive()) targetCharacter.AnimateLilHealthNum(healthBuffValue, true);
        if (AudioSource.IsAlive()) AudioSource.Pitch = 1;
        if (effects.IsAlive()) _ = Tweens.To(() => effects.ChromaticAberration, v => effects.ChromaticAberration = v, 0f, 0.5f).SetTarget(effects);
        return flight * 1000f + 50f / 1000f * (attackBuffValue + healthBuffValue - 1);
    }

    /// <summary>
    /// Sends one stat's tokens 50 ms apart. The delegates choose the plate, the field to change and
    /// the plate's resting scale, so attack and health share this loop.
    /// </summary>
    private async Task SendTokens(CharacterManager target, int value, bool doInOne, bool animateOnZero, Prefab? template, int clip, Transform source,
        float flight, Func<CharacterManager, Engine.Rendering.TextRenderer?> plateOf, Action<CharacterData, int> add, Func<CharacterManager, Vector3> scaleOf,
        float aberrationStart, bool healthLanding = false)
    {
        if (value == 0 && !animateOnZero) return;
        // A negative buff flies as one token carrying the whole change.
        bool inOne = doInOne || value < 0;
        // A value of 3 sends three tokens of 1, while −3 or doInOne sends a single token with the
        // full amount. A value of 0 that gets past the check above sends a token only with
        // doInOne, and that token adds 0.
        int tokens = inOne ? 1 : value;
        float pitch = 1f;
        var effects = PostProcessing.Instance?.Volume;
        for (int i = 0; i < tokens; i++)
        {
            if (!target.IsAlive()) continue;
            // The split grows by 0.01 per token and carries on from attack into health, because
            // only Buff sets it back.
            if (effects.IsAlive()) effects.ChromaticAberration = Math.Min(effects.ChromaticAberration + 0.01f, aberrationStart + MaxBuffAberrationRise);
            // The step itself grows with i, so the pitch runs 1, 1.1, 1.3, 1.6, 2, 2.5 and then
            // stays at 3.
            pitch = Math.Min(pitch + 0.1f * i, MaxBuffPitch);
            if (AudioSource.IsAlive()) AudioSource.Pitch = pitch;
            PlaySoundNum(clip);
            int amount = inOne ? value : 1;
            var token = template?.Instantiate(source.Position);
            var landing = plateOf(target)?.Transform.Parent ?? plateOf(target)?.Transform;
            // Applies this token's share. The token is destroyed first, so it goes even when the
            // target has died on the way and gets nothing.
            void Land()
            {
                if (token.IsAlive()) Destroy(token);
                if (!target.IsAlive() || target.CharacterData is not { } d) return;
                add(d, amount);
                if (landing.IsAlive())
                {
                    // Tokens can land closer together than the 0.1 second punch lasts. Ending the
                    // running punch and restoring the resting scale stops the plate from growing
                    // with each hit.
                    Tweens.Kill(landing);
                    landing.LocalScale = scaleOf(target);
                    landing.TweenPunchScale(scaleOf(target) + new Vector3(0.01f), 0.1f, 0, 0).SetRealTime();
                }
                target.UpdateDisplayNumbers();
                // Health back above 0 sets the portrait upright and hides the death marker.
                if (healthLanding && d.Health > 0)
                {
                    if (target.GetActiveSpriteGameObjectForCharacter() is { } portrait) portrait.Transform.LocalRotation = 0;
                    target.WillDieSignifier?.GameObject.SetActiveIfAlive(false);
                }
            }
            // Without a live token or plate there is nothing to fly, so the amount is added at
            // once.
            if (token.IsAlive() && landing.IsAlive())
            {
                var start = token.Transform.Position;
                var end = landing.Position;
                float progress = 0;
                // A tween killed in mid-flight still lands, so the point is not lost; the check on
                // progress keeps a kill after arrival from adding it twice.
                _ = Tweens.To(() => progress, v =>
                    {
                        progress = v;
                        if (!token.IsAlive()) return;
                        // The arc rises in a straight line to 0.2 at halfway and falls again: 0.1
                        // at v = 0.25 and at v = 0.75.
                        float rise = 0.2f * (v < 0.5f ? v * 2 : (1 - v) * 2);
                        token.Transform.Position = Vector3.Lerp(start, end, v) + new Vector3(0, rise, 0);
                    }, 1f, flight)
                    .SetRealTime().SetTarget(token).OnComplete(Land).OnKill(() => { if (progress < 1) Land(); });
            }
            else Land();
            await U.TimeScaleWait(50);
        }
    }

    /// <summary>Makes a unit of <paramref name="characterId"/> on <paramref name="targetGridSpot"/>, moves it in and offers the summon triggers.</summary>
    public async Task SummonToGridSpot(GridSpot targetGridSpot, CharacterId characterId, CharacterManager? summoner, int summonedAttack, int summonedHealth,
        int summonedLevel, bool retainStats, Transform? fromTransform)
    {
        // The first database that knows the kind wins: summonable, then player, then enemy. This
        // lookup and the two checks below throw before a card exists, so a failure leaves the
        // board unchanged.
        var template = (SummonableCharacterDatabase ?? GameManager.Instance?.SummonableCharacterDatabase)?.GetLevel1CharacterDataFromId(characterId)
            ?? GameManager.Instance?.PlayerCharacterDatabase.GetLevel1CharacterDataFromId(characterId)
            ?? GameManager.Instance?.EnemyCharacterDatabase.GetLevel1CharacterDataFromId(characterId)
            ?? throw new InvalidOperationException($"No template holds the unit kind {characterId}.");
        var board = targetGridSpot.Grid ?? throw new InvalidOperationException("The cell has no board.");
        var cardTemplate = (ParentGrid ?? board).CharacterTemplate ?? throw new InvalidOperationException("The board has no unit card template.");
        PlaySoundNum(5);
        var card = cardTemplate.Instantiate<CharacterManager>(fromTransform.IsAlive() ? fromTransform.Position : Transform.Position);

        if (template.HideUntilEncountered) BetterPrefs.SetString(template.EnounteredString, "encountered");
        var record = template.ToCharacterData();
        record.isASummon = true;
        record.summonedAt = Time.GameTime;
        // Cell and card point at each other before the first await, so the cell already counts as
        // taken while the card slides in.
        targetGridSpot.AssignedCharacter = card;
        card.AssignedGridSpot = targetGridSpot;
        // A value of −1 keeps the template's stat.
        if (summonedAttack != -1) record.Attack = summonedAttack;
        if (summonedHealth != -1) record.Health = summonedHealth;
        if (summonedLevel > 1)
        {
            // Above level 1, stats worked out from the level replace even the values passed in,
            // unless retainStats is set. Attack 5 at level 2 without it is dropped for the
            // template's level 2 attack.
            if (!retainStats)
            {
                record.Health = template.HealthExtrapolatedForLevel(summonedLevel);
                record.Attack = template.AttackExtrapolatedForLevel(summonedLevel);
            }
        }
        record.Level = Math.Max(summonedLevel, 1);
        card.ParentGrid = board;
        card.SetCharacterData(record, false);
        card.SetCharacterSprite();
        // The card draws at order 99 while it moves, then settles at 2 above the board's sprite.
        card.SetSortingOrderOfEverything(99);
        card.Transform.LocalScale = board.Transform.LocalScale;
        var cellPosition = targetGridSpot.Transform.Position;
        await card.Transform.TweenPosition(new Vector3(cellPosition.X, cellPosition.Y, -1f), 0.5f);
        if (!card.IsAlive()) return;
        card.SetSortingOrderOfEverything((board.GridSprite?.SortingOrder ?? 0) + 2);

        // Indulgences go before the neighbours' abilities. Count is read on each pass, so the list
        // may change during an await.
        for (int i = 0; i < board.Indulgences.Count; i++)
            await IndulgenceSlots.Current.CheckForPrepareAndEnactIndulgenceAbility(board, i, board.Indulgences[i], AbilityTrigger.AfterAnySummon, null, card);

        // Abilities awaited here can change the board, so the loop walks a copy and checks each
        // time that the card is alive and still on this board. The summoner and the card itself
        // are passed over.
        foreach (var spot in board.GridSpots.ToArray())
        {
            if (spot.AssignedCharacter is not { } x || x == summoner || x == card || !card.IsAlive() || card.AssignedGridSpot is not { } at || at.Grid != board) continue;
            // Adjacency is measured from the card's present cell, which an earlier ability may
            // have changed.
            if (!GridLookups.CellToAdjacentCellsLookup[spot.CellNumber].Contains(at.CellNumber)) continue;
            if (x.CurrentAbility is { Trigger: AbilityTrigger.PostAdjacentSummon } row)
                await x.CheckForPrepareAndEnactSpecialAbility(row, AbilityTrigger.PostAdjacentSummon, [card]);
        }
        // Priced after the triggers, so levels or items they put on the record count: level 2 with
        // one item gives 3.
        if (card.IsAlive()) record.SellPrice = record.Level + (record.Items?.Length ?? 0);
    }
}
