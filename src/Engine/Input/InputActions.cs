namespace TaigaEngine;

/// <summary>
/// The named input actions: what the car controller and the menus read, what on-screen controls hold down, what
/// keys are bound to and what scene data may name (fields marked <see cref="InputActionAttribute"/>). Code names
/// them through these constants, so a misspelt name does not build, and a scene that names an unknown one does
/// not load. <see cref="Bindable"/> are the ones a player can rebind (<see cref="InputBindings"/>).
/// </summary>
public static class InputActions
{
    public const string Gas = "Gas", Brake = "Brake", SteerLeft = "SteerLeft", SteerRight = "SteerRight";
    public const string DiffLock = "DiffLock", LowGear = "LowGear", Direction = "Direction";
    public const string WinchHook = "WinchHook", WinchReel = "WinchReel", WinchRelease = "WinchRelease";
    public const string Camera = "Camera", Map = "Map", Rescue = "Rescue", Skip = "Skip";
    public const string Recover = "Recover", Rewind = "Rewind";
    public const string Hitch = "Hitch";
    public const string Strap = "Strap";
    public const string Pause = "Pause", Retry = "Retry", Menu = "Menu", Screenshot = "Screenshot";
    public const string Ghost = "Ghost", PhotoMode = "PhotoMode";
    /// <summary>The menus' fixed buttons (Enter or A presses, Esc or B goes back), not rebindable.</summary>
    public const string Submit = "Submit", Cancel = "Cancel", Jump = "Jump", Fire1 = "Fire1";

    /// <summary>The car's pedals and steering, held by keys, a gamepad, the on-screen pedals or the autopilot.</summary>
    public static readonly IReadOnlyList<string> Car = [Gas, Brake, SteerLeft, SteerRight];

    /// <summary>In the order the controls screen and the key lists show them.</summary>
    public static readonly IReadOnlyList<string> Bindable =
    [
        .. Car, DiffLock, LowGear, Direction, WinchHook, WinchReel, WinchRelease,
        Camera, Map, Rescue, Recover, Rewind, Skip, Hitch, Strap, Pause, Retry, Menu, Screenshot, Ghost, PhotoMode,
    ];

    public static readonly IReadOnlyList<string> All = [.. Bindable, Submit, Cancel, Jump, Fire1];

    public static bool IsKnown(string name) => All.Contains(name, StringComparer.Ordinal);

    /// <summary>What the player reads for an action.</summary>
    public static string Label(string name) => name switch
    {
        Gas => "Gas",
        Brake => "Brake / reverse",
        SteerLeft => "Steer left",
        SteerRight => "Steer right",
        DiffLock => "Diff lock",
        LowGear => "Low gear",
        Direction => "Forward / reverse",
        WinchHook => "Winch hook",
        WinchReel => "Reel in (hold)",
        WinchRelease => "Release winch",
        Camera => "Camera",
        Map => "Map",
        Rescue => "Rescue",
        Recover => "Recover",
        Rewind => "Rewind",
        Skip => "Skip mission",
        Hitch => "Hitch / unhitch",
        Pause => "Pause",
        Retry => "Retry mission",
        Menu => "Main menu",
        Screenshot => "Screenshot",
        Strap => "Strap the load",
        Ghost => "Ghost (show/hide)",
        PhotoMode => "Photo mode",
        _ => name,
    };
}
