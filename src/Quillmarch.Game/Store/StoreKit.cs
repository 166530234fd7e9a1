/*
 * Builds a complete store in code and returns it hidden. Store is the entry point: it moves a
 * running x from left to right, has the private builders make each slot or button there, and keeps
 * the results in locals. Only then does it create the StoreManager, hand it those parts, and write
 * the store back into the board and the controls. Gamepad navigation is wired last and in a fixed
 * order, since it needs the finished controls. The board's grid spots must exist before the call,
 * or no links between store and board are made.
 */
using System.Numerics;
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Units;
using Quillmarch.Game.UI.Navigation;

namespace Quillmarch.Game.Store;

/// <summary>
/// A board's store as the game scene places it, along the bottom of the view: the essence display, three unit
/// offers, two item offers, the distill slot, the bench slot, and the buttons to draw again, bind, discard, buy a
/// cell effect and end the preparation. Every control is selectable with the gamepad, left to right.
/// </summary>
public static class StoreKit
{
    public const string StoreArt = "art/store.px";
    /// <summary>
    /// Store advances x by a slot width and a gap for each offer, so a change here shifts
    /// everything to the right. A fourth unit offer would add 0.29 + 0.02 = 0.31 and take the
    /// battle button's right edge from 1.67 to 1.98.
    /// </summary>
    public const int UnitOfferCount = 3;
    public const int ItemOfferCount = 2;
    public const float SlotWidth = 0.29f;
    public const float SlotHeight = 0.34f;
    public const float ItemWidth = 0.24f;
    public const float ItemHeight = 0.28f;
    /// <summary>
    /// Wider than the item card by 0.02, so a centred card leaves 0.01 of the slot showing on each
    /// side; above and below it leaves (0.34 - 0.28) / 2 = 0.03.
    /// </summary>
    public const float ItemSlotWidth = 0.26f;
    public const float RowY = -0.805f;
    public const float Gap = 0.02f;
    public const float ButtonWidth = 0.34f;
    public const float ButtonHeight = 0.15f;
    /// <summary>
    /// Half the distance between the two button rows. Buttons 0.15 high at plus and minus 0.085
    /// leave 0.17 - 0.15 = 0.02 between them, equal to Gap, and reach 0.085 + 0.075 = 0.16 from
    /// RowY, inside the slots' half height of 0.17.
    /// </summary>
    public const float ButtonRowY = 0.085f;
    public const float DiscardWidth = 0.3f;
    public const float BattleWidth = 0.24f;
    public const float EssenceWidth = 0.26f;
    /// <summary>
    /// Gives -0.805 + 0.17 + 0.027 = -0.608, and keeps the captions 0.027 above the slots' top edge
    /// when RowY or SlotHeight changes.
    /// </summary>
    public const float CaptionY = RowY + SlotHeight / 2 + 0.027f;

    /// <summary>
    /// Where an offer's bound mark sits: inside the card's right edge, on a unit under its name strip, on an item in
    /// the lower corner under its name, so no name is covered.
    /// </summary>
    public static readonly Vector3 UnitBoundMark = new(UnitCardKit.Width / 2 - 0.052f, 0.084f, -1.5f);
    /// <summary>
    /// Comes to x = 0.12 - 0.05 = 0.07. Slot makes the mark a child of the slot, not of the card,
    /// so this is measured from the slot's centre and fits only a card centred there.
    /// </summary>
    public static readonly Vector3 ItemBoundMark = new(ItemWidth / 2 - 0.05f, -0.104f, -1.5f);

    /// <summary>The cell-effect price notice's text, right of the price tag it starts from.</summary>
    public static readonly Vector3 CostNoticeOffset = new(0.055f, 0, 0);

    /// <summary>Item icons (16 px) draw at 3× on the item card.</summary>
    public const float ItemIconScale = 0.75f;

    public static readonly Color Ink = UnitCardKit.Ink;
    public static readonly Color Dim = Color.FromHex("#8A7560");
    public static readonly Color Gold = Color.FromHex("#FFD27A");
    public static readonly Color Essence = Color.FromHex("#C9A6EA");

    /// <summary>The store art packed into the shared atlas (once per process).</summary>
    public static TextureAtlas Art()
    {
        var atlas = TextureAtlas.Shared;
        // One sprite stands for the whole set: if "store-slot" is in the atlas, the art counts as
        // packed. Renaming that sprite in the art would make each call parse and add everything
        // again.
        if (!atlas.TryGetSprite("store-slot", out _)) atlas.AddRange(PixelArt.Parse(ContentFiles.LoadText(StoreArt) ?? "", StoreArt));
        return atlas;
    }

