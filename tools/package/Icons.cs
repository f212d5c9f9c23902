namespace PackageTool;

/// <summary>Where the icon files live in the repository, and writing them.</summary>
public static class Icons
{
    /// <summary>The application id: the desktop entry, the metainfo and the icon are all named by it.</summary>
    public const string AppId = "com.taigatrail.game";

    public static string PngPath(int size) => Path.Combine("packaging", "icons", "hicolor", $"{size}x{size}", "apps", AppId + ".png");
    public static readonly string IcoPath = Path.Combine("packaging", "windows", "TaigaTrail.ico");
    /// <summary>The picture the game's window shows as its icon, shipped with the content.</summary>
    public static readonly string WindowIconPath = Path.Combine("content", "Images", "AppIcon.png");
    public const int WindowIconSize = 64;

    /// <summary>Draws every size; the Windows icon holds the same PNG files that are written beside it.</summary>
    public static void Write(string repo)
    {
        var pngs = new Dictionary<int, byte[]>();
        foreach (var size in IconArt.Sizes)
        {
            pngs[size] = PngFile.Encode(size, size, IconArt.Render(size));
            var file = Path.Combine(repo, PngPath(size));
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, pngs[size]);
            Console.WriteLine($"wrote {PngPath(size)}");
        }
        File.WriteAllBytes(Path.Combine(repo, WindowIconPath), pngs[WindowIconSize]);
        Console.WriteLine($"wrote {WindowIconPath}");
        var ico = Path.Combine(repo, IcoPath);
        Directory.CreateDirectory(Path.GetDirectoryName(ico)!);
        File.WriteAllBytes(ico, IcoFile.Build([.. IconArt.WindowsSizes.Select(s => (s, pngs[s]))]));
        Console.WriteLine($"wrote {IcoPath}");
    }
}
