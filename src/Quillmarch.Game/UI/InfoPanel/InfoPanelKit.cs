using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Store;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.UI.InfoPanel;

/// <summary>
/// The information panel as the game scene places it, in the aisle between the boards: heading and level line, the
/// picture (a unit card, an item card or an indulgence picture), the ability line, the target warning and one to three
/// held-item boxes; and the candle box beside the player's candles. Everything draws on the pop-up layer.
/// </summary>
public static class InfoPanelKit
{
    public const string Layer = InfoOnHover.PanelLayer;
    public const float Width = 0.78f;
    public const float TopY = 0.72f;
    /// <summary>A held item's row: its name over an ability line of up to three lines, all at the font's own 12 px.</summary>
    public const float ItemRowHeight = 54 * UnitCardKit.Pixel;
    public const int ItemAbilityLines = 3;

    /// <summary>The frame's height above the held items: heading, picture, ability line and warning.</summary>
    public const float BaseHeight = 0.58f;
    public const int MostItemBoxes = 3;

    /// <summary>The scale of an indulgence's or the cell-effect button's picture, about a unit card's size.</summary>
    public const float PictureScale = 1.2f;

    private static readonly Color Gold = Color.FromHex("#FFD27A");
    private static readonly Color Dim = Color.FromHex("#A89480");

    /// <summary>Each board's panel and candle hovers; the deselection closes both panels.</summary>
    public static void Build(GridManager player, GridManager enemy, TextureAtlas art, Prefab unitCard)
    {
        var itemCard = StoreKit.ItemCard(art);
        foreach (var board in new[] { player, enemy })
        {
            board.InfoOnHover = Panel(board, art, unitCard, itemCard);
            CandleHovers(board);
            if (UniversalDeselector.instance is { } deselector) deselector.InfoPanels.Add(board.InfoOnHover);
        }
        player.InfoOnHover!.SharesPlaceWith = enemy.InfoOnHover;
        enemy.InfoOnHover!.SharesPlaceWith = player.InfoOnHover;
        MouseHoverSelectedThing.Build(unitCard, itemCard);
    }

    /// <summary>
    /// The panel of <paramref name="board"/>; its contents, with the unit card made from the board's template, are made
    /// when it first shows something, so a battle nobody points at (a headless one) builds none of them.
    /// </summary>
    public static InfoOnHover Panel(GridManager board, TextureAtlas art, Prefab unitCard, Prefab itemCard)
    {
        var root = new GameObject(board.Name + " Info On Hover");
        root.Transform.Position = new Vector3(0, TopY, -5);
        return root.AddComponent<InfoOnHover>(p => p.Contents = panel => Fill(panel, board, art, unitCard, itemCard));
    }

