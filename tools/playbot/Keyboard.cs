using System.Diagnostics;

namespace PlayBot;

/// <summary>Real key presses into the game's window through xdotool (on $DISPLAY); remembers what is held.</summary>
internal sealed class Keyboard : IDisposable
{
    readonly HashSet<string> held = [];
    public static bool Verbose = Environment.GetEnvironmentVariable("PLAYBOT_VERBOSE") == "1";

    readonly string window;

    /// <summary>The game's window: the one of that process when its id is given (another program may show one of the same name).</summary>
    public Keyboard(string windowName, int pid)
    {
        window = (pid > 0 ? Run("search", "--sync", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", windowName) : Run("search", "--sync", "--name", windowName)).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()
                 ?? throw new InvalidOperationException($"no window named '{windowName}'");
        Focus();
    }

    /// <summary>No window manager under Xvfb: the window is given the focus by hand, and again when it loses it.</summary>
    public void Focus() => Run("windowfocus", "--sync", window);

    public void Hold(string key, bool down)
    {
        if (down == held.Contains(key)) return;
        Run(down ? "keydown" : "keyup", key);
        if (Verbose) Console.WriteLine((down ? "  down " : "  up ") + key);
        if (down) held.Add(key);
        else held.Remove(key);
    }

    /// <summary>A press held about 100 ms, as a finger does: a shorter one can fall between two frames.</summary>
    public void Tap(string key)
    {
        Run("keydown", key);
        Thread.Sleep(100);
        Run("keyup", key);
    }

    public void ReleaseAll()
    {
        foreach (var k in held.ToArray()) Hold(k, false);
    }

    public void Dispose() => ReleaseAll();

    static string Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
