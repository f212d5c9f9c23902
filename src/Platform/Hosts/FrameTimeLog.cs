using System.Globalization;
using System.Text;

namespace TaigaEngine;

/// <summary>
/// Every frame's time with the scene it drew and its number within that scene, for looking at pacing; beside it
/// what the frame did: its physics steps, the collections that ran in it, what the main thread allocated and spent compiling, and how
/// long the game's step, the drawing and the frame's presenting took.
/// </summary>
internal sealed class FrameTimeLog
{
    readonly StringBuilder text = new("frame,scene,ms,steps,gc0,gc1,gc2,allocKB,jitMs,stepMs,drawMs,presentMs\n", 1 << 20);
    Scene? scene;
    int inScene;
    long steps, allocated;
    TimeSpan jit;
    int gc0, gc1, gc2;

    public FrameTimeLog() => Take(out _, out _, out _, out _, out _, out _);

    /// <summary>One frame: its whole length, and the parts of it the host timed (seconds).</summary>
    public void Frame(double seconds, double step, double draw, double present)
    {
        var now = SceneManager.GetActiveScene();
        if (!ReferenceEquals(now, scene)) { scene = now; inScene = 0; }
        Take(out long s, out int c0, out int c1, out int c2, out long a, out TimeSpan j);
        text.Append(CultureInfo.InvariantCulture,
            $"{inScene++},{now?.name},{seconds * 1000:F2},{s},{c0},{c1},{c2},{a / 1024.0:F1},{j.TotalMilliseconds:F2},{step * 1000:F2},{draw * 1000:F2},{present * 1000:F2}\n");
    }

    void Take(out long stepsDone, out int c0, out int c1, out int c2, out long bytes, out TimeSpan jitted)
    {
        long s = Time.physicsStepCount, a = GC.GetAllocatedBytesForCurrentThread();
        var j = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        (jitted, jit) = (j - jit, j);
        int n0 = GC.CollectionCount(0), n1 = GC.CollectionCount(1), n2 = GC.CollectionCount(2);
        (stepsDone, c0, c1, c2, bytes) = (s - steps, n0 - gc0, n1 - gc1, n2 - gc2, a - allocated);
        (steps, gc0, gc1, gc2, allocated) = (s, n0, n1, n2, a);
    }

    public void Write(string path)
    {
        try { File.WriteAllText(path, text.ToString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The frame times could not be written to {0}: {1}", path, e.Message);
        }
    }
}
