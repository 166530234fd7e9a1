using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Data;

/// <summary>
/// The pictures of the catalogue in content/art: a portrait per unit kind, an icon per item, indulgence and cell
/// effect, and the marks of the life candles. Each sprite is named after its enumeration value with a prefix per family, so one atlas holds them all.
/// </summary>
public static class CatalogueArt
{
    public const string UnitsFile = "art/units.px";
    public const string ItemsFile = "art/items.px";
    public const string IndulgencesFile = "art/indulgences.px";
    public const string CellEffectsFile = "art/cell-effects.px";
    public const string LifeCandlesFile = "art/life-candles.px";

    public static readonly IReadOnlyList<string> Files = [UnitsFile, ItemsFile, IndulgencesFile, CellEffectsFile, LifeCandlesFile];

    /// <summary>
    /// The marks of an enemy life candle: where a boon comes, where a curse comes, the lock that stands for either while
    /// picks are not yet open, and a relight; and the panel the candle stands on.
    /// </summary>
    public const string LifeCandleBoonMark = "life-candle-boon-mark";
    public const string LifeCandleCurseMark = "life-candle-curse-mark";
    public const string LifeCandleLockMark = "life-candle-lock-mark";
    public const string LifeCandleRelight = "life-candle-relight";
    public const string LifeCandlePanel = "life-candle-panel";

    public static readonly IReadOnlyList<string> LifeCandleMarks = [LifeCandleBoonMark, LifeCandleCurseMark, LifeCandleLockMark, LifeCandleRelight, LifeCandlePanel];

    /// <summary>Icon of the distillation item, which has no item kind of its own.</summary>
    public const string DistillationIcon = "item-distillation";

    public static string Portrait(CharacterId id) => $"unit-{id}";

    public static string ItemIcon(ItemId id) => id == ItemId.None ? DistillationIcon : $"item-{id}";

    /// <summary>The icon of an item as held: a distilled item shows the distillation's icon whatever kind carries it.</summary>
    public static string ItemIcon(SerializableItemData item) => IsDistilled(item) ? DistillationIcon : ItemIcon(item.Id);

    /// <summary>Whether the item is a distillation: its first ability fires the wearer's special ability.</summary>
    public static bool IsDistilled(SerializableItemData item) => item.AbilityTypes is [AbilityType.Distillation_TriggerSpecialAbility, ..];

    public static string IndulgenceIcon(IndulgenceId id) => $"indulgence-{id}";

    public static string CellEffectIcon(PositiveCellEffect id) => $"cell-{id}";

    public static string CellEffectIcon(NegativeCellEffect id) => $"negcell-{id}";

    /// <summary>A catalogue sprite by name; the art files are packed into the shared atlas on first use.</summary>
    public static Sprite Get(string name) => ArtFiles.Get(name, Files);

    /// <summary>The sprite names the art files define; a missing or unreadable file is listed as a problem.</summary>
    public static HashSet<string> ReadSpriteNames(Func<string, string?> readText, List<string> problems)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Files)
        {
            var text = readText(file);
            if (text is null)
            {
                problems.Add($"{file}: the file is missing.");
                continue;
            }
            try
            {
                foreach (var image in PixelArt.Parse(text, file)) names.Add(image.Name);
            }
            catch (FormatException e)
            {
                problems.Add($"{file}: {e.Message}");
            }
        }
        return names;
    }
}
