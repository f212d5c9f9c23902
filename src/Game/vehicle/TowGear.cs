/*
 * Each click toggles the scrollbar between 0 and 1, then sets the car controller's gear state to
 * match. The scrollbar's value is the only record of direction kept here.
 */
using TaigaEngine;

/// <summary>The forwards/reverse selector: one button flips the car's direction and shows the matching picture.</summary>
public class TowGear : Component
{
    /// <summary>0 forwards, 1 reverse.</summary>
    public Scrollbar? gearBoxScrollbar;
    public Button? gearBoxButton;
    CarController? rcc;
    DrivingLevelRef level;

    public override void OnFirstFrame()
    {
        var car = level.Get()?.CarTransform;
        // The level's car is searched first, children included; this object's own controller is
        // the fallback.
        rcc = (car != null ? car.GetComponentInChildren<CarController>() : null) ?? GetComponent<CarController>();
        if (gearBoxButton == null) return;
        // A second Flip on the same click would undo the first.
        gearBoxButton.onClick.RemoveAllListeners();
        gearBoxButton.onClick.AddListener(Flip);
    }

    void Flip()
    {
        if (rcc == null || gearBoxScrollbar == null) return;
        // Leaves before anything changes, so slider, picture and car still agree.
        if (rcc.currentGear > 4) return;
        level.Get()?.Note(InputActions.Direction);
        gearBoxScrollbar.value = Round(gearBoxScrollbar.value) != 0 ? 0f : 1f;
        ChangeGear(gearBoxScrollbar.value);
        var image = gearBoxButton?.GetComponent<Image>();
        if (image != null)
            image.sprite = Resources.LoadAsset(typeof(Texture), "Images/dr" + (Round(gearBoxScrollbar.value) + 1)) as Texture;
    }

    /// <summary>
    /// Halves round to even: 0.5 gives 0, so a centred slider counts as forwards and flips to 1.
    /// </summary>
    static int Round(float v) => (int)MathF.Round(v);

    void ChangeGear(float val)
    {
        if (rcc == null || gearBoxScrollbar == null) return;
        if (Round(val) != 0)
        {
            gearBoxScrollbar.value = 1f;
            rcc.changingGear = false;
            rcc.automaticGear = false;
            rcc.currentGear = 1;
            rcc.reverse = true;
        }
        else
        {
            // Unlike reverse, this branch leaves currentGear as it was.
            gearBoxScrollbar.value = 0f;
            rcc.changingGear = false;
            rcc.automaticGear = true;
            rcc.reverse = false;
        }
    }
}