    /// <summary>
    /// The store of <paramref name="board"/>, inactive until the store phase shows it; <paramref name="unitCard"/> is
    /// the board's unit card template.
    /// </summary>
    public static StoreManager Store(TextureAtlas art, GridManager board, Prefab unitCard, Vector3 origin)
    {
        // Fills the shared atlas, while the builders below look their sprites up in the art
        // argument, so the caller must pass an atlas that holds the store art.
        Art();
        var root = new GameObject(board.Name + " Store");
        // Set before a world position is read: OriginalItemStuffPosition below comes from
        // Transform.Position and so has to include this origin.
        root.Transform.Position = origin;
        var itemCard = ItemCard(art);
        var token = new Prefab("Essence Token", t => UnitCardKit.Sprite(t.Transform, "Token", art.GetSprite("essence"), Vector3.Zero).SortingLayerName = "UI");
        var lilNumber = new Prefab("Lil Essence Number", t =>
        {
            var text = UnitCardKit.Text(t.Transform, "Number", Vector3.Zero, UnitCardKit.LargeText, Essence);
            text.SortingLayerName = "Popup";
        });

        // Left to right from the view's edge, each element a gap from the last.
        float x = -1.66f + EssenceWidth / 2;
        var (essenceRoot, goldText, goldSprite) = EssenceDisplay(art, root.Transform, new Vector3(x, RowY, 0));
        // x is the centre of the current element, so each step adds half the old width, the gap
        // and half the new width. Here -1.53 + 0.13 + 0.02 + 0.145 = -1.235, the centre of the
        // first unit slot.
        x += EssenceWidth / 2 + Gap + SlotWidth / 2;

        // Collects the offers, the distill slot and the bench from left to right, the order in
        // which StaggeredAnimateInElements receives them. The essence display and the buttons are
        // left out.
        var elements = new List<GameObject>();
        // The unit offers and the item offers each in a group at the store's origin, which the tutorial hides and moves.
        var allyStuff = UnitCardKit.Child(root.Transform, "Ally Stuff", Vector3.Zero);
        var itemStuff = UnitCardKit.Child(root.Transform, "Item Stuff", Vector3.Zero);
        var unitSlots = new CharacterBuySpot[UnitOfferCount];
        // Centred on the second slot, -1.235 + 0.31 = -0.925, which is the middle of the group
        // only while there are three unit offers.
        Caption(root.Transform, "Units Label", "store/units", new Vector3(x + SlotWidth + Gap, CaptionY, 0), out var unitsLabel);
        // The slots stand at -1.235, -0.925 and -0.615. The loop leaves x at -0.305, where a
        // fourth slot would be centred.
        for (int i = 0; i < unitSlots.Length; i++, x += SlotWidth + Gap)
        {
            var slot = Slot<CharacterBuySpot>(art, allyStuff.Transform, $"Unit Offer {i + 1}", "store-slot", new Vector3(x, RowY, 0), SlotWidth, SlotHeight, UnitBoundMark);
            unitSlots[i] = slot;
            // The variable is declared inside the loop, so each callback captures the slot of its
            // own pass, whenever it runs.
            GamepadSpotBinding.Attach<GamepadCharacterBuySpot>(slot, art.GetSprite("store-slot"), new Vector2(SlotWidth, SlotHeight), a => a._buySpot = slot);
            elements.Add(slot.GameObject);
        }
        // Moves from the centre of that next unit slot to the centre of the first item slot. Half
        // the width difference, -0.015, lines up the left edges, and the extra gap doubles the
        // space between the two groups: -0.305 - 0.015 + 0.02 = -0.3.
        x += (ItemSlotWidth - SlotWidth) / 2 + Gap;
        var itemSlots = new ItemBuySpot[ItemOfferCount];
        // Halfway between two item slots: -0.3 + 0.28 / 2 = -0.16. Another item count needs
        // another offset.
        Caption(root.Transform, "Items Label", "store/items", new Vector3(x + (ItemSlotWidth + Gap) / 2, CaptionY, 0), out var itemsLabel);
        for (int i = 0; i < itemSlots.Length; i++, x += ItemSlotWidth + Gap)
        {
            var slot = Slot<ItemBuySpot>(art, itemStuff.Transform, $"Item Offer {i + 1}", "store-slot", new Vector3(x, RowY, 0), ItemSlotWidth, SlotHeight, ItemBoundMark);
            itemSlots[i] = slot;
            GamepadSpotBinding.Attach<GamepadItemBuySpot>(slot, art.GetSprite("store-slot"), new Vector2(ItemSlotWidth, SlotHeight), a => a._buySpot = slot);
            elements.Add(slot.GameObject);
        }
        // The loop ends at 0.26, the centre for a slot 0.26 wide. The distill slot is 0.29 wide,
        // so 0.015 more keeps its left edge one gap from the last item and puts its centre at
        // 0.275.
        x += (SlotWidth - ItemSlotWidth) / 2;
        var distill = DistillSlot(art, root.Transform, new Vector3(x, RowY, 0));
        DropArea(art, distill, new Vector2(SlotWidth, SlotHeight));
        elements.Add(distill.GameObject);
        x += SlotWidth + Gap;
        var bench = BenchSlot(art, root.Transform, new Vector3(x, RowY, 0));
        GamepadSpotBinding.Attach<GamepadHoldSpot>(bench, art.GetSprite("store-slot"), new Vector2(SlotWidth, SlotHeight), a => a._holdSpot = bench);
        elements.Add(bench.GameObject);
        // From the bench at 0.585 to the first button column: 0.585 + 0.145 + 0.02 + 0.17 = 0.92.
        x += SlotWidth / 2 + Gap + ButtonWidth / 2;

        // The price tags of the two buttons sit on their top right corners, inside the column.
        var tag = new Vector3(ButtonWidth / 2 - 0.045f, ButtonHeight / 2, 0);
        var roll = PushButton<RollButton>(art, root.Transform, "Draw Again", "store/draw-again", new Vector3(x, RowY + ButtonRowY, 0), new Vector2(ButtonWidth, ButtonHeight));
        // The tag is centred at (0.125, 0.075). Being 0.085 wide, it ends at 0.1675, just inside
        // the button's half width of 0.17, and half its height stands above the button's top edge.
        var rollPrice = PriceTag(art, roll.Transform, tag, out var rollSquare);
        roll.PriceText = rollPrice;
        roll.PriceSquare = rollSquare;
        // Both icons take the same point to the left of the tag, x = 0.125 - 0.07 = 0.055, so they
        // overlap whenever both are active.
        roll.BrokenCoinIcon = UnitCardKit.Sprite(roll.Transform, "Broken Coin", art.GetSprite("broken-coin"), tag with { X = tag.X - 0.07f }).GameObject;
        roll.UnderstandingIcon = UnitCardKit.Sprite(roll.Transform, "Understanding", art.GetSprite("understanding"), tag with { X = tag.X - 0.07f }).GameObject;
        var cellEffect = PushButton<CellEffectButton>(art, root.Transform, "Cell Effect", "store/cell-effect", new Vector3(x, RowY - ButtonRowY, 0), new Vector2(ButtonWidth, ButtonHeight));
        cellEffect.Price = PriceTag(art, cellEffect.Transform, tag, out _);
        cellEffect.Label = cellEffect.ButtonText?.GameObject;
        // Label and Lock are handed over as whole objects because the locked face takes the
        // caption's place.
        cellEffect.Lock = LockedFace(art, cellEffect.Transform, new Vector2(ButtonWidth, ButtonHeight));
        cellEffect.InputHint = new GameObject("Input Hint");
        cellEffect.InputHint.Transform.SetParent(cellEffect.Transform, false);
        // Larger than the button by 0.02 each way, so 0.01 of glow shows past each edge. It starts
        // inactive.
        cellEffect.UnlockImages = UnitCardKit.Sprite(cellEffect.Transform, "Unlock Glow", art.GetSprite("turn-glow"), Vector3.Zero, new Vector2(ButtonWidth + 0.02f, ButtonHeight + 0.02f)).GameObject;
        cellEffect.UnlockImages.SetActive(false);
        // The notice rises from the price tag into the aisle between the draw-again and discard buttons, clear of their labels.
        cellEffect.InfoPopUp = new Prefab("Cost Notice", t => UnitCardKit.Text(t.Transform, "Text", CostNoticeOffset, UnitCardKit.SmallText, Gold).SortingLayerName = "Popup");
        x += ButtonWidth / 2 + Gap + DiscardWidth / 2;

        var sell = PlainButton<SellButton>(art, root.Transform, "Discard", StoreTerms.Discard, new Vector3(x, RowY + ButtonRowY, 0), new Vector2(DiscardWidth, ButtonHeight), out var sellLabel);
        // Cannot be null here, because PlainButton adds a Localize whenever it is given a term.
        // The params component goes on the same label object, and the store gets both below.
        var sellTerm = sellLabel.GetComponent<Localize>()!;
        var sellParams = sellLabel.GameObject.AddComponent<LocalizationParams>();
        sell.LabelText = sellLabel;
        sell.Poof = Poof(art, sell.Transform, new Vector2(DiscardWidth, ButtonHeight));
        // The null term means no Localize is put on this label, so its text is written directly
        // here and the store can set it through FreezeButtonDisplay.
        var freeze = PlainButton<FreezeInStoreButton>(art, root.Transform, "Bind", null, new Vector3(x, RowY - ButtonRowY, 0), new Vector2(DiscardWidth, ButtonHeight), out var freezeLabel);
        freezeLabel.Text = StoreTerms.Bind;
        freeze.Visual = VisualOf(freeze);
        DropArea(art, sell, new Vector2(DiscardWidth, ButtonHeight));
        DropArea(art, freeze, new Vector2(DiscardWidth, ButtonHeight));
        // The discard and bind column is at 1.26, so the battle button lands at 1.26 + 0.15 + 0.02
        // + 0.12 = 1.55. Its right edge is then 1.67, against -1.66 for the left edge of the
        // essence display.
        x += DiscardWidth / 2 + Gap + BattleWidth / 2;

        var battle = PushButton<BattleButton>(art, root.Transform, "Battle", "store/battle", new Vector3(x, RowY, 0), new Vector2(BattleWidth, SlotHeight));

        // A child of the essence display, so it moves with it, 0.02 above the panel's top edge.
        // Order 3 puts it over the panel, the gem (1) and the count (2).
        var rite = UnitCardKit.Text(essenceRoot.Transform, "Rite", new Vector3(0, SlotHeight / 2 + 0.02f, 0), UnitCardKit.SmallText, Gold);
        rite.SortingLayerName = "UI";
        rite.SortingOrder = 3;

        var store = root.AddComponent<StoreManager>(s =>
        {
            s.Grid = board;
            s.GoldDisplay = goldText;
            // The clips write whole scale values, so the controller is built from the gem's scale
            // as it stands and belongs on the gem's own object.
            s.GoldAnimator = goldSprite.GameObject.AddComponent<Animator>(a => a.Controller = BurstController(goldSprite.Transform.LocalScale));
            s.RiteDisplay = rite;
            s.CharacterPrefab = unitCard;
            s.CharacterBuySpots = unitSlots;
            s.ItemBuySpots = itemSlots;
            s.ItemPrefab = itemCard;
            // The bench has one slot. A further one would also need its place in the row, its
            // gamepad binding, its AssociatedStore and an entry in the navigation lists below.
            s.HoldSpots = [bench];
            s.SellButton = sell.GameObject;
            s.SellButtonLocalize = sellTerm;
            s.SellButtonPriceParamsManager = sellParams;
            s.LilGoldNum = lilNumber;
            s.FreezeButtonDisplay = freezeLabel;
            s.BattleButton = battle.GameObject;
            s.EssencePrefab = token;
            s.RollButton = roll.GameObject;
            s.DistillSpot = distill;
            // Each store gets a new instance, so a change to one store's template does not reach
            // another's.
            s.DistilledItemData = DistilledItem();
            s.StaggeredAnimateInElements = elements;
            s.UnitsLabel = unitsLabel;
            s.ItemsLabel = itemsLabel;
            s.CellEffectButtonGameObject = cellEffect.GameObject;
            s.AllyStuff = allyStuff;
            s.ItemStuff = itemStuff;
            // Taken here: the store wakes only when first shown, and the tutorial may have moved the item area by then.
            s.OriginalItemStuffPosition = itemStuff.Transform.Position;
        });
        // Both board properties point to this one store. StoreBoardSnapshot reads the bench
        // through AssociatedStore, so for this board it finds nothing there until this has run.
        board.AssociatedStore = store;
        board.IndulgenceStore = store;
        // The controls are built before the store exists, so they receive it here. A new control
        // needs its own assignment; the property is StoreManager on some types and AssociatedStore
        // on others.
        foreach (var slot in unitSlots) slot.StoreManager = store;
        foreach (var slot in itemSlots) slot.StoreManager = store;
        distill.AssociatedStore = store;
        bench.AssociatedStore = store;
        sell.AssociatedStore = store;
        freeze.StoreManager = store;
        roll.StoreManager = store;
        cellEffect.StoreManager = store;
        battle.StoreManager = store;

        // Must come before the calls below: Chain assigns a whole new Navigation and would wipe
        // their up and down links. Right follows list order, so from draw again it leads to the
        // cell effect button beneath, then to discard, bind and battle.
        Chain([.. unitSlots.Select(Selectable), .. itemSlots.Select(Selectable), Selectable(distill), Selectable(bench),
            Selectable(roll), Selectable(cellEffect), Selectable(sell), Selectable(freeze), Selectable(battle)]);
        // The cell effect and bind buttons are missing from this list because they are the lower
        // ones of their columns; Stack points their up at the button above instead.
        LinkToBoard(board, unitSlots.Select(Selectable).ToList(),
            [.. itemSlots.Select(Selectable), Selectable(distill), Selectable(bench), Selectable(roll), Selectable(sell), Selectable(battle)]);
        Stack(Selectable(roll), Selectable(cellEffect));
        Stack(Selectable(sell), Selectable(freeze));
        root.SetActive(false);
        return store;
    }

