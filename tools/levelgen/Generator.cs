/*
 * Assembles a level's scene text from its description, one top-level object at a time. Generate
 * first builds a Ground, whose constructor settles terrain heights, point heights and lake levels;
 * the builders then sample it to stand things on the surface. Objects refer to one another by
 * string ids, such as "sun" or those from PointId, so both ends of a reference must use the same
 * id. A description that cannot be built stops the run with a LevelException, while a prop on a
 * road is only noted in the shared Warnings list. Forest and Bushes draw from generators seeded by
 * the level, so the order of their draws is part of the result.
 */
namespace LevelGen;

/// <summary>Turns a level description into the level's scene file.</summary>
public static partial class Generator
{
    /// <summary>The level interface every level scene shares; its parts get the level's missions through overrides.</summary>
    public const string InterfaceTemplate = "Templates/Level/LevelInterface";

    /// <summary>Faults of the last generated level that do not stop it being written (the tool prints them).</summary>
    public static readonly List<string> Warnings = new();

    public static string Generate(LevelDescription level)
    {
        // The list is static and outlives a call, so without this a second level would also report
        // the first one's faults. A caller has to read it before generating again.
        Warnings.Clear();
        // Must come before the builders: the constructor does the whole height calculation, and it
        // also refuses bad terrain, duplicate point names and undrivable banks before any object
        // is made.
        var ground = new Ground(level);
        var roots = J.Arr();
        roots.Add(World(level));
        roots.Add(GroundObject(level, ground));
        roots.Add(Borders(ground));
        roots.Add(Water(level, ground));
        roots.Add(Areas("Mud", "DirtTrigger", level.mud, ground));
        // Snow gets a group only when there are snow areas, whereas the Mud group is written even
        // when it is empty.
        if (level.snow.Length > 0) roots.Add(Areas("Snow", "SnowTrigger", level.snow, ground));
        roots.Add(Props(level, ground));
        roots.Add(Forest(level, ground));
        roots.Add(Bushes(level, ground));
        roots.Add(NavPoints(level, ground));
        foreach (var extra in Extras(level, ground)) roots.Add(extra);
        // Last, so that every point, trigger and prop is awake when the mission is set up.
        roots.Add(Interface(level));
        return J.Obj().Set("objects", roots).ToString();
    }

    static J Object(string name, params (string key, object? value)[] extra)
    {
        var o = J.Obj().Set("name", name);
        foreach (var (k, v) in extra) o.Set(k, v);
        return o;
    }

    /// <summary>
    /// Leaves "fields" out entirely when there are none. It sets no id, so a component that others
    /// refer to, such as the sun's light or a NavPoint, is put together by hand instead.
    /// </summary>
    static J Comp(string type, J? fields = null)
    {
        var c = J.Obj().Set("type", type);
        if (fields != null) c.Set("fields", fields);
        return c;
    }

    /// <summary>
    /// The settings point at the light through the id "sun", which is given to the Light component
    /// of the child object below; rename one and the other must follow.
    /// </summary>
    static J World(LevelDescription level)
    {
        var look = level.look;
        return Object("World",
            ("components", J.Arr(Comp("SceneRenderSettings", J.Obj()
                .Set("skybox", J.Obj().Set("color", look.sky))
                .Set("ambientLight", look.ambient)
                .Set("fog", true)
                .Set("fogColor", look.fog)
                .Set("fogDensity", look.fogDensity)
                .Set("sun", J.Ref("sun"))))),
            ("children", J.Arr(Object("Sun",
                ("rotation", J.Arr(look.sunAngles.Cast<object?>())),
                ("components", J.Arr(J.Obj().Set("type", "Light").Set("id", "sun").Set("fields", J.Obj().Set("color", look.sun))))))));
    }

    /// <summary>
    /// The object stands at the grid's low corner, minus half the size on both axes, so that world
    /// (0, 0) is the middle of the map: a size of 400 puts it at -200. Its own height is 0 because
    /// the heights are already world heights. Heights and colours share one order, row by row along
    /// x, then z.
    /// </summary>
    static J GroundObject(LevelDescription level, Ground g)
    {
        return Object("Ground",
            ("tag", "Terrain"),
            ("position", J.Vec(g.Origin, 0, g.Origin)),
            ("components", J.Arr(
                Comp("Terrain", J.Obj()
                    .Set("resolution", g.Resolution)
                    .Set("size", g.Size)
                    .Set("heights", J.Arr(g.Heights.Cast<object?>()))
                    .Set("colors", J.Arr(g.Colors.Select(c => (object?)c.Hex)))),
                Comp("TerrainGround"),
                Comp("TerrainCollider"))));
    }

