using System.IO.MemoryMappedFiles;

namespace Quillmarch.Engine.Raylib;

/// <summary>
/// Pixels in memory mapped from the system while they are needed and given back whole when disposed: a large block
/// freed to the C heap may stay with the process, and one held only now and then should not.
/// </summary>
internal sealed unsafe class MappedPixels : IDisposable
{
    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;

    public MappedPixels(int count)
    {
        long bytes = (long)count * sizeof(uint);
        _file = MemoryMappedFile.CreateNew(null, bytes);
        _view = _file.CreateViewAccessor(0, bytes);
        byte* start = null;
        _view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        Pixels = (uint*)(start + _view.PointerOffset);
        Count = count;
    }

    public uint* Pixels { get; }

    public int Count { get; }

    public void Dispose()
    {
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _file.Dispose();
    }
}
