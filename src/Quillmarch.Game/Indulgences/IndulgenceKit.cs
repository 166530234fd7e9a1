using System.Numerics;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Indulgences;

/// <summary>
/// The boons and curses as the game scene places them: a row of nine slots under each board, one picker panel over
/// each board, the linked pair of panels whose offers are joined side to side, and the tokens their effects fly.
/// </summary>
public static class IndulgenceKit
{
    public const float SlotSize = 0.1f;
    public const float SlotSpacing = 0.106f;
    public const float SlotRowY = -0.475f;
    public const float ReplaceHintDrop = 0.1f;
    public const float IconScale = 0.5f;

    public const float PanelWidth = 1.02f;
    public const float ButtonWidth = 0.94f;
    public const float ButtonHeight = 0.31f;
    public const float ButtonSpacing = 0.34f;
    public const float NameY = 0.095f;
    public const int ButtonsPerPicker = 3;

    public const string PopupLayer = "Popup";

    private static readonly Color Gold = Color.FromHex("#D9A441");
    private static readonly Color Ember = Color.FromHex("#FFD27A");

    /// <summary>The picture of an indulgence id, named after it.</summary>
    public static GameObject Icon(IndulgenceId id)
    {
        var go = new GameObject(id.ToString());
        go.AddComponent<SpriteRenderer>(s => s.Sprite = CatalogueArt.Get(CatalogueArt.IndulgenceIcon(id)));
        return go;
    }

    /// <summary>The small gold "!" that rises over a slot while its indulgence acts.</summary>
    public static Prefab Exclamation() => new("Lil Indulgence Exclamation", root =>
    {
        root.Transform.LocalPosition = new Vector3(0, 0.07f, 0);
        var mark = UnitCardKit.Text(root.Transform, "Mark", Vector3.Zero, 0.07f, Ember);
        mark.Text = "!";
        mark.SortingOrder = 200;
    });

    /// <summary>A token of the effects: a sprite of the battle art drawn above the boards.</summary>
    public static Prefab Token(string name, Sprite sprite, Color color, float scale) => new(name, root =>
    {
        var s = UnitCardKit.Sprite(root.Transform, "Sprite", sprite, Vector3.Zero, null, color);
        s.Transform.LocalScale = new Vector3(scale);
        s.SortingOrder = 150;
    });

    /// <summary>Nine slots in a row under <paramref name="board"/>, bound to it, with the replace hint above them.</summary>
    /// <summary>The nine slots of <paramref name="board"/> in a row under it; returns the row, which the run shows or hides by rank degree.</summary>
    public static GameObject Slots(GridManager board, TextureAtlas art, Prefab exclamation, bool facesRight)
    {
        var row = new GameObject(board.Name + " Indulgence Spots");
        var center = board.Transform.Position;
        row.Transform.Position = new Vector3(center.X, SlotRowY, 0);
        var spots = new IndulgenceSpot[Run.GameManager.NUM_INDULGENCE_SPOTS > 0 ? Run.GameManager.NUM_INDULGENCE_SPOTS : 9];
        for (int i = 0; i < spots.Length; i++)
        {
            // Slot 1 sits nearest the other board, as cell 1 does.
            float x = (i - (spots.Length - 1) / 2f) * SlotSpacing * (facesRight ? -1 : 1);
            var slot = UnitCardKit.Child(row.Transform, $"Indulgence Spot {i + 1}", new Vector3(x, 0, 0));
            var backing = UnitCardKit.Sprite(slot.Transform, "Backing", art.GetSprite("board-cell"), Vector3.Zero, new Vector2(SlotSize, SlotSize));
            if (Engine.App.Application.IsDrawn)
                UnitCardKit.Sprite(slot.Transform, "Empty", art.GetSprite("board-cell"), Vector3.Zero, new Vector2(SlotSize, SlotSize), Color.FromHex("#FFFFFF55")).SortingOrder = -9;
            var icons = new GameObject("IndulgenceSprites");
            icons.Transform.SetParent(slot.Transform, false);
            icons.Transform.LocalScale = new Vector3(IconScale);
            slot.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(SlotSize, SlotSize));
            int index = i;
            spots[i] = slot.AddComponent<IndulgenceSpot>(s =>
            {
                s.Grid = board;
                s.Index = index;
                s.ImageBacking = backing;
                s.HoverSprite = art.GetSprite("turn-glow");
                s.IndulgenceSprites = icons.Transform;
                s.IndulgenceArtFactory = Icon;
                s.LilIndulgenceExclamationPrefab = exclamation;
            });
        }
        for (int i = 0; i < spots.Length; i++)
        {
            var left = spots.ElementAtOrDefault(facesRight ? i + 1 : i - 1);
            var right = spots.ElementAtOrDefault(facesRight ? i - 1 : i + 1);
            spots[i].Navigation = new Navigation(NavigationMode.Explicit, false, null, null, left, right);
        }
        board.IndulgenceSpots = spots;
        board.IndulgenceSlotPlace = i => spots.ElementAtOrDefault(i)?.Transform.Position ?? row.Transform.Position;