    /// <summary>Invisible walls at the map's edge.</summary>
    static J Borders(Ground g)
    {
        // Walls 2 m thick and 400 m high, centred on the edge line. They are invisible because
        // they get a collider and no renderer.
        float half = g.Size / 2, t = 2f, h = 400f;
        var walls = J.Arr();
        (string name, float x, float z, float sx, float sz)[] sides =
        [
            ("North", 0, half, g.Size, t), ("South", 0, -half, g.Size, t), ("East", half, 0, t, g.Size), ("West", -half, 0, t, g.Size),
        ];
        foreach (var s in sides)
            walls.Add(Object(s.name, ("position", J.Vec(s.x, 0, s.z)),
                ("components", J.Arr(Comp("BoxCollider", J.Obj().Set("size", J.Vec(s.sx, h, s.sz)))))));
        return Object("Borders", ("children", walls));
    }

    static J Water(LevelDescription level, Ground g)
    {
        var lakes = J.Arr();
        foreach (var lake in level.water)
        {
            // The level was worked out by Ground as 0.4 m under the lowest point of a ring at 1.1
            // radii. The surface plane below is 2.3 radii across, so it reaches 1.15 radii from
            // the centre and its rim ends under the shore.
            float lv = g.LakeLevels[lake.name];
            // The trigger's centre lies at -0.7 - deep / 2, which keeps its top 0.7 m under the
            // surface whatever the depth: a depth of 3 gives a centre of -2.2 and a volume from
            // -0.7 to -3.7. It spans 1.6 radii on open water but 0.7 on a frozen lake, where it
            // must match the hole left by Ice (0.35 radii to either side).
            float deep = lake.depth;
            lakes.Add(Object(lake.name, ("position", J.Vec(lake.x, lv, lake.z)),
                ("children", J.Arr(
                    Object("Surface",
                        ("scale", J.Vec(lake.radiusX * 2.3f, 1, lake.radiusZ * 2.3f)),
                        ("components", J.Arr(Comp("MeshRenderer", J.Obj()
                            .Set("shape", "Plane")
                            .Set("castShadows", false)
                            .Set("material", lake.frozen
                                ? J.Obj().Set("color", Alpha(level.look.ice, 0.93f)).Set("transparent", true)
                                : J.Obj().Set("color", Alpha(level.look.water, 0.78f)).Set("transparent", true)))))),
                    // Deep water: a car whose body gets this far down has sunk.
                    Object("Deep",
                        ("position", J.Vec(0, -0.7f - deep / 2, 0)),
                        ("components", J.Arr(
                            Comp("BoxCollider", J.Obj().Set("isTrigger", true).Set("size", J.Vec(lake.radiusX * (lake.frozen ? 0.7f : 1.6f), deep, lake.radiusZ * (lake.frozen ? 0.7f : 1.6f)))),
                            Comp("GameOver"))))))));
            // The ice is added beside the lake object, not under it, so it carries the lake's
            // world position itself.
            if (lake.frozen) lakes.Add(Ice(lake, lv, level.look));
        }
        return Object("Water", ("children", lakes));
    }

