/*
 * Writes the given files under a uniquely named temporary folder, which Dispose deletes.
 */
namespace Quillmarch.Game.Tests.Audio;

/// <summary>A throw-away content root with the given files.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent(params (string Path, string Text)[] files)
    {
        Root = Path.Combine(Path.GetTempPath(), "quillmarch-sound-" + Guid.NewGuid().ToString("N"));
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(Root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
    }

    public string Root { get; }

    public void Dispose()
    {
        // An IOException is swallowed so that it does not fail the test, for example when no files
        // were given and the root was not made.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
