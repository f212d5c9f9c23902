using System.Numerics;
using TaigaEngine;

/// <summary>
/// Tells a stuck player the way out: when the car has made no progress for a while with the pedal held, a hint
/// names the winch if a tree or post is in its reach ahead, or else the rescue key and its price.
/// </summary>
public class StuckHint : Component
{
    public SceneObject? panel;
    public Text? hintText;
    /// <summary>Seconds of pedal held without progress before the hint comes.</summary>
    public float stuckSeconds = 5f;
    /// <summary>Metres the car must move to count as getting on.</summary>
    public float progress = 2f;
    /// <summary>How far ahead an anchor is worth hooking.</summary>
    public float winchReach = 30f;
    public float minWinchDistance = 6f;
    public string winchText = "Stuck? Arm the WINCH ({winchHook}), click a tree ahead,\nthen hold REEL IN ({winchReel}).";
    public string rescueText = "Stuck? RESCUE ({rescue}) puts the car back on the road\nfor {0} gold.";
    public string poorText = "Stuck? The RESCUE costs {0} gold: try backing out,\nor SKIP ({skip}) the mission after an advert.";

    Vector3 from;
    float held;

    public bool Showing => panel != null && panel.activeSelf;

    public override void OnFirstFrame() => panel?.SetActive(false);

    public override void OnFrame()
    {
        var gm = GameManager.instance;
        var car = gm?.playerTransform;
        var vehicle = gm?.Vehicle;
        if (car == null || vehicle == null || Time.timeScale == 0f) return;
        if (Vector3.Distance(car.position, from) > progress)
        {
            from = car.position;
            held = 0f;
            panel?.SetActive(false);
            return;
        }
        if (vehicle.throttleInput > 0.3f) held += Time.deltaTime;
        if (held < stuckSeconds || Showing) return;
        string text = AnchorAhead(car) ? winchText
            : RescueLogic.CanAfford ? rescueText : poorText;
        if (hintText != null) hintText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, ControlNames.Fill(text), RescueLogic.Price);
        panel?.SetActive(true);
        Log.Info("Stuck hint: {0}", text == winchText ? "winch" : "rescue");
    }

    /// <summary>A tree, post or building in front of the car and within the cable's useful reach.</summary>
    bool AnchorAhead(Transform car)
    {
        var nose = new Vector3(car.forward.X, 0f, car.forward.Z);
        foreach (var c in SceneObject.FindComponents<Collider>())
        {
            if (c.isTrigger || c.attachedRigidbody != null || c.CompareTag("Terrain") || c is TerrainCollider) continue;
            var to = c.transform.position - car.position;
            to.Y = 0f;
            float d = to.Length();
            // One the car is already pressed against is no help: backing away or the rescue is.
            if (d < minWinchDistance || d > winchReach || Vector3.Dot(to, nose) < d * 0.5f) continue;
            return true;
        }
        return false;
    }
}
