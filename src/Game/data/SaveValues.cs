/// <summary>
/// Values a save file can decode to but that cannot be right: a car the catalogue lacks, a pack slot that is not
/// the shipped pack of that slot (its scene, whether it is downloaded, its chapters and their missions),
/// unlocked missions outside a chapter, negative prices or counts, a current car that is not in the list. Such
/// a file is damaged, as one that does not decode.
/// </summary>
internal static class SaveValues
{
    /// <summary>What is wrong with the values, judged against the shipped catalogues; null when nothing is.</summary>
    public static string? Problem(GameData d, CarInformation cars, LevelPackInformation packs)
    {
        if (d.steeringType is < 0 or > 3) return $"steering type {d.steeringType}";
        if (d.currentCar < 0 || d.currentCar >= d.cars.Length) return $"current car {d.currentCar} of {d.cars.Length}";
        var models = cars.carInfo.Select(c => c.type).ToHashSet();
        for (int i = 0; i < d.cars.Length; i++)
        {
            var c = d.cars[i];
            if (!models.Contains(c.type)) return $"car {i} is a {c.type}, which the catalogue lacks";
            if (c.Priсe < 0) return $"car {i} costs {c.Priсe}";
            foreach (var (what, level) in new[] { ("engine", c.EngineUpgrade), ("brake", c.BrakeUpgrade), ("steering", c.SteerUpgrade) })
                if (level < 0 || level > CarInfo.MaxUpgradeLevel) return $"car {i} has {what} upgrade {level}";
            if (c.engineOriginal < 0 || c.brakeOriginal < 0 || c.steerOriginal < 0) return $"car {i} has a negative stat";
        }
        var shipped = packs.levelPackInfo;
        if (d.levelPackInfo.Length > shipped.Count) return $"{d.levelPackInfo.Length} packs, where the game has {shipped.Count}";
        for (int i = 0; i < d.levelPackInfo.Length; i++)
        {
            var p = d.levelPackInfo[i];
            if (p.SceneName != shipped[i].SceneName)
                return shipped.Exists(s => s.SceneName == p.SceneName)
                    ? $"pack {i} names the scene '{Printable(p.SceneName)}', which belongs in pack {shipped.FindIndex(s => s.SceneName == p.SceneName)}"
                    : $"pack {i} names the scene '{Printable(p.SceneName)}', which the game lacks";
            // Whether a pack is downloaded decides where its scene is loaded from; the missions come from the scene.
            if (p.isDLC != shipped[i].isDLC) return $"pack {i} is marked {(p.isDLC ? "downloadable" : "built in")}, where the game has it {(shipped[i].isDLC ? "downloadable" : "built in")}";
            if (p.levelSubpackInfo.Count != shipped[i].levelSubpackInfo.Count)
                return $"pack {i} has {p.levelSubpackInfo.Count} chapters, where the game has {shipped[i].levelSubpackInfo.Count}";
            for (int k = 0; k < p.levelSubpackInfo.Count; k++)
            {
                var s = p.levelSubpackInfo[k];
                if (s.highestLevel != shipped[i].levelSubpackInfo[k].highestLevel)
                    return $"pack {i} chapter {k} has {s.highestLevel} missions, where the game has {shipped[i].levelSubpackInfo[k].highestLevel}";
                if (s.currentHighestLevel < 0 || s.currentHighestLevel > Math.Max(s.highestLevel, 1))
                    return $"pack {i} chapter {k} has {s.currentHighestLevel} of {s.highestLevel} missions unlocked";
            }
        }
        return null;
    }

    static string Printable(string s)
    {
        var clean = new string(s.Select(c => char.IsControl(c) || c > '~' ? '?' : c).ToArray());
        return clean.Length <= 40 ? clean : clean[..40] + "...";
    }
}
