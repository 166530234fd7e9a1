using System.Numerics;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Data;

namespace Quillmarch.Game.Units;

/// <summary>
/// The unit card as it stands on a board: a gilded frame with the name and level pips above the portrait, the attack
/// and health plates below with the item slots between them, the lock, the hit plate and the will-die shade.
/// </summary>
public static class UnitCardKit
{
    public const float Width = 0.29f;
    public const float Height = 0.335f;

    /// <summary>One pixel of the 1280×720 view (two world units high) and one line of the pixel font drawn at 1× and 2×.</summary>
    public const float Pixel = 1f / 360f;
    public const float SmallText = 12 * Pixel;
    public const float LargeText = 24 * Pixel;

    /// <summary>Portraits (24 px) draw at 3×, item icons (16 px) at 1× on the card's slots; the art's 90 px a unit is 4× on screen.</summary>
    public const float PortraitScale = 0.75f;
    public const float SlotIconScale = 0.25f;
    public const float SlotScale = 0.75f;
    public const float SlotSpacing = 18 * Pixel;
    public const float PlateScale = 0.75f;
    public const float PlateX = 0.118f;
    public const float LockScale = 0.75f;
    public const float BottomRowY = -0.14f;

    /// <summary>
    /// The name line's box on its ribbon across the frame's top, one line of the pixel font at its own size: the
    /// ribbon has no room for a second line above the level pips, and a smaller size would break the font's pixels.
    /// </summary>
    public static readonly Vector2 NameBox = new(Width - 0.012f, SmallText);
    public static readonly Vector2 NameRibbon = new(Width - 0.008f, SmallText + 2 * Pixel);
    public static readonly Color Parchment = Color.FromHex("#E9DCC0");

    /// <summary>
    /// The number box of a plate, in the plate's own units (an art pixel of the plate is 3 screen pixels): 22 × 21
    /// screen pixels inside its outline. Plate numbers use the compact numerals at 2×, up to three digits.
    /// </summary>
    public static readonly Vector2 PlateNumberBox = new(22f / 270f, 21f / 270f);

    /// <summary>
    /// The hit plate over the portrait, in whole art pixels (15 × 8 at 4 screen pixels each), and the box of its number
    /// inside the plate's outline: a hit up to "-999" shows at 2×, a longer one at 1×.
    /// </summary>
    public static readonly Vector2 HitPlateSize = new(15f / 90f, 8f / 90f);
    public static readonly Vector2 HitNumberBox = new(13f / 90f, LargeText);

    /// <summary>The compact digits of the attack and health plates.</summary>
    public const string NumeralFontFile = "fonts/numerals.font";

    /// <summary>Marks at the card's sides beside the portrait's head, clear of the name line: the lock on the right.</summary>
    public const float SideMarkX = 0.112f;
    public const float SideMarkY = 0.062f;

    public static readonly Color Ink = Color.FromHex("#E9DCC0");
    public static readonly Color Dark = Color.FromHex("#0B0709");
    public static readonly Color HitRed = Color.FromHex("#FF8A6A");
    public static readonly Color BuffGreen = Color.FromHex("#8FBF6A");
    private static readonly Color InnerShade = Color.FromHex("#241A24");
    private static readonly Vector3 InnerScale = new(Width - 0.05f, Height - 0.09f, 1);
    private static readonly Color WillDieShade = Color.FromHex("#C4563A66");
    private static readonly Color PlateInk = Color.FromHex("#FFF4C8");
    private static readonly Color Warning = Color.FromHex("#C4563A");
    private static readonly Color BattleInner = Color.FromHex("#FFE9B8");
    private static readonly Color QueenLine = Color.FromHex("#B05FC4");
    private static readonly Color CatLine = Color.FromHex("#FFD27A");

