/*
 * Builds, as a tree of JSON objects, the interface that the game loads as data, and returns it as
 * text. Small helpers each make one component (Rect, Img, Txt, ButtonComp, Shortcut), Node gathers
 * components into an object, With and Kids add keys and children, and the screen methods compose
 * these into panels. Build is the entry: it nests the screens under one canvas, sets the canvas
 * among the level's other objects and serialises the root. Objects find each other through ids, so
 * J.Ref and Call must name an id that some node or component in the tree declares. Component
 * types, fields and methods are plain strings too, so a rename in the game has to be repeated
 * here, where the compiler cannot notice a mismatch.
 */
using A = TaigaEngine.InputActions;

namespace LevelGen;

/// <summary>
/// Writes the level interface every level scene shares: navigation, the mission controller and timer, the finish
/// marker, the camera, the on-screen controls with their keys, the pause menu, the win and game-over screens,
/// and the game manager last, wired to all of them. Laid out for 1280x720 and scaled with the window.
/// </summary>
public static partial class InterfaceBuilder
{
    /// <summary>
    /// A relative path with its extension, unlike the template names inside the data, such as
    /// "Templates/Level/FinishMarker", which go without one. Inside this class the simple name File
    /// means this constant, so System.IO.File has to be written in full.
    /// </summary>
    public const string File = "Templates/Level/LevelInterface.json";

    /// <summary>
    /// Colours are "#RRGGBB", with two more digits for opacity where needed: PanelAlpha is Panel
    /// plus D9, which is 217 of 255 or about 85 percent. Btn compares its colour with Panel to
    /// choose the ink of the key hint, so a dark button should be given this constant and not a
    /// copy of another shade.
    /// </summary>
    const string Panel = "#16201A", PanelAlpha = "#16201AD9", Accent = "#E0A640", Ink = "#F2E6C8", Muted = "#C9BE9F";
    /// <summary>
    /// Good and Bad colour both buttons and messages, while Key is the quiet grey for key hints on
    /// dark panels.
    /// </summary>
    const string Good = "#58B368", Bad = "#D9553B", Key = "#8FA89A";

    /// <summary>
    /// Both anchors sit on the same point (ax, ay) of the parent, so w and h are the real size
    /// whatever the parent measures. Here y runs downward: 0 is the parent's top edge and 1 its
    /// bottom, and (px, py) is the point of the box that x and y place. The pause button's Rect(1,
    /// 0, -20, 20, 64, 64, 1, 0) thus puts its top right corner 20 left of and 20 below the
    /// parent's top right corner. Without a pivot the box is placed by its centre.
    /// </summary>
    static J Rect(float ax, float ay, float x, float y, float w, float h, float px = 0.5f, float py = 0.5f) =>
        J.Obj().Set("type", "RectTransform").Set("fields", J.Obj()
            .Set("anchorMin", J.Arr(ax, ay)).Set("anchorMax", J.Arr(ax, ay))
            .Set("pivot", J.Arr(px, py)).Set("anchoredPosition", J.Arr(x, y)).Set("sizeDelta", J.Arr(w, h)));

    /// <summary>
    /// The anchors span the whole parent and the size difference is zero, so the box follows the
    /// parent's size. Labels use it to centre their text on a button, and backdrops to cover the
    /// screen.
    /// </summary>
    static J Fill() => J.Obj().Set("type", "RectTransform").Set("fields", J.Obj()
        .Set("anchorMin", J.Arr(0, 0)).Set("anchorMax", J.Arr(1, 1)).Set("sizeDelta", J.Arr(0, 0)));

    /// <summary>A strip along the top of the parent, as wide as it less a small margin: a bound hint shrinks to fit it.</summary>
    static J CornerStrip() => J.Obj().Set("type", "RectTransform").Set("fields", J.Obj()
        .Set("anchorMin", J.Arr(0, 1)).Set("anchorMax", J.Arr(1, 1))
        .Set("pivot", J.Arr(1, 1)).Set("anchoredPosition", J.Arr(-4, -2)).Set("sizeDelta", J.Arr(-8, 18)));

    /// <summary>
    /// A tinted box without a sprite. Pass false for raycast on decoration such as stripes, fills
    /// and handles, so that it does not take the touches meant for the control it lies on.
    /// </summary>
    static J Img(string color, bool raycast = true)
    {
        var f = J.Obj().Set("color", color);
        // Written only when it differs from the default, which keeps the data short; the other
        // optional flags of these helpers work the same way.
        if (!raycast) f.Set("raycastTarget", false);
        return J.Obj().Set("type", "Image").Set("fields", f);
    }

    /// <summary>
    /// An empty text is a slot that a component fills at run time, usually reached through the id
    /// of its node; size, colour and alignment are still settled here.
    /// </summary>
    static J Txt(string text, int size, string color = Ink, string align = "MiddleCenter", bool bold = false)
    {
        var f = J.Obj().Set("text", text).Set("fontSize", size).Set("alignment", align).Set("color", color);
        if (bold) f.Set("bold", true);
        return J.Obj().Set("type", "Text").Set("fields", f);
    }

    /// <summary>Marks a full-screen panel that brings its own backdrop as lying over the whole interface.</summary>
    internal static J Modal() => J.Obj().Set("type", "ModalPanel").Set("fields", J.Obj().Set("dim", J.Arr(0, 0, 0, 0)));

    /// <summary>
    /// For real artwork: it keeps its proportions inside the box, so a box of another shape leaves
    /// a margin instead of stretching it, and it takes no touches.
    /// </summary>
    static J Picture(string sprite, string color) => J.Obj().Set("type", "Image").Set("fields", J.Obj()
        .Set("sprite", sprite).Set("color", color).Set("preserveAspect", true).Set("raycastTarget", false));

