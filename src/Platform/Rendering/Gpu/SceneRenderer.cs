using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace TaigaEngine.Gpu;

/// <summary>
/// Draws the world for every enabled camera: sky, terrain chunks, mesh renderers (repeated meshes instanced),
/// translucent things last, then lines and particles. Window host only: every call here is native.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Groups at least this big are drawn in one instanced call.</summary>
    public const int InstanceThreshold = 6;
    /// <summary>Terrain chunks farther than this draw with every other point, and past 2.5 times it every 4th.</summary>
    public float coarseTerrainDistance = 60f;
    /// <summary>Primitives farther than this many times their size draw with fewer facets.</summary>
    public float farPrimitiveFactor = 15f;
    /// <summary>Things smaller than this share of their distance (about two pixels) are not drawn.</summary>
    float specks = 0.003f;
    /// <summary>Off draws everything one call at a time and the terrain at full detail (the benchmark's naive frame).</summary>
    public bool optimise = true;

    // The lit shaders in use this frame, each with and without the headlight beam, and reading the sun map or not;
    // by [untextured · 4 + headlight on · 2 + sun map on]: the beam and the map both cost per pixel, and a
    // shader that reads the map reads no blank texture for what has none.
    const int SunMapBit = 1, LampBit = 2, PlainBit = 4;
    Shader lit, instanced;
    readonly Shader[] litShadowed = new Shader[2], instShadowed = new Shader[2];
    bool mapOn;
    readonly Shader sky, depth, depthInstanced;
    readonly Shader[] litVariants = new Shader[8], instancedVariants = new Shader[8];
    readonly Locs[] litVariantLocs = new Locs[8], instVariantLocs = new Locs[8];
    RlMaterial litMat, instMat, skyMat, depthMat, depthInstMat;
    readonly Texture2D white, speck;
    Locs litLocs, instLocs;
    readonly Locs[] litShadowedLocs = new Locs[2], instShadowedLocs = new Locs[2];
    readonly int skyZenith, skyHorizon, skyGround, skySunDir, skySunColor, skyMoonDir, skyNight, skyClouds, skyTime;
    readonly Mesh skyMesh = MeshBuilder.Sphere(1f, 24, 12);

    readonly struct Locs
    {
        public readonly int sunDir, sunColor, ambient, viewPos, fogColor, fogDensity, unlit, lampPos, lampDir, lampColor, lampRange;
        public readonly int sunVP, shadowBias;
        public Locs(Shader s)
        {
            sunDir = Raylib.GetShaderLocation(s, "sunDir");
            sunColor = Raylib.GetShaderLocation(s, "sunColor");
            ambient = Raylib.GetShaderLocation(s, "ambient");
            viewPos = Raylib.GetShaderLocation(s, "viewPos");
            fogColor = Raylib.GetShaderLocation(s, "fogColor");
            fogDensity = Raylib.GetShaderLocation(s, "fogDensity");
            unlit = Raylib.GetShaderLocation(s, "unlit");
            lampPos = Raylib.GetShaderLocation(s, "lampPos");
            lampDir = Raylib.GetShaderLocation(s, "lampDir");
            lampColor = Raylib.GetShaderLocation(s, "lampColor");
            lampRange = Raylib.GetShaderLocation(s, "lampRange");
            sunVP = Raylib.GetShaderLocation(s, "sunVP");
            shadowBias = Raylib.GetShaderLocation(s, "shadowBias");
        }
    }

    // Per-frame scratch, kept to avoid garbage.
    readonly Dictionary<(Mesh mesh, int color, TaigaEngine.Texture? tex, bool unlit), List<(Matrix4x4 world, float dist, bool shadowed)>> groups = new();
    readonly List<(float dist, (Mesh mesh, int color, TaigaEngine.Texture? tex, bool unlit) key, Matrix4x4 world, bool shadowed)> singles = new();
    Scene? groupsScene;
    readonly List<(float dist, MeshRenderer r, Mesh m, Matrix4x4 world)> translucent = new();
    readonly Vector4[] planes = new Vector4[6];
    Matrix4x4[] instanceScratch = new Matrix4x4[256];

    public int drawCalls { get; private set; }
    int frames;

    public SceneRenderer()
    {
        GpuUse.count = static () => (GpuMeshes.Live, GpuTextures.Live);
        for (int v = 0; v < 8; v++)
        {
            // Untextured matters only to the map's shaders.
            if ((v & PlainBit) != 0 && (v & SunMapBit) == 0) continue;
            static string Variant(string src, int v)
            {
                if ((v & SunMapBit) != 0) src = Shaders.With(src, "SUNMAP");
                if ((v & LampBit) != 0) src = Shaders.With(src, "LAMP");
                if ((v & PlainBit) != 0) src = Shaders.With(src, "PLAIN");
                return src;
            }
            string name = ((v & PlainBit) != 0 ? " untextured" : "") + ((v & LampBit) != 0 ? " headlight" : "") + ((v & SunMapBit) != 0 ? " sun map" : "");
            litVariants[v] = LoadLit(Variant(Shaders.LitVertexSource, v), Variant(Shaders.LitFragmentSource, v), "lit" + name);
            instancedVariants[v] = LoadInstanced(Variant(Shaders.InstancedVertexSource, v), Variant(Shaders.LitFragmentSource, v), "instanced" + name);
            litVariantLocs[v] = new Locs(litVariants[v]);
            instVariantLocs[v] = new Locs(instancedVariants[v]);
            if ((v & SunMapBit) != 0)
            {
                // The map is read from the metalness slot, which nothing else here uses.
                SetLoc(litVariants[v], ShaderLocationIndex.MapMetalness, Raylib.GetShaderLocation(litVariants[v], "shadowMap"));
                SetLoc(instancedVariants[v], ShaderLocationIndex.MapMetalness, Raylib.GetShaderLocation(instancedVariants[v], "shadowMap"));
            }
        }
        lit = litVariants[0]; instanced = instancedVariants[0];
        litLocs = litVariantLocs[0]; instLocs = instVariantLocs[0];
        depth = Load(Shaders.DepthVertexSource, Shaders.DepthFragmentSource, "shadow depth");
        depthInstanced = Load(Shaders.DepthInstancedVertexSource, Shaders.DepthFragmentSource, "instanced shadow depth");
        SetLoc(depthInstanced, ShaderLocationIndex.MatrixMvp, Raylib.GetShaderLocation(depthInstanced, "mvp"));
        SetLoc(depthInstanced, ShaderLocationIndex.MatrixModel, Raylib.GetShaderLocationAttrib(depthInstanced, "instanceTransform"));
        sky = Load(Shaders.SkyVertexSource, Shaders.SkyFragmentSource, "sky");
        skyZenith = Raylib.GetShaderLocation(sky, "zenith");
        skyHorizon = Raylib.GetShaderLocation(sky, "horizon");
        skyGround = Raylib.GetShaderLocation(sky, "ground");
        skySunDir = Raylib.GetShaderLocation(sky, "sunDir");
        skySunColor = Raylib.GetShaderLocation(sky, "sunColor");
        skyMoonDir = Raylib.GetShaderLocation(sky, "moonDir");
        skyNight = Raylib.GetShaderLocation(sky, "night");
        skyClouds = Raylib.GetShaderLocation(sky, "clouds");
        skyTime = Raylib.GetShaderLocation(sky, "time");
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Particles are soft round specks: white fading to clear towards the rim.
        var img = Raylib.GenImageGradientRadial(32, 32, 0.35f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        speck = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(speck, TextureFilter.Bilinear);
        litMat = Raylib.LoadMaterialDefault(); litMat.Shader = lit;
        instMat = Raylib.LoadMaterialDefault(); instMat.Shader = instanced;
        skyMat = Raylib.LoadMaterialDefault(); skyMat.Shader = sky;
        depthMat = Raylib.LoadMaterialDefault(); depthMat.Shader = depth;
        depthInstMat = Raylib.LoadMaterialDefault(); depthInstMat.Shader = depthInstanced;
    }

    static Shader Load(string vs, string fs, string name)
    {
        var s = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(s)) throw new InvalidOperationException($"the {name} shader did not compile on this graphics driver");
        return s;
    }

    static void SetLoc(Shader s, ShaderLocationIndex i, int loc) => s.Locs[(int)i] = loc;

    static Shader LoadLit(string vs, string fs, string name)
    {
        var s = Load(vs, fs, name);
        SetLoc(s, ShaderLocationIndex.MatrixModel, Raylib.GetShaderLocation(s, "matModel"));
        SetLoc(s, ShaderLocationIndex.MatrixNormal, Raylib.GetShaderLocation(s, "matNormal"));
        return s;
    }

    static Shader LoadInstanced(string vs, string fs, string name)
    {
        var s = Load(vs, fs, name);
        SetLoc(s, ShaderLocationIndex.MatrixMvp, Raylib.GetShaderLocation(s, "mvp"));
        SetLoc(s, ShaderLocationIndex.MatrixModel, Raylib.GetShaderLocationAttrib(s, "instanceTransform"));
        return s;
    }

    public void Dispose()
    {
        GpuUse.count = null;
        foreach (var v in litVariants) if (v.Id != 0) Raylib.UnloadShader(v);
        foreach (var v in instancedVariants) if (v.Id != 0) Raylib.UnloadShader(v);
        Raylib.UnloadShader(depth);
        Raylib.UnloadShader(depthInstanced);
        Raylib.UnloadShader(sky);
        UnloadShadowTarget();
        Raylib.UnloadTexture(speck);
        if (scaled.Id != 0) Raylib.UnloadRenderTexture(scaled);
        GpuMeshes.UnloadAll();
        GpuTextures.UnloadAll();
    }

    /// <summary>Draws every enabled camera: cameras with a target into it first, then the screen's by depth.</summary>
    public void RenderAll(int screenW, int screenH)
    {
        drawCalls = 0;
        // A scene that went away leaves its uploads behind until its meshes are collected, so each restart of a
        // level added its terrain and merged cells until the sweep came round. A scene's first frames are behind its
        // loading backdrop: the collection runs there, on the second, once the first has let go of the old draw lists.
        var active = SceneManager.GetActiveScene();
        if (!ReferenceEquals(active, sweptScene))
        {
            sweptScene = active;
            sweepIn = 2;
        }
        bool sceneGone = sweepIn > 0 && --sweepIn == 0;
        if (sceneGone) GC.Collect();
        if (++frames % 600 == 0 || sceneGone)
        {
            GpuMeshes.Sweep();
            GpuTextures.Sweep();
        }
        var cams = Camera.allCameras;
        float scale = Math.Clamp(GraphicsQuality.resolutionScale, 0.25f, 1f);
        int w = Math.Max(1, (int)(screenW * scale)), h = Math.Max(1, (int)(screenH * scale));
        var view = holdStill ? ViewOf(cams, w, h) : null;
        if (view != null && view == heldView && scaled.Id != 0 && frames - heldAt < HeldFramesAtMost)
        {
            DrawScaled(w, h, screenW, screenH);
            return;
        }
        heldView = null;
        if (cams.Length == 0) Raylib.ClearBackground(ToRl(RenderSettings.fogColor));
        RenderSunMap(cams);
        foreach (var cam in cams)
        {
            if (cam.targetTexture == null) continue;
            var rt = GpuTextures.Target(cam.targetTexture);
            Raylib.BeginTextureMode(rt);
            RenderCamera(cam, cam.targetTexture.width, cam.targetTexture.height);
            Raylib.EndTextureMode();
        }
        if ((scale > 0.99f && view == null) || screenW < 8 || screenH < 8)
        {
            foreach (var cam in cams)
                if (cam.targetTexture == null) RenderCamera(cam, screenW, screenH);
            return;
        }
        // Fewer pixels is what software GL needs: the world is drawn smaller and stretched over the window. A
        // world held still is drawn the same way, and the picture kept for the frames that follow.
        if (scaled.Id == 0 || scaled.Texture.Width != w || scaled.Texture.Height != h)
        {
            if (scaled.Id != 0) Raylib.UnloadRenderTexture(scaled);
            scaled = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(scaled.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(scaled);
        if (cams.Length == 0) Raylib.ClearBackground(ToRl(RenderSettings.fogColor));
        foreach (var cam in cams)
            if (cam.targetTexture == null) RenderCamera(cam, w, h);
        Raylib.EndTextureMode();
        if (view != null) { heldView = view; heldAt = frames; }
        DrawScaled(w, h, screenW, screenH);
    }

    void DrawScaled(int w, int h, int screenW, int screenH)
    {
        // The picture's colours are final, but its alpha is not one where shadows and water blended into it: copied
        // over the screen, not blended, so that what the screen held before (the last frames' interface) does not
        // show through, least of all in a picture saved without the interface.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        // Render textures are stored upside down.
        Raylib.DrawTexturePro(scaled.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
    }

    Scene? sweptScene;
    int sweepIn;
    RenderTexture2D scaled;
    const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    /// <summary>
    /// The game's time stands still (a paused level): the world is drawn again only when a camera moves, the scene
    /// or the graphics change, or a second has passed, and the last picture is shown meanwhile.
    /// </summary>
    public bool holdStill;
    const int HeldFramesAtMost = 20;
    string? heldView;
    int heldAt;

    static string ViewOf(Camera[] cams, int w, int h)
    {
        var b = new System.Text.StringBuilder();
        b.Append(w).Append('x').Append(h).Append(' ').Append(GraphicsQuality.version).Append(' ')
            .Append(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(SceneManager.GetActiveScene()));
        foreach (var c in cams)
        {
            var t = c.transform;
            b.Append('|').Append(t.position).Append(t.rotation).Append(c.fieldOfView).Append(c.targetTexture == null);
        }
        return b.ToString();
    }

    /// <summary>The sun's shadow map covers a square this many metres wide round the view, with this many texels a side.</summary>
    public float sunMapSize = 70f;
    public int sunMapResolution = 1024;
    const float SunMapDepth = 200f;
    // The map the lit shaders read, and the still world's part of it kept between frames.
    RenderTexture2D shadowTarget, stillTarget;
    bool sunMapReady, blobsOutsideMapOnly;
    Matrix4x4 sunViewProj;
    Vector3 sunMapCentre;
    readonly SunMapHold hold = new();
    readonly Dictionary<Mesh, List<Matrix4x4>> stillCasters = new(), movingCasters = new();
    Scene? castersScene;

    /// <summary>
    /// At the sun-map setting: the depth of everything standing within the square round the first screen
    /// camera, seen from the sun, for the lit shaders to look up. The ground itself casts nothing (hills
    /// would only shade themselves), which also spares it from speckled self-shadowing.
    /// </summary>
    void RenderSunMap(Camera[] cams)
    {
        sunMapReady = false;
        if (GraphicsQuality.shadows != ShadowQuality.Map) { hold.Drop(); return; }
        Camera? cam = null;
        foreach (var c in cams)
            if (c.targetTexture == null && !c.orthographic) { cam = c; break; }
        var (sunNow, _, _) = SunNow();
        if (cam == null || sunNow.Y > -0.05f) { hold.Drop(); return; }
        if (shadowTarget.Id == 0 || shadowTarget.Texture.Width != sunMapResolution)
        {
            UnloadShadowTarget();
            hold.Drop();
            if (!LoadShadowTarget(sunMapResolution)) return;
        }
        // Most of the square lies ahead of the camera, where the shadows are seen.
        var fwd = cam.transform.forward; fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        float half = sunMapSize * 0.5f;
        var scene = SceneManager.GetActiveScene();
        bool bake = hold.Start(scene, sunNow, cam.transform.position + fwd * (half * 0.6f));
        var centre = hold.centre;
        var sunDir = hold.sun;
        // The sun's frame: z along its light, x level.
        var z = Vector3.Normalize(sunDir);
        var x = Vector3.Cross(Vector3.UnitY, z);
        x = x.LengthSquared() > 1e-6f ? Vector3.Normalize(x) : Vector3.UnitX;
        var y = Vector3.Cross(z, x);
        // Snapped to whole texels so the shadow edges do not crawl as the square moves.
        float texel = sunMapSize / sunMapResolution;
        float cx = MathF.Round(Vector3.Dot(centre, x) / texel) * texel, cy = MathF.Round(Vector3.Dot(centre, y) / texel) * texel;
        float cz = Vector3.Dot(centre, z);
        var eye = x * cx + y * cy + z * (cz - SunMapDepth * 0.5f);
        sunMapCentre = x * cx + y * cy + z * cz;
        var view = new Matrix4x4(
            x.X, y.X, z.X, 0,
            x.Y, y.Y, z.Y, 0,
            x.Z, y.Z, z.Z, 0,
            -Vector3.Dot(x, eye), -Vector3.Dot(y, eye), -Vector3.Dot(z, eye), 1);
        var proj = new Matrix4x4(
            1 / half, 0, 0, 0,
            0, 1 / half, 0, 0,
            0, 0, 2 / SunMapDepth, 0,
            0, 0, -1, 1);
        sunViewProj = view * proj;
        ExtractPlanes(sunViewProj);

        SortCasters(bake);
        if (hold.Finish())
        {
            bake = true;
            SortCasters(true);
            hold.Finish();
        }
        if (bake)
        {
            Raylib.BeginTextureMode(stillTarget);
            Raylib.ClearBackground(new Raylib_cs.Color(255, 255, 255, 255));
            DrawCasters(stillCasters, view, proj);
            Raylib.EndTextureMode();
        }
        // The still world's depth, then what moves on top of it.
        Rlgl.DrawRenderBatchActive();
        GlTexture.CopyDepth(stillTarget.Id, shadowTarget.Texture.Id, sunMapResolution);
        Raylib.BeginTextureMode(shadowTarget);
        DrawCasters(movingCasters, view, proj);
        Raylib.EndTextureMode();
        // As with the draw groups: a caster nobody drew holds its mesh, and a restarted level's with it.
        if (stillCasters.Count + movingCasters.Count > 1024 || !ReferenceEquals(scene, castersScene))
        {
            castersScene = scene;
            foreach (var d in new[] { stillCasters, movingCasters })
                foreach (var (k, list) in d)
                    if (list.Count == 0) d.Remove(k);
        }
        sunMapReady = true;
    }

    /// <summary>Sorts what casts into the square into the still and the moving lists (the still ones only when the still map is drawn).</summary>
    void SortCasters(bool bake)
    {
        foreach (var l in stillCasters.Values) l.Clear();
        foreach (var l in movingCasters.Values) l.Clear();
        var all = MeshRenderer.enabledRenderers;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.isActiveAndEnabled || !r.castShadows) continue;
            var mat = r.material;
            if (mat.isTransparent || mat.unlit || r.color.a < 0.999f) continue;
            var mesh = r.drawnMesh;
            if (mesh == null || mesh.triangles.Length == 0) continue;
            if (!Visible(r.WorldBounds(mesh))) continue;
            var into = hold.Sort(r) ? stillCasters : movingCasters;
            if (into == stillCasters && !bake) continue;
            if (r.shadowCasters is { } parts)
            {
                foreach (var (m, w, b) in parts)
                    if (Visible(b)) AddCaster(into, m, w);
                continue;
            }
            AddCaster(into, mesh, r.transform.localToWorldMatrix);
        }
    }

    void DrawCasters(Dictionary<Mesh, List<Matrix4x4>> casters, Matrix4x4 view, Matrix4x4 proj)
    {
        BeginView(view, proj);
        // Both sides: thin and open shapes still block the sun.
        Rlgl.DisableBackfaceCulling();
        foreach (var (mesh, list) in casters)
        {
            if (list.Count == 0 || !GpuMeshes.TryGet(mesh, out var gm)) continue;
            if (list.Count >= InstanceThreshold)
            {
                if (instanceScratch.Length < list.Count) instanceScratch = new Matrix4x4[list.Count * 2];
                for (int i = 0; i < list.Count; i++) instanceScratch[i] = Matrix4x4.Transpose(list[i]);
                fixed (Matrix4x4* p = instanceScratch) Raylib.DrawMeshInstanced(gm, depthInstMat, p, list.Count);
                drawCalls++;
            }
            else
                foreach (var w in list)
                {
                    Raylib.DrawMesh(gm, depthMat, Matrix4x4.Transpose(w));
                    drawCalls++;
                }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EndView();
    }

    static void AddCaster(Dictionary<Mesh, List<Matrix4x4>> casters, Mesh mesh, in Matrix4x4 world)
    {
        if (!casters.TryGetValue(mesh, out var list)) casters[mesh] = list = new List<Matrix4x4>();
        list.Add(world);
    }

    void SetSunMap(Shader s, in Locs l)
    {
        if (l.sunVP >= 0) Raylib.SetShaderValueMatrix(s, l.sunVP, Matrix4x4.Transpose(sunViewProj));
        // A quarter of a metre of the sun's depth keeps lit faces from shadowing themselves.
        if (l.shadowBias >= 0) Raylib.SetShaderValue(s, l.shadowBias, 0.25f / SunMapDepth, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// The map the lit shaders read: a depth-only target whose texture compares as it is read, so the lit shader's
    /// one filtered lookup tests the four nearest texels and blends them, where a plain map took four reads and the
    /// blend in the shader. Beside it a plain depth target of the same size holds the still world's part.
    /// </summary>
    bool LoadShadowTarget(int size)
    {
        if (sunMapBroken) return false;
        if (DepthTarget(size, comparing: true) is { } map && DepthTarget(size, comparing: false) is { } still)
        {
            (shadowTarget, stillTarget) = (map, still);
            return true;
        }
        UnloadShadowTarget();
        sunMapBroken = true;
        Log.Warning("The sun's shadow map is not available on this graphics driver; soft patches under things are drawn instead");
        return false;
    }

    RenderTexture2D? DepthTarget(int size, bool comparing)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint tex = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601, WrapS = 0x2802, WrapT = 0x2803, ClampToEdge = 0x812F;
        Rlgl.TextureParameters(tex, MinFilter, Linear);
        Rlgl.TextureParameters(tex, MagFilter, Linear);
        Rlgl.TextureParameters(tex, WrapS, ClampToEdge);
        Rlgl.TextureParameters(tex, WrapT, ClampToEdge);
        var depthTex = new Texture2D { Id = tex, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        var target = new RenderTexture2D { Id = fbo, Texture = depthTex, Depth = depthTex };
        if (!Rlgl.FramebufferComplete(fbo) || (comparing && !GlTexture.MakeComparing(tex)))
        {
            Rlgl.UnloadFramebuffer(fbo);
            return null;
        }
        return target;
    }

    void UnloadShadowTarget()
    {
        // Unloading a framebuffer frees its depth texture with it.
        if (shadowTarget.Id != 0) Rlgl.UnloadFramebuffer(shadowTarget.Id);
        if (stillTarget.Id != 0) Rlgl.UnloadFramebuffer(stillTarget.Id);
        shadowTarget = stillTarget = default;
    }

    bool sunMapBroken;

    /// <summary>Whether a box reaches into the sun map's square (and so needs the shader that reads the map).</summary>
    bool TouchesSunMap(in Bounds b)
    {
        // The box's own outline in the sun's view: a ball round a big cell reached far past the square.
        var c = Vector3.Transform(b.center, sunViewProj);
        var e = b.extents;
        float rx = MathF.Abs(sunViewProj.M11) * e.X + MathF.Abs(sunViewProj.M21) * e.Y + MathF.Abs(sunViewProj.M31) * e.Z;
        float ry = MathF.Abs(sunViewProj.M12) * e.X + MathF.Abs(sunViewProj.M22) * e.Y + MathF.Abs(sunViewProj.M32) * e.Z;
        return MathF.Abs(c.X) < 1f + rx && MathF.Abs(c.Y) < 1f + ry;
    }

    /// <summary>Sets the lit material's shader for one draw: the one reading the sun map only where the map reaches.</summary>
    void PickLit(bool shadowed, bool unlit, bool textured)
    {
        int t = textured ? 0 : 1;
        // What is not lit by the sun has no use for its map.
        var (s, l) = shadowed && mapOn && !unlit ? (litShadowed[t], litShadowedLocs[t]) : (lit, litLocs);
        litMat.Shader = s;
        SetUnlit(s, l, unlit);
    }

    /// <summary>Whether a point lies well inside the sun map's square, where the map draws its shadow.</summary>
    bool InSunMap(Vector3 p)
    {
        var c = Vector3.Transform(p, sunViewProj);
        return MathF.Abs(c.X) < 0.85f && MathF.Abs(c.Y) < 0.85f;
    }

    void RenderCamera(Camera cam, int w, int h)
    {
        var skyTop = SkyZenith();
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox: Raylib.ClearBackground(ToRl(SkyHorizon(skyTop))); break;
            case CameraClearFlags.SolidColor: Raylib.ClearBackground(ToRl(cam.backgroundColor)); break;
            case CameraClearFlags.Depth:
                // Clearing honours the colour mask: with it shut only the depth goes.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            default: break;
        }
        float aspect = h > 0 ? (float)w / h : 1f;
        var view = cam.worldToCameraMatrix;
        var proj = cam.Projection(aspect);
        var vp = view * proj;
        ExtractPlanes(vp);
        var camPos = cam.transform.position;
        // About two pixels at this camera's zoom and the target's height.
        specks = cam.orthographic ? 0f : 4f * MathF.Tan(cam.fieldOfView * MathX.Deg2Rad / 2f) / Math.Max(1, h);

        BeginView(view, proj);
        Rlgl.EnableBackfaceCulling();
        // Front faces wind clockwise on screen in a left-handed world: cull the other side.
        Rlgl.SetCullFace(0);
        // Fog is for looking across the land; a top-down map stays clear.
        bool fog = RenderSettings.fog && !cam.orthographic;
        // The beam costs per pixel: its shaders are used only while a lamp is on.
        bool lamp = Headlamp.active != null;
        // A top-down map or a camera into a texture has no use for the sun's map.
        bool map = sunMapReady && !cam.orthographic && cam.targetTexture == null;
        int beam = lamp ? LampBit : 0;
        // Things outside the map's square draw with the shader that does not read it: the lookup costs in every pixel.
        (lit, litLocs) = (litVariants[beam], litVariantLocs[beam]);
        (instanced, instLocs) = (instancedVariants[beam], instVariantLocs[beam]);
        mapOn = map;
        litMat.Shader = lit;
        instMat.Shader = instanced;
        var shadowTex = map ? shadowTarget.Texture : default;
        litMat.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowTex;
        instMat.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowTex;
        SetLighting(lit, litLocs, camPos, fog);
        SetLighting(instanced, instLocs, camPos, fog);
        if (map)
            for (int t = 0; t < 2; t++)
            {
                int v = beam | SunMapBit | (t == 1 ? PlainBit : 0);
                (litShadowed[t], litShadowedLocs[t]) = (litVariants[v], litVariantLocs[v]);
                (instShadowed[t], instShadowedLocs[t]) = (instancedVariants[v], instVariantLocs[v]);
                SetLighting(litShadowed[t], litShadowedLocs[t], camPos, fog);
                SetSunMap(litShadowed[t], litShadowedLocs[t]);
                SetLighting(instShadowed[t], instShadowedLocs[t], camPos, fog);
                SetSunMap(instShadowed[t], instShadowedLocs[t]);
            }
        blobsOutsideMapOnly = map;
        fogFar = fog ? FogDistance() : float.PositiveInfinity;

        DrawTerrain(cam, camPos);
        DrawRenderers(cam, camPos);
        DrawMarks(camPos);
        DrawShadows(camPos, fog);
        // The sky goes in after the opaque world, at the far plane behind the depth test, so only the pixels
        // the land left open are shaded; translucent things blend over it afterwards.
        if (cam.clearFlags == CameraClearFlags.Skybox) DrawSky(camPos, cam, skyTop);
        DrawTranslucent();

        Rlgl.DisableBackfaceCulling();
        DrawLines(camPos);
        DrawParticles(cam);
        if (!cam.orthographic) DrawPrecipitation(cam, camPos);
        Rlgl.DrawRenderBatchActive();

        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        EndView();
    }

    /// <summary>Draws from here on through this view and projection, depth-tested.</summary>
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

    internal static Color SkyZenith()
    {
        var m = RenderSettings.skybox;
        var c = m?.color ?? new Color(0.42f, 0.62f, 0.9f);
        var t = m?.tint ?? Color.white;
        // Skies are written brighter than they look so the tint can darken them; past full brightness keep the
        // hue instead of letting the bluest channel clip (a late-day sky would wash out to white-cyan).
        var z = new Color(c.r * t.r, c.g * t.g, c.b * t.b);
        float top = MathF.Max(z.r, MathF.Max(z.g, z.b));
        if (top > 1f) z = new Color(z.r / top, z.g / top, z.b / top);
        return z;
    }

    static Color SkyHorizon(Color zenith)
    {
        if (RenderSettings.fog) return RenderSettings.fogColor;
        return Color.Lerp(zenith, Color.white, 0.5f);
    }

    void DrawSky(Vector3 camPos, Camera cam, Color zenith)
    {
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var horizon = SkyHorizon(zenith);
        var ground = RenderSettings.fog ? RenderSettings.fogColor * 0.8f : horizon * 0.7f;
        SetVec3(sky, skyZenith, zenith);
        SetVec3(sky, skyHorizon, horizon);
        SetVec3(sky, skyGround, ground);
        var (sunDir, sunCol, night) = SunNow();
        SetVec3(sky, skySunDir, new Color(sunDir.X, sunDir.Y, sunDir.Z));
        // Only a real sun gets a disc; the moon has its own.
        SetVec3(sky, skySunColor, Light.sun != null ? sunCol * (1f - night) : new Color(0, 0, 0));
        var md = RenderSettings.moonDirection;
        SetVec3(sky, skyMoonDir, new Color(md.X, md.Y, md.Z));
        Raylib.SetShaderValue(sky, skyNight, night, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sky, skyClouds, Math.Clamp(RenderSettings.clouds, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sky, skyTime, Time.time % 100000f, ShaderUniformDataType.Float);
        if (GpuMeshes.TryGet(skyMesh, out var m))
        {
            float r = Math.Clamp(MathF.Sqrt(cam.nearClipPlane * cam.farClipPlane), cam.nearClipPlane * 2f, cam.farClipPlane * 0.5f);
            Raylib.DrawMesh(m, skyMat, Matrix4x4.Transpose(Matrix4x4.CreateScale(r) * Matrix4x4.CreateTranslation(camPos)));
            drawCalls++;
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    float fogFar = float.PositiveInfinity;

    /// <summary>
    /// The light from the sky: the sun's direction and colour, or the moon's while there is no sun; and how far
    /// into the night it is (0 in full sun, 1 with only the moon).
    /// </summary>
    internal static (Vector3 dir, Color color, float night) SunNow()
    {
        var sun = Light.sun;
        if (sun == null) return (-RenderSettings.moonDirection, RenderSettings.moonLight, 1f);
        var dir = sun.direction.LengthSquared() > 0 ? Vector3.Normalize(sun.direction) : -Vector3.UnitY;
        float night = Light.nightAmount;
        // As the sun fades at dusk the moon takes over, so the light never drops below moonlight.
        var col = sun.color * sun.intensity + RenderSettings.moonLight * night;
        return (dir, col, night);
    }

    void SetLighting(Shader s, in Locs l, Vector3 camPos, bool fog)
    {
        var (dir, col, _) = SunNow();
        SetVec3(s, l.sunDir, new Color(dir.X, dir.Y, dir.Z));
        SetVec3(s, l.sunColor, col);
        SetVec3(s, l.ambient, RenderSettings.ambientLight);
        SetVec3(s, l.viewPos, new Color(camPos.X, camPos.Y, camPos.Z));
        SetVec3(s, l.fogColor, RenderSettings.fogColor);
        float density = fog ? Math.Max(0f, RenderSettings.fogDensity) / Math.Max(0.1f, GraphicsQuality.drawDistance) : 0f;
        Raylib.SetShaderValue(s, l.fogDensity, density, ShaderUniformDataType.Float);
        var lamp = Headlamp.active;
        if (lamp != null)
        {
            var p = lamp.worldPosition; var d = lamp.worldDirection;
            SetVec3(s, l.lampPos, new Color(p.X, p.Y, p.Z));
            SetVec3(s, l.lampDir, new Color(d.X, d.Y, d.Z));
            SetVec3(s, l.lampColor, lamp.color * lamp.intensity);
        }
        if (l.lampRange >= 0) Raylib.SetShaderValue(s, l.lampRange, lamp != null ? Math.Max(1f, lamp.range) : 0f, ShaderUniformDataType.Float);
    }

    static void SetVec3(Shader s, int loc, Color c)
    {
        if (loc < 0) return;
        var v = new Vector3(c.r, c.g, c.b);
        Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);
    }

    void SetUnlit(Shader s, in Locs l, bool unlit) => Raylib.SetShaderValue(s, l.unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);

    /// <summary>How far fog lets anything be seen; nothing beyond is drawn.</summary>
    static float FogDistance()
    {
        if (!RenderSettings.fog || RenderSettings.fogDensity <= 0) return float.PositiveInfinity;
        // exp(-(d·density)²) below 1/200 is the fog colour to the eye.
        return 2.3f / RenderSettings.fogDensity * Math.Max(0.1f, GraphicsQuality.drawDistance);
    }

    void ExtractPlanes(Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0; planes[1] = c3 - c0;
        planes[2] = c3 + c1; planes[3] = c3 - c1;
        planes[4] = c3 + c2; planes[5] = c3 - c2;
    }

    bool Visible(in Bounds b)
    {
        var c = b.center; var e = b.extents;
        foreach (var p in planes)
        {
            float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
            float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
            if (d + r < 0) return false;
        }
        return true;
    }

    static float DistanceTo(in Bounds b, Vector3 p)
    {
        var q = Vector3.Clamp(p, b.min, b.max);
        return Vector3.Distance(p, q);
    }

    void PrepareMaterial(ref RlMaterial mat, Color color, TaigaEngine.Texture? tex)
    {
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(color);
        Texture2D t = white;
        if (tex != null && GpuTextures.TryGet(tex, out var gt, out _)) t = gt;
        mat.Maps[(int)MaterialMapIndex.Albedo].Texture = t;
    }

    void DrawTerrain(Camera cam, Vector3 camPos)
    {
        float far = Math.Min(cam.farClipPlane, fogFar);
        PrepareMaterial(ref litMat, Color.white, null);
        var terrains = Terrain.enabledTerrains;
        for (int ti = 0; ti < terrains.Count; ti++)
        {
            var t = terrains[ti];
            if (!t.isActiveAndEnabled) continue;
            if ((cam.cullingMask & (1 << (t.sceneObject.layer & 31))) == 0) continue;
            var origin = t.transform.position;
            var model = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(origin));
            float layerFar = Math.Min(far, cam.CullDistanceOf(t.sceneObject.layer) * GraphicsQuality.drawDistance);
            if (!optimise)
            {
                PickLit(true, false, false);
                if (GpuMeshes.TryGet(TerrainChunks.For(t).Whole(t), out var whole)) Raylib.DrawMesh(whole, litMat, model);
                drawCalls++;
                continue;
            }
            foreach (var ch in TerrainChunks.For(t).chunks)
            {
                var b = new Bounds(ch.localBounds.center + origin, ch.localBounds.size);
                if (!Visible(b) || DistanceTo(b, camPos) > layerFar) continue;
                float d = DistanceTo(b, camPos);
                int level = d > coarseTerrainDistance * 2.5f ? 2 : d > coarseTerrainDistance ? 1 : 0;
                var mesh = ch.levels[Math.Min(level, ch.levels.Length - 1)];
                if (!GpuMeshes.TryGet(mesh, out var gm)) continue;
                PickLit(TouchesSunMap(b), false, false);
                Raylib.DrawMesh(gm, litMat, model);
                drawCalls++;
            }
        }
    }

    void DrawRenderers(Camera cam, Vector3 camPos)
    {
        foreach (var list in groups.Values) list.Clear();
        translucent.Clear();
        singles.Clear();
        var all = MeshRenderer.enabledRenderers;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.isActiveAndEnabled) continue;
            int layer = r.sceneObject.layer & 31;
            if ((cam.cullingMask & (1 << layer)) == 0) continue;
            var mesh = r.drawnMesh;
            if (mesh == null || mesh.triangles.Length == 0) continue;
            var world = r.transform.localToWorldMatrix;
            var b = r.WorldBounds(mesh);
            float dist = DistanceTo(b, camPos);
            if (optimise)
            {
                if (!Visible(b)) continue;
                if (dist > cam.CullDistanceOf(layer) * GraphicsQuality.drawDistance || dist > fogFar) continue;
                if (r.farDistance > 0)
                {
                    if (dist > r.farDistance && r.farMesh != null) mesh = r.farMesh;
                }
                else
                {
                    // Size on screen decides: specks are left out, small far shapes get fewer facets.
                    float extent = MathF.Max(b.size.X, MathF.Max(b.size.Y, b.size.Z));
                    if (extent < dist * specks) continue;
                    if (dist > farPrimitiveFactor * extent) mesh = r.shape != MeshShape.Custom ? Mesh.FarPrimitive(r.shape) : r.farMesh ?? mesh;
                }
            }
            var mat = r.material;
            if (mat.isTransparent || r.color.a < 0.999f)
            {
                translucent.Add((Vector3.DistanceSquared(b.center, camPos), r, mesh, world));
                continue;
            }
            var key = (mesh, PackColor(r.finalColor), mat.texture, mat.unlit);
            if (!groups.TryGetValue(key, out var list))
            {
                list = new List<(Matrix4x4, float, bool)>();
                groups[key] = list;
            }
            list.Add((world, dist, mapOn && r.receiveShadows && TouchesSunMap(b)));
        }

        foreach (var (key, list) in groups)
        {
            if (list.Count == 0) continue;
            if (optimise && list.Count >= InstanceThreshold) continue;
            foreach (var (w, d, shadowed) in list) singles.Add((d, key, w, shadowed));
        }
        // Nearest first (the car, then the cells round it): what is hidden behind them then costs no shading.
        singles.Sort(static (a, b) => a.dist.CompareTo(b.dist));
        foreach (var (_, (mesh, packed, tex, unlit), w, shadowed) in singles)
        {
            if (!GpuMeshes.TryGet(mesh, out var gm)) continue;
            PickLit(shadowed, unlit, tex != null);
            PrepareMaterial(ref litMat, UnpackColor(packed), tex);
            Raylib.DrawMesh(gm, litMat, Matrix4x4.Transpose(w));
            drawCalls++;
        }
        if (optimise)
            foreach (var ((mesh, packed, tex, unlit), list) in groups)
            {
                if (list.Count < InstanceThreshold || !GpuMeshes.TryGet(mesh, out var gm)) continue;
                PrepareMaterial(ref instMat, UnpackColor(packed), tex);
                // The copies inside the map's square in one call with the shader that reads it, the rest in another.
                bool split = mapOn && !unlit;
                DrawInstances(gm, list, unlit, split ? false : null, instanced, instLocs);
                if (split) DrawInstances(gm, list, unlit, true, instShadowed[tex != null ? 0 : 1], instShadowedLocs[tex != null ? 0 : 1]);
            }
        // Drop groups nobody used this frame: their keys hold meshes, and a restarted level's old meshes with them.
        var scene = SceneManager.GetActiveScene();
        if (groups.Count > 512 || !ReferenceEquals(scene, groupsScene))
        {
            groupsScene = scene;
            foreach (var k in groups.Where(p => p.Value.Count == 0).Select(p => p.Key).ToArray()) groups.Remove(k);
        }
    }

    /// <summary>One instanced call for the copies in the map's square, those outside it, or (null) all of them.</summary>
    void DrawInstances(Raylib_cs.Mesh gm, List<(Matrix4x4 world, float dist, bool shadowed)> list, bool unlit, bool? shadowed, Shader s, in Locs l)
    {
        if (instanceScratch.Length < list.Count) instanceScratch = new Matrix4x4[list.Count * 2];
        int n = 0;
        foreach (var c in list)
            if (shadowed == null || c.shadowed == shadowed) instanceScratch[n++] = Matrix4x4.Transpose(c.world);
        if (n == 0) return;
        instMat.Shader = s;
        SetUnlit(s, l, unlit);
        fixed (Matrix4x4* p = instanceScratch) Raylib.DrawMeshInstanced(gm, instMat, p, n);
        drawCalls++;
    }

    void DrawTranslucent()
    {
        if (translucent.Count == 0) return;
        translucent.Sort(static (a, b) => b.dist.CompareTo(a.dist));
        Rlgl.DisableDepthMask();
        foreach (var (_, r, mesh, world) in translucent)
        {
            if (!GpuMeshes.TryGet(mesh, out var gm)) continue;
            PickLit(r.receiveShadows && TouchesSunMap(r.WorldBounds(mesh)), r.material.unlit, r.material.texture != null);
            PrepareMaterial(ref litMat, r.finalColor, r.material.texture);
            Raylib.DrawMesh(gm, litMat, Matrix4x4.Transpose(world));
            drawCalls++;
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>Blob shadows farther than this are not drawn: at that size they no longer read.</summary>
    public float shadowDistance = 80f;

    // Flat see-through things on the ground: tested against the depth, never written to it, seen from either side.
    static void BeginGroundPass()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
    }

    static void EndGroundPass()
    {
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Ruts and other marks lying on the ground, as flat strips.</summary>
    void DrawMarks(Vector3 camPos)
    {
        var all = GroundMarks.enabledMarks;
        if (all.Count == 0) return;
        float far2 = shadowDistance * shadowDistance;
        BeginGroundPass();
        for (int mi = 0; mi < all.Count; mi++)
        {
            var marks = all[mi];
            if (!marks.isActiveAndEnabled) continue;
            var segs = marks.segments;
            for (int i = 0; i < segs.Count; i++)
            {
                var sg = segs[i];
                if (Vector3.DistanceSquared(sg.a, camPos) > far2) continue;
                var along = sg.b - sg.a;
                var side = Vector3.Cross(along, Vector3.UnitY);
                if (side.LengthSquared() < 1e-8f) continue;
                side = Vector3.Normalize(side) * (sg.width * 0.5f);
                var c = sg.color;
                Rlgl.Color4ub(GpuMeshes.ToByte(c.r), GpuMeshes.ToByte(c.g), GpuMeshes.ToByte(c.b), GpuMeshes.ToByte(c.a * marks.Fade(sg)));
                Quad(sg.a - side, sg.a + side, sg.b + side, sg.b - side);
            }
        }
        EndGroundPass();
    }

    void DrawShadows(Vector3 camPos, bool fog)
    {
        var list = BlobShadow.enabledShadows;
        if (GraphicsQuality.shadows == ShadowQuality.Off || list.Count == 0) return;
        // Moonlight casts fainter shadows than the sun.
        float light = 1f - 0.6f * Light.nightAmount;
        float density = fog ? Math.Max(0f, RenderSettings.fogDensity) / Math.Max(0.1f, GraphicsQuality.drawDistance) : 0f;
        float far2 = shadowDistance * shadowDistance;
        BeginGroundPass();
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.isActiveAndEnabled) continue;
            var pts = s.GroundPoints();
            if (pts == null) continue;
            if (blobsOutsideMapOnly && InSunMap(pts[0])) continue;
            float d2 = Vector3.DistanceSquared(pts[0], camPos);
            if (d2 > far2) continue;
            var r = Vector3.Distance(pts[1], pts[0]) * 2f;
            if (!Visible(new Bounds(pts[0], new Vector3(r, r * 0.5f + 1f, r)))) continue;
            // Fog hides the patch as it hides the ground under it.
            float fd = MathF.Sqrt(d2) * density;
            byte a = GpuMeshes.ToByte(Math.Clamp(s.strength, 0f, 1f) * light * MathF.Exp(-fd * fd));
            if (a == 0) continue;
            // Full darkness out to two thirds of the way, then a soft fade to the rim.
            var c = pts[0];
            for (int k = 0; k < BlobShadow.Sides; k++)
            {
                var p = pts[1 + k]; var q = pts[1 + (k + 1) % BlobShadow.Sides];
                var pi = Vector3.Lerp(c, p, 0.66f); var qi = Vector3.Lerp(c, q, 0.66f);
                Rlgl.Color4ub(0, 0, 0, a);
                Rlgl.Vertex3f(c.X, c.Y, c.Z); Rlgl.Vertex3f(pi.X, pi.Y, pi.Z); Rlgl.Vertex3f(qi.X, qi.Y, qi.Z);
                Rlgl.Vertex3f(pi.X, pi.Y, pi.Z); Rlgl.Color4ub(0, 0, 0, 0); Rlgl.Vertex3f(p.X, p.Y, p.Z); Rlgl.Vertex3f(q.X, q.Y, q.Z);
                Rlgl.Vertex3f(q.X, q.Y, q.Z); Rlgl.Color4ub(0, 0, 0, a); Rlgl.Vertex3f(qi.X, qi.Y, qi.Z); Rlgl.Vertex3f(pi.X, pi.Y, pi.Z);
            }
        }
        EndGroundPass();
    }


    static int PackColor(Color c) => GpuMeshes.ToByte(c.r) | GpuMeshes.ToByte(c.g) << 8 | GpuMeshes.ToByte(c.b) << 16 | GpuMeshes.ToByte(c.a) << 24;
    static Color UnpackColor(int p) => new((p & 255) / 255f, ((p >> 8) & 255) / 255f, ((p >> 16) & 255) / 255f, ((p >> 24) & 255) / 255f);

    void DrawLines(Vector3 camPos)
    {
        var lines = LineRenderer.enabledLines;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            if (!line.isActiveAndEnabled) continue;
            int n = line.positionCount;
            if (n < 2) continue;
            var c = line.color;
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(GpuMeshes.ToByte(c.r), GpuMeshes.ToByte(c.g), GpuMeshes.ToByte(c.b), GpuMeshes.ToByte(c.a));
            float hw = line.width * 0.5f;
            for (int i = 0; i + 1 < n; i++)
            {
                var a = line.WorldPoint(i); var b = line.WorldPoint(i + 1);
                var side = Vector3.Cross(b - a, camPos - a);
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side) * hw;
                Quad(a - side, a + side, b + side, b - side);
            }
            Rlgl.End();
        }
    }

    static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.Vertex3f(a.X, a.Y, a.Z); Rlgl.Vertex3f(b.X, b.Y, b.Z); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.Vertex3f(a.X, a.Y, a.Z); Rlgl.Vertex3f(c.X, c.Y, c.Z); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    static void TexturedQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z); Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(b.X, b.Y, b.Z); Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z); Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X, c.Y, c.Z); Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    void DrawParticles(Camera cam)
    {
        var right = cam.transform.right; var up = cam.transform.up;
        Rlgl.DisableDepthMask();
        var systems = ParticleSystem.enabledSystems;
        for (int si = 0; si < systems.Count; si++)
        {
            var ps = systems[si];
            if (!ps.isActiveAndEnabled) continue;
            var live = ps.liveParticles;
            if (live.Count == 0) continue;
            Rlgl.Begin(DrawMode.Triangles);
            // After Begin: a Begin that changes the draw mode starts its call with the plain texture.
            Rlgl.SetTexture(speck.Id);
            float share = Math.Clamp(GraphicsQuality.particles, 0f, 1f);
            for (int i = 0; i < live.Count; i++)
            {
                // A lower particle amount draws an even share of them.
                if (share < 1f && (int)((i + 1) * share) == (int)(i * share)) continue;
                var p = live[i];
                var c = p.color;
                Rlgl.Color4ub(GpuMeshes.ToByte(c.r), GpuMeshes.ToByte(c.g), GpuMeshes.ToByte(c.b), GpuMeshes.ToByte(c.a));
                var r = right * (p.size * 0.5f); var u = up * (p.size * 0.5f);
                TexturedQuad(p.position - r - u, p.position - r + u, p.position + r + u, p.position + r - u);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
    }

    /// <summary>Rain as thin streaks along the fall, snow as soft flakes, both thinned by the particle amount.</summary>
    void DrawPrecipitation(Camera cam, Vector3 camPos)
    {
        var fields = Precipitation.enabledFields;
        if (fields.Count == 0) return;
        float share = Math.Clamp(GraphicsQuality.particles, 0f, 1f);
        var right = cam.transform.right; var up = cam.transform.up;
        // The sky's light decides how bright the drops look: pale by day, dim at night.
        float light = 1f - 0.75f * Light.nightAmount;
        Rlgl.DisableDepthMask();
        for (int fi = 0; fi < fields.Count; fi++)
        {
            var f = fields[fi];
            if (!f.isActiveAndEnabled) continue;
            var drops = f.drops;
            bool rain = f.kind == PrecipitationKind.Rain;
            var fall = new Vector3(f.wind.X, -f.fallSpeed, f.wind.Z);
            var streak = Vector3.Normalize(fall) * 0.7f;
            Rlgl.Begin(DrawMode.Triangles);
            // After Begin: a Begin that changes the draw mode starts its call with the plain texture.
            Rlgl.SetTexture(rain ? 0u : speck.Id);
            if (rain) Rlgl.Color4ub(GpuMeshes.ToByte(0.78f * light), GpuMeshes.ToByte(0.82f * light), GpuMeshes.ToByte(0.9f * light), 110);
            else Rlgl.Color4ub(GpuMeshes.ToByte(light), GpuMeshes.ToByte(light), GpuMeshes.ToByte(light), 230);
            for (int i = 0; i < drops.Length; i++)
            {
                if (share < 1f && (int)((i + 1) * share) == (int)(i * share)) continue;
                var a = drops[i];
                if (rain)
                {
                    var b = a + streak;
                    var side = Vector3.Cross(streak, camPos - a);
                    if (side.LengthSquared() < 1e-8f) continue;
                    side = Vector3.Normalize(side) * 0.012f;
                    Quad(a - side, a + side, b + side, b - side);
                }
                else
                {
                    var r = right * 0.07f; var u = up * 0.07f;
                    TexturedQuad(a - r - u, a - r + u, a + r + u, a + r - u);
                }
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
    }

    internal static Raylib_cs.Color ToRl(Color c) => new(GpuMeshes.ToByte(c.r), GpuMeshes.ToByte(c.g), GpuMeshes.ToByte(c.b), GpuMeshes.ToByte(c.a));
}