    private static void Fill(InfoOnHover p, GridManager board, TextureAtlas art, Prefab unitCard, Prefab itemCard)
    {
        var handle = UnitCardKit.Child(p.Transform, "Info Panel", Vector3.Zero);
        handle.SetActive(false);
        Frame(handle.Transform, art, 0);

        var name = OnLayer(UnitCardKit.Text(handle.Transform, "Name", new Vector3(0, -0.05f, 0), UnitCardKit.LargeText, Gold), 6);
        // One line inside the frame's 20-pixel border: a name too long for it at 2× shows at 1×.
        name.RectSize = new Vector2(Width - 40 * UnitCardKit.Pixel, UnitCardKit.LargeText);
        name.AutoSize = true;
        name.MaxFontSize = UnitCardKit.LargeText;
        name.MinFontSize = UnitCardKit.SmallText;
        name.AutoSizeStep = UnitCardKit.SmallText;
        var level = OnLayer(UnitCardKit.Text(handle.Transform, "Level", new Vector3(0, -0.1f, 0), UnitCardKit.SmallText, Dim), 6);
        var levelTerm = level.GameObject.AddComponent<Localize>();
        var levelParams = level.GameObject.AddComponent<LocalizationParams>();

        var picture = UnitCardKit.Child(handle.Transform, "Picture", new Vector3(-Width / 2 + 0.18f, -0.3f, 0));
        var card = unitCard.Instantiate(picture.Transform).GetComponent<CharacterManager>()!;
        Inert(card.GameObject);
        card.interactable = false;
        // The panel's title names the unit; the card's own name line would stand empty.
        card.NameDisplay?.GameObject.SetActive(false);
        var item = itemCard.Instantiate(picture.Transform).GetComponent<Item>()!;
        Inert(item.GameObject);
        item.QuestionMarkForCompendium = Mark(item.Transform, "?", Gold);
        item.LockForCompendium = LockMark(item.Transform, art);
        var indulgences = UnitCardKit.Child(picture.Transform, "Indulgence Sprites", Vector3.Zero);
        indulgences.Transform.LocalScale = new Vector3(PictureScale);
        var indulgenceQuestion = Mark(picture.Transform, "?", Gold);
        var indulgenceLock = LockMark(picture.Transform, art);
        var characterQuestion = Mark(picture.Transform, "?", Gold);
        var characterLock = LockMark(picture.Transform, art);
        var lockedButton = OnLayer(UnitCardKit.Sprite(picture.Transform, "Locked Button", art.GetSprite("unit-lock"), Vector3.Zero), 6);
        lockedButton.Transform.LocalScale = new Vector3(PictureScale);
        lockedButton.GameObject.SetActive(false);
        var cellEffect = OnLayer(UnitCardKit.Sprite(picture.Transform, "Cell Effect", CatalogueArt.Get(CatalogueArt.CellEffectIcon(PositiveCellEffect.StartOfBattleBuffAttackAndDefenseEqually)), Vector3.Zero), 6);
        cellEffect.Transform.LocalScale = new Vector3(PictureScale);
        cellEffect.GameObject.SetActive(false);

        var ability = OnLayer(UnitCardKit.Text(handle.Transform, "Ability", new Vector3(0.165f, -0.3f, 0), UnitCardKit.SmallText, UnitCardKit.Ink), 6);
        ability.HorizontalAlignment = HorizontalAlignment.Left;
        ability.RectSize = new Vector2(Width - 0.4f, 0.34f);
        ability.WordWrap = true;
        ability.AutoSize = true;
        ability.MinFontSize = UnitCardKit.SmallText * 0.75f;
        ability.MaxFontSize = UnitCardKit.SmallText;
        var abilityTerm = ability.GameObject.AddComponent<Localize>();
        var abilityParams = ability.GameObject.AddComponent<LocalizationParams>();

        var warning = OnLayer(UnitCardKit.Text(handle.Transform, "Target Warning", new Vector3(0, -0.52f, 0), UnitCardKit.SmallText, UnitCardKit.HitRed), 6);
        warning.RectSize = new Vector2(Width - 0.06f, 2 * UnitCardKit.SmallText);
        warning.WordWrap = true;
        var warningTerm = warning.GameObject.AddComponent<Localize>();

        var handles = new GameObject?[MostItemBoxes];
        var boxes = new EquippedItemInfoBox?[MostItemBoxes][];
        for (int n = 1; n <= MostItemBoxes; n++)
        {
            var held = UnitCardKit.Child(handle.Transform, $"{n} Items", Vector3.Zero);
            Frame(held.Transform, art, n);
            held.SetActive(false);
            handles[n - 1] = held;
            boxes[n - 1] = [.. Enumerable.Range(0, n).Select(i => ItemBox(held.Transform, art, i))];
        }

        var candleBox = CandleBox(board, art);
        {
            p.InfoPanelHandle = handle;
            p.CharacterName = name;
            p.CharacterLevel = levelTerm;
            p.CharacterLevelParams = levelParams;
            p.CharacterCard = card;
            p.CharacterAbilityText = abilityTerm;
            p.CharacterAbilityTriggerAndDescription = abilityParams;
            p.ItemCard = item;
            p.IndulgenceSpriteHandle = indulgences.Transform;
            p.IndulgenceArtFactory = IndulgenceKit.Icon;
            p.EquippedItemNumberHandles = handles;
            p.OneItemInfoBoxes = boxes[0];
            p.TwoItemInfoBoxes = boxes[1];
            p.ThreeItemInfoBoxes = boxes[2];
            p.CharacterQuestionMark = characterQuestion;
            p.CharacterLockImage = characterLock;
            p.IndulgenceQuestionMark = indulgenceQuestion;
            p.IndulgenceLockImage = indulgenceLock;
            p.TargetWarning = warning.GameObject;
            p.TargetWarningText = warningTerm;
            p.LockedButtonImage = lockedButton.GameObject;
            p.CellEffectImage = cellEffect.GameObject;
            p.CandleBoxInfoHandle = candleBox.Handle;
            p.RelightInfo = candleBox.Relight;
            p.IndulgenceInfo = candleBox.Indulgence;
            p.CurseInfo = candleBox.Curse;
        }
    }

