using System.Runtime.InteropServices;

namespace Parkline.Desktop;

/// <summary>
/// The few OpenGL calls the window library does not offer, found in the system's OpenGL library by name. Each is
/// null where that library or the call is not there; callers then do without.
/// </summary>
internal static unsafe class GlCalls
{
    public const int Texture2D = 0x0DE1;
    public const int TextureMagFilter = 0x2800, TextureMinFilter = 0x2801, Linear = 0x2601;
    public const int TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E, Less = 0x0201, LessOrEqual = 0x0203;

    static readonly string[] Libraries = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    /// <summary>glTexParameteri(target, name, value), or null.</summary>
    public static readonly delegate* unmanaged<int, int, int, void> TexParameteri;

    /// <summary>glDepthFunc(func), or null.</summary>
    public static readonly delegate* unmanaged<int, void> DepthFunc;

    /// <summary>glFlush(), or null.</summary>
    public static readonly delegate* unmanaged<void> Flush;

    /// <summary>glFinish(), or null.</summary>
    public static readonly delegate* unmanaged<void> Finish;

    static GlCalls()
    {
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var tex)) TexParameteri = (delegate* unmanaged<int, int, int, void>)tex;
            if (NativeLibrary.TryGetExport(lib, "glDepthFunc", out var depth)) DepthFunc = (delegate* unmanaged<int, void>)depth;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var flush)) Flush = (delegate* unmanaged<void>)flush;
            if (NativeLibrary.TryGetExport(lib, "glFinish", out var finish)) Finish = (delegate* unmanaged<void>)finish;
            return;
        }
    }
}
