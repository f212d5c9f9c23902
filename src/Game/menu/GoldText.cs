using System.Globalization;
using TaigaEngine;

/// <summary>Shows the player's gold in a text and keeps it current while shown.</summary>
public class GoldText : Component
{
    public Text? text;
    public string format = "{0}";

    public override void OnEnable()
    {
        text ??= GetComponent<Text>();
        PlayerData.OnGoldChanged += Refresh;
        Refresh();
    }

    public override void OnDisable() => PlayerData.OnGoldChanged -= Refresh;

    public void Refresh()
    {
        if (text != null) text.text = string.Format(CultureInfo.InvariantCulture, format, PlayerData.Gold);
    }
}
