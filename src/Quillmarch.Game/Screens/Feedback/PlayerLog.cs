using System.Text;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Logging;

namespace Quillmarch.Game.Screens.Feedback;

/// <summary>Reads the end of the game's log for a report, with the player's home folder written as "~".</summary>
public static class PlayerLog
{
    /// <summary>At most this many bytes of the log are sent: the newest ones.</summary>
    public const int MaxBytes = 256 * 1024;

    public static string DefaultPath => Path.Combine(Application.DataPath, FileLogSink.FileName);

    public static string HomeFolder => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>The last <paramref name="maxBytes"/> of the log at <paramref name="path"/>, from a whole line on; none when it cannot be read.</summary>
    public static string? ReadTail(string path, int maxBytes = MaxBytes, string? home = null)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            long start = Math.Max(0, stream.Length - maxBytes);
            stream.Seek(start, SeekOrigin.Begin);
            var bytes = new byte[stream.Length - start];
            int read = 0;
            while (read < bytes.Length)
            {
                int n = stream.Read(bytes, read, bytes.Length - read);
                if (n == 0) break;
                read += n;
            }
            var text = Encoding.UTF8.GetString(bytes, 0, read);
            // A cut in the middle of a line (or of a character) starts at the next whole line.
            if (start > 0 && text.IndexOf('\n') is var nl and >= 0) text = text[(nl + 1)..];
            return HideHome(text, home ?? HomeFolder);
        }
        catch (FileNotFoundException)
        {
            Log.Error("Player log file not found at: " + HideHome(path, home ?? HomeFolder));
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            Log.Error("Player log file not found at: " + HideHome(path, home ?? HomeFolder));
            return null;
        }
        catch (Exception e)
        {
            Log.Error("Error reading log file: " + e.Message);
            return null;
        }
    }

    public static string HideHome(string text, string home) =>
        string.IsNullOrEmpty(home) || home.Length < 2 ? text : text.Replace(home, "~", StringComparison.Ordinal);
}
