using A = TaigaEngine.InputActions;

namespace LevelGen;

/// <summary>The level interface's map (a top-down camera into a picture, with the car and the finish) and the tutorial overlay.</summary>
public static partial class InterfaceBuilder
{
    /// <summary>The layer of the marks high above the places: only the map camera draws it.</summary>
    public const int MapLayer = 9;

    /// <summary>The map picture: the camera draws this many pixels a side, the popup shows it enlarged by the marks' factor.</summary>
    const int MapPixels = 480;
    const float MapFactor = 1.3f;
    const string MapTexture = "RT:Map:480x480";

    /// <summary>Looks straight down on the whole 512 m map; off until the map is opened.</summary>
    static J MapCamera() =>
        Node("MapCamera",
                J.Obj().Set("type", "Camera").Set("id", "mapCamera").Set("enabled", false).Set("fields", J.Obj()
                    .Set("orthographic", true).Set("orthographicSize", 256)
                    .Set("nearClipPlane", 1).Set("farClipPlane", 1000)
                    .Set("clearFlags", "SolidColor").Set("backgroundColor", "#1B2620")
                    .Set("depth", -1)
                    .Set("targetTexture", MapTexture)))
            .With("position", J.Vec(0, 400, 0)).With("rotation", J.Vec(90, 0, 0))
            .Kids(
                // Opened at night, the map gets a lamp of its own so the picture is not black.
                Node("MapLight", J.Obj().Set("type", "Light").Set("fields", J.Obj().Set("color", "#FFF6E0").Set("intensity", 0.8f)))
                    .With("id", "mapLight").With("active", false));

    static J MapButton() =>
        Btn("MapButton", Rect(1, 0, -172, 20, 64, 64, 1, 0), "MAP", Panel, "",
                ButtonComp(Call("mapCamera", "Camera", "set_enabled", "true"), Call("mapPopup", "MapPopup", "Show")), null, 18, "mapButton", A.Map)
            .With("components", J.Arr(Rect(1, 0, -172, 20, 64, 64, 1, 0), Img(Panel),
                J.Obj().Set("type", "Button").Set("fields", J.Obj().Set("onClick", OnClick(Call("mapCamera", "Camera", "set_enabled", "true"), Call("mapPopup", "MapPopup", "Show")))),
                J.Obj().Set("type", "MapButton").Set("fields", J.Obj().Set("Light", J.Ref("mapLight"))),
                Act(A.Map)));

    static J MapPopup()
    {
        float side = MapPixels * MapFactor;
        var close = ButtonComp(Call("mapPopup", "MapPopup", "Close"), Call("mapLight", "", "SetActive", "false"));
        return Node("MapPopup",
                J.Obj().Set("type", "Popup").Set("fields", J.Obj().Set("closeOnAwake", true).Set("Name", "MapPopup")),
                J.Obj().Set("type", "MapPopup").Set("fields", J.Obj()
                    .Set("MapCamera", J.Ref("mapCamera"))
                    .Set("PlayerMark", J.Ref("playerMark"))
                    .Set("TargetMark", J.Ref("targetMark"))
                    .Set("multipli", MapFactor)))
            .With("id", "mapPopup")
            // The keys that open the map close it, and so do Esc and the gamepad's B, as on every panel.
            .Kids(Node("MapBack", Fill(), Img("#0B100DC0"), Modal(), close, Act(A.Map, whilePaused: true), Shortcut("Escape", "B", whilePaused: true)).Kids(
                Panel_("Frame", Rect(0.5f, 0.5f, 0, 0, side + 16, side + 16)).Kids(
                    // Marks are placed from the picture's top-left corner, in the picture's pixels times the factor.
                    Node("Map", Rect(0.5f, 0.5f, 0, 0, side, side), J.Obj().Set("type", "Image").Set("fields", J.Obj()
                            .Set("sprite", MapTexture).Set("color", "#FFFFFF").Set("raycastTarget", false)))
                        .Kids(
                            Node("TargetMark", Rect(0, 0, 0, 0, 26, 26), Img(Good, false)).With("id", "targetMark")
                                .Kids(Node("Label", Rect(0.5f, 0, 0, -4, 80, 18, 0.5f, 1), Txt("FINISH", 13, Ink, "MiddleCenter", true))),
                            // Points right at no turn, like the car's heading on the map.
                            Node("PlayerMark", Rect(0, 0, 0, 0, 30, 14), Img(Accent, false)).With("id", "playerMark")
                                .Kids(Node("Nose", Rect(1, 0.5f, 0, 0, 12, 12, 0.5f, 0.5f), Img(Bad, false)))),
                    Node("Hint", Rect(0.5f, 0, 0, side + 20, 400, 20, 0.5f, 0), Txt("tap, Tab or Esc (B) to close", 14, Key)))));
    }

