namespace PackageTool;

public static class Repo
{
    /// <summary>The repository's root: the first folder up from here (or the tool's binaries) that holds the solution.</summary>
    public static string Root()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "TaigaTrail.slnx"))) return d.FullName;
        throw new InvalidOperationException("run this inside the game's repository (TaigaTrail.slnx not found)");
    }
}
