using TaigaEngine;

/// <summary>The dashboard's damage lamps: one each for a punctured tyre, a broken suspension and a damaged engine.</summary>
public class DamageLamps : Component
{
    public DashboardLamp? tyreLamp, suspensionLamp, engineLamp;

    CarWear? wear;

    public override void OnFrame()
    {
        // The car may come after the dashboard, and a restart brings a new one.
        var car = GameManager.instance?.playerTransform;
        if (wear == null || wear.transform != car) wear = car?.GetComponent<CarWear>();
        Light(tyreLamp, CarModule.Tyre);
        Light(suspensionLamp, CarModule.Suspension);
        Light(engineLamp, CarModule.Engine);
    }

    void Light(DashboardLamp? lamp, CarModule module)
    {
        if (lamp != null) lamp.lit = wear != null && wear.IsDamaged(module);
    }
}
