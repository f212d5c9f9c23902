using TaigaEngine;

/// <summary>The paid rescue: offered only to a player who can afford it.</summary>
public class RescueLogic : Component
{
    public const int Price = 200;
    public Button? callButton;

    public override void OnEnable()
    {
        if (callButton != null) callButton.interactable = PlayerData.Gold > Price;
    }

    public void PayForRescue() => PlayerData.Gold -= Price;
}
