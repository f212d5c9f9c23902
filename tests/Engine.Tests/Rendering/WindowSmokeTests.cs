using System.Diagnostics;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Runs only where a virtual X server can be started.</summary>
public sealed class NeedsXvfbFactAttribute : TheoryAttribute
{
    public NeedsXvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || WindowSmokeTests.XvfbRun == null)
            Skip = "no X server can be started here (xvfb-run is not installed)";
    }
}

/// <summary>The real game executable in a real window under a virtual X server.</summary>
public class WindowSmokeTests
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

    [NeedsXvfbFact]
    [InlineData(null, null, 1280, 720)]
    [InlineData("RenderCheck", null, 1280, 720)]
    [InlineData(null, "800x600", 800, 600)]
    // Sizes past the 1280x720 screen open at the screen's size (the window system refused, or the driver aborted).
    [InlineData(null, "99999x99999", 1280, 720)]
    [InlineData(null, "32767x32767", 1280, 720)]
    [InlineData(null, "2000x500", 1280, 500)]
    public void Game_RunsInAWindow_AndCapturesItsLastFrame(string? scene, string? window, int width, int height)
    {
        var dll = GameDll();
        Assert.True(File.Exists(dll), "game not built at " + dll);
        var tmp = Directory.CreateTempSubdirectory("taiga-window-").FullName;
        var shot = Path.Combine(tmp, "last.bmp");
        try
        {
            var psi = new ProcessStartInfo(XvfbRun!) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll, "--frames", "120", "--screenshot", shot, "--data-dir", tmp })
                psi.ArgumentList.Add(a);
            if (scene != null) { psi.ArgumentList.Add("--scene"); psi.ArgumentList.Add(scene); }
            if (window != null) { psi.ArgumentList.Add("--window"); psi.ArgumentList.Add(window); }
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(60_000))
            {
                p.Kill(true);
                Assert.Fail("the game did not finish 120 frames within a minute");
            }
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{err.Result}\n{output.Result}");
            Assert.True(File.Exists(shot), "no screenshot written\n" + err.Result);
            var bmp = File.ReadAllBytes(shot);
            Assert.Equal((width, height), (BitConverter.ToInt32(bmp, 18), Math.Abs(BitConverter.ToInt32(bmp, 22))));
            var colours = DistinctColours(bmp);
            Assert.True(colours > 50, $"the last frame has only {colours} colours");
        }
        finally
        {
            Directory.Delete(tmp, true);
        }
    }

    /// <summary>Counts the colours of an uncompressed 24- or 32-bit BMP.</summary>
    static int DistinctColours(byte[] bmp)
    {
        Assert.Equal((byte)'B', bmp[0]);
        int offset = BitConverter.ToInt32(bmp, 10), width = BitConverter.ToInt32(bmp, 18), height = Math.Abs(BitConverter.ToInt32(bmp, 22));
        int bpp = BitConverter.ToInt16(bmp, 28) / 8;
        int stride = (width * bpp + 3) & ~3;
        var seen = new HashSet<int>();
        for (int y = 0; y < height; y += 2)
            for (int x = 0; x < width; x += 2)
            {
                int i = offset + y * stride + x * bpp;
                seen.Add(bmp[i] | bmp[i + 1] << 8 | bmp[i + 2] << 16);
            }
        return seen.Count;
    }
}
