namespace TaigaEngine;

/// <summary>
/// A command-line option a game adds to the engine's. <see cref="Value"/> names the value it takes (null for a
/// plain switch); <see cref="Check"/> says what is wrong with a value, or null when it is fine.
/// </summary>
public sealed record LaunchOption(string Name, string? Value, string Help, Func<string, string?>? Check = null);
