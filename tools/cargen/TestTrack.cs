/*
 * Builds the test track scene as one JSON string, starting from formulas in x and z rather than
 * stored map data. Build samples Height and Colour over a square grid for the terrain, then
 * scatters trees with a seeded random generator, then assembles the screen controls, the trailer
 * and the scene's objects from small helpers that wrap values in JObj. Objects point at one
 * another by id strings, so an id and its references have to change together. Feature centres are
 * shared static values, but several sizes and positions are repeated as plain numbers in the
 * height, colour, tree and object code. The same code gives the same text on each run, which lets
 * a check compare it with the saved scene.
 */
using System.Globalization;

namespace CarGen;

/// <summary>
/// Scenes/TestTrack.json: a ground to try every car on (--dev --scene TestTrack). A start line, a mud pool with a
/// winch post beyond it, a steep hill and a gentle one, a snow patch, deep water, trees, a trailer, the follow
/// camera with its views, and buttons for the aids.
/// </summary>
public static class TestTrack
{
    const int Res = 129;
    /// <summary>
    /// 129 samples have 128 gaps between them, so Cell is 256 / 128 = 2. The first sample lies at
    /// -128, the last at -128 + 128 * 2 = 128, and sample 64 falls exactly on 0.
    /// </summary>
    const double Size = 256.0, Cell = Size / (Res - 1), OX = -128.0, OZ = -128.0;
    /// <summary>
    /// HillX is not a point like the other four: its two numbers are both x values, the edges of
    /// the steep hill's full-height band, and SteepHill takes their mean, -60, as the centre line.
    /// </summary>
    static readonly (double x, double z) Spawn = (0.0, -84.0), Pit = (0.0, -50.0), Snow = (55.0, -55.0), Water = (-55.0, -75.0), HillX = (-80.0, -40.0);

    static double Hypot(double x, double y) => double.Hypot(x, y);
    // The first of equals wins, so a -0.0 against 0.0 gives the 0.0 it was always written with.
    static double Max(double a, double b) => b > a ? b : a;
    /// <summary>
    /// Ties give the first argument here too, so callers that clamp put the literal 0.0 first and
    /// cannot get -0.0 back.
    /// </summary>
    static double Min(double a, double b) => b < a ? b : a;

    /// <summary>The mud: a dip 1.5 deep, then a slope of one in four up to a plateau 10 high, all of it mud up to z = -6.</summary>
    static double PitHeight(double x, double z)
    {
        // Height along the middle of the lane, before the sides are applied. The pieces meet at
        // their ends: -10 * 0.15 = -1.5 at z = -58, -1.5 + 46 * 0.25 = 10 at z = -2, and 10 - 30 /
        // 3 = 0 at z = 40. Changing one slope or limit means changing its neighbours, or the
        // ground gets a step.
        double along;
        if (z < -68 || z > 40) along = 0.0;
        else if (z < -58) along = -(z + 68) * 0.15;
        else if (z < -48) along = -1.5;
        else if (z < -2) along = -1.5 + (z + 48) * 0.25;
        else if (z < 10) along = 10.0;
        else along = 10.0 - (z - 10) / 3.0;
        // Distance outside the 24-wide lane, zero inside it.
        double @out = Max(0.0, Math.Abs(x - Pit.x) - 12);
        // Raised ground falls one in two beyond the lane, so the 10-high plateau reaches zero 20
        // further out, at 32 from the middle. The clamp stops the bank from digging below the
        // ground.
        if (along > 0) return Max(0.0, along - @out * 0.5);
        // The dip climbs back at 0.3 a unit, so its 1.5 depth is gone 5 beyond the lane; the clamp
        // keeps the side from rising above zero.
        return Min(0.0, along + @out * 0.3);
    }

