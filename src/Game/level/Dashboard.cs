using System.Globalization;
using TaigaEngine;

/// <summary>
/// The desktop dashboard, always on screen while driving: speed, gear, direction (D or R) and the lamps for the
/// diff lock, low gear and winch. More lamps can be added (<see cref="AddLamp"/>); they line up after the others.
/// </summary>
public class Dashboard : Component
{
    public Text? speedText;
    /// <summary>Names the unit under the speed (km/h or mph, as the settings say).</summary>
    public Text? unitText;
    public Text? gearText;
    public DashboardLamp? driveLamp, reverseLamp;
    public DashboardLamp? diffLamp, lowLamp, winchLamp;
    /// <summary>Where lamps added at run time go, each <see cref="lampWidth"/> plus <see cref="lampGap"/> right of the last.</summary>
    public RectTransform? lampRow;
    public float lampWidth = 64f, lampGap = 6f, lampHeight = 34f;
    public int lampFontSize = 13;

    public static Dashboard? instance { get => RunRegistry.Instance<Dashboard>(); private set => RunRegistry.SetInstance(value); }

    readonly List<DashboardLamp> added = new();
    WinchLogic? winch;
    int shownSpeed = -1;
    string shownGear = "";

    public override void OnEnable() => instance = this;

    public override void OnDisable()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>A new lamp at the end of the lamp row, off; light it with <see cref="DashboardLamp.lit"/>.</summary>
    public DashboardLamp AddLamp(string name, string text, Color litColor, string action = "")
    {
        var o = new SceneObject(name);
        var rt = o.AddComponent<RectTransform>();
        if (lampRow != null) o.transform.SetParent(lampRow.transform, false);
        int index = (lampRow != null ? lampRow.transform.childCount : 1) - 1;
        rt.anchorMin = rt.anchorMax = new System.Numerics.Vector2(0, 0.5f);
        rt.pivot = new System.Numerics.Vector2(0, 0.5f);
        rt.anchoredPosition = new System.Numerics.Vector2(index * (lampWidth + lampGap), 0);
        rt.sizeDelta = new System.Numerics.Vector2(lampWidth, lampHeight);
        var plate = o.AddComponent<Image>();
        plate.raycastTarget = false;
        var label = UiBuild.FillLabel(o, "Label", text, lampFontSize, TextAnchor.MiddleCenter);
        var lamp = o.AddComponent<DashboardLamp>();
        lamp.plate = plate;
        lamp.label = label;
        lamp.litColor = litColor;
        lamp.lit = false;
        added.Add(lamp);
        if (action.Length > 0)
        {
            // The keys that work it, small under the lamp, as the built-in lamps have them.
            var key = UiBuild.Widget(o, "Key", new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(0, 3), new System.Numerics.Vector2(lampWidth + lampGap, 15));
            key.GetComponent<RectTransform>()!.pivot = new System.Numerics.Vector2(0.5f, 0f);
            var hint = key.AddComponent<Text>();
            hint.fontSize = 11;
            hint.alignment = TextAnchor.MiddleCenter;
            hint.color = KeyColor;
            // Given its action before it is enabled, which is when it writes the names.
            key.AddComponent(new KeyHint { action = action });
        }
        Fit(index);
        return lamp;
    }

    static readonly Color KeyColor = new(0.56f, 0.66f, 0.60f);

    // The panel grows to the right of its row so that a lamp added beyond the room it was built with stays on it.
    void Fit(int index)
    {
        var panel = GetComponent<RectTransform>();
        if (panel == null || lampRow == null) return;
        float right = lampRow.anchoredPosition.X + (index + 1) * (lampWidth + lampGap) + 10f;
        if (panel.sizeDelta.X < right) panel.sizeDelta = new System.Numerics.Vector2(right, panel.sizeDelta.Y);
    }

    public override void OnFrame()
    {
        var car = GameManager.instance?.Vehicle;
        if (car == null) return;
        var unit = SpeedUnits.Label;
        if (unitText != null && unitText.text != unit)
        {
            unitText.text = unit;
            shownSpeed = -1;
        }
        int speed = SpeedUnits.Shown(car.forwardSpeed);
        if (speed != shownSpeed && speedText != null)
        {
            shownSpeed = speed;
            speedText.text = speed.ToString(CultureInfo.InvariantCulture);
        }
        // Mid-change the gear being taken is shown: on rough ground the box changes often, and a dash each time
        // left the readout blank for much of a fast drive.
        var gear = car.reverse ? "R" : (car.nextGear + 1).ToString(CultureInfo.InvariantCulture);
        if (gear != shownGear && gearText != null)
        {
            shownGear = gear;
            gearText.text = gear;
        }
        if (driveLamp != null) driveLamp.lit = !car.reverse;
        if (reverseLamp != null) reverseLamp.lit = car.reverse;
        var offroad = GameManager.instance?.carController;
        if (diffLamp != null) diffLamp.lit = offroad != null ? offroad.isDiffLocked : car.diffLock;
        if (lowLamp != null) lowLamp.lit = offroad != null && offroad.isLowGear;
        // The winch may come up after the dashboard: look until it is there.
        winch ??= SceneObject.FindComponent<WinchLogic>();
        if (winchLamp != null) winchLamp.lit = winch != null && (winch.Attached || winch.Armed);
    }
}
