using System.Numerics;
using TaigaEngine;

/// <summary>
/// One piece of a load (a crate, a log, a barrel, a hay bale). On a bed it rides with the carrier and slides by
/// its friction (<see cref="CargoHold"/> moves it); off the bed it is a body of its own on the ground.
/// </summary>
public class CargoPiece : Component
{
    public string kind = "crate";
    public float mass = 40f;
    /// <summary>The piece's box: across (x), high (y) and along the bed (z).</summary>
    public Vector3 size = new(0.6f, 0.6f, 0.6f);
    /// <summary>Sliding friction on a bed; it holds still up to a little more.</summary>
    public float friction = 0.4f;

    [NotSceneData] public CargoHold? hold;
    /// <summary>On the bed: the floor point under its middle, in the carrier's space, and how fast it slides there.</summary>
    [NotSceneData] public Vector3 local, slot;
    [NotSceneData] public Vector2 slide;
    [NotSceneData] public Vector3 lastPointVelocity;
    [NotSceneData] public bool onBoard, strapped, lost, hasLastVelocity;
}
