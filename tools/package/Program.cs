/*
 * Runs one packaging command from the repository root: drawing the icons, or publishing and
 * packing archives. The exit code is 0 on success, 1 for a failure caught below, 2 for a command
 * line it does not accept.
 */
using PackageTool;

const string Usage = """
    usage: dotnet run --project tools/package -- COMMAND
      icons            draw the icons into packaging/ (PNG for each size, TaigaTrail.ico for Windows)
      archive [RID..]  publish self-contained and pack into out/package: linux-x64 (tar.gz), win-x64 (zip); both by default
    """;

try
{
    var repo = Repo.Root();
    switch (args.FirstOrDefault())
    {
        case "icons" when args.Length == 1:
            Icons.Write(repo);
            return 0;
        case "archive":
            // ToList resolves each identifier before the loop starts, so an unknown one stops the
            // run before anything is published.
            var targets = args.Length > 1 ? args.Skip(1).Select(Target.For).ToList() : [.. Target.All];
            foreach (var t in targets) Console.WriteLine("packed " + Path.GetRelativePath(repo, Publisher.Make(repo, t)));
            return 0;
        default:
            Console.Error.WriteLine(Usage);
            return 2;
    }
}
catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or InvalidDataException)
{
    Console.Error.WriteLine("package: " + e.Message);
    return 1;
}