        // Under the slot row it points to, clear of the picker that covers the board, and drawn above every panel.
        var hint = UnitCardKit.Text(null, board.Name + " Choose Indulgence To Replace", new Vector3(center.X, SlotRowY - ReplaceHintDrop, 0), UnitCardKit.SmallText, Ember);
        hint.SortingLayerName = PopupLayer;
        hint.SortingOrder = 6;
        hint.GameObject.AddComponent<Localize>(l => l.Term = "indulgence/choose-slot-to-replace");
        HintPlate(hint, art);
        board.ChooseIndulgenceToReplaceMessage = hint.GameObject;
        return row;
    }

    /// <summary>A hidden picker panel over <paramref name="board"/> with three offer buttons and its confirm hint.</summary>
    public static IndulgencePicker Picker(GridManager board, TextureAtlas art, string name)
    {
        var root = new GameObject(name);
        root.Transform.Position = new Vector3(board.Transform.Position.X, board.Transform.Position.Y, 0);
        var frame = UnitCardKit.Sprite(root.Transform, "Panel", art.GetSprite("candle-panel"), Vector3.Zero, new Vector2(PanelWidth, ButtonsPerPicker * ButtonSpacing + 0.08f));
        frame.SortingLayerName = PopupLayer;
        var buttons = new IndulgenceButton[ButtonsPerPicker];
        for (int i = 0; i < buttons.Length; i++)
            buttons[i] = Button(root.Transform, art, i, new Vector3(0, (1 - i) * ButtonSpacing, 0));
        for (int i = 0; i < buttons.Length; i++)
            buttons[i].Navigation = new Navigation(NavigationMode.Explicit, false, buttons.ElementAtOrDefault(i - 1), buttons.ElementAtOrDefault(i + 1), null, null);
        var confirm = UnitCardKit.Text(root.Transform, "Click Again To Confirm", new Vector3(0, -(ButtonsPerPicker * ButtonSpacing + 0.08f) / 2 - 0.035f, 0), UnitCardKit.SmallText, Ember);
        confirm.SortingLayerName = PopupLayer;
        confirm.SortingOrder = 3;
        confirm.GameObject.AddComponent<Localize>(l => l.Term = "indulgence/click-again-to-confirm");
        HintPlate(confirm, art);
        confirm.GameObject.SetActive(false);
        var picker = root.AddComponent<IndulgencePicker>(p =>
        {
            p.Grid = board;
            p.IndulgenceButtons = buttons;
            p.ClickAgainToConfirmMessage = confirm.GameObject;
        });
        root.SetActive(false);
        return picker;
    }

    /// <summary>Width and height of the dark plate a hint is written on, so it reads clearly over the slot row it stands on.</summary>
    public static readonly Vector2 HintPlateSize = new(0.62f, 0.07f);

    private static void HintPlate(TextRenderer hint, TextureAtlas art)
    {
        var plate = UnitCardKit.Sprite(hint.Transform, "Plate", art.GetSprite("card-frame"), Vector3.Zero, HintPlateSize, Color.FromHex("#1A1116F0"));
        plate.SortingLayerName = PopupLayer;
        plate.SortingOrder = hint.SortingOrder - 1;
    }

    private static IndulgenceButton Button(Transform panel, TextureAtlas art, int index, Vector3 position)
    {
        var go = UnitCardKit.Child(panel, $"Indulgence Button {index + 1}", position);
        var backing = UnitCardKit.Sprite(go.Transform, "Backing", art.GetSprite("card-frame"), Vector3.Zero, new Vector2(ButtonWidth, ButtonHeight));
        backing.SortingLayerName = PopupLayer;
        backing.SortingOrder = 1;
        var icons = UnitCardKit.Child(go.Transform, "IndulgenceSprites", new Vector3(-ButtonWidth / 2 + 0.13f, 0, 0));
        // The name a few pixels under the frame's top edge, the trigger caption and the description below it.
        var name = UnitCardKit.Text(go.Transform, "Name", new Vector3(0.09f, NameY, 0), UnitCardKit.LargeText, Gold);
        // One line between the icon and the frame: a name too long for it at 2× shows at 1×.
        name.RectSize = new Vector2(ButtonWidth - 0.3f, UnitCardKit.LargeText);
        name.AutoSize = true;
        name.MaxFontSize = UnitCardKit.LargeText;
        name.MinFontSize = UnitCardKit.SmallText;
        name.AutoSizeStep = UnitCardKit.SmallText;
        name.SortingLayerName = PopupLayer;
        name.SortingOrder = 3;
        var description = UnitCardKit.Text(go.Transform, "Description", new Vector3(0.09f, -0.03f, 0), UnitCardKit.SmallText, UnitCardKit.Ink);
        description.RectSize = new Vector2(ButtonWidth - 0.3f, 0.2f);
        description.WordWrap = true;
        description.SortingLayerName = PopupLayer;
        description.SortingOrder = 3;
        // The pointer meets the backing, which is drawn in the popup layer above the board cells; its presses reach the button above it.
        backing.GameObject.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(ButtonWidth, ButtonHeight));
        return go.AddComponent<IndulgenceButton>(b =>
        {
            b.Index = index;
            b.ImageBacking = backing;
            b.HoverSprite = art.GetSprite("candle-button");
            b.IndulgenceSprites = icons.Transform;
            b.IndulgenceArtFactory = id =>
            {
                var icon = Icon(id);
                foreach (var r in icon.GetComponentsInChildren<SpriteRenderer>(true)) r.SortingLayerName = PopupLayer;
                return icon;
            };
            b.NameDisplay = name;
            b.DescriptionDisplay = description;
        });
    }

    /// <summary>The open pick's reroll control, between the boards under the information panel; hidden until a pick opens.</summary>
    private static PickRerollControl RerollControl(TextureAtlas art)
    {
        var go = new GameObject("Pick Reroll");
        go.Transform.Position = new Vector3(0, Scenes.StoreSceneBuilder.AdvanceY, 0);
        var size = new Vector2(0.42f, 0.1f);
        var backing = UnitCardKit.Sprite(go.Transform, "Backing", art.GetSprite("candle-button"), Vector3.Zero, size);
        backing.SortingLayerName = PopupLayer;
        var caption = UnitCardKit.Text(go.Transform, "Caption", Vector3.Zero, UnitCardKit.SmallText, UnitCardKit.Ink);
        caption.SortingLayerName = PopupLayer;
        caption.SortingOrder = 1;
        caption.GameObject.AddComponent<Localize>(l => l.Term = "indulgence/draw-again");
        go.AddComponent<BoxCollider2D>(c => c.Size = size);
        var control = go.AddComponent<PickRerollControl>(c => c.sr = backing);
        go.AddComponent<SelectionHover>();
        go.AddComponent<Selectable>();
        go.SetActive(false);
        return control;
    }

    /// <summary>Joins button i of the boon panel to button i of the curse panel.</summary>
    public static void Link(IndulgencePicker boons, IndulgencePicker curses)
    {
        for (int i = 0; i < boons.IndulgenceButtons.Length && i < curses.IndulgenceButtons.Length; i++)
        {
            var (boon, curse) = (boons.IndulgenceButtons[i], curses.IndulgenceButtons[i]);
            var link = new GameObject($"Linked Indulgence Curse Button {i + 1}").AddComponent<LinkedIndulgenceCurseButton>(l =>
            {
                l.IndulgenceButton = boon;
                l.CurseButton = curse;
            });
            boon.Linked = link;
            curse.Linked = link;
            boon.Navigation = boon.Navigation with { SelectOnRight = curse, SelectOnLeft = curse };
            curse.Navigation = curse.Navigation with { SelectOnRight = boon, SelectOnLeft = boon };
        }
    }

    /// <summary>
    /// The indulgences of the game scene: the databases and tokens on the manager, the slot rows of both boards, each
    /// board's own picker and the linked pair, and an event system for keyboard and gamepad navigation.
    /// </summary>
    public static void Build(Run.GameManager manager, GridManager player, GridManager enemy, TextureAtlas art, GameDatabases databases)
    {
        manager.IndulgenceDatabase = databases.Indulgences;
        manager.CurseDatabase = databases.Curses;
        manager.LevellingProjectilePrefab = Token("Levelling Projectile", art.GetSprite("level-pip"), Ember, 2.5f);
        manager.LockInPlaceWebPrefab = Token("Lock In Place Web", art.GetSprite("unit-lock"), Color.White, 2f);
        manager.CellEffectParticlePrefab = Token("Cell Effect Particle", art.GetSprite("item-gem"), Color.FromHex("#9A6AC4"), 1.5f);
        var exclamation = Exclamation();
        manager.PlayerIndulgenceSpotsRow = Slots(player, art, exclamation, facesRight: true);
        manager.EnemyIndulgenceSpotsRow = Slots(enemy, art, exclamation, facesRight: false);
        player.IndulgencePicker = Picker(player, art, "Player Indulgence Picker");
        enemy.IndulgencePicker = Picker(enemy, art, "Enemy Curse Picker");
        manager.PlayerLinkedIndulgencePicker = Picker(player, art, "Player Linked Indulgence Picker");
        manager.EnemyLinkedCursePicker = Picker(enemy, art, "Enemy Linked Curse Picker");
        Link(manager.PlayerLinkedIndulgencePicker, manager.EnemyLinkedCursePicker);
        manager.PickReroll = RerollControl(art);
        if (EngineObject.FindObjectOfType<EventSystem>() is null) new GameObject("Event System").AddComponent<EventSystem>();
    }
}
