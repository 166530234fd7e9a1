/*
 * Numbers each kind of play-by-play line explicitly, so that inserting or reordering members
 * leaves existing values unchanged.
 */
namespace Quillmarch.Game.Board;

/// <summary>The kind of a play-by-play line.</summary>
public enum PlayByPlayTextTypes
{
    None = 0,
    Attack = 1,
    SpecialAbility = 2,
    Item = 3,
    Indulgence = 4,
    NegativeCellEffect = 5,
    PositiveCellEffect = 6,
    UserPickedTarget = 7,
    MatchingCell = 8,
    MatchingCellEmptySoRandom = 9,
}
