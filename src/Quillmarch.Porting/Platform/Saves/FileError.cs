/*
 * Turns file-layer problems into VDebug error lines, passing the caller's object along as context.
 * No result comes back, so callers deal with the failure themselves: after FileNotOpened,
 * DefaultFile ends its read without setting content, while its write throws.
 */
using Vantorel.DebugLog;

namespace Vantorel.Saves;

/// <summary>Reports of the file layer that do not fail the operation.</summary>
public static class FileError
{
    public static void FileNotFound(string path, object context) =>
        VDebug.LogError("The file could not be found: " + path, context);

    public static void DirectoryNotFound(string path, object context) =>
        VDebug.LogError("The directory could not be found: " + path, context);

    public static void FileNotOpened(string path, object context) =>
        VDebug.LogError("The file was not opened: " + path, context);

    /// <summary>
    /// Unless its class overrides ToString, a stream prints as its type name, not its path.
    /// </summary>
    public static void StreamNotOpenedForReading(Stream stream, object context) =>
        VDebug.LogError(string.Format("The stream was not opened for reading: {0}", stream), context);

    public static void StreamNotOpenedForWriting(Stream stream, object context) =>
        VDebug.LogError(string.Format("The stream was not opened for writing: {0}", stream), context);

    public static void CouldNotDeserializeStream<T>(Stream stream, object context) =>
        VDebug.LogError(string.Format("The object saved in stream {0} could not be deserialized to {1}.", stream, typeof(T).Name), context);
}