    /// <summary>The candles of a board answer the pointer and the pad: each opens the candle box of the player's board.</summary>
    public static void CandleHovers(GridManager board)
    {
        if (board.LivesParent is not { } candles) return;
        for (int i = 0; i < candles.ChildCount; i++)
        {
            var candle = candles.GetChild(i).GameObject;
            // An enemy candle's reward panel carries its hover.
            if (candle.GetComponent<LifeCandle>()?.RewardsPanel is not null) continue;
            if (candle.GetComponent<SpriteRenderer>() is not { Sprite: { } sprite }) continue;
            candle.AddComponent<BoxCollider2D>(c => c.Size = sprite.Size);
            candle.AddComponent<TinyRewardPanel>();
        }
    }

    /// <summary>The panel's frame for <paramref name="items"/> held items; a longer frame covers the shorter ones.</summary>
    private static void Frame(Transform parent, TextureAtlas art, int items)
    {
        float height = BaseHeight + items * ItemRowHeight + (items > 0 ? 0.02f : 0);
        OnLayer(UnitCardKit.Sprite(parent, "Frame", art.GetSprite("candle-panel"), new Vector3(0, -height / 2, 0), new Vector2(Width, height)), items);
    }

    /// <summary>One held item: picture on the left, name and ability line beside it.</summary>
    private static EquippedItemInfoBox ItemBox(Transform parent, TextureAtlas art, int index)
    {
        var box = UnitCardKit.Child(parent, $"Item Box {index + 1}", new Vector3(0, -BaseHeight - index * ItemRowHeight - ItemRowHeight / 2, 0));
        OnLayer(UnitCardKit.Sprite(box.Transform, "Slot", art.GetSprite("item-slot"), new Vector3(-Width / 2 + 0.07f, 0, 0)), 6);
        var sprites = UnitCardKit.Child(box.Transform, "Item Sprites", new Vector3(-Width / 2 + 0.07f, 0, 0));
        sprites.Transform.LocalScale = new Vector3(0.5f);
        // 3 px above the name, the ability line's box right under it from the top, 3 px below.
        float nameY = ItemRowHeight / 2 - 3 * UnitCardKit.Pixel - UnitCardKit.SmallText / 2;
        float lineHeight = ItemAbilityLines * UnitCardKit.SmallText;
        var name = OnLayer(UnitCardKit.Text(box.Transform, "Name", new Vector3(0.05f, nameY, 0), UnitCardKit.SmallText, Gold), 8);
        name.HorizontalAlignment = HorizontalAlignment.Left;
        name.RectSize = new Vector2(Width - 0.2f, UnitCardKit.SmallText);
        var line = OnLayer(UnitCardKit.Text(box.Transform, "Ability", new Vector3(0.05f, nameY - UnitCardKit.SmallText / 2 - lineHeight / 2, 0), UnitCardKit.SmallText, UnitCardKit.Ink), 8);
        line.HorizontalAlignment = HorizontalAlignment.Left;
        line.VerticalAlignment = VerticalAlignment.Top;
        line.RectSize = new Vector2(Width - 0.2f, lineHeight);
        line.WordWrap = true;
        line.AutoSize = true;
        line.MinFontSize = UnitCardKit.SmallText * 0.6f;
        line.MaxFontSize = UnitCardKit.SmallText;
        var term = line.GameObject.AddComponent<Localize>();
        var parameters = line.GameObject.AddComponent<LocalizationParams>();
        return box.AddComponent<EquippedItemInfoBox>(b =>
        {
            b.ItemName = name;
            b.ItemSprites = sprites.Transform;
            b.ItemSpriteFactory = ItemIcon;
            b.ItemAbilityText = term;
            b.ItemAbilityTriggerAndDescription = parameters;
        });
    }

