/*
 * Plays a mission without a window and keeps what a renderer needs to draw it again. Make boots
 * the game in a temporary data directory, steps it until a level with a camera is open, then has
 * Snapshot fill the parts, terrains, blobs and light settings once. Each following frame adds a
 * Shot, whose matrices are matched to parts through Part.dynamicIndex. During the first frames
 * PromoteMoved can still turn a still part into a moving one, so the parts list is settled only
 * after that.
 */
using System.Numerics;
using TaigaEngine;
using EngineColor = TaigaEngine.Color;

/// <summary>One thing the game draws: its mesh (and far version), colour and place in the world.</summary>
sealed record Part(Mesh near, Mesh far, EngineColor color, Matrix4x4 world, bool translucent, int dynamicIndex);

/// <summary>A terrain's grid as the game holds it: world heights, normals and colours per point.</summary>
sealed record Ground(int resolution, float cell, Vector3 origin, float[] heights, Vector3[] normals, EngineColor[] colors);

/// <summary>What the camera saw in one frame of the game: its matrices, where it stood, where every moving part was.</summary>
sealed record Shot(Matrix4x4 view, Matrix4x4 proj, Vector3 camPos, Matrix4x4[] moving, Vector3[][] movingBlobs);

/// <summary>A rectangle or a label of the interface as it stood on screen.</summary>
sealed record Widget(Rect rect, EngineColor color, string? text, int fontSize);

/// <summary>
/// The level as the game builds it from its own content, and the path its camera takes: the mission started
/// headless with the autopilot driving, each frame's view kept. What moves (the car) is kept per frame; the rest once.
/// </summary>
sealed class Recording
{
    public string scene = "";
    public readonly List<Part> parts = new();
    public readonly List<Ground> grounds = new();
    public readonly List<(Vector3[] points, float alpha)> blobs = new();
    public readonly List<float> movingBlobAlpha = new();
    public readonly List<Shot> shots = new();
    public readonly List<Widget> widgets = new();
    public Vector3 sunDir, sunColor, ambient, fogColor, zenith;
    public float fogDensity, fogFar, farClip, fov, resolutionScale, shadowDistance = 80f;
    public bool blobShadows, sunMap;
    /// <summary>
    /// Equals the length of the last shot's moving array; shots taken before a promotion hold fewer
    /// matrices.
    /// </summary>
    public int movingCount;