    /// <summary>
    /// Components are written in the order given, and callers that place a node by a rectangle pass
    /// that first. With no components the list is written empty, as for the plain grouping nodes
    /// CommonGUI and CarGUI. The cast passes the array on as a sequence of elements.
    /// </summary>
    static J Node(string name, params J[] components) => J.Obj().Set("name", name).Set("components", J.Arr(components.Cast<object?>()));

    /// <summary>
    /// Sets a key on this same node and returns it for chaining, so an id or the active flag can be
    /// added after the components. Some buttons use it to state their "components" list a second
    /// time, in full, when they need more parts than Btn takes.
    /// </summary>
    static J With(this J node, string key, object? value) => node.Set(key, value);

    /// <summary>
    /// Writes the whole child list in one go, so give all the children in a single call; a second
    /// call would set the same key again and not append. Btn already calls it for its label and key
    /// hint.
    /// </summary>
    static J Kids(this J node, params J[] children) => node.Set("children", J.Arr(children.Cast<object?>()));

    /// <summary>
    /// Describes a method call as data: the id of the target, the component's type name and the
    /// method's name. The argument travels as text even for numbers, as in SetStereringType with
    /// "1".
    /// </summary>
    static J Call(string target, string component, string method, string? argument = null)
    {
        var c = J.Obj().Set("target", J.Ref(target)).Set("component", component).Set("method", method);
        // Left out for methods without a parameter, so null and an empty text are different here.
        if (argument != null) c.Set("argument", argument);
        return c;
    }

    /// <summary>
    /// Wraps the calls in the object that the onClick field holds; kept apart from ButtonComp for a
    /// button that also needs an id on its component, such as the rescue button.
    /// </summary>
    static J OnClick(params J[] calls) => J.Obj().Set("calls", J.Arr(calls.Cast<object?>()));

    /// <summary>
    /// With no calls this still writes an empty onClick. Buttons that are driven by another
    /// component use a bare Button object instead.
    /// </summary>
    static J ButtonComp(params J[] calls) => J.Obj().Set("type", "Button").Set("fields", J.Obj().Set("onClick", OnClick(calls)));

    /// <summary>
    /// Binds fixed keys, for answers such as Enter or Escape that do not follow the player's
    /// bindings; Act is the counterpart for input actions. Shortcut("Enter", "A", whilePaused:
    /// true) writes key, usePad, pad and whilePaused, and nothing for hold or the alternative key.
    /// </summary>
    static J Shortcut(string key, string? pad = null, bool hold = false, bool whilePaused = false, string? alt = null)
    {
        var f = J.Obj().Set("key", key);
        if (alt != null) f.Set("altKey", alt);
        // The two fields go together: the pad button is named only along with the switch that
        // turns it on, so a shortcut without a pad button writes neither.
        if (pad != null) f.Set("usePad", true).Set("pad", pad);
        if (hold) f.Set("hold", true);
        if (whilePaused) f.Set("whilePaused", true);
        return J.Obj().Set("type", "KeyShortcut").Set("fields", f);
    }

    /// <summary>The key of an input action, pressing the button it sits on (held like a finger with <paramref name="hold"/>).</summary>
    static J Act(string action, bool hold = false, bool whilePaused = false)
    {
        // Stops the generation on a misspelt action, which would otherwise end up in the data as a
        // button that no key presses.
        if (!A.IsKnown(action)) throw new InvalidOperationException("no input action " + action);
        // The same component type as in Shortcut, but with an action in place of a key, so the
        // data names no particular key.
        var f = J.Obj().Set("action", action);
        if (hold) f.Set("hold", true);
        if (whilePaused) f.Set("whilePaused", true);
        return J.Obj().Set("type", "KeyShortcut").Set("fields", f);
    }

    /// <summary>A corner text naming the keys bound to an action; the game writes it from the bindings.</summary>
    static J HintText(string action, J rect, string color, string prefix = "")
    {
        // Checked here as well because a hint can stand without Act, as on the camera button and
        // the pedals.
        if (!A.IsKnown(action)) throw new InvalidOperationException("no input action " + action);
        var f = J.Obj().Set("action", action);
        if (prefix.Length > 0) f.Set("prefix", prefix);
        // The text starts empty because the KeyHint component beside it supplies the words. The
        // node is called "Key", like the fixed hint in Btn, so both kinds of button have the same
        // shape.
        return Node("Key", rect, Txt("", 13, color, "LowerRight"), J.Obj().Set("type", "KeyHint").Set("fields", f));
    }

    /// <summary>A labelled button with its key shown in a corner: a fixed text, or the bindings of <paramref name="hintAction"/>.</summary>
    /// <summary>The upper part of a short button, clear of the key strip along its foot.</summary>
    static J AboveKeyStrip() => J.Obj().Set("type", "RectTransform").Set("fields", J.Obj()
        .Set("anchorMin", J.Arr(0, 0)).Set("anchorMax", J.Arr(1, 1)).Set("anchoredPosition", J.Arr(0, -8)).Set("sizeDelta", J.Arr(0, -16)));

