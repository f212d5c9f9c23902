using System.Runtime.InteropServices;

namespace TaigaEngine.Gpu;

/// <summary>
/// The two texture calls raylib has none for (its framebuffer blit takes no arguments in this binding): depth
/// comparison, so a shader's shadow lookup tests and filters the four nearest texels in one read, and a copy of
/// one target's depth into another's texture. Straight from the system's OpenGL library (1.0 and 1.1 entry
/// points, exported everywhere raylib runs).
/// </summary>
internal static unsafe class GlTexture
{
    const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
    const uint ReadFramebuffer = 0x8CA8;

    static delegate* unmanaged<int, int, int, void> texParameteri;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, void> copyTexSubImage2D;
    static bool looked;

    static string LibraryName =>
        OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";

    /// <summary>Turns on comparison for the depth texture; false when the library or one of its two entry points is missing.</summary>
    public static bool MakeComparing(uint texture)
    {
        Look();
        if (texParameteri == null || copyTexSubImage2D == null) return false;
        Raylib_cs.Rlgl.EnableTexture(texture);
        texParameteri(Texture2D, CompareMode, CompareRefToTexture);
        texParameteri(Texture2D, CompareFunc, LessOrEqual);
        Raylib_cs.Rlgl.DisableTexture();
        return true;
    }

    /// <summary>Copies the depth of a framebuffer into a depth texture of the same size.</summary>
    public static void CopyDepth(uint fromFramebuffer, uint toTexture, int size)
    {
        Look();
        if (copyTexSubImage2D == null) return;
        Raylib_cs.Rlgl.BindFramebuffer(ReadFramebuffer, fromFramebuffer);
        Raylib_cs.Rlgl.EnableTexture(toTexture);
        copyTexSubImage2D(Texture2D, 0, 0, 0, 0, 0, size, size);
        Raylib_cs.Rlgl.DisableTexture();
        Raylib_cs.Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    static void Look()
    {
        if (looked) return;
        looked = true;
        if (!NativeLibrary.TryLoad(LibraryName, out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var f)) texParameteri = (delegate* unmanaged<int, int, int, void>)f;
        if (NativeLibrary.TryGetExport(lib, "glCopyTexSubImage2D", out var c)) copyTexSubImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void>)c;
    }
}
