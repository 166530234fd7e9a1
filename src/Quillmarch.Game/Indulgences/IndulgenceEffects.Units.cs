using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Board;
using Quillmarch.Game.Run;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Indulgences;

/// <summary>Item slots and levels.</summary>
public static partial class IndulgenceEffects
{
    /// <summary>The most item slots a unit can be given.</summary>
    public const int MostItemSlots = 3;

    /// <summary>
    /// Every unit of the board gets one item slot more, up to three; a unit with more slots comes down to three and
    /// keeps its newest items. Fired also on an empty board.
    /// </summary>
    public static async Task MoreItemSlots(IndulgenceCall c)
    {
        foreach (var cell in c.Board.GridSpots)
        {
            if (cell.AssignedCharacter is not { CharacterData: { } d } unit) continue;
            _ = unit.Transform.TweenPunchScale(new Vector3(0.1f), 0.2f, 0, 1);
            d.MaxItemCount = Math.Min(d.MaxItemCount + 1, MostItemSlots);
            TrimOldestItems(d);
            unit.AssignItemImagesAndDescriptions();
            unit.PlaySoundNum(5);
            await U.TimeScaleWait(100);
        }
        c.abilityTriggered = true;
    }

    /// <summary>Drops the oldest items until the unit holds no more than its item slots.</summary>
    public static void TrimOldestItems(Data.CharacterData d)
    {
        var items = d.Items ?? [];
        int keep = Math.Max(d.MaxItemCount, 0);
        if (items.Length > keep) d.Items = items[^keep..];
    }

    /// <summary>A level token flies to a random unit below the highest level, which then levels up by one.</summary>
    public static async Task GainALevel(IndulgenceCall c)
    {
        var unit = c.possibleCharacters[EngineRandom.Range(0, c.possibleCharacters.Count)];
        if (unit.CharacterData is not { } d || d.Level >= GameManager.MAX_ALLOWED_CHARACTER_LEVEL) return;
        var template = GridManager.FindTemplate(d.Id) ?? throw new InvalidOperationException($"No template holds the unit kind {d.Id}.");
        var token = GameManager.Instance?.LevellingProjectilePrefab?.Instantiate(SlotPosition(c));
        if (token.IsAlive())
        {
            SetOrderAbove(token, unit);
            await token.Transform.TweenPosition(unit.Transform.Position, 0.3f);
            await U.TimeScaleWait(100);
            EngineObject.Destroy(token);
        }
        else await U.TimeScaleWait(100);
        if (!unit.IsAlive()) return;
        unit.StartLevelUpByOne(d, template);
        c.abilityTriggered = true;
    }

    /// <summary>Where the slot stands: the board's slot object at the slot's index.</summary>
    private static Vector3 SlotPosition(IndulgenceCall c) =>
        (c.Slot.Grid?.IndulgenceSpots.ElementAtOrDefault(c.Slot.Index) ?? c.Slot).Transform.Position;

    /// <summary>Draws a token just above the unit's portrait.</summary>
    private static void SetOrderAbove(GameObject token, CharacterManager unit)
    {
        int order = (unit.GetActiveSpriteGameObjectForCharacter()?.GetComponent<Renderer>()?.SortingOrder ?? 0) + 1;
        foreach (var r in token.GetComponentsInChildren<Renderer>(true)) r.SortingOrder = order;
    }
}
