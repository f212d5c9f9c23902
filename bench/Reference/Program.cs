using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// What the game draws in a level, drawn the lean way: the level built from its own content, the camera on the
// autopilot's path (driven headless first, one recorded view a frame), then in a window: the car, the static world
// merged into 32 m cells (a version per distance band, one draw each), terrain chunks at three levels of detail, all
// front to back with light and fog worked out per vertex; blob shadows merged per cell (and at High the sun's map),
// the sky, water, and the interface's rectangles and labels. Prints "reference median MS p99 MS frames N".
// Usage: Reference --mission PACK:CHAPTER:MISSION [--quality low|medium|high] [--frames N] [--window WxH] [--screenshot FILE]
string mission = "0:0:0", quality = "medium";
string? screenshot = null;
int frames = 600, width = 1280, height = 720;
try
{
    for (int i = 0; i < args.Length; i++)
    {
        string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
        switch (args[i])
        {
            case "--mission": mission = Next(); break;
            case "--quality": quality = Next(); break;
            case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--screenshot": screenshot = Path.GetFullPath(Next()); break;
            case "--window":
                var wh = Next().Split('x');
                width = int.Parse(wh[0], CultureInfo.InvariantCulture); height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                break;
            default: throw new ArgumentException("unknown option " + args[i]);
        }
    }
}
catch (Exception e) when (e is ArgumentException or FormatException or IndexOutOfRangeException or OverflowException)
{
    Console.Error.WriteLine("reference: " + e.Message + "\n" + "usage: Reference --mission PACK:CHAPTER:MISSION [--quality low|medium|high] [--frames N] [--window WxH] [--screenshot FILE]");
    return 2;
}
const int Warmup = 30;
Recording rec;
try { rec = Recording.Make(mission, quality, frames + Warmup, width, height); }
catch (Exception e) when (e is InvalidOperationException or ArgumentException) { Console.Error.WriteLine("reference: " + e.Message); return 1; }

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "Reference");
if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("reference: no window"); return 1; }
Raylib.SetExitKey(KeyboardKey.Null);
Console.WriteLine("reference renderer " + Gl.Renderer());
var look = new Look(rec);
var world = new World(rec);
var font = Raylib.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "content/Fonts/DejaVuSans.ttf"), 32, null, 0);
Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
int sw = Math.Max(1, (int)(width * rec.resolutionScale)), sh = Math.Max(1, (int)(height * rec.resolutionScale));
var small = rec.resolutionScale < 0.99f ? Raylib.LoadRenderTexture(sw, sh) : default;
if (small.Id != 0) Raylib.SetTextureFilter(small.Texture, TextureFilter.Bilinear);
var sky = world.Upload(Sky(rec));
var drawer = new Drawer(rec, world, look);
Console.Error.WriteLine($"reference: {rec.scene} at {quality}: {world.cells.Count} cells, {world.chunks.Count} terrain chunks, {world.moving.Count} moving and {world.translucent.Count} see-through parts, {rec.widgets.Count} widgets; triangles by band {string.Join("/", Enumerable.Range(0, World.Bands.Length).Select(b => world.cells.Sum(c => c.levels[b].Sum(m => m.TriangleCount))))}, terrain {world.chunks.Sum(c => c.levels[0].TriangleCount)}");


var times = new List<double>();
var clock = Stopwatch.StartNew();
double last = 0;
for (int f = 0; f < rec.shots.Count && !Raylib.WindowShouldClose(); f++)
{
    var shot = rec.shots[f];
    Raylib.BeginDrawing();
    drawer.SunPass(shot);
    if (small.Id != 0) Raylib.BeginTextureMode(small);
    drawer.Frame(shot, sky);
    if (small.Id != 0)
    {
        Raylib.EndTextureMode();
        // Render textures are stored upside down.
        Raylib.DrawTexturePro(small.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
    }
    foreach (var w in rec.widgets)
    {
        var c = new Color(Byte(w.color.r), Byte(w.color.g), Byte(w.color.b), Byte(w.color.a));
        if (w.text == null) Raylib.DrawRectangleRec(new Rectangle(w.rect.x, w.rect.y, w.rect.width, w.rect.height), c);
        else Raylib.DrawTextEx(font, w.text, new Vector2(w.rect.x, w.rect.y), w.fontSize, 0, c);
    }
    if (f == rec.shots.Count - 1 && screenshot != null)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, screenshot);
        Raylib.UnloadImage(img);
    }
    Raylib.EndDrawing();
    double now = clock.Elapsed.TotalMilliseconds;
    if (f > Warmup) times.Add(now - last);
    last = now;
}
Raylib.CloseWindow();
if (rec.shots.Count > 0) Console.Error.WriteLine($"reference: {drawer.draws / rec.shots.Count} world draws and {drawer.triangles / rec.shots.Count} triangles of trees, houses and props a frame");
times.Sort();
if (times.Count == 0) return 1;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"reference median {times[times.Count / 2]:F2} p99 {times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))]:F2} frames {times.Count}"));
return 0;

static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

// A unit dome coloured from the zenith down to the fog's colour at the horizon and below.
static TaigaEngine.Mesh Sky(Recording rec)
{
    var m = TaigaEngine.MeshBuilder.Sphere(1f, 24, 12);
    var fog = new TaigaEngine.Color(rec.fogColor.X, rec.fogColor.Y, rec.fogColor.Z);
    var top = new TaigaEngine.Color(rec.zenith.X, rec.zenith.Y, rec.zenith.Z);
    m.colors = m.vertices.Select(v => TaigaEngine.Color.Lerp(fog, top, Math.Clamp(v.Y * 1.5f, 0f, 1f))).ToArray();
    return m;
}

static partial class Gl
{
    const uint Renderer_ = 0x1F01;

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    /// <summary>The graphics driver's own name for itself (llvmpipe on software GL), for the figures' caption.</summary>
    public static string Renderer()
    {
        try { return System.Runtime.InteropServices.Marshal.PtrToStringUTF8(GetString(Renderer_)) ?? "unknown"; }
        catch (DllNotFoundException) { return "unknown"; }
        catch (EntryPointNotFoundException) { return "unknown"; }
    }
}