    /// <summary>
    /// Builds the button node with two children, the label and the key hint. The hint only shows
    /// keys and the shortcut only reacts to them, so the two are passed separately and must agree:
    /// with a null shortcut nothing on this button answers a key. When hintAction is given, keyHint
    /// is ignored. The id goes on the node, not on the button component.
    /// </summary>
    static J Btn(string name, J rect, string label, string color, string keyHint, J button, J? shortcut, int size = 22, string? id = null, string? hintAction = null, string hintPrefix = "", bool labelAboveKeys = false)
    {
        var comps = new List<J> { rect, Img(color), button };
        // Null means that no key presses the button, or that the caller states the component list
        // again with its own shortcut, or that another component listens for the keys.
        if (shortcut != null) comps.Add(shortcut);
        var node = Node(name, comps.ToArray());
        if (id != null) node.Set("id", id);
        // The choice rests on the exact colour text: a Panel button gets the grey Key ink, and
        // every other colour, such as Good or Accent, gets the dark ink that reads on a bright
        // face.
        string ink = color == Panel ? Key : "#1E2B22";
        // A bound hint gets the strip along the button's foot, since its length depends on the
        // bindings; a fixed hint gets a box of 60 by 18 in the lower right corner. With
        // labelAboveKeys the label's box is 16 shorter and its centre 8 higher, which leaves the
        // lowest 16 units to the strip. On a button 48 high, that gives the label the upper 32.
        return node.Kids(
            Node("Label", labelAboveKeys ? AboveKeyStrip() : Fill(), Txt(label, size, Ink, "MiddleCenter", true)),
            hintAction != null
                ? HintText(hintAction, CornerStrip(), ink, hintPrefix)
                : Node("Key", Rect(1, 1, -4, -2, 60, 18, 1, 1), Txt(keyHint, 13, ink, "LowerRight")));
    }

    /// <summary>A button that an input action presses, with that action's keys in its corner.</summary>
    static J ActBtn(string name, J rect, string label, string color, string action, J button, int size = 22, string? id = null, bool whilePaused = false) =>
        Btn(name, rect, label, color, "", button, Act(action, whilePaused: whilePaused), size, id, action);

    /// <summary>
    /// The underscore is needed because the class already has a constant called Panel, and C# does
    /// not allow two such members under one name.
    /// </summary>
    static J Panel_(string name, J rect, string color = PanelAlpha) => Node(name, rect, Img(color));

    /// <summary>
    /// Takes no input and builds a new tree on each call. It only returns the text; storing it is
    /// up to the caller.
    /// </summary>
    public static string Build()
    {
        // Its controls have key shortcuts; arrow-key focus would fight the steering.
        var canvas = Node("Canvas", J.Obj().Set("type", "Canvas").Set("fields", J.Obj().Set("sortingOrder", 10).Set("navigation", false)))
            .Kids(CommonGui(), CarGui(), DirtImage(), WaterWarning(), PauseMenu(), WinScreen(), LoseScreen(), MapPopup(), Tutorial(), ConfirmPanel(), LoadingBack());

        // Ids sit on nodes in some places and on components in others, as with "nav" and
        // "levelSound"; keep each where it is when moving things. The main camera's mask ~(1 <<
        // MapLayer) has every layer's bit set except the map's: were MapLayer 3, only bit 3 would
        // be clear. Of its camera components OrbitCamera starts disabled, so that it does not
        // compete with CarCamera at the start. The references to "lose", "carGUI", "gearBar" and
        // the rest are resolved by id, wherever in the tree the target stands.
        var root = J.Obj().Set("name", "Level").Kids(
            J.Obj().Set("name", "Navigation").Set("components", J.Arr(
                J.Obj().Set("type", "NavigationController").Set("id", "nav").Set("fields", J.Obj().Set("arrowTemplate", "Templates/Level/NavArrow")))),
            J.Obj().Set("template", "Templates/Level/FinishMarker").Set("name", "FinishMarker").Set("id", "finish"),
            Node("Main Camera",
                    J.Obj().Set("type", "Camera").Set("fields", J.Obj().Set("fieldOfView", 60).Set("farClipPlane", 600).Set("cullingMask", ~(1 << MapLayer))),
                    J.Obj().Set("type", "CarCamera").Set("fields", J.Obj().Set("distance", 8.5f).Set("height", 3.4f)),
                    J.Obj().Set("type", "OrbitCamera").Set("enabled", false),
                    J.Obj().Set("type", "CarCameraManager"))
                .With("tag", "MainCamera").With("position", J.Vec(0, 30, -40)).With("rotation", J.Vec(30, 0, 0)),
            Node("Winch",
                    J.Obj().Set("type", "LineRenderer").Set("fields", J.Obj().Set("width", 0.1f).Set("color", "#2B2B2B")),
                    J.Obj().Set("type", "WinchLogic").Set("fields", J.Obj().Set("dragButton", J.Ref("winchReel")).Set("stopButton", J.Ref("winchStop")).Set("notice", J.Ref("winchNotice"))))
                .With("id", "winch"),
            MapCamera(),
            Sounds(),
            Node("Loader", J.Obj().Set("type", "Loading").Set("fields", J.Obj()
                .Set("Back", J.Ref("loadingBack")).Set("Progress", J.Ref("loadingBar")).Set("Status", J.Ref("loadingText"))
                .Set("coverFirstFrames", 5))),
            canvas,
            Node("Missions",
                J.Obj().Set("type", "TaskController").Set("fields", J.Obj()
                    .Set("win_screen", J.Ref("win"))
                    .Set("textManager", J.Ref("missionPanel"))
                    .Set("gameGUI", J.Arr(J.Ref("carGUI")))
                    .Set("finishMarker", J.Ref("finish"))
                    // Players before their third start meet the daily reward after their first mission of a run.
                    .Set("flag", true)),
                J.Obj().Set("type", "StoryTimer").Set("fields", J.Obj()
                    .Set("timerText", J.Ref("timerText"))
                    .Set("timerObj", J.Ref("timerPanel")))).With("id", "missions"),
            Node("GameManager",
                J.Obj().Set("type", "LevelInput"),
                J.Obj().Set("type", "LevelKeys").Set("fields", J.Obj().Set("confirm", J.Ref("confirm"))),
                J.Obj().Set("type", "Autopilot"),
                J.Obj().Set("type", "GameManager").Set("fields", J.Obj()
                    .Set("tutorialControler", J.Ref("tutorial"))
                    .Set("taskController", J.Ref("missions"))
                    .Set("navigationController", J.Ref("nav"))
                    .Set("lose_screen", J.Ref("lose"))
                    .Set("loseText", J.Ref("loseText"))
                    .Set("commonGUI", J.Ref("commonGUI"))
                    .Set("commonCarGUI", J.Ref("carGUI"))
                    .Set("missionInPauseText", J.Ref("pauseMission"))
                    .Set("lowOnButton", J.Ref("lowOn"))
                    .Set("lowOffButton", J.Ref("lowOff"))
                    .Set("diffLockOnButton", J.Ref("diffOn"))
                    .Set("diffLockOffButton", J.Ref("diffOff"))
                    .Set("gearBoxButton", J.Ref("gearButton"))
                    .Set("gearBoxScrollbar", J.Ref("gearBar"))
                    .Set("DirtImage", J.Ref("dirt"))
                    .Set("MudAudioSource", J.Ref("mudSound"))
                    .Set("SplashAudioSource", J.Ref("splashSound"))
                    .Set("engineSound", J.Ref("engineSound")))).With("id", "gm"));
        // Serialising comes last, since the helpers change the nodes in place until the tree is
        // complete.
        return root.ToString();
    }

