namespace TaigaEngine;

/// <summary>A slider: a value between min and max.</summary>
public class Slider : Component
{
    public float minValue;
    public float maxValue = 1f;
    float _value;
    public event Action<float>? onValueChanged;

    public float value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
            if (v == _value) return;
            _value = v;
            onValueChanged?.Invoke(v);
        }
    }

    public float normalizedValue => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
}