    /// <summary>
    /// A round basin 3 deep: flat out to radius 10, then a bank of one in two that meets the ground
    /// at 16, as -3 + 6 * 0.5 = 0.
    /// </summary>
    static double WaterHeight(double x, double z)
    {
        double r = Hypot(x - Water.x, z - Water.z);
        return r < 10 ? -3.0 : r < 16 ? -3.0 + (r - 10) * 0.5 : 0.0;
    }

    static double Radians(double d) => d * (Math.PI / 180.0);

    static double SteepHill(double x, double z)
    {
        // 38 degrees up from z = -20 to a plateau 25 high, 15 degrees down on the far side; sides fall off one in one.
        double t = Math.Tan(Radians(38));
        // The climb reaches 25 after about 32 units, near z = 12. The descent starts at z = 40 and
        // would need about 93 units to reach zero, so it is still about 1.4 high at the track's
        // edge, z = 128.
        double up = (z + 20) * t, down = 25 - (z - 40) * Math.Tan(Radians(15));
        double h = Max(0.0, Min(Min(25.0, up), down));
        // Zero within 20 of x = -60, then one unit lost for each unit outward: at x = -30 it is
        // 10, which leaves 15 of a 25-high plateau.
        double side = Max(0.0, Math.Abs(x - (HillX.Item1 + HillX.Item2) / 2) - 20);
        return Max(0.0, h - side);
    }

    /// <summary>
    /// Half a cosine wave turned about (60, 40): 10 at the centre, 5 at radius 17.5, 0 at 35. It is
    /// level at both ends, so the hill joins the ground without a crease.
    /// </summary>
    static double GentleHill(double x, double z)
    {
        double r = Hypot(x - 60, z - 40);
        return r < 35 ? 10 * (0.5 + 0.5 * Math.Cos(Math.PI * r / 35)) : 0.0;
    }

    /// <summary>
    /// Adds the features to a ripple of at most 0.25 either way. The features are summed, not
    /// chosen between, so where two overlap, as the banks of the mud slope and the steep hill do,
    /// their heights add up. Build uses this for the grid and for tree and trailer positions, so
    /// those follow a change of shape.
    /// </summary>
    static double Height(double x, double z)
    {
        double b = 0.25 * Math.Sin(x * 0.07) * Math.Cos(z * 0.05);
        bool Near((double x, double z) c, double rad) => Hypot(x - c.x, z - c.z) < rad;
        // The ripple is dropped in the mud lane, the basin and the start, so the heights there
        // come from the feature formulas alone.
        if ((Math.Abs(x) < 20 && -72 < z && z < 44) || Near(Water, 18) || Near(Spawn, 14)) b = 0.0;
        return Json.Round(b + PitHeight(x, z) + WaterHeight(x, z) + SteepHill(x, z) + GentleHill(x, z), 3);
    }

    /// <summary>
    /// The first match wins, so order matters: the mud climbs to about 9 high, and testing h first
    /// would paint its upper part as hillside. h is the height already worked out for the same
    /// point.
    /// </summary>
    static string Colour(double x, double z, double h)
    {
        // The same x and z limits as the MudPool trigger box in Build; change both, or the brown
        // ground and the trigger no longer match.
        if (Math.Abs(x - Pit.x) < 12 && -68 < z && z < -6) return "#4A3524";
        if (Hypot(x - Snow.x, z - Snow.z) < 15) return "#EEF2F4";
        if (Hypot(x - Water.x, z - Water.z) < 17) return "#B8A77A";
        if (Math.Abs(x - Spawn.x) < 3 && Math.Abs(z - Spawn.z) < 10) return "#8C8A80";
        if (h > 4) return h > 15 ? "#7C7A5A" : "#6E7B45";
        // g runs from 0 to 1 and shifts the green in diagonal bands. The channels are cut to whole
        // numbers: g = 0.5 gives 90, 122 and 60, written #5A7A3C.
        double g = 0.5 + 0.5 * Math.Sin(x * 0.21 + z * 0.13);
        return string.Create(CultureInfo.InvariantCulture, $"#{(int)(80 + 20 * g):X2}{(int)(110 + 25 * g):X2}{(int)(55 + 10 * g):X2}");
    }

