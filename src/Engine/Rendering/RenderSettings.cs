namespace TaigaEngine;

/// <summary>The look of the world: sky, ambient light and fog.</summary>
public static class RenderSettings
{
    static WorldLook Now => Runtime.Part(static r => r.look);

    /// <summary>The sky: its colour at the zenith, darkened by its "_Tint".</summary>
    public static Material? skybox { get => Now.skybox; set => Now.skybox = value; }
    public static Color ambientLight { get => Now.ambientLight; set => Now.ambientLight = value; }
    public static bool fog { get => Now.fog; set => Now.fog = value; }
    public static Color fogColor { get => Now.fogColor; set => Now.fogColor = value; }
    /// <summary>Exponential-squared fog density per metre.</summary>
    public static float fogDensity { get => Now.fogDensity; set => Now.fogDensity = value; }
    /// <summary>The sun; when unset, the first enabled light.</summary>
    public static Light? sun { get => Now.sun; set => Now.sun = value; }
    /// <summary>Moonlight: lights the world from <see cref="moonDirection"/> while there is no sun, so a night stays playable.</summary>
    public static Color moonLight { get => Now.moonLight; set => Now.moonLight = value; }
    /// <summary>Towards the moon, from the ground.</summary>
    public static System.Numerics.Vector3 moonDirection { get => Now.moonDirection; set => Now.moonDirection = value; }
    /// <summary>How much of the day sky is cloud, 0 to 1.</summary>
    public static float clouds { get => Now.clouds; set => Now.clouds = value; }

    /// <summary>Puts the current runtime's look back as a fresh one has it.</summary>
    public static void Reset()
    {
        if (Runtime.HasCurrent) Runtime.Current.look = new WorldLook();
    }
}

/// <summary>One runtime's look of the world behind <see cref="RenderSettings"/>; each runtime starts with a fresh one.</summary>
internal sealed class WorldLook
{
    internal Material? skybox;
    internal Color ambientLight = new(0.45f, 0.45f, 0.5f);
    internal bool fog = true;
    internal Color fogColor = new(0.7f, 0.8f, 0.82f);
    internal float fogDensity = 0.004f;
    internal Light? sun;
    internal Color moonLight = new(0.24f, 0.28f, 0.42f);
    internal System.Numerics.Vector3 moonDirection = System.Numerics.Vector3.Normalize(new(-0.35f, 0.6f, 0.45f));
    internal float clouds = 0.55f;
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
