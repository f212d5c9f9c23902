namespace TaigaEngine;

/// <summary>The look of the world: sky, ambient light and fog.</summary>
public static class RenderSettings
{
    /// <summary>The sky: its colour at the zenith, darkened by its "_Tint".</summary>
    public static Material? skybox { get; set; }
    public static Color ambientLight { get; set; } = new(0.45f, 0.45f, 0.5f);
    public static bool fog { get; set; } = true;
    public static Color fogColor { get; set; } = new(0.7f, 0.8f, 0.82f);
    /// <summary>Exponential-squared fog density per metre.</summary>
    public static float fogDensity { get; set; } = 0.004f;
    /// <summary>The sun; when unset, the first enabled light.</summary>
    public static Light? sun { get; set; }
    /// <summary>Moonlight: lights the world from <see cref="moonDirection"/> while there is no sun, so a night stays playable.</summary>
    public static Color moonLight { get; set; } = new(0.24f, 0.28f, 0.42f);
    /// <summary>Towards the moon, from the ground.</summary>
    public static System.Numerics.Vector3 moonDirection { get; set; } = System.Numerics.Vector3.Normalize(new(-0.35f, 0.6f, 0.45f));
    /// <summary>How much of the day sky is cloud, 0 to 1.</summary>
    public static float clouds { get; set; } = 0.55f;

    [RunReset]
    public static void Reset()
    {
        moonLight = new(0.24f, 0.28f, 0.42f);
        moonDirection = System.Numerics.Vector3.Normalize(new(-0.35f, 0.6f, 0.45f));
        clouds = 0.55f;
        skybox = null;
        ambientLight = new(0.45f, 0.45f, 0.5f);
        fog = true;
        fogColor = new(0.7f, 0.8f, 0.82f);
        fogDensity = 0.004f;
        sun = null;
    }
}

/// <summary>A scene's render settings as scene data; applied when created.</summary>
public sealed class SceneRenderSettings : Component
{
    public Material? skybox;
    public Color ambientLight = new(0.45f, 0.45f, 0.5f);
    public bool fog = true;
    public Color fogColor = new(0.7f, 0.8f, 0.82f);
    public float fogDensity = 0.004f;
    public Light? sun;

    public override void OnCreate() => Apply();

    public void Apply()
    {
        RenderSettings.skybox = skybox;
        RenderSettings.ambientLight = ambientLight;
        RenderSettings.fog = fog;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogDensity = fogDensity;
        RenderSettings.sun = sun;
    }
}
