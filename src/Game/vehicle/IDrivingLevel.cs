using TaigaEngine;

/// <summary>
/// What the car's parts, the mud volumes, the navigation and the tutorial read of the level they are in: the level's
/// game manager is one. Declared down here so none of them needs the level's folder.
/// </summary>
public interface IDrivingLevel
{
    /// <summary>The player's car, once made.</summary>
    CarView? Car { get; }
    /// <summary>The object the physics moves, which everyone follows.</summary>
    Transform? CarTransform { get; }
    bool Raining { get; }
    /// <summary>The mud splash over the screen.</summary>
    Image? MudSplash { get; }
    SoundSource? MudSound { get; }
    SoundSource? SplashSound { get; }
    /// <summary>A level action (the direction lever, the winch) goes into the run's record.</summary>
    void Note(string action);
    /// <summary>The car turns to face the target (navigation's first arrow).</summary>
    void UpdateRotation(Transform target);
    /// <summary>A recorded run is being watched, not played.</summary>
    bool Watching { get; }
    /// <summary>The mission's clock is running.</summary>
    bool TimerRunning { get; }
}

/// <summary>The level a part is driven in, found once and kept.</summary>
public struct DrivingLevelRef
{
    IDrivingLevel? level;

    public IDrivingLevel? Get() => level ??= SceneObject.FindComponent<IDrivingLevel>();
}
