/*
 * Pulses the object's scale with two sequences that start each other: Grow hands over to Shrink at
 * the upper limit, and Shrink back to Grow at the lower one. Waits use real time, so the pulse
 * goes on while the game is frozen.
 */
using System.Collections;
using System.Numerics;
using TaigaEngine;

/// <summary>A button that keeps pulsing between 90 % and 100 % of its size; a press or release turns the pulse round.</summary>
public class AutoScaleButton : Component, IPointerDownHandler, IPointerUpHandler
{
    float maxScale = 1f;
    float minScale = 0.9f;
    float scaleSpeed = 0.03f;
    float scalePeriodRealTime = 0.03f;
    TimedSequence? growing;
    TimedSequence? shrinking;

    public override void OnEnable() => StartGrowing();

    public void OnPointerDown(PointerEventData e) => StartShrinking();

    public void OnPointerUp(PointerEventData e) => StartGrowing();

    void StartGrowing()
    {
        // Both sequences are stopped first, so that two never change the scale at once.
        StopSequence(shrinking);
        StopSequence(growing);
        if (isActiveAndEnabled) growing = StartSequence(Grow());
    }

    void StartShrinking()
    {
        StopSequence(growing);
        StopSequence(shrinking);
        if (isActiveAndEnabled) shrinking = StartSequence(Shrink());
    }

    IEnumerator Grow()
    {
        float limit = (Vector3.One * maxScale).LengthSquared();
        while (transform.localScale.LengthSquared() < limit)
        {
            yield return new WaitRealSeconds(scalePeriodRealTime);
            transform.localScale += Vector3.One * scaleSpeed;
        }
        StartShrinking();
    }

    IEnumerator Shrink()
    {
        // Squared lengths are compared, here 3 * 0.81 = 2.43. From 1 the scale steps through 0.97,
        // 0.94 and 0.91 to 0.88, passing the limit by less than one step.
        float limit = (Vector3.One * minScale).LengthSquared();
        while (transform.localScale.LengthSquared() > limit)
        {
            yield return new WaitRealSeconds(scalePeriodRealTime);
            transform.localScale -= Vector3.One * scaleSpeed;
        }
        StartGrowing();
    }
}
