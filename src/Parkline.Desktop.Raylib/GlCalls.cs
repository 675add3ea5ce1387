using System.Runtime.InteropServices;

namespace Parkline.Desktop;

/// <summary>
/// The OpenGL call the window library does not offer that the window benchmark needs, found in the system's OpenGL
/// library by name; null where that library or the call is not there, and the benchmark's clock then does without.
/// </summary>
internal static unsafe class GlCalls
{
    static readonly string[] Libraries = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    /// <summary>glFinish(), or null.</summary>
    public static readonly delegate* unmanaged<void> Finish;

    static GlCalls()
    {
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glFinish", out var finish)) Finish = (delegate* unmanaged<void>)finish;
            return;
        }
    }
}
