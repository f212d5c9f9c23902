namespace TaigaEngine;

/// <summary>What the window's renderer holds on the graphics side now: uploaded meshes and textures (none without a window).</summary>
public static class GpuUse
{
    /// <summary>Set by the window's renderer while it is open.</summary>
    internal static Func<(int meshes, int textures)>? count;

    public static (int meshes, int textures) Live => count?.Invoke() ?? (0, 0);
}