    /// <summary>The essence gem's animator: at rest, and a short swell on "Burst".</summary>
    private static AnimatorController BurstController(Vector3 rest)
    {
        var c = new AnimatorController("Essence");
        c.AddTrigger("Burst");
        c.AddState("Rest", new AnimationClip("Rest").LocalScale("", Interpolation.Linear, new Keyframe<Vector3>(0, rest)), loop: true);
        // For the gem's scale of 2 this means 2.5 at 0.08 s and 2 again at 0.3 s. The last key
        // equals the rest scale, so the return to Rest shows no jump.
        c.AddState("Burst", new AnimationClip("Burst").LocalScale("", Interpolation.Linear,
            new Keyframe<Vector3>(0, rest), new Keyframe<Vector3>(0.08f, rest * 1.25f), new Keyframe<Vector3>(0.3f, rest))).AddTransition("Rest").AfterExitTime();
        // Applies during Burst as well, so a second trigger in mid-swell starts the swell over.
        c.AddAnyStateTransition("Burst").When("Burst").CanTransitionToSelf = true;
        c.EntryState = "Rest";
        return c;
    }

    /// <summary>A puff over a slot on "Play": the glow swells and fades; hidden at rest.</summary>
    private static Animator Poof(TextureAtlas art, Transform parent, Vector2 size)
    {
        // Hidden by zero alpha rather than by deactivating it, so its animator stays ready for the
        // trigger. Order 60 draws it over the slot's price tag (30 and 31) and bound mark (40).
        var puff = UnitCardKit.Sprite(parent, "Poof", art.GetSprite("turn-glow"), new Vector3(0, 0, -2), size, new Color(1, 0.82f, 0.48f, 0));
        puff.SortingOrder = 60;
        var clear = new Color(1, 0.82f, 0.48f, 0);
        var bright = clear with { A = 0.9f };
        var c = new AnimatorController("Poof");
        c.AddTrigger("Play");
        // Holds the colour only. The scale left over from Play does not show at zero alpha, and
        // Play's first key sets it to 0.8 again.
        c.AddState("Rest", new AnimationClip("Rest").RendererColor("", Interpolation.Linear, new Keyframe<Color>(0, clear)), loop: true);
        // Alpha jumps to 0.9 and fades to zero in 0.25 s while the scale grows from 0.8 to 1.15.
        // It ends on the colour that Rest holds, so the change of state is not seen.
        c.AddState("Play", new AnimationClip("Play")
            .RendererColor("", Interpolation.Linear, new Keyframe<Color>(0, bright), new Keyframe<Color>(0.25f, clear))
            .LocalScale("", Interpolation.Linear, new Keyframe<Vector3>(0, new Vector3(0.8f)), new Keyframe<Vector3>(0.25f, new Vector3(1.15f))))
            .AddTransition("Rest").AfterExitTime();
        c.AddAnyStateTransition("Play").When("Play").CanTransitionToSelf = true;
        c.EntryState = "Rest";
        return puff.GameObject.AddComponent<Animator>(a => a.Controller = c);
    }

