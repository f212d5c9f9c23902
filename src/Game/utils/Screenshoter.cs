using System.Collections;
using System.Globalization;
using TaigaEngine;

/// <summary>Writes the screen to a picture file; the screenshot key anywhere saves one into the data folder's screenshots.</summary>
public class Screenshoter : Component
{
    public enum FormatImage { jpeg = 0, png = 1, bmp = 2 }

    public string Path = "Assets/";
    public string NameScreenshotFile = "Screenshot";
    public FormatImage Format = FormatImage.jpeg;
    public int Quality = 5;

    /// <summary>The file a screenshot goes to, relative paths under the data folder.</summary>
    public string TargetPath => Path + NameScreenshotFile + "." + Format;

    public void Screenshot() => ScreenCapture.CaptureScreenshot(TargetPath, Quality);

    public IEnumerator cr_TakeScreenshot()
    {
        yield return null;
    }

    static Screenshoter? keeper { get => RunRegistry.Instance<Screenshoter>(); set => RunRegistry.SetInstance(value); }

    // The key works in every scene: the first one made outlives scene loads, any later one goes.
    public override void OnCreate()
    {
        if (keeper != null && keeper != this)
        {
            SceneObject.Destroy(sceneObject);
            return;
        }
        keeper = this;
        SceneObject.KeepAcrossLoads(sceneObject);
    }

    public override void OnDestroyed()
    {
        if (keeper == this) keeper = null;
    }

    public override void OnFrame()
    {
        if (keeper != this) return;
        if (!InputBindings.Down(InputActions.Screenshot)) return;
        var name = "screenshot-" + LocalClock.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
        var file = System.IO.Path.Combine(Platform.DataFolder, "screenshots", name);
        ScreenCapture.CaptureScreenshot(file);
        Log.Info("Screenshot saved to {0}", file);
    }
}
