/*
 * Runs each folder operation synchronously in the caller, so a failed create or delete throws from
 * the call itself.
 */
namespace Vantorel.Saves;

public sealed class DefaultDirectory : IDirectory
{
    private readonly string _path;

    public DefaultDirectory(string path) => _path = path;

    public Task<bool> Exists() => Task.FromResult(Directory.Exists(_path));

    public Task Create()
    {
        Directory.CreateDirectory(_path);
        return Task.CompletedTask;
    }

    public Task Delete()
    {
        // Directory.Delete throws on a missing folder.
        if (Directory.Exists(_path)) Directory.Delete(_path, recursive: true);
        return Task.CompletedTask;
    }
}