    /// <summary>The template of every distillation item: one ability row that fires the wearer's special ability.</summary>
    private static ItemData DistilledItem() => new()
    {
        Id = ItemId.TriggerSpecialAbility,
        DisplayName = StoreTerms.DistillationUseless,
        Consumable = false,
        AbilityTriggers = [AbilityTrigger.None],
        AbilityTypes = [AbilityType.Distillation_TriggerSpecialAbility],
        AbilityTargetingStrategies = [TargetingStrategy.None],
        AbilityValues = ["1"],
        DescriptionReplaceValues = "1",
    };

    /// <summary>The item card: a small gilded frame with the item's name over its icon, pressable.</summary>
    public static Prefab ItemCard(TextureAtlas art) => new("Item Card", root =>
    {
        var outer = UnitCardKit.Sprite(root.Transform, "Outer Backing", art.GetSprite("card-frame"), Vector3.Zero, new Vector2(ItemWidth, ItemHeight));
        var inner = UnitCardKit.Sprite(root.Transform, "Inner Backing", art.GetSprite("pixel"), new Vector3(0, -0.01f, 0), null, Color.FromHex("#241A24"));
        // Sized through the scale, 0.2 by 0.21. Centred at y -0.01 it runs from -0.115 to 0.095,
        // which leaves 0.045 of the frame above it and 0.025 below.
        inner.Transform.LocalScale = new Vector3(ItemWidth - 0.04f, ItemHeight - 0.07f, 1);
        // The name wraps within the inner backing's width, clear of the frame's sides, above the icon.
        var name = UnitCardKit.Text(root.Transform, "Name", new Vector3(0, 0.085f, 0), UnitCardKit.SmallText, Ink);
        // The width of 0.19 stays inside the backing's 0.2, and the height is twice the text size,
        // meant for a name of two lines.
        name.RectSize = new Vector2(ItemWidth - 0.05f, 2 * UnitCardKit.SmallText);
        name.WordWrap = true;
        // Keeps the pictures apart from the frame and the name. Item receives it as SpritesParent
        // together with ItemPicture, the factory that makes them.
        var sprites = UnitCardKit.Child(root.Transform, "Sprites", new Vector3(0, -0.035f, 0));
        root.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(ItemWidth, ItemHeight));
        root.AddComponent<Item>(i =>
        {
            i.OuterCardBacking = outer;
            i.InnerCardBacking = inner;
            i.NameDisplay = name;
            i.SpritesParent = sprites.Transform;
            i.SpriteFactory = ItemPicture;
            i.ogCardBorder = Color.White;
        });
    });

    /// <summary>An item's authored icon by sprite name, large.</summary>
    private static GameObject ItemPicture(string sprite)
    {
        // Made without a parent, so whoever calls the factory has to place the returned object.
        var icon = UnitCardKit.Sprite(null, sprite, CatalogueArt.Get(sprite), Vector3.Zero);
        icon.Transform.LocalScale = new Vector3(ItemIconScale);
        return icon.GameObject;
    }

    /// <summary>
    /// The gem and the count share the Count Holder while the panel stays outside it, so the holder
    /// can be moved or scaled without the panel. On the UI layer the gem has order 1 and the count
    /// 2, which keeps the number in front.
    /// </summary>
    private static (GameObject Root, TextRenderer Count, SpriteRenderer Gem) EssenceDisplay(TextureAtlas art, Transform parent, Vector3 position)
    {
        var root = UnitCardKit.Child(parent, "Essence Display", position);
        var panel = UnitCardKit.Sprite(root.Transform, "Panel", art.GetSprite("candle-panel"), Vector3.Zero, new Vector2(EssenceWidth, SlotHeight));
        panel.SortingLayerName = "UI";
        var holder = new GameObject("Count Holder");
        holder.Transform.SetParent(root.Transform, false);
        var gem = UnitCardKit.Sprite(holder.Transform, "Essence", art.GetSprite("essence"), new Vector3(0, 0.04f, 0));
        gem.Transform.LocalScale = new Vector3(2f);
        gem.SortingLayerName = "UI";
        gem.SortingOrder = 1;
        var count = UnitCardKit.Text(holder.Transform, "Count", new Vector3(0, -0.1f, 0), UnitCardKit.LargeText, Essence);
        count.SortingLayerName = "UI";
        count.SortingOrder = 2;
        count.Text = "0";
        return (root, count, gem);
    }

    /// <summary>
    /// The component T is added last because its callback hands over parts that must exist by then.
    /// The price tag hangs on the slot's bottom edge, height / 2 below the centre. The orders put
    /// the frame at -9, behind the card, then the price at 30, the bound mark at 40 and the puff at
    /// 60.
    /// </summary>
    private static T Slot<T>(TextureAtlas art, Transform parent, string name, string sprite, Vector3 position, float width, float height, Vector3 boundAt)
        where T : StoreSlot, new()
    {
        var go = UnitCardKit.Child(parent, name, position);
        var frame = UnitCardKit.Sprite(go.Transform, "Under Dinger", art.GetSprite(sprite), Vector3.Zero, new Vector2(width, height), new Color(1, 1, 1, 0.6f));
        frame.SortingOrder = -9;
        var collider = go.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(width, height));
        var price = HiddenPriceTag(art, go.Transform, new Vector3(0, -height / 2, -1.5f));
        var bound = UnitCardKit.Sprite(go.Transform, "Bound", art.GetSprite("bound-mark"), boundAt);
        bound.SortingOrder = 40;
        bound.GameObject.SetActive(false);
        var poof = Poof(art, go.Transform, new Vector2(width, height));
        go.AddComponent<Selectable>();
        return go.AddComponent<T>(s =>
        {
            s.Collider = collider;
            s.UnderDinger = frame;
            s.PriceDisplay = price;
            s.FreezeIndicator = bound.GameObject;
            s.Poof = poof;
        });
    }

    /// <summary>
    /// Differs from Slot in having its own mark, label and an empty Unit Backing, and no bound
    /// mark. The gamepad part is not added here: Store does that through DropArea, after this
    /// returns.
    /// </summary>
    private static DistillSpot DistillSlot(TextureAtlas art, Transform parent, Vector3 position)
    {
        var go = UnitCardKit.Child(parent, "Distill Slot", position);
        var frame = UnitCardKit.Sprite(go.Transform, "Frame", art.GetSprite("distill-slot"), Vector3.Zero, new Vector2(SlotWidth, SlotHeight));
        frame.SortingOrder = -9;
        UnitCardKit.Sprite(go.Transform, "Mark", art.GetSprite("distill-mark"), new Vector3(0, 0.035f, 0)).Transform.LocalScale = new Vector3(2f);
        var label = UnitCardKit.Text(go.Transform, "Label", new Vector3(0, -0.1f, 0), UnitCardKit.SmallText, Ink);
        label.GameObject.AddComponent<Localize>(l => l.Term = "store/distill");
        var collider = go.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(SlotWidth, SlotHeight));
        var price = HiddenPriceTag(art, go.Transform, new Vector3(0, -SlotHeight / 2, -1.5f));
        var backing = new GameObject("Unit Backing");
        backing.Transform.SetParent(go.Transform, false);
        go.AddComponent<Selectable>();
        return go.AddComponent<DistillSpot>(d =>
        {
            d.sr = frame;
            d.collider2D = collider;
            d.PriceTextMeshPro = price;
            d.LabelText = label;
            d.UnitBacking = backing.Transform;
            d.Poof = Poof(art, go.Transform, new Vector2(SlotWidth, SlotHeight));
        });
    }

    /// <summary>
    /// Has neither puff nor bound mark, and its collider is not handed to the HoldSpot. The label
    /// lies at the slot's centre, where a held card would stand.
    /// </summary>
    private static HoldSpot BenchSlot(TextureAtlas art, Transform parent, Vector3 position)
    {
        var go = UnitCardKit.Child(parent, "Bench Slot 1", position);
        UnitCardKit.Sprite(go.Transform, "Frame", art.GetSprite("store-slot"), Vector3.Zero, new Vector2(SlotWidth, SlotHeight), new Color(1, 1, 1, 0.6f)).SortingOrder = -9;
        var label = UnitCardKit.Text(go.Transform, "Label", new Vector3(0, 0, 0), UnitCardKit.SmallText, Dim);
        label.GameObject.AddComponent<Localize>(l => l.Term = "store/bench");
        // Keeps the colour Dim and lowers only its alpha, to the same 0.6 as the frame.
        label.Color = label.Color with { A = 0.6f };
        var price = HiddenPriceTag(art, go.Transform, new Vector3(0, -SlotHeight / 2, -1.5f));
        go.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(SlotWidth, SlotHeight));
        go.AddComponent<Selectable>();
        return go.AddComponent<HoldSpot>(h =>
        {
            h.PriceTextMeshPro = price;
            h.LabelText = label;
        });
    }

    /// <summary>What a locked button shows in place of its caption: its face shaded and a lock at its centre.</summary>
    private static GameObject LockedFace(TextureAtlas art, Transform button, Vector2 size)
    {
        var face = UnitCardKit.Child(button, "Lock", Vector3.Zero);
        // The shade covers the face inside the button's dark outline (two art pixels in from each edge).
        const float inset = 2f / 90f;
        var shade = UnitCardKit.Sprite(face.Transform, "Shade", art.GetSprite("pixel"), Vector3.Zero, null, Color.FromHex("#140D10").WithAlpha(0.55f));
        // For a button of 0.34 by 0.15 the inset of about 0.022 gives a shade of about 0.296 by
        // 0.106.
        shade.Transform.LocalScale = new Vector3(size.X - 2 * inset, size.Y - 2 * inset, 1);
        // Lies over the button label's order of 2 and under the padlock's 4, so the lock itself is
        // not dimmed. Price tags, at 30, stay in front of both.
        shade.SortingOrder = 3;
        var padlock = UnitCardKit.Sprite(face.Transform, "Padlock", art.GetSprite("unit-lock"), Vector3.Zero);
        padlock.Transform.LocalScale = new Vector3(UnitCardKit.LockScale);
        padlock.SortingOrder = 4;
        return face;
    }

    /// <summary>
    /// The text is a child of the square, so moving or hiding the square takes the number with it.
    /// The square comes back separately for callers that need to act on the tag as a whole.
    /// </summary>
    private static TextRenderer PriceTag(TextureAtlas art, Transform parent, Vector3 position, out SpriteRenderer square)
    {
        square = UnitCardKit.Sprite(parent, "Price", art.GetSprite("price-tag"), position, new Vector2(0.085f, 0.055f));
        square.SortingOrder = 30;
        var text = UnitCardKit.Text(square.Transform, "Price Text", new Vector3(0, 0.002f, 0), UnitCardKit.SmallText, UnitCardKit.Dark);
        text.SortingOrder = 31;
        text.Text = "0";
        return text;
    }

    /// <summary>A price tag hidden until its slot holds something to price.</summary>
    private static TextRenderer HiddenPriceTag(TextureAtlas art, Transform parent, Vector3 position)
    {
        // Only the square is switched off, and the returned text disappears as its child. To show
        // the price, activate the square, which is the text's parent; activating the text alone
        // has no visible effect.
        var price = PriceTag(art, parent, position, out var square);
        square.GameObject.SetActive(false);
        return price;
    }

    private static void Caption(Transform parent, string name, string term, Vector3 position, out GameObject caption)
    {
        var text = UnitCardKit.Text(parent, name, position, UnitCardKit.SmallText, Gold);
        text.GameObject.AddComponent<Localize>(l => l.Term = term);
        caption = text.GameObject;
    }

    /// <summary>
    /// The face is a sprite on the button's own object, sliced so that its borders keep their size
    /// at different button sizes. StorePushButton gets that renderer with the normal and the
    /// pressed sprite, which lets it swap them.
    /// </summary>
    private static T PushButton<T>(TextureAtlas art, Transform parent, string name, string term, Vector3 position, Vector2 size) where T : StorePushButton, new()
    {
        var go = UnitCardKit.Child(parent, name, position);
        var sprite = go.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite("candle-button");
            s.DrawMode = SpriteDrawMode.Sliced;
            s.Size = size;
        });
        var label = UnitCardKit.Text(go.Transform, "Label", Vector3.Zero, UnitCardKit.SmallText, Ink);
        label.SortingOrder = 2;
        label.WordWrap = true;
        label.GameObject.AddComponent<Localize>(l => l.Term = term);
        go.AddComponent<BoxCollider2D>(c => c.Size = size);
        go.AddComponent<Selectable>();
        return go.AddComponent<T>(b =>
        {
            b.sr = sprite;
            b.SpriteNormal = art.GetSprite("candle-button");
            b.SpritePressed = art.GetSprite("candle-button-pressed");
            b.ButtonText = label;
        });
    }

    /// <summary>
    /// Face and label go under a Visual child, while the collider and the Selectable stay on the
    /// button itself. The look can so be moved or hidden without moving the area that takes input.
    /// A null term leaves the label's text to the caller.
    /// </summary>
    private static T PlainButton<T>(TextureAtlas art, Transform parent, string name, string? term, Vector3 position, Vector2 size, out TextRenderer label)
        where T : Engine.Core.Behaviour, new()
    {
        var go = UnitCardKit.Child(parent, name, position);
        var visual = new GameObject("Visual");
        visual.Transform.SetParent(go.Transform, false);
        UnitCardKit.Sprite(visual.Transform, "Backing", art.GetSprite("candle-button"), Vector3.Zero, size);
        label = UnitCardKit.Text(visual.Transform, "Label", Vector3.Zero, UnitCardKit.SmallText, Ink);
        label.SortingOrder = 2;
        if (term is not null)
        {
            var t = term;
            label.GameObject.AddComponent<Localize>(l => l.Term = t);
        }
        go.AddComponent<BoxCollider2D>(c => c.Size = size);
        go.AddComponent<Selectable>();
        return go.AddComponent<T>();
    }

    /// <summary>A control the held card is taken to (distilled, discarded, bound): the pad's frame shows on it, and the held card's picture stands there.</summary>
    private static void DropArea(TextureAtlas art, Component control, Vector2 size) =>
        GamepadSpotBinding.Attach<GamepadCharacterSellSpot>(control, art.GetSprite("store-slot"), size, static _ => { });

    /// <summary>
    /// Works only for buttons from PlainButton, which names its child "Visual". PushButton makes no
    /// such child, and renaming it there breaks this lookup.
    /// </summary>
    private static GameObject VisualOf(Component button) => button.Transform.Find("Visual")!.GameObject;

    /// <summary>
    /// The control must already carry a Selectable, which each slot and button builder here adds.
    /// The ! only quiets the compiler: a missing one would come back as null and fail when its
    /// Navigation is used.
    /// </summary>
    private static Selectable Selectable(Component control) => control.GetComponent<Selectable>()!;

    /// <summary>Left and right walk the controls in order; up and down stay.</summary>
    /// <summary>
    /// The pad goes up from the unit offers to the board's bottom cells and back down; from the controls of the
    /// store's top row right of them (<paramref name="others"/>) up to the board's last bottom cell.
    /// </summary>
    private static void LinkToBoard(GridManager board, List<Selectable> offers, IEnumerable<Selectable> others)
    {
        // Cells whose number divides by 3 form the bottom row. Sorting by world X puts them in
        // screen order whatever their numbering, and cells without a Selectable drop out.
        var bottom = board.GridSpots.Where(static s => s.CellNumber % 3 == 0).OrderBy(static s => s.Transform.Position.X)
            .Select(static s => s.GetComponent<Selectable>()).OfType<Selectable>().ToList();
        // The index limits below would become -1 with an empty list, so nothing is linked in that
        // case and the left and right chain stays as it was.
        if (bottom.Count == 0 || offers.Count == 0) return;
        // Pairs offers and cells by index and sends the surplus to the last one. With three offers
        // and two bottom cells, offers 0, 1 and 2 go up to cells 0, 1 and 1.
        for (int i = 0; i < offers.Count; i++) offers[i].Navigation = offers[i].Navigation with { SelectOnUp = bottom[Math.Min(i, bottom.Count - 1)] };
        // The same rule downwards: with five cells and three offers, cells 2, 3 and 4 all lead to
        // offer 2. Only the down link changes, so the cells keep their other directions, but
        // navigation assigned to them later would drop it.
        for (int i = 0; i < bottom.Count; i++) bottom[i].Navigation = bottom[i].Navigation with { SelectOnDown = offers[Math.Min(i, offers.Count - 1)] };
        foreach (var other in others) other.Navigation = other.Navigation with { SelectOnUp = bottom[^1] };
    }

    /// <summary>Up and down move between two buttons of one column.</summary>
    private static void Stack(Selectable upper, Selectable lower)
    {
        // Changes one direction on each button and keeps the rest, so draw again and discard still
        // go up to the board.
        upper.Navigation = upper.Navigation with { SelectOnDown = lower };
        lower.Navigation = lower.Navigation with { SelectOnUp = upper };
    }

    /// <summary>
    /// Replaces each control's whole Navigation, leaving up and down unset. The ends do not wrap:
    /// the first control has no left neighbour and the last no right one, and a single control gets
    /// neither.
    /// </summary>
    private static void Chain(IReadOnlyList<Selectable> controls)
    {
        for (int i = 0; i < controls.Count; i++)
            controls[i].Navigation = new Navigation
            {
                Mode = NavigationMode.Explicit,
                SelectOnLeft = i > 0 ? controls[i - 1] : null,
                SelectOnRight = i + 1 < controls.Count ? controls[i + 1] : null,
            };
    }
}