    /// <summary>The card template of a board; its sprites come from <paramref name="art"/>.</summary>
    public static Prefab Card(TextureAtlas art)
    {
        var healthNumber = FloatingNumber("Little Health Number", HitRed);
        var attackNumber = FloatingNumber("Little Attack Number", BuffGreen);
        var abilityPop = Exclamation("Ability Exclamation", Color.FromHex("#FFD27A"), 3 * SmallText);
        var itemPop = Exclamation("Item Exclamation", Color.FromHex("#FFE9B8"), LargeText);
        var attackPop = Exclamation("Attack Exclamation", HitRed, 3 * SmallText);
        var numerals = Font.Load(Path.Combine(Engine.App.Application.ContentPath, NumeralFontFile));
        return new Prefab("Unit Card", root =>
        {
            // Where nothing is drawn a card has no frame, backing, name or broken lock: the card passes over those it lacks.
            bool drawn = Application.IsDrawn;
            SpriteRenderer? backing = null, inner = null;
            TextRenderer? name = null;
            if (drawn)
            {
                backing = Sprite(root.Transform, "Card Backing", art.GetSprite("card-frame"), Vector3.Zero, new Vector2(Width, Height));
                inner = Sprite(root.Transform, "Inner Backing", art.GetSprite("pixel"), new Vector3(0, 0.005f, 0), null, InnerShade);
                inner.Transform.LocalScale = InnerScale;
                name = Text(root.Transform, "Name", new Vector3(0, 0.136f, 0), SmallText, Dark);
                name.RectSize = NameBox;
                name.WordWrap = false;
                Sprite(name.Transform, "Name Ribbon", art.GetSprite("pixel"), new Vector3(0, -0.5f * Pixel, 0), null, Parchment).Transform.LocalScale = new Vector3(NameRibbon, 1);
            }
            // Level pips only show: where frames are not drawn a card has none.
            var pips = new GameObject[drawn ? 9 : 0];
            for (int i = 0; i < pips.Length; i++)
            {
                var pip = Sprite(root.Transform, $"Pip {i + 1}", art.GetSprite("level-pip"), new Vector3((i - 4) * 10 * Pixel, 0.105f, 0));
                pip.Transform.LocalScale = new Vector3(0.5f);
                pip.SortingOrder = 2;
                pips[i] = pip.GameObject;
            }
            var portraits = Child(root.Transform, "Portraits", new Vector3(0, -0.006f, 0));
            var shade = Sprite(root.Transform, "Will Die", art.GetSprite("pixel"), new Vector3(0, 0.005f, 0), null, WillDieShade);
            shade.Transform.LocalScale = InnerScale;
            var attack = Plate(root.Transform, "Attack", art.GetSprite("attack-plate"), new Vector3(-PlateX, BottomRowY, 0), Dark, numerals);
            var health = Plate(root.Transform, "Health", art.GetSprite("health-plate"), new Vector3(PlateX, BottomRowY, 0), PlateInk, numerals);
            var slots = new GameObject[3];
            for (int i = 0; i < slots.Length; i++)
            {
                var slot = Sprite(root.Transform, $"Item Slot {i + 1}", art.GetSprite("item-slot"), new Vector3((i - 1) * SlotSpacing, BottomRowY, 0));
                slot.Transform.LocalScale = new Vector3(SlotScale);
                var icons = new GameObject("TinyItemSprites");
                icons.Transform.SetParent(slot.Transform, false);
                icons.Transform.LocalScale = new Vector3(SlotIconScale / SlotScale);
                slots[i] = slot.GameObject;
            }
            var lockVisual = Child(root.Transform, "Locked In Place", new Vector3(SideMarkX, SideMarkY, 0));
            lockVisual.Transform.LocalScale = new Vector3(LockScale);
            var lockPicture = Sprite(lockVisual.Transform, "lock", art.GetSprite("unit-lock"), Vector3.Zero);
            lockVisual.SetActive(false);
            GameObject? brokenLock = null;
            if (drawn)
            {
                var broken = Sprite(root.Transform, "Broken Lock", art.GetSprite("unit-lock"), new Vector3(SideMarkX, SideMarkY, 0), null, Warning);
                broken.Transform.LocalScale = new Vector3(LockScale);
                brokenLock = broken.GameObject;
                brokenLock.SetActive(false);
            }
            var queenLines = EyeLines(root.Transform, "Queen Eye Lines", QueenLine);
            var shifterLines = EyeLines(root.Transform, "Shape Shifter Eye Lines", BuffGreen);
            var catLines = EyeLines(root.Transform, "Cat Eye Lines", CatLine);
            var target = Sprite(root.Transform, "Targetting", art.GetSprite("turn-glow"), Vector3.Zero, new Vector2(Width + 0.02f, Height + 0.02f), Warning);
            var hitPlate = Sprite(root.Transform, "Hit Plate", art.GetSprite("hit-plate"), new Vector3(0, 0.03f, 0), HitPlateSize);
            var hit = Text(hitPlate.Transform, "Hit", Vector3.Zero, LargeText, PlateInk);
            FitToBox(hit, HitNumberBox);
            var aim = Child(root.Transform, "Damage Aim", new Vector3(PlateX, BottomRowY, 0));

            root.AddComponent<Engine.Physics2D.BoxCollider2D>(b => b.Size = new Vector2(Width, Height));
            root.AddComponent<CharacterManager>(c =>
            {
                c.CardBacking = backing;
                c.InnerCardBacking = inner;
                c.NameDisplay = name;
                c.LevelPips = pips;
                c.CharacterSpriteParent = portraits.Transform;
                c.PortraitFactory = Portrait;
                c.WillDieSignifier = shade;
                c.attackDisplay = attack;
                c.healthDisplay = health;
                c.ItemSpotGameObjects = slots;
                c.ItemIconFactory = ItemIcon;
                c.LockedInPlaceVisual = lockVisual;
                c.LockedInPlaceLock = lockPicture.Transform;
                c.TargettingAttackSprite = target.GameObject;
                c.DuringHitsAttackDisplayBacking = hitPlate;
                c.DuringHitsAttackDisplay = hit;
                c.DuringHitReceiveDamageAimSpot = aim.Transform;
                c.LittleHealthNumberPrefab = healthNumber;
                c.LittleAttackNumberPrefab = attackNumber;
                c.LittleAbilityExclamationPrefab = abilityPop;
                c.LittleItemAbilityExclamationPrefab = itemPop;
                c.NormalAttackExclamationPrefab = attackPop;
                c.BrokenLock = brokenLock;
                c.QueenEyeLines = queenLines;
                c.ShapeShifterEyeLines = shifterLines;
                c.CatEyeLines = catLines;
                c.ShopInnerColor = Color.White;
                c.BattleInnerColor = BattleInner;
                c.LeftImpactTransform = root.Transform;
                c.RightImpactTransform = root.Transform;
            });
        });
    }

