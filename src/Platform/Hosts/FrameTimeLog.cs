using System.Globalization;
using System.Text;

namespace TaigaEngine;

/// <summary>Every frame's time with the scene it drew and its number within that scene, for looking at pacing.</summary>
internal sealed class FrameTimeLog
{
    readonly StringBuilder text = new("frame,scene,ms\n");
    Scene? scene;
    int inScene;

    public void Frame(double seconds)
    {
        var now = SceneManager.GetActiveScene();
        if (!ReferenceEquals(now, scene)) { scene = now; inScene = 0; }
        text.Append(CultureInfo.InvariantCulture, $"{inScene++},{now?.name},{seconds * 1000:F2}\n");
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