    private static GameObject ItemIcon(string sprite) => OnLayer(UnitCardKit.Sprite(null, sprite, CatalogueArt.Get(sprite), Vector3.Zero), 9).GameObject;

    /// <summary>The life-set box under the player's candles: what relights a candle and what the enemy's candles award.</summary>
    private static (GameObject Handle, Localize Relight, Localize Indulgence, Localize Curse) CandleBox(GridManager board, TextureAtlas art)
    {
        var anchor = board.LivesParent?.Position ?? board.Transform.Position;
        // In the aisle under the candles; its frame's border is 20 screen pixels, and the three lines of up to two rows
        // each stand inside it, evenly apart under the title.
        const float width = 0.8f, height = 0.44f;
        var box = UnitCardKit.Child(null, board.Name + " Candle Box", new Vector3(0, anchor.Y - 0.24f, -5));
        OnLayer(UnitCardKit.Sprite(box.Transform, "Frame", art.GetSprite("candle-panel"), Vector3.Zero, new Vector2(width, height)), 0);
        OnLayer(UnitCardKit.Text(box.Transform, "Title", new Vector3(0, 0.145f, 0), UnitCardKit.SmallText, Gold), 3)
            .GameObject.AddComponent<Localize>(l => l.Term = "info/candles-title");
        Localize Line(string name, float y, string term)
        {
            var text = OnLayer(UnitCardKit.Text(box.Transform, name, new Vector3(0, y, 0), UnitCardKit.SmallText, UnitCardKit.Ink), 3);
            text.RectSize = new Vector2(width - 0.12f, 2 * UnitCardKit.SmallText);
            text.WordWrap = true;
            text.AutoSize = true;
            text.MinFontSize = UnitCardKit.SmallText * 0.7f;
            text.MaxFontSize = UnitCardKit.SmallText;
            return text.GameObject.AddComponent<Localize>(l => l.Term = term);
        }
        var relight = Line("Relight", 0.08f, "info/relight-one-extinguished-candle");
        var indulgence = Line("Indulgence", -0.024f, "info/candle-indulgence-pick");
        var curse = Line("Curse", -0.128f, "info/candle-curse-pick");
        box.SetActive(false);
        return (box, relight, indulgence, curse);
    }

    private static GameObject Mark(Transform parent, string text, Color color)
    {
        var mark = OnLayer(UnitCardKit.Text(parent, "Question Mark", new Vector3(0, 0, 0), 3 * UnitCardKit.LargeText, color), 20);
        mark.Text = text;
        mark.GameObject.SetActive(false);
        return mark.GameObject;
    }

    private static GameObject LockMark(Transform parent, TextureAtlas art)
    {
        var mark = OnLayer(UnitCardKit.Sprite(parent, "Lock", art.GetSprite("unit-lock"), Vector3.Zero), 20);
        mark.Transform.LocalScale = new Vector3(2f);
        mark.GameObject.SetActive(false);
        return mark.GameObject;
    }

    /// <summary>A picture card in the panel takes no pointer and plays no part on a board.</summary>
    internal static void Inert(GameObject card)
    {
        foreach (var collider in card.GetComponentsInChildren<Collider2D>(true)) collider.Enabled = false;
        card.SetActive(false);
    }

    private static T OnLayer<T>(T renderer, int order) where T : Renderer
    {
        renderer.SortingLayerName = Layer;
        renderer.SortingOrder = order;
        return renderer;
    }
}
