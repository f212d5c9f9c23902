using System.Numerics;
using TaigaEngine;

/// <summary>
/// What a level puts round its car once, as it starts: the weather its game manager names, the edge of its ground
/// and its moving water. The car's maker only points the edge and the water at each car it makes.
/// </summary>
public static class LevelSetup
{
    public static void Prepare(GameManager level)
    {
        StartWeather(level.rain, level.snow);
        WorldEdge.Build(null);
        WaterSurfaces.Start(null);
    }

    /// <summary>Rain in a rainy level, snow in a snowy one, falling round the camera.</summary>
    static void StartWeather(bool rain, bool snow)
    {
        if (!rain && !snow) return;
        if (SceneObject.FindComponent<Precipitation>() != null) return;
        var weather = new SceneObject(snow ? "Snowfall" : "Rainfall").AddComponent<Precipitation>();
        weather.kind = snow ? PrecipitationKind.Snow : PrecipitationKind.Rain;
        if (snow) { weather.count = 900; weather.wind = new Vector3(0.5f, 0, 0.3f); }
        // Rain hangs grey in the air and the sky clouds over.
        else RenderSettings.clouds = 0.9f;
    }
}
