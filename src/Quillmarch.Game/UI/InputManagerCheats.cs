using Quillmarch.Engine.Core;

namespace Quillmarch.Game.UI;

/// <summary>Placed beside the input manager in the scenes; it has no behaviour.</summary>
public sealed class InputManagerCheats : Behaviour
{
}