    /// <summary>
    /// The mission panel, the clock and both notices start inactive and wait for game code to show
    /// them. Skip and Rescue take label and hint from Btn, then state their component list in full
    /// to add SkipLevelButton or the rescue parts, so a new position must be entered in that list
    /// as well. For the rescue button, "rescueButton" names the Button component and "rescue" the
    /// node that the click calls. The right column is spaced by hand: Skip covers 96 to 144, Rescue
    /// 152 to 200, and its notice starts at 206.
    /// </summary>
    static J CommonGui() => Node("CommonGUI").With("id", "commonGUI").Kids(
        // Mission text, top left; a tap folds it away.
        Node("MissionPanel", Rect(0, 0, 20, 20, 440, 120, 0, 0), Img(PanelAlpha),
                ButtonComp(Call("missionPanel", "", "SetActive", "false")),
                J.Obj().Set("type", "TextManager").Set("fields", J.Obj().Set("textObject", J.Ref("missionPanel"))))
            .With("id", "missionPanel").With("active", false)
            .Kids(
                Node("Stripe", Rect(0, 0, 0, 0, 6, 120, 0, 0), Img(Accent, false)),
                Node("MissionPanelText", Rect(0, 0, 22, 12, 400, 96, 0, 0), Txt("", 19, Ink, "UpperLeft")),
                Node("Hint", Rect(1, 1, -8, -4, 200, 16, 1, 1), Txt("tap to hide", 12, Key, "LowerRight"))),
        Compass(),
        // The clock, top centre under the compass.
        Node("TimerPanel", Rect(0.5f, 0, 0, 74, 170, 60, 0.5f, 0), Img(PanelAlpha, false)).With("id", "timerPanel").With("active", false)
            .Kids(Node("TimerText", Fill(), Txt("00:00", 36, Accent, "MiddleCenter", true)).With("id", "timerText")),
        ActBtn("PauseButton", Rect(1, 0, -20, 20, 64, 64, 1, 0), "II", Panel, A.Pause,
            ButtonComp(Call("pauseMenu", "Popup", "Show")), 28),
        // The camera manager answers the camera keys itself.
        Btn("CameraButton", Rect(1, 0, -96, 20, 64, 64, 1, 0), "CAM", Panel, "",
            ButtonComp(Call("gm", "GameManager", "ChangeCamera")), null, 18, hintAction: A.Camera),
        MapButton(),
        Btn("SkipButton", Rect(1, 0, -20, 96, 140, 48, 1, 0), "Skip mission", Panel, "",
            J.Obj().Set("type", "Button"), null, 16, hintAction: A.Skip, labelAboveKeys: true)
            .With("components", J.Arr(Rect(1, 0, -20, 96, 140, 48, 1, 0), Img(Panel), J.Obj().Set("type", "Button"), J.Obj().Set("type", "SkipLevelButton"), Act(A.Skip))),
        Btn("RescueButton", Rect(1, 0, -20, 152, 140, 48, 1, 0), "Rescue  200", Panel, "", J.Obj().Set("type", "Button"), null, 16, hintAction: A.Rescue, labelAboveKeys: true)
            .With("components", J.Arr(Rect(1, 0, -20, 152, 140, 48, 1, 0), Img(Panel),
                J.Obj().Set("type", "Button").Set("id", "rescueButton").Set("fields", J.Obj().Set("onClick", OnClick(Call("rescue", "RescueLogic", "PayForRescue")))),
                J.Obj().Set("type", "RescueLogic").Set("fields", J.Obj().Set("callButton", J.Ref("rescueButton")).Set("notice", J.Ref("rescueNotice"))),
                J.Obj().Set("type", "RescueCar"),
                Act(A.Rescue)))
            .With("id", "rescue"),
        Node("WinchNotice", Rect(0.5f, 0, 0, 90, 700, 30, 0.5f, 0), Txt("", 18, Accent, "MiddleCenter", true)).With("id", "winchNotice").With("active", false),
        Node("RescueNotice", Rect(1, 0, -20, 206, 420, 30, 1, 0), Txt("", 18, Bad, "MiddleRight", true)).With("id", "rescueNotice").With("active", false),
        StuckHint(),
        Recovery());

