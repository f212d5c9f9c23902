using TaigaEngine;

/// <summary>
/// The level's input: whatever device the game runs on, plus the on-screen pedals held down and, when it drives,
/// the autopilot's pedal and steering. Installed while the level's interface is up.
/// </summary>
public class LevelInput : Component
{
    sealed class Device(IInputDevice? inner) : IInputDevice
    {
        public readonly IInputDevice? Inner = inner;
        public float? pedal, steer;
        public bool leaveAsked, menuAsked, photoAsked;
        bool leaveHeld, menuHeld, photoHeld;

        public void Poll(InputSnapshot state)
        {
            // A watched replay drives by itself: the player's keys and clicks wait for its end, but for the two
            // that end the watch (pause, main menu) and photo mode, which is told why it waits.
            if (Replays.Watching != null && !Replays.WatchEnded)
            {
                var size = state.screenSize;
                Inner?.Poll(state);
                bool leave = Pressed(state, InputActions.Pause), menu = Pressed(state, InputActions.Menu), photo = Pressed(state, InputActions.PhotoMode);
                leaveAsked |= leave && !leaveHeld;
                menuAsked |= menu && !menuHeld;
                photoAsked |= photo && !photoHeld;
                (leaveHeld, menuHeld, photoHeld) = (leave, menu, photo);
                state.Clear();
                state.screenSize = size;
                return;
            }
            leaveAsked = menuAsked = photoAsked = false;
            Inner?.Poll(state);
            foreach (var b in InputActions.Car)
                if (PedalButton.IsHeld(b)) state.buttons.Add(b);
            if (pedal is float v) state.axes["Vertical"] = v;
            if (steer is float s) state.axes["Horizontal"] = s;
        }
    }

    static bool Pressed(InputSnapshot s, string action)
    {
        var b = InputBindings.Get(action);
        return (b.key != Key.None && s.keys[(int)b.key]) || (b.altKey != Key.None && s.keys[(int)b.altKey])
            || (s.gamepadConnected && b.pad.button is { } pad && s.gamepadButtons[(int)pad]);
    }

    Device? device;

    /// <summary>While a replay is watched: whether pause (Esc), main menu (M) or photo mode (F9) was pressed since last asked.</summary>
    public (bool leave, bool menu, bool photo) TakeWatchKeys()
    {
        if (device == null) return (false, false, false);
        var asked = (device.leaveAsked, device.menuAsked, device.photoAsked);
        device.leaveAsked = device.menuAsked = device.photoAsked = false;
        return asked;
    }

    public override void OnEnable()
    {
        // Another level's wrapper may still be installed when scenes change over: wrap what it wraps.
        var current = Input.currentDevice;
        while (current is Device d) current = d.Inner;
        device = new Device(current);
        Input.UseDevice(device);
    }

    public override void OnDisable()
    {
        if (device != null && ReferenceEquals(Input.currentDevice, device)) Input.UseDevice(device.Inner);
        device = null;
    }

    /// <summary>Pedal (−1 back .. 1 forward) and steering (−1 left .. 1 right) to drive with; null gives the player back control.</summary>
    public void Drive(float? pedal, float? steer)
    {
        if (device == null) return;
        device.pedal = pedal;
        device.steer = steer;
    }
}
