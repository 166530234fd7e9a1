using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Data;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Board;

/// <summary>One cell of a board: the unit standing on it, its number and its two effects.</summary>
public partial class GridSpot : Behaviour
{
    public GridManager? Grid;

    private CharacterManager? _assignedCharacter;

    /// <summary>The unit standing on the cell; a unit that has been destroyed reads as none.</summary>
    public CharacterManager? AssignedCharacter
    {
        get => _assignedCharacter.IsAlive() ? _assignedCharacter : null;
        set => _assignedCharacter = value;
    }

    public int CellNumber;
    public PositiveCellEffect PositiveCellEffect;
    public NegativeCellEffect NegativeCellEffect;

    /// <summary>Shown while the cell's unit acts.</summary>
    public SpriteRenderer? TurnIndicator;

    /// <summary>The cell-number label.</summary>
    public TextRenderer? SpotNumber;

    public GameObject? BeingTargettedWarning;
    public string WarningTerm = "";

    public bool HasUnit => AssignedCharacter is not null;

    /// <summary>Runs the cell's negative effect when it has one, otherwise its positive one; reports whether one fired.</summary>
    public Task<bool> DoCellEffect() => CellEffectEnactment.Current.DoCellEffect(this);

    /// <summary>Puts the unit on the cell at once.</summary>
    public void UpdateCharacterPosition(CharacterManager unit) => UpdateCharacterPosition(unit, false);

    /// <summary>The cell's own sound, played when its turn starts.</summary>
    public Engine.Audio.AudioSource? Sound;

    public void PlaySound()
    {
        if (Sound.IsAlive() && Sound.Clip is not null) Sound.Play();
    }
}
