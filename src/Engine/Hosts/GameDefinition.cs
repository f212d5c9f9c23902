using System.Reflection;

namespace TaigaEngine;

/// <summary>
/// What the engine is told about the game it runs: its names, its own command-line options, its component
/// assemblies and what it registers at the start of every run. The engine itself names no game.
/// </summary>
public sealed class GameDefinition
{
    /// <summary>The name on the window and in the log.</summary>
    public required string ProductName { get; init; }
    /// <summary>The program's name in the usage text.</summary>
    public required string ProgramName { get; init; }
    /// <summary>The identifier used when the settings give none (three dotted parts).</summary>
    public required string PackageId { get; init; }
    /// <summary>The folder under the user's data folder for the save, preferences, bundles and log.</summary>
    public required string DataFolderName { get; init; }
    /// <summary>The game's version, "X.Y.Z".</summary>
    public string Version { get; init; } = "0.0.0";
    /// <summary>A PNG under content/ that the window shows as its icon (title bar, task bar), or null.</summary>
    public string? WindowIcon { get; init; }
    /// <summary>Options of the game's own, parsed and listed with the engine's.</summary>
    public IReadOnlyList<LaunchOption> Options { get; init; } = [];
    /// <summary>Assemblies whose components scene data may name.</summary>
    public IReadOnlyList<Assembly> Assemblies { get; init; } = [];
    /// <summary>Runs at the start of every run, before the first scene (the game's sounds, for one).</summary>
    public Action? Register { get; init; }

    /// <summary>What runs when no game has been named (the engine's own tests).</summary>
    public static readonly GameDefinition None = new()
    {
        ProductName = "Taiga Engine", ProgramName = "game", PackageId = "org.taigaengine.game", DataFolderName = "taiga-engine",
    };

    /// <summary>The game of the current run; <see cref="None"/> between runs.</summary>
    public static GameDefinition Current => RunContext.Current?.Game ?? None;

    /// <summary>Readies the game for its run: its assemblies become known and its registrations run.</summary>
    public void Use()
    {
        foreach (var a in Assemblies) ComponentTypes.AddAssembly(a);
        Register?.Invoke();
    }
}
