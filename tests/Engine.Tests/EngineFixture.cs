/*
 * Starts a headless runtime with no game definition and console logging off, steps it by whole
 * frames for a test, and ends it when disposed.
 */
using TaigaEngine;

namespace Engine.Tests;

/// <summary>A fresh runtime on the headless host for one test.</summary>
public sealed class TestEngine : IDisposable
{
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }

    public TestEngine()
    {
        Log.ToConsole = false;
        Runtime = RunContext.Start(new LaunchOptions { Headless = true }, GameDefinition.None).Runtime;
        Host = new HeadlessHost(Runtime);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => RunContext.End(Runtime);
}
