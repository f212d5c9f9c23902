using System.Numerics;

namespace Tarn.Plugins.Rewards;

/// <summary>A curve from 0..1 given as (time, value) keys joined by straight lines; without keys, an ease-out.</summary>
public class SpinCurve
{
    public Vector2[] keys = [];

    public SpinCurve() { }

    public SpinCurve(params Vector2[] keys) => this.keys = keys;

    public float Evaluate(float t)
    {
        if (keys.Length == 0)
        {
            float u = 1f - Math.Clamp(t, 0f, 1f);
            return 1f - u * u * u;
        }
        if (t <= keys[0].X) return keys[0].Y;
        for (int i = 1; i < keys.Length; i++)
        {
            var a = keys[i - 1];
            var b = keys[i];
            if (t > b.X) continue;
            return b.X <= a.X ? b.Y : a.Y + (b.Y - a.Y) * (t - a.X) / (b.X - a.X);
        }
        return keys[^1].Y;
    }
}
