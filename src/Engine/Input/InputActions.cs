namespace TaigaEngine;

/// <summary>
/// The named input buttons: what the car controller and the menus read, what on-screen controls hold down and
/// what scene data may name (fields marked <see cref="InputActionAttribute"/>). Code names them through these
/// constants, so a misspelt name does not build, and a scene that names an unknown one does not load.
/// </summary>
public static class InputActions
{
    public const string Gas = "Gas", Brake = "Brake", SteerLeft = "SteerLeft", SteerRight = "SteerRight";
    public const string Submit = "Submit", Cancel = "Cancel", Jump = "Jump", Fire1 = "Fire1";

    /// <summary>The car's pedals and steering, held by keys, a gamepad, the on-screen pedals or the autopilot.</summary>
    public static readonly IReadOnlyList<string> Car = [Gas, Brake, SteerLeft, SteerRight];

    public static readonly IReadOnlyList<string> All = [.. Car, Submit, Cancel, Jump, Fire1];

    public static bool IsKnown(string name) => All.Contains(name, StringComparer.Ordinal);
}
