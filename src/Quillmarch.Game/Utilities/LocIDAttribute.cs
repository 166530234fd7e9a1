namespace Quillmarch.Game.Utilities;

/// <summary>Marks a field that holds a term key rather than shown text; it changes nothing at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class LocIDAttribute : Attribute
{
}
