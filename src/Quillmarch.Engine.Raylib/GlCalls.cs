using System.Runtime.InteropServices;
using Quillmarch.Engine.Logging;

namespace Quillmarch.Engine.Raylib;

/// <summary>
/// The few OpenGL calls rlgl does not offer in the form needed (BGRA textures, reads and uploads of a part of one),
/// taken from the GL loader's function pointers that the raylib library exports. Where the library exports none of
/// them, <see cref="Available"/> is false and the renderer keeps to rlgl.
/// </summary>
internal static unsafe class GlCalls
{
    public const uint Texture2D = 0x0DE1, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;
    private const uint Renderer = 0x1F01, PackRowLength = 0x0D02, UnpackRowLength = 0x0CF2;

    // The loader's slots, read at each call: a new window's context fills them again.
    private static readonly void** TexImage2DSlot, TexSubImage2DSlot, ReadPixelsSlot, PixelStoreiSlot, GetStringSlot;

    static GlCalls()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)) return;
        void** Slot(string name) => NativeLibrary.TryGetExport(library, "glad_" + name, out var slot) ? (void**)slot : null;
        TexImage2DSlot = Slot("glTexImage2D");
        TexSubImage2DSlot = Slot("glTexSubImage2D");
        ReadPixelsSlot = Slot("glReadPixels");
        PixelStoreiSlot = Slot("glPixelStorei");
        GetStringSlot = Slot("glGetString");
    }

    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D => (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)*TexImage2DSlot;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexSubImage2D => (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)*TexSubImage2DSlot;
    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixelsCall => (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)*ReadPixelsSlot;
    private static delegate* unmanaged<uint, int, void> PixelStorei => (delegate* unmanaged<uint, int, void>)*PixelStoreiSlot;
    private static delegate* unmanaged<uint, byte*> GetString => (delegate* unmanaged<uint, byte*>)*GetStringSlot;

    private static bool _softwareLogged;

    /// <summary>Whether the calls are there (the loader fills them when a window opens: ask only with one open).</summary>
    public static bool Available =>
        TexImage2DSlot != null && TexSubImage2DSlot != null && ReadPixelsSlot != null && PixelStoreiSlot != null && GetStringSlot != null
        && *TexImage2DSlot != null && *TexSubImage2DSlot != null && *ReadPixelsSlot != null && *PixelStoreiSlot != null && *GetStringSlot != null;

    /// <summary>
    /// Whether the open context draws on the CPU. Those renderers pay for every pixel a shader writes, while a copy of
    /// memory is nearly free; a GPU is the other way round.
    /// </summary>
    public static bool IsSoftwareRenderer()
    {
        if (!Available) return false;
        var name = Marshal.PtrToStringAnsi((IntPtr)GetString(Renderer)) ?? "";
        string[] software = ["llvmpipe", "softpipe", "Software Rasterizer", "SwiftShader"];
        bool found = software.Any(s => name.Contains(s, StringComparison.OrdinalIgnoreCase));
        if (found && !_softwareLogged) Log.Info($"Software renderer ({name}): the screen pass is kept between frames.");
        _softwareLogged |= found;
        return found;
    }

    /// <summary>Specifies the bound texture as BGRA bytes (unsized, so the driver stores them as they come).</summary>
    public static void SpecifyBgra(int width, int height) => TexImage2D(Texture2D, 0, (int)Rgba, width, height, 0, Bgra, UnsignedByte, null);

    /// <summary>Specifies the bound texture as RGBA bytes, as rlgl makes it.</summary>
    public static void SpecifyRgba8(int width, int height) => TexImage2D(Texture2D, 0, 0x8058, width, height, 0, Rgba, UnsignedByte, null);

    /// <summary>
    /// Reads a rectangle of the bound read framebuffer as BGRA (or <paramref name="format"/>) into
    /// <paramref name="pixels"/>, an image <paramref name="stride"/> pixels wide whose row 0 is the framebuffer's row 0,
    /// at the rectangle's own place. A format the framebuffer holds as it is reads as a copy of memory.
    /// </summary>
    public static void ReadPixels(int x, int y, int width, int height, byte* pixels, int stride, uint format = Bgra)
    {
        PixelStorei(PackRowLength, stride);
        ReadPixelsCall(x, y, width, height, format, UnsignedByte, pixels + ((long)y * stride + x) * 4);
        PixelStorei(PackRowLength, 0);
    }

    /// <summary>Uploads rows <paramref name="y"/> on of the bound texture, whole rows, from BGRA bytes.</summary>
    public static void UploadBgraRows(int y, int width, int rows, byte* pixels)
    {
        PixelStorei(UnpackRowLength, 0);
        TexSubImage2D(Texture2D, 0, 0, y, width, rows, Bgra, UnsignedByte, pixels);
    }
}
