using System.Numerics;
using TaigaEngine;

/// <summary>A smooth random value in −1..1 drifting at a given speed.</summary>
public class Noise
{
    public Vector2 seed;
    public float speed;

    public Noise(float speed)
    {
        seed = new Vector2(Random.Shared.NextSingle(), Random.Shared.NextSingle());
        this.speed = speed;
    }

    public float Update()
    {
        seed += Vector2.One * speed * Time.deltaTime;
        return 2f * MathX.PerlinNoise(seed.X, seed.Y) - 1f;
    }
}
