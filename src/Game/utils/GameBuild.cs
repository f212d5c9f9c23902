using System.Reflection;

/// <summary>The game's version as built: the about line, the usage text and every replay carry it.</summary>
public static class GameBuild
{
    public static readonly string Version =
        typeof(GameBuild).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
