using System.Numerics;
using TaigaEngine;

/// <summary>
/// The coach's strip: a row of coloured bands each for the diff lock, low gear, wheel slip, standing stuck and the
/// ground (mud, snow, climbs) over the run's length, a mark where the hint points, an optional play head, and the
/// hint beneath. Made in code on the lose screen and on a watched replay's timeline.
/// </summary>
public class CoachStrip : Component
{
    public const float Width = 600f, Height = 150f;
    float width = Width;
    const float LabelWidth = 96f, RowHeight = 16f, RowGap = 3f, Top = 8f, Side = 12f;

    static readonly Color BoxColor = new(0.1f, 0.08f, 0.06f, 0.92f);
    static readonly Color BarColor = new(0.22f, 0.19f, 0.16f, 1f);
    public static readonly Color DiffLockColor = new(0.35f, 0.62f, 0.95f, 1f);
    public static readonly Color LowGearColor = new(0.45f, 0.8f, 0.4f, 1f);
    public static readonly Color SlipColor = new(0.95f, 0.62f, 0.2f, 1f);
    public static readonly Color StuckColor = new(0.88f, 0.28f, 0.24f, 1f);
    public static readonly Color MudColor = new(0.5f, 0.34f, 0.18f, 1f);
    public static readonly Color SnowColor = new(0.9f, 0.93f, 0.96f, 1f);
    public static readonly Color ClimbColor = new(0.62f, 0.62f, 0.58f, 0.75f);
    static readonly Color MarkColor = new(1f, 0.88f, 0.3f, 1f);

    static readonly (CoachRow row, string label)[] Rows =
    [
        (CoachRow.DiffLock, "Diff lock"), (CoachRow.LowGear, "Low gear"), (CoachRow.Slip, "Wheel slip"),
        (CoachRow.Stuck, "Stuck"), (CoachRow.Ground, "Mud / climb"),
    ];

    [NotSceneData] public Text? hintText;
    readonly List<SceneObject> marks = new();
    readonly SceneObject?[] bars = new SceneObject?[Rows.Length];

    /// <summary>The report shown now.</summary>
    public CoachReport? Report { get; private set; }

    /// <summary>A strip in a box under <paramref name="parent"/>, its centre <paramref name="at"/> from the anchor.</summary>
    public static CoachStrip Make(SceneObject parent, Vector2 anchor, Vector2 at, float width = Width)
    {
        var box = UiBuild.Widget(parent, "Coach", anchor, at, new Vector2(width, Height));
        Plain(box, BoxColor);
        var strip = box.AddComponent<CoachStrip>();
        strip.width = width;
        for (int i = 0; i < Rows.Length; i++)
        {
            float y = Top + i * (RowHeight + RowGap);
            var label = UiBuild.Widget(box, Rows[i].label, Vector2.Zero, new Vector2(Side, y), new Vector2(LabelWidth - 6, RowHeight));
            UiBuild.FillLabel(label, "Text", Rows[i].label, 13, TextAnchor.MiddleRight, bold: false);
            var bar = UiBuild.Widget(box, Rows[i].row + "Bar", Vector2.Zero, new Vector2(Side + LabelWidth, y), new Vector2(strip.BarLength, RowHeight));
            Plain(bar, BarColor);
            strip.bars[i] = bar;
        }
        float hintTop = Top + Rows.Length * (RowHeight + RowGap) + 4;
        var hint = UiBuild.Widget(box, "Hint", Vector2.Zero, new Vector2(Side, hintTop), new Vector2(width - 2 * Side, Height - hintTop - 4));
        strip.hintText = UiBuild.FillLabel(hint, "Text", "", 16, TextAnchor.MiddleCenter);
        return strip;
    }

    float BarLength => width - 2 * Side - LabelWidth;

    /// <summary>Draws the report over <paramref name="seconds"/> of run; a play head at <paramref name="head"/> seconds when given.</summary>
    public void Show(CoachReport report, float seconds, float? head = null)
    {
        Report = report;
        foreach (var m in marks) SceneObject.Destroy(m);
        marks.Clear();
        float total = MathF.Max(seconds, 1e-3f);
        foreach (var b in report.bands)
        {
            var bar = bars[(int)b.row];
            if (bar == null) continue;
            float x0 = Math.Clamp(b.start / total, 0f, 1f) * BarLength, x1 = Math.Clamp(b.end / total, 0f, 1f) * BarLength;
            // The ground's climbs lie over its mud and snow, thinner, so both read.
            bool climb = b.ground == CoachState.Climb;
            Mark(bar, b.row + "Band", x0, MathF.Max(2f, x1 - x0), climb ? RowHeight * 0.4f : RowHeight, climb ? RowHeight * 0.3f : 0f, ColorOf(b));
        }
        if (report.hintAt is float at)
            foreach (var bar in bars)
                if (bar != null) Mark(bar, "HintMark", Math.Clamp(at / total, 0f, 1f) * BarLength - 1f, 2f, RowHeight, 0f, MarkColor);
        if (head is float h)
            foreach (var bar in bars)
                if (bar != null) Mark(bar, "PlayHead", Math.Clamp(h / total, 0f, 1f) * BarLength - 1f, 2f, RowHeight, 0f, Color.white);
        if (hintText != null) hintText.text = report.hint;
    }

    static Color ColorOf(CoachBand b) => b.row switch
    {
        CoachRow.DiffLock => DiffLockColor,
        CoachRow.LowGear => LowGearColor,
        CoachRow.Slip => SlipColor,
        CoachRow.Stuck => StuckColor,
        _ => b.ground == CoachState.Snow ? SnowColor : b.ground == CoachState.Climb ? ClimbColor : MudColor,
    };

    void Mark(SceneObject bar, string name, float x, float width, float height, float y, Color color)
    {
        var o = UiBuild.Widget(bar, name, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        Plain(o, color);
        marks.Add(o);
    }

    // Nothing of the strip takes a tap: the screen's buttons stay the only thing to press.
    static void Plain(SceneObject o, Color color)
    {
        var image = o.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
    }
}
