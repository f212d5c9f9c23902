using System.Text;

namespace CarGen;

/// <summary>Everything the tool writes, by path under content/: the cars, their meshes, the arrow, the test track, the gear pictures and the win screen's coin and medal.</summary>
public static class Generator
{
    public static IEnumerable<(string path, byte[] bytes)> Files(TextWriter? report = null)
    {
        yield return ("Meshes/Cars/Winch.glb", Bodies.MakeWinch().ToGlb());
        foreach (var entry in Cars.Table)
        {
            var (parts, look) = Cars.Meshes(entry);
            foreach (var (file, mesh) in parts) yield return ("Meshes/Cars/" + file + ".glb", mesh.ToGlb());
            int wheel = parts[0].mesh.TriangleCount;
            report?.WriteLine($"{entry.Name,-18} {parts.Sum(p => p.mesh.TriangleCount) + 3 * wheel,5} triangles (body {parts[1].mesh.TriangleCount}, wheel {wheel})");
            yield return ("Cars/" + entry.Name + ".json", Text(Cars.Template(entry, look)));
        }
        var arrow = Arrow.Make();
        report?.WriteLine($"route arrow: {arrow.TriangleCount} triangles");
        yield return ("Meshes/NavArrow.glb", arrow.ToGlb());
        yield return ("Scenes/TestTrack.json", Text(TestTrack.Build()));
        foreach (var f in GearPictures.Files()) yield return f;
        foreach (var f in WinPictures.Files()) yield return f;
    }

    static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);
}
