using Quillmarch.Engine.Core;
using Quillmarch.Game.Data;

namespace Quillmarch.Game.Units;

/// <summary>
/// The unit card: one card stands for one unit wherever it is (a board cell, an offer slot, the bench, the
/// compendium) and owns that unit's live record.
/// </summary>
public class CharacterManager : Behaviour
{
    /// <summary>The unit's live record, shared with whoever reads it; the card never copies it.</summary>
    public CharacterData? CharacterData { get; set; }
}
