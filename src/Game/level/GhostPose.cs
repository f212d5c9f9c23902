using System.Numerics;

/// <summary>Where the car stood and how it was turned at one physics step of a run: what its ghost shows.</summary>
public readonly record struct GhostPose(Vector3 position, Quaternion rotation);
