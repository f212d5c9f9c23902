using TaigaEngine;

/// <summary>One lamp of the dashboard: a small plate with a label (and the key that works it) that lights up.</summary>
public class DashboardLamp : Component
{
    public Image? plate;
    public Text? label;
    public Color litColor = new(0.88f, 0.65f, 0.25f);
    public Color offColor = new(0.16f, 0.23f, 0.19f);
    public Color litText = new(0.09f, 0.13f, 0.10f);
    public Color offText = new(0.55f, 0.62f, 0.57f);

    bool _lit;
    bool painted;

    public bool lit
    {
        get => _lit;
        set
        {
            if (painted && _lit == value) return;
            _lit = value;
            painted = true;
            if (plate != null) plate.color = value ? litColor : offColor;
            if (label != null) label.color = value ? litText : offText;
        }
    }

    public override void OnFirstFrame()
    {
        // Paint the resting state before anyone sets it.
        if (!painted) lit = _lit;
    }
}
