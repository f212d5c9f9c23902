/*
 * Polls the garage on every frame and rewrites the caption from the car it points at, so browsing
 * to another car needs no event to reach these texts.
 */
using System.Globalization;
using TaigaEngine;

/// <summary>The garage's caption for the shown car: its name, its base stats and, while not bought, what it costs.</summary>
public class GarageCarInfo : Component
{
    public GarageMenu? garage;
    public Text? nameText;
    public Text? statsText;
    public Text? priceText;

    public override void OnFrame()
    {
        var car = garage != null ? garage.GetPlayerCar() : null;
        // Without a garage, or before it has picked a car, the texts keep what they hold.
        if (car == null) return;
        if (nameText != null) nameText.text = car.name.ToUpperInvariant();
        if (statsText != null)
            statsText.text = string.Format(CultureInfo.InvariantCulture, "Power {0}   Brakes {1}   Steering {2}",
                car.EngineStat, car.BrakeStat, car.SteerStat);
        if (priceText != null && !car.Bougth)
        {
            // ClickButtonBuy charges this same sum, so caption and charge agree; a cost of 400 on
            // a price of 500 reads "Price: 400 gold (was 500)".
            int cost = GarageMenu.PriceToPay(car);
            priceText.text = cost == car.Priсe
                ? string.Format(CultureInfo.InvariantCulture, "Price: {0} gold", cost)
                : string.Format(CultureInfo.InvariantCulture, "Price: {0} gold (was {1})", cost, car.Priсe);
        }
    }
}