    /// <summary>
    /// colour is an object because callers pass either a hex string or an array of numbers, as the
    /// water surface does to include a fourth value.
    /// </summary>
    static JObj Mr(string shape, object colour) => new() { { "type", "MeshRenderer" }, { "fields", new JObj { { "shape", shape }, { "color", colour } } } };

    /// <summary>
    /// pivot is written only when given; without it the key is absent and the reader's own default
    /// applies.
    /// </summary>
    static JObj Rect(object[] amin, object[] amax, object[] pos, object[] size, object[]? pivot = null)
    {
        var f = new JObj { { "anchorMin", amin }, { "anchorMax", amax }, { "anchoredPosition", pos }, { "sizeDelta", size } };
        if (pivot != null) f["pivot"] = pivot;
        return new JObj { { "type", "RectTransform" }, { "fields", f } };
    }

    /// <summary>
    /// Boxes each argument with its own type, so whole numbers stay ints beside doubles. A lone
    /// object[] argument would be taken as the whole list, not nested inside a new one; a lone JObj
    /// is wrapped as one element.
    /// </summary>
    static object[] V(params object[] v) => v;

    /// <summary>
    /// Makes a 150 by 64 button hung from the top right corner, with a label filling it. pos[0] is
    /// negative to go left, while pos[1] is given as a positive distance down and negated here:
    /// [-180, 20] becomes (-180, -20). Columns 160 apart therefore leave gaps of 10. id serves as
    /// the name too, and is what Ref must use.
    /// </summary>
    static JObj Button(string id, string label, int[] pos, string colour, List<JObj>? calls = null, bool active = true, List<JObj>? extra = null)
    {
        var components = new List<object> {
            Rect(V(1, 1), V(1, 1), V(pos[0], -pos[1]), V(150, 64), V(1, 1)),
            new JObj { { "type", "Image" }, { "fields", new JObj { { "color", colour } } } },
            new JObj { { "type", "Button" }, { "fields", new JObj { { "onClick", new JObj { { "calls", calls ?? [] } } } } } } };
        if (extra != null) components.AddRange(extra);
        var o = new JObj { { "id", id }, { "name", id }, { "components", components },
            { "children", new[] { new JObj { { "name", "Label" }, { "components", new object[] {
                Rect(V(0, 0), V(1, 1), V(0, 0), V(0, 0)),
                new JObj { { "type", "Text" }, { "fields", new JObj { { "text", label }, { "fontSize", 24 }, { "alignment", "MiddleCenter" }, { "color", "#FFF6E0" }, { "bold", true } } } } } } } } } };
        // Only an inactive button gets the key, so an active one carries no mention of it.
        if (!active) o["active"] = false;
        return o;
    }

    /// <summary>
    /// Gives a list of one call, the form Button takes for its calls. target is an object's id, and
    /// argument stays text: the winch button passes the string "true".
    /// </summary>
    static List<JObj> Call(string target, string component, string method, string? argument = null)
    {
        var c = new JObj { { "target", new JObj { { "ref", target } } }, { "component", component }, { "method", method } };
        if (argument != null) c["argument"] = argument;
        return [c];
    }

