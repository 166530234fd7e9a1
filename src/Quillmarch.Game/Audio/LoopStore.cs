using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Quillmarch.Engine.Audio;

namespace Quillmarch.Game.Audio;

/// <summary>A loop as made or read back: its clip, whether its file is in place, and a problem to log (on the frame loop).</summary>
internal sealed record StoredLoop(AudioClip Clip, bool Stored, string? Problem);

/// <summary>
/// Rendered music loops kept as files in a folder of the data folder, so that the next start reads a loop instead
/// of making it. A file holds a header (a mark, the format version, a hash of the song definition with the sample
/// rate and version it was made at, the rate, channels and sample count) and then the 16-bit samples, little-endian.
/// A file whose header or length does not match the song as it stands now is never used: the loop is made again and
/// the file rewritten. Writing goes to a temporary file renamed over the old one; a write that fails leaves the loop
/// playing from memory. Everything here is file work and computation with no engine state: it runs on the sample worker.
/// </summary>
internal sealed class LoopStore
{
    public const string FolderName = "music";
    public const string Extension = ".loop";

    /// <summary>Raise whenever rendering changes what a definition sounds like: every kept file is then made again.</summary>
    public const int FormatVersion = 1;

    private const int Channels = 2;
    private static readonly byte[] Mark = "QMLP"u8.ToArray();
    private const int HashLength = 16;
    private const int HeaderLength = 4 + 4 + HashLength + 4 + 4 + 4;

    /// <summary>How old a temporary file must be to count as left behind by a write that never finished.</summary>
    private static readonly TimeSpan LeftBehind = TimeSpan.FromHours(1);

    private int _swept;

    public LoopStore(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>The song's file: its name with anything but letters, digits, '-' and '_' replaced, so it stays in the folder.</summary>
    public string PathOf(SongDefinition song)
    {
        var name = new StringBuilder(song.Name.Length);
        foreach (char c in song.Name) name.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        if (name.Length == 0) name.Append('_');
        return Path.Combine(Folder, name + Extension);
    }

    /// <summary>
    /// A 128-bit hash of everything a loop is made from: its song's file (the instruments' sounds are in it), the sample
    /// rate and the format version. Two FNV-1a lanes: it tells a changed song from the one a file was made of, and
    /// needs no cryptography library loaded for it.
    /// </summary>
    public static byte[] HashOf(string songText)
    {
        ulong a = 14695981039346656037UL, b = 1099511628211UL * 31;
        void Add(int value)
        {
            a = (a ^ (uint)value) * 1099511628211UL;
            b = (b ^ (uint)value) * 0x100000001B3UL * 0x9E3779B1UL;
        }
        Add(FormatVersion);
        Add(MusicSequencer.SampleRate);
        Add(Channels);
        Add(songText.Length);
        foreach (char c in songText) Add(c);
        var hash = new byte[HashLength];
        BinaryPrimitives.WriteUInt64LittleEndian(hash, a);
        BinaryPrimitives.WriteUInt64LittleEndian(hash.AsSpan(8), b);
        return hash;
    }

    /// <summary>
    /// Once per store: deletes the folder's loop files that belong to none of <paramref name="songs"/> (a song removed
    /// or renamed), and temporary files that a write left behind. Anything else in the folder is left alone.
    /// </summary>
    public void RemoveStaleOnce(IEnumerable<SongDefinition> songs)
    {
        if (Interlocked.Exchange(ref _swept, 1) == 1 || !Directory.Exists(Folder)) return;
        var kept = songs.Select(PathOf).ToHashSet(StringComparer.Ordinal);
        try
        {
            foreach (var file in Directory.EnumerateFiles(Folder, "*" + Extension))
                if (!kept.Contains(file)) File.Delete(file);
            foreach (var file in Directory.EnumerateFiles(Folder, "*" + Extension + ".*.tmp"))
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > LeftBehind) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Housekeeping only: the files stay until a later start can delete them.
        }
    }

    /// <summary>The song's loop: read from its file when that matches, else made and the file written.</summary>
    public StoredLoop Load(SongDefinition song, byte[] hash, Func<SongDefinition, NativeSamples<short>> make)
    {
        var path = PathOf(song);
        int samples = MusicSequencer.LoopFrames(song) * Channels;
        string? problem = null;
        if (File.Exists(path))
        {
            try
            {
                if (Read(path, song, hash, samples) is { } read) return new StoredLoop(read, true, null);
                problem = $"The kept music loop '{path}' does not match the song '{song.Name}' as it stands; it is made again.";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"The kept music loop '{path}' cannot be read ({e.Message}); it is made again.";
            }
        }
        var pcm = make(song);
        var clip = new AudioClip(song.Name, MusicSequencer.SampleRate, Channels, pcm);
        try
        {
            Write(path, hash, pcm.Span);
            return new StoredLoop(clip, true, problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var failed = $"The music loop '{song.Name}' could not be kept in '{Folder}' ({e.Message}); it plays from memory.";
            return new StoredLoop(clip, false, problem is null ? failed : problem + " " + failed);
        }
    }

    private static AudioClip? Read(string path, SongDefinition song, byte[] hash, int samples)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        if (file.Length != HeaderLength + 2L * samples) return null;
        Span<byte> header = stackalloc byte[HeaderLength];
        file.ReadExactly(header);
        if (!header[..4].SequenceEqual(Mark)
            || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != FormatVersion
            || !header.Slice(8, HashLength).SequenceEqual(hash)
            || BinaryPrimitives.ReadInt32LittleEndian(header[(8 + HashLength)..]) != MusicSequencer.SampleRate
            || BinaryPrimitives.ReadInt32LittleEndian(header[(12 + HashLength)..]) != Channels
            || BinaryPrimitives.ReadInt32LittleEndian(header[(16 + HashLength)..]) != samples)
            return null;
        var pcm = new NativeSamples<short>(samples);
        try
        {
            file.ReadExactly(MemoryMarshal.AsBytes(pcm.Span));
        }
        catch
        {
            pcm.Dispose();
            throw;
        }
        if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(pcm.Span, pcm.Span);
        return new AudioClip(song.Name, MusicSequencer.SampleRate, Channels, pcm);
    }

    private void Write(string path, byte[] hash, Span<short> pcm)
    {
        Directory.CreateDirectory(Folder);
        var temp = path + "." + Path.GetRandomFileName() + ".tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                Span<byte> header = stackalloc byte[HeaderLength];
                Mark.CopyTo(header);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], FormatVersion);
                hash.CopyTo(header[8..]);
                BinaryPrimitives.WriteInt32LittleEndian(header[(8 + HashLength)..], MusicSequencer.SampleRate);
                BinaryPrimitives.WriteInt32LittleEndian(header[(12 + HashLength)..], Channels);
                BinaryPrimitives.WriteInt32LittleEndian(header[(16 + HashLength)..], pcm.Length);
                file.Write(header);
                WriteSamples(file, pcm);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The failure being reported is the write's.
            }
            throw;
        }
    }

    private static void WriteSamples(Stream file, Span<short> pcm)
    {
        if (BitConverter.IsLittleEndian)
        {
            file.Write(MemoryMarshal.AsBytes(pcm));
            return;
        }
        BinaryPrimitives.ReverseEndianness(pcm, pcm);
        try
        {
            file.Write(MemoryMarshal.AsBytes(pcm));
        }
        finally
        {
            BinaryPrimitives.ReverseEndianness(pcm, pcm);
        }
    }
}
