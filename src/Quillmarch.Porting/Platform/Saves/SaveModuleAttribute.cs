namespace Vantorel.Saves;

/// <summary>
/// The module name written after a stored type's full name in its "$type" tag. Save files name the
/// modules of the original build, so the stored classes carry them instead of this assembly's name.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class SaveModuleAttribute : Attribute
{
    public SaveModuleAttribute(string module) => Module = module;

    public string Module { get; }
}
