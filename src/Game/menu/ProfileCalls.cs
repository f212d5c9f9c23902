using TaigaEngine;

/// <summary>
/// Lets the menu's controls reach the profile, which lives in the first scene and so cannot be named in
/// this scene's data.
/// </summary>
public class ProfileCalls : Component
{
    public void SetSteeringType(int type)
    {
        if (PlayerData.instance != null) PlayerData.instance.SetSteeringType(type);
        else PlayerData.steeringType = type;
    }
}
