namespace Vantorel.Saves;

public enum SaveProblemKind
{
    /// <summary>The file is there but could not be read; it is left as it is and not written until a later start reads it.</summary>
    Unreadable,

    /// <summary>A save did not reach the file; the previous file is kept.</summary>
    NotSaved,
}

/// <summary>A save file the player should hear about: its name in its folder, the full path and why.</summary>
public sealed record SaveProblem(SaveProblemKind Kind, string FileName, string FilePath, string Reason);
