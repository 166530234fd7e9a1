namespace Vantorel.Saves;

/// <summary>A handle on one save file holding one document of T.</summary>
public interface IFile<T>
{
    T? Content { get; }

    Task<bool> Exists();

    Task Create();

    Task Read();

    Task Write(T value);

    Task Delete();
}

/// <summary>A handle on one save folder.</summary>
public interface IDirectory
{
    Task<bool> Exists();

    Task Create();

    Task Delete();
}
