using System.Collections;
using TaigaEngine;

/// <summary>
/// The paid rescue: pays and calls the tow truck (<see cref="RescueCar"/> beside it). A player who cannot afford
/// it is told so, with a short refusal sound, and keeps the gold.
/// </summary>
[NeedsSibling(typeof(RescueCar))]
public class RescueLogic : Component
{
    public const int Price = 200;
    [Required] public Button? callButton;
    /// <summary>A line that says why the rescue did not come.</summary>
    [Required] public Text? notice;
    public float noticeSeconds = 3f;

    public static bool CanAfford => PlayerData.Gold >= Price;

    public override void OnEnable()
    {
        // Pressable even when short of gold, so the player learns why nothing came.
        if (callButton != null) callButton.interactable = true;
    }

    public void PayForRescue()
    {
        if (!CanAfford)
        {
            Log.Info("Rescue refused: {0} gold, it costs {1}", PlayerData.Gold, Price);
            AudioManager.instance?.PlaySound("refuse");
            if (notice != null)
            {
                notice.text = $"Not enough gold: the rescue costs {Price}.";
                notice.sceneObject.SetActive(true);
                StopSequence("HideNotice");
                StartSequence(HideNotice(), "HideNotice");
            }
            return;
        }
        PlayerData.Gold -= Price;
        GetComponent<RescueCar>()?.Rescue();
    }

    IEnumerator HideNotice()
    {
        yield return new WaitRealSeconds(noticeSeconds);
        if (notice != null) notice.sceneObject.SetActive(false);
    }
}
