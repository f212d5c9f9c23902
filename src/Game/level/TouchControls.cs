using TaigaEngine;

/// <summary>When the on-screen controls are drawn: on their own (shown once the pointer is used, hidden while keys or a gamepad drive), always, or never.</summary>
public enum TouchControlsMode { Automatic, Always, Never }

/// <summary>
/// Shows and hides the on-screen driving controls through the group on their object. Hidden controls stay
/// active, so their keys and gamepad buttons keep working; they are only not drawn and let the pointer through.
/// </summary>
public class TouchControls : Component
{
    public const string ModeKey = "TouchControls";
    public CanvasGroup? group;
    /// <summary>How far a stick or trigger must go to count as the gamepad driving.</summary>
    public float padDeadZone = 0.3f;

    static readonly Key[] keys = Enum.GetValues<Key>();
    static readonly GamepadButton[] padButtons = Enum.GetValues<GamepadButton>();
    static readonly GamepadAxis[] padAxes = Enum.GetValues<GamepadAxis>();

    bool shown = true;

    public static TouchControlsMode Mode
    {
        get
        {
            int m = Preferences.GetInt(ModeKey, 0);
            return Enum.IsDefined((TouchControlsMode)m) ? (TouchControlsMode)m : TouchControlsMode.Automatic;
        }
        set
        {
            Preferences.SetInt(ModeKey, (int)value);
            Preferences.Save();
        }
    }

    /// <summary>Whether the controls are drawn now.</summary>
    public bool visible => group == null || group.alpha > 0f;

    public override void OnCreate() => group ??= GetComponent<CanvasGroup>() ?? sceneObject.AddComponent<CanvasGroup>();

    public override void OnFrame()
    {
        switch (Mode)
        {
            case TouchControlsMode.Always: shown = true; break;
            case TouchControlsMode.Never: shown = false; break;
            default:
                if (PointerUsed()) shown = true;
                // A key pressed while a finger or the mouse is on a control leaves the controls where they are.
                else if (KeysOrPadUsed() && !PointerHeld()) shown = false;
                break;
        }
        Apply();
    }

    void Apply()
    {
        if (group == null) return;
        group.alpha = shown ? 1f : 0f;
        group.blocksRaycasts = shown;
    }

    static bool PointerUsed() => Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || TouchBegan();

    static bool TouchBegan()
    {
        foreach (var t in Input.touches)
            if (t.phase == TouchPhase.Began) return true;
        return false;
    }

    static bool PointerHeld() => Input.touchCount > 0 || Input.GetMouseButton(0) || Input.GetMouseButton(1);

    bool KeysOrPadUsed()
    {
        foreach (var k in keys)
            if (Input.GetKeyDown(k)) return true;
        if (!Input.gamepadConnected) return false;
        foreach (var b in padButtons)
            if (Input.GetGamepadButtonDown(b)) return true;
        foreach (var a in padAxes)
            if (MathF.Abs(Input.GetGamepadAxis(a)) > padDeadZone) return true;
        return false;
    }
}