    /// <summary>
    /// The size comes from the index and not from the random generator, so changing it leaves the
    /// tree positions alone.
    /// </summary>
    static JObj Tree(int i, double x, double z, double h)
    {
        // i * 37 % 10 passes through all ten digits in ten trees, so s runs from 0.8 to 1.25 in
        // steps of 0.05. Tree 1 gives 7, so s = 1.15 and its trunk is scaled 3.45 high with its
        // centre at 1.725, half of that.
        double s = 0.8 + (i * 37 % 10) / 20.0;
        return new JObj { { "name", "Tree" + i.ToString(CultureInfo.InvariantCulture) }, { "tag", "Tree" }, { "position", V(x, h, z) }, { "children", new[] {
            new JObj { { "name", "Trunk" }, { "position", V(0, 1.5 * s, 0) }, { "scale", V(0.45 * s, 3 * s, 0.45 * s) },
                { "components", new object[] { Mr("Cylinder", "#6B4A2B"), new JObj { { "type", "CapsuleCollider" }, { "fields", new JObj { { "radius", 0.5 }, { "height", 1 } } } } } } },
            new JObj { { "name", "Crown" }, { "position", V(0, 4.5 * s, 0) }, { "scale", V(3.2 * s, 5 * s, 3.2 * s) }, { "components", new[] { Mr("Cone", "#2F6B3A") } } } } } };
    }

    static JObj Fields(string type, JObj fields) => new() { { "type", type }, { "fields", fields } };
    /// <summary>
    /// id must equal the "id" of something in the scene; nothing here verifies it, so a misspelt
    /// one goes into the file unnoticed.
    /// </summary>
    static JObj Ref(string id) => new() { { "ref", id } };
    static JObj Typed(string type) => new() { { "type", type } };

    static JObj WheelCollider() => Fields("WheelCollider", new JObj { { "radius", 0.35 }, { "suspensionDistance", 0.2 },
        { "suspensionSpring", new JObj { { "spring", 15000 }, { "damper", 1200 }, { "targetPosition", 0.5 } } } });

