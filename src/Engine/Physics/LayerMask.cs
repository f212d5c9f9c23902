/*
 * Packs a choice of the 32 layers into one int that converts freely to and from plain bits, and
 * looks layers up by name in a fixed table whose unnamed slots stay null.
 */
namespace TaigaEngine;

/// <summary>A set of object layers (bit i = layer i). In scene data: {"value": bits}.</summary>
public struct LayerMask
{
    public int value;

    public LayerMask(int bits) => value = bits;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int bits) => new(bits);

    /// <summary>
    /// The range check is needed because C# uses just the low five bits of the shift count, so
    /// layer 32 would test layer 0. Comparing with 0 by != keeps layer 31 working, whose bit makes
    /// the value negative.
    /// </summary>
    public readonly bool Contains(int layer) => layer >= 0 && layer < 32 && (value & (1 << layer)) != 0;

    public const int Everything = ~0;
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    static readonly string?[] names = CreateNames();

    static string?[] CreateNames()
    {
        var n = new string?[32];
        n[0] = "Default"; n[1] = "TransparentFX"; n[2] = "Ignore Raycast"; n[4] = "Water"; n[5] = "UI";
        n[8] = "Terrain"; n[9] = "Car"; n[10] = "Ground"; n[11] = "Winch";
        return n;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The mask of the named layers; unknown names are left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames)
        {
            // An unknown name comes back as -1, which must not reach the shift.
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    public override readonly string ToString() => "LayerMask(" + value + ")";
}
