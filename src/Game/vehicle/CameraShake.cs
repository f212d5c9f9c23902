/*
 * Takes the start position once on the first frame, then rebuilds the position from it every
 * frame, so offsets never accumulate and other moves of this transform are overwritten.
 */
using System.Numerics;
using TaigaEngine;

/// <summary>A slow smooth drift around the start position: two layers of noise in world x and y.</summary>
public class CameraShake : Component
{
    public float bigRadius = 3f;
    public float bigSpeed = 0.5f;
    public float smallRadius = 0.5f;
    public float smallSpeed = 2f;
    Transform? myTransform;
    Vector3 initPos;
    Noise? noiseBigX, noiseBigY, noiseSmallX, noiseSmallY;

    public override void OnFirstFrame()
    {
        myTransform = transform;
        initPos = transform.position;
        // Each Noise keeps the speed given here, so later speed changes do nothing, while the
        // radii are read every frame.
        noiseBigX = new Noise(bigSpeed);
        noiseBigY = new Noise(bigSpeed);
        noiseSmallX = new Noise(smallSpeed);
        noiseSmallY = new Noise(smallSpeed);
    }

    public override void OnFrame()
    {
        if (myTransform == null || noiseBigX == null || noiseBigY == null || noiseSmallX == null || noiseSmallY == null) return;
        float bx = noiseBigX.Update(), sx = noiseSmallX.Update(), by = noiseBigY.Update(), sy = noiseSmallY.Update();
        // With radii 3 and 0.5, x and y stray about 3.5 at most.
        myTransform.position = initPos + new Vector3(bx * bigRadius + sx * smallRadius, by * bigRadius + sy * smallRadius, 0);
    }
}
