namespace TaigaEngine;

/// <summary>Drives a runtime's frames. The window host draws and reads devices; the headless host does neither.</summary>
public abstract class Host
{
    public Runtime Runtime { get; }
    protected Host(Runtime runtime) => Runtime = runtime;

    /// <summary>Runs until the game quits or the frame limit is reached; returns the exit code.</summary>
    public abstract int Run(int maxFrames);

    /// <summary>Sends the quit moment and saves the preferences, as every quit does, waiting until they are on disk.</summary>
    protected void FinishQuit()
    {
        Runtime.SendQuit();
        Preferences.Save();
        Preferences.WaitForWrites();
    }
}

/// <summary>Runs frames of a fixed length without any native call.</summary>
public sealed class HeadlessHost : Host
{
    public const float FrameTime = 1f / 60f;
    public float DeltaTime { get; set; } = FrameTime;

    public HeadlessHost(Runtime runtime) : base(runtime) { }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++) Runtime.Step(DeltaTime);
    }

    /// <summary>Runs frames until the condition holds; false when it still does not after the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Like <see cref="StepUntil"/>, bounded by real seconds, so worker threads (downloads) get time to finish.</summary>
    public bool StepUntilReal(Func<bool> condition, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    public override int Run(int maxFrames)
    {
        int n = 0;
        while (!Runtime.QuitRequested && Runtime.FatalError == null && (maxFrames < 0 || n < maxFrames))
        {
            Runtime.Step(DeltaTime);
            n++;
        }
        FinishQuit();
        if (Runtime.FatalError != null)
        {
            Log.Error("Fatal: {0}", Runtime.FatalError);
            return 1;
        }
        return Runtime.ExitCode;
    }
}
