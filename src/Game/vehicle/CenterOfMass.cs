using TaigaEngine;

/// <summary>Marks a car's centre of mass.</summary>
public class CenterOfMass : Component
{
}