    /// <summary>
    /// Pair uses the action's name also as the GameManager method to call, so A.DiffLock and
    /// A.LowGear must match method names there. Both its buttons share one place, with only the off
    /// one active at first; likewise the arrows start active and the wheel does not, and
    /// SteeringTypeView holds both. The reel button is built by hand because its key must act as
    /// held, which ActBtn does not offer. The gas pedal reaches 228 above the bottom and the aids
    /// start at 250, going up in steps of 66, a button of 56 and a gap of 10.
    /// </summary>
    static J CarGui() => Node("CarGUI").With("id", "carGUI").Kids(Dashboard(), DamageLamps(), TouchControlsGroup(
        // Pedals, bottom right.
        Pedal(A.Gas, Rect(1, 1, -28, -28, 120, 200, 1, 1), "GAS", Good).With("id", "gasPedal"),
        Pedal(A.Brake, Rect(1, 1, -164, -28, 120, 140, 1, 1), "BRAKE", Bad),
        // Steering, bottom left: the wheel or two arrows, as the player chose.
        Node("Steering", J.Obj().Set("type", "SteeringTypeView").Set("fields", J.Obj().Set("wheel", J.Ref("wheel")).Set("arrows", J.Ref("arrows"))))
            .Kids(
                Node("SteeringWheel", Rect(0, 1, 40, -30, 230, 230, 0, 1), Img("#2A3A30D0"), J.Obj().Set("type", "SteeringWheelControl")).With("id", "wheel").With("active", false)
                    .Kids(Node("Rim", Rect(0.5f, 0.5f, 0, 0, 200, 200), Img("#3F5446", false)),
                          Node("Hub", Rect(0.5f, 0.5f, 0, 0, 70, 70), Img(Accent, false)),
                          Node("Label", Rect(0.5f, 0, 0, 8, 200, 22, 0.5f, 0), Txt("drag to steer", 14, Muted))),
                Node("Arrows", Rect(0, 1, 28, -28, 270, 130, 0, 1)).With("id", "arrows").Kids(
                    Pedal(A.SteerLeft, Rect(0, 0, 0, 0, 125, 130, 0, 0), "<", Panel, 44),
                    Pedal(A.SteerRight, Rect(1, 0, 0, 0, 125, 130, 1, 0), ">", Panel, 44))),
        // Off-road aids, right column above the pedals.
        Pair("DiffLock", -28, -250, "DIFF LOCK", "diffOn", "diffOff", A.DiffLock),
        Pair("LowGear", -28, -316, "LOW GEAR", "lowOn", "lowOff", A.LowGear),
        ActBtn("GearButton", Rect(1, 1, -28, -382, 140, 56, 1, 1), "D / R", Panel, A.Direction, J.Obj().Set("type", "Button"), 20, "gearButton"),
        Node("GearBar", Rect(1, 1, -174, -382, 22, 56, 1, 1), Img("#2A3A30"),
                J.Obj().Set("type", "Scrollbar").Set("fields", J.Obj().Set("direction", "TopToBottom").Set("handleRect", J.Ref("gearHandle")).Set("interactable", false)))
            .With("id", "gearBar")
            .Kids(Node("Handle", Rect(0.5f, 0, 0, 0, 22, 28, 0.5f, 0), Img(Accent, false)).With("id", "gearHandle")),
        // The winch, left column above the steering.
        ActBtn("WinchButton", Rect(0, 1, 28, -300, 150, 52, 0, 1), "WINCH", Panel, A.WinchHook, ButtonComp(Call("winch", "WinchLogic", "CanAttach", "true")), 20, "winchArm"),
        Node("ReelButton", Rect(0, 1, 28, -360, 150, 52, 0, 1), Img(Panel), J.Obj().Set("type", "Button"), J.Obj().Set("type", "EventTrigger"), Act(A.WinchReel, hold: true))
            .With("id", "winchReel")
            .Kids(Node("Label", Fill(), Txt("REEL IN", 20, Ink, "MiddleCenter", true)),
                  HintText(A.WinchReel, Rect(1, 1, -4, -2, 200, 18, 1, 1), Key, "hold ")),
        ActBtn("WinchStopButton", Rect(0, 1, 28, -420, 150, 52, 0, 1), "RELEASE", Panel, A.WinchRelease, ButtonComp(Call("winch", "WinchLogic", "StopDragging")), 20, "winchStop")));

    /// <summary>An on-screen pedal that holds its action down while pressed; the action names its keys in the corner.</summary>
    static J Pedal(string action, J rect, string label, string color, int size = 26) =>
        Node(action + "Pedal", rect, Img(color), J.Obj().Set("type", "PedalButton").Set("fields", J.Obj().Set("button", action)))
            .Kids(Node("Label", Fill(), Txt(label, size, Ink, "MiddleCenter", true)),
                  HintText(action, Rect(1, 1, -6, -4, 200, 18, 1, 1), Ink));

    /// <summary>An on/off pair: the lit button shows while the aid is on, the plain one while it is off.</summary>
    static J Pair(string name, float x, float y, string label, string onId, string offId, string action) =>
        Node(name, Rect(1, 1, x, y, 140, 56, 1, 1)).Kids(
            ActBtn(name + "On", Fill(), label, Accent, action, ButtonComp(Call("gm", "GameManager", action)), 18, onId).With("active", false),
            ActBtn(name + "Off", Fill(), label, Panel, action, ButtonComp(Call("gm", "GameManager", action)), 18, offId));

    /// <summary>
    /// Starts invisible, as the last two digits of its colour are an opacity of 00, and the game
    /// manager reaches it by its id. It fills the screen after the car controls, so it must not
    /// take touches or it would block the pedals and buttons beneath.
    /// </summary>
    static J DirtImage() => Node("DirtImage", Fill(), Img("#4A342200", false)).With("id", "dirt");

    /// <summary>One of the pause panel's two columns of keys, from the bindings.</summary>
    static J ControlsColumn(string name, float x, int column) =>
        Node(name, Rect(0, 0.5f, x, 0, 320, 250, 0, 0.5f), Txt("", 15, Muted, "MiddleLeft"),
            J.Obj().Set("type", "ControlsList").Set("fields", J.Obj().Set("column", column).Set("columns", 2)));

