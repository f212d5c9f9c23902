using System.Diagnostics;
using TaigaEngine;
using Xunit;

namespace Engine.Tests.Rendering;

[Collection(OneAtATime.Name)]
public class DisplayProbeTests
{
    [Theory]
    // Answers at once, after a refusal or two, on the last try, or never.
    [InlineData(0, 1, new int[0])]
    [InlineData(2, 3, new[] { 25, 50 })]
    [InlineData(DisplayProbe.Attempts - 1, DisplayProbe.Attempts, new[] { 25, 50, 75, 100, 125, 150, 175 })]
    [InlineData(DisplayProbe.Attempts, 0, new[] { 25, 50, 75, 100, 125, 150, 175 })]
    public void Reach_TriesAgainAfterARefusal_AndKeepsTheConnectionOpen(int refusals, int tries, int[] pauses)
    {
        int opened = 0, synced = 0;
        var paused = new List<int>();
        var (d, took) = DisplayProbe.Reach(() => ++opened > refusals ? 42 : 0, c => synced++, paused.Add);
        Assert.Equal(tries, took);
        Assert.Equal(tries == 0 ? 0 : 42, (int)d);
        Assert.Equal(tries == 0 ? 0 : 1, synced);
        Assert.Equal(pauses, paused);
    }

    /// <summary>
    /// A fresh X server with nobody else on it, as a game start finds one under a virtual server: the window
    /// library's connection, made right after the probe, must never be refused (refused, the library crashes).
    /// </summary>
    [NeedsXvfbFact]
    [InlineData(150)]
    public void Probe_LeavesTheServerUp_ForTheWindowLibrarysConnection(int starts)
    {
        const string xvfb = "/usr/bin/Xvfb";
        if (!File.Exists(xvfb)) return;
        int number = Random.Shared.Next(100, 900);
        while (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) number++;
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { ":" + number, "-nolisten", "tcp", "-screen", "0", "320x200x24" }) psi.ArgumentList.Add(a);
        using var server = Process.Start(psi)!;
        var before = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            string name = ":" + number;
            var up = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{number}") && up.Elapsed.TotalSeconds < 10) Thread.Sleep(20);
            Environment.SetEnvironmentVariable("DISPLAY", name);
            int refused = 0;
            for (int i = 0; i < starts; i++)
            {
                Assert.Null(DisplayProbe.Problem());
                var library = DisplayProbe.Open(name);
                if (library == 0) refused++;
                DisplayProbe.Release();
                // The game's end: the server is left with no client, as the next start finds it.
                if (library != 0) DisplayProbe.Close(library);
            }
            Assert.True(refused == 0, $"the window library was refused {refused} times in {starts} starts");
        }
        finally
        {
            DisplayProbe.Release();
            Environment.SetEnvironmentVariable("DISPLAY", before);
            server.Kill();
            server.WaitForExit();
        }
    }
}
