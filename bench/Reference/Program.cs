/*
 * Loads a scene file, draws its terrain, trees and a box car directly with raylib, and prints the
 * frame times for LevelFrames to read. Level holds the parsed data: Load fills it, BuildChunks
 * turns the heights into meshes, and AlongRoute says where the car is. The main loop moves the car
 * a fixed distance per frame, aims the camera, culls, draws and takes the time. The window must be
 * open before a mesh is made, because uploading needs its graphics context. The exit code is 2
 * without a scene, 1 without a window or samples, otherwise 0.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;

// The same level content the game draws, drawn the plain way: the terrain in culled 32-quad chunks (every
// other point past 60 m), every tree part one DrawMesh call, a box car, the camera chasing along the level's
// navigation points. Prints "reference median MS p99 MS frames N" for the level benchmark.
// Usage: Reference SCENE.json [frames] [width height]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Reference SCENE.json [frames] [width height]");
    return 2;
}
int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
// Width and height count only as a pair; with one of them given, both defaults are used.
int width = args.Length > 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1280;
int height = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 720;
var level = Level.Load(args[0]);

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "Reference");
if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 1; }
var chunks = level.BuildChunks();
var cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 12);
var cone = Raylib.GenMeshCone(0.5f, 1f, 12);
var cube = Raylib.GenMeshCube(1f, 1f, 1f);
var mat = Raylib.LoadMaterialDefault();
var camera = new Camera3D { Up = Vector3.UnitY, FovY = 60f, Projection = CameraProjection.Perspective };
var times = new List<double>();
var clock = Stopwatch.StartNew();
double last = 0;
float travelled = 0;
for (int f = 0; f < frames + 30 && !Raylib.WindowShouldClose(); f++)
{
    // A fixed step per frame, 10 m/s at 60 FPS, and not one taken from the clock, so a slow run
    // and a fast run draw the same views.
    travelled += 10f / 60f;
    var (carPos, heading) = level.AlongRoute(travelled);
    camera.Target = carPos + new Vector3(0, 1.2f, 0);
    camera.Position = carPos - heading * 7f + new Vector3(0, 3.2f, 0);
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(156, 195, 224, 255));
    Raylib.BeginMode3D(camera);
    var fwd = Vector3.Normalize(camera.Target - camera.Position);
    foreach (var c in chunks)
    {
        var to = c.centre - camera.Position;
        float d = to.Length();
        // Skips chunks beyond 650 m and those wholly behind the camera; the sides are not tested.
        // With a radius of 48, a centre 50 m straight behind is dropped and one 40 m behind is
        // drawn.
        if (d > 650f || (d > c.radius && Vector3.Dot(to, fwd) < -c.radius)) continue;
        // The coarse mesh is used once the chunk's near edge is more than 60 m away, so beyond 108
        // m for a radius of 48. The vertices are already in world space, hence the identity
        // matrix.
        Raylib.DrawMesh(d > 60f + c.radius ? c.coarse : c.fine, mat, Matrix4x4.Identity);
    }
    foreach (var t in level.trees)
    {
        var to = t.position - camera.Position;
        float d = to.Length();
        // The same test as for chunks, with 8 m standing for the reach of a tree.
        if (d > 650f || (d > 8f && Vector3.Dot(to, fwd) < -8f)) continue;
        foreach (var p in t.parts)
        {
            // One material is shared by all the draws, so the colour has to be set before each
            // call.
            Tint(mat, p.color);
            Raylib.DrawMesh(p.cone ? cone : cylinder, mat, p.world);
        }
    }
    Tint(mat, new Color(80, 100, 50, 255));
    // System.Numerics multiplies row vectors, so scale, turn and move read from left to right; the
    // transpose gives raylib the layout it expects. Atan2(X, Z) turns the box's long Z side to the
    // heading. Its centre is 0.9 up and its height 1.2, so it spans 0.3 to 1.5 above the ground.
    var carWorld = Matrix4x4.Transpose(Matrix4x4.CreateScale(1.8f, 1.2f, 4f) * Matrix4x4.CreateRotationY(MathF.Atan2(heading.X, heading.Z)) * Matrix4x4.CreateTranslation(carPos + new Vector3(0, 0.9f, 0)));
    Raylib.DrawMesh(cube, mat, carWorld);
    // Back to white, or the next frame's terrain would have its vertex colours multiplied by the
    // last tint.
    Tint(mat, Color.White);
    Raylib.EndMode3D();
    Raylib.EndDrawing();
    double now = clock.Elapsed.TotalMilliseconds;
    // The first frames are left out as warm-up: for 600 frames the loop runs f from 0 to 629, and
    // samples start at f = 31.
    if (f > 30) times.Add(now - last);
    last = now;
}
Raylib.CloseWindow();
times.Sort();
if (times.Count == 0) return 1;
// LevelFrames finds this line with a regular expression, so the wording, the order and the decimal
// point must stay as they are.
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"reference median {times[times.Count / 2]:F2} p99 {times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))]:F2} frames {times.Count}"));
return 0;

// The struct is passed by value, but Maps is a pointer, so the write reaches the caller's
// material.
static unsafe void Tint(Material m, Color c) => m.Maps[(int)MaterialMapIndex.Albedo].Color = c;

sealed class Level
{
    public int resolution;
    public float size;
    public Vector3 origin;
    public float[] heights = [];
    public Color[] colors = [];
    public readonly List<Tree> trees = new();
    public readonly List<Vector3> route = new();

    public sealed record Part(bool cone, Color color, Matrix4x4 world);
    public sealed record Tree(Vector3 position, Part[] parts);
    public sealed record Chunk(Mesh fine, Mesh coarse, Vector3 centre, float radius);

    public static Level Load(string path)
    {
        var doc = JsonDocument.Parse(File.ReadAllText(path));
        var l = new Level();
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            string name = o.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
            if (o.TryGetProperty("tag", out var tag) && tag.GetString() == "Terrain") l.ReadTerrain(o);
            else if (name is "Forest" or "Places" or "Props") l.ReadTrees(o);
            else if (name == "NavPoints")
                foreach (var p in o.GetProperty("children").EnumerateArray()) l.route.Add(Vec(p.GetProperty("position")));
        }
        // AlongRoute needs a segment to follow. With fewer than two points, a diagonal from 30% to
        // 70% of the terrain is added; its height does not matter, as AlongRoute takes Y from the
        // ground.
        if (l.route.Count < 2) l.route.AddRange([l.origin + new Vector3(l.size * 0.3f, 0, l.size * 0.3f), l.origin + new Vector3(l.size * 0.7f, 0, l.size * 0.7f)]);
        return l;
    }

    static Vector3 Vec(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());

    void ReadTerrain(JsonElement o)
    {
        origin = Vec(o.GetProperty("position"));
        foreach (var c in o.GetProperty("components").EnumerateArray())
        {
            if (c.GetProperty("type").GetString() != "Terrain") continue;
            var f = c.GetProperty("fields");
            resolution = f.GetProperty("resolution").GetInt32();
            size = f.GetProperty("size").GetSingle();
            heights = f.GetProperty("heights").EnumerateArray().Select(h => h.GetSingle()).ToArray();
            // Colours are optional; an empty array makes C fall back to one green.
            colors = f.TryGetProperty("colors", out var cs) ? cs.EnumerateArray().Select(x => Hex(x.GetString() ?? "#808080")).ToArray() : [];
        }
    }

    /// <summary>
    /// Expects "#RRGGBB" with the leading sign: "#808080" gives 128, 128, 128. Later characters are
    /// ignored and alpha is fixed at 255.
    /// </summary>
    static Color Hex(string s) => new(Convert.ToByte(s.Substring(1, 2), 16), Convert.ToByte(s.Substring(3, 2), 16), Convert.ToByte(s.Substring(5, 2), 16), (byte)255);

    // Trees as the templates build them: a trunk and three crowns for a pine, a trunk and three balls (drawn as cones here) for a birch.
    void ReadTrees(JsonElement o)
    {
        if (!o.TryGetProperty("children", out var kids)) return;
        foreach (var t in kids.EnumerateArray())
        {
            if (!t.TryGetProperty("template", out var tpl)) continue;
            var kind = tpl.GetString() ?? "";
            if (!kind.Contains("Pine", StringComparison.Ordinal) && !kind.Contains("Birch", StringComparison.Ordinal)) continue;
            var pos = Vec(t.GetProperty("position"));
            // The first scale component is used for all three axes.
            float s = t.TryGetProperty("scale", out var sc) ? sc[0].GetSingle() : 1f;
            var root = Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(pos);
            // Both raylib shapes stand on their base, so y is the base for a cone but the middle
            // for a trunk, which is lowered by h / 2. The trunk with y 4 and height 8 thus runs
            // from 0 to 8, and the first crown from 3 to 8. The meshes have radius 0.5, so w is a
            // diameter.
            Part P(bool cone, Color c, float y, float w, float h) =>
                new(cone, c, Matrix4x4.Transpose(Matrix4x4.CreateScale(w, h, w) * Matrix4x4.CreateTranslation(0, y - (cone ? 0 : h / 2), 0) * root));
            var bark = kind.Contains("Birch", StringComparison.Ordinal) ? new Color(232, 228, 216, 255) : new Color(90, 61, 38, 255);
            trees.Add(new Tree(pos, [P(false, bark, 4f, 0.5f, 8f), P(true, new Color(46, 90, 44, 255), 3f, 4.2f, 5f), P(true, new Color(53, 104, 51, 255), 5.9f, 3.2f, 4.2f), P(true, new Color(62, 118, 57, 255), 8.6f, 2f, 3.2f)]));
        }
    }

    /// <summary>
    /// A list whose length is not resolution squared is treated as flat ground at 0.
    /// </summary>
    float H(int x, int z) => heights.Length == resolution * resolution ? heights[z * resolution + x] : 0f;
    Color C(int x, int z) => colors.Length == resolution * resolution ? colors[z * resolution + x] : new Color(90, 120, 60, 255);

    /// <summary>
    /// Cuts the terrain into squares of up to 32 quads. With 256 points there are 255 quads, so the
    /// last chunk in a row is 31 wide; an odd width cannot be halved, and its coarse mesh keeps
    /// step 1.
    /// </summary>
    public unsafe List<Chunk> BuildChunks()
    {
        var list = new List<Chunk>();
        float cell = size / (resolution - 1);
        for (int z0 = 0; z0 < resolution - 1; z0 += 32)
            for (int x0 = 0; x0 < resolution - 1; x0 += 32)
            {
                int nx = Math.Min(32, resolution - 1 - x0), nz = Math.Min(32, resolution - 1 - z0);
                var centre = origin + new Vector3((x0 + nx / 2f) * cell, H(x0 + nx / 2, z0 + nz / 2), (z0 + nz / 2f) * cell);
                // Half the diagonal of a square is 0.71 of its side, so 0.75 covers a flat chunk
                // with a little to spare.
                list.Add(new Chunk(Grid(x0, z0, nx, nz, 1, cell), Grid(x0, z0, nx, nz, nx % 2 == 0 && nz % 2 == 0 ? 2 : 1, cell), centre, MathF.Max(nx, nz) * cell * 0.75f));
            }
        return list;
    }

    /// <summary>
    /// The step must divide nx and nz, or the mesh would stop short of the chunk's edge. A full
    /// chunk has 33 x 33 = 1089 points at step 1 and 17 x 17 = 289 at step 2, well within the range
    /// of 16-bit indices.
    /// </summary>
    unsafe Mesh Grid(int x0, int z0, int nx, int nz, int step, float cell)
    {
        int cx = nx / step + 1, cz = nz / step + 1;
        int tris = (cx - 1) * (cz - 1) * 2;
        var m = new Mesh { VertexCount = cx * cz, TriangleCount = tris };
        // Sizes are in bytes: three 4-byte floats and four colour bytes per point, three 2-byte
        // indices per triangle. The memory comes from raylib's allocator because raylib frees a
        // mesh's arrays with its own.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(cx * cz * 3 * 4));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(cx * cz * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(tris * 3 * 2));
        for (int j = 0; j < cz; j++)
            for (int i = 0; i < cx; i++)
            {
                int gx = x0 + i * step, gz = z0 + j * step, k = j * cx + i;
                m.Vertices[k * 3] = origin.X + gx * cell; m.Vertices[k * 3 + 1] = origin.Y + H(gx, gz); m.Vertices[k * 3 + 2] = origin.Z + gz * cell;
                var c = C(gx, gz);
                m.Colors[k * 4] = c.R; m.Colors[k * 4 + 1] = c.G; m.Colors[k * 4 + 2] = c.B; m.Colors[k * 4 + 3] = 255;
            }
        int t = 0;
        for (int j = 0; j < cz - 1; j++)
            for (int i = 0; i < cx - 1; i++)
            {
                // a and b are neighbours along X, and d and e are the points one row further along
                // Z.
                int a = j * cx + i, b = a + 1, d = a + cx, e = d + 1;
                // Counter-clockwise from above, as raylib's culling wants.
                m.Indices[t++] = (ushort)a; m.Indices[t++] = (ushort)d; m.Indices[t++] = (ushort)e;
                m.Indices[t++] = (ushort)a; m.Indices[t++] = (ushort)e; m.Indices[t++] = (ushort)b;
            }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>A point the given distance along the route, and the way it heads there.</summary>
    public (Vector3 pos, Vector3 heading) AlongRoute(float distance)
    {
        // Whole segments are taken off the distance until it falls inside one, and the route
        // starts over at its end: with segments of 30 and 50, a distance of 100 ends 20 into the
        // first. The pass limit stops the loop if the distance is never used up.
        for (int pass = 0; pass < 1000; pass++)
            for (int i = 0; i + 1 < route.Count; i++)
            {
                var a = route[i]; var b = route[i + 1];
                float len = Vector3.Distance(a, b);
                // Segments of a centimetre or less are passed over, since their direction could
                // not be normalised reliably.
                if (distance <= len && len > 0.01f)
                {
                    var dir = Vector3.Normalize(b - a);
                    var p = a + dir * distance;
                    // Turns the position into grid units; the cast then takes the lower point, and
                    // the clamp keeps a route outside the terrain on its border.
                    float gx = (p.X - origin.X) / (size / (resolution - 1)), gz = (p.Z - origin.Z) / (size / (resolution - 1));
                    int ix = Math.Clamp((int)gx, 0, resolution - 1), iz = Math.Clamp((int)gz, 0, resolution - 1);
                    p.Y = origin.Y + H(ix, iz);
                    // The heading is flattened to the ground plane. The tiny Z term keeps
                    // Normalize from dividing by zero on a vertical segment.
                    return (p, Vector3.Normalize(new Vector3(dir.X, 0, dir.Z) + new Vector3(0, 0, 1e-4f)));
                }
                distance -= len;
            }
        return (route[0], Vector3.UnitZ);
    }
}
