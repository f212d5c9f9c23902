using TaigaEngine;

/// <summary>Marks the steering-choice screen; its buttons call the profile's SetSteeringType.</summary>
public class ChooseSteering : Component
{
}