    /// <summary>
    /// Sets whilePaused because these buttons are used when the level stands still and their keys
    /// have to work then. Only the height varies: rows at 176, 234 and 292 are 58 apart, a button
    /// of 50 and a gap of 8.
    /// </summary>
    static J MenuButton(string name, float y, string label, string color, J click, string action) =>
        ActBtn(name, Rect(0.5f, 0, 0, y, 300, 50, 0.5f, 0), label, color, action, click, 22, whilePaused: true);

    /// <summary>
    /// The Popup sits on the outer node and the visible parts on its child Back, so the calls to
    /// Show and Close have a target outside the part that is seen. Resume carries the same action
    /// as the pause button in the corner, but with whilePaused, so one key serves to open and to
    /// close. The steering buttons pass "1", "2" and "3", matching their fixed number keys. The
    /// panel is nearly full: the controls box begins at 406 and ends at 666 of 680, so a new row
    /// means a taller panel or moving the rows below it.
    /// </summary>
    static J PauseMenu() =>
        Node("PauseMenu", J.Obj().Set("type", "Popup").Set("fields", J.Obj().Set("closeOnAwake", true).Set("Name", "PauseMenu")))
            .With("id", "pauseMenu")
            .Kids(Node("Back", Fill(), Img("#0B100DB0"), Modal()).Kids(
                Panel_("Panel", Rect(0.5f, 0.5f, 0, 0, 760, 680)).Kids(
                    Node("Title", Rect(0.5f, 0, 0, 18, 700, 50, 0.5f, 0), Txt("PAUSED", 40, Accent, "MiddleCenter", true)),
                    Node("PauseMissionText", Rect(0.5f, 0, 0, 78, 680, 86, 0.5f, 0), Txt("", 19, Ink, "UpperCenter")).With("id", "pauseMission"),
                    MenuButton("ResumeButton", 176, "Resume", Good, ButtonComp(Call("pauseMenu", "Popup", "Close")), A.Pause),
                    MenuButton("PauseRestartButton", 234, "Restart mission", Panel, ButtonComp(Call("gm", "GameManager", "Restart")), A.Retry),
                    MenuButton("PauseMenuButton", 292, "Main menu", Panel, ButtonComp(Call("gm", "GameManager", "Menu")), A.Menu),
                    Node("SteeringRow", Rect(0.5f, 0, 0, 356, 680, 40, 0.5f, 0),
                        J.Obj().Set("type", "SteeringChoiceMarks").Set("fields", J.Obj().Set("selectedColor", Accent).Set("normalColor", Panel))).Kids(
                        Node("SteeringLabel", Rect(0, 0.5f, 0, 0, 220, 40, 0, 0.5f), Txt("Steering:", 18, Muted, "MiddleLeft")),
                        Btn("SteerWheel", Rect(0, 0.5f, 200, 0, 150, 38, 0, 0.5f), "Wheel", Panel, "1", ButtonComp(Call("gm", "GameManager", "SetStereringType", "1")), Shortcut("Alpha1", whilePaused: true), 17),
                        Btn("SteerTilt", Rect(0, 0.5f, 360, 0, 150, 38, 0, 0.5f), "Tilt", Panel, "2", ButtonComp(Call("gm", "GameManager", "SetStereringType", "2")), Shortcut("Alpha2", whilePaused: true), 17),
                        Btn("SteerButtons", Rect(0, 0.5f, 520, 0, 150, 38, 0, 0.5f), "Buttons", Panel, "3", ButtonComp(Call("gm", "GameManager", "SetStereringType", "3")), Shortcut("Alpha3", whilePaused: true), 17)),
                    Node("Controls", Rect(0.5f, 0, 0, 406, 680, 260, 0.5f, 0), Img("#0E1511C0", false)).Kids(
                        ControlsColumn("ControlsText", 18, 0),
                        ControlsColumn("ControlsText2", 350, 1)))));

