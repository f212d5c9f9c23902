using TaigaEngine;

/// <summary>
/// The outside addresses the link buttons build from settings: share endpoints, the store page, and the
/// publisher's tables ("prefix=value;prefix=value").
/// </summary>
public static class LinkSettings
{
    public static string FacebookShare => Settings.GetString("links.facebookShare", "https://m.facebook.com/sharer.php");
    public static string VkShare => Settings.GetString("links.vkShare", "https://vk.com/share.php");
    public static string StorePage => Settings.GetString("links.storePage", "https://play.google.com/store/apps/details");

    /// <summary>Package-identifier prefixes (10 characters) mapped to the privacy policy of their account.</summary>
    public static IReadOnlyDictionary<string, string> PrivacyAccounts => Table("links.privacyAccounts");

    /// <summary>Package-identifier prefixes (15 characters) mapped to the publisher's name in store-search form.</summary>
    public static IReadOnlyDictionary<string, string> Publishers => Table("links.publishers");

    public static IReadOnlyDictionary<string, string> Table(string key)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var row in Settings.GetString(key, "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = row.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                Log.Warning("Setting {0}: row '{1}' is not prefix=value; skipped", key, row);
                continue;
            }
            table.TryAdd(row[..eq], row[(eq + 1)..]);
        }
        return table;
    }
}
