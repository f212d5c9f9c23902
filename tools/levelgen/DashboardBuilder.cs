using A = TaigaEngine.InputActions;

namespace LevelGen;

/// <summary>The dashboard at the foot of the screen, the compass strip at its top, and the group that shows or hides the on-screen controls.</summary>
public static partial class InterfaceBuilder
{
    const float LampStep = 70, LampWidth = 64, LampHeight = 34;

    /// <summary>The keys bound to an action, small and centred, written by the game from the bindings.</summary>
    static J LampKey(string action, J rect)
    {
        if (!A.IsKnown(action)) throw new InvalidOperationException("no input action " + action);
        return Node("Key", rect, Txt("", 11, Key), J.Obj().Set("type", "KeyHint").Set("fields", J.Obj().Set("action", action)));
    }

    /// <summary>A dashboard lamp: a plate with its label, lit by the dashboard; the keys of its action under it.</summary>
    static J Lamp(string name, string id, J rect, string label, string action, string? litColor = null)
    {
        var fields = J.Obj().Set("plate", J.Ref(id + "Plate")).Set("label", J.Ref(id + "Text"));
        if (litColor != null) fields.Set("litColor", litColor);
        var lamp = Node(name, rect, Img("#29392F", false).With("id", id + "Plate"), J.Obj().Set("type", "DashboardLamp").Set("fields", fields))
            .With("id", id);
        var text = Node("Label", Fill(), Txt(label, 13, Muted, "MiddleCenter", true).With("id", id + "Text"));
        return action.Length == 0 ? lamp.Kids(text) : lamp.Kids(text, LampKey(action, Rect(0.5f, 1, 0, 3, LampStep, 15, 0.5f, 0)));
    }

    static J RowLamp(int index, string name, string id, string label, string action) =>
        Lamp(name, id, Rect(0, 0.5f, index * LampStep, 0, LampWidth, LampHeight, 0, 0.5f), label, action);

    /// <summary>Speed, gear, direction and the aids' lamps; the lamp row has room for one lamp more.</summary>
    static J Dashboard() =>
        Node("Dashboard", Rect(0.5f, 1, 0, -14, 570, 74, 0.5f, 1), Img(PanelAlpha, false),
                J.Obj().Set("type", "Dashboard").Set("fields", J.Obj()
                    .Set("speedText", J.Ref("dashSpeed")).Set("unitText", J.Ref("dashUnit")).Set("gearText", J.Ref("dashGear"))
                    .Set("driveLamp", J.Ref("lampDrive")).Set("reverseLamp", J.Ref("lampReverse"))
                    .Set("diffLamp", J.Ref("lampDiff")).Set("lowLamp", J.Ref("lampLow")).Set("winchLamp", J.Ref("lampWinch"))
                    .Set("lampRow", J.Ref("lampRow"))
                    .Set("lampWidth", LampWidth).Set("lampGap", LampStep - LampWidth).Set("lampHeight", LampHeight)))
            .With("id", "dashboard")
            .Kids(
                Node("Speed", Rect(0, 0, 8, 2, 96, 50, 0, 0), Txt("0", 40, Ink, "MiddleRight", true)).With("id", "dashSpeed"),
                Node("Unit", Rect(0, 0, 8, 50, 96, 18, 0, 0), Txt("km/h", 13, Muted, "UpperRight")).With("id", "dashUnit"),
                Node("Gear", Rect(0, 0, 116, 7, 52, 60, 0, 0), Img("#0E1511", false)).Kids(
                    Node("Label", Rect(0.5f, 0, 0, 2, 52, 14, 0.5f, 0), Txt("GEAR", 10, Key)),
                    Node("Value", Rect(0.5f, 0, 0, 16, 52, 40, 0.5f, 0), Txt("1", 30, Accent, "MiddleCenter", true)).With("id", "dashGear")),
                Lamp("Drive", "lampDrive", Rect(0, 0, 178, 12, 34, LampHeight, 0, 0), "D", ""),
                Lamp("Reverse", "lampReverse", Rect(0, 0, 216, 12, 34, LampHeight, 0, 0), "R", ""),
                LampKey(A.Direction, Rect(0, 0, 178, 49, 72, 15, 0, 0)),
                Node("Lamps", Rect(0, 0, 266, 12, 4 * LampStep, LampHeight, 0, 0)).With("id", "lampRow").Kids(
                    RowLamp(0, "DiffLamp", "lampDiff", "DIFF", A.DiffLock),
                    RowLamp(1, "LowLamp", "lampLow", "LOW", A.LowGear),
                    RowLamp(2, "WinchLamp", "lampWinch", "WINCH", A.WinchHook)));

    /// <summary>The damage lamps, a row over the dashboard's right end: dark while the car is whole.</summary>
    static J DamageLamps()
    {
        static J Row(int index, string name, string id, string label) =>
            Lamp(name, id, Rect(0, 0.5f, index * LampStep, 0, LampWidth, 24, 0, 0.5f), label, "", Bad);
        return Node("DamageLamps", Rect(0.5f, 1, 285, -92, 3 * LampStep - (LampStep - LampWidth), 24, 1, 1),
                J.Obj().Set("type", "DamageLamps").Set("fields", J.Obj()
                    .Set("tyreLamp", J.Ref("lampTyre")).Set("suspensionLamp", J.Ref("lampSuspension")).Set("engineLamp", J.Ref("lampEngine"))))
            .Kids(Row(0, "TyreLamp", "lampTyre", "TYRE"), Row(1, "SuspensionLamp", "lampSuspension", "SUSP"), Row(2, "EngineLamp", "lampEngine", "ENGINE"));
    }

    /// <summary>The on-screen controls under one group, shown or hidden as the setting and the player's devices say.</summary>
    static J TouchControlsGroup(params J[] controls) =>
        Node("TouchControls", Fill(),
                J.Obj().Set("type", "CanvasGroup").Set("id", "touchGroup"),
                J.Obj().Set("type", "TouchControls").Set("fields", J.Obj().Set("group", J.Ref("touchGroup"))))
            .Kids(controls);

    /// <summary>The compass strip, top centre: directions, the car in the middle, the next point and the finish.</summary>
    static J Compass() =>
        Node("Compass", Rect(0.5f, 0, 0, 10, 340, 46, 0.5f, 0), Img(PanelAlpha, false),
                J.Obj().Set("type", "CompassStrip").Set("fields", J.Obj()
                    .Set("strip", J.Ref("compassStrip")).Set("waypointMark", J.Ref("compassWaypoint")).Set("finishMark", J.Ref("compassFinish"))
                    .Set("waypointDistance", J.Ref("compassDistance")).Set("finish", J.Ref("finish"))))
            .Kids(
                Node("Strip", Fill()).With("id", "compassStrip").Kids(
                    Node("CarMark", Rect(0.5f, 1, 0, 0, 4, 10, 0.5f, 1), Img(Ink, false)),
                    Node("FinishMark", Rect(0.5f, 0.5f, 0, 10, 14, 14), Img(Good, false)).With("id", "compassFinish").With("rotation", J.Vec(0, 0, 45)),
                    Node("WaypointMark", Rect(0.5f, 0.5f, 0, 10, 12, 12)).With("id", "compassWaypoint").Kids(
                        Node("Diamond", Fill(), Img(Accent, false)).With("rotation", J.Vec(0, 0, 45)),
                        Node("Distance", Rect(1, 0.5f, 6, 0, 70, 16, 0, 0.5f), Txt("", 12, Accent, "MiddleLeft", true)).With("id", "compassDistance"))));
}
