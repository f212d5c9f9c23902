using System.Numerics;

namespace TaigaEngine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// Looks along its transform's forward. Every enabled camera draws, lowest <see cref="depth"/> first; a camera
/// with a <see cref="targetTexture"/> draws into it instead of the screen (the map view).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    public float depth;
    public bool orthographic;
    /// <summary>Half the view's height in metres when orthographic.</summary>
    public float orthographicSize = 5f;
    /// <summary>Layers drawn: bit n for layer n.</summary>
    public int cullingMask = -1;
    /// <summary>Per-layer distance beyond which objects of that layer are not drawn; 0 means the far plane.</summary>
    public float[] layerCullDistances = new float[32];
    public RenderTexture? targetTexture;

    static List<Camera> enabledCameras => Runtime.Part(static r => r.Registry<List<Camera>>());

    public override void OnEnable()
    {
        if (!enabledCameras.Contains(this)) enabledCameras.Add(this);
    }

    public override void OnDisable() => enabledCameras.Remove(this);

    public override void OnDestroyed() => enabledCameras.Remove(this);

    /// <summary>Enabled cameras, lowest depth first (then in the order they were enabled).</summary>
    public static Camera[] allCameras
    {
        get
        {
            enabledCameras.RemoveAll(static c => !c.isActiveAndEnabled);
            return enabledCameras.Select((c, i) => (c, i)).OrderBy(p => p.c.depth).ThenBy(p => p.i).Select(p => p.c).ToArray();
        }
    }

    public static int allCamerasCount => allCameras.Length;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled one that draws to the screen.</summary>
    public static Camera? main
    {
        get
        {
            Camera? fallback = null;
            foreach (var c in enabledCameras)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                if (fallback == null && c.targetTexture == null) fallback = c;
            }
            return fallback;
        }
    }

    public int pixelWidth => targetTexture?.width ?? Screen.width;
    public int pixelHeight => targetTexture?.height ?? Screen.height;
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    /// <summary>World to camera space (x right, y up, z forward), without scale.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var world = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            return Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space to clip space (depth -1 at the near plane, 1 at the far plane), row-vector convention.</summary>
    public Matrix4x4 projectionMatrix => Projection(aspect);

    public Matrix4x4 Projection(float aspectRatio)
    {
        float n = nearClipPlane, f = farClipPlane;
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspectRatio;
            return new Matrix4x4(
                1 / w, 0, 0, 0,
                0, 1 / h, 0, 0,
                0, 0, 2 / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float y = 1f / MathF.Tan(fieldOfView * MathX.Deg2Rad / 2f);
        return new Matrix4x4(
            y / aspectRatio, 0, 0, 0,
            0, y, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2 * f * n / (f - n), 0);
    }

    /// <summary>A ray from the camera through a screen point (pixels from the top-left, y down).</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint) => ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));

    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        float x = 2f * screenPoint.X / pixelWidth - 1f, y = 1f - 2f * screenPoint.Y / pixelHeight;
        var t = transform;
        var rot = t.rotation;
        if (orthographic)
        {
            var local = new Vector3(x * orthographicSize * aspect, y * orthographicSize, nearClipPlane);
            return new Ray(t.position + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float tan = MathF.Tan(fieldOfView * MathX.Deg2Rad / 2f);
        var dir = Vector3.Normalize(new Vector3(x * tan * aspect, y * tan, 1f));
        var wdir = Vector3.Transform(dir, rot);
        return new Ray(t.position + wdir * (nearClipPlane / dir.Z), wdir);
    }

    /// <summary>A world point in screen pixels (from the top-left, y down); z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>A world point in 0..1 viewport coordinates (from the top-left, y down); z is its distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, worldToCameraMatrix);
        float x, y;
        if (orthographic)
        {
            x = p.X / (orthographicSize * aspect);
            y = p.Y / orthographicSize;
        }
        else
        {
            float tan = MathF.Tan(fieldOfView * MathX.Deg2Rad / 2f);
            float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
            x = p.X / (z * tan * aspect);
            y = p.Y / (z * tan);
        }
        return new Vector3((x + 1f) / 2f, (1f - y) / 2f, p.Z);
    }

    /// <summary>The screen point at a distance z in front of the camera, back in the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var r = ScreenPointToRay(screenPoint);
        var fwd = transform.forward;
        float along = Vector3.Dot(r.direction, fwd);
        float startDepth = Vector3.Dot(r.origin - transform.position, fwd);
        return r.GetPoint(along > 1e-6f ? (screenPoint.Z - startDepth) / along : 0f);
    }

    /// <summary>The cull distance of a layer for this camera (the far plane when none is set).</summary>
    public float CullDistanceOf(int layer)
    {
        float d = (uint)layer < (uint)layerCullDistances.Length ? layerCullDistances[layer] : 0f;
        return d > 0 ? Math.Min(d, farClipPlane) : farClipPlane;
    }
}
