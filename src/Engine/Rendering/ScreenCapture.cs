namespace TaigaEngine;

/// <summary>Writes the drawn frame to a picture file (.png, .bmp or .jpg/.jpeg by the name's ending).</summary>
public static class ScreenCapture
{
    /// <summary>The window host's capture; absent on the headless host.</summary>
    internal static Action<string>? backend
    {
        get => Runtime.OrNull?.capture;
        set => Runtime.Current.capture = value;
    }

    /// <summary>
    /// Captures the screen at the end of this frame. A relative path is under the data folder; its folder is made.
    /// Without a window it logs a warning and writes nothing.
    /// </summary>
    public static void CaptureScreenshot(string path, int superSize = 1)
    {
        _ = superSize; // one pixel per screen pixel; larger captures are not supported
        var ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext is not (".png" or ".bmp" or ".jpg" or ".jpeg"))
        {
            Log.Warning("Cannot capture the screen to {0}: use a .png, .bmp or .jpg name", path);
            return;
        }
        var full = Path.IsPathRooted(path) ? path : Path.Combine(Platform.DataFolder, path);
        if (backend == null)
        {
            Log.Warning("No window to capture: screenshot {0} not written", full);
            return;
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(full));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot make the folder for screenshot {0}: {1}", full, e.Message);
            return;
        }
        backend(Path.GetFullPath(full));
    }
}
