/*
 * Plays the end-of-run reveal for one unlocked thing at a time. ShowAllUnlocks wraps each unit,
 * item or boon in a Revealed and awaits Reveal, which runs the same sequence for all three and
 * asks the wrapper for the picture, texts, timings and camera shakes that differ. Reveal pauses by
 * polling UnlockButtonClicked and NextButtonClicked, which the click methods set, and it stops
 * early if the compendium is destroyed. The cards, lock, light and puff are shared by successive
 * reveals, so they must run one after another, each resetting what the last one left.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Game.UI;
using Quillmarch.Game.UI.Navigation;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Utilities;
using Quillmarch.Engine.Async;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Screens.CompendiumPages;

public sealed partial class Compendium
{
    /// <summary>One thing the reveal presents: how its picture is put up, darkened and named.</summary>
    private abstract class Revealed(Compendium c)
    {
        protected Compendium C { get; } = c;

        public abstract string HeadingTerm { get; }

        public abstract string UnlockGoal { get; }

        /// <summary>Puts the picture up (the thing still locked) and returns what is scaled and darkened.</summary>
        public abstract (GameObject Root, SpriteRenderer? Sprite) Show();

        public abstract string Name { get; }

        /// <summary>
        /// Read only after Show, since a unit takes its level from the copy made there.
        /// </summary>
        public abstract AbilityData Ability { get; }

        /// <summary>The pause before the next button, after the thing has been named.</summary>
        public abstract int NamedWaitMs { get; }

        /// <summary>
        /// Shakes the camera while the picture grows; ShakesCameraAfter shakes it once the picture
        /// is at full size. Items use the first, units the second and boons neither.
        /// </summary>
        public virtual bool ShakesCameraFirst => false;

        public virtual bool ShakesCameraAfter => false;

        public virtual float ScaleBackDuration => DURATION;

        public virtual void HideLock() => C.CompendiumLock.SetActiveIfAlive(false);

        /// <summary>
        /// Runs once the darkening has lifted, just before the name appears; units use it to bring
        /// back their numbers.
        /// </summary>
        public virtual void Revealing()
        {
        }
    }

    /// <summary>
    /// Carries the way the last button was pressed from Withdraw to the next Offer, also from one
    /// revealed thing to the next.
    /// </summary>
    private bool _byKeys;

    private sealed class Unit(Compendium c, Level1CharacterData template) : Revealed(c)
    {
        /// <summary>
        /// Null until Show has run; Ability falls back to level 1 until then.
        /// </summary>
        private CharacterData? _copy;

        public override string HeadingTerm => "unlock/new-unit";
        public override string UnlockGoal => template.UnlockGoal;
        public override string Name => GameText.Translate(template.DisplayName);
        public override AbilityData Ability => AbilityRow(template, _copy?.Level ?? 1);
        /// <summary>
        /// 0.35 * 500 gives 175 ms; an item waits 117 ms and a boon 350 ms.
        /// </summary>
        public override int NamedWaitMs => (int)MathF.Round(DURATION * 500);
        public override bool ShakesCameraAfter => true;
        public override float ScaleBackDuration => 1.5f * DURATION;

        public override (GameObject, SpriteRenderer?) Show()
        {
            var card = C.CharacterCard!;
            card.CompendiumMode = true;
            card.GameObject.SetActive(true);
            _copy = template.ToCharacterData();
            card.SetCharacterData(_copy, false);
            card.SetCharacterSprite();
            // Layers are settled before the sorting order, because KeepOnLayer raises the order of
            // each renderer it moves and the next line then sets the order for the whole card.
            KeepOnLayer(card.GameObject);
            card.SetSortingOrderOfEverything(card.InnerCardBacking?.SortingOrder ?? 0);
            // Attack and health stay hidden while the unit is locked, and Revealing shows them
            // again.
            Numbers(card, false);
            foreach (var pip in card.LevelPips) pip.SetActiveIfAlive(false);
            foreach (var slot in card.ItemSpotGameObjects) slot.SetActiveIfAlive(false);
            return (card.GameObject, card.GetActiveSpriteGameObjectForCharacter()?.GetComponent<SpriteRenderer>());
        }

        public override void Revealing() => Numbers(C.CharacterCard!, true);

        private static void Numbers(CharacterManager card, bool on)
        {
            // Switches the parent of each number, so whatever sits beside the number under that
            // parent goes with it.
            card.attackDisplay?.Transform.Parent?.GameObject.SetActive(on);
            card.healthDisplay?.Transform.Parent?.GameObject.SetActive(on);
        }
    }

    private sealed class ItemThing(Compendium c, ItemData template) : Revealed(c)
    {
        private readonly SerializableItemData _copy = template.ToSerializableItemData();

        public override string HeadingTerm => "unlock/new-item";
        public override string UnlockGoal => template.UnlockGoal;
        public override string Name => GameText.Translate(template.DisplayName);
        public override AbilityData Ability => _copy.GetAbilityData();
        public override int NamedWaitMs => (int)MathF.Round(DURATION * 1000 / 3);
        public override bool ShakesCameraFirst => true;

        public override (GameObject, SpriteRenderer?) Show()
        {
            var card = C.ItemCard!;
            card.CompendiumMode = true;
            card.GameObject.SetActive(true);
            card.SetItemData(_copy, false);
            C.CompendiumLock.SetActiveIfAlive(true);
            return (card.GameObject, card.GetActiveSpriteGameObjectForCharacter()?.GetComponent<SpriteRenderer>());
        }

        public override void HideLock()
        {
            // An item has two locks, the shared one over the picture and one on its own card, and
            // both must go.
            base.HideLock();
            C.ItemCard?.LockForCompendium.SetActiveIfAlive(false);
        }
    }

    private sealed class Boon(Compendium c, IndulgenceData template) : Revealed(c)
    {
        private readonly SerializableIndulgenceData _copy = template.ToSerializableIndulgenceData();

        public override string HeadingTerm => "unlock/new-indulgence";
        public override string UnlockGoal => template.UnlockGoal;
        public override string Name => GameText.Translate(template.DisplayName);
        public override AbilityData Ability => _copy.GetAbilityData();
        public override int NamedWaitMs => (int)MathF.Round(DURATION * 1000);

        public override (GameObject, SpriteRenderer?) Show()
        {
            var handle = C.IndulgenceSpriteHandle!;
            SpriteRenderer? shown = null;
            // The handle holds one child per picture, named by the boon's id. The matching child
            // is shown and the others are hidden; with no match the sprite is null and Reveal goes
            // on without the darkening.
            string name = template.Id.ToString();
            for (int i = 0; i < handle.ChildCount; i++)
            {
                var child = handle.GetChild(i).GameObject;
                child.SetActive(child.Name == name);
                if (child.Name == name) shown = child.GetComponent<SpriteRenderer>();
            }
            // The previous boon's reveal ended by hiding this handle, so it has to be switched on
            // again.
            handle.GameObject.SetActive(true);
            C.CompendiumLock.SetActiveIfAlive(true);
            return (handle.GameObject, shown);
        }
    }

    /// <summary>Presents one thing: locked with its goal, the unlock press, the burst, its name and ability, the next press, the puff.</summary>
    private async Task<int> Reveal(Revealed thing, int numUnlocked)
    {
        // Clears presses left from the previous thing, which would otherwise end the waits below
        // at once.
        UnlockButtonClicked = false;
        NextButtonClicked = false;
        var (picture, sprite) = thing.Show();
        KeepOnLayer(picture);
        var material = sprite?.Material;
        // A full blend of black turns the sprite into a silhouette; fading the blend to 0 later
        // uncovers it.
        if (material is not null)
        {
            material.SetColor(Engine.Rendering.Material.HitEffectColor, Color.Black);
            material.SetFloat(Engine.Rendering.Material.HitEffectBlend, 1);
        }
        SetHeading(GameText.Translate(thing.HeadingTerm));
        SetAbilityLine(ToUnlock(thing.UnlockGoal));
        Offer(UnlockButton);
        await Wait.Until(() => UnlockButtonClicked || !this.IsAlive());
        if (!this.IsAlive()) return numUnlocked;

        Withdraw(UnlockButton);
        SetHeading("");
        SetAbilityLine(null);
        AudioController.Instance?.PlayShortShake();
        thing.HideLock();
        var t = picture.Transform;
        // Kept so the picture can return to its exact size after growing to one and a half times
        // it.
        var scale = t.LocalScale;
        _ = t.TweenScale(scale * 1.5f, DURATION);
        if (thing.ShakesCameraFirst) ShakeCamera(DURATION);
        // The growth and the shake both last DURATION, so awaiting the shake also covers the
        // growth.
        await t.TweenShakePosition(DURATION, new Vector3(0.01f, 0.01f, 0.01f), 20, 90, false).SetEase(Ease.InCubic).SetRealTime();
        if (thing.ShakesCameraAfter) ShakeCamera(0.1f);

        // Not awaited: a unit shrinks for 0.525 s while its colours return in 0.35 s, so it is
        // still settling when its name appears.
        _ = t.TweenScale(scale, thing.ScaleBackDuration);
        // The sound gets the count before this thing, 0 for the first, and the raised count is
        // returned for the next.
        AudioController.Instance?.PlayUnlockThing(numUnlocked++);
        if (BackingLight.IsAlive())
        {
            var light = BackingLight!;
            light.GameObject.SetActive(true);
            // The light's radius restarts from 0 for each thing, so the glow spreads out again.
            light.OuterRadius = 0;
            _ = Tweens.To(() => light.OuterRadius, v => light.OuterRadius = v, 1.8f, DURATION);
            _ = Tweens.To(() => light.Intensity, v => light.Intensity = v, 1.6f, DURATION);
        }
        if (material is not null) await material.TweenFloat(Engine.Rendering.Material.HitEffectBlend, 0, DURATION);
        else await Wait.Seconds(DURATION);
        if (!this.IsAlive()) return numUnlocked;

        thing.Revealing();
        SetHeading(thing.Name);
        var ability = thing.Ability;
        // A thing without a trigger gets a fixed "none" text instead of a composed ability line.
        SetAbilityLine(ability.Trigger == AbilityTrigger.None ? GameText.Translate("ability/description/none") : AbilityLine(ability));
        await U.TimeScaleWait(thing.NamedWaitMs);
        Offer(NextButton);
        await Wait.Until(() => NextButtonClicked || !this.IsAlive());
        if (!this.IsAlive()) return numUnlocked;

        if (BackingLight.IsAlive())
        {
            var light = BackingLight!;
            _ = Tweens.To(() => light.Intensity, v => light.Intensity = v, 0, DURATION / 3);
        }
        Withdraw(NextButton);
        AudioController.Instance?.PlayPoof();
        Puff(picture.Transform.Position);
        SetHeading("");
        SetAbilityLine(null);
        picture.SetActive(false);
        // Lets the puff, which also lasts DURATION, play out before the next thing appears.
        await U.TimeScaleWait(DURATION * 1000);
        return numUnlocked;
    }

    /// <summary>
    /// Shows the button and makes it the panel's control for pad and keys; it is selected at once while they are in
    /// use, or when the button before it was pressed by them.
    /// </summary>
    private void Offer(GameObject? button)
    {
        if (!button.IsAlive()) return;
        button!.SetActive(true);
        var selectable = button.GetComponent<Selectable>();
        // Without a PanelFocus on the button's parent the default selection is left alone, but the
        // button can still be selected below.
        if (button.Transform.Parent?.GameObject.GetComponent<PanelFocus>() is { } focus) focus.DefaultSelection = selectable;
        if (selectable is not null && (_byKeys || GamepadPanelUI.Navigating)) EventSystem.Current?.SetSelectedGameObject(button);
    }

    /// <summary>Hides the button, remembering whether it was pressed from the selection.</summary>
    private void Withdraw(GameObject? button)
    {
        // Read before the button is hidden, while the selection can still be compared with it.
        _byKeys = button is not null && EventSystem.Current?.CurrentSelectedGameObject == button;
        button.SetActiveIfAlive(false);
    }

    /// <summary>A picture made while showing (a portrait, an item's icon) joins the layer the card was put on, lifted as its backing is.</summary>
    private static void KeepOnLayer(GameObject picture)
    {
        var renderers = picture.GetComponentsInChildren<Renderer>(includeInactive: true);
        if (renderers.Length == 0) return;
        // The first renderer found sets the layer and the lift. If it has order 10, an icon of
        // order 2 on another layer moves to order 12. Renderers already on the layer are skipped,
        // so a second call does not lift them twice.
        var (layer, lift) = (renderers[0].SortingLayerName, renderers[0].SortingOrder);
        foreach (var r in renderers)
        {
            if (r.SortingLayerName == layer) continue;
            r.SortingLayerName = layer;
            r.SortingOrder += lift;
        }
    }

    private void SetHeading(string text)
    {
        if (CharacterName.IsAlive()) CharacterName!.Text = text;
    }

    /// <summary>The ability line under the heading; none hides it.</summary>
    private void SetAbilityLine(string? text)
    {
        if (!CharacterAbilityText.IsAlive()) return;
        CharacterAbilityText!.Text = text ?? "";
        // Null hides the line, while an empty string would leave it shown but blank.
        CharacterAbilityText.GameObject.SetActive(text is not null);
    }

    private static void ShakeCamera(float duration)
    {
        // Without a game manager, with screen shake turned off or with no main camera, the haptic
        // pulse is skipped along with the shake.
        if (GameManager.Instance is not { AllowScreenShake: true } || Camera.Main is not { } camera) return;
        MobileHaptics.PlayAttack();
        _ = camera.Transform.TweenShakePosition(duration, new Vector3(0.05f, 0.05f, 0.05f), 10, 90, true);
    }

    /// <summary>The puff where the thing was: it swells and fades.</summary>
    private void Puff(Vector3 at)
    {
        if (!Poof.IsAlive()) return;
        var puff = Poof!;
        // The fade runs on the renderer and the swelling on its transform, so both are stopped
        // before the values are reset; a leftover tween would overwrite them.
        Tweens.Kill(puff);
        Tweens.Kill(puff.Transform);
        puff.GameObject.SetActive(true);
        puff.Transform.Position = at;
        puff.Transform.LocalScale = Vector3.One * 0.5f;
        // The last puff faded the alpha to 0, so it is restored here with the colour kept.
        puff.Color = puff.Color with { A = 1 };
        _ = puff.Transform.TweenScale(Vector3.One * 1.6f, DURATION);
        _ = puff.TweenFade(0, DURATION);
    }
}