    /// <summary>
    /// A frozen lake carries a car on a slab of ice, slippery as snow; only the thin ice in the middle (the lake's
    /// deep volume, kept small) gives way.
    /// </summary>
    static J Ice(LakeSpec lake, float level, Look look)
    {
        // Four slabs round a hole the size of the deep volume.
        float rx = lake.radiusX, rz = lake.radiusZ, hx = rx * 0.35f, hz = rz * 0.35f, ox = rx * 1.1f, oz = rz * 1.1f;
        // A slab is 0.6 m thick and tagged "Terrain" like the ground itself. North and South run
        // the full width, and East and West only fill the gap between them, so the four meet
        // without overlapping.
        J Slab(string name, float cx, float cz, float sx, float sz) => Object(name, ("tag", "Terrain"), ("position", J.Vec(cx, 0, cz)),
            ("components", J.Arr(Comp("BoxCollider", J.Obj().Set("size", J.Vec(sx, 0.6f, sz))))));
        // Sitting 0.3 m down, half a slab's thickness, brings the slab tops level with the lake
        // surface; ThinIce at 0.33 then lies 0.03 above that surface. With radii of 20 and 10 the
        // hole reaches 7 and 3.5 from the centre and the slabs reach 22 and 11. The slippery
        // trigger extends further, to 1.3 radii, and from 0.5 m below the surface to 3.5 m above
        // it.
        return Object(lake.name + " Ice", ("position", J.Vec(lake.x, level - 0.3f, lake.z)),
            ("children", J.Arr(
                Slab("North", 0, (hz + oz) / 2, ox * 2, oz - hz),
                Slab("South", 0, -(hz + oz) / 2, ox * 2, oz - hz),
                Slab("East", (hx + ox) / 2, 0, ox - hx, hz * 2),
                Slab("West", -(hx + ox) / 2, 0, ox - hx, hz * 2),
                Object("ThinIce", ("position", J.Vec(0, 0.33f, 0)), ("scale", J.Vec(hx * 2, 1, hz * 2)),
                    ("components", J.Arr(Comp("MeshRenderer", J.Obj().Set("shape", "Plane").Set("castShadows", false)
                        .Set("material", J.Obj().Set("color", Alpha(look.water, 0.85f)).Set("transparent", true)))))),
                Object("Slippery", ("position", J.Vec(0, 1.8f, 0)),
                    ("components", J.Arr(
                        Comp("BoxCollider", J.Obj().Set("isTrigger", true).Set("size", J.Vec(lake.radiusX * 2.6f, 4, lake.radiusZ * 2.6f))),
                        Comp("SnowTrigger")))))));
    }

    /// <summary>
    /// Gives the colour as four numbers from 0 to 1, since the #RRGGBB form has no room for
    /// opacity. Any other form of string makes Rgb.Parse throw.
    /// </summary>
    static J Alpha(string hex, float a)
    {
        var c = Rgb.Parse(hex);
        return J.Arr(c.R, c.G, c.B, a);
    }

    static J Areas(string name, string component, AreaSpec[] areas, Ground g)
    {
        var list = J.Arr();
        int n = 0;
        foreach (var a in areas)
        {
            // Sampled from the finished ground, which is already lowered under mud and snow. The
            // box is 4 m high and centred 1.5 m up, so it runs from 0.5 m below this height to 3.5
            // m above; it turns with the yaw but stays level.
            float y = g.Sample(a.x, a.z);
            list.Add(Object($"{name} ({++n})",
                ("position", J.Vec(a.x, y + 1.5f, a.z)),
                ("rotation", J.Vec(0, a.yaw, 0)),
                ("components", J.Arr(
                    Comp("BoxCollider", J.Obj().Set("isTrigger", true).Set("size", J.Vec(a.width, 4, a.length))),
                    Comp(component)))));
        }
        return Object(name, ("children", list));
    }

    static J Props(LevelDescription level, Ground g)
    {
        var list = J.Arr();
        // RoadSegments works its segments out anew on each enumeration, so they are kept in an
        // array for the loop over the props.
        var roads = g.RoadSegments().ToArray();
        foreach (var p in level.props)
        {
            // Trees may stand at the roadside (the winch needs them there); nothing may stand on the road.
            float keep = p.template.EndsWith("Tree", StringComparison.Ordinal) ? 1f : 3f;
            // Distance is measured to the road's middle line, hence the added half width: on a
            // road 6 m wide a tree is reported nearer than 4 m and anything else nearer than 6 m.
            // The prop is still placed, and the break keeps it to one warning however many
            // segments it touches.
            foreach (var s in roads)
                if (s.Distance(p.x, p.z, out _) < s.Half + keep)
                {
                    Warnings.Add($"{level.scene}: {p.template} at ({p.x}, {p.z}) stands on a road");
                    break;
                }
            // Name, rotation and scale are written only when they differ from an empty name, 0 and
            // 1.
            var o = J.Obj().Set("template", p.template);
            if (p.name.Length > 0) o.Set("name", p.name);
            o.Set("position", J.Vec(p.x, g.Sample(p.x, p.z) + p.lift, p.z));
            if (p.yaw != 0) o.Set("rotation", J.Vec(0, p.yaw, 0));
            if (p.scale != 1) o.Set("scale", J.Vec(p.scale, p.scale, p.scale));
            list.Add(o);
        }
        // Houses, fences and the like never move: drawn merged into cells of the ground.
        return Object("Places", ("components", J.Arr(Comp("StillWorld"))), ("children", list));
    }

