using System.Globalization;
using TaigaEngine;

/// <summary>
/// A test aid (--restart-drill N): once the level has run a while the live heap after a full collection is printed and
/// the mission restarted, N times, then the game quits. Whatever a restart fails to give back shows as growth.
/// </summary>
public class RestartDrill : Component
{
    /// <summary>Frames each start of the level runs before it is measured and restarted: the car gets going.</summary>
    public const int FramesInLevel = 90;
    public int restarts;
    int started = -1, frames;
    Scene? measured;

    public static void Start(int restarts)
    {
        var o = new SceneObject("RestartDrill");
        o.AddComponent<RestartDrill>().restarts = restarts;
        SceneObject.KeepAcrossLoads(o);
    }

    /// <summary>Bytes the managed heap holds once everything unreachable has been collected and finalised.</summary>
    public static long LiveHeap()
    {
        for (int i = 0; i < 2; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    public override void OnFrame()
    {
        var scene = SceneManager.GetActiveScene();
        if (SceneManager.isLoading || GameManager.instance == null || ReferenceEquals(scene, measured)) return;
        if (++frames < FramesInLevel) return;
        started++;
        long heap = LiveHeap();
        var (meshes, textures) = GpuUse.Live;
        long resident;
        using (var self = System.Diagnostics.Process.GetCurrentProcess()) resident = self.WorkingSet64;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"restart drill: start {started} live heap {heap} bytes, gpu meshes {meshes} textures {textures}, resident {resident} bytes"));
        if (started >= restarts)
        {
            Runtime.Current.Quit(0);
            return;
        }
        measured = scene;
        frames = 0;
        GameManager.instance.Restart();
    }
}
