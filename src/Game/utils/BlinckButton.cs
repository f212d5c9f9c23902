/*
 * Runs a blink for as long as the object is active: Blink advances a timer in real time, Look
 * turns it into opacity and scale, and SetLook applies them. Enabling the object starts the cycle
 * afresh.
 */
using System.Collections;
using System.Numerics;
using TaigaEngine;

/// <summary>A button that shrinks and fades, then grows and turns opaque again, in a two-second cycle.</summary>
public class BlinckButton : Component
{
    public float maxScale = 1.42f;
    public float minScale = 0.75f;
    float timer;
    Image? selfImage;

    public override void OnEnable()
    {
        selfImage ??= GetComponent<Image>();
        ResetBlink();
        StartSequence(Blink());
    }

    void ResetBlink()
    {
        timer = 0;
        SetLook(1f, maxScale);
    }

    void SetLook(float alpha, float scale)
    {
        if (selfImage != null) selfImage.color = selfImage.color.WithAlpha(alpha);
        transform.localScale = Vector3.One * scale;
    }

    /// <summary>Opacity and scale at a moment of the cycle.</summary>
    public static (float alpha, float scale) Look(float timer, float maxScale, float minScale)
    {
        // The halves meet at 1 second with opacity 0.5 and the smallest scale. With the default
        // scales, 0.5 seconds gives opacity 0.67 and scale 1.085, and 1.5 seconds gives 0.75 and
        // the same scale.
        if (timer < 1f) return (1f / (timer + 1f), maxScale - (maxScale - minScale) * timer);
        return (Math.Min(timer * 0.5f, 1f), minScale + (maxScale - minScale) * (timer - 1f));
    }

    IEnumerator Blink()
    {
        while (sceneObject.activeInHierarchy)
        {
            yield return new WaitRealSeconds(0.05f);
            timer += 0.05f;
            if (timer >= 2f) ResetBlink();
            else
            {
                var (alpha, scale) = Look(timer, maxScale, minScale);
                SetLook(alpha, scale);
            }
        }
    }
}