    /// <summary>The authored portrait of a unit kind, at the card's integer scale.</summary>
    private static GameObject Portrait(CharacterId id)
    {
        var portrait = Sprite(null, id.ToString(), CatalogueArt.Get(CatalogueArt.Portrait(id)), Vector3.Zero);
        portrait.Transform.LocalScale = new Vector3(PortraitScale);
        return portrait.GameObject;
    }

    /// <summary>The authored icon of an item kind at the art's own scale, named after the kind.</summary>
    public static GameObject ItemIcon(ItemId id) => Sprite(null, id.ToString(), CatalogueArt.Get(CatalogueArt.ItemIcon(id)), Vector3.Zero).GameObject;

    /// <summary>
    /// A hidden group of two lines from the portrait's eyes; abilities aim their ends at a target. None where frames
    /// are not drawn: aiming and hiding pass over a card without them.
    /// </summary>
    private static List<LineRenderer> EyeLines(Transform card, string name, Color color)
    {
        if (!Application.IsDrawn) return [];
        var group = new GameObject(name);
        group.Transform.SetParent(card, false);
        var lines = new List<LineRenderer>();
        foreach (float x in new[] { -0.02f, 0.02f })
        {
            var go = Child(group.Transform, "Line", new Vector3(x, 0.03f, 0));
            lines.Add(go.AddComponent<LineRenderer>(l =>
            {
                l.Width = 0.006f;
                l.Color = color;
                l.SortingOrder = 200;
                l.SetPositions([Vector3.Zero, Vector3.Zero]);
            }));
        }
        group.SetActive(false);
        return lines;
    }

    /// <summary>The "!" that pops over a card or beside an item slot when an ability acts.</summary>
    private static Prefab Exclamation(string name, Color color, float size) => new(name, root =>
    {
        var shadow = Text(root.Transform, "Shadow", new Vector3(0.004f, -0.004f, 0), size, Dark);
        shadow.Text = "!";
        shadow.SortingOrder = 309;
        var mark = Text(root.Transform, "Mark", Vector3.Zero, size, color);
        mark.Text = "!";
        mark.SortingOrder = 310;
    });

    private static Prefab FloatingNumber(string name, Color color) => new(name, root => Text(root.Transform, "Number", Vector3.Zero, LargeText, color).SortingOrder = 300);

    private static TextRenderer Plate(Transform parent, string name, Sprite sprite, Vector3 position, Color ink, Font numerals)
    {
        var plate = Sprite(parent, name + " Plate", sprite, position);
        plate.Transform.LocalScale = new Vector3(PlateScale);
        var number = Text(plate.Transform, name, new Vector3(0, 0.002f, 0), 0, ink);
        number.Font = numerals;
        number.FontSize = 2 * number.Font.LineHeight * Pixel / PlateScale;
        FitToBox(number, PlateNumberBox, PlateScale);
        return number;
    }

    /// <summary>
    /// Keeps a one-line text inside <paramref name="box"/>: at its own size when it fits, else at the largest whole
    /// multiple of its font's own pixel size that fits (each font pixel whole screen pixels), and only below 1× at any
    /// size down to half of 1× (the text's parent is drawn at <paramref name="scale"/>).
    /// </summary>
    public static void FitToBox(TextRenderer text, Vector2 box, float scale = 1f)
    {
        float once = text.Font.LineHeight * Pixel / scale;
        text.RectSize = box;
        text.WordWrap = false;
        text.MaxFontSize = text.FontSize;
        text.MinFontSize = MathF.Min(text.FontSize, once) / 2;
        text.AutoSizeStep = once;
        text.AutoSize = true;
    }

    /// <summary>An empty object at <paramref name="position"/> under <paramref name="parent"/> (in the world without one).</summary>
    public static GameObject Child(Transform? parent, string name, Vector3 position)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        return go;
    }

    public static SpriteRenderer Sprite(Transform? parent, string name, Sprite sprite, Vector3 position, Vector2? size = null, Color? color = null)
    {
        return Child(parent, name, position).AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = sprite;
            if (size is { } sliced)
            {
                s.DrawMode = SpriteDrawMode.Sliced;
                s.Size = sliced;
            }
            s.Color = color ?? Color.White;
        });
    }

    /// <summary>A centred text at <paramref name="position"/> under <paramref name="parent"/> (in the world without one).</summary>
    public static TextRenderer Text(Transform? parent, string name, Vector3 position, float size, Color color)
    {
        return Child(parent, name, position).AddComponent<TextRenderer>(t =>
        {
            t.FontSize = size;
            t.Color = color;
            t.HorizontalAlignment = HorizontalAlignment.Center;
            t.VerticalAlignment = VerticalAlignment.Middle;
        });
    }
}
