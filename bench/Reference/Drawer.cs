using System.Numerics;
using Raylib_cs;

/// <summary>
/// One shader for everything: sun, ambient and fog per vertex, so a pixel costs one colour fetch; at the sun-map
/// setting one more fetch from the sun's depth map takes the sun's share away where something stands in the way.
/// </summary>
sealed unsafe class Look
{
    const string Vertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir, sunColor, ambient, viewPos;
        uniform float fogDensity;
        // 0 lit, 1 a shadow patch on the ground, 2 the sky (no light, no fog)
        uniform float mode;
        out vec3 base;
        out float alpha;
        out float fog;
        #ifdef SUNMAP
        uniform mat4 sunVP;
        out vec3 sun;
        out vec3 sunPos;
        #endif
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec4 c = vertexColor * colDiffuse;
            float d = length(world - viewPos) * fogDensity;
            fog = mode > 1.5 ? 1.0 : exp(-d * d);
            alpha = mode > 0.5 && mode < 1.5 ? c.a * fog : c.a;
            float lit = mode < 0.5 ? max(dot(n, -sunDir), 0.0) : 0.0;
        #ifdef SUNMAP
            base = mode < 0.5 ? c.rgb * ambient : mode < 1.5 ? vec3(0.0) : c.rgb;
            sun = c.rgb * sunColor * lit;
            sunPos = (sunVP * vec4(world, 1.0)).xyz * 0.5 + 0.5;
        #else
            base = mode < 0.5 ? c.rgb * (ambient + sunColor * lit) : mode < 1.5 ? vec3(0.0) : c.rgb;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        in vec3 base;
        in float alpha;
        in float fog;
        uniform vec3 fogColor;
        uniform float mode;
        out vec4 finalColor;
        #ifdef SUNMAP
        in vec3 sun;
        in vec3 sunPos;
        uniform sampler2D texture0;
        uniform float shadowBias;
        #endif
        void main()
        {
            vec3 c = base;
        #ifdef SUNMAP
            float light = 1.0;
            if (sunPos.x > 0.0 && sunPos.x < 1.0 && sunPos.y > 0.0 && sunPos.y < 1.0)
            {
                vec4 t = texture(texture0, sunPos.xy);
                light = sunPos.z - shadowBias > t.r + t.g / 255.0 ? 0.0 : 1.0;
            }
            c += sun * light;
        #endif
            finalColor = mode > 0.5 ? vec4(c, alpha) : vec4(mix(fogColor, c, fog), alpha);
        }
        """;

    // The depth as the sun sees it, in two bytes of a colour target.
    const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            float z = gl_FragCoord.z;
            float hi = floor(z * 255.0) / 255.0;
            finalColor = vec4(hi, (z - hi) * 255.0, 0.0, 1.0);
        }
        """;

    public Material material, depth;
    readonly Shader shader;
    readonly int viewPos, mode, sunVP;

    public Look(Recording rec)
    {
        string head = "#version 330\n" + (rec.sunMap ? "#define SUNMAP\n" : "");
        shader = Load(head + Vertex, head + Fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        mode = Raylib.GetShaderLocation(shader, "mode");
        sunVP = Raylib.GetShaderLocation(shader, "sunVP");
        Set("sunDir", rec.sunDir); Set("sunColor", rec.sunColor); Set("ambient", rec.ambient); Set("fogColor", rec.fogColor);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogDensity"), rec.fogDensity, ShaderUniformDataType.Float);
        // A quarter of a metre of the sun's depth keeps lit faces from shadowing themselves.
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "shadowBias"), 0.25f / SunMap.Depth, ShaderUniformDataType.Float);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        depth = Raylib.LoadMaterialDefault();
        depth.Shader = Load(DepthVertex, DepthFragment);
    }

    static Shader Load(string vs, string fs)
    {
        var s = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(s)) throw new InvalidOperationException("a reference shader did not compile");
        return s;
    }

    void Set(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);

    public void View(Vector3 camPos) => Raylib.SetShaderValue(shader, viewPos, camPos, ShaderUniformDataType.Vec3);
    public void Mode(float m) => Raylib.SetShaderValue(shader, mode, m, ShaderUniformDataType.Float);
    public void Sun(Matrix4x4 viewProj, Texture2D map)
    {
        if (sunVP >= 0) Raylib.SetShaderValueMatrix(shader, sunVP, Matrix4x4.Transpose(viewProj));
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = map;
    }
    public void Tint(TaigaEngine.Color c) => material.Maps[(int)MaterialMapIndex.Albedo].Color =
        new Color((byte)Math.Clamp(c.r * 255f, 0, 255), (byte)Math.Clamp(c.g * 255f, 0, 255), (byte)Math.Clamp(c.b * 255f, 0, 255), (byte)Math.Clamp(c.a * 255f, 0, 255));
}

