using System.Numerics;
using Raylib_cs;

/// <summary>One shader for everything: sun, ambient and fog per vertex, so a pixel costs one colour fetch.</summary>
sealed unsafe class Look
{
    const string Vertex = """
        #version 330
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
        out vec4 tint;
        out float fog;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec4 c = vertexColor * colDiffuse;
            float d = length(world - viewPos) * fogDensity;
            fog = mode > 1.5 ? 1.0 : exp(-d * d);
            if (mode < 0.5) c.rgb *= ambient + sunColor * max(dot(n, -sunDir), 0.0);
            else if (mode < 1.5) c = vec4(0.0, 0.0, 0.0, c.a * fog);
            tint = c;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec4 tint;
        in float fog;
        uniform vec3 fogColor;
        uniform float mode;
        out vec4 finalColor;
        void main()
        {
            finalColor = mode > 0.5 ? tint : vec4(mix(fogColor, tint.rgb, fog), tint.a);
        }
        """;

    public Material material;
    readonly Shader shader;
    readonly int viewPos, mode;

    public Look(Recording rec)
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("the reference shader did not compile");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        mode = Raylib.GetShaderLocation(shader, "mode");
        Set("sunDir", rec.sunDir); Set("sunColor", rec.sunColor); Set("ambient", rec.ambient); Set("fogColor", rec.fogColor);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogDensity"), rec.fogDensity, ShaderUniformDataType.Float);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    void Set(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);

    public void View(Vector3 camPos) => Raylib.SetShaderValue(shader, viewPos, camPos, ShaderUniformDataType.Vec3);
    public void Mode(float m) => Raylib.SetShaderValue(shader, mode, m, ShaderUniformDataType.Float);
    public void Tint(TaigaEngine.Color c) => material.Maps[(int)MaterialMapIndex.Albedo].Color =
        new Color((byte)Math.Clamp(c.r * 255f, 0, 255), (byte)Math.Clamp(c.g * 255f, 0, 255), (byte)Math.Clamp(c.b * 255f, 0, 255), (byte)Math.Clamp(c.a * 255f, 0, 255));
}

/// <summary>Draws one recorded view: nearest first, each cell and chunk in one call, the see-through things last.</summary>
sealed class Drawer(Recording rec, World world, Look look)
{
    readonly Vector4[] planes = new Vector4[6];
    readonly List<(float d, int i)> order = new();
    readonly Batch movingBlobs = new();

    public void Frame(Shot shot, Mesh sky)
    {
        Raylib.ClearBackground(new Color(Byte(rec.fogColor.X), Byte(rec.fogColor.Y), Byte(rec.fogColor.Z), (byte)255));
        var proj = shot.proj;
        Planes(shot.view * proj);
        var cam = shot.camPos;
        float far = MathF.Min(rec.farClip, rec.fogFar);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(shot.view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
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
                foreach (var m in world.cells[i].blobs) Raylib.DrawMesh(m, look.material, Matrix4x4.Identity);
            DrawMovingBlobs(shot);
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
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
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
