/*
 * Picks the folder and mode from the arguments, passes the site's files on to be written or
 * compared, and exits 0 when none is stale, otherwise 1.
 */
using SiteMaker;

// Writes the sample cross-promotion site: sitemaker [--site DIR] [--check]
string site = Path.Combine("tools", "crosspromo", "site");
bool check = false;
for (int i = 0; i < args.Length; i++)
{
    // A trailing --site without a folder ends up as an unknown argument, exit 2.
    if (args[i] == "--site" && i + 1 < args.Length) site = args[++i];
    else if (args[i] == "--check") check = true;
    else
    {
        Console.Error.WriteLine($"unknown argument '{args[i]}'; usage: sitemaker [--site DIR] [--check]");
        return 2;
    }
}
int stale = PackageTool.GeneratedFiles.WriteOrCheck(site, Site.Files(), check, Console.Error);
if (!check) Console.WriteLine("written " + site);
return stale == 0 ? 0 : 1;
