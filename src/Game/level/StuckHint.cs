using System.Numerics;
using TaigaEngine;

/// <summary>
/// Tells a stuck player the way out: when the car has made no progress for a while with the pedal held, a hint
/// names the winch and where to hook it if a tree or post ahead can pull the car out, or else the rescue key and its
/// price, and in an untimed mission the rewind key first. A car held back by its trailer is told to unhitch it or
/// winch it out; a car lying on its side or roof is pointed to the recover key and its cost.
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
    /// <summary>{1} says where the tree is: straight ahead, ahead on the left or on the right.</summary>
    public string winchText = "Stuck? Arm the WINCH ({winchHook}), click the tree {1},\nthen hold REEL IN ({winchReel}).";
    public string rescueText = "Stuck? RESCUE ({rescue}) puts the car back on the road\nfor {0} gold.";
    public string poorText = "Stuck? The RESCUE costs {0} gold: try backing out,\nor SKIP ({skip}) the mission after an advert.";
    /// <summary>In an untimed mission with a moment to go back to: the rewind, then the rescue as above.</summary>
    public string rewindText = "Stuck? REWIND ({rewind}) steps back a few seconds,\nor RESCUE ({rescue}) puts the car on the road for {0} gold.";
    public string rewindPoorText = "Stuck? REWIND ({rewind}) steps back a few seconds\n(the RESCUE costs {0} gold; SKIP ({skip}) after an advert).";
    /// <summary>A car on firm ground with nothing in front, held back by the trailer it pulls.</summary>
    public string trailerText = "Stuck? The trailer holds the car: UNHITCH ({Hitch}) to drive on,\nor pull it out with the WINCH ({winchHook}) from in front of it.";
    /// <summary>{0} is the cost: gold, or seconds of a timed mission's clock.</summary>
    public string recoverText = "On its side? RECOVER ({recover}) puts the car back\non its wheels for {0}.";

    Vector3 from;
    float held;
    // What the last hint told the player to hook.
    Collider? hookable;
    // The hint on screen is the one for a car lying down.
    bool toldRecover;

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
            Hide();
            return;
        }
        // A car on its side needs no pedal held to be stuck.
        var recover = RecoverCar.instance;
        bool down = recover != null && recover.CarDown;
        // Put back on its wheels where it lay: the recover hint has done its work, and the count starts afresh.
        if (toldRecover && !down)
        {
            held = 0f;
            Hide();
            return;
        }
        if (vehicle.throttleInput > 0.3f || down) held += Time.deltaTime;
        if (held < stuckSeconds || Showing) return;
        if (down)
        {
            Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, ControlNames.Fill(recoverText), recover!.CostText));
            toldRecover = true;
            Log.Info("Stuck hint: recover");
            return;
        }
        if (TrailerHolds(gm!, car))
        {
            Show(ControlNames.Fill(trailerText));
            Log.Info("Stuck hint: unhitch or winch the trailer");
            return;
        }
        var anchor = AnchorAhead(car);
        bool rewind = SceneObject.FindComponent<RunRewind>() is { CanRewind: true };
        string text = anchor != null ? winchText
            : rewind ? (RescueLogic.CanAfford ? rewindText : rewindPoorText)
            : RescueLogic.CanAfford ? rescueText : poorText;
        Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, ControlNames.Fill(text), RescueLogic.Price, anchor));
        if (anchor != null) Log.Info("Stuck hint: winch to {0}, {1}", hookable?.sceneObject.name ?? "", anchor);
        else Log.Info(rewind ? "Stuck hint: rewind or rescue" : "Stuck hint: rescue");
    }

    void Hide()
    {
        toldRecover = false;
        panel?.SetActive(false);
    }

    void Show(string text)
    {
        if (hintText != null) hintText.text = text;
        panel?.SetActive(true);
    }

    /// <summary>
    /// Where the nearest tree, post or building is that the cable could use: in front of the car, within its useful
    /// reach, and with a clear line to it from the whole width of the car's nose; null when there is none. A car
    /// pressed against a tree has every anchor behind that tree blocked, so it gets the rescue instead.
    /// </summary>
    internal string? AnchorAhead(Transform car)
    {
        var nose = Flat(car.forward);
        var body = car.GetComponent<Rigidbody>();
        Collider? best = null;
        float nearest = float.MaxValue;
        foreach (var c in SceneObject.FindComponents<Collider>())
        {
            if (c.isTrigger || c.attachedRigidbody != null || c.CompareTag("Terrain") || c is TerrainCollider) continue;
            var to = c.transform.position - car.position;
            to.Y = 0f;
            float d = to.Length();
            // One the car is already pressed against is no help: backing away or the rescue is.
            if (d < minWinchDistance || d > winchReach || d >= nearest || Vector3.Dot(to, nose) < d * 0.5f) continue;
            if (!ClearLine(car, body, c)) continue;
            best = c;
            nearest = d;
        }
        hookable = best;
        if (best == null) return null;
        float side = Vector3.Dot(best.transform.position - car.position, Flat(car.right));
        return side < -nearest * 0.26f ? "ahead on the left" : side > nearest * 0.26f ? "ahead on the right" : "straight ahead";
    }

    /// <summary>
    /// A trailer on the hitch while the car itself stands on firm ground with nothing solid just ahead of its nose:
    /// what keeps it from moving is behind it.
    /// </summary>
    static bool TrailerHolds(GameManager gm, Transform car)
    {
        if (TrailerHitch.instance?.Pulled is not { } trailer || gm.inDirt()) return false;
        var body = car.GetComponent<Rigidbody>();
        var from = car.position + new Vector3(0f, 0.6f, 0f);
        var nose = Flat(car.forward);
        return !Physics.Raycast(from, nose, out var hit, 4f, LayerMask.DefaultRaycastLayers, body)
            || hit.collider is TerrainCollider || hit.collider!.CompareTag("Terrain") || hit.collider.attachedRigidbody == trailer.Rigidbody;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    /// <summary>Nothing solid between the car's nose (its middle and both sides) and the anchor's trunk.</summary>
    static bool ClearLine(Transform car, Rigidbody? body, Collider anchor)
    {
        var target = anchor.transform.position;
        if (Terrain.activeTerrain is { } ground) target.Y = ground.SampleHeight(target.X, target.Z) + 1.2f;
        var side = Flat(car.right) * 0.8f;
        foreach (var offset in (ReadOnlySpan<Vector3>)[Vector3.Zero, side, -side])
        {
            var from = car.position + new Vector3(0f, 0.6f, 0f) + offset;
            var line = target - from;
            float length = line.Length();
            if (length < 1e-3f) continue;
            if (Physics.Raycast(from, line / length, out var hit, length, LayerMask.DefaultRaycastLayers, body) && hit.collider != anchor)
                return false;
        }
        return true;
    }
}