    /// <summary>
    /// The id "win" belongs to the WinScreen component, while the node around it starts inactive.
    /// Both WinScreen and DoubleReward refer to the "money" text, so they share one display. Next
    /// and the double reward button state their component list again to add their own component, so
    /// changes to their place, colour or keys belong in that list too. The three small buttons are
    /// 180 wide at -190, 0 and 190, which leaves gaps of 10 and uses 560 of the panel's 600. The
    /// keys are marked whilePaused so that they work with the level stopped.
    /// </summary>
    static J WinScreen() =>
        Node("WinScreen", Fill(), Img("#0B100DA0"), Modal(),
                J.Obj().Set("type", "WinScreen").Set("id", "win").Set("fields", J.Obj().Set("money", J.Ref("money")).Set("doubleReward", J.Ref("double"))
                    .Set("medalMark", J.Ref("medalMark")).Set("medalName", J.Ref("medalName")).Set("timeText", J.Ref("winTime"))
                    .Set("bestText", J.Ref("winBest")).Set("exportNotice", J.Ref("exportNotice")).Set("deliveredText", J.Ref("winDelivered"))))
            .With("active", false)
            .Kids(Node("Panel", Rect(0.5f, 0.5f, 0, 0, 600, 554), Img(PanelAlpha),
                    J.Obj().Set("type", "UnsavedNotice").Set("fields", J.Obj().Set("notice", J.Ref("saveNotice")))).Kids(
                Node("Stripe", Rect(0.5f, 0, 0, 0, 600, 8, 0.5f, 0), Img(Good, false)),
                // Under the panel: a win the disk refused is still won, and the player should know it is not kept yet.
                Node("SaveNotice", Rect(0.5f, 1, 0, 14, 640, 48, 0.5f, 0), Txt("", 17, Bad, "MiddleCenter", true)).With("id", "saveNotice").With("active", false),
                Node("Title", Rect(0.5f, 0, 0, 28, 560, 54, 0.5f, 0), Txt("MISSION COMPLETE", 42, Good, "MiddleCenter", true)),
                // The run's time and medal, and the mission's best with the medal times to beat.
                // A round medal on its ribbon, tinted in the medal's colour; its letter on the disc.
                Node("Medal", Rect(0.5f, 0, -200, 92, 48, 48, 0.5f, 0), Picture("Images/Medal", Accent)).With("id", "medalMark").Kids(
                    Node("Name", Rect(0.5f, 1, 0, 0, 34, 34, 0.5f, 1), Txt("G", 18, Panel, "MiddleCenter", true)).With("id", "medalName")),
                Node("RunTime", Rect(0.5f, 0, 30, 92, 380, 48, 0.5f, 0), Txt("", 28, Ink, "MiddleLeft", true)).With("id", "winTime"),
                Node("Best", Rect(0.5f, 0, 0, 144, 560, 24, 0.5f, 0), Txt("", 17, Muted)).With("id", "winBest"),
                Node("RewardLabel", Rect(0.5f, 0, 0, 176, 560, 28, 0.5f, 0), Txt("Reward", 20, Muted)),
                Node("Coin", Rect(0.5f, 0, -150, 212, 56, 56, 0.5f, 0), Picture("Images/Coin", "#FFFFFF")),
                Node("Money", Rect(0.5f, 0, 10, 204, 220, 72, 0.5f, 0), Txt("0", 60, Accent, "MiddleLeft", true)).With("id", "money"),
                // A delivery's load under the reward: the pay scales with it.
                Node("Delivered", Rect(0.5f, 0, 0, 286, 560, 32, 0.5f, 0), Txt("", 18, Ink)).With("id", "winDelivered").With("active", false),
                Btn("NextButton", Rect(0.5f, 0, 0, 324, 320, 56, 0.5f, 0), "Next mission", Good, "Enter / A",
                    ButtonComp(Call("gm", "GameManager", "NextLevel")), Shortcut("Enter", "A", whilePaused: true), 24)
                    .With("components", J.Arr(Rect(0.5f, 0, 0, 324, 320, 56, 0.5f, 0), Img(Good),
                        ButtonComp(Call("gm", "GameManager", "NextLevel")), Shortcut("Enter", "A", whilePaused: true), J.Obj().Set("type", "NextLevelButton"))),
                // The run just won, watched again (it pays nothing the second time).
                // B: a key no action holds by default, so it is free on this screen.
                Btn("WatchReplayButton", Rect(0.5f, 0, -190, 394, 180, 44, 0.5f, 0), "Watch replay", Panel, "B",
                    ButtonComp(Call("gm", "GameManager", "WatchReplay")), Shortcut("B", whilePaused: true), 17),
                // The mission's best run as a file to give a friend, who races it with --ghost.
                Btn("ExportGhostButton", Rect(0.5f, 0, 0, 394, 180, 44, 0.5f, 0), "Export ghost", Panel, "",
                    ButtonComp(Call("win", "WinScreen", "ExportGhost")), null, 17),
                Btn("DoubleRewardButton", Rect(0.5f, 0, 190, 394, 180, 44, 0.5f, 0), "x2  advert", Accent, "D", J.Obj().Set("type", "Button"), Shortcut("D", whilePaused: true), 18)
                    .With("components", J.Arr(Rect(0.5f, 0, 190, 394, 180, 44, 0.5f, 0), Img(Accent), J.Obj().Set("type", "Button"),
                        J.Obj().Set("type", "DoubleReward").Set("id", "double").Set("fields", J.Obj().Set("rewardText", J.Ref("money"))),
                        Shortcut("D", whilePaused: true))),
                Node("ExportNotice", Rect(0.5f, 0, 0, 444, 580, 24, 0.5f, 0), Txt("", 15, Muted)).With("id", "exportNotice"),
                ActBtn("WinRestartButton", Rect(0.5f, 0, -82, 478, 156, 50, 0.5f, 0), "Restart", Panel, A.Retry,
                    ButtonComp(Call("gm", "GameManager", "Restart")), 20, whilePaused: true),
                ActBtn("WinMenuButton", Rect(0.5f, 0, 82, 478, 156, 50, 0.5f, 0), "Menu", Panel, A.Menu,
                    ButtonComp(Call("gm", "GameManager", "Menu")), 20, whilePaused: true)));

    /// <summary>A question that pauses the level until answered: Enter or A says yes, Esc or B says no.</summary>
    static J ConfirmPanel() =>
        Node("ConfirmPanel", J.Obj().Set("type", "ConfirmPanel").Set("id", "confirm").Set("fields", J.Obj()
                .Set("closeOnAwake", true).Set("Name", "ConfirmPanel").Set("question", J.Ref("confirmText"))))
            .Kids(Node("ConfirmBack", Fill(), Img("#0B100DC0"), Modal()).Kids(
                Panel_("Panel", Rect(0.5f, 0.5f, 0, 0, 520, 230)).Kids(
                    Node("Stripe", Rect(0.5f, 0, 0, 0, 520, 8, 0.5f, 0), Img(Accent, false)),
                    Node("ConfirmText", Rect(0.5f, 0, 0, 30, 480, 90, 0.5f, 0), Txt("", 26, Ink, "MiddleCenter", true)).With("id", "confirmText"),
                    Btn("ConfirmYesButton", Rect(0.5f, 0, -120, 150, 200, 54, 0.5f, 0), "Yes", Good, "Enter / A",
                        ButtonComp(Call("confirm", "ConfirmPanel", "Yes")), Shortcut("Enter", "A", whilePaused: true), 22),
                    Btn("ConfirmNoButton", Rect(0.5f, 0, 120, 150, 200, 54, 0.5f, 0), "No", Panel, "Esc / B",
                        ButtonComp(Call("confirm", "ConfirmPanel", "No")), Shortcut("Escape", "B", whilePaused: true), 22))));

