using System.Runtime.InteropServices;

namespace Quillmarch.Game.Audio;

/// <summary>
/// Float samples outside the collected heap, zeroed when made and handed back to the system when disposed. The work
/// buffers of rendering are large and live only while one sound is made: kept here, they are gone the moment it is
/// done, with no collection needed and none of the heap grown by them.
/// </summary>
internal sealed unsafe class SampleBuffer : IDisposable
{
    private float* _samples;

    public SampleBuffer(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        _samples = (float*)NativeMemory.AllocZeroed((nuint)Math.Max(1, length), sizeof(float));
    }

    public int Length { get; private set; }

    public Span<float> Span => _samples is null ? throw new ObjectDisposedException(nameof(SampleBuffer)) : new(_samples, Length);

    /// <summary>A buffer of at least <paramref name="length"/> samples: this one, or a larger one in its place (this one freed).</summary>
    public static SampleBuffer AtLeast(SampleBuffer? buffer, int length)
    {
        if (buffer is not null && buffer.Length >= length) return buffer;
        buffer?.Dispose();
        return new SampleBuffer(length);
    }

    public void Dispose()
    {
        if (_samples is null) return;
        NativeMemory.Free(_samples);
        _samples = null;
        Length = 0;
        GC.SuppressFinalize(this);
    }

    ~SampleBuffer() => Dispose();
}
