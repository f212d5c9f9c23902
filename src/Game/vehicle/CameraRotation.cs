using System.Numerics;
using TaigaEngine;

/// <summary>A steady turn about the vertical axis; in the garage an easing turn to a fixed heading instead.</summary>
public class CameraRotation : Component
{
    public float speed = 30f;
    public bool inGarage;
    Quaternion rightTurn = Quaternion.Identity;

    public void InGarage(bool inGarage)
    {
        this.inGarage = inGarage;
        speed = inGarage ? 70f : 30f;
    }

    public override void OnFrame()
    {
        if (inGarage)
            transform.rotation = MathX.Slerp(transform.rotation, MathX.Euler(0, -75, 0), 5f * Time.deltaTime);
        else
        {
            rightTurn = MathX.Euler(0, speed * Time.deltaTime, 0);
            // A turn about its own vertical axis: the small turn first, then the current rotation.
            transform.rotation = Quaternion.Normalize(rightTurn * transform.rotation);
        }
    }
}
