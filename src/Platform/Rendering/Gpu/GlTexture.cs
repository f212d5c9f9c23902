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

    // Looked up once: the library and its entry points do not change while the process lives.
    static readonly Lazy<nint> texParameteri = new(static () => Export("glTexParameteri"));
    static readonly Lazy<nint> copyTexSubImage2D = new(static () => Export("glCopyTexSubImage2D"));

    static string LibraryName =>
        OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";

    static nint Export(string name) =>
        NativeLibrary.TryLoad(LibraryName, out var lib) && NativeLibrary.TryGetExport(lib, name, out var f) ? f : 0;

    /// <summary>Turns on comparison for the depth texture; false when the library or one of its two entry points is missing.</summary>
    public static bool MakeComparing(uint texture)
    {
        if (texParameteri.Value == 0 || copyTexSubImage2D.Value == 0) return false;
        var set = (delegate* unmanaged<int, int, int, void>)texParameteri.Value;
        Raylib_cs.Rlgl.EnableTexture(texture);
        set(Texture2D, CompareMode, CompareRefToTexture);
        set(Texture2D, CompareFunc, LessOrEqual);
        Raylib_cs.Rlgl.DisableTexture();
        return true;
    }

    /// <summary>Copies the depth of a framebuffer into a depth texture of the same size.</summary>
    public static void CopyDepth(uint fromFramebuffer, uint toTexture, int size)
    {
        if (copyTexSubImage2D.Value == 0) return;
        var copy = (delegate* unmanaged<int, int, int, int, int, int, int, int, void>)copyTexSubImage2D.Value;
        Raylib_cs.Rlgl.BindFramebuffer(ReadFramebuffer, fromFramebuffer);
        Raylib_cs.Rlgl.EnableTexture(toTexture);
        copy(Texture2D, 0, 0, 0, 0, 0, size, size);
        Raylib_cs.Rlgl.DisableTexture();
        Raylib_cs.Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }
}
