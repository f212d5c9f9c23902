/*
 * Builds the scene objects that move, react or change during play and hands them back one at a
 * time through Extras. Each builder turns one part of the description into a single named parent
 * object, and those that place things ask Ground.Sample for the height, because the description
 * gives only x and z. Parts of the result find each other by id strings: a flyer its path, a
 * checkpoint the next one, a chapter its missions' entries. An id and the J.Ref that names it must
 * therefore change together. Values that cannot be built stop the level with a LevelException.
 */
namespace LevelGen;

/// <summary>The living parts of a level: the day and night cycle, flyers, map marks, tutorial volumes, each mission's own objects and the windsocks at the finishes.</summary>
public static partial class Generator
{
    /// <summary>
    /// An iterator, so a builder, with its checks, runs only when the caller reaches its item.
    /// Flyers and tutorial volumes are left out when the level has none; the other parents are
    /// written even if empty.
    /// </summary>
    static IEnumerable<J> Extras(LevelDescription level, Ground g)
    {
        yield return DayNight(level);
        if (level.flyers.Length > 0) yield return Flyers(level, g);
        yield return MapMarks(level, g);
        if (level.tutorial.Length > 0) yield return TutorialVolumes(level, g);
        yield return MissionObjects(level, g);
        yield return Windsocks(level, g);
    }

    static J Sky(string hex) => J.Obj().Set("color", hex);

    /// <summary>
    /// The sky darkens through its tint over the cycle (to a third at midday), so the skies are written brighter
    /// than they should look; the level's own sky and fog stay the look of the day.
    /// </summary>
    static J Bright(string hex)
    {
        // With the darkening to a third, a factor of 2.6 leaves about 0.87 of the written colour
        // at midday. The result is an array of numbers, not a hex string as the fogs are, and
        // nothing here caps it.
        var c = Rgb.Parse(hex);
        return J.Obj().Set("color", J.Arr(c.R * 2.6f, c.G * 2.6f, c.B * 2.6f));
    }

    /// <summary>
    /// The day's colours come from the level's look and those of dawn, dusk and night from its
    /// dayNight. Only the three skies go through Bright. The light is found by the id "sun", which
    /// an object in the scene must carry.
    /// </summary>
    static J DayNight(LevelDescription level)
    {
        var d = level.dayNight;
        var look = level.look;
        return Object("DayNight", ("components", J.Arr(J.Obj().Set("type", "DayNightController").Set("id", "dayNight").Set("fields", J.Obj()
            .Set("dayCycleLength", d.cycle)
            .Set("fullLight", look.ambient)
            .Set("fullDark", d.nightAmbient)
            .Set("dawnDuskSkybox", Bright(d.dawnSky))
            .Set("dawnDuskFog", d.dawnFog)
            .Set("daySkybox", Bright(look.sky))
            .Set("dayFog", look.fog)
            .Set("nightSkybox", Bright(d.nightSky))
            .Set("nightFog", d.nightFog)
            .Set("lightComponent", J.Ref("sun"))))));
    }

    /// <summary>
    /// The part gets a MeshRenderer and no collider, so it is there only to be seen. Without a
    /// rotation the key is left out.
    /// </summary>
    static J Part(string name, string shape, string color, J position, J scale, J? rotation = null)
    {
        var o = Object(name, ("position", position), ("scale", scale));
        if (rotation != null) o.Set("rotation", rotation);
        return o.Set("components", J.Arr(Comp("MeshRenderer", J.Obj().Set("shape", shape).Set("color", color).Set("castShadows", false))));
    }

