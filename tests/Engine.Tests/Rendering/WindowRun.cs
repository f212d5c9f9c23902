using System.Diagnostics;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Starts the built game in a real window under a virtual X server and hands back its last frame.</summary>
static class WindowRun
{
    internal static readonly string? XvfbRun = new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);

    static string GameDll()
    {
        // The test runs from tests/Engine.Tests/bin/<configuration>/<framework>/; the game builds beside it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        string framework = dir.Name, configuration = dir.Parent!.Name;
        var root = dir.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(root, "src", "App", "bin", configuration, framework, "TaigaTrail.dll");
    }

    /// <summary>The console lines of the built render benchmark's run of <paramref name="frames"/> frames a kind; fails the test on a bad exit.</summary>
    public static string[] RenderBench(int frames)
    {
        var bin = new DirectoryInfo(AppContext.BaseDirectory);
        var root = bin.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(root, "bench", "Bench", "bin", bin.Parent!.Name, bin.Name, "Bench.dll");
        Assert.True(File.Exists(dll), "benchmarks not built at " + dll);
        var (code, output, err) = RunInXvfb([dll, "render", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)], 180, "the render benchmark within three minutes");
        Assert.True(code == 0, $"exit code {code}\n{err}\n{output}");
        return output.Split('\n');
    }

    /// <summary>The console lines of a run of the game in a window with these arguments, on a fresh data folder written with these settings.</summary>
    public static string[] Output(string settingsJson, params string[] args)
    {
        var dll = GameDll();
        Assert.True(File.Exists(dll), "game not built at " + dll);
        var tmp = Directory.CreateTempSubdirectory("taiga-window-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(tmp, "settings.json"), settingsJson);
            var (code, output, err) = RunInXvfb([dll, "--data-dir", tmp, .. args], 180, "its run within three minutes");
            Assert.True(code == 0, $"exit code {code}\n{err}\n{output}");
            return output.Split('\n');
        }
        finally
        {
            Directory.Delete(tmp, true);
        }
    }

    /// <summary>Runs dotnet with the arguments under a virtual X server of its own; a display taken meanwhile by another run is tried again.</summary>
    static (int code, string output, string err) RunInXvfb(string[] args, int seconds, string what)
    {
        for (int attempt = 1; ; attempt++)
        {
            // Other test runs on this machine start virtual servers too: begin the search for a free display
            // number somewhere of our own, and go again when another run took it in the meantime.
            var psi = new ProcessStartInfo(XvfbRun!) { RedirectStandardError = true, RedirectStandardOutput = true };
            var from = Random.Shared.Next(100, 900).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var a in new[] { "-a", "-n", from, "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(seconds * 1000))
            {
                p.Kill(true);
                Assert.Fail("the game did not finish " + what);
            }
            // Two runs that picked the same free number at once: one server never starts, or its game finds no display.
            // The window library prints its complaint on the standard output; a busy machine loses the race more than twice now and then.
            var said = err.Result + output.Result;
            if (p.ExitCode != 0 && attempt < 6 && (said.Contains("Failed to open display", StringComparison.Ordinal)
                || said.Contains("Xvfb failed to start", StringComparison.Ordinal) || said.Contains("already active", StringComparison.Ordinal)))
            {
                Thread.Sleep(200 * attempt);
                continue;
            }
            return (p.ExitCode, output.Result, err.Result);
        }
    }

    /// <summary>Runs the game for <paramref name="frames"/> frames with the extra arguments; fails the test on a bad exit.</summary>
    public static Bmp LastFrame(int frames, params string[] args) => LastFrameIn(null, frames, args);

    /// <summary>The same on a data folder of the caller's (kept after the run), or on a fresh one when null.</summary>
    public static Bmp LastFrameIn(string? dataDir, int frames, params string[] args)
    {
        var dll = GameDll();
        Assert.True(File.Exists(dll), "game not built at " + dll);
        var tmp = Directory.CreateTempSubdirectory("taiga-window-").FullName;
        var shot = Path.Combine(tmp, "last.bmp");
        try
        {
            var (code, output, err) = RunInXvfb([dll, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", dataDir ?? tmp, .. args],
                60, $"{frames} frames within a minute");
            Assert.True(code == 0, $"exit code {code}\n{err}\n{output}");
            Assert.True(File.Exists(shot), "no screenshot written\n" + err);
            return new Bmp(File.ReadAllBytes(shot));
        }
        finally
        {
            Directory.Delete(tmp, true);
        }
    }
}

/// <summary>An uncompressed 24- or 32-bit BMP, read pixel by pixel.</summary>
sealed class Bmp
{
    readonly byte[] data;
    readonly int offset, bpp, stride;
    public int width { get; }
    public int height { get; }

    public Bmp(byte[] bmp)
    {
        Assert.Equal((byte)'B', bmp[0]);
        data = bmp;
        offset = BitConverter.ToInt32(bmp, 10);
        width = BitConverter.ToInt32(bmp, 18);
        height = Math.Abs(BitConverter.ToInt32(bmp, 22));
        bpp = BitConverter.ToInt16(bmp, 28) / 8;
        stride = (width * bpp + 3) & ~3;
    }

    /// <summary>Red, green and blue of a pixel (rows as stored; the order does not matter to the counts).</summary>
    public (byte r, byte g, byte b) this[int x, int y]
    {
        get
        {
            int i = offset + y * stride + x * bpp;
            return (data[i + 2], data[i + 1], data[i]);
        }
    }
}
