using TaigaEngine;

/// <summary>The car catalogue ("Data/CarInfo"); the list index is the car's number in the garage.</summary>
public class CarInformation
{
    public enum DrivingMode
    {
        DRIVEMODE = 0,
        WORKMODE = 1,
    }

    public List<CarInfo> carInfo = new();
    public DrivingMode currentDriveMode;

    /// <summary>The first car marked current, or null when none is.</summary>
    public CarInfo? currentCar => carInfo.Find(c => c != null && c.current);

    /// <summary>
    /// The car a level drives: the current car when it is bought, else the first bought car, which becomes
    /// current (an older profile may have an unbought car marked); null when no car is bought.
    /// </summary>
    public CarInfo? DrivableCar()
    {
        var car = currentCar;
        if (car is { Bougth: true }) return car;
        var bought = carInfo.Find(c => c != null && c.Bougth);
        if (bought == null) return null;
        Log.Warning("The current car ({0}) is not bought; the {1} is driven instead", car?.type.ToString() ?? "none", bought.type);
        foreach (var c in carInfo)
            if (c != null) c.current = false;
        bought.current = true;
        return bought;
    }

    /// <summary>The first car of the type in list order, or null.</summary>
    public CarInfo? GetCarOfType(CarType type) => carInfo.Find(c => c != null && c.type == type);

    /// <summary>Forgets the player's progress on every car; the first car is left bought and driven.</summary>
    public void Clear()
    {
        foreach (var car in carInfo)
        {
            if (car == null) continue;
            car.Bougth = false;
            car.current = false;
            car.EngineUpgrade = 0;
            car.BrakeUpgrade = 0;
            car.SteerUpgrade = 0;
        }
        if (carInfo.Count == 0 || carInfo[0] == null)
        {
            Log.Error("The car catalogue is empty; there is no car to start with");
            return;
        }
        carInfo[0].Bougth = true;
        carInfo[0].current = true;
    }
}