/// <summary>The sun's depth map: a square ahead of the camera seen along the sunlight, everything standing in it drawn once.</summary>
sealed class SunMap
{
    public const float Size = 70f, Depth = 200f;
    public const int Resolution = 1024;
    public RenderTexture2D target;
    public Matrix4x4 view, proj;
    public Matrix4x4 viewProj => view * proj;

    public SunMap()
    {
        target = Raylib.LoadRenderTexture(Resolution, Resolution);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
    }

    /// <summary>Sets the sun's view round the square most of which lies ahead of the camera, snapped to whole texels so edges hold still.</summary>
    public void Place(Vector3 camPos, Matrix4x4 camView, Vector3 sunDir)
    {
        Matrix4x4.Invert(camView, out var camWorld);
        var fwd = new Vector3(camWorld.M31, 0, camWorld.M33);
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        float half = Size / 2;
        var centre = camPos + fwd * (half * 0.6f);
        var z = Vector3.Normalize(sunDir);
        var x = Vector3.Cross(Vector3.UnitY, z);
        x = x.LengthSquared() > 1e-6f ? Vector3.Normalize(x) : Vector3.UnitX;
        var y = Vector3.Cross(z, x);
        float texel = Size / Resolution;
        float cx = MathF.Round(Vector3.Dot(centre, x) / texel) * texel, cy = MathF.Round(Vector3.Dot(centre, y) / texel) * texel;
        var eye = x * cx + y * cy + z * (Vector3.Dot(centre, z) - Depth / 2);
        view = new Matrix4x4(x.X, y.X, z.X, 0, x.Y, y.Y, z.Y, 0, x.Z, y.Z, z.Z, 0, -Vector3.Dot(x, eye), -Vector3.Dot(y, eye), -Vector3.Dot(z, eye), 1);
        proj = new Matrix4x4(1 / half, 0, 0, 0, 0, 1 / half, 0, 0, 0, 0, 2 / Depth, 0, 0, 0, -1, 1);
    }
}

/// <summary>Draws one recorded view: nearest first, each cell and chunk in one call, the see-through things last.</summary>
sealed class Drawer(Recording rec, World world, Look look)
{
    readonly Vector4[] planes = new Vector4[6];
    readonly List<(float d, int i)> order = new();
    readonly Batch movingBlobs = new();
    readonly SunMap? sun = rec.sunMap ? new SunMap() : null;

