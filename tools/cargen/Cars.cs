namespace CarGen;

/// <summary>One car of the table: its colours, measures, mass, top speed (km/h), tyre grip, body style and final drive.</summary>
public sealed record CarEntry(string Name, string CBody, string CCab, double L, double W, double H, double R, int Mass, int VMax,
    double Grip, string Style, double FinalDrive);

/// <summary>
/// The car templates content/Cars/&lt;CarType&gt;.json. Each car: a chassis body (root: car view, rigid body,
/// colliders, car controller, off-road add-on, gear selector), four wheels with their models, the winch point, the
/// dirt sprays, camera mounts and a body. The lamps are objects of their own, "Headlight" facing forwards and
/// "TailLight" facing backwards, so the lights can find them.
/// </summary>
public static class Cars
{
    public static readonly CarEntry[] Table =
    [
        new("UAZ_stock", "#5E6B3A", "#5E6B3A", 4.0, 1.8, 0.45, 0.42, 1600, 85, 0.95, "jeep", 2.6),
        new("uaz_patriot_stock", "#3C5A78", "#3C5A78", 4.6, 1.9, 0.50, 0.44, 1800, 95, 1.00, "suv", 2.6),
        new("Ford", "#A32B22", "#D8D4CC", 5.2, 2.0, 0.50, 0.45, 1900, 105, 1.00, "pickup", 2.6),
        new("Hammer", "#C8B48A", "#C8B48A", 4.8, 2.2, 0.55, 0.48, 2300, 100, 1.05, "wide", 2.7),
        new("uaz_kozel", "#4A5A30", "#2E2E2E", 3.9, 1.8, 0.50, 0.44, 1500, 100, 1.05, "open", 2.6),
        new("uaz_pickup_1", "#7A8C96", "#7A8C96", 4.9, 1.9, 0.50, 0.44, 1800, 100, 1.05, "pickup", 2.6),
        new("Patriot", "#E8E8E4", "#E8E8E4", 4.7, 1.9, 0.55, 0.46, 1900, 115, 1.08, "suv", 2.6),
        new("Uaz_buxanka_3", "#D9A33A", "#D9A33A", 4.4, 2.0, 0.55, 0.46, 2000, 105, 1.08, "van", 2.7),
        new("Uaz_buxanka_2", "#2F6B4F", "#E9E3D0", 4.4, 2.0, 0.60, 0.48, 2100, 115, 1.12, "vanrack", 2.7),
        new("UAZPickup2", "#1F1F24", "#B22222", 5.0, 2.0, 0.60, 0.48, 2200, 125, 1.15, "monster", 2.6),
    ];

    const string MeshFolder = "Meshes/Cars/";

    static JObj Ref(string id) => new() { { "ref", id } };

    /// <summary>An object drawing one of the car's generated meshes.</summary>
    static JObj Model(string name, string mesh, object[]? pos = null, object[]? rot = null)
    {
        var o = new JObj { { "name", name }, { "components", new[] { new JObj { { "type", "MeshRenderer" }, { "fields", new JObj { { "shape", "Custom" }, { "mesh", MeshFolder + mesh } } } } } } };
        if (pos != null) o["position"] = pos;
        if (rot != null) o["rotation"] = rot;
        return o;
    }

    static double WheelWidth(string style) => style is "wide" or "monster" ? 0.42 : 0.32;

    /// <summary>The car's meshes by file name, with the body's measures.</summary>
    public static (List<(string file, LowMesh mesh)> parts, BodyParts look) Meshes(CarEntry e)
    {
        double ww = WheelWidth(e.Style);
        string rim = Bodies.Looks[e.Name].Rim ?? e.CBody;
        var w = Bodies.MakeWheel(e.Name, e.R, ww, rim);
        var b = Bodies.Build(e.Name, e.L, e.W, e.H, e.R, ww, e.CBody, e.CCab, w);
        return ([(e.Name + "_Wheel", w), (e.Name + "_Body", b.Body), (e.Name + "_Headlight", b.Head), (e.Name + "_TailLight", b.Back)], b);
    }

