using TaigaEngine;

/// <summary>
/// One car: catalogue data (name, model, price, base stats) and the player's progress on it (bought, current,
/// upgrade levels). The field order is the save file's member order.
/// </summary>
[Serializable]
public class CarInfo
{
    /// <summary>The top level of each upgrade (engine, brakes, steering).</summary>
    public const int MaxUpgradeLevel = 10;

    public string name = "";
    public CarType type;
    // The fourth letter is the Cyrillic "es" (U+0441): the save file stores the member under this exact name.
    [SceneField] private int priсe;
    public bool current;
    [SceneField] private bool bought;
    public int engineOriginal;
    public int brakeOriginal;
    public int steerOriginal;
    [SceneField] private int engineUpgrade;
    [SceneField] private int brakeUpgrade;
    [SceneField] private int steerUpgrade;

    public int Priсe { get => priсe; set => priсe = value; }
    public bool Bougth { get => bought; set => bought = value; }
    public int EngineUpgrade { get => engineUpgrade; set => engineUpgrade = value; }
    public int BrakeUpgrade { get => brakeUpgrade; set => brakeUpgrade = value; }
    public int SteerUpgrade { get => steerUpgrade; set => steerUpgrade = value; }

    /// <summary>What one upgrade level adds to the garage's numbers.</summary>
    public const int EngineStatStep = 3, BrakeStatStep = 5, SteerStatStep = 5;

    /// <summary>The engine's torque on the road: the catalogue's power with every upgrade bought.</summary>
    public float EngineTorque => engineOriginal * 50 + engineUpgrade * 100;
    public float BrakeTorque => brakeOriginal * 200 + brakeUpgrade * 100;

    /// <summary>The numbers the garage shows for the car as upgraded.</summary>
    public int EngineStat => engineOriginal + EngineStatStep * engineUpgrade;
    public int BrakeStat => brakeOriginal + BrakeStatStep * brakeUpgrade;
    public int SteerStat => steerOriginal + SteerStatStep * steerUpgrade;
}
