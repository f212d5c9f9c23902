using System.Numerics;
using TaigaEngine;

/// <summary>
/// Shown when a watched replay file ends in the window: what the run came to, and the ways on (watch it again,
/// the menu, quit), so the watch never stops on a frozen picture. It dims the level beneath it.
/// </summary>
public class ReplayEndPanel : Component
{
    static readonly Color PanelColor = new(0.13f, 0.09f, 0.06f, 1f);
    static readonly Color ButtonColor = new(0.32f, 0.24f, 0.16f, 1f);

    [NotSceneData] public Text? summary;
    [NotSceneData] public Button? againButton, menuButton, quitButton;

    /// <summary>Puts the panel over the level for the watched run that ended with this outcome.</summary>
    public static ReplayEndPanel Show(ReplayFile run, string outcome)
    {
        var root = new SceneObject("ReplayEndPanel");
        var canvas = root.AddComponent<Canvas>();
        // Over every other panel of the level, the win and game-over screens included.
        canvas.sortingOrder = 100;
        // Its own dim is the backdrop; as a modal panel nothing of the level is drawn over it or reached under it.
        root.AddComponent<ModalPanel>().dim = new Color(0f, 0f, 0f, 0f);
        var panel = root.AddComponent<ReplayEndPanel>();
        panel.Build(run, outcome);
        return panel;
    }

    void Build(ReplayFile run, string outcome)
    {
        var dim = UiBuild.Widget(sceneObject, "Dim", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        dim.GetComponent<RectTransform>()!.Stretch();
        dim.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.6f);
        var box = UiBuild.Widget(dim, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 330));
        box.AddComponent<Image>().color = PanelColor;
        var title = UiBuild.Widget(box, "Title", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(520, 50));
        UiBuild.FillLabel(title, "Text", "REPLAY OVER", 36, TextAnchor.MiddleCenter);
        var line = UiBuild.Widget(box, "Summary", new Vector2(0.5f, 0), new Vector2(0, 84), new Vector2(520, 40));
        summary = UiBuild.FillLabel(line, "Text", Describe(run, outcome), 22, TextAnchor.MiddleCenter, bold: false);
        againButton = MakeButton(box, "WatchAgainButton", 140, "WATCH AGAIN", () => Replays.Watch(run, out _));
        menuButton = MakeButton(box, "ReplayMenuButton", 200, "MENU", () => GameManager.instance?.Menu());
        quitButton = MakeButton(box, "ReplayQuitButton", 260, "QUIT", () => Runtime.Current.Quit(0));
        UiInput.Select(againButton.sceneObject, fromPointer: false);
    }

    static string Describe(ReplayFile run, string outcome) => outcome switch
    {
        "won" => "Mission " + run.MissionText + " won with the " + run.car,
        "lost" => "Mission " + run.MissionText + " lost with the " + run.car,
        "unfinished" => "The recording ran out before mission " + run.MissionText + " was decided",
        _ => "Mission " + run.MissionText + " with the " + run.car + ": stopped before its end",
    };

    static Button MakeButton(SceneObject parent, string name, float y, string label, Action act) =>
        UiBuild.Button(UiBuild.Widget(parent, name, new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(300, 50)), label, ButtonColor, act, 24).button;
}
