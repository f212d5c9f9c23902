using CarGen;

// Writes the cars, their meshes, the route arrow, the test track and the gear pictures: cargen [--content DIR] [--check]
string content = "content";
bool check = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
    else if (args[i] == "--check") check = true;
    else
    {
        Console.Error.WriteLine($"unknown argument '{args[i]}'; usage: cargen [--content DIR] [--check]");
        return 2;
    }
}
// With --check nothing is written: each file is compared with what would be.
int stale = PackageTool.GeneratedFiles.WriteOrCheck(content, Generator.Files(check ? null : Console.Out), check, Console.Error);
return stale == 0 ? 0 : 1;