    public static Recording Make(string mission, string quality, int frames, int width, int height)
    {
        // A fresh directory keeps the run's data apart from other runs. The run is disposed on
        // leaving the try block, before the finally block deletes this directory.
        var data = Directory.CreateTempSubdirectory("tt-reference").FullName;
        try
        {
            Log.ToConsole = false;
            var o = LaunchOptions.Parse(["--data-dir", data, "--headless", "--mission", mission, "--autopilot", "--quality", quality, "--time", "12:00",
                "--window", $"{width}x{height}"], TaigaTrailGame.Definition.Options);
            using var run = RunContext.Start(o, TaigaTrailGame.Definition, boot: true);
            Screen.SetSize(width, height);
            if (SceneManager.LoadSceneNow("Boot") == null) throw new InvalidOperationException("the Boot scene did not load");
            var host = new HeadlessHost(run.Runtime);
            // The camera is part of the condition because Snapshot and the frame loop use
            // Camera.main without a null check.
            bool InLevel() => !SceneManager.isLoading && SceneManager.GetActiveScene().name.StartsWith("Level_", StringComparison.Ordinal) && Camera.main != null;
            if (!host.StepUntil(InLevel, 3000)) throw new InvalidOperationException("the mission " + mission + " never opened its level");
            host.Step(2);
            var rec = new Recording { scene = SceneManager.GetActiveScene().name };
            var moving = rec.Snapshot();
            // Fixed once here, so position i means the same blob in movingBlobAlpha and in each
            // shot's movingBlobs. A blob without ground points in some frame gets an empty array,
            // which keeps the positions aligned.
            var movingBlobs = BlobShadow.enabledShadows.Items().Where(b => Moves(b.transform)).ToArray();
            foreach (var b in movingBlobs) rec.movingBlobAlpha.Add(Math.Clamp(b.strength, 0f, 1f));
            for (int f = 0; f < frames; f++)
            {
                // What follows the car without a body of its own (the route arrow) shows itself by moving.
                if (f < 60) rec.PromoteMoved(moving);
                var cam = Camera.main!;
                // Taken before the step below, so the first shot shows the same moment as the
                // snapshot.
                var shot = new Shot(cam.worldToCameraMatrix, cam.Projection((float)width / height), cam.transform.position,
                    moving.Select(r => r.transform.localToWorldMatrix).ToArray(),
                    movingBlobs.Select(b => b.GroundPoints()?.ToArray() ?? []).ToArray());
                rec.shots.Add(shot);
                // With 300 frames the interface is taken at frame 100.
                if (f == frames / 3) rec.TakeInterface();
                host.Step();
            }
            // Covers a run of zero frames and an interface that had nothing visible a third of the
            // way in.
            if (rec.widgets.Count == 0) rec.TakeInterface();
            return rec;
        }
        finally
        {
            // A directory that can't be deleted because of an I/O error is left behind rather than
            // losing the finished recording.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>Whatever hangs under a body that physics moves is drawn where it is each frame; the rest is merged once.</summary>
    static bool Moves(Transform t)
    {
        // Starts at the transform itself and climbs to the root; a kinematic body doesn't count,
        // but one further up still can.
        for (var p = t; p != null; p = p.parent)
            if (p.sceneObject.GetComponent<Rigidbody>() is { isKinematic: false }) return true;
        return false;
    }

    /// <summary>
    /// Parts not known to move, as their index in parts and the renderer to watch. An entry leaves
    /// once its part is promoted.
    /// </summary>
    readonly List<(int part, MeshRenderer r)> still = new();

    void PromoteMoved(List<MeshRenderer> moving)
    {
        // Runs backwards because RemoveAt shifts later entries, which have been visited already.
        for (int i = still.Count - 1; i >= 0; i--)
        {
            var (k, r) = still[i];
            // The comparison is exact, so the smallest change of position, rotation or scale
            // promotes the part.
            if (r.transform.localToWorldMatrix == parts[k].world) continue;
            // The index is read before the renderer is appended, so it's the slot the renderer
            // takes. With 4 moving renderers the part gets index 4, and shots from this frame on
            // have a matrix there. The part's world stays as it was in the snapshot.
            parts[k] = parts[k] with { dynamicIndex = moving.Count };
            moving.Add(r);
            still.RemoveAt(i);
        }
        movingCount = moving.Count;
    }

    List<MeshRenderer> Snapshot()
    {
        var cam = Camera.main!;
        var moving = new List<MeshRenderer>();
        var all = MeshRenderer.enabledRenderers;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.isActiveAndEnabled || r.drawnMesh is not { } mesh || mesh.triangles.Length == 0) continue;
            // A layer outside the camera's culling mask is not recorded.
            if ((cam.cullingMask & (1 << (r.sceneObject.layer & 31))) == 0) continue;
            // A custom shape without a far mesh uses its near mesh at every distance.
            var far = r.shape != MeshShape.Custom ? Mesh.FarPrimitive(r.shape) : r.farMesh ?? mesh;
            bool translucent = r.material.isTransparent || r.color.a < 0.999f;
            // Stays -1 for a part that is still.
            int index = -1;
            if (Moves(r.transform)) { index = moving.Count; moving.Add(r); }
            else still.Add((parts.Count, r));
            // Must follow the lines above, which use parts.Count as the index this part is about
            // to get.
            parts.Add(new Part(mesh, far, r.finalColor, r.transform.localToWorldMatrix, translucent, index));
        }
        movingCount = moving.Count;
        foreach (var t in Terrain.enabledTerrains.Items())
        {
            if (!t.isActiveAndEnabled) continue;
            int n = t.resolution;
            var normals = new Vector3[n * n];
            var colors = new EngineColor[n * n];
            for (int z = 0; z < n; z++)
                for (int x = 0; x < n; x++)
                {
                    normals[z * n + x] = t.GetGridNormal(x, z);
                    colors[z * n + x] = t.GetGridColor(x, z);
                }
            // The heights are cloned so that later changes to the terrain's array don't reach the
            // recording.
            grounds.Add(new Ground(n, t.cellSize, t.transform.position, (float[])t.heights.Clone(), normals, colors));
        }
        blobShadows = GraphicsQuality.shadows != ShadowQuality.Off;
        sunMap = GraphicsQuality.shadows == ShadowQuality.Map;
        // Night weakens these blobs: strength 1 gives alpha 1 by day and 0.4 at a nightAmount of
        // 1.
        foreach (var b in BlobShadow.enabledShadows.Items())
            if (b.isActiveAndEnabled && !Moves(b.transform) && b.GroundPoints() is { } pts)
                blobs.Add((pts.ToArray(), Math.Clamp(b.strength, 0f, 1f) * (1f - 0.6f * Light.nightAmount)));

        var sun = Light.sun;
        // Without a sun, or with a zero direction that can't be normalised, the light points
        // straight down.
        sunDir = sun != null && sun.direction.LengthSquared() > 0 ? Vector3.Normalize(sun.direction) : -Vector3.UnitY;
        var sc = sun != null ? sun.color * sun.intensity + RenderSettings.moonLight * Light.nightAmount : RenderSettings.moonLight;
        sunColor = new Vector3(sc.r, sc.g, sc.b);
        ambient = V(RenderSettings.ambientLight);
        fogColor = V(RenderSettings.fogColor);
        // The floor of 0.1 keeps the division below away from zero.
        float reach = Math.Max(0.1f, GraphicsQuality.drawDistance);
        // A shorter draw distance thickens the fog: density 0.01 at a draw distance of 0.5 becomes
        // 0.02, and fogFar is then 115.
        fogDensity = RenderSettings.fog ? Math.Max(0f, RenderSettings.fogDensity) / reach : 0f;
        fogFar = fogDensity > 0 ? 2.3f / fogDensity : float.PositiveInfinity;
        farClip = cam.farClipPlane * GraphicsQuality.drawDistance;
        fov = cam.fieldOfView;
        resolutionScale = Math.Clamp(GraphicsQuality.resolutionScale, 0.25f, 1f);
        var sky = RenderSettings.skybox;
        var c = sky?.color ?? new EngineColor(0.42f, 0.62f, 0.9f);
        var tint = sky?.tint ?? EngineColor.white;
        zenith = new Vector3(c.r * tint.r, c.g * tint.g, c.b * tint.b);
        float top = MathF.Max(zenith.X, MathF.Max(zenith.Y, zenith.Z));
        // Scales all channels alike to keep the hue: (2, 1, 0.5) becomes (1, 0.5, 0.25).
        if (top > 1f) zenith /= top;
        return moving;
    }

    static Vector3 V(EngineColor c) => new(c.r, c.g, c.b);

    /// <summary>The interface on screen: every visible rectangle and label, kept as they stand.</summary>
    void TakeInterface()
    {
        widgets.Clear();
        foreach (var g in SceneObject.FindComponents<Graphic>())
        {
            if (!g.isActiveAndEnabled || g.GetComponent<RectTransform>() is not { } rt) continue;
            var col = g.drawColor;
            // Nearly invisible graphics are dropped, as are empty labels below; a null text marks
            // a plain rectangle.
            if (col.a < 0.01f) continue;
            if (g is Text t) { if (t.text.Length > 0) widgets.Add(new Widget(rt.screenRect, col, t.text, t.fontSize)); }
            else widgets.Add(new Widget(rt.screenRect, col, null, 0));
        }
    }
}

static class DrawListItems
{
    public static IEnumerable<T> Items<T>(this DrawList<T> list) where T : Component
    {
        // Count is read again at each step, so the walk follows a list that changes length under
        // it.
        for (int i = 0; i < list.Count; i++) yield return list[i];
    }
}
