using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Core;

namespace Quillmarch.Game.Units;

/// <summary>A small item slot of a unit card; its puff plays when its item is destroyed.</summary>
public class TinyItemSpot : Behaviour
{
    public Animator? Poof;
}
