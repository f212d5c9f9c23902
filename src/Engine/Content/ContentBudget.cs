namespace TaigaEngine;

/// <summary>
/// How much a whole content bundle may build, over all its scenes, templates and meshes together. Each file
/// keeps within its own limits (<see cref="SceneLimits"/>), but many files each just inside could still ask
/// for gigabytes; the budget is counted from the files before their content is built, so such a pack is
/// refused while it is still small in memory. The game's downloadable pack stays far inside.
/// </summary>
public sealed record ContentLimits(
    long Objects = 100_000, long Components = 200_000, long MeshCorners = 2_000_000, long Triangles = 1_000_000,
    long TerrainPoints = 4_500_000, long ListEntries = 8_000_000)
{
    public static readonly ContentLimits Default = new();

    /// <summary>The limits in force in this run (tests lower them); between runs the defaults.</summary>
    public static ContentLimits Current
    {
        get => Runtime.OrNull?.contentLimits ?? Default;
        set => Runtime.Current.contentLimits = value ?? throw new ArgumentNullException(nameof(value));
    }
}

/// <summary>What one bundle has asked for so far; <see cref="Take"/> refuses what goes over its <see cref="ContentLimits"/>.</summary>
public sealed class ContentBudget
{
    public enum Kind { Objects, Components, MeshCorners, Triangles, TerrainPoints, ListEntries }

    static readonly string[] names = ["objects", "components", "mesh corners", "triangles", "terrain points", "list entries"];
    readonly long[] used = new long[names.Length];
    readonly long[] limit;

    public ContentBudget(ContentLimits? limits = null)
    {
        var l = limits ?? ContentLimits.Current;
        limit = [l.Objects, l.Components, l.MeshCorners, l.Triangles, l.TerrainPoints, l.ListEntries];
    }

    public long Used(Kind k) => used[(int)k];

    /// <summary>Counts <paramref name="n"/> more of a kind; a scene-format error naming the file when the bundle goes over its budget.</summary>
    public void Take(Kind k, long n, string where)
    {
        int i = (int)k;
        used[i] += Math.Max(n, 0);
        if (used[i] > limit[i])
            throw new SceneFormatException($"{where}: the pack asks for {used[i]} {names[i]} in all, over its budget of {limit[i]}");
    }

    /// <summary>The budget of the bundle being checked on this thread of work; null for the game's own content.</summary>
    public static ContentBudget? Current => Resources.Scope?.Budget;
}
