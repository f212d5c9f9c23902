/*
 * Pulses a transform's scale with an endless tween. DoScale records the current scale and starts
 * the tween; StopScale kills it and puts the recorded scale back. The isScaling flag makes a
 * repeated start or stop through these two do nothing.
 */
using System.Numerics;
using TaigaEngine;

/// <summary>An endless scale tween of a chosen object on real time, started and stopped by other components.</summary>
public class ScaleObject : Component
{
    public LoopType type = LoopType.Yoyo;
    public Transform? sclaebleTransform;
    public float endScale = 1.1f;
    public float duration = 0.5f;
    Tween? tween;
    public bool isSacleOnStart = true;
    public bool isScaling;
    public Vector3 origScale = Vector3.Zero;
    public bool isNeedUseKoef;
    public bool needToAutoScale;

    /// <summary>
    /// Falls back to the component's own transform when none is assigned, and remembers it.
    /// </summary>
    Transform Target => sclaebleTransform ??= transform;

    public override void OnFirstFrame()
    {
        if (isNeedUseKoef)
        {
            float world = Target.lossyScale.X;
            // Makes up for scaled parents: local scale 1 under a world scale of 2 turns 1.1 into
            // 0.55. The zero check avoids a division by zero.
            if (world != 0) endScale *= Target.localScale.X / world;
        }
        if (isSacleOnStart && needToAutoScale)
        {
            StartTween();
            isScaling = true;
        }
    }

    void StartTween() => tween = Target.ScaleTo(endScale, duration).SetLoops(-1, type).SetUnscaled();

    public void DoScale()
    {
        if (isScaling) return;
        if (origScale != Target.localScale) origScale = Target.localScale;
        else Target.localScale = Vector3.One;
        StartTween();
        isScaling = true;
    }

    /// <summary>
    /// Here duration is the time until the stop, not the tween's length. The stop is scheduled even
    /// if a tween was already running, so it ends that one too.
    /// </summary>
    public void DoScale(float duration)
    {
        DoScale();
        Invoke(StopScale, duration);
    }

    public void StopScale()
    {
        if (!isScaling) return;
        // The tween must die before the scale is restored, or it could overwrite it.
        tween?.Kill();
        tween = null;
        isScaling = false;
        SetDefaultScale();
    }

    /// <summary>
    /// A zero origScale means none was recorded, so the scale becomes 1.
    /// </summary>
    public void SetDefaultScale() => Target.localScale = origScale == Vector3.Zero ? Vector3.One : origScale;

    public void ResetScale()
    {
        tween?.Kill();
        origScale = Vector3.One;
        Target.localScale = Vector3.One;
        StartTween();
    }

    public static void CheckSomeMovement(ScaleObject? scaleObject, bool isNeedStartMove)
    {
        if (scaleObject == null) return;
        if (isNeedStartMove) scaleObject.DoScale();
        else scaleObject.StopScale();
    }

    public override void OnDestroyed() => StopScale();
}