    /// <summary>
    /// Throws random positions and keeps those that are clear of roads, things and other trunks. A
    /// crowded level may end with fewer trees than asked for, without a warning.
    /// </summary>
    static J Forest(LevelDescription level, Ground g)
    {
        var rng = new Random(level.seed);
        var f = level.forest;
        var segments = g.RoadSegments().ToArray();
        var kinds = level.look.trees.ToArray();
        // The weights need not add up to 1, since they are divided by this total when a kind is
        // picked.
        float total = kinds.Sum(k => k.Value);
        var placed = new List<(float x, float z)>();
        float half = g.Size / 2 - 6;
        var list = J.Arr();
        // A grid of cells keeps trunks apart without testing every pair.
        var cells = new Dictionary<(int, int), List<(float x, float z)>>();
        int attempts = 0;
        // The cap of 40 tries per wanted tree ends the loop when no room is left: 200 trees stop
        // after 8000 tries at the latest.
        while (placed.Count < f.count && attempts++ < f.count * 40)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * half, z = (float)(rng.NextDouble() * 2 - 1) * half;
            // Kind, yaw and scale are drawn before the position is tested, so a try uses five
            // numbers whether it succeeds or not. Moving these draws below the tests would
            // rearrange the rest of the forest after the first refusal.
            double kindRoll = rng.NextDouble(), yaw = rng.NextDouble() * 360, scale = 0.8 + rng.NextDouble() * 0.5;
            if (!FreeForTree(level, g, segments, x, z)) continue;
            // A cell is as wide as the spacing, so a trunk that is too close can only be in this
            // cell or one of its eight neighbours. Floor keeps cells the same size on both sides
            // of zero, where a bare cast would merge the two around it.
            var key = ((int)MathF.Floor(x / f.spacing), (int)MathF.Floor(z / f.spacing));
            bool near = false;
            for (int dx = -1; dx <= 1 && !near; dx++)
            for (int dz = -1; dz <= 1 && !near; dz++)
                if (cells.TryGetValue((key.Item1 + dx, key.Item2 + dz), out var c))
                    near = c.Any(p => Ground.Dist(p.x, p.z, x, z) < f.spacing);
            if (near) continue;
            if (!cells.TryGetValue(key, out var cell)) cells[key] = cell = new();
            cell.Add((x, z));
            placed.Add((x, z));
            // Starts from the last kind because rounding can leave the running sum just under 1,
            // and a roll above it would match nothing. With weights 3 and 1 the sums are 0.75 and
            // 1, so a roll of 0.8 takes the second kind.
            string template = kinds[^1].Key;
            double acc = 0;
            foreach (var k in kinds)
            {
                acc += k.Value / total;
                if (kindRoll < acc) { template = k.Key; break; }
            }
            float s = (float)scale;
            list.Add(J.Obj().Set("template", template)
                .Set("position", J.Vec(x, g.Sample(x, z) - 0.2f, z))
                .Set("rotation", J.Vec(0, (float)yaw, 0))
                .Set("scale", J.Vec(s, s, s)));
        }
        return Object("Forest", ("components", J.Arr(Comp("StillWorld"))), ("children", list));
    }

    /// <summary>
    /// A few shrubs on the verges, where a car cutting a corner runs them over; they bend, so they may stand
    /// closer to the road than any trunk.
    /// </summary>
    static J Bushes(LevelDescription level, Ground g)
    {
        // A generator of its own, so the number of tries the forest needed has no effect on the
        // bushes.
        var rng = new Random(level.seed + 101);
        var list = J.Arr();
        var placed = new List<(float x, float z)>();
        var segments = g.RoadSegments().ToArray();
        foreach (var s in segments)
        {
            float dx = s.X1 - s.X0, dz = s.Z1 - s.Z0, len = MathF.Sqrt(dx * dx + dz * dz);
            // Also guards the divisions by len below, which would fail for two points at the same
            // place.
            if (len < 1f) continue;
            // About one every 60 m of road.
            for (float t = (float)rng.NextDouble() * 60f; t < len; t += 40f + (float)rng.NextDouble() * 40f)
            {
                float side = rng.NextDouble() < 0.5 ? -1f : 1f, off = s.Half + 0.8f + (float)rng.NextDouble() * 1.5f;
                // Goes t metres along the segment, then off metres sideways along its
                // perpendicular (-dz, dx). From (0, 0) towards (100, 0), with t = 30, off = 5 and
                // side = 1, this gives (30, 5).
                float x = s.X0 + dx / len * t - dz / len * off * side, z = s.Z0 + dz / len * t + dx / len * off * side;
                // Unlike in Forest, a refusal skips the scale and yaw draws, so changing what is
                // refused shifts the bushes that follow.
                if (!FreeForBush(level, segments, placed, x, z)) continue;
                placed.Add((x, z));
                float scale = 0.8f + (float)rng.NextDouble() * 0.5f;
                list.Add(J.Obj().Set("template", level.look.bush)
                    .Set("position", J.Vec(x, g.Sample(x, z) - 0.1f, z))
                    .Set("rotation", J.Vec(0, (float)(rng.NextDouble() * 360), 0))
                    .Set("scale", J.Vec(scale, scale, scale)));
            }
        }
        return Object("Bushes", ("children", list));
    }

    static bool FreeForBush(LevelDescription level, Ground.Segment[] roads, List<(float x, float z)> placed, float x, float z)
    {
        float half = level.terrain.size / 2 - 10;
        if (MathF.Abs(x) > half || MathF.Abs(z) > half) return false;
        // Off every road's track, not only the one it was put beside.
        foreach (var s in roads)
            if (s.Distance(x, z, out _) < s.Half + 0.5f) return false;
        foreach (var p in placed)
            if (Ground.Dist(p.x, p.z, x, z) < 10f) return false;
        // Snow areas count here but not for trees, which may stand in snow.
        return ClearOfThings(level, x, z, 2, 6, level.mud.Concat(level.snow).Concat(level.banks));
    }

    /// <summary>Away from places, lakes, props and the given areas, by these margins.</summary>
    static bool ClearOfThings(LevelDescription level, float x, float z, float placeMargin, float propFactor, IEnumerable<AreaSpec> areas)
    {
        foreach (var p in level.places)
            if (Ground.Dist(x, z, p.x, p.z) < p.radius + placeMargin) return false;
        foreach (var lake in level.water)
        {
            // Distance in units of the lake's radii, so the test follows the ellipse. The limit of
            // 1.5 is on the square: about 1.22 radii, or 24.5 m along an axis with a radius of 20.
            float dx = (x - lake.x) / lake.radiusX, dz = (z - lake.z) / lake.radiusZ;
            if (dx * dx + dz * dz < 1.5f) return false;
        }
        // The gap grows with the prop: a factor of 8 and a scale of 1.5 keep 12 m free.
        foreach (var p in level.props)
            if (Ground.Dist(x, z, p.x, p.z) < propFactor * p.scale) return false;
        // The weight fades to zero 1 m outside the area's edge, so an area 10 m wide keeps things
        // 6 m from its middle line. For a bank only width and length count, not its shoulder.
        foreach (var a in areas)
            if (Ground.AreaWeight(a, x, z) > 0) return false;
        return true;
    }

    static bool FreeForTree(LevelDescription level, Ground g, Ground.Segment[] roads, float x, float z)
    {
        // A negative clearance means that the road sets none and the forest's applies; 0 is a real
        // value and lets trees stand right at the road's edge.
        foreach (var s in roads)
            if (s.Distance(x, z, out _) < s.Half + (s.Clearance >= 0 ? s.Clearance : level.forest.roadClearance)) return false;
        return ClearOfThings(level, x, z, 4, 8, level.mud.Concat(level.banks));
    }

    /// <summary>
    /// Used both where a point gets its id and where links and missions refer to it. The prefix
    /// keeps a point named "sun" from clashing with the light's id.
    /// </summary>
    static string PointId(string name) => "nav_" + name;

    static J NavPoints(LevelDescription level, Ground g)
    {
        var links = new Dictionary<string, List<string>>();
        // Every point gets a list, even one that no road or link touches, because the output loop
        // looks each of them up.
        foreach (var p in level.points) links[p.name] = new();
        void Link(string a, string b)
        {
            // Called only for the exception: an unknown name stops here with the level and the
            // point named, before the dictionary lookup fails or a reference to a missing point is
            // written.
            g.Point(a);
            g.Point(b);
            // A pair may occur both in a road and among the links; it is kept once, in its first
            // place. That order matters, as the first link decides which way the point faces.
            if (!links[a].Contains(b)) links[a].Add(b);
        }
        foreach (var road in level.roads)
            for (int i = 0; i + 1 < road.points.Length; i++)
            {
                Link(road.points[i], road.points[i + 1]);
                if (!road.oneWay) Link(road.points[i + 1], road.points[i]);
            }
        foreach (var l in level.links)
        {
            bool oneWay = l.Contains('>', StringComparison.Ordinal);
            // Splits at both signs, so a point whose name contains '-' or '>' cannot be used in a
            // link: it yields more than two parts and is refused below.
            var ends = l.Split('-', '>');
            if (ends.Length != 2) throw new LevelException($"{level.scene}: link '{l}' is not A-B or A>B");
            Link(ends[0].Trim(), ends[1].Trim());
            if (!oneWay) Link(ends[1].Trim(), ends[0].Trim());
        }
        var list = J.Arr();
        foreach (var p in level.points)
        {
            float y = g.Sample(p.x, p.z) + 1f;
            // A point faces along its first link, so a car put on it looks down the road.
            float yaw = 0;
            if (links[p.name].Count > 0)
            {
                var next = g.Point(links[p.name][0]);
                // Yaw is measured from +z towards +x, hence x before z: a next point straight
                // along +x gives 90°.
                yaw = MathF.Atan2(next.x - p.x, next.z - p.z) * 180f / MathF.PI;
            }
            list.Add(Object(p.name,
                ("position", J.Vec(p.x, y, p.z)),
                ("rotation", J.Vec(0, yaw, 0)),
                ("components", J.Arr(
                    J.Obj().Set("type", "NavPoint").Set("id", PointId(p.name))
                        .Set("fields", J.Obj().Set("navLinks", J.Arr(links[p.name].Select(n => (object?)J.Ref(PointId(n)))))),
                    Comp("SphereCollider", J.Obj().Set("isTrigger", true).Set("radius", p.radius))))));
        }
        return Object("NavPoints", ("children", list));
    }

    /// <summary>
    /// Gold, silver and bronze in whole seconds: the reference run's time, 1.3 and 1.8 times it, rounded up; a timed
    /// mission's bronze never past its clock. The reference is the autopilot's measured time, or, for a mission not
    /// measured yet, the straight route between its points at 4 m/s (slower than the autopilot drives anywhere).
    /// </summary>
    public static int[] MedalTimes(LevelDescription level, int chapter, int mission)
    {
        var described = level.chapters[chapter].missions[mission];
        // The measured times may cover fewer chapters or missions than the level has; a missing
        // entry, like a 0, means not measured.
        var measured = chapter < level.referenceTimes.Length && mission < level.referenceTimes[chapter].Length ? level.referenceTimes[chapter][mission] : 0f;
        float reference = measured > 0f ? measured : RouteLength(level, described) / 4f;
        // At least 1, so a route of no length does not give a gold time of 0.
        int gold = Math.Max(1, (int)MathF.Ceiling(reference));
        int silver = (int)MathF.Ceiling(reference * 1.3f);
        int bronze = (int)MathF.Ceiling(reference * 1.8f);
        // The limit passes from bronze down to gold, so gold <= silver <= bronze holds after a
        // cut. A reference of 100.4 s gives 101, 131 and 181; with a timer of 120 that becomes
        // 101, 120 and 120, and with one of 90 all three are 90.
        if (described.timer > 0) bronze = Math.Min(bronze, described.timer);
        silver = Math.Min(silver, bronze);
        gold = Math.Min(gold, silver);
        return [gold, silver, bronze];
    }

    /// <summary>
    /// Sums straight legs on the map, ignoring height. It looks points up in the description
    /// because MedalTimes can be called without a Ground; a leg with an unknown point adds nothing.
    /// </summary>
    static float RouteLength(LevelDescription level, MissionSpec mission)
    {
        float length = 0f;
        for (int i = 1; i < mission.route.Length; i++)
        {
            var a = level.points.FirstOrDefault(p => p.name == mission.route[i - 1]);
            var b = level.points.FirstOrDefault(p => p.name == mission.route[i]);
            if (a != null && b != null) length += MathF.Sqrt((a.x - b.x) * (a.x - b.x) + (a.z - b.z) * (a.z - b.z));
        }
        return length;
    }

    static readonly string[] trailers = ["LogTrailer", "FlatbedTrailer"];

    /// <summary>
    /// Writes the trailer into the mission's task. The mission index counts from 0, so messages add
    /// 1. A place is optional and excludes being hitched; it is given as [x, z] and written with a
    /// height of 0.
    /// </summary>
    static void Trailer(string scene, int m, string trailer, bool hitched, float[]? at, J task)
    {
        if (!trailers.Contains(trailer))
            throw new LevelException($"{scene}: mission {m + 1} has the trailer '{trailer}'; there are {string.Join(" and ", trailers)}");
        task.Set("trailer", trailer).Set("trailerHitched", hitched);
        if (at == null) return;
        if (at.Length != 2) throw new LevelException($"{scene}: mission {m + 1} places its trailer at {at.Length} numbers; it needs [x, z]");
        if (hitched) throw new LevelException($"{scene}: mission {m + 1} both hitches its trailer and stands it somewhere");
        task.Set("trailerAt", J.Vec(at[0], 0, at[1]));
    }

    static J Interface(LevelDescription level)
    {
        var holder = J.Arr();
        // Timers by mission index, from 0. Sorting makes the two lists written at the end line up
        // and rise: missions 1 and 3 timed at 90 and 120 s give levels 0, 2 and times 90, 120.
        var timerLevels = new SortedDictionary<int, int>();
        for (int c = 0; c < level.chapters.Length; c++)
        {
            var chapter = level.chapters[c];
            var career = J.Arr();
            for (int m = 0; m < chapter.missions.Length; m++)
            {
                var mission = chapter.missions[m];
                if (mission.route.Length < 2) throw new LevelException($"{level.scene}: mission {m + 1} needs a route of two or more points");
                // The game's mission texts mark line breaks with a backslash and an n.
                var task = J.Obj()
                    .Set("description", mission.text.Replace("\n", "\\n", StringComparison.Ordinal))
                    .Set("pathPoints", J.Arr(mission.route.Select(r => (object?)J.Ref(PointId(r)))))
                    .Set("isOnTimer", mission.timer > 0)
                    .Set("time", mission.timer)
                    .Set("medals", J.Arr(MedalTimes(level, c, m).Select(t => (object?)t)));
                // Only a mission with a trailer says so: the others' scene text stays as it was.
                if (mission.trailer.Length > 0) Trailer(level.scene, m, mission.trailer, mission.trailerHitched, mission.trailerAt, task);
                career.Add(task);
                if (mission.timer > 0)
                {
                    // Catches two different timers for one number. A mission timed in one chapter
                    // and untimed in another shows only after all chapters are read, so the second
                    // pass below looks for that; a chapter too short to have the number passes.
                    if (timerLevels.TryGetValue(m, out var other) && other != mission.timer)
                        throw new LevelException($"{level.scene}: mission number {m + 1} has timers of {other} and {mission.timer} seconds in different chapters; the timer is per mission number");
                    timerLevels[m] = mission.timer;
                }
            }
            holder.Add(J.Obj().Set("career", career));
        }
        // The timer goes by mission number in every chapter, so every chapter must agree on it.
        foreach (var chapter in level.chapters)
            foreach (var (m, seconds) in timerLevels)
                if (m < chapter.missions.Length && chapter.missions[m].timer != seconds)
                    throw new LevelException($"{level.scene}: mission number {m + 1} is timed ({seconds} s) in one chapter but not in another; the timer is per mission number");
        // The override keys address parts of the shared template and then a component there, so
        // they must change together with the names in the template.
        return J.Obj()
            .Set("template", InterfaceTemplate)
            .Set("name", "Level")
            .Set("overrides", J.Obj()
                .Set("Missions", J.Obj()
                    .Set("TaskController", J.Obj().Set("holder", holder).Set("dayNight", J.Ref("dayNight")))
                    .Set("StoryTimer", J.Obj()
                        .Set("levels", J.Arr(timerLevels.Keys.Select(k => (object?)k)))
                        .Set("time", J.Arr(timerLevels.Values.Select(v => (object?)(float)v)))))
                .Set("GameManager", J.Obj().Set("GameManager", J.Obj().Set("rain", level.rain).Set("snow", level.snowfall)))
                .Set("Canvas/CommonGUI/MapButton", J.Obj().Set("MapButton", J.Obj().Set("DNC", J.Ref("dayNight")))));
    }
}