    /// <summary>
    /// Any kind other than exactly "helicopter", a misspelt one included, gives the bird. Both
    /// models are built nose towards positive z, tail behind. The two rotor bars differ by 0.02 in
    /// height so that their faces do not coincide where they cross.
    /// </summary>
    static J FlyerModel(string kind) => kind switch
    {
        "helicopter" => J.Arr(
            Part("Cabin", "Sphere", "#B8442E", J.Vec(0, 0, 0), J.Vec(2.4f, 2.2f, 3.6f)),
            Part("Tail", "Box", "#B8442E", J.Vec(0, 0.3f, -3.4f), J.Vec(0.4f, 0.4f, 4f)),
            Part("Fin", "Box", "#E8E2D0", J.Vec(0, 1f, -5.3f), J.Vec(0.15f, 1.4f, 0.8f)),
            Part("Window", "Sphere", "#9CC3E0", J.Vec(0, 0.3f, 1.2f), J.Vec(1.8f, 1.2f, 1.4f)),
            Part("Rotor", "Box", "#2B2B2B", J.Vec(0, 1.4f, 0), J.Vec(9f, 0.08f, 0.35f)),
            Part("Rotor2", "Box", "#2B2B2B", J.Vec(0, 1.42f, 0), J.Vec(0.35f, 0.08f, 9f)),
            Part("Skids", "Box", "#3A3A3A", J.Vec(0, -1.3f, 0), J.Vec(1.8f, 0.1f, 3f))),
        _ => J.Arr(
            Part("Body", "Sphere", "#1E1E22", J.Vec(0, 0, 0), J.Vec(0.5f, 0.45f, 1.1f)),
            Part("Head", "Sphere", "#26262B", J.Vec(0, 0.12f, 0.6f), J.Vec(0.32f, 0.3f, 0.34f)),
            Part("Beak", "Cone", "#5A5048", J.Vec(0, 0.1f, 0.85f), J.Vec(0.1f, 0.25f, 0.1f), J.Vec(90, 0, 0)),
            Part("WingL", "Box", "#18181C", J.Vec(-0.75f, 0.05f, 0), J.Vec(1.2f, 0.05f, 0.45f), J.Vec(0, 0, 12)),
            Part("WingR", "Box", "#18181C", J.Vec(0.75f, 0.05f, 0), J.Vec(1.2f, 0.05f, 0.45f), J.Vec(0, 0, -12)),
            Part("Tail", "Box", "#18181C", J.Vec(0, 0, -0.65f), J.Vec(0.3f, 0.04f, 0.4f))),
    };

    static J Flyers(LevelDescription level, Ground g)
    {
        var list = J.Arr();
        int n = 0;
        foreach (var f in level.flyers)
        {
            if (f.loop.Length < 2 || f.loop.Any(p => p.Length != 2))
                throw new LevelException($"{level.scene}: flyer '{f.name}' needs a loop of two or more [x, z] points");
            // Numbered rather than named after the flyer, so two flyers with the same name still
            // get paths of their own: flyerPath1, flyerPath2.
            string pathId = $"flyerPath{++n}";
            var points = J.Arr();
            // The height is taken at each waypoint alone: ground at 20 and a height of 30 give 50.
            // A hill between two waypoints is not seen, so a loop over one needs a waypoint on it.
            for (int i = 0; i < f.loop.Length; i++)
                points.Add(Object($"({i})", ("position", J.Vec(f.loop[i][0], g.Sample(f.loop[i][0], f.loop[i][1]) + f.height, f.loop[i][1]))));
            var start = f.loop[0];
            // Path and flyer are siblings: as a child of the flyer, the path would be carried
            // along with it. The flyer starts on the first waypoint, and its rotationCut grows
            // with speed, 14.4 at the default 12.
            list.Add(Object(f.name, ("children", J.Arr(
                Object("Path", ("id", pathId), ("children", points)),
                Object("Flyer",
                    ("position", J.Vec(start[0], g.Sample(start[0], start[1]) + f.height, start[1])),
                    ("components", J.Arr(Comp("FlyingOnGraph", J.Obj()
                        .Set("path", J.Ref(pathId))
                        .Set("moveSpeed", f.speed)
                        .Set("rotationSpeed", 1.5f)
                        .Set("moveCut", 2f)
                        .Set("rotationCut", f.speed * 1.2f)))),
                    ("children", FlyerModel(f.kind)))))));
        }
        return Object("Flyers", ("children", list));
    }

    /// <summary>Coloured discs high above the places, on the layer only the map camera draws.</summary>
    static J MapMarks(LevelDescription level, Ground g)
    {
        var list = J.Arr();
        // A small y scale against the size in x and z flattens the sphere into a disc, 14 to 1 by
        // default. The position written here is at ground level, with no lift added.
        foreach (var m in level.mapMarks)
            list.Add(Object(m.name, ("position", J.Vec(m.x, g.Sample(m.x, m.z), m.z)),
                ("children", J.Arr(Object("MapMark", ("layer", InterfaceBuilder.MapLayer), ("scale", J.Vec(m.size, 1, m.size)),
                    ("components", J.Arr(
                        Comp("MapMark"),
                        Comp("MeshRenderer", J.Obj().Set("shape", "Sphere").Set("color", m.color).Set("castShadows", false)))))))));
        // Marks move themselves under this object when they are created.
        return Object("MapMarkersParent", ("children", list));
    }

    static J TutorialVolumes(LevelDescription level, Ground g)
    {
        // The step names accepted, matched exactly and with case. The name goes unchanged into
        // activateStep, so a new step has to be added here before a level can use it.
        string[] steps = ["gaz_tormoz", "arrows", "navi", "low", "lebedka1", "lebedka2", "lebedka3", "timer"];
        var list = J.Arr();
        foreach (var t in level.tutorial)
        {
            if (!steps.Contains(t.step)) throw new LevelException($"{level.scene}: '{t.step}' is not a tutorial step");
            // The centre is 1.5 above the ground, so at the default radius of 10 the sphere
            // reaches 11.5 up.
            list.Add(Object("Tutorial " + t.step, ("position", J.Vec(t.x, g.Sample(t.x, t.z) + 1.5f, t.z)),
                ("components", J.Arr(
                    Comp("SphereCollider", J.Obj().Set("isTrigger", true).Set("radius", t.radius)),
                    Comp("TutorialCollider", J.Obj().Set("activateStep", t.step))))));
        }
        return Object("TutorialVolumes", ("children", list));
    }

