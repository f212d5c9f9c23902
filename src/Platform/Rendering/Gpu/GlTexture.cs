using System.Runtime.InteropServices;

namespace TaigaEngine.Gpu;

/// <summary>
/// The one texture setting raylib has no call for: depth comparison, so a shader's shadow lookup tests and
/// filters the four nearest texels in one read. Straight from the system's OpenGL library (a 1.0 entry point,
/// exported everywhere raylib runs).
/// </summary>
internal static unsafe class GlTexture
{
    const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;

    // Looked up once: the library and its entry point do not change while the process lives.
    static readonly Lazy<nint> texParameteri = new(static () =>
        NativeLibrary.TryLoad(LibraryName, out var lib) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var f) ? f : 0);

    static string LibraryName =>
        OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";

    /// <summary>Turns on comparison for the depth texture; false when the library or its entry point is missing.</summary>
    public static bool MakeComparing(uint texture)
    {
        if (texParameteri.Value == 0) return false;
        var set = (delegate* unmanaged<int, int, int, void>)texParameteri.Value;
        Raylib_cs.Rlgl.EnableTexture(texture);
        set(Texture2D, CompareMode, CompareRefToTexture);
        set(Texture2D, CompareFunc, LessOrEqual);
        Raylib_cs.Rlgl.DisableTexture();
        return true;
    }
}
