using System.Net;
using TaigaEngine;

namespace BundleTool;

/// <summary>
/// Builds content bundles for the download server and serves a folder of them on localhost.
///   bundle build SOURCE [--name N] [--scene-name S] [--resources DIR] [--out DIR] [--project P] [--platform X] [--editor-copy DIR]
///   bundle serve [DIR] [--port 8765]
///   bundle level DESCRIPTION [--out DIR]   (the level's scene from its description, into DIR/SCENE/Scenes; DIR defaults to content-dlc)
/// SOURCE is a folder laid out like content/ (Scenes/*.json and its files), a scene file, or the name of a scene in content/Scenes.
/// </summary>
internal static class Program
{
    static int Main(string[] args)
    {
        if (args.Length == 0) return Usage();
        try
        {
            return args[0] switch
            {
                "build" when args.Length >= 2 => Build(args[1], Options(args[2..])),
                "level" when args.Length >= 2 => Level(args[1], Options(args[2..])),
                "serve" => Serve(args.Length >= 2 && !args[1].StartsWith("--", StringComparison.Ordinal) ? args[1] : DefaultOut, Options(args[1..].SkipWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray())),
                _ => Usage(),
            };
        }
        catch (BundleFormatException e)
        {
            Console.Error.WriteLine("bundle: " + e.Message);
            return 1;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("bundle: " + e.Message);
            return 1;
        }
    }

    static string RepoRoot => Path.GetDirectoryName(Resources.ContentRoot)!;
    static string DefaultOut => Path.Combine(RepoRoot, "out", "dlc");

    static int Usage()
    {
        Console.Error.WriteLine("""
            usage: bundle build SOURCE [--name N] [--scene-name S] [--resources DIR] [--out DIR] [--project P] [--platform X] [--editor-copy DIR]
                   bundle serve [DIR] [--port 8765]
                   bundle level DESCRIPTION [--out DIR]
            SOURCE: a folder laid out like content/ (Scenes/*.json and the files they use), a scene file, or a scene of content/Scenes.
            The bundle is written to OUT/PROJECT/NAME_PLATFORM (default out/dlc/taiga-trail/NAME_Android), the address the game asks for.
            """);
        return 2;
    }

    static Dictionary<string, string> Options(string[] a)
    {
        var o = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < a.Length; i++)
        {
            if (!a[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= a.Length) throw new BundleFormatException("bad option " + a[i]);
            o[a[i][2..]] = a[++i];
        }
        return o;
    }

    static int Build(string source, Dictionary<string, string> o)
    {
        // The game's settings and its check of a bundle belong to a run: the tool has one of its own, with no data folder.
        using var run = RunContext.Start(new LaunchOptions { Headless = true }, TaigaTrailGame.Definition);
        o.TryGetValue("name", out var name);
        o.TryGetValue("scene-name", out var sceneName);
        o.TryGetValue("resources", out var resources);
        (BundleManifest manifest, Dictionary<string, byte[]> files) b;
        if (Directory.Exists(source)) b = BundleBuilder.FromFolder(source, name);
        else if (File.Exists(source)) b = BundleBuilder.FromSceneFile(source, resources, name, sceneName);
        else
        {
            var inContent = Path.Combine(Resources.ContentRoot, "Scenes", source + ".json");
            if (!File.Exists(inContent)) throw new BundleFormatException($"{source} is neither a folder, a file nor a scene of content/Scenes");
            // A bundle may not replace a built-in scene, so a shipped scene travels under another name.
            b = BundleBuilder.FromSceneFile(inContent, resources, name ?? source + "_Bundle", sceneName ?? (name ?? source + "_Bundle"));
        }
        var platform = o.GetValueOrDefault("platform", "Android");
        var project = o.GetValueOrDefault("project", Settings0("projectName", "taiga-trail"));
        var outDir = Path.Combine(o.GetValueOrDefault("out", DefaultOut), project);
        var file = Path.Combine(outDir, BundleBuilder.ServerFileName(b.manifest.name, platform));
        BundleArchive.Write(file, b.manifest, b.files);

        // Open it the way the game does, with the game's components, so a bundle that the game would refuse never ships.
        var error = ContentBundle.Check(file, b.manifest.name);
        if (error != null)
        {
            File.Delete(file);
            throw new BundleFormatException("the bundle would not open in the game: " + error);
        }
        Console.WriteLine($"{file}: bundle '{b.manifest.name}', scenes {string.Join(", ", b.manifest.scenes)}, {b.files.Count} file(s), {new FileInfo(file).Length} bytes");
        if (o.TryGetValue("editor-copy", out var editor))
        {
            var copy = Path.Combine(editor, b.manifest.name);
            Directory.CreateDirectory(editor);
            File.Copy(file, copy, true);
            Console.WriteLine($"{copy}: debug copy");
        }
        return 0;
    }

    /// <summary>Writes a downloadable level's scene into its bundle source folder (the shared interface template ships with the game).</summary>
    static int Level(string description, Dictionary<string, string> o)
    {
        LevelGen.LevelDescription level;
        try { level = LevelGen.LevelDescription.Parse(File.ReadAllText(description), description); }
        catch (LevelGen.LevelException e) { throw new BundleFormatException(e.Message); }
        var dir = Path.Combine(o.GetValueOrDefault("out", Path.Combine(RepoRoot, "content-dlc")), level.scene, "Scenes");
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, level.scene + ".json");
        var text = LevelGen.Generator.Generate(level);
        File.WriteAllText(file, text);
        Console.WriteLine($"wrote {file} ({text.Length / 1024} KB)");
        return 0;
    }

    // The content's defaults: the run reads no data folder's overrides.
    static string Settings0(string key, string fallback) => Settings.GetString(key, fallback);

    /// <summary>A small static file server for the bundles, on 127.0.0.1 only.</summary>
    static int Serve(string dir, Dictionary<string, string> o)
    {
        var root = Path.GetFullPath(dir);
        if (!Directory.Exists(root)) throw new BundleFormatException($"there is no folder {root}; build a bundle first");
        var port = int.Parse(o.GetValueOrDefault("port", "8765"), System.Globalization.CultureInfo.InvariantCulture);
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        Console.WriteLine($"serving {root} on http://127.0.0.1:{port}/ (Ctrl+C stops)");
        while (true)
        {
            var ctx = listener.GetContext();
            var rel = Uri.UnescapeDataString(ctx.Request.Url!.AbsolutePath).TrimStart('/');
            var full = Path.GetFullPath(Path.Combine(root, rel));
            int status = 200;
            if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full)) status = 404;
            else
            {
                using var f = File.OpenRead(full);
                ctx.Response.ContentLength64 = f.Length;
                ctx.Response.ContentType = "application/octet-stream";
                try { f.CopyTo(ctx.Response.OutputStream); }
                catch (HttpListenerException) { status = 499; }
            }
            if (status == 404) ctx.Response.StatusCode = 404;
            Console.WriteLine($"{status} {ctx.Request.Url.AbsolutePath}");
            try { ctx.Response.Close(); } catch (HttpListenerException) { }
        }
    }
}