    /// <summary>
    /// The deep-water message with a lamp of its own, top centre under the clock (the dashboard gets a water lamp too);
    /// its own node on the canvas because the game over hides the driving controls while the sinking countdown still shows.
    /// </summary>
    static J WaterWarning() =>
        Node("WaterWarning", Fill(), J.Obj().Set("type", "WaterWarning").Set("fields", J.Obj()
                .Set("panel", J.Ref("waterPanel")).Set("lamp", J.Ref("waterLamp")).Set("message", J.Ref("waterText"))))
            .Kids(Node("WaterPanel", Rect(0.5f, 0, 0, 142, 520, 66, 0.5f, 0), Img(PanelAlpha, false)).With("id", "waterPanel").With("active", false).Kids(
                Node("Lamp", Rect(0, 0.5f, 16, 0, 38, 38, 0, 0.5f), Img(Accent, false)).With("id", "waterLamp"),
                Node("WaterText", Rect(0, 0, 68, 6, 440, 54, 0, 0), Txt("", 19, Ink, "MiddleLeft", true)).With("id", "waterText")));

    /// <summary>The way out for a stuck car, bottom centre above the dashboard.</summary>
    static J StuckHint() =>
        Node("StuckHint", J.Obj().Set("type", "StuckHint").Set("fields", J.Obj().Set("panel", J.Ref("stuckPanel")).Set("hintText", J.Ref("stuckText"))))
            .Kids(Node("StuckPanel", Rect(0.5f, 1, 0, -124, 620, 70, 0.5f, 1), Img(PanelAlpha, false)).With("id", "stuckPanel").With("active", false).Kids(
                Node("Stripe", Rect(0, 0, 0, 0, 6, 70, 0, 0), Img(Accent, false)),
                Node("StuckText", Rect(0, 0, 22, 6, 580, 58, 0, 0), Txt("", 18, Ink, "MiddleLeft")).With("id", "stuckText")));

    /// <summary>
    /// Putting a rolled car back and stepping back in time: the button that shows while the car lies down, and the
    /// line that says what either did or why not. Both answer their keys themselves.
    /// </summary>
    static J Recovery() =>
        Node("Recovery",
                J.Obj().Set("type", "RecoverCar").Set("fields", J.Obj()
                    .Set("button", J.Ref("recoverButton")).Set("notice", J.Ref("recoveryNoticeLine")).Set("confirm", J.Ref("confirm"))),
                J.Obj().Set("type", "RunRewind").Set("fields", J.Obj().Set("notice", J.Ref("recoveryNoticeLine"))))
            .Kids(
                Btn("RecoverButton", Rect(0.5f, 1, 0, -204, 240, 52, 0.5f, 1), "RECOVER", Accent, "",
                        ButtonComp(Call("recovery", "RecoverCar", "Ask")), null, 20, "recoverButton", A.Recover, labelAboveKeys: true)
                    .With("active", false),
                // Under the clock and the deep-water message, on a plate: the trail's arrow is as yellow as the text.
                Node("RecoveryNotice", Rect(0.5f, 0, 0, 214, 600, 36, 0.5f, 0), Img(PanelAlpha, false),
                        J.Obj().Set("type", "NoticeLine").Set("id", "recoveryNoticeLine"))
                    .With("active", false)
                    .Kids(Node("Text", Fill(), Txt("", 18, Accent, "MiddleCenter", true))))
            .With("id", "recovery");

    /// <summary>A step: its seen key (the text as first written, kept so a profile that saw it never sees it again) and what the player reads.</summary>
    static J Step(string name, string key, string shown, string? target, float ax, float ay, float tx, float ty, string next = "offtutor", int steering = 0)
    {
        var s = J.Obj().Set("name", name).Set("text", key).Set("shownText", shown).Set("useArrow", target != null);
        if (steering != 0) s.Set("steeringType", steering);
        if (target != null) s.Set("arrowTarget", J.Ref(target));
        return s.Set("arrowOffset", J.Arr(ax, ay)).Set("textOffset", J.Arr(tx, ty)).Set("nextStep", next);
    }

    const string SteerKey = "Steer with the arrows.\nKeys: A and D.";