    /// <summary>
    /// Makes one sound source; the volume is written each time and the rest only when asked for.
    /// Source("mud", 0.8f, spatial: true) yields the clip "Sounds/mud", the volume 0.8 and spatial,
    /// with no loop or channel.
    /// </summary>
    static J Source(string? clip, float volume = 1f, bool loop = false, bool spatial = false, string? channel = null)
    {
        var f = J.Obj();
        // The folder is added here, so pass the bare name; the list for AudioManager does not go
        // through this method and spells out its full paths. With null no clip is named at all, as
        // for the engine and the ambience, whose sound is produced by the component next to the
        // source.
        if (clip != null) f.Set("clip", "Sounds/" + clip);
        f.Set("volume", volume);
        if (loop) f.Set("loop", true);
        if (spatial) f.Set("spatial", true);
        if (channel != null) f.Set("channel", channel);
        return J.Obj().Set("type", "SoundSource").Set("fields", f);
    }

    /// <summary>
    /// The level's sounds: the named ones (win, fail, winch) through the sound manager, and the car's own (engine,
    /// mud, splash), which the game manager moves onto the car so they are heard from where it is; the engine and
    /// the level's air are made as they play.
    /// </summary>
    static J Sounds() => Node("Sounds",
            J.Obj().Set("type", "SoundSource").Set("id", "levelSound"),
            J.Obj().Set("type", "AudioManager").Set("fields", J.Obj()
                .Set("source", J.Ref("levelSound"))
                .Set("clips", J.Arr("Sounds/mission_win", "Sounds/mission_fail", "Sounds/hydraulic", "Sounds/refuse"))))
        .Kids(
            Node("EngineSound", Source(null, 0.7f, loop: true, spatial: true, channel: "Engine"),
                J.Obj().Set("type", "EngineSound").Set("fields", J.Obj().Set("source", J.Ref("engineSound")))).With("id", "engineSound"),
            Node("MudSound", Source("mud", 0.8f, spatial: true)).With("id", "mudSound"),
            Node("SplashSound", Source("splash", 1f, spatial: true)).With("id", "splashSound"),
            Node("Ambience", Source(null, 0.8f, loop: true, channel: "Ambience"),
                J.Obj().Set("type", "LevelAmbience").Set("fields", J.Obj().Set("source", J.Ref("ambience")))).With("id", "ambience"));

    /// <summary>Covers everything while the next scene loads; it also says why a start failed.</summary>
    static J LoadingBack() =>
        Node("LoadingBack", Fill(), Img("#16201A"), Modal()).With("id", "loadingBack").With("active", false).Kids(
            Node("LoadingText", Rect(0.5f, 0.5f, 0, -40, 900, 60), Txt("LOADING...", 40, Accent, "MiddleCenter", true)).With("id", "loadingText"),
            Node("LoadingBar", Rect(0.5f, 0.5f, 0, 30, 600, 24), Img("#2A3A30", false),
                    J.Obj().Set("type", "Slider").Set("fields", J.Obj().Set("interactable", false).Set("fillRect", J.Ref("loadingFill"))))
                .With("id", "loadingBar")
                .Kids(Node("Fill", Fill(), Img(Accent, false)).With("id", "loadingFill")));

    /// <summary>
    /// Has no component of its own, unlike the win screen: the game manager holds references to the
    /// node "lose" and to "loseText", whose words it starts without. Try again needs two shortcuts,
    /// the fixed Enter or A and the retry action, and Btn takes only one, so the component list is
    /// stated again with both. Its hint puts "Enter, " before the keys bound to retry, to name both
    /// ways on the keyboard. As on the pause panel, the keys are marked to work while paused.
    /// </summary>
    static J LoseScreen() =>
        Node("LoseScreen", Fill(), Img("#160B0AB0"), Modal()).With("id", "lose").With("active", false)
            .Kids(Panel_("Panel", Rect(0.5f, 0.5f, 0, 0, 600, 340)).Kids(
                Node("Stripe", Rect(0.5f, 0, 0, 0, 600, 8, 0.5f, 0), Img(Bad, false)),
                Node("Title", Rect(0.5f, 0, 0, 26, 560, 40, 0.5f, 0), Txt("MISSION FAILED", 26, Muted, "MiddleCenter", true)),
                Node("LoseText", Rect(0.5f, 0, 0, 76, 560, 80, 0.5f, 0), Txt("", 54, Bad, "MiddleCenter", true)).With("id", "loseText"),
                // Enter and A as on every screen's first button, and the retry keys as on the pause panel.
                Btn("LoseRestartButton", Rect(0.5f, 0, 0, 180, 320, 56, 0.5f, 0), "Try again", Good, "",
                    ButtonComp(Call("gm", "GameManager", "Restart")), Shortcut("Enter", "A", whilePaused: true), 24, hintAction: A.Retry, hintPrefix: "Enter, ")
                    .With("components", J.Arr(Rect(0.5f, 0, 0, 180, 320, 56, 0.5f, 0), Img(Good),
                        ButtonComp(Call("gm", "GameManager", "Restart")), Shortcut("Enter", "A", whilePaused: true), Act(A.Retry, whilePaused: true))),
                ActBtn("LoseMenuButton", Rect(0.5f, 0, 0, 250, 320, 50, 0.5f, 0), "Main menu", Panel, A.Menu,
                    ButtonComp(Call("gm", "GameManager", "Menu")), 20, whilePaused: true)));
}
