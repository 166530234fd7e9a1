namespace Vantorel.Saves;

/// <summary>
/// A save file that is there but cannot be read (no permission, a loop of links, a pipe or a device, too large, a read
/// error). Unlike a broken document it is left where it is, untouched.
/// </summary>
public sealed class SaveFileUnreadableException : IOException
{
    public SaveFileUnreadableException(string path, string reason, Exception? inner = null)
        : base($"The save file {path} could not be read: {reason.TrimEnd('.')}", inner)
    {
        FilePath = path;
        Reason = reason;
    }

    public string FilePath { get; }

    public string Reason { get; }
}
