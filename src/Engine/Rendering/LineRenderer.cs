/*
 * Holds a line's points, width and colour, and stays in the runtime's draw list while enabled.
 * Callers set positionCount before SetPosition, or replace every point with SetPositions.
 */
using System.Numerics;

namespace TaigaEngine;

/// <summary>A strip of connected points drawn as a flat band facing the camera (the winch rope, route lines).</summary>
public sealed class LineRenderer : Component
{
    public Vector3[] positions = [];
    public float width = 0.1f;
    public Color color = Color.white;
    /// <summary>Points are in the world; otherwise in this object's space.</summary>
    public bool useWorldSpace = true;

    internal static DrawList<LineRenderer> enabledLines => Runtime.Part(static r => r.Registry<DrawList<LineRenderer>>());

    public override void OnEnable() => enabledLines.Add(this);
    public override void OnDisable() => enabledLines.Remove(this);
    /// <summary>
    /// Removing twice is harmless: DrawList.Remove returns early for a line no longer listed.
    /// </summary>
    public override void OnDestroyed() => enabledLines.Remove(this);

    public int positionCount
    {
        get => positions.Length;
        set
        {
            value = Math.Max(0, value);
            if (value == positions.Length) return;
            var p = positions;
            // Growing from 2 to 4 keeps both points and adds two at zero, in a new array that
            // earlier references don't see.
            Array.Resize(ref p, value);
            positions = p;
        }
    }

    /// <summary>
    /// Both ends share one width, so the last one set wins.
    /// </summary>
    public float startWidth { get => width; set => width = value; }
    public float endWidth { get => width; set => width = value; }
    public Color startColor { get => color; set => color = value; }
    public Color endColor { get => color; set => color = value; }

    public void SetPosition(int index, Vector3 p)
    {
        // As uint, -1 becomes 4294967295, so one test rejects negative indices too.
        if ((uint)index >= (uint)positions.Length) throw new ArgumentOutOfRangeException(nameof(index), $"line has {positions.Length} points");
        positions[index] = p;
    }

    public Vector3 GetPosition(int index) => positions[index];

    /// <summary>
    /// Cloned so later writes to the caller's array don't move the line.
    /// </summary>
    public void SetPositions(Vector3[] points) => positions = (Vector3[])points.Clone();

    /// <summary>Point i in the world.</summary>
    public Vector3 WorldPoint(int i) => useWorldSpace ? positions[i] : transform.TransformPoint(positions[i]);
}
