using Quillmarch.Engine.Core;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Data;
using Quillmarch.Game.Store;

namespace Quillmarch.Game.Tests.Store;

public class StoreLayoutTests
{
    private static bool Within(Rect inner, Rect outer) =>
        inner.X >= outer.X - 1e-4f && inner.XMax <= outer.XMax + 1e-4f && inner.Y >= outer.Y - 1e-4f && inner.YMax <= outer.YMax + 1e-4f;

    /// <summary>A control's pressable face: its collider's box about its position.</summary>
    private static Rect Face(GameObject control)
    {
        var box = control.GetComponent<BoxCollider2D>()!;
        var at = control.Transform.Position;
        return Rect.FromCenter(new System.Numerics.Vector2(at.X, at.Y), box.Size);
    }

    private static TextRenderer Caption(GameObject control) =>
        control.GetComponentsInChildren<TextRenderer>(true).Single(t => t.GameObject.Name == "Label");

    [Fact]
    public void Every_store_button_shows_its_caption_inside_itself_at_its_longest()
    {
        using var f = new StoreFixture();
        // The discard label at its longest: a unit worth a two-digit refund is held.
        var unit = f.PlaceOnCell(1, new CharacterData { Id = CharacterId.SentryDroid, Level = 1, SellPrice = 12 });
        f.Manager.SelectedCharacter = unit;
        f.Host.Step();
        var bind = f.Store.FreezeButtonDisplay!;
        bind.Text = StoreTerms.Unbind;

        var controls = new[] { f.Store.RollButton!, f.Store.SellButton!, bind.Transform.Parent!.Parent!.GameObject, f.Store.BattleButton! };
        Assert.Equal("Discard (+12)", Caption(f.Store.SellButton!).PlainText);
        foreach (var control in controls)
        {
            var caption = Caption(control);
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
        Assert.Equal(["Shade", "Padlock"], shown.Select(s => s.GameObject.Name));
        foreach (var part in shown) Assert.True(Within(part.Bounds, face), $"{part.GameObject.Name} {part.Bounds} leaves {face}");
        var padlock = shown[1].Bounds.Center;
        Assert.Equal(face.Center.X, padlock.X, 3);
        Assert.Equal(face.Center.Y, padlock.Y, 3);

        button.Unlock();
        Assert.False(button.Lock.ActiveInHierarchy);
        Assert.True(Caption(control).GameObject.ActiveInHierarchy);
        Assert.True(Within(Caption(control).Bounds, face));
    }
}
