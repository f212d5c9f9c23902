using LevelGen;

// Writes each level's scene from its description: levelgen [DESCRIPTION.json ...] [--out content/Scenes] [--check]
var files = new List<string>();
string outDir = "content/Scenes";
bool check = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
    else if (args[i] == "--check") check = true;
    else files.Add(args[i]);
}
if (files.Count == 0) files.AddRange(Directory.GetFiles("tools/levelgen/Levels", "*.json").Order(StringComparer.Ordinal));
int failed = 0;
// The interface every level shares is written beside the levels.
{
    var target = Path.Combine(outDir, "..", InterfaceBuilder.File);
    WriteOrCheck(target, InterfaceBuilder.Build(), "");
}
foreach (var file in files)
{
    try
    {
        var level = LevelDescription.Parse(File.ReadAllText(file), file);
        var text = Generator.Generate(level);
        foreach (var w in Generator.Warnings) Console.Error.WriteLine("warning: " + w);
        var target = Path.Combine(outDir, level.scene + ".json");
        WriteOrCheck(target, text, $" ({text.Length / 1024} KB)");
    }
    catch (LevelException e)
    {
        Console.Error.WriteLine(e.Message);
        failed++;
    }
}
return failed == 0 ? 0 : 1;

// With --check a file is compared with what would be written; otherwise it is written.
void WriteOrCheck(string target, string text, string note)
{
    if (check)
    {
        bool same = File.Exists(target) && File.ReadAllText(target) == text;
        Console.WriteLine((same ? "up to date: " : "OUT OF DATE: ") + target);
        if (!same) failed++;
    }
    else
    {
        File.WriteAllText(target, text);
        Console.WriteLine("wrote " + target + note);
    }
}