    public void Frame(Shot shot, Mesh sky)
    {
        Raylib.ClearBackground(new Color(Byte(rec.fogColor.X), Byte(rec.fogColor.Y), Byte(rec.fogColor.Z), (byte)255));
        var proj = shot.proj;
        Planes(shot.view * proj);
        var cam = shot.camPos;
        float far = MathF.Min(rec.farClip, rec.fogFar);
        BeginView(shot.view, proj);
        Rlgl.EnableBackfaceCulling();
        // The game's front faces wind clockwise on screen.
        Rlgl.SetCullFace(0);
        look.View(cam);
        look.Mode(0);

        // The car first: it covers the most pixels nearest the eye.
        foreach (var (part, mesh) in world.moving)
        {
            look.Tint(part.color);
            Raylib.DrawMesh(mesh, look.material, Matrix4x4.Transpose(WorldOf(part, shot)));
        }
        look.Tint(TaigaEngine.Color.white);
        Sorted(world.cells.Count, i => (world.cells[i].min, world.cells[i].max), cam, far);
        foreach (var (d, i) in order)
            foreach (var m in world.cells[i].levels[global::World.Band(d)])
            {
                Raylib.DrawMesh(m, look.material, Matrix4x4.Identity);
                Count(m);
            }
        Sorted(world.chunks.Count, i => (world.chunks[i].min, world.chunks[i].max), cam, far);
        foreach (var (d, i) in order)
        {
            var ch = world.chunks[i];
            Raylib.DrawMesh(ch.levels[d > 150f ? 2 : d > 60f ? 1 : 0], look.material, Matrix4x4.Identity);
            draws++;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        if (rec.blobShadows)
        {
            look.Mode(1);
            Sorted(world.cells.Count, i => (world.cells[i].min, world.cells[i].max), cam, rec.shadowDistance);
            foreach (var (_, i) in order)
            {
                // Inside the sun map's square the map draws the shadows.
                if (InSunMap((world.cells[i].min + world.cells[i].max) / 2)) continue;
                foreach (var m in world.cells[i].blobs) Raylib.DrawMesh(m, look.material, Matrix4x4.Identity);
            }
            if (sun == null) DrawMovingBlobs(shot);
        }
        // The sky behind everything, only where the land left the view open.
        look.Mode(2);
        Rlgl.DisableBackfaceCulling();
        float r = Math.Min(far, 900f) * 0.9f;
        Raylib.DrawMesh(sky, look.material, Matrix4x4.Transpose(Matrix4x4.CreateScale(r) * Matrix4x4.CreateTranslation(cam)));
        look.Mode(0);
        var see = world.translucent.Select((t, i) => (d: Vector3.DistanceSquared(Vector3.Transform(t.part.near.bounds.center, WorldOf(t.part, shot)), cam), i)).OrderByDescending(x => x.d);
        foreach (var (_, i) in see)
        {
            var (part, mesh) = world.translucent[i];
            look.Tint(part.color);
            Raylib.DrawMesh(mesh, look.material, Matrix4x4.Transpose(WorldOf(part, shot)));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        EndView();
    }

    static void BeginView(Matrix4x4 view, Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
    }

    static void EndView()
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>At the sun-map setting: what stands in the square ahead, drawn from the sun before the view is.</summary>
    public void SunPass(Shot shot)
    {
        if (sun == null) return;
        sun.Place(shot.camPos, shot.view, rec.sunDir);
        Planes(sun.viewProj);
        Raylib.BeginTextureMode(sun.target);
        Raylib.ClearBackground(Color.White);
        BeginView(sun.view, sun.proj);
        // Both sides: thin and open shapes still block the sun.
        Rlgl.DisableBackfaceCulling();
        foreach (var (part, mesh) in world.moving) Raylib.DrawMesh(mesh, look.depth, Matrix4x4.Transpose(WorldOf(part, shot)));
        for (int i = 0; i < world.cells.Count; i++)
        {
            var c = world.cells[i];
            if (!Visible(c.min, c.max)) continue;
            foreach (var m in c.levels[0]) Raylib.DrawMesh(m, look.depth, Matrix4x4.Identity);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EndView();
        Raylib.EndTextureMode();
        look.Sun(sun.viewProj, sun.target.Texture);
    }

    /// <summary>Whether a point lies well inside the sun map's square, where the map draws its shadow instead of a patch.</summary>
    bool InSunMap(Vector3 p)
    {
        if (sun == null) return false;
        var c = Vector3.Transform(p, sun.viewProj);
        return MathF.Abs(c.X) < 0.85f && MathF.Abs(c.Y) < 0.85f;
    }

    // A part found moving only after the first frames stands where it started in those frames.
    /// <summary>Draw calls and triangles of the static world so far (for the summary line).</summary>
    public long draws, triangles;
    void Count(Mesh m) { draws++; triangles += m.TriangleCount; }

    static Matrix4x4 WorldOf(Part p, Shot s) => p.dynamicIndex >= 0 && p.dynamicIndex < s.moving.Length ? s.moving[p.dynamicIndex] : p.world;

    void DrawMovingBlobs(Shot shot)
    {
        for (int i = 0; i < shot.movingBlobs.Length; i++) global::World.Blob(movingBlobs, shot.movingBlobs[i], rec.movingBlobAlpha[i]);
        var meshes = movingBlobs.Take();
        foreach (var m in meshes)
        {
            Raylib.DrawMesh(m, look.material, Matrix4x4.Identity);
            Raylib.UnloadMesh(m);
        }
    }

    /// <summary>The boxes in view and within reach, nearest first, with their distances (nought from inside).</summary>
    void Sorted(int count, Func<int, (Vector3 min, Vector3 max)> at, Vector3 cam, float far)
    {
        order.Clear();
        for (int i = 0; i < count; i++)
        {
            var (lo, hi) = at(i);
            float d = Vector3.Distance(Vector3.Clamp(cam, lo, hi), cam);
            if (d > far || !Visible(lo, hi)) continue;
            order.Add((d, i));
        }
        order.Sort(static (a, b) => a.d.CompareTo(b.d));
    }

    void Planes(Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0; planes[1] = c3 - c0; planes[2] = c3 + c1; planes[3] = c3 - c1; planes[4] = c3 + c2; planes[5] = c3 - c2;
        for (int i = 0; i < 6; i++) planes[i] /= new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
    }

    /// <summary>Whether any of the box lies inside every plane of the view (its corner farthest along each plane's normal).</summary>
    bool Visible(Vector3 lo, Vector3 hi)
    {
        foreach (var p in planes)
        {
            var far = new Vector3(p.X >= 0 ? hi.X : lo.X, p.Y >= 0 ? hi.Y : lo.Y, p.Z >= 0 ? hi.Z : lo.Z);
            if (p.X * far.X + p.Y * far.Y + p.Z * far.Z + p.W < 0) return false;
        }
        return true;
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