    /// <summary>
    /// One set per chapter; each mission's entry holds its own objects and checkpoint rings, and only the selected
    /// mission's entry is shown.
    /// </summary>
    static J MissionObjects(LevelDescription level, Ground g)
    {
        var chapters = J.Arr();
        for (int c = 0; c < level.chapters.Length; c++)
        {
            var missions = level.chapters[c].missions;
            var entries = J.Arr();
            // Gets one reference per mission, in mission order, even for a mission with no
            // objects, so that a place in this list is also the mission's index.
            var refs = J.Arr();
            for (int m = 0; m < missions.Length; m++)
            {
                // Ids count from 0 while object names and messages count from 1: the first mission
                // of chapter 2 has the id missionObjects1_0 and the name " (1)".
                string id = $"missionObjects{c}_{m}";
                var kids = J.Arr();
                foreach (var p in missions[m].objects) kids.Add(Prop(p, g));
                if (missions[m].cargo is { } cargo) kids.Add(Cargo(level, missions[m], cargo, g, $"chapter {c + 1} mission {m + 1}"));
                var rings = missions[m].checkpoints;
                for (int k = 0; k < rings.Length; k++)
                {
                    if (rings[k].Length != 2) throw new LevelException($"{level.scene}: chapter {c + 1} mission {m + 1}: a checkpoint is an [x, z] pair");
                    float x = rings[k][0], z = rings[k][1];
                    var fields = J.Obj();
                    // Each ring points to the one after it by an id that the next pass writes. Of
                    // three rings, 0 leads to 1 and 1 to 2, and the last has no newTarget, which
                    // ends the chain.
                    if (k + 1 < rings.Length) fields.Set("newTarget", J.Ref($"checkpoint{c}_{m}_{k + 1}"));
                    // The trigger sphere, radius 6, reaches past the posts at 4.5 to either side.
                    // The gate is never turned: its posts stand in line east to west whatever way
                    // the route runs, but the sphere can be entered from any direction.
                    var ring = Object($"Checkpoint ({k + 1})", ("id", $"checkpoint{c}_{m}_{k}"),
                        ("position", J.Vec(x, g.Sample(x, z), z)),
                        ("components", J.Arr(
                            Comp("SphereCollider", J.Obj().Set("isTrigger", true).Set("radius", 6f).Set("center", J.Vec(0, 2, 0))),
                            Comp("Checkpoint", fields))),
                        ("children", J.Arr(
                            Part("Ring", "Cylinder", "#E0A640", J.Vec(0, 0.05f, 0), J.Vec(9, 0.1f, 9)),
                            Part("PostL", "Cylinder", "#E0A640", J.Vec(-4.5f, 2, 0), J.Vec(0.3f, 4, 0.3f)),
                            Part("PostR", "Cylinder", "#E0A640", J.Vec(4.5f, 2, 0), J.Vec(0.3f, 4, 0.3f)),
                            Part("Banner", "Box", "#F2E6C8", J.Vec(0, 4, 0), J.Vec(9, 0.6f, 0.1f)))));
                    // Only the first ring starts active.
                    if (k > 0) ring.Set("active", false);
                    kids.Add(ring);
                }
                entries.Add(Object($" ({m + 1})", ("id", id), ("children", kids)));
                refs.Add(J.Ref(id));
            }
            chapters.Add(Object($"Chapter {c + 1}",
                ("components", J.Arr(Comp("SetObjActiveOnLevel", J.Obj().Set("setActiveObj", refs).Set("subpack", c)))),
                ("children", entries)));
        }
        return Object("MissionObjects", ("children", chapters));
    }

    /// <summary>
    /// Places one object on the ground, raised by its lift. Name, rotation and scale are written
    /// only where they differ from the defaults of empty, 0 and 1.
    /// </summary>
    static J Prop(PropSpec p, Ground g)
    {
        var o = J.Obj().Set("template", p.template);
        if (p.name.Length > 0) o.Set("name", p.name);
        o.Set("position", J.Vec(p.x, g.Sample(p.x, p.z) + p.lift, p.z));
        if (p.yaw != 0) o.Set("rotation", J.Vec(0, p.yaw, 0));
        if (p.scale != 1) o.Set("scale", J.Vec(p.scale, p.scale, p.scale));
        return o;
    }
}
