/*
 * Builds a fresh list on each call, cars first and then level packs, in catalogue order. The texts
 * are fixed at that moment, so a list already returned keeps quoting a price after the car is
 * bought.
 */
using System.Globalization;
using TaigaEngine;

/// <summary>The simulated network's adverts: the game's own cars and packs, from the catalogues.</summary>
public static class HouseAdverts
{
    public static List<HouseAdvert> Load()
    {
        var adverts = new List<HouseAdvert>();
        foreach (var car in PlayerData.carInformation.carInfo)
        {
            // The name becomes the advert's title, so an entry without one is skipped.
            if (car == null || string.IsNullOrEmpty(car.name)) continue;
            // An owned car advertises upgrades; any other quotes its price, so 500 gives "Waiting
            // in the garage for 500 coins".
            adverts.Add(car.Bougth
                ? new HouseAdvert(car.name, "Upgrade its engine, brakes and steering in the garage")
                : new HouseAdvert(car.name, string.Format(CultureInfo.InvariantCulture, "Waiting in the garage for {0} coins", car.Priсe)));
        }
        foreach (var pack in PlayerData.levelPackInformation.levelPackInfo)
        {
            if (pack == null || string.IsNullOrEmpty(pack.SceneName)) continue;
            adverts.Add(new HouseAdvert(PlayerData.PackTitle(pack.SceneName), pack.isDLC ? "A new region to download from the menu" : "New trails and missions wait in the menu"));
        }
        // Empty catalogues still leave the network something to show.
        if (adverts.Count == 0) adverts.Add(new HouseAdvert(GameDefinition.Current.ProductName, "New trails are waiting in the menu"));
        return adverts;
    }
}