    public static string Template(CarEntry e, BodyParts look)
    {
        var (name, L, W, H, r, mass, grip) = (e.Name, e.L, e.W, e.H, e.R, e.Mass, e.Grip);
        double axle = L / 2 - r - 0.25, track = W / 2 - 0.05, susp = 0.3;
        // Wheel mounts: the top of the suspension, about a wheel radius plus some travel above the ground at rest.
        double mountY = 0.0, bodyFloor = mountY - 0.1 + (H - 0.45);
        // The mass sits just above the floor, as engine, axles and frame put it, and the tyres push from near the
        // ground: a car driven hard across a steep bank can roll, where one with its mass under the floor never did.
        double massY = bodyFloor + 0.15;
        var objects = new List<object>();
        var wheelRefs = new Dictionary<string, JObj>();
        foreach (var (key, x, z) in (ReadOnlySpan<(string, double, double)>)[("FL", -track, axle), ("FR", track, axle), ("RL", -track, -axle), ("RR", track, -axle)])
        {
            string modelId = key + "_Model";
            var wheel = new JObj { { "id", key }, { "name", key }, { "position", new object[] { x, mountY, z } }, { "components", new object[] {
                new JObj { { "type", "WheelCollider" }, { "fields", new JObj {
                    { "radius", r }, { "suspensionDistance", susp }, { "mass", 25 },
                    { "suspensionSpring", new JObj { { "spring", mass * 22 }, { "damper", mass * 2.2 }, { "targetPosition", 0.5 } } },
                    { "forceAppPointDistance", 0.1 } } } },
                new JObj { { "type", "CarWheel" }, { "fields", new JObj {
                    { "wheelModel", Ref(modelId) },
                    { "forwardFrictionCurve", new JObj { { "extremumSlip", 0.4 }, { "extremumValue", grip }, { "asymptoteSlip", 2.0 }, { "asymptoteValue", grip * 0.8 }, { "stiffness", 1 } } },
                    { "sidewaysFrictionCurve", new JObj { { "extremumSlip", 0.3 }, { "extremumValue", grip }, { "asymptoteSlip", 2.0 }, { "asymptoteValue", grip * 0.75 }, { "stiffness", 1 } } } } } } } } };
            // The wheel mesh's rim faces +x: the left wheels are turned round so theirs face outwards too.
            var wheelModel = new JObj { { "id", modelId }, { "name", modelId }, { "position", new object[] { x, mountY - susp * 0.5, z } },
                { "children", new[] { Model("Wheel", name + "_Wheel", rot: x < 0 ? [0, 180, 0] : null) } } };
            objects.Add(wheel);
            objects.Add(wheelModel);
            wheelRefs[key] = Ref(key);
        }
        var sprays = new List<JObj>();
        foreach (var (key, x, z) in (ReadOnlySpan<(string, double, double)>)[("SprayFL", -track, axle), ("SprayFR", track, axle), ("SprayRL", -track, -axle), ("SprayRR", track, -axle)])
            sprays.Add(new JObj { { "id", key }, { "name", key }, { "active", false }, { "position", new object[] { x, mountY - susp, z - r } }, { "rotation", new object[] { -30, 180, 0 } },
                { "components", new[] { new JObj { { "type", "ParticleSystem" }, { "fields", new JObj {
                    { "emissionRate", 5 }, { "startSpeed", 5 }, { "startSize", 0.7 }, { "startLifetime", 1.2 }, { "color", "#5A4030" },
                    { "spreadAngle", 30 }, { "gravityModifier", 1 }, { "maxParticles", 200 }, { "playOnAwake", false }, { "loop", true } } } } } } });
        var exhaust = new JObj { { "name", "Exhaust" }, { "active", false }, { "position", new object[] { W * 0.3, bodyFloor + 0.1, -L / 2 - 0.1 } }, { "rotation", new object[] { 0, 180, 0 } },
            { "components", new[] { new JObj { { "type", "ParticleSystem" }, { "fields", new JObj {
                { "emissionRate", 8 }, { "startSpeed", 0.8 }, { "startSize", 0.25 }, { "startLifetime", 1.0 }, { "color", "#9A9A9A" },
                { "spreadAngle", 15 }, { "maxParticles", 60 }, { "playOnAwake", false } } } } } } };
        var children = new List<object>
        {
            new JObj { { "name", "Body" }, { "position", new object[] { 0, bodyFloor - H, 0 } }, { "children", new[] {
                Model("Shell", name + "_Body"),
                Model("Headlight", name + "_Headlight", pos: look.HeadPos),
                Model("TailLight", name + "_TailLight", pos: look.TailPos, rot: [0, 180, 0]) } } },
        };
        children.AddRange(objects);
        children.Add(new JObj { { "name", "PlayerWinch" }, { "position", new object[] { 0, bodyFloor + 0.1, L / 2 + 0.2 } }, { "children", new[] { Model("Drum", "Winch") } } });
        children.Add(new JObj { { "name", "DirtParticles" }, { "children", sprays.Cast<object>().Append(exhaust).ToList() } });
        children.Add(new JObj { { "name", "CockpitCamera" }, { "position", new object[] { look.Eye[0], Json.Round(look.Eye[1] + bodyFloor - H, 3), look.Eye[2] } },
            { "components", new[] { new JObj { { "type", "CockpitCameraMount" } } } } });
        // Out beside and behind the front left wheel, turned a little in and down: the wheel and its well on the
        // right, the road ahead; level with the body's corner the view was a wall of paint.
        children.Add(new JObj { { "name", "WheelCamera" }, { "position", new object[] { Json.Round(-W / 2 - 0.7, 3), Json.Round(mountY + 0.15, 3), Json.Round(axle - r - 0.6, 3) } },
            { "rotation", new object[] { 6, 6, 0 } }, { "components", new[] { new JObj { { "type", "WheelCameraMount" } } } } });
        children.Add(new JObj { { "name", "BrakeZone" }, { "position", new object[] { 0, 0, L / 2 + 6 } }, { "components", new[] { new JObj { { "type", "BrakeZone" }, { "fields", new JObj { { "targetSpeed", 50 } } } } } } });
        children.Add(new JObj { { "name", "CenterOfMass" }, { "position", new object[] { 0, massY, 0.1 } }, { "components", new[] { new JObj { { "type", "CenterOfMass" } } } } });
        var root = new JObj
        {
            { "id", "root" }, { "name", name }, { "tag", "Player" }, { "layer", 9 },
            { "components", new object[] {
                new JObj { { "type", "CarView" }, { "fields", new JObj { { "type", name }, { "view", Ref("root") } } } },
                new JObj { { "type", "Rigidbody" }, { "fields", new JObj { { "mass", mass }, { "centerOfMass", new object[] { 0, massY, 0.1 } }, { "angularDrag", 0.6 }, { "drag", 0.02 }, { "neverSleep", true } } } },
                new JObj { { "type", "BoxCollider" }, { "fields", new JObj { { "center", new object[] { 0, bodyFloor + 0.5, 0 } }, { "size", new object[] { W, 1.0, L } } } } },
                new JObj { { "type", "BoxCollider" }, { "fields", new JObj { { "center", new object[] { 0, bodyFloor + 0.5, 0 } }, { "size", new object[] { W + 0.2, 1.3, L + 0.2 } }, { "isTrigger", true } } } },
                new JObj { { "type", "CarController" }, { "fields", new JObj {
                    { "FrontLeftWheel", wheelRefs["FL"] }, { "FrontRightWheel", wheelRefs["FR"] },
                    { "RearLeftWheel", wheelRefs["RL"] }, { "RearRightWheel", wheelRefs["RR"] },
                    { "engineTorque", 400 }, { "maxspeed", e.VMax }, { "brakeTorque", 800 }, { "finalDrive", e.FinalDrive },
                    { "gearRatios", new List<double> { 3.6, 2.2, 1.5, 1.1, 0.9 } }, { "reverseRatio", 3.4 }, { "maxEngineRPM", 3600 } } } },
                new JObj { { "type", "OffroadCarController" }, { "fields", new JObj { { "dirtParaicles", sprays.Select(s => Ref((string)s[0].Value!)).ToList() } } } },
                new JObj { { "type", "TowGear" } } } },
            { "children", children },
        };
        return Json.Indented(new JObj { { "object", root } });
    }
}
