using System.Runtime.InteropServices;

namespace Quillmarch.Engine.Audio;

/// <summary>
/// Samples outside the collected heap, zeroed when made and handed back to the system when disposed (or, if never
/// disposed, when collected). Long clips and the large work buffers of making sounds live here: gone the moment they
/// are done with, with no collection needed and none of the heap grown by them. Disposing twice, or from two threads
/// at once, frees the memory once.
/// </summary>
public sealed unsafe class NativeSamples<T> : IDisposable where T : unmanaged
{
    private nint _address;

    public NativeSamples(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        _address = (nint)NativeMemory.AllocZeroed((nuint)Math.Max(1, length), (nuint)sizeof(T));
    }

    public int Length { get; }

    public bool IsDisposed => Volatile.Read(ref _address) == 0;

    public Span<T> Span
    {
        get
        {
            nint address = Volatile.Read(ref _address);
            return address == 0 ? throw new ObjectDisposedException(GetType().Name) : new((void*)address, Length);
        }
    }

    /// <summary>A buffer of at least <paramref name="length"/> samples: this one, or a larger one in its place (this one freed).</summary>
    public static NativeSamples<T> AtLeast(NativeSamples<T>? buffer, int length)
    {
        if (buffer is not null && buffer.Length >= length) return buffer;
        buffer?.Dispose();
        return new NativeSamples<T>(length);
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        nint address = Interlocked.Exchange(ref _address, 0);
        if (address != 0) NativeMemory.Free((void*)address);
    }

    ~NativeSamples() => Free();
}