    /// <summary>
    /// The tutorial overlay, drawn over everything: a dimming back that closes the step when tapped, an arrow and
    /// a text box. The controller's object stays active (its parts hidden) so its first frame runs.
    /// </summary>
    static J Tutorial() =>
        Node("Tutorial", Fill(),
                J.Obj().Set("type", "TutorialControler").Set("id", "tutorial").Set("fields", J.Obj()
                    .Set("backImage", J.Ref("tutorialBack"))
                    .Set("arrow", J.Ref("tutorialArrow"))
                    .Set("textLable", J.Ref("tutorialBox"))
                    .Set("tutorialText", J.Ref("tutorialText"))
                    .Set("turorialstep", J.Arr(
                        Step("gaz_tormoz", "Hold GAS to drive and BRAKE to slow down or back up.\nKeys: W and S.",
                            "Hold GAS ({gas}) to drive and BRAKE ({brake})\nto slow down or back up.", "gasPedal", -190, 40, -302, 232, "arrows"),
                        // One step in three forms, for the steering the player chose; they share one seen key.
                        Step("arrows", SteerKey, "Steer with the arrow buttons,\nor with {steer}.", "arrows", 200, 40, 32, 162, steering: 3),
                        Step("arrows", SteerKey, "Drag the wheel round to steer,\nor steer with {steer}.", "wheel", 200, 40, 300, 180, steering: 1),
                        Step("arrows", SteerKey, "Tilt to steer: move the mouse left or right\nof the middle of the screen, or use {steer}.", "screenMiddle", -170, -60, 60, -110, steering: 2),
                        Step("navi", "The yellow arrow points the way to the next point.\nOpen the map to see the car and the finish.",
                            "The yellow arrow points the way to the next point.\nThe MAP ({map}) shows the car and the finish.", "mapButton", -120, -20, -338, -310),
                        Step("low", "Deep mud ahead!\nThe LOW GEAR gives the wheels more pull. Key: G.",
                            "Mud and a climb ahead! Lock the DIFF ({diffLock})\nand take the LOW GEAR ({lowGear}) for more pull.", "lowOff", -190, 0, -292, -54),
                        Step("lebedka1", "Stuck? Arm the WINCH (Q),\nthen click a tree or post ahead to hook the cable.",
                            "Too steep or stuck? Arm the WINCH ({winchHook}),\nthen click a tree or post ahead to hook it.", "winchArm", 190, 0, 372, 60, "lebedka2"),
                        Step("lebedka2", "Hold REEL IN (E) to pull the car to the hook.",
                            "Hold REEL IN ({winchReel}) to pull the car\ntowards the hook.", "winchReel", 190, 0, 372, 0, "lebedka3"),
                        Step("lebedka3", "RELEASE (X) lets go of the cable.",
                            "RELEASE ({winchRelease}) lets go of the cable.", "winchStop", 190, 0, 372, -60),
                        Step("timer", "This run is against the clock!\nReach the finish before the time runs out.",
                            "This run is against the clock!\nReach the finish before the time runs out.", "timerPanel", 0, -90, 0, -170),
                        Step("strap", "A load rides loose and can slide off.\nStop and strap it down.",
                            "This load rides loose: it can slide off on a slope,\nin a hard turn or a hit. Stop and press STRAP ({strap})\nto tie it down; the same key frees it.", "dashboard", 40, 100, -260, 150),
                        Step("hitch", "The trailer rides on the tow hitch.\nThe hitch key lets it go and takes it again.",
                            "The trailer rides on the tow hitch. HITCH ({Hitch})\nlets it go; back the hitch up to its drawbar\nand press it again to take it.", "dashboard", 0, 110, -230, 150)))))
            .With("id", "tutorialRoot")
            .Kids(
                // What the tilt step points at: the middle of the screen, where the mouse steers straight.
                Node("ScreenMiddle", Rect(0.5f, 0.5f, 0, 0, 8, 8)).With("id", "screenMiddle"),
                Node("TutorialBack", Fill(), Img("#05080690"), ButtonComp(Call("tutorial", "TutorialControler", "ExitTutorial"))).With("id", "tutorialBack").With("active", false),
                Node("Arrow", Rect(0, 0, 0, 0, 110, 26), Img(Accent, false)).With("id", "tutorialArrow").With("active", false)
                    .Kids(Node("Head", Rect(1, 0.5f, 0, 0, 34, 34, 0.5f, 0.5f), Img(Accent, false)).With("rotation", J.Vec(0, 0, 45))),
                Node("TextBox", Rect(0, 0, 0, 0, 460, 120), Img(Panel, false)).With("id", "tutorialBox").With("active", false)
                    .Kids(
                        Node("Stripe", Rect(0, 0, 0, 0, 6, 120, 0, 0), Img(Accent, false)),
                        Node("TutorialText", Rect(0, 0, 22, 12, 420, 96, 0, 0), Txt("", 19, Ink, "MiddleLeft")).With("id", "tutorialText"),
                        // In the box, clear of the dashboard's key hints below.
                        Node("Hint", Rect(1, 1, -12, -6, 400, 18, 1, 1), Txt("tap, Space or Enter to go on", 14, Muted, "MiddleRight"))));
}
