using System.Numerics;

namespace TaigaEngine;

public enum LightType { Directional }

/// <summary>The sun: a directional light shining along its transform's forward.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;

    static List<Light> lights => Runtime.Part(static r => r.Registry<List<Light>>());

    public override void OnEnable()
    {
        if (!lights.Contains(this)) lights.Add(this);
    }

    public override void OnDisable() => lights.Remove(this);
    public override void OnDestroyed() => lights.Remove(this);

    /// <summary>The light drawing uses: the render settings' sun when set (none while it is off), else the first enabled light.</summary>
    public static Light? sun
    {
        get
        {
            var s = RenderSettings.sun;
            // A named sun that is switched off is night: no other light (a map's lamp, say) stands in for it.
            if (s != null) return s.isActiveAndEnabled ? s : null;
            lights.RemoveAll(static l => !l.isActiveAndEnabled);
            return lights.Count > 0 ? lights[0] : null;
        }
    }

    /// <summary>How far into the night it is: 0 in full sun, rising as the sun fades, 1 with no sun at all.</summary>
    public static float nightAmount
    {
        get
        {
            var s = sun;
            return s == null ? 1f : Math.Clamp(1f - s.intensity * 2f, 0f, 1f);
        }
    }

    /// <summary>Direction the light travels, in the world.</summary>
    public Vector3 direction => transform.forward;
}