    /// <summary>
    /// Order matters in two places: the random draws must keep their sequence, and the lists must
    /// be full before the final packing, since the scene holds the lists themselves.
    /// </summary>
    public static string Build()
    {
        // Row by row with x running fastest, so the sample for ix, iz is at iz * Res + ix in both
        // lists. They must stay the same length and order, 129 * 129 = 16641 entries each.
        var heights = new List<double>();
        var colours = new List<string>();
        for (int iz = 0; iz < Res; iz++)
            for (int ix = 0; ix < Res; ix++)
            {
                double x = OX + ix * Cell, z = OZ + iz * Cell, h = Height(x, z);
                heights.Add(h);
                colours.Add(Colour(x, z, h));
            }

        // The seed fixes the whole layout of the trees. Another seed, or one more draw anywhere in
        // the sequence, moves the trees that come after it.
        var random = new TwisterRandom(7);
        var trees = new List<JObj>();
        ((double x, double z) c, double r)[] clear = [(Spawn, 18), (Pit, 30), ((0, -20), 22), ((0, 10), 22), (Snow, 18), (Water, 20), ((-60, 10), 45), ((60, 40), 30), ((0, 0), 6)];
        // Counts accepted trees, not attempts, so the clear zones must leave room for 45 or the
        // loop would not end.
        while (trees.Count < 45)
        {
            // x is drawn before z, and a rejected point has used up its two draws as well.
            // Widening a clear zone therefore can renumber and shift later trees, not just remove
            // those inside it. The range stops 8 short of the track's edge.
            double x = random.Uniform(-120, 120), z = random.Uniform(-120, 120);
            // Besides the circles, a strip 16 wide along x = 0 stays open for the whole length of
            // the track, which keeps the drive from the start to the mud clear.
            if (clear.Any(k => Hypot(x - k.c.x, z - k.c.z) < k.r) || Math.Abs(x) < 8) continue;
            // The count before adding is the index, so names run from Tree0 to Tree44 without
            // gaps. The base is sunk 0.1 into the ground.
            trees.Add(Tree(trees.Count, Json.Round(x, 1), Json.Round(z, 1), Height(x, z) - 0.1));
        }

        // Starts inactive. The Loader object refers to the back, the bar and the text by id, and
        // the slider finds its fill the same way.
        var loading = new JObj { { "id", "loadingBack" }, { "name", "LoadingBack" }, { "active", false }, { "components", new object[] {
            Rect(V(0, 0), V(1, 1), V(0, 0), V(0, 0)), Fields("Image", new JObj { { "color", "#16201A" } }) } }, { "children", new object[] {
            new JObj { { "id", "loadingText" }, { "name", "LoadingText" }, { "components", new object[] { Rect(V(0.5, 0.5), V(0.5, 0.5), V(0, -40), V(900, 60)),
                Fields("Text", new JObj { { "text", "LOADING..." }, { "fontSize", 40 }, { "alignment", "MiddleCenter" }, { "color", "#E0A640" }, { "bold", true } }) } } },
            new JObj { { "id", "loadingBar" }, { "name", "LoadingBar" }, { "components", new object[] { Rect(V(0.5, 0.5), V(0.5, 0.5), V(0, 30), V(600, 24)),
                Fields("Image", new JObj { { "color", "#2A3A30" }, { "raycastTarget", false } }),
                Fields("Slider", new JObj { { "interactable", false }, { "fillRect", Ref("loadingFill") } }) } }, { "children", new object[] {
                new JObj { { "id", "loadingFill" }, { "name", "Fill" }, { "components", new object[] { Rect(V(0, 0), V(1, 1), V(0, 0), V(0, 0)),
                    Fields("Image", new JObj { { "color", "#E0A640" }, { "raycastTarget", false } }) } } } } } } } } };
        // LOW and DIFF are pairs in one spot: the off button starts active, the on button
        // inactive, and both call the same GameManager method, which holds references to both.
        // REEL has no click calls; it gets an EventTrigger and is handed to WinchLogic as its drag
        // button instead.
        var ui = new List<object>
        {
            new JObj { { "name", "TouchPad" }, { "components", new object[] { Rect(V(0, 0), V(1, 1), V(0, 0), V(0, 0)), Typed("TouchPad") } } },
            new JObj { { "id", "mudImage" }, { "name", "MudSplash" }, { "components", new object[] { Rect(V(0, 0), V(1, 1), V(0, 0), V(0, 0)),
                Fields("Image", new JObj { { "color", V(0.29, 0.2, 0.12, 0) }, { "raycastTarget", false } }) } } },
            new JObj { { "id", "hud" }, { "name", "Hud" }, { "components", new object[] { Rect(V(0, 0), V(0, 0), V(20, 16), V(900, 40), V(0, 0)),
                Fields("Text", new JObj { { "text", "" }, { "fontSize", 26 }, { "color", "#FFF6E0" }, { "bold", true } }) } } },
            new JObj { { "name", "Help" }, { "components", new object[] { Rect(V(0, 1), V(0, 1), V(20, -16), V(760, 120), V(0, 1)),
                Fields("Text", new JObj { { "fontSize", 18 }, { "color", "#F0EAD8" }, { "text",
                    "W/S or stick, triggers: drive and brake   A/D: steer   G: low gear   L: diff lock   R: forwards/reverse\n" +
                    "C: camera view   PgUp/PgDn or bumpers: change car   Backspace: back to the start\n" +
                    "Winch: WINCH, then click a tree or the post; hold the mouse on REEL" } }) } } },
            Button("lowOff", "LOW", [-20, 20], "#55606A", Call("gm", "GameManager", "LowGear")),
            Button("lowOn", "LOW ON", [-20, 20], "#D0862A", Call("gm", "GameManager", "LowGear"), active: false),
            Button("diffOff", "DIFF", [-180, 20], "#55606A", Call("gm", "GameManager", "DiffLock")),
            Button("diffOn", "DIFF ON", [-180, 20], "#D0862A", Call("gm", "GameManager", "DiffLock"), active: false),
            new JObj { { "id", "gearBtn" }, { "name", "GearBox" }, { "components", new object[] {
                Rect(V(1, 1), V(1, 1), V(-340, -20), V(64, 64), V(1, 1)), Fields("Image", new JObj { { "sprite", "Images/dr1" } }), Typed("Button") } } },
            new JObj { { "id", "gearBar" }, { "name", "GearBar" }, { "components", new object[] {
                Rect(V(1, 1), V(1, 1), V(-340, -90), V(64, 14), V(1, 1)), Fields("Image", new JObj { { "color", "#30343A" } }),
                Fields("Scrollbar", new JObj { { "interactable", false }, { "numberOfSteps", 2 } }) } } },
            Button("winchArm", "WINCH", [-20, 100], "#3F6E4A", Call("winch", "WinchLogic", "CanAttach", "true")),
            Button("reel", "REEL", [-180, 100], "#3F6E4A", extra: [Typed("EventTrigger")]),
            Button("winchStop", "STOP", [-340, 170], "#8A3A30", Call("winch", "WinchLogic", "StopDragging")),
            Button("view", "VIEW", [-20, 180], "#55606A", Call("gm", "GameManager", "ChangeCamera")),
            Button("next", "NEXT CAR", [-180, 180], "#55606A", Call("spawner", "TestDriveSpawner", "NextCar")),
            Button("reset", "RESET", [-20, 260], "#55606A", Call("spawner", "TestDriveSpawner", "Respawn")),
        };

        // The spot is within 14 of the start, where the ripple is off, so this is 0 today; asking
        // Height keeps the trailer on the ground if the shape changes.
        double trailerH = Height(9, -80);
        // Placed 0.9 up, more than the wheels' reach of 0.2 + 0.35 = 0.55, so it starts clear of
        // the ground and settles onto it. The rotator's two lists pair by position: model tlm with
        // collider tl, trm with tr.
        var trailer = new JObj { { "id", "trailer" }, { "name", "Trailer" }, { "layer", 0 }, { "position", V(9, trailerH + 0.9, -80) }, { "components", new object[] {
            Fields("Rigidbody", new JObj { { "mass", 350 }, { "centerOfMass", V(0, -0.1, 0) }, { "angularDrag", 0.5 } }),
            Fields("BoxCollider", new JObj { { "center", V(0, 0.1, 0) }, { "size", V(1.6, 0.5, 2.4) } }),
            Fields("SphereCollider", new JObj { { "center", V(0, -0.45, 1.9) }, { "radius", 0.18 } }),
            Fields("KostilBody", new JObj { { "isTrailer", true } }),
            Fields("CarWheelRotator", new JObj { { "WheelsWithoutSteer", V(Ref("tlm"), Ref("trm")) }, { "wheelColliders", V(Ref("tl"), Ref("tr")) } }) } },
            { "children", new object[] {
                new JObj { { "name", "Bed" }, { "position", V(0, 0.1, 0) }, { "scale", V(1.6, 0.5, 2.4) }, { "components", V(Mr("Box", "#6A5A3A")) } },
                new JObj { { "name", "Drawbar" }, { "position", V(0, -0.1, 1.6) }, { "scale", V(0.12, 0.12, 1.0) }, { "components", V(Mr("Box", "#303030")) } },
                new JObj { { "id", "tl" }, { "name", "WheelL" }, { "position", V(-0.95, 0, -0.2) }, { "components", V(WheelCollider()) } },
                new JObj { { "id", "tr" }, { "name", "WheelR" }, { "position", V(0.95, 0, -0.2) }, { "components", V(WheelCollider()) } },
                new JObj { { "id", "tlm" }, { "name", "WheelModelL" }, { "position", V(-0.95, -0.15, -0.2) }, { "children", V(
                    new JObj { { "name", "Tyre" }, { "rotation", V(0, 0, 90) }, { "scale", V(0.7, 0.25, 0.7) }, { "components", V(Mr("Cylinder", "#202020")) } }) } },
                new JObj { { "id", "trm" }, { "name", "WheelModelR" }, { "position", V(0.95, -0.15, -0.2) }, { "children", V(
                    new JObj { { "name", "Tyre" }, { "rotation", V(0, 0, 90) }, { "scale", V(0.7, 0.25, 0.7) }, { "components", V(Mr("Cylinder", "#202020")) } }) } } } } };

        // Must come before packing, as the UI object below takes this same list as its children.
        ui.Add(loading);

        // References may point ahead, as Settings does to the sun, so ids and not order tie
        // objects together. Several numbers follow the ground: the mud box, 62 long about z = -37,
        // spans -68 to -6; the winch post stands at 10, the plateau's height; the snow box of 30
        // matches the patch's radius of 15. The winch's groundMask, 1 << 8, is the Ground's layer
        // 8, and its inputMask is all layers but 9 and 2.
        var objects = new object[]
        {
            new JObj { { "name", "Settings" }, { "components", V(Fields("SceneRenderSettings", new JObj {
                { "skybox", new JObj { { "color", "#7FA9D8" } } }, { "ambientLight", V(0.5, 0.5, 0.55) }, { "fog", true }, { "fogColor", "#B9CCD2" }, { "fogDensity", 0.004 }, { "sun", Ref("sun") } })) } },
            new JObj { { "id", "sun" }, { "name", "Sun" }, { "rotation", V(50, -30, 0) }, { "components", V(Fields("Light", new JObj { { "intensity", 1.05 } })) } },
            new JObj { { "name", "Ground" }, { "tag", "Terrain" }, { "layer", 8 }, { "position", V(OX, 0, OZ) }, { "components", V(
                Fields("Terrain", new JObj { { "resolution", Res }, { "size", Size }, { "heights", heights }, { "colors", colours } }),
                Typed("TerrainCollider")) } },
            new JObj { { "name", "EventSystem" }, { "components", V(Typed("EventSystem")) } },
            new JObj { { "id", "gm" }, { "name", "GameManager" }, { "components", V(Fields("GameManager", new JObj {
                { "lowOnButton", Ref("lowOn") }, { "lowOffButton", Ref("lowOff") },
                { "diffLockOnButton", Ref("diffOn") }, { "diffLockOffButton", Ref("diffOff") },
                { "gearBoxButton", Ref("gearBtn") }, { "gearBoxScrollbar", Ref("gearBar") },
                { "DirtImage", Ref("mudImage") }, { "rain", false },
                { "MudAudioSource", Ref("mudSound") }, { "SplashAudioSource", Ref("splashSound") }, { "engineSound", Ref("engineSound") } })) } },
            // The level's sounds, as every level has them; the game manager moves the car's onto the car.
            new JObj { { "name", "Sounds" }, { "components", V(
                new JObj { { "type", "SoundSource" }, { "id", "levelSound" } },
                Fields("AudioManager", new JObj { { "source", Ref("levelSound") },
                    { "clips", V("Sounds/mission_win", "Sounds/mission_fail", "Sounds/hydraulic", "Sounds/refuse") } })) },
                { "children", V(
                    new JObj { { "id", "engineSound" }, { "name", "EngineSound" }, { "components", V(
                        Fields("SoundSource", new JObj { { "clip", "Sounds/engine" }, { "volume", 0.5 }, { "loop", true }, { "spatial", true } }),
                        Fields("EngineSound", new JObj { { "source", Ref("engineSound") } })) } },
                    new JObj { { "id", "mudSound" }, { "name", "MudSound" }, { "components", V(
                        Fields("SoundSource", new JObj { { "clip", "Sounds/mud" }, { "volume", 0.8 }, { "spatial", true } })) } },
                    new JObj { { "id", "splashSound" }, { "name", "SplashSound" }, { "components", V(
                        Fields("SoundSource", new JObj { { "clip", "Sounds/splash" }, { "spatial", true } })) } }) } },
            new JObj { { "name", "Loader" }, { "components", V(Fields("Loading", new JObj {
                { "Back", Ref("loadingBack") }, { "Progress", Ref("loadingBar") }, { "Status", Ref("loadingText") } })) } },
            new JObj { { "id", "spawner" }, { "name", "Start" }, { "position", V(Spawn.x, 1.2, Spawn.z) }, { "components", V(
                Fields("TestDriveSpawner", new JObj { { "carType", "UAZ_stock" }, { "trailers", V(Ref("trailer")) }, { "hud", Ref("hud") } })) } },
            new JObj { { "name", "Main Camera" }, { "tag", "MainCamera" }, { "position", V(0, 4, -94) }, { "components", V(
                Fields("Camera", new JObj { { "fieldOfView", 60 }, { "farClipPlane", 700 } }),
                Typed("CarCamera"),
                new JObj { { "type", "OrbitCamera" }, { "enabled", false } },
                Typed("CarCameraManager")) } },
            new JObj { { "id", "winch" }, { "name", "Winch" }, { "components", V(
                Fields("LineRenderer", new JObj { { "color", "#E8D24A" }, { "width", 0.1 } }),
                Fields("WinchLogic", new JObj { { "dragButton", Ref("reel") }, { "stopButton", Ref("winchStop") },
                    { "inputMask", new JObj { { "value", -1 & ~(1 << 9) & ~(1 << 2) } } }, { "groundMask", new JObj { { "value", 1 << 8 } } } })) } },
            new JObj { { "name", "UI" }, { "components", V(Typed("Canvas")) }, { "children", ui } },
            new JObj { { "name", "MudPool" }, { "position", V(Pit.x, 4.5, -37) }, { "components", V(
                Fields("BoxCollider", new JObj { { "size", V(24, 14, 62) }, { "isTrigger", true } }), Typed("DirtTrigger")) } },
            new JObj { { "name", "WinchPost" }, { "position", V(0, 10, 2) }, { "children", V(
                new JObj { { "name", "Post" }, { "position", V(0, 1.6, 0) }, { "scale", V(0.5, 3.2, 0.5) },
                    { "components", V(Mr("Cylinder", "#7A5A3A"), Typed("BoxCollider")) } },
                new JObj { { "name", "Cap" }, { "position", V(0, 3.3, 0) }, { "scale", V(0.7, 0.2, 0.7) }, { "components", V(Mr("Cylinder", "#C0A040")) } }) } },
            new JObj { { "name", "SnowPatch" }, { "position", V(Snow.x, 0, Snow.z) }, { "components", V(
                Fields("BoxCollider", new JObj { { "size", V(30, 4, 30) }, { "isTrigger", true } }), Typed("SnowTrigger")) } },
            new JObj { { "name", "DeepWater" }, { "position", V(Water.x, -0.6, Water.z) }, { "children", V(
                new JObj { { "name", "Surface" }, { "scale", V(30, 1, 30) }, { "components", V(Mr("Plane", V(0.2, 0.42, 0.62, 0.7))) } },
                new JObj { { "name", "Depth" }, { "position", V(0, -1.6, 0) }, { "components", V(
                    Fields("BoxCollider", new JObj { { "size", V(20, 2.4, 20) }, { "isTrigger", true } }), Typed("GameOver")) } }) } },
            new JObj { { "name", "HillSign" }, { "position", V(-60, 0, -26) }, { "children", V(
                new JObj { { "name", "Pole" }, { "position", V(0, 1, 0) }, { "scale", V(0.15, 2, 0.15) }, { "components", V(Mr("Cylinder", "#404040")) } },
                new JObj { { "name", "Board" }, { "position", V(0, 2.1, 0) }, { "scale", V(1.6, 0.6, 0.08) }, { "components", V(Mr("Box", "#E0C030")) } }) } },
            trailer,
            new JObj { { "name", "Trees" }, { "children", trees } },
        };
        return Json.Packed(new JObj { { "objects", objects } });
    }
}
