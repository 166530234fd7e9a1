namespace Quillmarch.Engine.Core;

/// <summary>
/// Base of authored data records (tables, templates, configurations) that live outside any scene.
/// It adds no public members, so a stored asset holds only the fields of its own class.
/// </summary>
public abstract class DataAsset
{
    /// <summary>Creates an asset of the given type through its parameterless constructor.</summary>
    public static DataAsset CreateInstance(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete data asset type.", nameof(type));
        return (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
    }

    public static T CreateInstance<T>() where T : DataAsset, new() => new();
}
