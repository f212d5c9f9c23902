namespace TaigaEngine;

/// <summary>
/// How the controls feel, as the player set them on the settings screen: keyboard steering's speed towards full
/// lock and back to straight, the sticks' dead zone and sensitivity, and the orbit view's turning. Kept in the
/// preferences store; values out of range read as the nearest allowed.
/// </summary>
public static class ControlSettings
{
    public sealed record Setting(string key, string label, float min, float max, float step, float fallback)
    {
        public float value
        {
            get => Math.Clamp(Preferences.GetFloat(key, fallback), min, max);
            set => Preferences.SetFloat(key, Math.Clamp(value, min, max));
        }
    }

    /// <summary>Full lock per second while a steering key is held.</summary>
    public static readonly Setting KeySteerSpeed = new("KeySteerSpeed", "Key steering speed", 1f, 10f, 0.5f, 5f);
    /// <summary>Back to straight per second once the keys are let go.</summary>
    public static readonly Setting KeySteerReturn = new("KeySteerReturn", "Key steering return", 1f, 10f, 0.5f, 8f);
    public static readonly Setting DeadZone = new("StickDeadZone", "Stick dead zone", 0f, 0.5f, 0.05f, 0.15f);
    public static readonly Setting Sensitivity = new("StickSensitivity", "Stick sensitivity", 0.5f, 2f, 0.1f, 1f);
    public static readonly Setting CameraSpeed = new("CameraSensitivity", "Camera sensitivity", 0.2f, 3f, 0.1f, 1f);
    /// <summary>1 turns the view up when the mouse or stick goes down; 0 is the plain way.</summary>
    public static readonly Setting CameraInvert = new("CameraInvertY", "Camera invert Y", 0f, 1f, 1f, 0f);

    public static readonly Setting[] All = [KeySteerSpeed, KeySteerReturn, DeadZone, Sensitivity, CameraSpeed, CameraInvert];

    public static float StickDeadZone => DeadZone.value;
    public static float StickSensitivity => Sensitivity.value;
    public static bool InvertY => CameraInvert.value >= 0.5f;

    public static void ResetToDefaults()
    {
        foreach (var s in All) Preferences.DeleteKey(s.key);
        Preferences.Save();
    }
}
