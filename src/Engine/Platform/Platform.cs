using System.Diagnostics;
using System.Text.RegularExpressions;

namespace TaigaEngine;

/// <summary>Facts about this run: the data folder, the development-build flag, the game's identifier, the address opener.</summary>
public static partial class Platform
{
    /// <summary>The run's data folder; a run that was given none (the engine's tests) and between runs, the default one.</summary>
    public static string DataFolder => RunContext.Current is { } run ? run.dataFolder ??= DefaultDataFolder() : DefaultDataFolder();
    /// <summary>Off unless the game was started with --dev.</summary>
    public static bool IsDevelopmentBuild
    {
        get => RunContext.Current?.developmentBuild ?? false;
        set => RunContext.Require("change the development-build flag").developmentBuild = value;
    }
    /// <summary>Whether a window host draws the current run (false on the headless host and between runs).</summary>
    public static bool HasWindow => Runtime.OrNull?.Draws ?? false;

    public static string PackageId
    {
        get
        {
            var fallback = GameDefinition.Current.PackageId;
            var id = Settings.GetString("packageId", fallback);
            if (PackageIdPattern().IsMatch(id)) return id;
            Log.Warning("Setting packageId '{0}' is not three dotted parts; using the default", id);
            return fallback;
        }
    }

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]*\\.[A-Za-z][A-Za-z0-9_]*\\.[A-Za-z][A-Za-z0-9_]*$")]
    private static partial Regex PackageIdPattern();

    // A home folder that does not exist yet is still the home: the data folder is made inside it, never beside the program.
    public static string DefaultDataFolder() => DefaultDataFolder(OperatingSystem.IsWindows(), Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        GameDefinition.Current.DataFolderName);

    /// <summary>%LOCALAPPDATA% on Windows (saves stay off roaming profiles), $XDG_DATA_HOME elsewhere.</summary>
    internal static string DefaultDataFolder(bool windows, Func<string, string?> env, string home, string name)
    {
        var root = env(windows ? "LOCALAPPDATA" : "XDG_DATA_HOME");
        if (string.IsNullOrEmpty(root))
        {
            if (!Path.IsPathRooted(home))
                throw new InvalidOperationException("there is no home folder to keep the game's files in; set HOME or start with --data-dir DIR");
            root = windows ? Path.Combine(home, "AppData", "Local") : Path.Combine(home, ".local", "share");
        }
        return Path.Combine(root, name);
    }

    /// <summary>Points this run at another data folder, made if missing.</summary>
    public static void SetDataFolder(string folder)
    {
        var run = RunContext.Require("set the data folder");
        var full = Path.GetFullPath(folder);
        Directory.CreateDirectory(full);
        run.dataFolder = full;
    }

    /// <summary>Where this run's opened addresses go instead of the browser (tests); null opens for real.</summary>
    public static Action<string>? UrlOpenerOverride
    {
        get => RunContext.Current?.urlOpener;
        set => RunContext.SetHook(value, static (r, v) => r.urlOpener = v, "stand in for the browser");
    }

    /// <summary>Opens http(s) addresses and store links in the desktop's browser; refuses everything else.</summary>
    public static bool OpenURL(string url)
    {
        var web = ToWebAddress(url);
        if (web == null)
        {
            Log.Warning("Refused to open address '{0}': only http, https and store links are opened", url);
            return false;
        }
        if (UrlOpenerOverride is { } opener)
        {
            opener(web);
            return true;
        }
        try
        {
            var psi = Opener(web, OperatingSystem.IsWindows());
            using var p = Process.Start(psi);
            // The shell may hand the address to a browser already running and start nothing.
            return p != null || psi.UseShellExecute;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("Could not open {0}: {1}", web, e.Message);
            return false;
        }
    }

    /// <summary>
    /// How a checked web address is handed to the desktop: the Windows shell opens it in the default browser;
    /// elsewhere xdg-open gets it as one argument, never through a shell.
    /// </summary>
    internal static ProcessStartInfo Opener(string web, bool windows)
    {
        if (windows) return new ProcessStartInfo(web) { UseShellExecute = true };
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(web);
        return psi;
    }

    /// <summary>Maps store links to the store's web pages; null for anything that must not be opened.</summary>
    public static string? ToWebAddress(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (url.StartsWith("market://details?id=", StringComparison.Ordinal))
            return "https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(url["market://details?id=".Length..]);
        if (url.StartsWith("market://search?q=", StringComparison.Ordinal))
            return "https://play.google.com/store/search?q=" + Uri.EscapeDataString(url["market://search?q=".Length..]);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return null;
        return u.Scheme is "http" or "https" ? u.AbsoluteUri : null;
    }
}
