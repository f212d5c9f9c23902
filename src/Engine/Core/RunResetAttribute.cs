namespace TaigaEngine;

/// <summary>
/// Marks a static method without parameters that puts its type's per-run statics back as a fresh run finds
/// them. The run context calls every one in the engine and the game's assemblies when a run starts and ends,
/// so a static that must stay static is reset beside where it is declared.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RunResetAttribute : Attribute;
