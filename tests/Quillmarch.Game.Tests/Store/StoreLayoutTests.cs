/*
 * Measures the store's layout by comparing world-space bounds of captions, marks, icons and
 * backings. The tests bring a control or card into the state that strains its layout, such as a
 * long caption or a rising notice, and then check that one rectangle lies inside another or stays
 * clear of it. Face gives a button's area from its collider, Caption finds its label, and Within
 * does the containment check with a small tolerance.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Data;
using Quillmarch.Game.Store;

namespace Quillmarch.Game.Tests.Store;

public class StoreLayoutTests
{
    /// <summary>Four screen pixels at 1280×720.</summary>
    private const float Clearance = 4 * Game.Units.UnitCardKit.Pixel;

    /// <summary>The item card frame's gold edge: five screen pixels.</summary>
    private const float FrameEdge = 5 * Game.Units.UnitCardKit.Pixel;

    /// <summary>
    /// Touching edges count as inside, and the slack of 1e-4 keeps float rounding from failing a
    /// part that fits exactly.
    /// </summary>
    private static bool Within(Rect inner, Rect outer) =>
        inner.X >= outer.X - 1e-4f && inner.XMax <= outer.XMax + 1e-4f && inner.Y >= outer.Y - 1e-4f && inner.YMax <= outer.YMax + 1e-4f;

    /// <summary>A control's pressable face: its collider's box about its position.</summary>
    private static Rect Face(GameObject control)
    {
        // The box is centred on the control's position with the collider's size as it stands.
        // Collider offset and transform scale aren't counted, so this suits controls that use
        // neither.
        var box = control.GetComponent<BoxCollider2D>()!;
        var at = control.Transform.Position;
        return Rect.FromCenter(new System.Numerics.Vector2(at.X, at.Y), box.Size);
    }

    /// <summary>
    /// Inactive children are searched too, so the hidden caption of a locked button is still found.
    /// Single throws if a control has no "Label" or more than one.
    /// </summary>
    private static TextRenderer Caption(GameObject control) =>
        control.GetComponentsInChildren<TextRenderer>(true).Single(t => t.GameObject.Name == "Label");

    [Fact]
    public void Every_store_button_shows_its_caption_inside_itself_at_its_longest()
    {
        using var f = new StoreFixture();
        // The discard label at its longest: a unit worth a two-digit refund is held.
        var unit = f.PlaceOnCell(1, new CharacterData { Id = CharacterId.SentryDroid, Level = 1, SellPrice = 12 });
        f.Manager.SelectedCharacter = unit;
        // The label is read only after a frame has run with the unit selected.
        f.Host.Step();
        var bind = f.Store.FreezeButtonDisplay!;
        // Written straight into the display, so the fit of this wording is tested without binding
        // any offer.
        bind.Text = StoreTerms.Unbind;

        // The bind button is reached from its text display, whose grandparent is the control that
        // carries the collider.
        var controls = new[] { f.Store.RollButton!, f.Store.SellButton!, bind.Transform.Parent!.Parent!.GameObject, f.Store.BattleButton! };
        Assert.Equal("Discard (+12)", Caption(f.Store.SellButton!).PlainText);
        foreach (var control in controls)
        {
            var caption = Caption(control);
            // An empty caption could pass the bounds check without showing anything, so its length
            // is checked first.
            Assert.True(caption.PlainText.Length > 0, $"{control.Name} shows no caption");
            Assert.True(Within(caption.Bounds, Face(control)), $"{control.Name}: \"{caption.PlainText}\" {caption.Bounds} leaves {Face(control)}");
        }
    }

    [Fact]
    public void A_locked_cell_effect_button_shows_a_lock_at_its_centre_over_a_shaded_face_and_no_caption()
    {
        // Locked as the store phase leaves it without the knowledge upgrade, before the store first shows.
        using var f = new StoreFixture(beforeShown: s => s.CellEffectButtonGameObject!.GetComponent<CellEffectButton>()!.interactable = false);
        var control = f.Store.CellEffectButtonGameObject!;
        var button = control.GetComponent<CellEffectButton>()!;
        Assert.False(button.interactable);
        Assert.False(Caption(control).GameObject.ActiveInHierarchy);

        var face = Face(control);
        var shown = button.Lock!.GetComponentsInChildren<SpriteRenderer>().Where(s => s.GameObject.ActiveInHierarchy).ToList();
        // The order is checked as well as the names, because shown[1] is taken to be the padlock
        // below.
        Assert.Equal(["Shade", "Padlock"], shown.Select(s => s.GameObject.Name));
        foreach (var part in shown) Assert.True(Within(part.Bounds, face), $"{part.GameObject.Name} {part.Bounds} leaves {face}");
        var padlock = shown[1].Bounds.Center;
        // The centres are compared to three decimals, which absorbs rounding in the bounds.
        Assert.Equal(face.Center.X, padlock.X, 3);
        Assert.Equal(face.Center.Y, padlock.Y, 3);

        button.Unlock();
        Assert.False(button.Lock.ActiveInHierarchy);
        Assert.True(Caption(control).GameObject.ActiveInHierarchy);
        Assert.True(Within(Caption(control).Bounds, face));
    }

    [Fact]
    public void A_bound_offers_mark_stays_on_its_card_clear_of_the_name()
    {
        using var f = new StoreFixture();
        f.Roll(0);
        // The cards have to land first, or their bounds would be measured in mid-flight.
        f.Settle();
        var cards = new List<(StoreSlot Slot, SpriteRenderer Backing, TextRenderer Name)>();
        foreach (var slot in f.Store.CharacterBuySpots)
            if (slot.AssignedCharacter is { } unit) cards.Add((slot, unit.CardBacking!, unit.NameDisplay!));
        foreach (var slot in f.Store.ItemBuySpots)
            if (slot.AssignedItem is { } item) cards.Add((slot, item.OuterCardBacking!, item.NameDisplay!));
        // Makes sure that every offer slot gave a card. Without this, empty slots would be skipped
        // and the loop below could pass having checked little or nothing.
        Assert.Equal(StoreKit.UnitOfferCount + StoreKit.ItemOfferCount, cards.Count);

        foreach (var (slot, backing, name) in cards)
        {
            // The mark is switched on by hand, so its place is measured on each card without going
            // through binding.
            slot.FreezeIndicator!.SetActive(true);
            var mark = slot.FreezeIndicator.GetComponent<SpriteRenderer>()!.Bounds;
            Assert.True(Within(mark, backing.Bounds), $"{slot.Name}: the mark {mark} leaves its card {backing.Bounds}");
            // The name may be drawn by child renderers as well, so their bounds are tested along
            // with the text's own.
            var names = name.GetComponentsInChildren<Renderer>(true).Select(r => r.Bounds).Append(name.Bounds);
            Assert.All(names, n => Assert.False(mark.Overlaps(n), $"{slot.Name}: the mark {mark} covers the name {n}"));
        }
    }

    [Fact]
    public void The_raised_cell_effect_price_notice_rises_clear_of_the_neighbouring_labels()
    {
        using var f = new StoreFixture(gold: 10);
        var button = f.Store.CellEffectButtonGameObject!.GetComponent<CellEffectButton>()!;
        button.OnMouseDown();
        button.OnMouseUp();
        // The notice doesn't have to be there on the frame of the click, so frames run until its
        // text is found. Frame 0 of the loop below is the first one on which it was seen.
        f.Host.RunUntil(() => EngineObject.FindObjectsOfType<TextRenderer>().Any(t => t.PlainText == "Cost +1"));
        var labels = new[] { f.Store.RollButton!, f.Store.SellButton!, f.Store.CellEffectButtonGameObject }.Select(Caption).ToList();
        // Over its whole rise, until it fades.
        for (int frame = 0; frame < 66; frame++)
        {
            // Looked up again on each frame. Single also requires that exactly one such notice
            // exists during all 66 frames.
            var notice = EngineObject.FindObjectsOfType<TextRenderer>().Single(t => t.PlainText == "Cost +1");
            // A few screen pixels apart at least, so the two never read as one line.
            var clear = Rect.FromCenter(notice.Bounds.Center, notice.Bounds.Size + new System.Numerics.Vector2(2 * Clearance));
            foreach (var label in labels)
                Assert.False(clear.Overlaps(label.Bounds), $"frame {frame}: the notice {notice.Bounds} covers \"{label.PlainText}\" {label.Bounds}");
            f.Host.Step();
        }
    }

    [Fact]
    public void Every_item_cards_name_wraps_inside_its_inner_backing_above_its_icon()
    {
        using var f = new StoreFixture();
        // One card is reused for all the templates, so SetItemData must replace the previous
        // item's name and icon completely on each pass.
        var card = f.Store.ItemPrefab!.Instantiate().GetComponent<Item>()!;
        // An empty database would let the loop pass without checking a single card.
        Assert.NotEmpty(f.Manager.ItemDatabase.Items);
        foreach (var template in f.Manager.ItemDatabase.Items)
        {
            var id = template.Id;
            card.SetItemData(template.ToSerializableItemData(), false);
            var name = card.NameDisplay!;
            Assert.False(string.IsNullOrWhiteSpace(name.PlainText), $"{id} shows no name");
            // Within the inner backing's sides, under the frame's top edge (its dark top band holds a second line).
            var inner = card.InnerCardBacking!.Bounds;
            var top = card.OuterCardBacking!.Bounds.YMax - FrameEdge;
            // Only the sides and the top are tested here. The lower limit is the icon's top edge,
            // checked below; Y grows upwards, so the name's lowest Y must not fall under the
            // icon's YMax.
            Assert.True(name.Bounds.X >= inner.X && name.Bounds.XMax <= inner.XMax && name.Bounds.YMax <= top,
                $"{id}: \"{name.PlainText}\" {name.Bounds} leaves the inner backing {inner} or crosses the frame at {top}");
            var icon = card.GetActiveSpriteGameObjectForCharacter()!.GetComponent<SpriteRenderer>()!.Bounds;
            Assert.True(name.Bounds.Y >= icon.YMax - 1e-4f, $"{id}: \"{name.PlainText}\" {name.Bounds} runs into its icon {icon}");
        }
    }
}
