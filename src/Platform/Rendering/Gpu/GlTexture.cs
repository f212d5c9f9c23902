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

    static delegate* unmanaged<int, int, int, void> texParameteri;
    static bool looked;

    static string LibraryName =>
        OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";

    /// <summary>Turns on comparison for the depth texture; false when the library or its entry point is missing.</summary>
    public static bool MakeComparing(uint texture)
    {
        if (!looked)
        {
            looked = true;
            if (NativeLibrary.TryLoad(LibraryName, out var lib) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var f))
                texParameteri = (delegate* unmanaged<int, int, int, void>)f;
        }
        if (texParameteri == null) return false;
        Raylib_cs.Rlgl.EnableTexture(texture);
        texParameteri(Texture2D, CompareMode, CompareRefToTexture);
        texParameteri(Texture2D, CompareFunc, LessOrEqual);
        Raylib_cs.Rlgl.DisableTexture();
        return true;
    }
}
