namespace PackageTool;

/// <summary>Writes a generator's files under a folder, or with check only says which differ from what would be written.</summary>
public static class GeneratedFiles
{
    /// <summary>The number of files out of date (always 0 when writing).</summary>
    public static int WriteOrCheck(string folder, IEnumerable<(string path, byte[] bytes)> files, bool check, TextWriter errors)
    {
        int stale = 0;
        foreach (var (path, bytes) in files)
        {
            var target = Path.Combine(folder, path);
            if (check)
            {
                if (!File.Exists(target) || !File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes))
                {
                    errors.WriteLine($"{target} is out of date");
                    stale++;
                }
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
            File.WriteAllBytes(target, bytes);
        }
        return stale;
    }
}
